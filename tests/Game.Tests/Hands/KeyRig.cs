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
    public void Press(string path)
    {
        var button = rig.Obj(path).GetComponent<Engine.UI.Button>()!;
        // The first key after the mouse shows the focus; then every control is a few steps away.
        for (var i = 0; i < 80 && !Focused(button); i++)
        {
            if (pad) StepFocusTowards(button);
            else { Host.PressKey(Key.Tab); Host.Step(); }
        }
        Assert.True(Focused(button), $"the focus never reached {path}");
        Tap(HandAction.Press);
        Host.Step(2);
    }

    bool Focused(Engine.UI.Button b) => H.Focus is { } f && ReferenceEquals(f.Owner, b);

    // The D-pad has no Tab: it steps the way the wanted control lies.
    void StepFocusTowards(Engine.UI.Button b)
    {
        if (H.Focus is not { } f) { Tap(HandAction.Down); return; }
        var d = b.Rect.ScreenRect.Center - f.ScreenRect.Center;
        Tap(MathF.Abs(d.Y) > MathF.Abs(d.X) ? (d.Y > 0 ? HandAction.Up : HandAction.Down) : (d.X > 0 ? HandAction.Right : HandAction.Left));
    }

    /// <summary>Holds the keys (or leans the stick) until the cursor is within a pixel of <paramref name="target"/>, Shift for the last pixels.</summary>
    public void SteerCursorTo(Vector2 target)
    {
        for (var i = 0; i < 2000; i++)
        {
            var d = target - H.Cursor;
            if (MathF.Abs(d.X) <= 1f && MathF.Abs(d.Y) <= 1f) break;
            var fine = d.Length() < 40f;
            if (pad)
            {
                Host.Pad.Stick = Vector2.Normalize(d) * (fine ? 0.3f : 1f) * MathF.Min(1f, d.Length() / 8f + 0.05f);
                Host.Step();
                Host.Pad.Stick = Vector2.Zero;
                continue;
            }
            Hold(fine, MathF.Abs(d.X) > 1f ? (d.X > 0 ? HandAction.Right : HandAction.Left) : null,
                MathF.Abs(d.Y) > 1f ? (d.Y > 0 ? HandAction.Up : HandAction.Down) : null);
        }
        Assert.True(Vector2.Distance(H.Cursor, target) <= 1.5f, $"the cursor stopped at {H.Cursor}, not {target}");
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
