/*
 * Drives a HeadlessHost with simulated keys, pad and mouse and checks what comes out at the far
 * end: button clicks, the focused target, or the press phases a listener hears. Input given to the
 * host is acted on as frames are stepped, so the tests press, step and then assert. Tests over the
 * UI read the focus and its targets from Hands; those on the field add a Listener, which writes
 * down each phase with its position.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Hands;

/// <summary>The keys and the pad through the runtime's input: the focus over the UI and the gestures they make of the pointer.</summary>
public class HandsTests
{
    /// <summary>
    /// Accepts presses at all times and keeps them in order. It registers with Runtime.Current when
    /// enabled, so the host has to be created before this component is added.
    /// </summary>
    sealed class Listener : Component, IPressListener
    {
        public readonly List<(PressPhase Phase, Vector2 At)> Presses = new();
        public SceneObject PressOwner => SceneObject;
        public bool TakesPresses => true;
        public void OnPress(PressPhase phase, Vector2 position) => Presses.Add((phase, position));
        protected internal override void OnEnable() => Runtime.Current.Presses.Add(this);
        protected internal override void OnDisable() => Runtime.Current.Presses.Remove(this);
    }

    static void Tap(HeadlessHost host, Key key)
    {
        // A key given to PressKey needs no release by the test, unlike one given to HoldKey, which
        // stays down until ReleaseKey.
        host.PressKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Null when nothing has the focus, and also when the focus belongs to something that is not a
    /// Component.
    /// </summary>
    static string? Focused(HeadlessHost host) => (host.Runtime.Hands.Focus?.Owner as Component)?.Name;

    [Fact]
    public void The_focus_reaches_only_buttons_a_press_could_reach_and_enter_clicks_the_focused_one()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var clicks = new List<string>();
        Ui.Button(canvas, "Top", new Vector2(100, 900), new Vector2(200, 100), () => clicks.Add("Top"));
        Ui.Button(canvas, "Under", new Vector2(100, 500), new Vector2(200, 100), () => clicks.Add("Under"));
        Ui.Button(canvas, "Off", new Vector2(400, 500), new Vector2(200, 100), () => clicks.Add("Off")).Interactable = false;
        // A panel drawn after it covers "Under": a press there lands on the panel.
        var cover = Ui.Box(canvas, "Cover", new Vector2(50, 450), new Vector2(300, 200)).AddComponent<Image>();
        Ui.Button(canvas, "Low", new Vector2(100, 100), new Vector2(200, 100), () => clicks.Add("Low"));
        host.Step();

        Tap(host, Key.Tab);     // the first key only shows the focus
        Assert.Equal("Top", Focused(host));
        // Under is missing because it is covered and Off because it is not interactable, so Down
        // from Top goes straight to Low.
        Assert.Equal(["Top", "Low"], host.Runtime.Hands.Targets.Select(t => ((Component)t.Owner).Name));
        Tap(host, Key.Down);
        Assert.Equal("Low", Focused(host));
        Tap(host, Key.Enter);
        Assert.Equal(["Low"], clicks);

        // The targets follow the scene: with the cover gone, Up from Low (y 100) stops at Under (y
        // 500) before it would reach Top (y 900).
        cover.SceneObject.SetActive(false);
        Tap(host, Key.Up);
        Assert.Equal("Under", Focused(host));
        Tap(host, Key.Space);
        Assert.Equal(["Low", "Under"], clicks);
    }

    [Fact]
    public void Esc_presses_the_screens_way_back_and_without_one_stays_esc()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var clicks = new List<string>();
        Ui.Button(canvas, "Ok", new Vector2(100, 900), new Vector2(200, 100), () => clicks.Add("Ok"));
        var back = Ui.Button(canvas, "Back", new Vector2(100, 500), new Vector2(200, 100), () => clicks.Add("Back"));
        back.IsBack = true;
        host.Step();

        // The frame's input as the game's updates read it: Esc did its work as the way back, so it is no Esc.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.Runtime.Input.KeyPressed(Key.Escape));
        host.Step();
        Assert.Equal(["Back"], clicks);

        // Back is an ordinary button from here on, so Esc must add no second click.
        back.IsBack = false;
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.Runtime.Input.KeyPressed(Key.Escape), "Esc was taken with no way back to press");
        host.Step();
        Assert.Equal(["Back"], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_field_the_press_drag_and_release_come_from_the_cursor_and_putting_away_releases_where_it_began(bool putAway)
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("Field").AddComponent<Listener>();
        host.Step();
        // The start is read from the runtime and not assumed, so the expected points below hold
        // wherever the cursor begins.
        var start = host.Runtime.Hands.Cursor;

        Tap(host, Key.Right);
        Tap(host, Key.D);           // the alternative key, one step each
        host.HoldKey(Key.LeftShift);
        Tap(host, Key.Right);       // a fine step
        host.ReleaseKey(Key.LeftShift);
        // One tap covers CURSOR_SPEED times TAP. Right and D give a whole step each and the tap
        // with Shift a quarter: 1 + 1 + 0.25 = 2.25 steps.
        var step = Engine.Hands.CURSOR_SPEED * Engine.Hands.TAP;
        var placed = start + new Vector2(2.25f * step, 0f);
        Assert.Equal(placed.X, host.Runtime.Hands.Cursor.X, 3);

        // Space begins the press at the cursor; from then until the release the arrow keys shape
        // the aim.
        Tap(host, Key.Space);
        for (var i = 0; i < 10; i++) Tap(host, Key.Up);    // the aim starts straight up: stretch it
        Tap(host, putAway ? Key.Backspace : Key.Enter);

        Assert.Equal(PressPhase.Began, listener.Presses[0].Phase);
        Assert.Equal(placed, listener.Presses[0].At);
        var end = listener.Presses[^1];
        Assert.Equal(PressPhase.Ended, end.Phase);
        // The aim begins with no length, so ten Up taps put the release 10 * STRETCH_SPEED * TAP
        // above the press. Enter releases there, while Backspace releases back at the press point.
        var stretched = placed + new Vector2(0f, 10f * Engine.Hands.STRETCH_SPEED * Engine.Hands.TAP);
        Assert.True(Vector2.Distance(putAway ? placed : stretched, end.At) < 0.01f, $"released at {end.At}");
        Assert.Contains(listener.Presses, p => p.Phase == PressPhase.Moved);
    }

    [Fact]
    public void The_mouse_takes_the_pointer_back_when_it_moves_and_a_pad_plugged_in_mid_game_leads_from_its_first_press()
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("Field").AddComponent<Listener>();
        host.Step();
        Tap(host, Key.Left);
        Assert.Equal(HandKind.Keys, host.Runtime.Hands.Kind);
        Assert.Equal(host.Runtime.Hands.Cursor, host.Runtime.Input.PointerPosition);

        host.Pointer.MoveTo(100, 200);
        host.Step();
        Assert.Equal(HandKind.Mouse, host.Runtime.Hands.Kind);
        Assert.Equal(new Vector2(100, 200), host.Runtime.Input.PointerPosition);

        // The pad is connected only now, and its first press both makes it the leading device and
        // begins where the mouse left the pointer, at (100, 200).
        host.Pad.Connect();
        host.Pad.Press(PadButton.A);
        host.Step(2);
        Assert.Equal(HandKind.Pad, host.Runtime.Hands.Kind);
        // Moved entries are passed over, since the second of the two frames may already have added
        // one after the Began.
        Assert.Equal((PressPhase.Began, new Vector2(100, 200)), listener.Presses.Last(p => p.Phase != PressPhase.Moved));
        host.Pad.Stick = new Vector2(1f, 0f);
        host.Step();
        // The stick is still held fully to the right when A is let go, so the release lands
        // MAX_AIM to the right of the press.
        host.Pad.Release(PadButton.A);
        host.Step();
        Assert.Equal((PressPhase.Ended, new Vector2(100 + Engine.Hands.MAX_AIM, 200)), listener.Presses[^1]);
    }
}
