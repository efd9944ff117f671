/*
 * Checks which rebinds ControlBindings takes, which it refuses, and what remains when a kept
 * binding is bad. Rebind answers null on success and otherwise the text of the refusal; KeyOf and
 * PadOf then show what is bound. Every test makes its own ControlBindings, so the cases start from
 * the defaults and share nothing.
 */
namespace Engine.Tests.Hands;

public class ControlBindingsTests
{
    public static TheoryData<HandAction, Key, string?> KeyRebinds => new()
    {
        { HandAction.Press, Key.E, null },
        // W is Up's alternative: refused, and the message names who has it.
        { HandAction.Press, Key.W, "W is already Up" },
        { HandAction.Up, Key.Tab, "Tab cannot be rebound" },
        { HandAction.Up, Key.F11, "F11 cannot be rebound" },
        // Esc is Back's own and stays bindable there only.
        { HandAction.Back, Key.Escape, null },
        { HandAction.Up, Key.Escape, "Esc cannot be rebound" },
    };

    [Theory]
    [MemberData(nameof(KeyRebinds))]
    public void A_key_goes_to_one_action_only_and_a_refusal_changes_nothing(HandAction action, Key key, string? refusal)
    {
        var bindings = new ControlBindings();
        // Both slots are read before the rebind, so a refusal that had cleared or swapped either
        // one would show.
        var before = (bindings.KeyOf(action, 0), bindings.KeyOf(action, 1));

        Assert.Equal(refusal, bindings.Rebind(action, key));

        // An accepted key fills slot 0 and empties slot 1: Press, on Space and Enter by default,
        // ends up with E and null.
        if (refusal is null) Assert.Equal(((Key?)key, (Key?)null), (bindings.KeyOf(action, 0), bindings.KeyOf(action, 1)));
        else Assert.Equal(before, (bindings.KeyOf(action, 0), bindings.KeyOf(action, 1)));
    }

    [Fact]
    public void Pad_buttons_are_one_actions_each_except_b_for_back_and_putting_away_and_start_is_kept()
    {
        var bindings = new ControlBindings();
        Assert.Equal("A is already Press / shoot", bindings.Rebind(HandAction.Up, PadButton.A));
        Assert.Equal("Start cannot be rebound", bindings.Rebind(HandAction.Back, PadButton.Start));
        Assert.Null(bindings.Rebind(HandAction.PutAway, PadButton.X));
        // B belongs to Back at this point, yet PutAway may take it as well and Back does not lose
        // it.
        Assert.Null(bindings.Rebind(HandAction.PutAway, PadButton.B));
        Assert.Equal(PadButton.B, bindings.PadOf(HandAction.Back));

        bindings.ResetToDefaults();
        Assert.Equal(PadButton.B, bindings.PadOf(HandAction.PutAway));
    }

    [Fact]
    public void A_damaged_kept_binding_leaves_the_default_in_its_place()
    {
        var bindings = new ControlBindings();
        bindings.Restore(HandAction.Press, 0, (Key)9999);     // no such key
        bindings.Restore(HandAction.Press, 1, Key.Up);        // Up's own key
        bindings.Restore(HandAction.Down, 0, Key.Tab);        // reserved
        bindings.Restore(HandAction.Down, 7, Key.E);          // no such slot
        bindings.Restore(HandAction.Left, (PadButton)77);

        // Each bad value is dropped by itself, so both slots of Press still hold their own
        // defaults.
        Assert.Equal((Key?)Key.Space, bindings.KeyOf(HandAction.Press, 0));
        Assert.Equal((Key?)Key.Enter, bindings.KeyOf(HandAction.Press, 1));
        Assert.Equal((Key?)Key.Down, bindings.KeyOf(HandAction.Down, 0));
        Assert.Equal(PadButton.DpadLeft, bindings.PadOf(HandAction.Left));
    }
}
