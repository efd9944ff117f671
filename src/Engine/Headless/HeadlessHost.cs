using System.Numerics;
using Engine.Audio;

namespace Engine.Headless;

/// <summary>
/// The runtime with a scripted clock and pointer: each <see cref="Step"/> is one frame of
/// <see cref="FrameTime"/> seconds, so tests advance frame by frame and get the same result every run. The
/// runtime's real-time clock (<see cref="Engine.Runtime.TimeProvider"/>) is stepped with the frames too: before
/// each frame it moves on by the frame's time and every wait that fell due is over and handed over, so an
/// answer 0.3 s away arrives in the frame that makes the 0.3 s.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly ScriptedBackend m_Backend = new();
    double m_SteppedSeconds;

    /// <param name="timeProvider">
    /// A clock of the test's own for the runtime's real-time waits (the system's, to watch threads at work in real
    /// time), which the frames then leave alone; by default the host steps a <see cref="SteppedTimeProvider"/>, and it
    /// steps one given here too (one that starts at a chosen moment, for a run whose every output must repeat).
    /// </param>
    /// <param name="display">
    /// A window to draw every frame into (its drawing only: input and sound stay the script's), for a scripted run
    /// whose pictures are wanted; null draws through <see cref="DrawContext"/>.
    /// </param>
    public HeadlessHost(int seed = 0, float frameTime = 1f / 60f, TimeProvider? timeProvider = null, IHostBackend? display = null)
    {
        FrameTime = frameTime;
        m_Backend.Display = display;
        SteppedClock = timeProvider is null ? new SteppedTimeProvider() : timeProvider as SteppedTimeProvider;
        Runtime = new Runtime(m_Backend, seed, timeProvider ?? SteppedClock);
        // Work that a window runs on worker threads, or in slices of its frames, takes a step a frame here, so every run is the same.
        Runtime.Background.OneStepAFrame = true;
        Log = new RecordingLogSink();
        Runtime.LogSinks.Add(Log);
        if (EchoLog) Runtime.LogSinks.Add(new StderrLogSink());
    }

    /// <summary>
    /// Every host made from now on copies its log lines to standard error too. Off by default; a test run
    /// switches it on (from a variable of its own) to watch what the game says.
    /// </summary>
    public static bool EchoLog { get; set; }

    public Runtime Runtime { get; }
    /// <summary>The real-time clock the frames step; null when the test gave the runtime a clock of its own.</summary>
    public SteppedTimeProvider? SteppedClock { get; }
    public RecordingLogSink Log { get; }
    public float FrameTime { get; set; }
    public ScriptedPointer Pointer => m_Backend.Pointer;
    /// <summary>A gamepad the test plugs in, presses and unplugs; none is connected at first.</summary>
    public ScriptedPad Pad => m_Backend.Pad;
    public long Frame => Runtime.Clock.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOnce();
    }

    void StepOnce()
    {
        if (SteppedClock is not null)
        {
            // The frames' seconds are summed and rounded to ticks as a whole, so that 18 frames of 1/60 s make
            // 0.3 s to the tick; a test may move the clock on between frames as well.
            var before = (long)Math.Round(m_SteppedSeconds * TimeSpan.TicksPerSecond);
            m_SteppedSeconds += Math.Max(0f, FrameTime);
            SteppedClock.Advance(TimeSpan.FromTicks((long)Math.Round(m_SteppedSeconds * TimeSpan.TicksPerSecond) - before));
        }
        Runtime.Tick(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    public void SetFocus(bool focus) => m_Backend.Focus = focus;

    public void PressKey(Key key) => m_Backend.KeysNextFrame.Add(key);

    /// <summary>Holds <paramref name="key"/> down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => m_Backend.KeysHeld.Add(key);

    public void ReleaseKey(Key key) => m_Backend.KeysHeld.Remove(key);

    /// <summary>Types <paramref name="text"/> in the next frame.</summary>
    public void Type(string text) => m_Backend.TypedNextFrame += text;

    public void Scroll(float wheel) => m_Backend.WheelNextFrame += wheel;

    /// <summary>What the rendering phase draws with; null (the default) draws nothing, a test may record the calls.</summary>
    public IDrawContext? DrawContext { get => m_Backend.DrawContext; set => m_Backend.DrawContext = value; }

    /// <summary>Whether the system's pointer was last asked to show (it shows until first asked otherwise).</summary>
    public bool SystemPointerVisible => m_Backend.SystemPointer.Visible;

    /// <summary>Where sound goes; tests may replace it before the first frame.</summary>
    public IAudioOutput? AudioOutput { get => m_Backend.AudioOutput; set => m_Backend.AudioOutput = value; }

    public void Dispose()
    {
        Runtime.Dispose();
        SteppedClock?.Dispose();
    }

    sealed class ScriptedBackend : IHostBackend
    {
        public readonly ScriptedPointer Pointer = new();
        public readonly ScriptedPad Pad = new();
        public readonly RecordedSystemPointer SystemPointer = new();
        public readonly List<Key> KeysNextFrame = new();
        public readonly HashSet<Key> KeysHeld = new();
        public string TypedNextFrame = "";
        public float WheelNextFrame;
        public bool Focus = true;

        public IAudioOutput? AudioOutput { get; set; }
        public IDrawContext? DrawContext { get; set; }
        public IHostBackend? Display;

        public void PollInput(InputState input)
        {
            Pointer.Apply(input);
            input.WheelDelta = WheelNextFrame;
            WheelNextFrame = 0;
            foreach (var k in KeysNextFrame) input.SetKeyPressed(k);
            KeysNextFrame.Clear();
            foreach (var k in KeysHeld) input.SetKeyHeld(k);
            input.TypedText = TypedNextFrame;
            TypedNextFrame = "";
            input.HasFocus = Focus;
            Pad.Apply(input);
        }

        ISystemPointer IHostBackend.SystemPointer => SystemPointer;

        public IDrawContext? BeginDraw() => Display is null ? DrawContext : Display.BeginDraw();

        public void EndDraw() => Display?.EndDraw();
    }

    sealed class RecordedSystemPointer : ISystemPointer
    {
        public bool Visible { get; private set; } = true;

        public void SetVisible(bool visible) => Visible = visible;
    }
}

/// <summary>
/// A pointer driven by the test. <see cref="Down"/> and <see cref="Up"/> take effect in the next frames' input
/// phases, one edge a frame as the window reports them: a press and a release scripted before one frame (a click
/// quicker than a frame) are a press in that frame and a release in the next.
/// </summary>
public sealed class ScriptedPointer
{
    readonly Queue<(bool Down, Vector2 At)> m_Edges = new();
    bool m_Held;
    bool m_ReportedHeld;
    bool m_OnScreen = true;

    public Vector2 Position { get; private set; }

    /// <summary>The button as the script has left it, edges not yet reported included.</summary>
    public bool Held => m_Held;

    public void MoveTo(Vector2 position)
    {
        Position = position;
        m_OnScreen = true;
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>
    /// Moves the pointer off the virtual screen, onto a letterbox bar or out of the window: as in the window, its
    /// position stays where it was last seen on the screen.
    /// </summary>
    public void MoveOffScreen() => m_OnScreen = false;

    public void Down(Vector2 position)
    {
        MoveTo(position);
        m_Edges.Enqueue((true, position));
        m_Held = true;
    }

    public void Down(float x, float y) => Down(new Vector2(x, y));

    public void Up()
    {
        m_Edges.Enqueue((false, Position));
        m_Held = false;
    }

    public void Up(Vector2 position)
    {
        MoveTo(position);
        Up();
    }

    /// <summary>This frame's pointer, for a host's input phase: the oldest edge not yet reported, if any.</summary>
    public void Apply(InputState input)
    {
        var position = Position;
        var pressed = false;
        var released = false;
        if (m_Edges.TryDequeue(out var edge))
        {
            pressed = edge.Down;
            released = !edge.Down;
            m_ReportedHeld = edge.Down;
            // An edge with more behind it is reported where it was made: the pointer has moved on since.
            if (m_Edges.Count > 0) position = edge.At;
        }
        else m_ReportedHeld = m_Held;
        input.PointerPosition = position;
        input.PointerOnScreen = m_OnScreen;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        input.PointerHeld = m_ReportedHeld;
    }
}

/// <summary>
/// A gamepad driven by the test, as the window reads one: <see cref="Connect"/> plugs it in (mid-game too), a button
/// pressed goes down in the next frame and stays held until released, the stick leans until moved back.
/// </summary>
public sealed class ScriptedPad
{
    static readonly PadButton[] s_Buttons = Enum.GetValues<PadButton>();
    readonly HashSet<PadButton> m_Held = new();
    readonly HashSet<PadButton> m_Down = new();
    readonly HashSet<PadButton> m_Up = new();

    public bool Connected { get; private set; }
    public System.Numerics.Vector2 Stick { get; set; }

    public void Connect() => Connected = true;

    public void Disconnect()
    {
        Connected = false;
        m_Held.Clear();
        Stick = default;
    }

    /// <summary>Holds <paramref name="button"/> down from the next frame.</summary>
    public void Press(PadButton button)
    {
        if (m_Held.Add(button)) m_Down.Add(button);
    }

    public void Release(PadButton button)
    {
        if (m_Held.Remove(button)) m_Up.Add(button);
    }

    internal void Apply(InputState input)
    {
        if (!Connected) return;
        input.PadConnected = true;
        input.PadStick = Stick;
        foreach (var b in s_Buttons) input.SetPad(b, m_Down.Contains(b), m_Held.Contains(b), m_Up.Contains(b) && !m_Held.Contains(b));
        m_Down.Clear();
        m_Up.Clear();
    }
}
