using System.Numerics;
using Engine.Headless;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>A player's shot with the scripted pointer: press, drag two units the way to shoot, release.</summary>
static class ScriptedShot
{
    /// <summary>A point of the play plane on the screen, in virtual pixels, through the scene's main camera.</summary>
    public static Vector2 ToScreen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreen(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press at <paramref name="from"/>, drag 2 units along <paramref name="direction"/> over five frames, release.</summary>
    public static void Shoot(HeadlessHost host, Vector2 from, Vector2 direction)
    {
        var to = from + Vector2.Normalize(direction) * 2f;
        host.Pointer.Down(ToScreen(from));
        host.Step();
        host.Pointer.MoveTo(ToScreen(to));
        host.Step(5);
        host.Pointer.Up(ToScreen(to));
        host.Step();
    }
}
