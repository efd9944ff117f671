/*
 * Checks when components are created, enabled, started, updated, disabled and destroyed, by
 * running scene objects in a headless host. Most tests open a Trace, build objects whose Recorder
 * components note each callback as "frame Name.Call", step the host and compare the notes. Step
 * moves the frame number on, so the prefix shows whether a call came inside a frame or straight
 * from a setter between frames. Clearing the trace drops the start-up calls, leaving later
 * assertions only what the test caused. The phase list tests at the end count registered
 * components and calls instead of tracing them.
 */
using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Components_of_an_inactive_object_are_created_at_its_first_activation_parents_first()
    {
        // The trace opens before the host so that it catches the first callback. Locals are
        // disposed in reverse order, so it also stays current until the host is gone.
        using var trace = new Trace();
        using var host = new HeadlessHost();
        // The player is switched off only after both components were added. The empty trace below
        // therefore also proves that AddComponent inside a builder runs no callbacks by itself.
        // Tail's own flag stays on; its parent alone keeps it inactive.
        host.Runtime.Scenes.Register(0, new SceneBuilder("Play", _ =>
        {
            var player = new SceneObject("Player");
            player.AddComponent<Recorder>();
            new SceneObject("Tail", player.Transform).AddComponent<Recorder>();
            player.SetActive(false);
        }));
        host.Runtime.Scenes.LoadNow(0);
        host.Step(3);
        Assert.Empty(trace.Events);

        var player = SceneObject.FindFirst<Recorder>(includeInactive: true)!.SceneObject;
        Assert.Null(SceneObject.FindFirst<Recorder>());
        // Activation makes its calls at once, not in the next step, so they carry frame 3, the
        // last one stepped. Each component gets OnCreate and OnEnable as a pair before the walk
        // goes down to the child.
        player.SetActive(true);
        Assert.Equal(new[] { "3 Player.OnCreate", "3 Player.OnEnable", "3 Tail.OnCreate", "3 Tail.OnEnable" }, trace.Events);

        host.Step();
        // Both Starts come before either Update, not alternating per object. The dot in ".Update"
        // keeps FixedUpdate and LateUpdate out of the comparison.
        Assert.Equal(new[] { "4 Player.Start", "4 Tail.Start", "4 Player.Update", "4 Tail.Update" },
            trace.Events.Where(e => e.EndsWith(".Start") || e.EndsWith(".Update")));

        player.SetActive(false);
        player.SetActive(true);
        Assert.Single(trace.Events, e => e.EndsWith("Player.OnCreate"));
    }

    [Fact]
    public void Enable_and_disable_follow_the_own_flag_and_the_activity_of_every_ancestor()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var own = child.AddComponent<Recorder>();
        host.Step();
        trace.Clear();

        // Only the root's flag changes. The child loses its activity through the ancestor while
        // its own flag stays true, which is why the two properties differ below.
        root.SetActive(false);
        Assert.Equal(new[] { "1 Child.OnDisable" }, trace.Events);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // Changes below an inactive ancestor make no calls, and a disabled component stays disabled on activation.
        own.Enabled = false;
        child.SetActive(false);
        child.SetActive(true);
        root.SetActive(true);
        // The list still holds the single old entry: the toggles on the child were hidden by the
        // inactive root, and the root's return found the component disabled.
        Assert.Equal(new[] { "1 Child.OnDisable" }, trace.Events);

        own.Enabled = true;
        Assert.Equal("1 Child.OnEnable", trace.Events[^1]);

        // Re-parenting under an inactive object counts as a change of activity.
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        child.Transform.SetParent(hidden.Transform);
        Assert.Equal("1 Child.OnDisable", trace.Events[^1]);

        host.Step(2);
        // Without a dot, "Update" matches FixedUpdate and LateUpdate as well. The calls of the
        // first frame were cleared, so a hit here would come from the time under the hidden
        // parent.
        Assert.DoesNotContain(trace.Events, e => e.EndsWith("Update"));
        Assert.DoesNotContain(trace.Events, e => e.EndsWith("Start") || e.EndsWith("OnDestroy"));
    }

    /// <summary>Adds a <see cref="Recorder"/> to a fresh object named "Late" in the phase it is told.</summary>
    sealed class AddsLater : Component
    {
        /// <summary>
        /// Set by the test after AddComponent has returned. That is early enough, because it is
        /// first compared in frame 2.
        /// </summary>
        public string Phase = "";
        bool m_Done;

        void AddNow(string phase)
        {
            // Frame 2 is used so that the adder itself has already started and its routine is
            // running. The done flag keeps a phase that comes round again in that frame from
            // adding a second object.
            if (m_Done || phase != Phase || Time.FrameCount != 2) return;
            m_Done = true;
            new SceneObject("Late").AddComponent<Recorder>();
        }

        protected internal override void FixedUpdate() => AddNow("FixedUpdate");
        protected internal override void Update() => AddNow("Update");
        protected internal override void LateUpdate() => AddNow("LateUpdate");
        protected internal override void Start() => StartRoutine(AtRoutinePhase());
        IEnumerator AtRoutinePhase()
        {
            // Each pass stops once at the ordinary routine point and once at the end of the frame,
            // so one routine serves two of the tested phases.
            while (true) { yield return null; AddNow("Routine"); yield return Wait.EndOfFrame; AddNow("EndOfFrame"); }
        }
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("Routine")]
    [InlineData("LateUpdate")]
    [InlineData("EndOfFrame")]
    public void A_component_added_mid_frame_starts_once_before_its_first_update(string phase)
    {
        using var trace = new Trace();
        // A frame as long as one fixed step makes a fixed step fall due in each frame. The
        // FixedUpdate case depends on that, since it can add only in frame 2.
        using var host = new HeadlessHost(frameTime: Clock.DefaultFixedStep);
        new SceneObject("Adder").AddComponent<AddsLater>().Phase = phase;
        // The object arrives in frame 2, so two whole frames remain for its start and updates even
        // when it is added at the very end of that frame.
        host.Step(4);

        // The frame numbers are cut off because they differ by phase: an object added early may
        // start in the same frame, one added at its end cannot.
        var late = trace.Of("Late").Select(e => e.Split(' ')[1]).ToList();
        Assert.Equal(new[] { "Late.OnCreate", "Late.OnEnable", "Late.Start" }, late.Take(3));
        Assert.Single(late, "Late.Start");
        Assert.Contains("Late.Update", late);
        Assert.Contains("Late.FixedUpdate", late);
    }

    /// <summary>
    /// The Recorder without an attribute sorts between -1 and 1, which gives the three groups that
    /// the order test needs.
    /// </summary>
    [PhaseOrder(-1)] class Early : Recorder { }
    sealed class EarlyToo : Early { }
    [PhaseOrder(1)] sealed class Last : Recorder { }

    [Fact]
    public void Within_every_phase_the_order_key_comes_before_the_enabling_order()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost(frameTime: Clock.DefaultFixedStep);
        // Created as Z, A, E, B, F, so neither creation order nor its reverse gives the expected
        // result. Key -1 yields E then F, no key yields A then B, and key 1 yields Z.
        new SceneObject("Z").AddComponent<Last>();
        var a = new SceneObject("A").AddComponent<Recorder>();
        new SceneObject("E").AddComponent<Early>();
        new SceneObject("B").AddComponent<Recorder>();
        new SceneObject("F").AddComponent<EarlyToo>();   // keeps its base's key
        host.Step();

        // Turns "1 E.Start" into "E" and joins the names in the order they were called. It reads
        // the whole trace, so each call may have happened only once per object when it is used.
        string Order(string call) => string.Join(" ", trace.Events.Where(e => e.EndsWith("." + call)).Select(e => e.Split(' ')[1].Split('.')[0]));
        foreach (var call in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }) Assert.Equal("E F A B Z", Order(call));
        host.SetFocus(false);
        host.Step();
        Assert.Equal("E F A B Z", Order("OnFocusChanged(False)"));
        host.SetFocus(true);
        host.Step();

        // Enabled again, a component runs last among those of its key.
        trace.Clear();
        // Disabling takes A out of its group and enabling puts it back at the end, so A B becomes
        // B A. The neighbouring key groups do not move.
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Equal("E F B A Z", Order("Update"));
    }

    [Fact]
    public void Required_components_come_first_and_are_found_by_interface()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Shape");
        var control = o.AddComponent<NeedsModel>();
        // The required Model stands first in the list although only NeedsModel was asked for. It
        // has to exist before NeedsModel's OnCreate, which looks it up.
        Assert.Equal(new[] { typeof(Model), typeof(NeedsModel) }, o.Components.Select(c => c.GetType()));
        Assert.Same(o.GetComponent<Model>(), control.FoundAtCreation);
        Assert.Same(o.GetComponent<Model>(), o.GetComponent<IModel>());

        // A second NeedsModel finds its requirement already met, so the object ends with two of
        // them sharing one Model.
        o.AddComponent<NeedsModel>();
        Assert.Single(o.Components, c => c is Model);
    }

    interface IModel { }
    sealed class Model : Component, IModel { }

    [Requires(typeof(Model))]
    sealed class NeedsModel : Component
    {
        /// <summary>
        /// Captured inside OnCreate, because a lookup made after AddComponent returns would not
        /// show which component came first.
        /// </summary>
        public IModel? FoundAtCreation;
        protected internal override void OnCreate() => FoundAtCreation = GetComponent<IModel>();
    }

    [Fact]
    public void Finding_in_children_follows_hierarchy_order_and_skips_inactive_unless_asked()
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("Level");
        var a = new SceneObject("A", level.Transform);
        var a1 = new SceneObject("A1", a.Transform);
        var b = new SceneObject("B", level.Transform);
        var hidden = new SceneObject("Hidden", level.Transform);
        // Added in the order A1, B, Hidden, A, so the expected A, A1, B can only come from walking
        // the hierarchy depth first and not from the order of adding.
        foreach (var o in new[] { a1, b, hidden, a }) o.AddComponent<Model>();
        hidden.SetActive(false);

        Assert.Equal(new[] { "A", "A1", "B" }, level.GetComponentsInChildren<IModel>().Select(m => ((Component)m).Name));
        Assert.Equal(new[] { "A", "A1", "B", "Hidden" }, level.GetComponentsInChildren<Model>(includeInactive: true).Select(m => m.Name));
        // The skipping applies to the starting object too: an inactive object does not find even
        // its own component unless inactive ones are asked for.
        Assert.Null(hidden.GetComponentInChildren<Model>());
        Assert.Same(hidden.GetComponent<Model>(), hidden.GetComponentInChildren<Model>(includeInactive: true));

        b.Tag = "Player";
        Assert.Same(b, SceneObject.FindWithTag("Player"));
        hidden.Tag = "Ghost";
        Assert.Null(SceneObject.FindWithTag("Ghost"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_object_its_children_and_their_components()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        var lone = new SceneObject("Lone").AddComponent<Recorder>();
        host.Step();

        SceneObject.Destroy(parent);
        SceneObject.Destroy(lone);
        // Destroy only schedules the removal, so all three can still be used until the frame ends.
        Assert.True(parent.IsAlive() && recorder.IsAlive() && lone.IsAlive());
        host.Step();

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.False(EngineObject.IsAlive(lone));
        Assert.True(lone.SceneObject.IsAlive()); // only the component went
        Assert.Null(lone.SceneObject.GetComponent<Recorder>());
        // The condemned child still gets its complete frame 2, updates included, before OnDisable
        // and OnDestroy close it. The additional step below shows that nothing follows in frame 3.
        Assert.Equal(new[] { "2 Child.FixedUpdate", "2 Child.Update", "2 Child.LateUpdate", "2 Child.OnDisable", "2 Child.OnDestroy" },
            trace.Of("Child").Where(e => e.StartsWith("2 ")));
        Assert.DoesNotContain(host.Runtime.Scenes.Active.Roots, r => r == parent);
        host.Step();
        Assert.DoesNotContain(trace.Events, e => e.StartsWith("3 "));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost();
        // Bad is enabled before Good and has the same order key, so its exception comes first in
        // the Update phase. Good's update in frame 1 then proves that the walk went on past it.
        new SceneObject("Bad").AddComponent<Throws>();
        new SceneObject("Good").AddComponent<Recorder>();
        host.Step();
        Assert.Contains("1 Good.Update", trace.Events);
        Assert.Contains(host.Log.At(LogLevel.Error), m => m.StartsWith("Throws.Update on 'Bad': InvalidOperationException: broken"));
    }

    sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    /// <summary>Changes its own object from the callbacks that run while that object goes away.</summary>
    sealed class Rearranges : Component
    {
        protected internal override void OnDisable()
        {
            // Grows the component list and, on the next line, shrinks the child list while the
            // deactivation is working through this object. The child check matters on the second
            // call, when Item has already been moved out.
            SceneObject.AddComponent<Model>();
            if (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(null);
        }
        protected internal override void OnDestroy() => new SceneObject("Spawned", Transform);
    }

    [Fact]
    public void Callbacks_that_rearrange_their_object_while_it_is_deactivated_or_destroyed_are_safe()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Panel");
        o.AddComponent<Rearranges>();
        new SceneObject("Item", o.Transform).AddComponent<Recorder>();
        host.Step();

        o.SetActive(false);
        // Rearranges plus the Model that its OnDisable added. Item has become a root by now, so
        // destroying the panel later does not take it along.
        Assert.Equal(2, o.Components.Count);
        Assert.True(SceneObject.Find("Item").IsAlive());
        o.SetActive(true);
        SceneObject.Destroy(o);
        host.Step(2);
        Assert.False(o.IsAlive());
        // Failing callbacks are logged rather than thrown to the caller, so a broken walk would
        // show up only here.
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}

/// <summary>
/// A component enters a phase's list when it is enabled, and only if its type overrides that
/// phase's call. CountIn shows who is listed, and the call counters show who was really reached.
/// </summary>
public class PhaseListTests
{
    sealed class Idle : Component { }
    class Updates : Component { public int Calls; protected internal override void Update() => Calls++; }
    /// <summary>
    /// Declares no Update of its own. It must be listed all the same, because an inherited override
    /// counts.
    /// </summary>
    sealed class UpdatesToo : Updates { }
    sealed class LateOnly : Component { protected internal override void LateUpdate() { } }

    [Fact]
    public void Each_phase_walks_only_the_enabled_components_whose_type_overrides_its_call()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++) new SceneObject($"idle {i}").AddComponent<Idle>();
        var updates = new SceneObject("updates").AddComponent<Updates>();
        var inherited = new SceneObject("inherited").AddComponent<UpdatesToo>();
        var late = new SceneObject("late").AddComponent<LateOnly>();
        var lifecycle = host.Runtime.Lifecycle;

        // The lists are filled before any step has run. The fifty idle objects add nothing to
        // them, leaving two for Update and one for LateUpdate.
        Assert.Equal((2, 1, 0, 0), (lifecycle.CountIn(Phases.Update), lifecycle.CountIn(Phases.LateUpdate), lifecycle.CountIn(Phases.FixedUpdate), lifecycle.CountIn(Phases.FocusChanged)));
        host.Step(3);
        Assert.Equal((3, 3), (updates.Calls, inherited.Calls));

        updates.Enabled = false;
        late.SceneObject.SetActive(false);
        // Disabling a component and deactivating its object both take it off the list at once,
        // without waiting for a frame.
        Assert.Equal((1, 0), (lifecycle.CountIn(Phases.Update), lifecycle.CountIn(Phases.LateUpdate)));
        host.Step();
        Assert.Equal((3, 4), (updates.Calls, inherited.Calls));

        updates.Enabled = true;
        SceneObject.Destroy(inherited.SceneObject);
        host.Step();
        // The re-enabled component brings Update to two, and the destroyed one drops out at the
        // end of the frame, leaving one. Its counter goes from 3 to 4, as it missed only the frame
        // it was disabled for.
        Assert.Equal(1, lifecycle.CountIn(Phases.Update));
        Assert.Equal(4, updates.Calls);
    }
}
