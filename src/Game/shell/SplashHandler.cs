using Engine;
using Engine.UI;
using Tollipan.Shell;

/// <summary>
/// Runs the splash scene: keeps the screen awake, shows the splash panel, brings up the loading panel over it
/// after two seconds, starts the background load of the next scene after <see cref="DelayTime"/> seconds and
/// fills the loading bar with that load's progress until the engine switches scenes.
/// </summary>
public class SplashHandler : Component
{
    const float VIDEO_OFF_DELAY = 2f;

    /// <summary>Seconds from start until the next scene starts loading.</summary>
    public int DelayTime = 3;
    /// <summary>Build index of the scene to load.</summary>
    public int NextSceneIndex = 1;
    /// <summary>Shown two seconds after start, over the splash panel.</summary>
    public SceneObject? LoadingPanel;
    /// <summary>Shown at start.</summary>
    public SceneObject? SplashPanel;
    /// <summary>The loading bar.</summary>
    public Image? Fill;

    SceneLoadOperation? m_AsyncOp;

    /// <summary>The background load, absent until "Nextscene" has run.</summary>
    public SceneLoadOperation? AsyncOp => m_AsyncOp;

    protected override void OnCreate()
    {
        // A game left paused or slowed by the previous run's scene must not stretch the splash.
        Time.Scale = 1f;
        // The splash and the consent card it brings are read at the player's text size too.
        Runtime.Current.UI.TextScale = StoredPreferences.TextScale;
        Platform.SleepTimeout = PlatformInfo.NeverSleep;
    }

    protected override void Start()
    {
        if (SceneReference.Check(this, SplashPanel, nameof(SplashPanel))) SplashPanel.SetActive(true);
        SceneReference.Check(this, LoadingPanel, nameof(LoadingPanel));
        SceneReference.Check(this, Fill, nameof(Fill));
        Invoke(nameof(Nextscene), DelayTime);
        Invoke(nameof(VideoOff), VIDEO_OFF_DELAY);
    }

    void VideoOff()
    {
        if (LoadingPanel.IsAlive()) LoadingPanel.SetActive(true);
    }

    void Nextscene() => m_AsyncOp = Runtime.Current.Scenes.LoadInBackground(NextSceneIndex);

    protected override void Update()
    {
        if (m_AsyncOp is not null && Fill.IsAlive()) Fill.FillAmount = m_AsyncOp.Progress;
    }
}
