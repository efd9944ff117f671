using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Tollipan;
using Tollipan.Shell;

/// <summary>
/// The shell controller of the game scene: the one component that the scene binds its buttons to and that the
/// rest of the game reaches through <see cref="Instance"/>. It holds the scene's references and hands the work
/// to its parts: the wallet (cash and its count-ups), the hearts, the settings (with the haptics), the mission
/// flow (MyGameHandler.MissionFlow.cs) and the screen machine whose screen the panels follow. The two pop-up
/// notices, the rate link and the button clicks are its own.
/// </summary>
/// <remarks>
/// The scene references are authored by the game scene's builder and never reassigned here; the parts are made
/// from them when the handler is created.
/// </remarks>
public partial class MyGameHandler : Component
{
    const float NOTICE_TWEEN_SECONDS = 0.5f;
    const float NOTICE_SHOWN_SECONDS = 2f;
    const float PUNCH_STRENGTH = 7f;
    const int PUNCH_VIBRATO = 10;
    const float PUNCH_RANDOMNESS = 90f;
    const int CLICK_PLAIN = 0;
    const float NOTICE_GAP = 16f;
    const string NO_VIDEO_TEXT = "No video right now, try again soon";
    const string NO_REWARD_TEXT = "No reward: the video was closed before its end";

    /// <summary>The game's own listing in the store, opened by the rate button.</summary>
    public const string DEFAULT_STORE_PAGE_ADDRESS = "https://tollipan.example/store/tollipan";

    static readonly RuntimeLocal<MyGameHandler> s_Instance = new();

    /// <summary>The game scene's handler; null while none lives on this thread's runtime.</summary>
    public static MyGameHandler? Instance => s_Instance.Current.AliveOrNull();

    public SceneObject Player = null!;
    public SceneObject LevelManager = null!;
    internal SceneObject MM_Panel = null!;
    internal SceneObject GP_Panel = null!;
    internal SceneObject MC_Panel = null!;
    internal SceneObject MF_Panel = null!;
    internal SceneObject SettingPanel = null!;
    internal SceneObject LoadingPanel = null!;
    /// <summary>The loading cover's likeness, fading out as the cover goes; none leaves the cover to go at once.</summary>
    internal SceneObject? LoadingVeil;
    internal SceneObject S_On = null!, S_Off = null!;
    internal SceneObject M_On = null!, M_Off = null!;
    internal SceneObject VibTick = null!;
    /// <summary>The faces of the text size, speed, volume and reduce-motion settings.</summary>
    internal SettingFaces SettingFaces = null!;
    /// <summary>Slows play, and only play, to the game speed setting.</summary>
    internal PlaySpeed PlaySpeed = null!;
    internal SceneObject AdNotObj = null!;
    /// <summary>Tells the player on the menu that no browser opened for Rate us or More games.</summary>
    internal SceneObject NoBrowserNot = null!;
    internal SceneObject LivesPanel = null!;
    internal SceneObject VideoAdPanel = null!;
    internal SceneObject HealthfullNot = null!;
    internal SceneObject howToPlayPanel = null!;
    internal SceneObject PlayBtnTutorial = null!;
    /// <summary>The card over play that shows a level's new trick, on its panel.</summary>
    internal SceneObject HintPanel = null!;
    internal TrickHintCard HintCard = null!;
    /// <summary>The celebration of the whole pack, shown in place of the complete panel after its last level.</summary>
    internal SceneObject FinishedPanel = null!;
    internal Label CashTxt = null!;
    internal List<SceneObject> AllHearts = new();
    internal List<SceneObject> HeartOnBuyPanel = new();
    internal Camera _Cam = null!;
    internal List<Color> CamColors = new();
    internal ParticleEffect Gp_Particle = null!;
    internal ParticleEffect Mc_Particle = null!;
    /// <summary>Shows a heart going, the same for every cause.</summary>
    internal LostHeartEffect LostHeart = null!;
    /// <summary>Fills the wait between a won level's last shape and the complete panel.</summary>
    internal WinFlourish WinFlourish = null!;
    /// <summary>Lights the cash bar up while a count-up runs.</summary>
    internal CashCountUpGlow CashGlow = null!;
    /// <summary>Tells the player on the menu when their saved progress could not be read.</summary>
    internal DamagedProgressNotice DamagedProgressNotice = null!;
    /// <summary>The in-level menu on the in-play panel, which the shell closes whenever it takes that panel away.</summary>
    internal IMainMenuControl InLevelMenu = null!;
    /// <summary>Shows the player the ball may be placed again, each time the play field's touch opens.</summary>
    internal ReadyCue? ReadyCue;
    public Tollipan.LevelManager LM = null!;

