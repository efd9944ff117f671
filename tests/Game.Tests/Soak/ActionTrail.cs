namespace Game.Tests.Soak;

/// <summary>
/// The last things a player did, each with its frame and the screen it was done on: a broken rule is
/// reported with the trail that led to it, so it can be played again by hand.
/// </summary>
sealed class ActionTrail
{
    const int KEPT = 40;

    readonly Queue<string> m_Actions = new();

    public void Add(SoakHost host, string action)
    {
        m_Actions.Enqueue($"frame {host.Host.Frame} on {host.Screen}: {action}");
        if (m_Actions.Count > KEPT) m_Actions.Dequeue();
    }

    public override string ToString() => m_Actions.Count == 0 ? "(no action yet)" : string.Join("\n    ", m_Actions);
}
