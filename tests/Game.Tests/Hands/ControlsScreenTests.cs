/*
 * Drives the controls screen through a headless game and checks what reaches the preferences file.
 * One test runs three rigs in sequence on the same file, so each new rig stands for a restart: the
 * first rebinds and changes speeds, the second reads what was kept, the third resets it. The other
 * test starts from stored speeds that match no setting. The order matters, as each run relies on
 * what the one before it stored.
 */
using Engine;
using Engine.UI;
using Game.Tests.Shell;
using Tollipan.Shell;

namespace Game.Tests.Hands;

public class ControlsScreenTests
{
    const string CARD = "ShellCanvas/SettingPanel/ControlsPanel/Card";

    /// <summary>
    /// Takes the player's route through the settings panel. The rig is returned open, so the caller
    /// must dispose it.
    /// </summary>
    static ShellRig OpenControls(string prefs)
    {
        var rig = new ShellRig(prefs, ads: ShellRig.NoAds);
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");
        rig.Click("ShellCanvas/SettingPanel/Card/ControlsButton");
        Assert.True(rig.Shown("ShellCanvas/SettingPanel/ControlsPanel"));
        return rig;
    }

    static string Message(ShellRig rig) => rig.Obj(CARD + "/Message").GetComponent<Label>()!.Text;

    /// <summary>
    /// The step runs a frame with the key down, so the caller can read the screen's answer straight
    /// after.
    /// </summary>
    static void PressKey(ShellRig rig, Key key)
    {
        rig.Host.PressKey(key);
        rig.Host.Step();
    }

    [Fact]
    public void A_key_rebound_on_the_screen_is_refused_when_taken_and_kept_with_the_speeds_across_a_restart()
    {
        using var folder = new TempFolder();
        var prefs = Path.Combine(folder.Path, "prefs.json");
        // The block disposes this rig before the next one opens the same file.
        using (var rig = OpenControls(prefs))
        {
            // A key another action has: refused, named, nothing changed.
            rig.Click(CARD + "/PressKey");
            PressKey(rig, Key.W);
            Assert.Equal("W is already Up", Message(rig));
            Assert.Equal((Key?)Key.Space, rig.Host.Runtime.Hands.Bindings.KeyOf(HandAction.Press, 0));

            // A free one: bound, shown on the action's field, and the old key is free again.
            rig.Click(CARD + "/PressKey");
            PressKey(rig, Key.E);
            Assert.Equal("Press / shoot is now E", Message(rig));
            Assert.Equal("E", rig.Obj(CARD + "/PressKey/Caption").GetComponent<Label>()!.Text);

            // Esc while waiting cancels; the pad's field waits for a pad button.
            rig.Click(CARD + "/UpKey");
            PressKey(rig, Key.Escape);
            Assert.Equal("Nothing changed", Message(rig));
            rig.Host.Pad.Connect();
            rig.Click(CARD + "/PutAwayPad");
            rig.Host.Pad.Press(PadButton.Y);
            rig.Host.Step();
            Assert.Equal(PadButton.Y, rig.Host.Runtime.Hands.Bindings.PadOf(HandAction.PutAway));

            rig.Click(CARD + "/AimSpeedSlower");
            rig.Click(CARD + "/CursorSpeedFaster");
            rig.Click(CARD + "/CursorSpeedFaster");
            Assert.Equal("200%", rig.Obj(CARD + "/CursorSpeedValue").GetComponent<Label>()!.Text);
        }

        // The controls screen stays closed here, so the kept values must be applied by starting
        // the game alone.
        using (var rig = new ShellRig(prefs, ads: ShellRig.NoAds))
        {
            var hands = rig.Host.Runtime.Hands;
            Assert.Equal((Key?)Key.E, hands.Bindings.KeyOf(HandAction.Press, 0));
            // The second slot is empty: Space did not slip into it when E took the first.
            Assert.Null(hands.Bindings.KeyOf(HandAction.Press, 1));
            Assert.Equal(PadButton.Y, hands.Bindings.PadOf(HandAction.PutAway));
            // From 1, two clicks faster gave the cursor 2 and one click slower gave the aim 0.75.
            Assert.Equal((2f, 0.75f), (hands.CursorSensitivity, hands.AimSensitivity));
        }

        using (var rig = OpenControls(prefs))
        {
            // This run starts with E bound, so finding Space afterwards shows the reset did it.
            rig.Click(CARD + "/ResetButton");
            Assert.Equal((Key?)Key.Space, rig.Host.Runtime.Hands.Bindings.KeyOf(HandAction.Press, 0));
            Assert.Equal("Every control is back to its default", Message(rig));
        }
    }

    [Fact]
    public void Speeds_kept_as_values_the_game_never_writes_are_the_default()
    {
        using var rig = new ShellRig(stored: s => { s.SetInt(ControlSettings.CURSOR_SPEED_KEY, 7); s.SetInt(ControlSettings.AIM_SPEED_KEY, int.MinValue); }, ads: ShellRig.NoAds);
        Assert.Equal((1f, 1f), (rig.Host.Runtime.Hands.CursorSensitivity, rig.Host.Runtime.Hands.AimSensitivity));
    }
}
