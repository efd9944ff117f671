using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Tollipan;

/// <summary>
/// The shell controller of the game scene: the cash balance and its count-up, the five hearts and the lives
/// panel, the sound, music and vibration settings, the haptic ticks, the two pop-up notices and the rate link.
/// The mission flow between menu, play and end screens is the other half of this class
/// (MyGameHandler.MissionFlow.cs). Everything else in the game reaches it through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// The scene references are authored by the game scene's builder and never reassigned here. The cash balance
/// is not cached: it lives in the preferences store and is read anew on every use.
/// </remarks>
public partial class MyGameHandler : Component
{
    const int HEARTS_PER_MISSION = 5;
    const int HEART_PRICE = 50;
    const int COUNT_UP_STEPS = 10;
    const float COUNT_UP_STEP_SECONDS = 0.01f;
    const float COUNT_UP_END_PAUSE = 0.1f;
    const float NOTICE_TWEEN_SECONDS = 0.5f;
    const float NOTICE_SHOWN_SECONDS = 2f;
    const float RESUME_AFTER_LIVES_PANEL = 1f;
    const float PUNCH_STRENGTH = 7f;
    const int PUNCH_VIBRATO = 10;
    const float PUNCH_RANDOMNESS = 90f;
    const int CLICK_PLAIN = 0;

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
    internal SceneObject S_On = null!, S_Off = null!;
    internal SceneObject M_On = null!, M_Off = null!;
    internal SceneObject VibTick = null!;
    internal SceneObject AdNotObj = null!;
    internal SceneObject LivesPanel = null!;
    internal SceneObject VideoAdPanel = null!;
    internal SceneObject HealthfullNot = null!;
    internal SceneObject howToPlayPanel = null!;
    internal SceneObject PlayBtnTutorial = null!;
    internal Label CashTxt = null!;
    internal List<SceneObject> AllHearts = new();
    internal List<SceneObject> HeartOnBuyPanel = new();
    internal Camera _Cam = null!;
    internal List<Color> CamColors = new();
    internal ParticleEffect Gp_Particle = null!;
    internal ParticleEffect Mc_Particle = null!;
    /// <summary>Shows a heart going, the same for every cause.</summary>
    internal LostHeartEffect LostHeart = null!;
    /// <summary>The in-level menu on the in-play panel, which the shell closes whenever it takes that panel away.</summary>
    internal IMainMenuControl InLevelMenu = null!;
    public Tollipan.LevelManager LM = null!;
    internal bool MissionContinue;
    internal int CurrentHealthNo;

    /// <summary>Where <see cref="RateUs"/> sends the player; set in the scene.</summary>
    internal string StorePageAddress = DEFAULT_STORE_PAGE_ADDRESS;

    protected override void OnCreate()
    {
        s_Instance.Set(Runtime, this);
        ReportMissingReferences();
    }

    protected override void OnDestroy()
    {
        if (s_Instance.Get(Runtime) == this) s_Instance.Set(Runtime, null);
    }

    protected override void Start()
    {
        LM = LevelManager.GetComponent<Tollipan.LevelManager>()!;
        MM_Panel.SetActive(true);
        UpdateCashInBank(0);
        OptionsStatus();
        if (AdsManager.Instance is { } ads)
        {
            ads.ReloadAllAds();
            ads.Banner(true);
        }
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
        Need(AdNotObj, nameof(AdNotObj));
        Need(LivesPanel, nameof(LivesPanel));
        Need(VideoAdPanel, nameof(VideoAdPanel));
        Need(HealthfullNot, nameof(HealthfullNot));
        Need(howToPlayPanel, nameof(howToPlayPanel));
        Need(PlayBtnTutorial, nameof(PlayBtnTutorial));
        Need(CashTxt, nameof(CashTxt));
        Need(_Cam, nameof(_Cam));
        Need(Gp_Particle, nameof(Gp_Particle));
        Need(Mc_Particle, nameof(Mc_Particle));
        Need(InLevelMenu, nameof(InLevelMenu));
        Need(LostHeart, nameof(LostHeart));
        if (LevelManager is not null && LevelManager.GetComponent<Tollipan.LevelManager>() is null) missing.Add("a LevelManager component on the LevelManager object");
        if (AllHearts.Count < HEARTS_PER_MISSION) missing.Add($"{HEARTS_PER_MISSION} entries in AllHearts (it has {AllHearts.Count})");
        if (HeartOnBuyPanel.Count < HEARTS_PER_MISSION) missing.Add($"{HEARTS_PER_MISSION} entries in HeartOnBuyPanel (it has {HeartOnBuyPanel.Count})");
        if (CamColors.Count == 0) missing.Add("a colour in CamColors");
        if (missing.Count > 0) Log.Error($"MyGameHandler on '{Name}' is missing {string.Join(", ", missing)}");
    }

