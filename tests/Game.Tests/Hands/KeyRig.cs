using System.Numerics;
using Engine;
using Engine.Headless;
using Game.Tests.Shell;

namespace Game.Tests.Hands;

/// <summary>
/// A player with the keyboard or the pad only: the pointer of the headless host is never touched. Controls are
/// reached by moving the focus (Tab or the D-pad) until it rests on the wanted one, and the field's shots are made
/// by steering the placement cursor and the aim as a player watching the screen would.
/// </summary>
sealed class KeyPlayer(ShellRig rig, bool pad)
{
    HeadlessHost Host => rig.Host;
    Engine.Hands H => Host.Runtime.Hands;

    /// <summary>One press of an action's key or pad button, held a frame and let go.</summary>
    public void Tap(HandAction action)
    {
        if (pad)
        {
            var b = H.Bindings.PadOf(action)!.Value;
            Host.Pad.Press(b);
            Host.Step();
            Host.Pad.Release(b);
            Host.Step();
        }
        else
        {
            Host.PressKey(H.Bindings.KeyOf(action, 0)!.Value);
            Host.Step(2);
        }
    }

    public void Tab()
    {
        if (pad) Tap(HandAction.Down);
        else { Host.PressKey(Key.Tab); Host.Step(); }
    }

    /// <summary>Moves the focus onto the button at <paramref name="path"/> and presses it; fails if the focus never gets there.</summary>
    public void Press(string path) => Press(rig.Obj(path).GetComponent<Engine.UI.Button>()!, path);

    public void Press(Engine.UI.Button button, string path)
    {
        // The first key after the mouse shows the focus; then every control is a few steps away.
        for (var i = 0; i < 80 && !Focused(button); i++)
        {
            if (pad) StepFocusTowards(button);
            else { Host.PressKey(Key.Tab); Host.Step(); }
        }
        Assert.True(Focused(button), $"the focus never reached {path}: it is on {(H.Focus?.Owner as Component)?.Name ?? H.Focus?.Owner.ToString()} among {string.Join(", ", H.Targets.Select(t => (t.Owner as Component)?.Name ?? t.Owner.ToString()))}");
        Tap(HandAction.Press);
        Host.Step(2);
    }

    /// <summary>Presses the overlay card's control whose rectangle is <paramref name="rect"/> (the consent form's answers, an ad's Close).</summary>
    public void PressCardControl(Rect rect)
    {
        for (var i = 0; i < 10 && H.Focus?.ScreenRect != rect; i++) Tab();
        Assert.Equal(rect, H.Focus?.ScreenRect);
        Tap(HandAction.Press);
        Host.Step(2);
    }

    /// <summary>The playing level's recorded winning shot, made with the cursor and the aim.</summary>
    public void ShootRecorded()
    {
        var level = rig.Handler.LM.CurrentLevel!;
        Assert.True(Host.RunUntil(() => Tollipan.ShotPlayer.ShapesIn(level), 300), "the level's shapes never came in");
        var shot = ShellRig.PACK.Levels[level.levelId - 1].Shot!.Value;
        Shoot(ShellRig.ToScreen(shot.Press), ShellRig.ToScreen(shot.Press + Vector2.Normalize(shot.Release - shot.Press)));
    }

    /// <summary>
    /// A shot down and to the left out of the screen, from far enough inside that the aim's line fits on the screen
    /// (a line cut short by the edge would put the ball away): a failed attempt on any level.
    /// </summary>
    public void Miss() => Shoot(ShellRig.ToScreen(new Vector2(-1.6f, -3.2f)), ShellRig.ToScreen(new Vector2(-2.6f, -4.2f)));

    bool Focused(Engine.UI.Button b) => H.Focus is { } f && ReferenceEquals(f.Owner, b);

    // The D-pad has no Tab: it steps the way the wanted control lies.
    void StepFocusTowards(Engine.UI.Button b)
    {
        if (H.Focus is not { } f) { Tap(HandAction.Down); return; }
        var d = b.Rect.ScreenRect.Center - f.ScreenRect.Center;
        Tap(MathF.Abs(d.Y) > MathF.Abs(d.X) ? (d.Y > 0 ? HandAction.Up : HandAction.Down) : (d.X > 0 ? HandAction.Right : HandAction.Left));
    }

    /// <summary>The pad's way to <paramref name="target"/>: the stick leaned towards it, gently for the last pixels.</summary>
    void SteerStickTo(Vector2 target)
    {
        for (var i = 0; i < 2000; i++)
        {
            var d = target - H.Cursor;
            if (d.Length() <= 1.5f) break;
            Host.Pad.Stick = Vector2.Normalize(d) * MathF.Min(1f, d.Length() * 60f / Engine.Hands.CURSOR_SPEED / H.CursorSensitivity);
            Host.Step();
        }
        Host.Pad.Stick = Vector2.Zero;
        Assert.True(Vector2.Distance(H.Cursor, target) <= 1.5f, $"the cursor stopped at {H.Cursor}, not {target}");
    }

    /// <summary>Plays keystrokes as the window test sends them: taps one frame each, holds for their time.</summary>
    public void Play(IEnumerable<KeyStroke> strokes)
    {
        foreach (var stroke in strokes)
        {
            if (stroke.IsHold)
            {
                foreach (var k in stroke.Keys!) { Host.PressKey(k); Host.HoldKey(k); }
                Host.RunSeconds(stroke.Seconds);
                foreach (var k in stroke.Keys!) Host.ReleaseKey(k);
                Host.Step();
                continue;
            }
            if (stroke.Fine) Host.HoldKey(Key.LeftShift);
            for (var i = 0; i < stroke.Count; i++)
            {
                Host.PressKey(stroke.Key);
                Host.Step(2);
            }
            Host.ReleaseKey(Key.LeftShift);
        }
    }

    /// <summary>
    /// A whole shot: the cursor to <paramref name="from"/>, the ball put down, the aim pointed at
    /// <paramref name="towards"/> (screen pixels), the shot let go.
    /// </summary>
    public void Shoot(Vector2 from, Vector2 towards)
    {
        if (!pad)
        {
            Play(KeyStrokes.Shot(from, towards, H.CursorSensitivity, H.AimSensitivity));
            return;
        }
        SteerStickTo(from);
        var b = H.Bindings.PadOf(HandAction.Press)!.Value;
        Host.Pad.Press(b);
        Host.Step(2);
        Host.Pad.Stick = Vector2.Normalize(towards - from);
        Host.Step(5);
        Host.Pad.Release(b);
        Host.Step();
        Host.Pad.Stick = Vector2.Zero;
        Host.Step();
    }
}