    /// <summary>Where <see cref="RateUs"/> sends the player; set in the scene.</summary>
    internal string StorePageAddress = DEFAULT_STORE_PAGE_ADDRESS;

    Vector2? m_VideoNoticeHome;
    ShellWallet m_Wallet = null!;
    ShellHearts m_Hearts = null!;
    ShellSettings m_Settings = null!;
    ShellScreenMachine m_Screen = null!;
    ShellPanels m_Panels = null!;
    MissionFlow m_Flow = null!;

    /// <summary>The screen shown; <see cref="ShellScreen.Splash"/> until the shell starts on the menu.</summary>
    internal ShellScreen Screen => m_Screen is null ? ShellScreen.Splash : m_Screen.Current;

    protected override void OnCreate()
    {
        s_Instance.Set(Runtime, this);
        ReportMissingReferences();
        CreateParts();
    }

    protected override void OnDestroy()
    {
        if (s_Instance.Get(Runtime) == this) s_Instance.Set(Runtime, null);
    }

    protected override void Start()
    {
        LM = LevelManager.GetComponent<Tollipan.LevelManager>()!;
        m_Flow.ShowMenu();
        DamagedProgressNotice.ShowIfDamaged();
        UpdateCashInBank(0);
        m_Settings.OptionsStatus();
        if (AdsManager.Instance is { } ads)
        {
            ads.ReloadAllAds();
            ads.Banner(true);
        }
    }

    void CreateParts()
    {
        m_Wallet = new ShellWallet(CashTxt, CashGlow);
        m_Hearts = new ShellHearts(AllHearts, HeartOnBuyPanel, LostHeart);
        m_Settings = new ShellSettings(S_On, S_Off, M_On, M_Off, VibTick, SettingFaces, PlaySpeed);
        m_Panels = new ShellPanels(menu: MM_Panel, howToPlay: howToPlayPanel, settings: SettingPanel, loading: LoadingPanel,
            inPlay: GP_Panel, hint: HintPanel, lives: LivesPanel, complete: MC_Panel, finished: FinishedPanel, failed: MF_Panel, loadingVeil: LoadingVeil);
        m_Screen = new ShellScreenMachine(m_Panels.Show);
        m_Flow = new MissionFlow(this, m_Screen, m_Hearts, m_Wallet);
    }

    /// <summary>A scene that lacks a reference fails here with its name rather than later in the middle of play.</summary>
    void ReportMissingReferences()
    {
        var missing = new List<string>();
        void Need(object? reference, string name) { if (reference is null) missing.Add(name); }
        Need(Player, nameof(Player));
        Need(LevelManager, nameof(LevelManager));
        Need(MM_Panel, nameof(MM_Panel));
        Need(GP_Panel, nameof(GP_Panel));
        Need(MC_Panel, nameof(MC_Panel));
        Need(MF_Panel, nameof(MF_Panel));
        Need(SettingPanel, nameof(SettingPanel));
        Need(LoadingPanel, nameof(LoadingPanel));
        Need(S_On, nameof(S_On));
        Need(S_Off, nameof(S_Off));
        Need(M_On, nameof(M_On));
        Need(M_Off, nameof(M_Off));
        Need(VibTick, nameof(VibTick));
        Need(SettingFaces, nameof(SettingFaces));
        Need(PlaySpeed, nameof(PlaySpeed));
        Need(AdNotObj, nameof(AdNotObj));
        Need(NoBrowserNot, nameof(NoBrowserNot));
        Need(LivesPanel, nameof(LivesPanel));
        Need(VideoAdPanel, nameof(VideoAdPanel));
        Need(HealthfullNot, nameof(HealthfullNot));
        Need(howToPlayPanel, nameof(howToPlayPanel));
        Need(PlayBtnTutorial, nameof(PlayBtnTutorial));
        Need(HintPanel, nameof(HintPanel));
        Need(HintCard, nameof(HintCard));
        Need(FinishedPanel, nameof(FinishedPanel));
        Need(CashTxt, nameof(CashTxt));
        Need(_Cam, nameof(_Cam));
        Need(Gp_Particle, nameof(Gp_Particle));
        Need(Mc_Particle, nameof(Mc_Particle));
        Need(InLevelMenu, nameof(InLevelMenu));
        Need(LostHeart, nameof(LostHeart));
        Need(WinFlourish, nameof(WinFlourish));
        Need(CashGlow, nameof(CashGlow));
        Need(DamagedProgressNotice, nameof(DamagedProgressNotice));
        if (LevelManager is not null && LevelManager.GetComponent<Tollipan.LevelManager>() is null) missing.Add("a LevelManager component on the LevelManager object");
        if (AllHearts.Count < ShellHearts.HEARTS_PER_MISSION) missing.Add($"{ShellHearts.HEARTS_PER_MISSION} entries in AllHearts (it has {AllHearts.Count})");
        if (HeartOnBuyPanel.Count < ShellHearts.HEARTS_PER_MISSION) missing.Add($"{ShellHearts.HEARTS_PER_MISSION} entries in HeartOnBuyPanel (it has {HeartOnBuyPanel.Count})");
        if (CamColors.Count == 0) missing.Add("a colour in CamColors");
        if (missing.Count > 0) Log.Error($"MyGameHandler on '{Name}' is missing {string.Join(", ", missing)}");
    }

