using Engine;
using Tollipan.Shell;

/// <summary>
/// The mission flow's buttons and calls on the handler. The flow itself, its waits and its screens, is
/// <see cref="MissionFlow"/>; a button clicks here, before the flow acts.
/// </summary>
public partial class MyGameHandler
{
    /// <summary>The wait between the end of a mission and its end screen, the same for a won and a lost one.</summary>
    internal const float MISSION_END_DELAY = 2f;
    const int CLICK_PLAY = 3;

    /// <summary>Whether a mission is running: the guard of its end.</summary>
    internal bool MissionContinue => m_Flow.MissionContinue;

    public void PlayNow()
    {
        PlayClick(CLICK_PLAY);
        m_Flow.PlayNow();
    }

    /// <summary>The how-to-play panel's play button, which has no click of its own.</summary>
    public void PlayAfterTutorail() => m_Flow.PlayAfterTutorail();

    public void MissionEnd(bool Status, float Delay) => m_Flow.MissionEnd(Status, Delay);

    public void RestartMission()
    {
        PlayClick(CLICK_PLAY);
        m_Flow.RestartMission();
    }

    public void NextMission()
    {
        PlayClick(CLICK_PLAY);
        m_Flow.NextMission();
    }

    /// <summary>A restart without the click, for a scene button that pays with a video.</summary>
    public void RewardAfterVideoAdCash() => m_Flow.RestartMission();

    /// <summary>Credits an earned reward at once and counts it up on the cash label; the reward panel calls it.</summary>
    public void RewardAfterVideoAdCash(int CashAmount) => StartRoutine(m_Wallet.AddCashStepvise(CashAmount, CashTxt));

    public void Home()
    {
        PlayClick(CLICK_PLAIN);
        m_Flow.Home();
    }

    /// <summary>The hint card's press, anywhere on it.</summary>
    public void DismissHint()
    {
        PlayClick(CLICK_PLAIN);
        m_Flow.DismissHint();
    }

    /// <summary>Opens the player's touch again; scheduled by name when the lives panel closes with hearts.</summary>
    public void ActivePlayableData() => m_Flow.ActivePlayableData();

    public void ShowInterstital() => MissionFlow.ShowInterstital();

    /// <summary>The scene binds it to a button; only the click matters.</summary>
    public void Gp_To_Lvl(bool Status) => PlayClick(CLICK_PLAIN);

    /// <summary>
    /// The in-level menu closes as if the player had closed it whenever the shell takes the in-play panel away:
    /// a menu left open would keep the level paused and the character deaf when the panel comes back. Also
    /// called by name, later in the frame of the last heart.
    /// </summary>
    internal void CloseInLevelMenu() => InLevelMenu?.CloseMenu();
}
