/*
 * Pins down the order of phases within a frame, and what still runs when the application loses
 * focus or a screen layer covers the game. Components and layers write to a shared trace as they
 * are called, with the frame number in front, and the tests compare the whole trace with an
 * expected list, so an extra, missing or moved call fails. Changes such as focus, posted work or
 * covering are made between steps and show up in the next frame. The last test measures memory
 * instead and expects a warmed-up frame to allocate nothing.
 */
using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Takes part in every phase it can reach: its own updates, a repeating call and two routines.</summary>
    sealed class EveryPhase : Recorder
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            // Comes due once in each frame that the game runs, as the expected list shows for
            // frames 1 and 3.
            InvokeRepeating(nameof(Delayed), 0.02f, 0.02f);
            StartRoutine(EveryFrame());
            StartRoutine(EveryEndOfFrame());
        }

        protected internal override void LateUpdate()
        {
            base.LateUpdate();
            // B is destroyed from A's LateUpdate, yet its own LateUpdate still follows in that
            // frame; OnDisable and OnDestroy wait until the end of the frame.
            if (Time.FrameCount == 1) SceneObject.Destroy(SceneObject.Find("B"));
            // Load is put off in the same way: A finishes frame 3, is torn down, and only then is
            // C created. Frame 2 could not serve here, since LateUpdate does not run in the
            // background.
            if (Time.FrameCount == 3) Runtime.Current.Scenes.Load(1);
        }

        void Delayed() => Note("Delayed");

        IEnumerator EveryFrame()
        {
            // Yields before the first note, so starting the routine in OnCreate leaves nothing in
            // the trace of frame 0.
            while (true) { yield return null; Note("Routine"); }
        }

        IEnumerator EveryEndOfFrame()
        {
            while (true) { yield return Wait.EndOfFrame; Note("EndOfFrame"); }
        }
    }

    [Fact]
    public void Two_frames_run_every_phase_in_order()
    {
        using var trace = new Trace();
        // One fixed step per frame.
        using var host = new HeadlessHost(frameTime: Clock.DefaultFixedStep) { DrawContext = new NullDrawContext() };
        host.Runtime.Scenes.Register(0, new SceneBuilder("First", _ =>
        {
            var a = new SceneObject("A");
            a.AddComponent<EveryPhase>();
            a.AddComponent<RenderMarker>();
            new SceneObject("B").AddComponent<Recorder>();
        }));
        host.Runtime.Scenes.Register(1, new SceneBuilder("Second", _ => new SceneObject("C").AddComponent<Recorder>()));
        // LoadNow builds the scene before it returns, so OnCreate and OnEnable are traced at frame
        // 0, object by object. Start waits for the first step.
        host.Runtime.Scenes.LoadNow(0);
        Assert.Equal(new[] { "0 A.OnCreate", "0 A.OnEnable", "0 B.OnCreate", "0 B.OnEnable" }, trace.Events);
        trace.Clear();

        host.Runtime.MainThread.Post(() => Trace.Add("main-thread"));
        host.Step();
        // The components hear of the change during the next step, which is why it is traced under
        // frame 2.
        host.SetFocus(false);
        host.Runtime.MainThread.Post(() => Trace.Add("main-thread"));
        host.Step();
        host.SetFocus(true);
        host.Step();

        Assert.Equal(new[]
        {
            "1 main-thread",
            "1 A.Start", "1 B.Start",
            "1 A.FixedUpdate", "1 B.FixedUpdate",
            "1 A.Update", "1 B.Update",
            "1 A.Delayed",
            "1 A.Routine",
            "1 A.LateUpdate", "1 B.LateUpdate",
            "1 A.Render",
            "1 A.EndOfFrame",
            "1 B.OnDisable", "1 B.OnDestroy",

            // In the background only the focus change, work handed over and the drawing go on.
            "2 A.OnFocusChanged(False)",
            "2 main-thread",
            "2 A.Render",

            "3 A.OnFocusChanged(True)",
            "3 A.FixedUpdate",
            "3 A.Update",
            "3 A.Delayed",
            "3 A.Routine",
            "3 A.LateUpdate",
            "3 A.Render",
            "3 A.EndOfFrame",
            "3 A.OnDisable", "3 A.OnDestroy",
            "3 C.OnCreate", "3 C.OnEnable",
        }, trace.Events);
        // A's renderer has to be gone with its scene, and C brings none, so the count is zero.
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(0, host.Runtime.Rendering.RendererCount);
    }

    /// <summary>A screen layer that notes its input and drawing steps, and covers the game when told to.</summary>
    sealed class TracedLayer(string name) : IScreenLayer
    {
        /// <summary>
        /// Changed by the test between steps, so a covering state holds for whole frames.
        /// </summary>
        public bool Covering;
        public bool CoversGame => Covering;
        public void ProcessInput(InputState input) => Trace.Add($"{name}.Input");
        public void Draw(IDrawContext ctx) => Trace.Add($"{name}.Draw");
    }

    sealed class Updater : Component
    {
        protected internal override void Update() => Trace.Add($"{Name}.Update");
    }

    [Fact]
    public void Screen_layers_take_input_topmost_first_draw_bottom_first_and_one_that_covers_the_game_pauses_what_lies_beneath()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost { DrawContext = new NullDrawContext() };
        var low = new TracedLayer("Low");
        var high = new TracedLayer("High");
        host.Runtime.Layers.Add(low);
        host.Runtime.Layers.Add(high);
        new SceneObject("A").AddComponent<Updater>();
        // The built-in UI layer already sits at the bottom, so Low and High take the places above
        // it.
        Assert.Same(host.Runtime.UI, host.Runtime.Layers[0]);
        // Both added layers are of this type; the search returns the topmost.
        Assert.Same(high, host.Runtime.Layers.Find<TracedLayer>());

        host.Step();
        high.Covering = true;
        host.Step();
        // Read after the first covered frame and compared after the second, so that a clock still
        // running while covered would show.
        var pausedAt = host.Runtime.Clock.Time;
        host.Step();
        Assert.True(host.Runtime.IsGamePaused);
        Assert.Equal(pausedAt, host.Runtime.Clock.Time);
        high.Covering = false;
        host.Step();

        Assert.Equal(new[]
        {
            "1 High.Input", "1 Low.Input", "1 A.Update", "1 Low.Draw", "1 High.Draw",
            // Covered from its input on: the game's frame stops there, and resumes with the frame after.
            "2 High.Input", "2 Low.Draw", "2 High.Draw",
            "3 High.Input", "3 Low.Draw", "3 High.Draw",
            "4 High.Input", "4 Low.Input", "4 A.Update", "4 Low.Draw", "4 High.Draw",
        }, trace.Events);
    }

    [Fact]
    public void A_topmost_layer_stays_above_a_layer_added_after_it()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost { DrawContext = new NullDrawContext() };
        // Added first, so plain insertion order would put it below Later. The trace shows it
        // taking input first and being drawn last.
        host.Runtime.Layers.AddTopmost(new TracedLayer("Top"));
        host.Runtime.Layers.Add(new TracedLayer("Later"));

        host.Step();

        Assert.Equal(new[] { "1 Top.Input", "1 Later.Input", "1 Later.Draw", "1 Top.Draw" }, trace.Events);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost { DrawContext = new NullDrawContext() };
        for (var i = 0; i < 20; i++) new SceneObject($"O{i}").AddComponent<Busy>();
        host.Step(120); // warm up: starts, caches, list capacities

        // Counts only what this thread allocates, and sits after the warm-up because lists and
        // caches may grow at first. The 120 measured frames are two seconds, long enough for the
        // repeating calls to fire many times.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Keeps the updates, a repeating call, a transform change and a routine going at once, so an
    /// allocation in one of these paths breaks the zero count.
    /// </summary>
    sealed class Busy : Component
    {
        int m_Calls;
        protected internal override void Start()
        {
            InvokeRepeating(nameof(Ping), 0.1f, 0.1f);
            StartRoutine(Spin());
        }
        protected internal override void Update() => Transform.Rotate(1f);
        protected internal override void FixedUpdate() => m_Calls++;
        protected internal override void LateUpdate() => m_Calls++;
        void Ping() => m_Calls++;
        IEnumerator Spin()
        {
            // Alternates the two kinds of wait so that both are resumed over and over while memory
            // is measured.
            while (true) { yield return null; yield return Wait.EndOfFrame; }
        }
    }
}
