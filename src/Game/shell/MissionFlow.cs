using System.Collections;
using Engine;
using Engine.Haptics;

namespace Tollipan.Shell;

/// <summary>
/// The mission flow: main menu → (how-to-play) → loading cover → play, with the lives panel → end screen → next,
/// restart or home. Each step is a move of the screen machine, which shows the panels. Every move between the
/// menu, play and the end screens passes under the loading cover with a short wait; every end screen and every
/// return home offers an interstitial.
/// </summary>
/// <remarks>
/// The flow runs on the game handler: its routines and named calls are the handler's, so they end with the
/// scene, and it finds the scene's objects there. <see cref="MissionContinue"/> guards the end of a mission:
/// the level manager and the lives panel may both end one, and only the first call of a mission decides its
/// end screen. A routine that finds the screen moved on by something else stops rather than pull it back.
/// </remarks>
internal sealed class MissionFlow
{
    const float START_FIRST_WAIT = 0.15f;
    const float START_SECOND_WAIT = 0.15f;
    const float RESET_WAIT = 0.25f;
    const float HOME_DELAY = 1f;
    const float RESUME_AFTER_LIVES_PANEL = 1f;
    const int WON_MISSION_CASH = 50;

    readonly MyGameHandler m_Shell;
    readonly ShellScreenMachine m_Screen;
    readonly ShellHearts m_Hearts;
    readonly ShellWallet m_Wallet;

    public MissionFlow(MyGameHandler shell, ShellScreenMachine screen, ShellHearts hearts, ShellWallet wallet)
    {
        m_Shell = shell;
        m_Screen = screen;
        m_Hearts = hearts;
        m_Wallet = wallet;
    }

    /// <summary>True from the last step of every start of play until the first end of that mission.</summary>
    public bool MissionContinue { get; private set; }

    Tollipan.LevelManager LM => m_Shell.LM;

    // ---- the menu ----

    /// <summary>The shell's first screen, once the handler has found its level manager.</summary>
    public void ShowMenu() => m_Screen.Go(ShellScreen.Menu);

    public void OpenSettings(bool open) => m_Screen.Go(open ? ShellScreen.Settings : ShellScreen.Menu);

    public void PlayNow()
    {
        if (StoredPreferences.TutorialSeen)
        {
            m_Shell.StartRoutine(PlaySteps());
            return;
        }
        if (m_Screen.Go(ShellScreen.Tutorial)) m_Shell.PlayBtnTutorial.SetActive(true);
    }

    /// <summary>The tutorial's play button stays as it is: the panel it is on goes.</summary>
    public void PlayAfterTutorail() => m_Shell.StartRoutine(PlaySteps());

    IEnumerator PlaySteps()
    {
        if (!m_Screen.Go(ShellScreen.Starting)) yield break;
        yield return Wait.Seconds(START_FIRST_WAIT);
        ActiveLevelData(true);
        PickBackground();
        yield return Wait.Seconds(START_SECOND_WAIT);
        EnterPlay();
    }

    // ---- play and the lives panel ----

    /// <summary>The last step of every start of play: five hearts, the in-play panel, touch on, and a new trick's card.</summary>
    void EnterPlay()
    {
        m_Hearts.ResetHealth();
        if (!m_Screen.Go(ShellScreen.Playing)) return;
        MissionContinue = true;
        SetPlayerTouch(true);
        m_Shell.Gp_Particle.Play();
        ShowHintIfDue();
    }

    /// <summary>The last heart has gone: the lives panel over play, with touch shut and the shapes away.</summary>
    public void OpenLivesPanel()
    {
        if (!m_Screen.Go(ShellScreen.LivesPanel)) return;
        // This heart may be going because the menu was just opened: the menu is still announcing that, so it is
        // closed once the announcement is over (later this frame), or the listeners after this one would hear
        // the close before the open and pause the level for good.
        m_Shell.Invoke(nameof(MyGameHandler.CloseInLevelMenu), 0f);
        MyGameHandler.Sounds?.PlayMoreLivesSfx();
        // Touch promised back by a lives panel closed less than a second ago must not open behind this one.
        m_Shell.CancelInvoke(nameof(MyGameHandler.ActivePlayableData));
        SetPlayerTouch(false);
        LM.HideShapes();
        ShellSettings.PlayHaptic(HapticPreset.Warning);
    }

    /// <summary>Back into play with the hearts bought, touch a second later; without any, the mission is lost.</summary>
    public void CloseLivesPanel()
    {
        if (m_Hearts.CurrentHealthNo == 0)
        {
            MissionEnd(false, MyGameHandler.MISSION_END_DELAY);
            return;
        }
        if (!m_Screen.Go(ShellScreen.Playing)) return;
        LM.ShowShapes();
        m_Shell.Invoke(nameof(MyGameHandler.ActivePlayableData), RESUME_AFTER_LIVES_PANEL);
    }

    public void ActivePlayableData() => SetPlayerTouch(true);

    // ---- the hint card of a new trick ----

