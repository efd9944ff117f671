using Engine;
using Engine.Audio;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Tollipan;

/// <summary>
/// One playable level: its shapes, the consumable ones consumed in the current attempt, the answers to their
/// hits, and the state graph on the machine beside it, rebuilt on every entry:
/// <code>
/// Entry ──first update──▶ Start ──Fired──▶ InProgress ──OffScreen, all consumed / 2 s after all consumed──▶ Complete
///                                          ▲        │
///                                          └────────┘ Placed, or OffScreen with shapes left: the attempt starts over
/// </code>
/// The level manager enters and exits it and calls <see cref="DoUpdate"/> once a frame while it is current.
/// </summary>
/// <remarks>
/// When the level's object is switched off and on again from outside (the menu's additional screen opened
/// and closed without a level being chosen), the graph would come back in an <c>Entry</c> state that has
/// already been entered and so never leaves; the level therefore rebuilds itself on that reactivation
/// exactly as an entry does, and the next update moves it to <c>Start</c> while the shapes show again.
/// </remarks>
[Requires(typeof(FSM))]
public class Level : Component, IConsumerListener, IStateTransitioner
{
    public int levelId;
    public bool completed;
    /// <summary>The trick this level is the first to ask for, whose hint card the shell shows; null for none.</summary>
    public Trick? teaches;

    readonly List<ConsumableShapeControl> m_Consumed = new();
    ConsumableShapeControl[] m_ConsumableShapes = [];
    NonConsumableShapeControl[] m_NonConsumableShapes = [];
    FSM m_StateMachine = null!;
    ShapeAudioCollection? m_ConsumableShapeAudio;
    ShapeAudioCollection? m_NonConsumableShapeAudio;

    // What the last entry was given, for the rebuild on reactivation.
    ILevelManager? m_LevelManager;
    AudioClip[]? m_ConsumableAudioClips;
    AudioClip[]? m_NonConsumableAudioClips;
    bool m_Entering;
    bool m_ShapesHeldAway;
    readonly Func<bool> m_IsHeldAway;
    readonly Func<bool> m_ComingInWaits;
    // The runs of the current build that bring shapes in, stopped when the graph is built anew.
    ShowShapesAction? m_ShowShapes;
    ShowConsumedShapesAction? m_ShowConsumedShapes;

    public Level()
    {
        m_IsHeldAway = () => m_ShapesHeldAway;
        m_ComingInWaits = () => ComingInWaits;
    }

    /// <summary>
    /// While true, the shapes' coming-in after an entry or a rebuild has not begun: the level manager holds it while
    /// the menu's sub-screen is open or still sliding away over the field, so no shape is drawn or hit under it.
    /// </summary>
    public bool ComingInWaits { get; set; }

    public IReadOnlyList<ConsumableShapeControl> m_ConsumedShapes => m_Consumed;
    public IReadOnlyList<ConsumableShapeControl> ConsumableShapes => m_ConsumableShapes;
    public IReadOnlyList<NonConsumableShapeControl> NonConsumableShapes => m_NonConsumableShapes;
    public FSM StateMachine => m_StateMachine;

    protected override void OnCreate()
    {
        // Required, so always there and ahead of this component: its enable runs before ours.
        m_StateMachine = GetComponent<FSM>()!;
        m_ConsumableShapes = SceneObject.GetComponentsInChildren<ConsumableShapeControl>().ToArray();
        m_NonConsumableShapes = SceneObject.GetComponentsInChildren<NonConsumableShapeControl>().ToArray();
    }

    protected override void OnEnable()
    {
        if (m_Entering || m_LevelManager is null) return;
        Rebuild();
    }

    /// <summary>Makes this the playing level: active, its scenery motion from the start, fresh clip steps, nothing consumed, a new graph in <c>Entry</c>.</summary>
    public void Enter(ILevelManager levelManager, AudioClip[]? consumableAudioClips, AudioClip[]? nonConsumableAudioClips)
    {
        m_LevelManager = levelManager;
        m_ConsumableAudioClips = consumableAudioClips;
        m_NonConsumableAudioClips = nonConsumableAudioClips;
        m_ShapesHeldAway = false;
        m_Entering = true;
        try { SceneObject.SetActive(true); }
        finally { m_Entering = false; }
        foreach (var motion in SceneObject.GetComponentsInChildren<ILevelMotion>(true)) motion.Restart();
        Rebuild();
    }

    /// <summary>Stops playing: the object goes inactive, which exits the current state.</summary>
    public void Exit() => SceneObject.SetActive(false);

    /// <summary>One step of the graph: the current state's reasons, then the action of whichever state is current after them.</summary>
    public void DoUpdate()
    {
        var state = m_StateMachine.CurrentState;
        if (state is null) return;
        state.Reason();
        m_StateMachine.CurrentState!.Act();
    }

    public void SetTransistion(FSMTransistion transition) => m_StateMachine.PerformTransition(transition);

    /// <summary>Brings every shape back at once, and lets the level's own runs bring shapes back again.</summary>
    public void ShowShapes()
    {
        m_ShapesHeldAway = false;
        foreach (var shape in m_ConsumableShapes) shape.GetComponent<ShapeView>()?.ShowMeNow();
        foreach (var shape in m_NonConsumableShapes) shape.GetComponent<ShapeView>()?.ShowMeNow();
    }

