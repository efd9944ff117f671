/*
 * Builds a menu by hand on a headless host and checks how MainMenuView turns Show, Hide,
 * ShowAdditional and HideAdditional into animator triggers, bus events and timed button bounces.
 * xUnit makes a new instance for each test case, so the constructor assembles a fresh menu,
 * subscribes to the bus and steps once before the test body runs. Tests call the view directly and
 * then step the host, because animator states and bounces only move on with frames. What the view
 * announces is gathered by listeners and compared as short strings of T and F.
 */
using Engine;
using Engine.Animation;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Menu;

public class MainMenuViewTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<(bool visible, bool additional)> m_Events = new();
    readonly MainMenuView m_View;
    readonly Animator m_Animator;
    readonly Animator[] m_ButtonAnimators;

    public MainMenuViewTests()
    {
        var menu = new SceneObject("Menu");
        // Kept inactive while it is assembled, so that the view first becomes active with its
        // timings and button array already filled.
        menu.SetActive(false);
        new SceneObject(MainMenuAnimations.BAR, menu.Transform).AddComponent<CanvasGroup>();
        new SceneObject(MainMenuAnimations.ADDITIONAL, menu.Transform).AddComponent<CanvasGroup>();
        m_Animator = menu.AddComponent<Animator>();
        m_Animator.Controller = MainMenuAnimations.CreateMenuController(-200f, -1000f);
        m_View = menu.AddComponent<MainMenuView>();
        // With these waits the bounces are due 0.5, 0.75 and 1.0 s after a show. AssertSequence
        // repeats the 0.25 and its callers pass the 0.5, so change them together.
        m_View.secondsBeforeButtonAnimationStarts = 0.5f;
        m_View.secondsBetweenButtonAnimations = 0.25f;

        m_ButtonAnimators = new Animator[3];
        m_View.buttonAnimations = new ButtonAnimationController[3];
        for (var i = 0; i < 3; i++)
        {
            var button = new SceneObject($"Button{i}", menu.Transform);
            m_ButtonAnimators[i] = button.AddComponent<Animator>();
            m_ButtonAnimators[i].Controller = MainMenuAnimations.CreateBounceController();
            m_View.buttonAnimations[i] = button.AddComponent<ButtonAnimationController>();
        }
        menu.SetActive(true);
        // Subscribed before the first step, so an event raised by merely starting up would fail
        // the test that expects an empty list.
        Events.instance.AddListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        m_Host.Step();
    }

    public void Dispose()
    {
        // Comes off the bus while the host is still alive, since the bus belongs to the host's
        // runtime.
        Events.instance.RemoveListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        m_Host.Dispose();
    }

    void OnMenuStatusChanged(MenuStatusChangedEvent e) => m_Events.Add((e.isVisible, e.isAdditionalVisible));

    [Theory]
    [InlineData("Show", "TF")]
    [InlineData("Show ShowAdditional", "TF TT")]
    [InlineData("Show ShowAdditional HideAdditional", "TF TT FF")]
    [InlineData("Show Hide", "TF FF")]
    [InlineData("ShowAdditional Hide", "FT FF")]
    [InlineData("Show Show", "TF TF")]
    [InlineData("Hide", "FF")]
    public void Every_change_sets_its_trigger_and_raises_one_event_with_the_flags_after_it(string operations, string expected)
    {
        Assert.False(m_View.IsVisible() || m_View.IsAdditionalVisible());
        Assert.Empty(m_Events);

        foreach (var op in operations.Split(' '))
        {
            switch (op)
            {
                case "Show": m_View.Show(); break;
                case "Hide": m_View.Hide(); break;
                case "ShowAdditional": m_View.ShowAdditional(); break;
                default: m_View.HideAdditional(); break;
            }
            // Checked before the step, during which the animator acts on the trigger and enters
            // the state. One word serves as operation, trigger name and state name.
            Assert.True(m_Animator.IsTriggerSet(Animator.StringToHash(op)), $"{op} did not set its trigger");
            Assert.Equal(m_Events[^1], (m_View.IsVisible(), m_View.IsAdditionalVisible()));
            m_Host.Step();
            Assert.Equal(op, m_Animator.CurrentStateName);
        }

        // Joining all events also checks their number: "Show Show" must give "TF TF", so a
        // repeated show is announced although no flag changes.
        var flags = string.Join(' ', m_Events.Select(e => $"{(e.visible ? 'T' : 'F')}{(e.additional ? 'T' : 'F')}"));
        Assert.Equal(expected, flags);
    }

    /// <summary>
    /// Whether the sub-screen still covers the field (open, or closed and sliding away), as a listener of both
    /// announcements sees it after each one: T or F per announcement, in order.
    /// </summary>
    [Theory]
    [InlineData("Show ShowAdditional HideAdditional wait", "FTTTF")]
    [InlineData("Show ShowAdditional HideAdditional ShowAdditional wait", "FTTTTT")]
    [InlineData("Show ShowAdditional HideAdditional Show", "FTTTTF")]
    [InlineData("Show ShowAdditional HideAdditional Hide", "FTTTTF")]
    [InlineData("Show ShowAdditional HideAdditional off", "FTTTF")]
    [InlineData("Show HideAdditional wait", "FF")]
    public void A_closed_sub_screen_covers_the_field_until_its_slide_ends_and_is_never_reported_free_while_it_is_open(string operations, string expected)
    {
        // These two flags are known only from the events, so the order of announcements matters.
        // In the first case, hiding must announce the leaving before the new status: T, T. The
        // other way round, the first note would be F, a false "free" while the panel still slides.
        var additional = false;
        var leaving = false;
        var covered = new System.Text.StringBuilder();
        var hiddenAt = 0f;
        void Note() => covered.Append(additional || leaving ? 'T' : 'F');
        void OnStatus(MenuStatusChangedEvent e) { additional = e.isAdditionalVisible; Note(); }
        void OnLeaving(MenuSubScreenLeavingEvent e) { leaving = e.isLeaving; Note(); }
        Events.instance.AddListener<MenuStatusChangedEvent>(OnStatus);
        Events.instance.AddListener<MenuSubScreenLeavingEvent>(OnLeaving);
        try
        {
            foreach (var op in operations.Split(' '))
            {
                switch (op)
                {
                    case "Show": m_View.Show(); break;
                    case "Hide": m_View.Hide(); break;
                    case "ShowAdditional": m_View.ShowAdditional(); break;
                    case "HideAdditional": m_View.HideAdditional(); hiddenAt = Time.Now; break;
                    case "off": m_View.SceneObject.SetActive(false); break;
                    default:
                        // Read before running on, because the run ends with it false. Where the
                        // panel was reopened or never opened there is no slide to time.
                        var wasLeaving = m_View.IsAdditionalLeaving();
                        Assert.True(m_Host.RunUntil(() => !m_View.IsAdditionalLeaving(), 60), "the slide never ended");
                        // The slide takes as long as the panel's animation out, to within a frame.
                        if (wasLeaving)
                            Assert.InRange(Time.Now - hiddenAt, MainMenuAnimations.TRANSITION_SECONDS - m_Host.FrameTime, MainMenuAnimations.TRANSITION_SECONDS + m_Host.FrameTime);
                        break;
                }
                m_Host.Step();
            }
        }
        finally
        {
            // Removed even when an assertion throws.
            Events.instance.RemoveListener<MenuStatusChangedEvent>(OnStatus);
            Events.instance.RemoveListener<MenuSubScreenLeavingEvent>(OnLeaving);
        }
        Assert.Equal(expected, covered.ToString());
    }

    /// <summary>The game time at which each button started a bounce, over <paramref name="seconds"/>.</summary>
    List<(int button, float time)> WatchBounces(float seconds, Action<float>? at = null)
    {
        var bounces = new List<(int, float)>();
        var start = Time.Now;
        // Last frame's state per button, so a bounce lasting several frames is recorded once, on
        // the frame it begins.
        var was = new bool[m_ButtonAnimators.Length];
        while (Time.Now - start < seconds)
        {
            m_Host.Step();
            // Runs after the step, so whatever the callback does to the view shows from the next
            // step on.
            at?.Invoke(Time.Now - start);
            for (var i = 0; i < m_ButtonAnimators.Length; i++)
            {
                var bouncing = m_ButtonAnimators[i].IsInState(MainMenuAnimations.BOUNCE);
                if (bouncing && !was[i]) bounces.Add((i, Time.Now - start));
                was[i] = bouncing;
            }
        }
        return bounces;
    }

    static void AssertSequence(List<(int button, float time)> bounces, float firstAt)
    {
        // The exact list also rejects a button that bounces twice.
        Assert.Equal([0, 1, 2], bounces.Select(b => b.button));
        // Each start may be up to 0.1 s late but not early: for firstAt 0.5 the windows are 0.5 to
        // 0.6, 0.75 to 0.85 and 1.0 to 1.1 s.
        for (var i = 0; i < 3; i++) Assert.InRange(bounces[i].time, firstAt + 0.25f * i, firstAt + 0.25f * i + 0.1f);
    }

    [Fact]
    public void Showing_bounces_the_buttons_in_order_after_the_first_wait_and_a_hide_does_not_stop_it()
    {
        m_View.Show();
        var hidden = false;
        // Hides after the first button's window closes at 0.6 s and before the second is due at
        // 0.75 s, so two bounces are still to come.
        var bounces = WatchBounces(1.5f, t => { if (t > 0.6f && !hidden) { m_View.Hide(); hidden = true; } });
        AssertSequence(bounces, 0.5f);

        // The pass has ended; the next show runs the sequence from its beginning, once.
        m_View.Show();
        AssertSequence(WatchBounces(1.5f), 0.5f);
    }

    [Fact]
    public void A_show_during_the_sequence_starts_it_again_over_the_same_steps()
    {
        m_View.Show();
        var again = false;
        // The second show falls within the first wait, before any bounce. Watching for 2 s leaves
        // room for a whole second pass to be noticed.
        var bounces = WatchBounces(2f, t => { if (t > 0.1f && !again) { m_View.Show(); again = true; } });
        // Two run loops step one routine: each button still bounces once, and the pass ends sooner.
        Assert.Equal([0, 1, 2], bounces.Select(b => b.button));
        // A lone pass would reach the third button no sooner than 0.5 + 2 × 0.25 = 1.0 s, so an
        // earlier time shows both loops advancing the same routine.
        Assert.True(bounces[^1].time < 1.0f, $"the last bounce came at {bounces[^1].time} s");
    }
}
