namespace Game.Tests.Soak;

/// <summary>
/// The last things a player did, each with its frame and the screen it was done on: a broken rule is
/// reported with the trail that led to it, so it can be played again by hand or from the run's seed. Every
/// action also goes into a running digest, so two runs can be shown to have gone the same way throughout.
/// </summary>
sealed class ActionTrail
{
    const int KEPT = 40;
    const ulong FNV_OFFSET = 14695981039346656037;
    const ulong FNV_PRIME = 1099511628211;

    readonly Queue<string> m_Actions = new();

    /// <summary>Actions taken since the run began.</summary>
    public int Count { get; private set; }

    /// <summary>A hash of every action since the run began, in order.</summary>
    public ulong Digest { get; private set; } = FNV_OFFSET;

    public void Add(SoakHost host, string action)
    {
        var line = $"frame {host.Host.Frame} on {host.Screen}: {action}";
        var digest = Digest;
        foreach (var c in line) digest = (digest ^ c) * FNV_PRIME;
        Digest = digest;
        Count++;
        m_Actions.Enqueue(line);
        if (m_Actions.Count > KEPT) m_Actions.Dequeue();
    }

    public override string ToString() => m_Actions.Count == 0 ? "(no action yet)" : string.Join("\n    ", m_Actions);
}
