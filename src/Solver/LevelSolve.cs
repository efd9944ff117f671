namespace Tollipan.Solving;

/// <summary>How hard a solve looks: the defaults are the solver tool's.</summary>
public sealed record SolveSettings
{
    public const int DEFAULT_SHOTS = 4000;
    public const int DEFAULT_ROUNDS = 12;
    public const int DEFAULT_SEED = 1;

    /// <summary>Random shots played for the winning share.</summary>
    public int Shots { get; init; } = DEFAULT_SHOTS;
    /// <summary>Rounds of climbing from the best of them towards winners.</summary>
    public int Rounds { get; init; } = DEFAULT_ROUNDS;
    public int Seed { get; init; } = DEFAULT_SEED;
    public int Threads { get; init; } = Environment.ProcessorCount;
}

/// <summary>What a solve found: the share of random shots that won, and the steadiest winner if there was one.</summary>
public sealed record SolveResult(int Tried, int Won, Steadiness? Best, int Candidates)
{
    /// <summary>The level's difficulty figure: lower is harder.</summary>
    public double WinningShare => Tried == 0 ? 0 : Won / (double)Tried;

    /// <summary>Random shots that won touching nothing but shapes to clear until the last of them: the trivial wins.</summary>
    public int WonWithoutBounce { get; init; }

    /// <summary>The share of random shots that won without a bounce; far below <see cref="WinningShare"/> in a level that is a puzzle.</summary>
    public double NoBounceShare => Tried == 0 ? 0 : WonWithoutBounce / (double)Tried;

    /// <summary>
    /// The best shot won when played alone, and either at every moment tried or, taken at its own moment, a
    /// human's reaction either side of it: the only kind a level file records.
    /// </summary>
    public bool Recordable { get; init; }
}

/// <summary>
/// One solve of a level from start to end, the way the solver tool and the editor both run it: random shots for
/// the winning share, a climb towards winners, and the steadiest of them (a shot already in the level competes),
/// played once more on its own. <see cref="Progress"/> can be read from any thread while it runs.
/// </summary>
public sealed class LevelSolve
{
    readonly LevelDefinition m_Level;
    readonly SolveSettings m_Settings;
    readonly ShotSearch m_Search;
    readonly int m_MostPlays;

    public LevelSolve(LevelDefinition level, SolveSettings settings, CancellationToken cancel = default)
    {
        m_Level = level;
        m_Settings = settings;
        m_Search = new ShotSearch(level, settings.Threads, cancel);
        // The climb may stop early, so the bar may jump at its end; it never runs backwards.
        m_MostPlays = settings.Shots + ShotSearch.MostRefinePlays(settings.Rounds) + m_Search.MostSteadinessPlays(ShotSearch.MaxCandidates);
    }

    public ShotSearch Search => m_Search;

    /// <summary>Share of the most plays the solve can make that are done, 0 to 1.</summary>
    public float Progress => Math.Min(1f, m_Search.Played / (float)m_MostPlays);

    /// <summary>Only the figures: the random shots played and how many of them won, and won without a bounce.</summary>
    public SolveResult Measure() => Sample().Figures;

    (Trial[] Trials, ShotResult[] Results, SolveResult Figures) Sample()
    {
        var (trials, results) = m_Search.Sample(m_Settings.Shots, m_Settings.Seed);
        int won = 0, straight = 0;
        foreach (var result in results)
        {
            if (result.Won) won++;
            if (result.WonWithoutBounce) straight++;
        }
        return (trials, results, new SolveResult(trials.Length, won, null, 0) { WonWithoutBounce = straight });
    }

    /// <summary>Runs the whole solve on the calling thread (its plays on every worker); throws <see cref="OperationCanceledException"/> when cancelled.</summary>
    /// <param name="sampled">Told the shots tried and won as soon as the share is known, before the climb.</param>
    public SolveResult Run(Action<int, int>? sampled = null)
    {
        var (trials, results, figures) = Sample();
        var (won, straight) = (figures.Won, figures.WonWithoutBounce);
        sampled?.Invoke(trials.Length, won);

        var winners = m_Search.Refine(trials, results, m_Settings.Seed, m_Settings.Rounds, ShotSearch.MaxCandidates);
        if (m_Level.Shot is { } existing && !winners.Contains(existing)) winners.Insert(0, existing);
        if (winners.Count == 0) return figures;

        var candidates = winners.Take(ShotSearch.MaxCandidates).ToList();
        var best = m_Search.CheckSteadiness(candidates).OrderByDescending(s => s.Score).First();
        return new SolveResult(trials.Length, won, best, candidates.Count) { Recordable = Recordable(m_Level, best), WonWithoutBounce = straight };
    }

    /// <summary>
    /// Whether a shot so steady may be the level's: it wins when played alone, and at every moment tried or, at
    /// its own moment, a human's reaction either side of it.
    /// </summary>
    static bool Recordable(LevelDefinition level, Steadiness steadiness) =>
        steadiness.Holds && ShotPlayer.PlayInOwnScene(level, steadiness.Shot).Won;

    /// <summary>
    /// The steadiness check a solve ends with, on one shot of the designer's (one played in the editor's try):
    /// how it fares at every moment and nudged, and whether the level may record it.
    /// </summary>
    public static (Steadiness Steadiness, bool Recordable) Check(LevelDefinition level, ShotSearch search, LevelShot shot)
    {
        var steadiness = search.CheckSteadiness([shot])[0];
        return (steadiness, Recordable(level, steadiness));
    }
}
