namespace Game.Tests.Soak;

/// <summary>
/// What must hold on every frame of the game scene, whatever the player does: hearts within 0..5, cash spent
/// only as a heart bought after its balance test, one current level, and the mission guard and touch gate as
/// the mission flow's screen table gives them. The first breach of each kind is kept with its frame.
/// </summary>
sealed class ShellInvariants
{
    const int HEART_PRICE = 50;

    readonly SoakHost m_Host;
    readonly HashSet<string> m_Kinds = new();
    int m_LastCash = -1;

    public ShellInvariants(SoakHost host) => m_Host = host;

    public List<string> Breaches { get; } = new();
    public HashSet<ShellScreen> ScreensSeen { get; } = new();
    public long FramesChecked { get; private set; }

    public void Check()
    {
        FramesChecked++;
        var handler = m_Host.Handler;
        var screen = ShellScreens.Of(handler);
        ScreensSeen.Add(screen);
        var cash = StoredPreferences.CashBalance;
        if (cash < 0) Breach("cash", $"the balance is {cash}");
        if (m_LastCash >= 0 && cash < m_LastCash)
        {
            var bought = cash == m_LastCash - HEART_PRICE && m_LastCash >= HEART_PRICE && screen == ShellScreen.LivesPanel;
            if (!bought) Breach("cash", $"the balance went from {m_LastCash} to {cash} on {screen}");
        }
        m_LastCash = cash;
        if (screen == ShellScreen.Splash) return;

        var h = handler!;
        var hearts = ShellScreens.Hearts(h);
        Remember(screen, hearts);
        if (hearts is < 0 or > 5) Breach("hearts", $"{hearts} hearts on {screen}");

        bool? guard = screen switch
        {
            ShellScreen.Menu or ShellScreen.Tutorial or ShellScreen.Settings or ShellScreen.Ending or ShellScreen.Complete or ShellScreen.Failed => false,
            ShellScreen.Playing or ShellScreen.LivesPanel => true,
            _ => null,   // Starting and Going home leave it as it was
        };
        if (guard is { } expected && ShellScreens.MissionRunning(h) != expected) Breach("guard", $"MissionContinue is {!expected} on {screen}");

        var touchShut = screen is ShellScreen.Menu or ShellScreen.Tutorial or ShellScreen.Settings or ShellScreen.LivesPanel
            or ShellScreen.Ending or ShellScreen.Complete or ShellScreen.Failed;
        if (touchShut && h.Player.GetComponent<Tollipan.TouchControl>() is { CanTouch: true }) Breach("touch", $"the touch gate is open on {screen}");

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

    void Breach(string kind, string what)
    {
        if (m_Kinds.Add(kind)) Breaches.Add($"frame {m_Host.Host.Frame}: {what}, after {string.Join(" → ", m_Recent)}");
    }

    // The last screens with the hearts on them, to tell how a breach came about.
    readonly Queue<string> m_Recent = new();
    ShellScreen m_LastScreen = (ShellScreen)(-1);
    int m_LastHearts = -1;

    void Remember(ShellScreen screen, int hearts)
    {
        if (screen == m_LastScreen && hearts == m_LastHearts) return;
        (m_LastScreen, m_LastHearts) = (screen, hearts);
        m_Recent.Enqueue($"{screen}({hearts}) at {m_Host.Host.Frame}");
        if (m_Recent.Count > 8) m_Recent.Dequeue();
    }
}