    // ---- cash ----

    public void UpdateCashInBank(int Amount) => m_Wallet.UpdateCashInBank(Amount);

    public int CurrentCashBalance() => m_Wallet.CurrentCashBalance();

    /// <summary>Shakes <paramref name="rect"/>, unless the player asked for less motion: the change it marks shows anyway.</summary>
    public void Punchtxt(UIRect rect, float Dure)
    {
        if (!StoredPreferences.ReduceMotion) rect.Shake(Dure, PUNCH_STRENGTH, PUNCH_VIBRATO, PUNCH_RANDOMNESS, fadeOut: true, Ease.OutCubic);
    }

    // ---- hearts and the lives panel ----

    /// <summary>Hearts left in the mission, 0 to 5.</summary>
    internal int CurrentHealthNo => m_Hearts.CurrentHealthNo;

    public void DamageHealth()
    {
        if (m_Hearts.DamageHealth()) m_Flow.OpenLivesPanel();
        else Sounds?.PlayHeartLostSfx();
    }

    public void GetHeart()
    {
        switch (m_Hearts.GetHeart(m_Wallet))
        {
            case ShellHearts.Purchase.Bought:
                Sounds?.PlayHeartGainedSfx();
                break;
            case ShellHearts.Purchase.ShortOfCash:
                m_Panels.Open(VideoAdPanel);
                break;
            case ShellHearts.Purchase.AlreadyFull:
                ShowHealthFull();
                break;
        }
    }

    public void CloseLivesPanel()
    {
        PlayClick(CLICK_PLAIN);
        m_Flow.CloseLivesPanel();
    }

    // ---- notices ----

    public void ShowHealthFull() => ShowNotice(HealthfullNot, nameof(offHealthFull));

    void offHealthFull() => HideNotice(HealthfullNot);

    public void ShowAdNot() => ShowAdNot(null);

    /// <summary>No video is ready. Over an offer strip the notice goes just above it, clear of its disc and button.</summary>
    internal void ShowAdNot(UIRect? offer) => ShowVideoNotice(NO_VIDEO_TEXT, offer);

    /// <summary>A video was closed before its end: nothing was paid, and the player is told why.</summary>
    internal void ShowNoRewardNot(UIRect? offer) => ShowVideoNotice(NO_REWARD_TEXT, offer);

    void offAdNot() => HideNotice(AdNotObj);

    /// <summary>A link the player asked for did not open: said where the buttons are, on the menu.</summary>
    internal void ShowNoBrowserNot() => ShowNotice(NoBrowserNot, nameof(offNoBrowserNot));

    void offNoBrowserNot() => HideNotice(NoBrowserNot);