    /// <summary>
    /// Puts the hint card over play when the level coming into play introduces a trick this profile has not
    /// seen: at the last step of every start of play, so a level reached by Play, Next or a restart shows it.
    /// Touch is shut under the card, so the press that puts it away is the card's alone.
    /// </summary>
    void ShowHintIfDue()
    {
        if (m_Screen.Current != ShellScreen.Playing) return;
        if (LM.CurrentLevel is not { teaches: { } trick } || StoredPreferences.HintSeen(trick)) return;
        if (!m_Screen.Go(ShellScreen.Hint)) return;
        SetPlayerTouch(false);
        m_Shell.HintCard.Show(trick);
    }

    /// <summary>The card's press: the trick is seen for good, and play goes on with touch open.</summary>
    public void DismissHint()
    {
        if (m_Screen.Current != ShellScreen.Hint) return;
        if (LM.CurrentLevel is { teaches: { } trick }) StoredPreferences.MarkHintSeen(trick);
        if (!m_Screen.Go(ShellScreen.Playing)) return;
        SetPlayerTouch(true);
    }

    // ---- the end of a mission ----

    public void MissionEnd(bool Status, float Delay)
    {
        if (!MissionContinue) return;
        MissionContinue = false;
        m_Shell.StartRoutine(MissionEndSteps(Status, Delay));
    }

    IEnumerator MissionEndSteps(bool Status, float Delay)
    {
        m_Shell.CloseInLevelMenu();
        SetPlayerTouch(false);
        m_Shell.Gp_Particle.Stop();
        var sounds = MyGameHandler.Sounds;
        if (Status)
        {
            sounds?.PlayGameWinSound();
            StoredPreferences.MarkTutorialSeen();
            // Paid in the frame the level is recorded as completed; the complete screen only counts it up.
            m_Wallet.Promise(WON_MISSION_CASH);
        }
        else
        {
            sounds?.GameLoseSound();
            LM.HideShapes();
        }
        if (!m_Screen.Go(ShellScreen.Ending)) yield break;
        // A win is celebrated in the wait itself, over before the complete panel comes.
        if (Status) m_Shell.WinFlourish.Play(Delay, calm: StoredPreferences.ReduceMotion);
        yield return Wait.Seconds(Delay);

        if (!m_Screen.Go(Status ? WonScreen() : ShellScreen.Failed)) yield break;
        // The interstitial is offered first: a count-up asked for behind its card waits for the card to close.
        ShowInterstital();
        if (Status)
        {
            m_Shell.Mc_Particle.Play();
            m_Shell.StartRoutine(m_Wallet.CountCashUp(WON_MISSION_CASH, m_Shell.CashTxt));
        }
        ShellSettings.PlayHaptic(Status ? HapticPreset.Success : HapticPreset.Warning);
    }

    /// <summary>The last level of the pack won is the whole pack played: celebrated before Next wraps to the first.</summary>
    ShellScreen WonScreen() => LM.levels.Length > 0 && LM.CurrentLevelIndex == LM.levels.Length - 1 ? ShellScreen.Finished : ShellScreen.Complete;

    // ---- from an end screen ----

    public void NextMission() => m_Shell.StartRoutine(ResetMissionData(true));

    public void RestartMission() => m_Shell.StartRoutine(ResetMissionData(false));

    IEnumerator ResetMissionData(bool Next)
    {
        if (!m_Screen.Go(ShellScreen.Starting)) yield break;
        MyGameHandler.Sounds?.PlayMusic(true);
        m_Shell.Mc_Particle.Stop();
        yield return Wait.Seconds(RESET_WAIT);

        ActiveLevelData(true);
        if (Next) LM.NextLevel();
        else LM.ShowShapes();
        PickBackground();
        EnterPlay();
    }

    public void Home()
    {
        // The cover comes up at once and stays until the scene is reloaded.
        if (!m_Screen.Go(ShellScreen.GoingHome)) return;
        m_Shell.CloseInLevelMenu();
        LM.HideShapes();
        StoredPreferences.MarkWentHome();
        m_Shell.StartRoutine(ResetmissionSteps(HOME_DELAY));
        ShowInterstital();
    }

    IEnumerator ResetmissionSteps(float Delay)
    {
        yield return Wait.Seconds(Delay);
        Runtime.Current.Scenes.Load(m_Shell.SceneObject.Scene.BuildIndex);
    }

    public static void ShowInterstital() => AdsManager.Instance?.Intersitial();

    void ActiveLevelData(bool ActiveNow)
    {
        m_Shell.Player.SetActive(ActiveNow);
        m_Shell.LevelManager.SetActive(ActiveNow);
    }

    /// <summary>
    /// The play field's touch gate, and the in-level menu's taps with it. Touch coming back shows the player the
    /// ball may be placed again.
    /// </summary>
    void SetPlayerTouch(bool status)
    {
        m_Shell.Player.GetComponent<CharacterTouchControl>()?.CanTouch(status);
        m_Shell.InLevelMenu?.TakeTaps(status);
        if (status) m_Shell.ReadyCue?.Play();
    }

    void PickBackground() => m_Shell._Cam.BackgroundColor = m_Shell.CamColors[Rng.Range(0, m_Shell.CamColors.Count)];
}