    /// <summary>
    /// Takes every shape away and keeps them away until <see cref="ShowShapes"/> or the next entry: the shell hides
    /// the board behind its panels, and the level's own runs (the shapes coming in after a rebuild, the consumed
    /// ones coming back after a failed attempt) must not put shapes back behind a panel, drawn and collidable.
    /// </summary>
    public void HideShapes()
    {
        m_ShapesHeldAway = true;
        foreach (var shape in m_ConsumableShapes) shape.GetComponent<ShapeView>()?.HideMeNow();
        foreach (var shape in m_NonConsumableShapes) shape.GetComponent<ShapeView>()?.HideMeNow();
    }

    // ---- consumed shapes ----

    public void AddShape(ConsumableShapeControl shape)
    {
        if (!m_Consumed.Contains(shape)) m_Consumed.Add(shape);
    }

    /// <summary>True when every consumable shape is consumed; a level without any always is.</summary>
    public bool AllConsumed() => m_Consumed.Count == m_ConsumableShapes.Length;

    public void ClearConsumedShapes()
    {
        m_Consumed.Clear();
        m_ConsumableShapeAudio?.Reset();
        m_NonConsumableShapeAudio?.Reset();
    }

    // ---- hits ----

    /// <summary>Every hit sounds the next clip, also a repeated hit of a consumed shape; the last one raises the all-consumed event.</summary>
    public void OnConsumableShapeHit(ConsumableShapeControl shape)
    {
        RaiseHitSound(m_ConsumableShapeAudio);
        AddShape(shape);
        if (AllConsumed()) Events.instance.Raise(new AllShapesConsumedEvent());
    }

    public void OnNonConsumableShapeHit(NonConsumableShapeControl shape)
    {
        MyGameHandler.Instance?.VibGotHit();
        RaiseHitSound(m_NonConsumableShapeAudio);
    }

    static void RaiseHitSound(ShapeAudioCollection? collection)
    {
        if (collection is null) return;
        var clip = collection.GetCurrentClip();
        if (clip is not null) Events.instance.Raise(new SFXAudioEvent(clip, null));
        collection.IncrementIndex();
    }

    // ---- the graph ----

    void Rebuild()
    {
        // A run of the build before would bring shapes in out of turn, and shapes left showing by an earlier play
        // of this level would be drawn before their turn: every shape waits, unseen, for the new run.
        m_ShowShapes?.Stop();
        m_ShowConsumedShapes?.Stop();
        foreach (var shape in m_ConsumableShapes) shape.Disable();
        foreach (var shape in m_NonConsumableShapes) shape.Disable();
        m_ConsumableShapeAudio = new ShapeAudioCollection(m_ConsumableAudioClips, m_ConsumableShapes.Length);
        m_NonConsumableShapeAudio = new ShapeAudioCollection(m_NonConsumableAudioClips, m_NonConsumableShapes.Length);
        ClearConsumedShapes();
        ConstructFSM();
        foreach (var shape in m_ConsumableShapes) shape.AddListener(OnConsumableShapeHit);
        foreach (var shape in m_NonConsumableShapes) shape.AddListener(OnNonConsumableShapeHit);
    }

    void ConstructFSM()
    {
        m_StateMachine.ClearStates();

        var allShapes = new List<ShapeControl>(m_ConsumableShapes.Length + m_NonConsumableShapes.Length);
        allShapes.AddRange(m_ConsumableShapes);
        allShapes.AddRange(m_NonConsumableShapes);

        // Added first, Entry becomes current and default without being entered, which lets its reason fire.
        m_StateMachine.AddState(new State(FSMStateID.Entry,
            m_ShowShapes = new ShowShapesAction(allShapes, m_ComingInWaits, m_IsHeldAway),
            new LevelEntryReason(FSMTransistion.Entry, this, shouldTransition: true, FSMStateID.Start),
            parallelExecution: false));

        m_StateMachine.AddState(new State(FSMStateID.Start,
            new IdleAction(),
            new PlayerStatusChangeReason(this, PlayerStatus.Fired, FSMStateID.InProgress),
            parallelExecution: false));

        m_StateMachine.AddState(new State(FSMStateID.InProgress,
            m_ShowConsumedShapes = new ShowConsumedShapesAction(this, m_IsHeldAway),
            new List<FSMReason>
            {
                new PlayerStatusChangeReason(this, PlayerStatus.Placed, FSMStateID.InProgress),
                new PlayerOffScreenWithShapesRemainingReason(FSMTransistion.BallOutOfPlay, this, this, shapesRemaining: true, FSMStateID.InProgress),
                new PlayerOffScreenWithShapesRemainingReason(FSMTransistion.AllConsumableShapesConsumed, this, this, shapesRemaining: false, FSMStateID.Complete),
                new ConsumptionShapesClearedReason(this, this, FSMStateID.Complete),
            },
            parallelExecution: false));

        m_StateMachine.AddState(new State(FSMStateID.Complete,
            new LevelCompleteAction(m_LevelManager!, m_NonConsumableShapes),
            new LevelEntryReason(FSMTransistion.Exit, this, shouldTransition: false, FSMStateID.Entry),
            parallelExecution: false));
    }
}