    // ---- cash ----

    public void UpdateCashInBank(int Amount) => CashTxt.Text = Decimal(StoredPreferences.AddCash(Amount));

    public int CurrentCashBalance() => StoredPreferences.CashBalance;

    /// <summary>
    /// Credits <paramref name="amount"/> to the stored balance at once and returns the count-up of the label to
    /// it: the store is never behind what the player was promised, whenever the game is closed or killed, and a
    /// count-up cut short (by Home, by quitting) has nothing left to credit.
    /// </summary>
    IEnumerator AddCashStepvise(int amount, Label Txt)
    {
        StoredPreferences.AddCash(amount);
        return CountCashUp(amount, Txt);
    }

    /// <summary>
    /// Counts the last <paramref name="amount"/> of the stored balance up on <paramref name="Txt"/> in tenths, then
    /// shows the exact balance. Amounts under 10 have no tenth to step by: they show the target once and end.
    /// </summary>
    IEnumerator CountCashUp(int amount, Label Txt)
    {
        if (SfxHandler.Instance.IsAlive()) SfxHandler.Instance!.PlayCoinCountSfx();
        var target = CurrentCashBalance();
        var current = target - amount;
        var step = amount / COUNT_UP_STEPS;
        if (step == 0) step = amount;
        while (current < target)
        {
            current += step;
            Txt.Text = Decimal(current);
            yield return Wait.Seconds(COUNT_UP_STEP_SECONDS);
        }
        yield return Wait.Seconds(COUNT_UP_END_PAUSE);
        ShowCashBalance();
    }

    void ShowCashBalance() => CashTxt.Text = Decimal(CurrentCashBalance());

    public void Punchtxt(UIRect rect, float Dure) =>
        rect.Shake(Dure, PUNCH_STRENGTH, PUNCH_VIBRATO, PUNCH_RANDOMNESS, fadeOut: true, Ease.OutCubic);

    // ---- hearts ----

    void ResetHealth()
    {
        CurrentHealthNo = HEARTS_PER_MISSION;
        foreach (var heart in AllHearts) heart.SetActive(true);
    }

    public void DamageHealth()
    {
        if (CurrentHealthNo >= 2)
        {
            CurrentHealthNo--;
            AllHearts[CurrentHealthNo].SetActive(false);
            LostHeart.Play(CurrentHealthNo);
            return;
        }
        CurrentHealthNo = 0;
        AllHearts[0].SetActive(false);
        LostHeart.Play(0);
        // This heart may be going because the menu was just opened: the menu is still announcing that, so it is
        // closed once the announcement is over (later this frame), or the listeners after this one would hear
        // the close before the open and pause the level for good.
        Invoke(nameof(CloseInLevelMenu), 0f);
        foreach (var heart in HeartOnBuyPanel) heart.SetActive(false);
        LivesPanel.SetActive(true);
        if (SfxHandler.Instance.IsAlive()) SfxHandler.Instance!.PlayMoreLivesSfx();
        // Touch promised back by a lives panel closed less than a second ago must not open behind this one.
        CancelInvoke(nameof(ActivePlayableData));
        SetPlayerTouch(false);
        LM.HideShapes();
        PlayHaptic(HapticPreset.Warning);
    }