    /// <summary>The video notice's one label says either outcome, so the two never stand over each other.</summary>
    void ShowVideoNotice(string text, UIRect? offer)
    {
        var rect = AdNotObj.GetComponent<UIRect>()!;
        m_VideoNoticeHome ??= rect.AnchoredPosition;
        rect.AnchoredPosition = offer is null ? m_VideoNoticeHome.Value : Above(offer, rect);
        var label = AdNotObj.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.Text = text;
        ShowNotice(AdNotObj, nameof(offAdNot));
    }

    /// <summary>
    /// Where <paramref name="notice"/> (held by its bottom edge to its parent's bottom, as the notices are built)
    /// sits with that edge a small gap above the top of <paramref name="offer"/>.
    /// </summary>
    static Vector2 Above(UIRect offer, UIRect notice)
    {
        // Screen rectangles run with y up, as the panels do.
        var parent = notice.Transform.Parent?.SceneObject.GetComponent<UIRect>();
        var screen = offer.ScreenRect;
        if (parent is null || !(screen.Height > 0f)) return notice.AnchoredPosition;
        var unitsPerPixel = offer.Size.Y / screen.Height;
        var bottom = (screen.YMax - parent.ScreenRect.Y) * unitsPerPixel + NOTICE_GAP;
        return new Vector2(notice.AnchoredPosition.X, bottom);
    }

    /// <summary>Every show re-arms the hide, so the notice stays up until 2 s after the last one.</summary>
    void ShowNotice(SceneObject notice, string hideOperation)
    {
        notice.Transform.ScaleTo(Vector3.One, NOTICE_TWEEN_SECONDS, Ease.OutBack);
        CancelInvoke(hideOperation);
        Invoke(hideOperation, NOTICE_SHOWN_SECONDS);
    }

    static void HideNotice(SceneObject notice) => notice.Transform.ScaleTo(Vector3.Zero, NOTICE_TWEEN_SECONDS, Ease.InBack);

    // ---- settings and haptics ----

    public void OnClickSound() => ToggleSetting(StoredPreferences.SOUND_KEY);

    public void OnClickMusic() => ToggleSetting(StoredPreferences.MUSIC_KEY);

    public void OnClickVib() => ToggleSetting(StoredPreferences.VIBRATION_KEY);

    void ToggleSetting(string key)
    {
        PlayClick(CLICK_PLAIN);
        m_Settings.ToggleSetting(key);
    }

    public void OnClickTextSize() => StepSetting(() => StoredPreferences.NextTextSize());

    public void OnClickReduceMotion() => StepSetting(() => StoredPreferences.ToggleReduceMotion());

    public void OnClickGameSpeed() => StepSetting(() => StoredPreferences.NextGameSpeed());

    public void OnClickMusicVolume() => StepSetting(() => StoredPreferences.NextVolume(StoredPreferences.MUSIC_VOLUME_KEY));

    public void OnClickEffectsVolume() => StepSetting(() => StoredPreferences.NextVolume(StoredPreferences.EFFECTS_VOLUME_KEY));

    void StepSetting(Action write)
    {
        PlayClick(CLICK_PLAIN);
        m_Settings.Step(write);
    }

    public void OnClickSettings(bool _Active)
    {
        PlayClick(CLICK_PLAIN);
        m_Flow.OpenSettings(_Active);
    }

    public void VibFired() => ShellSettings.PlayHaptic(HapticPreset.LightImpact);

    public void VibGotHit() => ShellSettings.PlayHaptic(HapticPreset.LightImpact);

    // ---- rating, clicks ----

    public void RateUs()
    {
        PlayClick(CLICK_PLAIN);
        OpenLink(StorePageAddress);
    }

    /// <summary>Opens <paramref name="address"/>, and says so on screen when no browser opened it.</summary>
    internal void OpenLink(string address) => Runtime.Current.OS.OpenAddress(address, opened =>
    {
        if (!opened && this.IsAlive()) ShowNoBrowserNot();
    });

    public void PlayBtnSfx() => PlayClick(CLICK_PLAIN);

    /// <summary>The shell's sound handler, or null when there is none: every shell sound is then skipped.</summary>
    internal static SfxHandler? Sounds => SfxHandler.Instance.IsAlive() ? SfxHandler.Instance : null;

    static void PlayClick(int index) => Sounds?.PlayBtnSfx(index);
}
