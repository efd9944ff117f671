using Engine;
using Engine.UI;
using Tollipan;
using Tollipan.Shell;

namespace Game.Tests.Shell;

/// <summary>
/// Every screen of the shell comes in one way: its panels fade in from nothing over the same time, while the
/// loading cover, which hides a screen being put together, is whole from its first frame and leaves through a veil
/// of its likeness fading out over that same time.
/// </summary>
public class TransitionTests
{
    const string ROOT = "ShellCanvas/";
    const string COVER = "LoadingPanel";
    const string VEIL = "LoadingVeil";
    static readonly string[] PANELS = ["MM_Panel", "HowToPlayPanel", "SettingPanel", COVER, "GP_Panel", "LivesPanel", "MC_Panel", "MF_Panel", "VideoAdPanel"];

    /// <summary>What was seen of one panel coming in: its strength in its first frame and how long it took to be whole.</summary>
    readonly record struct Entrance(string Panel, float FirstAlpha, double SecondsToWhole);

    /// <summary>Steps the rig frame by frame through <paramref name="play"/>, noting every panel that comes in.</summary>
    sealed class Watcher
    {
        readonly ShellRig m_Rig;
        readonly Dictionary<string, (double Since, float First)> m_Coming = new();
        readonly HashSet<string> m_Was = new();
        public readonly List<Entrance> Entrances = new();
        public readonly List<string> Faults = new();
        Scene? m_Scene;
        bool m_VeilDue;

        public Watcher(ShellRig rig)
        {
            m_Rig = rig;
            foreach (var p in PANELS) if (rig.Shown(ROOT + p)) m_Was.Add(p);
        }

        static float Alpha(SceneObject o) => o.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

        /// <summary>Looks at the frame just drawn.</summary>
        public void Look()
        {
            var now = Time.NowPrecise;
            // A scene switch comes after a frame is drawn: the new scene's first picture is the next frame's.
            var scene = m_Rig.Host.Runtime.Scenes.Active;
            var switched = scene != m_Scene;
            m_Scene = scene;
            foreach (var p in PANELS)
            {
                var o = m_Rig.Obj(ROOT + p);
                var shown = o.ActiveInHierarchy;
                if (shown && !m_Was.Contains(p)) m_Coming[p] = (now, Alpha(o));
                if (!shown && m_Was.Contains(p) && p == COVER) m_VeilDue = true;
                if (shown) m_Was.Add(p); else { m_Was.Remove(p); m_Coming.Remove(p); }
                if (shown && m_Coming.TryGetValue(p, out var c) && Alpha(o) >= 1f)
                {
                    Entrances.Add(new Entrance(p, c.First, now - c.Since));
                    m_Coming.Remove(p);
                }
            }
            if (m_VeilDue && !switched)
            {
                // The first frame drawn without the cover: its likeness stands in for it at full strength.
                m_VeilDue = false;
                var veil = m_Rig.Obj(ROOT + VEIL);
                if (!veil.ActiveInHierarchy || Alpha(veil) < 0.9f) Faults.Add($"the cover went at {now:0.000} s with no veil over what it covered");
            }
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                m_Rig.Host.Step();
                Look();
            }
        }

        public void Click(string path)
        {
            var at = m_Rig.Obj(path).GetComponent<Button>()!.Rect.ScreenRect.Center;
            m_Rig.Host.Pointer.Down(at);
            Step();
            m_Rig.Host.Pointer.Up(at);
            Step();
        }

        public void Until(Func<bool> condition, double seconds = 10)
        {
            var limit = (int)(seconds / m_Rig.Host.FrameTime);
            for (var i = 0; i < limit && !condition(); i++) Step();
            Assert.True(condition(), "the shell did not get there");
        }
    }

    [Fact]
    public void Every_screen_fades_in_over_the_same_time_and_the_cover_is_whole_from_its_first_frame_and_leaves_through_its_veil()
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        var w = new Watcher(rig);
        var frame = rig.Host.FrameTime;

        w.Click(ROOT + "MM_Panel/SettingsButton");
        w.Step(30);
        w.Click(ROOT + "SettingPanel/Card/CloseButton");
        w.Step(30);
        w.Click(ROOT + "MM_Panel/PlayButton");
        w.Step(30);
        w.Click(ROOT + "HowToPlayPanel/PlayBtnTutorial");
        w.Until(() => rig.Handler.MissionContinue);
        w.Step(60);
        // The hearts go one by one; the last opens the lives panel, where 10 cash buys none.
        while (!rig.Shown(ROOT + "LivesPanel"))
        {
            var hearts = rig.Handler.CurrentHealthNo;
            Assert.True(rig.Host.RunUntil(() => ShotPlayer.ShapesIn(rig.Handler.LM.CurrentLevel!) && rig.TouchOpen, 300));
            rig.Miss();
            w.Until(() => rig.Handler.CurrentHealthNo < hearts);
        }
        w.Step(30);
        w.Click(ROOT + "LivesPanel/Card/BuyButton");
        w.Step(30);
        w.Click(ROOT + "VideoAdPanel/Card/CloseButton");
        w.Click(ROOT + "LivesPanel/Card/CloseButton");
        w.Until(() => rig.Shown(ROOT + "MF_Panel"));
        w.Step(30);
        w.Click(ROOT + "MF_Panel/Card/RestartButton");
        w.Until(() => rig.Handler.MissionContinue);
        w.Step(60);
        // Won, then home: the scene is built anew under the cover, and its menu comes in as any screen does.
        rig.ShootRecorded();
        w.Until(() => rig.Shown(ROOT + "MC_Panel"));
        w.Step(30);
        var before = rig.Handler;
        w.Click(ROOT + "MC_Panel/Card/HomeButton");
        w.Until(() => rig.Handler != before && rig.Shown(ROOT + "MM_Panel"));
        w.Step(30);

        Assert.Empty(w.Faults);
        var seen = w.Entrances.Select(e => e.Panel).ToHashSet();
        foreach (var panel in PANELS)
            Assert.Contains(panel, seen);
        Assert.True(w.Entrances.Count(e => e.Panel == "MM_Panel") >= 2, "the menu of the scene built anew was not seen coming in");
        foreach (var e in w.Entrances)
        {
            if (e.Panel == COVER)
            {
                Assert.True(e.FirstAlpha >= 1f && e.SecondsToWhole == 0, $"the cover came in at {e.FirstAlpha:0.00}");
                continue;
            }
            Assert.True(e.FirstAlpha <= 0.25f, $"{e.Panel} came in already at {e.FirstAlpha:0.00}");
            Assert.InRange(e.SecondsToWhole, ShellPanels.TRANSITION_SECONDS - frame, ShellPanels.TRANSITION_SECONDS + frame);
        }
        // The veil is gone once it has faded.
        Assert.False(rig.Shown(ROOT + VEIL));
    }
}
