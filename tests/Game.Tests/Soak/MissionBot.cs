using System.Numerics;
using Tollipan.Shell;
using static Game.Tests.Soak.ShellButtons;

namespace Game.Tests.Soak;

/// <summary>
/// Plays the game on a <see cref="SoakHost"/> the way a restless player would: every mission is planned as a
/// win (the level's recorded shot first) or a loss (random shots), the lives panel is met with bought hearts,
/// video offers or a shrug, end screens lead on by Next, Restart or Home, reward videos are watched, and the
/// ad network's cards are answered after a random while; now and then it looks for the way back to a shot, which
/// must always be there. It counts what it did and checks, after every return home, that the scene holds as many
/// objects as the first time the menu came up.
/// </summary>
sealed class MissionBot
{
    // Frames after the menu comes up before objects are counted: copies of the kept objects remove themselves.
    const int SETTLE_FRAMES = 3;

    readonly SoakHost m_Host;
    readonly ShellInvariants m_Rules;
    readonly Random m_Random;
    readonly float m_LongestAdSeconds;
    ShellScreen m_Screen;
    bool m_PlanWin, m_RecordedShotTaken, m_VideoTried, m_CameHome = true;
    int m_Baseline = -1;

    /// <param name="rules">Checked after every frame; the way back to a shot is tried now and then against them.</param>
    public MissionBot(SoakHost host, ShellInvariants rules, int seed, float longestAdSeconds)
    {
        m_Host = host;
        m_Rules = rules;
        m_Random = new Random(seed);
        m_LongestAdSeconds = longestAdSeconds;
        host.EveryFrame = () =>
        {
            Watch();
            rules.Check();
        };
    }

    public int Missions { get; private set; }
    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int HeartsBought { get; private set; }
    public int Homes { get; private set; }
    public int VideosAsked { get; private set; }
    public List<string> Problems { get; } = new();

    public override string ToString() => $"{Missions} missions ({Won} won, {Lost} lost), {HeartsBought} hearts bought, {Homes} homes, {VideosAsked} videos asked";

    public void PlayMissions(int count)
    {
        var end = Missions + count;
        while (Missions < end) Act();
    }

    /// <summary>Plays on until an end screen and goes home from it; returns on the settled main menu.</summary>
    public void GoHome()
    {
        while (true)
        {
            if (m_Host.AdCardUp) AnswerCard();
            else if (m_Host.Screen is ShellScreen.Complete && m_Host.Click(COMPLETE_HOME)) break;
            else if (m_Host.Screen is ShellScreen.Failed && m_Host.Click(FAILED_HOME)) break;
            else if (m_Host.Screen is ShellScreen.Finished && m_Host.Click(FINISHED_HOME)) break;
            else if (m_Host.Screen is ShellScreen.Menu && m_CameHome) break;
            else Act();
        }
        while (m_Host.Screen != ShellScreen.Menu || m_Host.AdCardUp)
        {
            if (m_Host.AdCardUp) AnswerCard();
            else m_Host.Step();
        }
        m_Host.Step(SETTLE_FRAMES);
    }

    /// <summary>Counts missions as they end, and notes each way into play and back home.</summary>
    void Watch()
    {
        var now = m_Host.Screen;
        if (now == m_Screen) return;
        if (now == ShellScreen.Ending && m_Screen is ShellScreen.Playing or ShellScreen.LivesPanel) Missions++;
        if (now == ShellScreen.Playing && m_Screen == ShellScreen.Starting)
        {
            m_PlanWin = m_Random.NextDouble() < 0.6;
            m_RecordedShotTaken = false;
        }
        if (now is ShellScreen.Complete or ShellScreen.Failed) m_VideoTried = false;
        if (now is ShellScreen.Complete or ShellScreen.Finished) Won++;
        if (now == ShellScreen.Failed) Lost++;
        if (now == ShellScreen.GoingHome) { Homes++; m_CameHome = true; }
        m_Screen = now;
    }

