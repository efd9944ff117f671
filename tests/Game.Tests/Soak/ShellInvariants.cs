using Engine;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.Shell;
using Tollipan.StateMachine;
using Game.Tests.Shell;

namespace Game.Tests.Soak;

/// <summary>
/// What must hold on every frame of the game scene, whatever the player does:
/// <list type="bullet">
/// <item>hearts within 0..5, one current level, and the mission guard and touch gate (the play field's and the
/// in-level menu's taps) as the mission flow's screen table gives them;</item>
/// <item>cash is conserved: the stored balance, in memory and in the file a fresh process would read after a kill
/// once the file writer has caught up with the frame, is 10 plus every credit promised so far (50 for each won level in the frame it is won, the reward shown when
/// a video's watch button was pressed) less 50 for each heart bought;</item>
/// <item>no heart goes without a cause: a ball that was on the board leaving the screen with shapes left, or the
/// menu shown while shapes remain, in the same frame;</item>
/// <item>sound matches the settings: with music on, the music plays on the menu screens and in play; with sound
/// off, the mix is silent;</item>
/// <item>nothing of the game moves behind a full-screen card: game time stands, no update runs.</item>
/// </list>
/// The first breach of each kind is kept with its frame and the player's trail.
/// </summary>
sealed class ShellInvariants
{
    const int HEART_PRICE = 50;
    const int WON_MISSION_CASH = 50;
    const int PLAIN_VIDEO_REWARD = 100;
    const int CASH_PER_MULTIPLIER_STEP = 50;

    readonly SoakHost m_Host;
    readonly HashSet<string> m_Kinds = new();

    // Cash promised and spent, counted from what the player saw and did.
    int m_Credits;
    int m_HeartsBought;
    int m_WatchPromise;

    // Hearts and their causes.
    int m_CausesThisFrame;
    bool m_PlacedThisFrame;
    bool m_BallOnBoard;

    // What the last frame ended with.
    MyGameHandler? m_LastHandler;
    ShellScreen m_LastScreen = ShellScreen.Splash;
    int m_LastHearts = -1;
    int m_LastCash = -1;
    bool m_SoundWasOff;
    bool m_WasCovered;
    double m_TimeBefore;
    long m_UpdatesBefore;

    UpdateProbe? m_Probe;
    AdsManager? m_HookedAds;

