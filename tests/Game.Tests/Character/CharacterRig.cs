using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Character;

/// <summary>
/// A headless host with a main camera (ten units tall, centred on the origin, so 128 px per unit), no world
/// gravity, the authored player character with touch open, and a record of the player statuses raised. Every
/// frame is one fixed step, so frames and physics steps count alike.
/// </summary>
sealed class CharacterRig : IDisposable
{
    public CharacterRig()
    {
        Host = new HeadlessHost(frameTime: Clock.DefaultFixedStep);
        Host.Runtime.Physics.Gravity = Vector2.Zero;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Size = 5f;

        Player = PlayerCharacter.Create(levelManager: null);
        Body = Player.GetComponent<RigidBody2D>()!;
        Touch = Player.GetComponent<TouchControl>()!;
        Control = Player.GetComponent<CharacterTouchControl>()!;
        Sprite = Player.GetComponent<SpriteRenderer>()!;
        Trail = Player.GetComponent<TrailRenderer>()!;
        Line = Player.GetComponent<LineRenderer>()!;
        Collider = Player.GetComponent<CircleCollider2D>()!;
        Control.CanTouch(true);
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatus);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public SceneObject Player { get; }
    public RigidBody2D Body { get; }
    public TouchControl Touch { get; }
    public CharacterTouchControl Control { get; }
    public SpriteRenderer Sprite { get; }
    public TrailRenderer Trail { get; }
    public LineRenderer Line { get; }
    public CircleCollider2D Collider { get; }
    public List<PlayerStatus> Statuses { get; } = new();

    public Vector2 BallPosition => new(Player.Transform.Position.X, Player.Transform.Position.Y);

    /// <summary>Speed a shot gives the ball: its push acts for one fixed step.</summary>
    public static float ShotSpeed => PlayerCharacter.SHOT_FORCE * Clock.DefaultFixedStep / PlayerCharacter.MASS;

    public Vector2 ToScreen(Vector2 world)
    {
        var s = Camera.WorldToScreen(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 world)
    {
        Host.Pointer.Down(ToScreen(world));
        Host.Step();
    }

    public void DragTo(Vector2 world, int frames = 1)
    {
        Host.Pointer.MoveTo(ToScreen(world));
        Host.Step(frames);
    }

    public void Release(Vector2 world)
    {
        Host.Pointer.Up(ToScreen(world));
        Host.Step();
    }

    /// <summary>Press, drag for a few frames, release: one whole shot gesture.</summary>
    public void Shoot(Vector2 from, Vector2 to)
    {
        Press(from);
        DragTo(to, 3);
        Release(to);
    }

    /// <summary>A solid (or trigger) box in the world, with a shape that counts its hits.</summary>
    public CountingShape AddShape(string name, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(centre, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Material = new PhysicsMaterial2D { Bounciness = 0.9f, Friction = 0f };
        return o.AddComponent<CountingShape>();
    }

    void OnStatus(PlayerStatusChangeEvent e) => Statuses.Add(e.currentPlayerStatus);

    public void Dispose()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatus);
        Host.Dispose();
    }
}

/// <summary>Stands in for a shape: counts the interactions and the frames they came in, and when its contacts began and ended.</summary>
sealed class CountingShape : Component, IInteractable
{
    public List<long> InteractFrames { get; } = new();
    public long? FirstContactBeginFrame { get; private set; }
    public long? FirstContactEndFrame { get; private set; }
    public long? FirstTriggerFrame { get; private set; }

    public void Interact() => InteractFrames.Add(Time.FrameCount);
    public void OnAnimationStarted() { }
    public void OnAnimationFinished() { }

    protected override void OnContactBegin(Contact2D contact) => FirstContactBeginFrame ??= Time.FrameCount;
    protected override void OnContactEnd(Contact2D contact) => FirstContactEndFrame ??= Time.FrameCount;
    protected override void OnTriggerEnter(Collider2D other) => FirstTriggerFrame ??= Time.FrameCount;
}
