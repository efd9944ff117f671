
namespace Engine.Tests.Core;

/// <summary>
/// The events a test's components report, each prefixed with the frame it happened in ("3 A.Update").
/// One trace is current per thread while it is open, as the runtime is.
/// </summary>
sealed class Trace : IDisposable
{
    [ThreadStatic] static Trace? t_Current;

    readonly List<string> m_Events = new();

    public Trace() => t_Current = this;

    public IReadOnlyList<string> Events => m_Events;

    public static void Add(string what)
    {
        var frame = Runtime.CurrentOrNull?.Clock.FrameCount ?? -1;
        t_Current?.m_Events.Add($"{frame} {what}");
    }

    /// <summary>The events of one component ("A.") with their frame numbers.</summary>
    public List<string> Of(string name) => m_Events.Where(e => e.Split(' ')[1].StartsWith(name + ".")).ToList();

    public void Clear() => m_Events.Clear();

    public void Dispose() { if (t_Current == this) t_Current = null; }
}

/// <summary>Reports every lifecycle call of its component under the object's name.</summary>
class Recorder : Component
{
    protected void Note(string what) => Trace.Add($"{Name}.{what}");

    protected internal override void OnCreate() => Note("OnCreate");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnFocusChanged(bool hasFocus) => Note($"OnFocusChanged({hasFocus})");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Notes "Name.Render" each time the rendering phase reaches it, with or without a camera.</summary>
sealed class RenderMarker : Engine.Rendering.Renderer
{
    protected internal override void Advance(double now, float delta) => Trace.Add($"{Name}.Render");
    public override bool TryGetWorldBounds(out Rect bounds) { bounds = default; return false; }
    protected internal override void Draw(IDrawContext ctx, in Engine.Rendering.ScreenMapping view) { }
}
