using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Game.Tests.Level;

/// <summary>The shape counts of one authored level.</summary>
public readonly record struct LevelPlan(int LevelId, int Consumables, int NonConsumables);

/// <summary>
/// A headless play scene at 60 frames a second: a sound-effect player, a level manager and levels of real
/// shapes (built as the game builds them), with the clips that start recorded. Nothing plays until the first
/// <see cref="Step"/>, which is the frame the manager enters its start level.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AudioRecorder Recorder;
    public readonly AudioClip[] ConsumableClips;
    public readonly AudioClip[] NonConsumableClips;
    public LevelManager Manager { get; private set; } = null!;

    public PlayWorld(params LevelPlan[] plans) : this(null, plans) { }

    /// <param name="preferencesPath">A file for the preferences store, opened before the scene loads; null keeps it in memory.</param>
    public PlayWorld(string? preferencesPath, params LevelPlan[] plans)
    {
        Host = new HeadlessHost();
        if (preferencesPath is not null) Host.Runtime.Preferences.Open(preferencesPath);
        Recorder = AudioRecorder.Attach(Host);
        ConsumableClips = Clips("C", 10);
        NonConsumableClips = Clips("N", 10);
        Host.Runtime.Scenes.Register(0, new SceneBuilder("Play", _ => Build(plans)));
        Host.Runtime.Scenes.LoadNow(0);
    }

    public void Dispose() => Host.Dispose();

    static AudioClip[] Clips(string prefix, int count)
    {
        var clips = new AudioClip[count];
        for (var i = 0; i < count; i++) clips[i] = new AudioClip($"{prefix}{i}", new float[64]);
        return clips;
    }

    void Build(LevelPlan[] plans)
    {
        new SceneObject("Sound Effects") { Tag = AudioButton.AUDIO_TAG }.AddComponent<SFXAudioPlayer>();
        var managerObject = new SceneObject("Level Manager");
        Manager = managerObject.AddComponent<LevelManager>();
        Manager.m_ConsumableShapeAudioClips = ConsumableClips;
        Manager.m_NonConsumableAudioClips = NonConsumableClips;
        var animations = ShapeAnimations.CreateControllers();
        var sprite = Sprite.Circle(0.5f);
        foreach (var plan in plans)
        {
            var levelObject = new SceneObject($"Level {plan.LevelId}", managerObject.Transform);
            levelObject.AddComponent<Tollipan.Level>().levelId = plan.LevelId;
            for (var i = 0; i < plan.Consumables; i++)
                ShapeBuilder.Build(levelObject.Transform, $"L{plan.LevelId} C{i}", ShapeKind.Consumable, new Vector2(i, 1f), sprite, Color.White, isTrigger: i % 2 == 0, animations.Consumable);
            for (var i = 0; i < plan.NonConsumables; i++)
                ShapeBuilder.Build(levelObject.Transform, $"L{plan.LevelId} N{i}", ShapeKind.NonConsumable, new Vector2(i, -1f), sprite, Color.White, isTrigger: false, animations.NonConsumable);
        }
    }

    public Tollipan.Level Current => Manager.CurrentLevel!;
    public FSMStateID State => Current.StateMachine.CurrentStateID;
    public long Frame => Host.Frame;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Raise(PlayerStatus status) => Events.instance.Raise(new PlayerStatusChangeEvent(status));

    /// <summary>The shapes of the current level in the order the level shows them: consumable ones first.</summary>
    public ShapeControl[] Shapes()
    {
        var level = Current;
        var shapes = new List<ShapeControl>(level.ConsumableShapes);
        shapes.AddRange(level.NonConsumableShapes);
        return shapes.ToArray();
    }

    public static bool IsShown(ShapeControl shape) => shape.GetComponent<ShapeView>()!.spriteRenderer!.Enabled;

    public static bool IsCollidable(ShapeControl shape) => shape.GetComponent<Engine.Physics.Collider2D>()!.Enabled;

    /// <summary>
    /// Steps frame by frame and notes the first frame in which each shape starts its show animation, which a
    /// show action (or <c>ShowMeNow</c>) asks for when it brings the shape in; 0 for a shape that never does.
    /// </summary>
    public long[] FramesShapesShow(IReadOnlyList<ShapeControl> shapes, int frames)
    {
        var shownAt = new long[shapes.Count];
        for (var f = 0; f < frames; f++)
        {
            Step();
            for (var i = 0; i < shapes.Count; i++)
                if (shownAt[i] == 0 && StartedShowing(shapes[i])) shownAt[i] = Frame;
        }
        return shownAt;
    }

    static bool StartedShowing(ShapeControl shape)
    {
        var animator = shape.GetComponent<ShapeView>()!.animator!;
        return animator.IsInState(ShapeAnimations.SHOW) && animator.CurrentTime == 0f;
    }

    /// <summary>Hits a shape as the character's interaction does.</summary>
    public static void Hit(ShapeControl shape) => ((IInteractable)shape).Interact();

    public IEnumerable<string> PlayedClipNames => Recorder.Played.Select(p => p.ClipName);
}