    public void GetHeart()
    {
        if (CurrentCashBalance() < HEART_PRICE)
        {
            VideoAdPanel.SetActive(true);
            return;
        }
        if (CurrentHealthNo > HEARTS_PER_MISSION - 1)
        {
            ShowHealthFull();
            return;
        }
        AllHearts[CurrentHealthNo].SetActive(true);
        HeartOnBuyPanel[CurrentHealthNo].SetActive(true);
        CurrentHealthNo++;
        UpdateCashInBank(-HEART_PRICE);
    }

    public void CloseLivesPanel()
    {
        PlayClick(CLICK_PLAIN);
        LivesPanel.SetActive(false);
        if (CurrentHealthNo == 0)
        {
            MissionEnd(false, MISSION_END_DELAY);
            return;
        }
        LM.ShowShapes();
        Invoke(nameof(ActivePlayableData), RESUME_AFTER_LIVES_PANEL);
    }

    // ---- notices ----

    public void ShowHealthFull() => ShowNotice(HealthfullNot, nameof(offHealthFull));

    void offHealthFull() => HideNotice(HealthfullNot);

    public void ShowAdNot() => ShowNotice(AdNotObj, nameof(offAdNot));

    void offAdNot() => HideNotice(AdNotObj);

    /// <summary>Every show re-arms the hide, so the notice stays up until 2 s after the last one.</summary>
    void ShowNotice(SceneObject notice, string hideOperation)
    {
        notice.Transform.ScaleTo(Vector3.One, NOTICE_TWEEN_SECONDS, Ease.OutBack);
        CancelInvoke(hideOperation);
        Invoke(hideOperation, NOTICE_SHOWN_SECONDS);
    }

    static void HideNotice(SceneObject notice) => notice.Transform.ScaleTo(Vector3.Zero, NOTICE_TWEEN_SECONDS, Ease.InBack);

    // ---- settings ----

    void OptionsStatus()
    {
        var soundOn = StoredPreferences.IsSettingShownOn(StoredPreferences.SOUND_KEY);
        S_On.SetActive(soundOn);
        S_Off.SetActive(!soundOn);
        var musicOn = StoredPreferences.IsSettingShownOn(StoredPreferences.MUSIC_KEY);
        M_On.SetActive(musicOn);
        M_Off.SetActive(!musicOn);
        VibTick.SetActive(StoredPreferences.IsSettingShownOn(StoredPreferences.VIBRATION_KEY));
        if (!SfxHandler.Instance.IsAlive()) return;
        Runtime.Current.Audio.ListenerVolume = StoredPreferences.SoundVolume;
        SfxHandler.Instance!.SetMusicSourceVolume(StoredPreferences.MusicVolume);
    }

    public void OnClickSound() => ToggleSetting(StoredPreferences.SOUND_KEY);

    public void OnClickMusic() => ToggleSetting(StoredPreferences.MUSIC_KEY);

    public void OnClickVib() => ToggleSetting(StoredPreferences.VIBRATION_KEY);

    void ToggleSetting(string key)
    {
        PlayClick(CLICK_PLAIN);
        StoredPreferences.ToggleSetting(key);
        OptionsStatus();
    }

    public void OnClickSettings(bool _Active)
    {
        PlayClick(CLICK_PLAIN);
        MM_Panel.SetActive(!_Active);
        SettingPanel.SetActive(_Active);
    }

    // ---- haptics, rating, clicks ----

    public void VibFired() => PlayHaptic(HapticPreset.LightImpact);

    public void VibGotHit() => PlayHaptic(HapticPreset.LightImpact);

    /// <summary>Only a vibration setting of exactly 1 plays a pattern; other non-zero values show as on but stay still.</summary>
    static void PlayHaptic(HapticPreset preset)
    {
        if (StoredPreferences.VibrationPlays) Runtime.Current.Haptics.Play(preset);
    }

    public void RateUs()
    {
        PlayClick(CLICK_PLAIN);
        Runtime.Current.OS.OpenAddress(StorePageAddress);
    }

    public void PlayBtnSfx() => PlayClick(CLICK_PLAIN);

    static void PlayClick(int index)
    {
        if (SfxHandler.Instance.IsAlive()) SfxHandler.Instance!.PlayBtnSfx(index);
    }

    void SetPlayerTouch(bool status) => Player.GetComponent<CharacterTouchControl>()?.CanTouch(status);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