    void Act()
    {
        if (m_Host.AdCardUp)
        {
            AnswerCard();
            return;
        }
        if (m_Random.NextDouble() < 0.005)
        {
            if (Recovery.ToAShot(m_Host, m_Rules, m_Random) is { } stuck) Problems.Add(stuck + "; the player's last actions:\n    " + m_Host.Trail);
            return;
        }
        switch (m_Host.Screen)
        {
            case ShellScreen.Menu:
                if (m_CameHome) CheckObjectCount();
                if (!m_Host.Click(PLAY)) m_Host.Step();
                break;
            case ShellScreen.Tutorial:
                if (!m_Host.Click(TUTORIAL_PLAY)) m_Host.Step();
                break;
            case ShellScreen.Playing:
                Play();
                break;
            case ShellScreen.Hint:
                // Put away by a press anywhere, and that press must shoot nothing nor open the menu.
                if (!m_Host.Click(HINT)) m_Host.Step();
                break;
            case ShellScreen.Finished:
                if (!m_Host.Click(m_Random.NextDouble() < 0.75 ? PLAY_AGAIN : FINISHED_HOME)) m_Host.Step();
                break;
            case ShellScreen.LivesPanel:
                OutOfHearts();
                break;
            case ShellScreen.Complete:
                EndScreen(COMPLETE_VIDEO, NEXT, COMPLETE_HOME);
                break;
            case ShellScreen.Failed:
                EndScreen(FAILED_VIDEO, RESTART, FAILED_HOME);
                break;
            default:
                m_Host.Step();
                break;
        }
    }

    void AnswerCard()
    {
        m_Host.Seconds((float)m_Random.NextDouble() * m_LongestAdSeconds);
        if (m_Host.AdCardUp) m_Host.AnswerCard(m_Random);
    }

    void CheckObjectCount()
    {
        m_CameHome = false;
        m_Host.Step(SETTLE_FRAMES);
        var count = m_Host.ObjectCount;
        if (m_Baseline < 0) m_Baseline = count;
        else if (count != m_Baseline) Problems.Add($"after home {Homes} the scenes hold {count} objects, {m_Baseline} the first time");
    }

    void Play()
    {
        var handler = m_Host.Handler!;
        var hearts = handler.CurrentHealthNo;
        if (m_Random.NextDouble() < 0.04)
        {
            OpenTheMenu();
            return;
        }
        if (m_PlanWin && !m_RecordedShotTaken)
        {
            m_RecordedShotTaken = true;
            if (m_Host.ShootRecorded(handler.LM.CurrentLevel!)) m_Host.Until(() => m_Host.Screen != ShellScreen.Playing, 10f);
            return;
        }
        // Anywhere above the in-level menu's bar, in any direction: nearly always a miss.
        var from = new Vector2(Range(80, 640), Range(260, 1150));
        var angle = Range(0, MathF.Tau);
        m_Host.Drag(from, from + Range(60, 320) * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        m_Host.Until(() => m_Host.Screen != ShellScreen.Playing || handler.CurrentHealthNo != hearts, 4f);
    }

    /// <summary>A tap on the play field opens the menu (a heart while shapes remain); now and then its level grid too.</summary>
    void OpenTheMenu()
    {
        m_Host.Tap(new Vector2(Range(120, 600), Range(400, 1000)));
        m_Host.Step(30);
        if (m_Random.Next(2) == 0 && m_Host.Click(MENU_LEVELS)) m_Host.Step(30);
        // Above the menu's thresholds: the menu, or its open screen, closes.
        if (m_Random.Next(3) > 0) m_Host.Tap(new Vector2(360f, 1100f));
    }

    /// <summary>Pressed at once after a button that brings play back, while touch is still shut, and released after it opens.</summary>
    void MaybePressEarly()
    {
        if (m_Random.NextDouble() >= 0.3) return;
        var from = new Vector2(Range(120, 600), Range(400, 1000));
        m_Host.Drag(from, from + new Vector2(Range(-200, 200), Range(-300, 300)), m_Random.Next(20, 100));
    }

    void OutOfHearts()
    {
        if (ShellScreens.VideoOfferShown(m_Host.Handler!))
        {
            if (m_Random.Next(2) == 0 && m_Host.Click(VIDEO_WATCH)) VideosAsked++;
            else m_Host.Click(VIDEO_CLOSE);
            m_Host.Step();
            return;
        }
        var before = StoredCash;
        if (m_Random.Next(3) > 0 && m_Host.Click(BUY_HEART))
        {
            if (StoredCash < before) HeartsBought++;
            return;
        }
        if (m_Host.Click(CONTINUE)) MaybePressEarly();
        else m_Host.Step();
    }

    void EndScreen(string video, string onward, string home)
    {
        if (!m_VideoTried && m_Random.NextDouble() < 0.2)
        {
            m_VideoTried = true;
            if (m_Host.Click(video)) VideosAsked++;
            return;
        }
        if (m_Random.NextDouble() < 0.75)
        {
            if (m_Host.Click(onward)) MaybePressEarly();
            else m_Host.Step();
        }
        else if (!m_Host.Click(home)) m_Host.Step();
    }

    static int StoredCash => StoredPreferences.CashBalance;

    float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);
}
