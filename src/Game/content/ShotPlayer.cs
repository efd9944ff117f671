using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Rendering;
using Tollipan.Scenes;
using Tollipan.StateMachine;

namespace Tollipan;

public enum ShotOutcome
{
    /// <summary>The level reached its complete state.</summary>
    Won,
    /// <summary>The character left the screen with shapes remaining, or came to rest without clearing them.</summary>
    Lost,
}

/// <summary>
/// How a shot went: won or not, the most consumable shapes it had consumed at one time, and whether it was a bank
/// shot: the ball bounced (off a shape that stays, or off a solid shape to clear) or touched a shape that stays
/// while shapes to clear were still untouched, rather than run straight through them all.
/// </summary>
public readonly record struct ShotResult(ShotOutcome Outcome, int Consumed, bool Banked = false)
{
    public bool Won => Outcome == ShotOutcome.Won;

    /// <summary>Won on a straight run, touching nothing but shapes to clear and bouncing off none until the last of them: the trivial kind of win.</summary>
    public bool WonWithoutBounce => Won && !Banked;
}

/// <summary>
/// Watches the character's contacts during one shot, for <see cref="ShotResult.Banked"/>. It only looks; play goes
/// on as without it.
/// </summary>
public sealed class ShotContacts : Component
{
    readonly HashSet<int> m_Touched = [];
    int m_ToClear;

    public bool Banked { get; private set; }

    /// <summary>Starts watching a shot at a level with <paramref name="toClear"/> shapes to clear.</summary>
    public void Begin(int toClear)
    {
        m_Touched.Clear();
        m_ToClear = toClear;
        Banked = false;
    }

    // A solid contact deflects the ball: a bounce, unless that shape was the last one to clear.
    protected override void OnContactBegin(Engine.Physics.Contact2D contact) => Touch(contact.Other, deflects: true);

    protected override void OnTriggerEnter(Engine.Physics.Collider2D other) => Touch(other.SceneObject, deflects: false);

    void Touch(SceneObject other, bool deflects)
    {
        var toClear = other.GetComponent<ConsumableShapeControl>() is not null;
        if (toClear) m_Touched.Add(other.InstanceId);
        if ((deflects || !toClear) && m_Touched.Count < m_ToClear) Banked = true;
    }
}

public static class ShotPlayer
{
    /// <summary>Longest flight watched; a ball still bouncing about after this has not won.</summary>
    public const float MAX_FLIGHT_SECONDS = 8f;

    // Frames of standstill after which a ball that was fired counts as gone: the level completes on the
    // update after the character reports leaving the screen.
    const int STILL_FRAMES = 3;

    /// <summary>Plays <paramref name="shot"/> on <paramref name="level"/> in a scene of its own on a new headless host of this thread (see <see cref="Play"/> for the moment).</summary>
    public static ShotResult PlayInOwnScene(LevelDefinition level, LevelShot shot, float waitSeconds = 0f, bool withSound = false)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, new LevelPackScene([level], withSound));
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        var manager = SceneObject.FindFirst<LevelManager>()!;
        var character = SceneObject.Find(PlayerCharacter.NAME)!;
        return Play(host, manager.CurrentLevel!, character, shot, waitSeconds);
    }

    /// <summary>
    /// Waits for every shape of <paramref name="level"/> to be collidable, then the shot's own moment or, for a
    /// shot that has none, <paramref name="waitSeconds"/> (moving scenery makes the moment of the shot matter),
    /// then shoots and plays until the level completes or the shot is over.
    /// </summary>
    public static ShotResult Play(HeadlessHost host, Level level, SceneObject character, LevelShot shot, float waitSeconds = 0f)
    {
        var shapesIn = host.RunUntil(() => ReadyForShot(level), 600);
        if (!shapesIn) return new ShotResult(ShotOutcome.Lost, 0);
        var wait = shot.Moment ?? waitSeconds;
        if (wait > 0f) host.RunSeconds(wait);

        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no camera to aim through");
        var contacts = character.GetComponent<ShotContacts>() ?? character.AddComponent<ShotContacts>();
        contacts.Begin(level.ConsumableShapes.Count);
        host.Pointer.Up(PressAndDrag(host, camera, shot));
        host.Step();

        var movement = character.GetComponent<ICharacterMovementModel>()!;
        var still = 0;
        var consumed = 0;
        var frames = (int)MathF.Ceiling(MAX_FLIGHT_SECONDS / host.FrameTime);
        for (var i = 0; i <= frames; i++)
        {
            consumed = Math.Max(consumed, level.m_ConsumedShapes.Count);
            if (level.StateMachine.CurrentStateID == FSMStateID.Complete) return new ShotResult(ShotOutcome.Won, consumed, contacts.Banked);
            still = movement.IsMoving() ? 0 : still + 1;
            if (still > STILL_FRAMES || i == frames) break;
            host.Step();
        }
        return new ShotResult(ShotOutcome.Lost, consumed, contacts.Banked);
    }

    /// <summary>A point of the play plane in virtual-screen pixels, where a pointer presses to touch it.</summary>
    public static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreen(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Whether <paramref name="level"/> waits for its first shot with every shape in.</summary>
    public static bool ReadyForShot(Level level) => level.StateMachine.CurrentStateID == FSMStateID.Start && ShapesIn(level);

    /// <summary>
    /// A shot as a player starts it: pressed at its press point, dragged half way to its release point, a frame
    /// each. Answers the release point on the screen, for the release (or more of the drag) to follow.
    /// </summary>
    public static Vector2 PressAndDrag(HeadlessHost host, Camera camera, LevelShot shot)
    {
        var press = ToScreen(camera, shot.Press);
        var release = ToScreen(camera, shot.Release);
        host.Pointer.Down(press);
        host.Step();
        host.Pointer.MoveTo(Vector2.Lerp(press, release, 0.5f));
        host.Step();
        return release;
    }

    /// <summary>Whether every shape of <paramref name="level"/> is in and can be hit: a shot before that misses what is not there yet.</summary>
    public static bool ShapesIn(Level level)
    {
        foreach (var shape in level.ConsumableShapes)
            if (!IsCollidable(shape)) return false;
        foreach (var shape in level.NonConsumableShapes)
            if (!IsCollidable(shape)) return false;
        return true;
    }

    static bool IsCollidable(ShapeControl shape) => shape.GetComponent<Engine.Physics.Collider2D>() is { Enabled: true };
}
