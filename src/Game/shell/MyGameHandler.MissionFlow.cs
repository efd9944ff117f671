using System.Collections;
using Engine;
using Engine.Haptics;

/// <summary>
/// The mission flow: main menu → (how-to-play) → loading cover → play → end screen → next, restart or home.
/// Every move between screens passes under the loading cover with a short wait; every end screen and every
/// return home offers an interstitial.
/// </summary>
/// <remarks>
/// <see cref="MissionContinue"/> guards the end of a mission: the level manager and the lives panel may both
/// end one, and only the first call of a mission decides its end screen.
/// </remarks>
public partial class MyGameHandler
{
    const float START_FIRST_WAIT = 0.15f;
    const float START_SECOND_WAIT = 0.15f;
    const float RESET_WAIT = 0.25f;
    /// <summary>The wait between the end of a mission and its end screen, the same for a won and a lost one.</summary>
    internal const float MISSION_END_DELAY = 2f;
    const float HOME_DELAY = 1f;
    const int WON_MISSION_CASH = 50;
    const int CLICK_PLAY = 3;

    public void PlayNow()
    {
        PlayClick(CLICK_PLAY);
        if (StoredPreferences.TutorialSeen)
        {
            StartRoutine(PlaySteps());
            return;
        }
        howToPlayPanel.SetActive(true);
        PlayBtnTutorial.SetActive(true);
    }

    public void PlayAfterTutorail()
    {
        howToPlayPanel.SetActive(false);
        StartRoutine(PlaySteps());
    }

    IEnumerator PlaySteps()
    {
        MM_Panel.SetActive(false);
        LoadingPanel.SetActive(true);
        yield return Wait.Seconds(START_FIRST_WAIT);
        ActiveLevelData(true);
        PickBackground();
        yield return Wait.Seconds(START_SECOND_WAIT);
        LoadingPanel.SetActive(false);
        EnterPlay();
    }

    public void MissionEnd(bool Status, float Delay)
    {
        if (!MissionContinue) return;
        MissionContinue = false;
        StartRoutine(MissionEndSteps(Status, Delay));
    }

    IEnumerator MissionEndSteps(bool Status, float Delay)
    {
        CloseInLevelMenu();
        SetPlayerTouch(false);
        Gp_Particle.Stop();
        var sfx = SfxHandler.Instance.IsAlive() ? SfxHandler.Instance : null;
        if (Status)
        {
            sfx?.PlayGameWinSound();
            StoredPreferences.MarkTutorialSeen();
            // Paid in the frame the level is recorded as completed; the complete screen only counts it up.
            StoredPreferences.AddCash(WON_MISSION_CASH);
        }
        else
        {
            sfx?.GameLoseSound();
            LM.HideShapes();
        }
        GP_Panel.SetActive(false);
        yield return Wait.Seconds(Delay);

        if (Status)
        {
            Mc_Particle.Play();
            MC_Panel.SetActive(true);
            StartRoutine(CountCashUp(WON_MISSION_CASH, CashTxt));
        }
        else MF_Panel.SetActive(true);
        PlayHaptic(Status ? HapticPreset.Success : HapticPreset.Warning);
        ShowInterstital();
    }

    public void RestartMission()
    {
        PlayClick(CLICK_PLAY);
        StartRoutine(ResetMissionData(false));
    }

    public void NextMission()
    {
        PlayClick(CLICK_PLAY);
        StartRoutine(ResetMissionData(true));
    }

    /// <summary>A restart without the click, for a scene button that pays with a video.</summary>
    public void RewardAfterVideoAdCash() => StartRoutine(ResetMissionData(false));

    /// <summary>Counts an earned reward up on the cash label; the reward panel calls it.</summary>
    public void RewardAfterVideoAdCash(int CashAmount) => StartRoutine(AddCashStepvise(CashAmount, CashTxt));

    IEnumerator ResetMissionData(bool Next)
    {
        if (SfxHandler.Instance.IsAlive()) SfxHandler.Instance!.PlayMusic(true);
        Mc_Particle.Stop();
        LoadingPanel.SetActive(true);
        (Next ? MC_Panel : MF_Panel).SetActive(false);
        yield return Wait.Seconds(RESET_WAIT);

        ActiveLevelData(true);
        if (Next) LM.NextLevel();
        else LM.ShowShapes();
        PickBackground();
        LoadingPanel.SetActive(false);
        EnterPlay();
    }

    public void Home()
    {
        PlayClick(CLICK_PLAIN);
        CloseInLevelMenu();
        LM.HideShapes();
        StoredPreferences.MarkWentHome();
        StartRoutine(ResetmissionSteps(HOME_DELAY));
        ShowInterstital();
    }

    IEnumerator ResetmissionSteps(float Delay)
    {
        if (!LoadingPanel.ActiveInHierarchy) LoadingPanel.SetActive(true);
        yield return Wait.Seconds(Delay);
        Runtime.Current.Scenes.Load(SceneObject.Scene.BuildIndex);
    }

    void ActiveLevelData(bool ActiveNow)
    {
        Player.SetActive(ActiveNow);
        LevelManager.SetActive(ActiveNow);
    }

    public void ActivePlayableData() => SetPlayerTouch(true);

    public void ShowInterstital()
    {
        AdsManager.Instance?.Intersitial();
    }

    /// <summary>The scene binds it to a button; only the click matters.</summary>
    public void Gp_To_Lvl(bool Status) => PlayClick(CLICK_PLAIN);

    /// <summary>The last step of every start of play: five hearts, the in-play panel, touch on.</summary>
    void EnterPlay()
    {
        ResetHealth();
        GP_Panel.SetActive(true);
        MissionContinue = true;
        SetPlayerTouch(true);
        Gp_Particle.Play();
    }

    /// <summary>
    /// The in-level menu closes as if the player had closed it whenever the shell takes the in-play panel away:
    /// a menu left open would keep the level paused and the character deaf when the panel comes back.
    /// </summary>
    void CloseInLevelMenu() => InLevelMenu?.CloseMenu();

    void PickBackground() => _Cam.BackgroundColor = CamColors[Rng.Range(0, CamColors.Count)];
}
