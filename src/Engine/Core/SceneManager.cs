using System.Diagnostics;

namespace Engine;

/// <summary>A background scene load: its progress runs from 0 to 1 over several frames, then the switch happens.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<float>? Steps;
    internal Scene? Target;
}

/// <summary>Scenes by build index, the active scene, objects kept across loads, and pending switches.</summary>
public sealed class SceneManager
{
    readonly Dictionary<int, ISceneBuilder> m_Builders = new();
    readonly Runtime m_Runtime;
    Scene? m_Building;
    int m_PendingForeground = -1;
    SceneLoadOperation? m_Background;

    internal SceneManager(Runtime runtime)
    {
        m_Runtime = runtime;
        Kept = new Scene(runtime, "KeptAcrossLoads", -1) { IsLoaded = true };
        Active = new Scene(runtime, "Untitled", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }

    /// <summary>The build index of the scene active before <see cref="Active"/>; -1 while the first is.</summary>
    public int PreviousIndex { get; private set; } = -1;
    public Scene Kept { get; }
    public int ActiveIndex => Active.BuildIndex;
    public int SceneCount => m_Builders.Count;

    /// <summary>The scene new root objects go to: the one being built, else the active one.</summary>
    internal Scene ConstructionScene => m_Building ?? Active;

    public void Register(int buildIndex, ISceneBuilder builder)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0");
        m_Builders[buildIndex] = builder;
    }

    ISceneBuilder BuilderFor(int index) => m_Builders.TryGetValue(index, out var b)
        ? b
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered under build index {index} (registered: {string.Join(", ", m_Builders.Keys.Order())})");

    /// <summary>Loads a scene in the foreground: it is built and switched to at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        BuilderFor(buildIndex);
        m_PendingForeground = buildIndex;
    }

    /// <summary>Builds a scene a step a frame; the switch follows at the end of the frame in which the build completes.</summary>
    public SceneLoadOperation LoadInBackground(int buildIndex)
    {
        var builder = BuilderFor(buildIndex);
        var op = new SceneLoadOperation(buildIndex) { Target = new Scene(m_Runtime, builder.Name, buildIndex) };
        op.Steps = builder.Build(op.Target).GetEnumerator();
        m_Background = op;
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        var builder = BuilderFor(buildIndex);
        var scene = new Scene(m_Runtime, builder.Name, buildIndex);
        BuildAll(builder, scene);
        SwitchTo(scene);
    }

    internal void Keep(SceneObject o)
    {
        if (o.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects can be kept across scene loads ('{o.Name}' has a parent)");
            return;
        }
        if (o.Scene == Kept) return;
        o.Scene.RemoveRoot(o);
        o.MoveToScene(Kept);
        Kept.AddRoot(o);
    }

    /// <summary>
    /// End of frame: advance a background build (by one step, or by as many as begin within the build's slice of
    /// the frame, see <see cref="BackgroundWork.OneStepAFrame"/>), then apply any pending switch.
    /// </summary>
    internal void EndOfFrame()
    {
        if (m_Background is { } op)
        {
            var started = Stopwatch.GetTimestamp();
            while (Advance(op) && BuildsInSlices && Stopwatch.GetElapsedTime(started).TotalMilliseconds < BuildSliceMs) { }
        }

        if (m_PendingForeground >= 0)
        {
            var index = m_PendingForeground;
            m_PendingForeground = -1;
            var builder = BuilderFor(index);
            var scene = new Scene(m_Runtime, builder.Name, index);
            BuildAll(builder, scene);
            SwitchTo(scene);
        }
    }

    /// <summary>
    /// The share of a frame a background build may begin steps in where frames need not repeat: enough for a quick
    /// load, little enough that the frame, drawn in software too, stays well inside 16.7 ms.
    /// </summary>
    public const double BUILD_SLICE_MS = 4.0;

    /// <summary>This runtime's slice, <see cref="BUILD_SLICE_MS"/> unless a host or a test that must not hang on the clock sets another.</summary>
    public double BuildSliceMs { get; set; } = BUILD_SLICE_MS;

    /// <summary>
    /// Whether a background build takes as many steps a frame as begin within <see cref="BuildSliceMs"/> (a window)
    /// rather than one a frame (where runs must repeat frame by frame). A builder may cut its work finer then; one
    /// step a frame, finer steps would only add frames to the load.
    /// </summary>
    public bool BuildsInSlices => !m_Runtime.Background.OneStepAFrame;

    /// <summary>
    /// One step of a background build; at its end, the switch. True when another step may follow in this frame:
    /// the build has more to do and this step moved its progress on (one that did not is waiting on a worker, and
    /// more steps would only spin through the slice).
    /// </summary>
    bool Advance(SceneLoadOperation op)
    {
        if (op.Steps is null) return false;
        var before = op.Progress;
        m_Building = op.Target;
        bool more;
        try
        {
            more = op.Steps.MoveNext();
            if (more) op.Progress = Math.Clamp(op.Steps.Current, 0f, 0.999f);
        }
        finally { m_Building = null; }
        if (more) return op.Progress > before;
        op.Progress = 1f;
        op.Steps.Dispose();
        op.Steps = null;
        m_Background = null;
        SwitchTo(op.Target!);
        op.IsDone = true;
        return false;
    }

    void BuildAll(ISceneBuilder builder, Scene scene)
    {
        m_Building = scene;
        try { foreach (var _ in builder.Build(scene)) { } }
        finally { m_Building = null; }
    }

    void SwitchTo(Scene scene)
    {
        var old = Active;
        // Unload: every object of the old scene is destroyed; kept objects live in their own scene.
        for (var i = old.Roots.Count - 1; i >= 0; i--) m_Runtime.Lifecycle.DestroyObjectNow(old.Roots[i]);
        old.IsLoaded = false;
        PreviousIndex = old.BuildIndex;
        Active = scene;
        scene.IsLoaded = true;
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            if (!root.IsDestroyed && root.ActiveSelf) m_Runtime.Lifecycle.Activate(root);
    }

    internal SceneObject? FindObject(Func<SceneObject, bool> visit) => Active.Find(visit) ?? Kept.Find(visit);

    internal void ForEachObject(Action<SceneObject> visit)
    {
        Active.Find(o => { visit(o); return false; });
        Kept.Find(o => { visit(o); return false; });
    }
}
