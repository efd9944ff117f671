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
        for (var i = 0; i < 10 && H.Focus is not { } f || (H.Focus is { } g && g.ScreenRect != rect); i++)
        {
            if (i >= 10) break;
            Tab();
        }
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

    /// <summary>
    /// Holds the keys (or leans the stick) until the cursor is as near <paramref name="target"/> as a fine step
    /// can bring it, Shift for the last pixels.
    /// </summary>
    public void SteerCursorTo(Vector2 target)
    {
        var fineStep = Engine.Hands.CURSOR_SPEED * H.CursorSensitivity * Engine.Hands.FINE / 60f;
        for (var i = 0; i < 2000; i++)
        {
            var d = target - H.Cursor;
            if (MathF.Abs(d.X) <= fineStep && MathF.Abs(d.Y) <= fineStep) break;
            var fine = d.Length() < 8f * fineStep;
            if (pad)
            {
                Host.Pad.Stick = Vector2.Normalize(d) * (fine ? 0.25f : 1f);
                Host.Step();
                Host.Pad.Stick = Vector2.Zero;
                continue;
            }
            Hold(fine, MathF.Abs(d.X) > fineStep ? (d.X > 0 ? HandAction.Right : HandAction.Left) : null,
                MathF.Abs(d.Y) > fineStep ? (d.Y > 0 ? HandAction.Up : HandAction.Down) : null);
        }
        Assert.True(Vector2.Distance(H.Cursor, target) <= 2f * fineStep, $"the cursor stopped at {H.Cursor}, not {target}");
    }

    void Hold(bool fine, params HandAction?[] actions)
    {
        var keys = actions.Where(a => a is not null).Select(a => H.Bindings.KeyOf(a!.Value, 0)!.Value).ToList();
        if (fine) keys.Add(Key.LeftShift);
        foreach (var k in keys) Host.HoldKey(k);
        Host.Step();
        foreach (var k in keys) Host.ReleaseKey(k);
    }

    /// <summary>
    /// A whole shot: the cursor to <paramref name="from"/>, the ball put down, the aim turned and stretched towards
    /// <paramref name="towards"/> (screen pixels), the shot let go.
    /// </summary>
    public void Shoot(Vector2 from, Vector2 towards)
    {
        SteerCursorTo(from);
        if (pad)
        {
            var b = H.Bindings.PadOf(HandAction.Press)!.Value;
            Host.Pad.Press(b);
            Host.Step(2);
            Host.Pad.Stick = Vector2.Normalize(towards - from);
            Host.Step(5);
            Host.Pad.Release(b);
            Host.Step();
            Host.Pad.Stick = Vector2.Zero;
            Host.Step();
            return;
        }
        Tap(HandAction.Press);
        // The aim starts straight up and short: turn it, then stretch it.
        var want = MathF.Atan2(towards.Y - from.Y, towards.X - from.X) * 180f / MathF.PI;
        var turn = ((want - 90f) % 360f + 540f) % 360f - 180f;
        var turnKey = turn > 0 ? HandAction.Left : HandAction.Right;
        var frames = MathF.Abs(turn) / (Engine.Hands.TURN_SPEED / 60f);
        for (var i = 0; i < (int)frames; i++) Hold(false, turnKey);
        for (var i = 0; i < (int)MathF.Round((frames - (int)frames) / Engine.Hands.FINE); i++) Hold(true, turnKey);
        for (var i = 0; i < 40; i++) Hold(false, HandAction.Up);
        Tap(HandAction.Press);
    }
}