    public ShellInvariants(SoakHost host)
    {
        m_Host = host;
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnPlayerStatus);
        Events.instance.AddListener<MenuStatusChangedEvent>(OnMenuStatus);
    }

    public List<string> Breaches { get; } = new();
    public HashSet<ShellScreen> ScreensSeen { get; } = new();
    public long FramesChecked { get; private set; }
    /// <summary>Shots fired so far (a release long enough to push the ball).</summary>
    public int Fired { get; private set; }

    void OnPlayerStatus(PlayerStatusChangeEvent e)
    {
        m_Host.Trail.Add(m_Host, $"the ball: {e.currentPlayerStatus} (on the board: {m_BallOnBoard}, shapes remain: {ShapesRemain()})");
        switch (e.currentPlayerStatus)
        {
            case PlayerStatus.Placed:
                m_PlacedThisFrame = true;
                break;
            case PlayerStatus.Fired:
                Fired++;
                break;
            case PlayerStatus.OffScreen:
                // A heart for a lost ball is fair only if the ball was on the board to lose.
                if ((m_BallOnBoard || m_PlacedThisFrame) && ShapesRemain()) m_CausesThisFrame++;
                break;
        }
    }

    void OnMenuStatus(MenuStatusChangedEvent e)
    {
        m_Host.Trail.Add(m_Host, $"the menu: visible {e.isVisible}, additional {e.isAdditionalVisible} (shapes remain: {ShapesRemain()})");
        if (e.isVisible && ShapesRemain()) m_CausesThisFrame++;
    }

    static bool ShapesRemain() => MyGameHandler.Instance is { } h && h.LM is { } lm && !lm.AllConsumed();

    public void Check()
    {
        FramesChecked++;
        var handler = m_Host.Handler;
        var screen = ShellScreens.Of(handler);
        ScreensSeen.Add(screen);
        if (handler is not null) Hook(handler);

        CheckCash(handler, screen);
        if (screen != ShellScreen.Splash) CheckShell(handler!, screen);
        CheckSound(screen);
        CheckPause();

        m_LastHandler = handler;
        m_LastScreen = screen;
        m_LastHearts = handler is null ? -1 : ShellScreens.Hearts(handler);
        m_CausesThisFrame = 0;
        m_PlacedThisFrame = false;
        m_BallOnBoard = handler?.Player.GetComponent<Engine.Rendering.SpriteRenderer>() is { Enabled: true };
    }

    /// <summary>Listens to what the player is promised: the watch buttons of each new scene, the rewards the ads manager reports.</summary>
    void Hook(MyGameHandler handler)
    {
        if (m_Probe is null)
        {
            var probe = new SceneObject("Invariant probe");
            SceneObject.KeepAcrossLoads(probe);
            m_Probe = probe.AddComponent<UpdateProbe>();
        }
        if (AdsManager.Instance is { } ads && ads != m_HookedAds)
        {
            m_HookedAds = ads;
            ads.AnalyticsSink = e =>
            {
                if (!e.TryGetValue("Video", out var what) || what != "Completed") return;
                m_Credits += m_WatchPromise;
                m_Host.Trail.Add(m_Host, $"a video was watched to its end: {m_WatchPromise} promised");
            };
        }
        if (handler == m_LastHandler) return;
        foreach (var offer in SceneObject.FindAll<VideoAdHandler>(includeInactive: true))
        {
            var watch = offer.Transform.Find("WatchButton")?.SceneObject.GetComponent<Button>();
            // The reward goes to the latest press: what that press was offered is what the player was promised.
            watch?.OnClick.AddListener(() =>
            {
                m_WatchPromise = offer.IsXAd ? (int)offer.TimeT * CASH_PER_MULTIPLIER_STEP : PLAIN_VIDEO_REWARD;
                m_Host.Trail.Add(m_Host, $"watch pressed for {m_WatchPromise}");
            });
        }
    }

    void CheckCash(MyGameHandler? handler, ShellScreen screen)
    {
        if (handler is not null && handler == m_LastHandler)
        {
            // A won level is paid in the frame the mission ends on it.
            if (screen == ShellScreen.Ending && m_LastScreen != ShellScreen.Ending && handler.LM.CurrentLevel?.StateMachine.CurrentStateID == FSMStateID.Complete)
            {
                m_Credits += WON_MISSION_CASH;
                m_Host.Trail.Add(m_Host, $"level {ShellScreens.LevelId(handler)} won: {WON_MISSION_CASH} promised");
            }
            if (screen == ShellScreen.LivesPanel && ShellScreens.Hearts(handler) == m_LastHearts + 1) m_HeartsBought++;
        }
        if (StoredPreferences.CashBalance != m_LastCash)
        {
            if (m_LastCash >= 0) m_Host.Trail.Add(m_Host, $"the balance went from {m_LastCash} to {StoredPreferences.CashBalance}");
            m_LastCash = StoredPreferences.CashBalance;
        }
        var expected = StoredPreferences.DEFAULT_CASH + m_Credits - HEART_PRICE * m_HeartsBought;
        var cash = StoredPreferences.CashBalance;
        if (cash != expected) Breach("cash", $"the balance is {cash}, but {m_Credits} was promised and {m_HeartsBought} heart(s) bought since 10");
        var onDisk = StoredFile.Cash(m_Host.Host, m_Host.PreferencesFile);
        if (onDisk < expected) Breach("cash on disk", $"a process killed now would find {onDisk}, less than the {expected} promised");
    }

    void CheckShell(MyGameHandler h, ShellScreen screen)
    {
        var hearts = ShellScreens.Hearts(h);
        if (hearts is < 0 or > 5) Breach("hearts", $"{hearts} hearts on {screen}");
        if (h == m_LastHandler && hearts < m_LastHearts && m_LastHearts - hearts > m_CausesThisFrame)
            Breach("heart without a cause", $"hearts went from {m_LastHearts} to {hearts} on {screen} with {m_CausesThisFrame} cause(s) in the frame");

        bool? guard = screen switch
        {
            ShellScreen.Menu or ShellScreen.Tutorial or ShellScreen.Settings or ShellScreen.Ending or ShellScreen.Complete or ShellScreen.Finished or ShellScreen.Failed => false,
            ShellScreen.Playing or ShellScreen.Hint or ShellScreen.LivesPanel => true,
            _ => null,   // Starting and Going home leave it as it was
        };
        if (guard is { } expected && ShellScreens.MissionRunning(h) != expected) Breach("guard", $"MissionContinue is {!expected} on {screen}");

        var touchShut = screen is ShellScreen.Menu or ShellScreen.Tutorial or ShellScreen.Settings or ShellScreen.Hint or ShellScreen.LivesPanel
            or ShellScreen.Ending or ShellScreen.Complete or ShellScreen.Finished or ShellScreen.Failed;
        if (touchShut && h.Player.GetComponent<TouchControl>() is { CanTouch: true }) Breach("touch", $"the touch gate is open on {screen}");
        // The in-level menu's taps go through the same gate: a tap behind a panel, or in the second before touch
        // returns, would open the menu and take a heart.
        if (touchShut && (h.InLevelMenu as Component)?.GetComponent<TouchControl>() is { CanTouch: true }) Breach("touch", $"the in-level menu takes taps on {screen}");

        // The level manager waits inactive until the first start of play; from then on one level is the current one.
        if (!h.LevelManager.ActiveSelf) return;
        if (h.LM.CurrentLevel is not { } current)
        {
            Breach("level", "the level manager has no current level");
            return;
        }
        // Levels never entered wait active with their shapes out of play (those take themselves out when they
        // start, before any physics step); one left by Next goes inactive.
        if (screen is not (ShellScreen.Playing or ShellScreen.LivesPanel)) return;
        foreach (var level in h.LM.levels)
        {
            if (level == current || !level.SceneObject.ActiveInHierarchy) continue;
            if (level.StateMachine.CurrentState is not null) Breach("level", $"level {level.levelId} runs its states while level {current.levelId} is the current one");
            foreach (var shape in level.ConsumableShapes)
                if (shape.GetComponent<Engine.Physics.Collider2D>() is { Enabled: true }) Breach("level", $"a shape of level {level.levelId} can be hit while level {current.levelId} is the current one");
        }
    }

    void CheckSound(ShellScreen screen)
    {
        var soundOff = StoredPreferences.GetSetting(StoredPreferences.SOUND_KEY) == 0;
        // Switching sound off fades the frame it happens in; from the next frame on, nothing may be heard.
        if (soundOff && m_SoundWasOff && m_Host.Sound.LastFramePeak > 0f)
            Breach("sound off", $"the mix peaked at {m_Host.Sound.LastFramePeak} on {screen} with sound off");
        m_SoundWasOff = soundOff;

        var musicOn = StoredPreferences.GetSetting(StoredPreferences.MUSIC_KEY) != 0;
        var musicScreen = screen is ShellScreen.Menu or ShellScreen.Tutorial or ShellScreen.Settings or ShellScreen.Playing or ShellScreen.LivesPanel;
        if (musicOn && musicScreen && SfxHandler.Instance is { } sfx && !sfx.IsMusicAlreadyPlaying())
            Breach("music", $"no music on {screen} with music on");
    }

    void CheckPause()
    {
        var covered = m_Host.AdCardUp;
        var time = m_Host.Host.Runtime.Clock.Time;
        var updates = m_Probe?.Updates ?? 0;
        if (covered && m_WasCovered && (time != m_TimeBefore || updates != m_UpdatesBefore))
            Breach("behind a card", $"the game moved behind a full-screen card: game time {m_TimeBefore:0.000} → {time:0.000}, {updates - m_UpdatesBefore} update(s)");
        m_WasCovered = covered;
        m_TimeBefore = time;
        m_UpdatesBefore = updates;
    }

    void Breach(string kind, string what)
    {
        if (m_Kinds.Add(kind)) Breaches.Add($"frame {m_Host.Host.Frame} ({kind}): {what}; the player's last actions:\n    {m_Host.Trail}");
    }

    /// <summary>Breaks the rule of <paramref name="kind"/> from outside, for a stuck state that a recovery found.</summary>
    public void Report(string kind, string what) => Breach(kind, what);

    /// <summary>Counts the updates the game gives its components.</summary>
    sealed class UpdateProbe : Component
    {
        public long Updates { get; private set; }
        protected override void Update() => Updates++;
    }
}
