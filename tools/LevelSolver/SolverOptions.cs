/*
 * Declares the solver's options as a table that serves both parsing and the usage text. Each entry
 * pairs a name and help line with a function that returns a copy of the record with one property
 * changed, so options left out keep the defaults set on the properties. The main program reads the
 * finished record and decides which mode wins when several are given.
 */
using Tollipan.CommandLine;
using Tollipan.Solving;

namespace Tollipan.Tools;

/// <summary>The solver's command line.</summary>
sealed record SolverOptions
{
    /// <summary>
    /// Taken from the solver's own settings, so the help text, the command line and the solver
    /// agree on the defaults.
    /// </summary>
    const int DEFAULT_SHOTS = SolveSettings.DEFAULT_SHOTS;
    const int DEFAULT_ROUNDS = SolveSettings.DEFAULT_ROUNDS;
    const int DEFAULT_SEED = SolveSettings.DEFAULT_SEED;

    /// <summary>
    /// A new option needs an entry here and a property below. The lower bounds differ on purpose: 0
    /// rounds is accepted, while shots and threads start at 1 and the seed has no bound.
    /// </summary>
    public static readonly OptionTable<SolverOptions> Table = new OptionTable<SolverOptions>("LevelSolver", about: """
        Plays random shots at the level with the game's own scene and character, on every core, and prints the
        share of them that win (the level's difficulty figure: lower is harder). It then climbs from the shots that
        cleared the most shapes towards winning ones, and names the steadiest winner: one that wins whenever it is
        shot (moving scenery) and when nudged a little. Every shot presses where a player can: off the ad banner
        and the HUD. A file whose recorded shot breaks a level rule is not read; take its shot out to solve it anew.
        """)
        .Argument("LEVEL.json", (o, path) => o with { LevelPath = path })
        .Integer("--shots", $"random shots to try for the figure (default {DEFAULT_SHOTS})", (o, n) => o with { Shots = n }, atLeast: 1)
        .Integer("--rounds", $"rounds of climbing towards winners (default {DEFAULT_ROUNDS})", (o, n) => o with { Rounds = n }, atLeast: 0)
        .Integer("--seed", $"seed of the random shots (default {DEFAULT_SEED})", (o, n) => o with { Seed = n })
        .Integer("--threads", "worker threads (default: one per core)", (o, n) => o with { Threads = n }, atLeast: 1)
        .Flag("--write", "record the best shot in the level file", o => o with { Write = true })
        .Flag("--figures", "only measure: print the level's line of the pack's figures (file, fingerprint, shots, won, won without a bounce)", o => o with { Figures = true })
        .Flag("--check", "only check the shot recorded in the file; exit 1 if it does not win", o => o with { Check = true })
        .Flag("--help", "show this text and exit", o => o with { ShowHelp = true }, alias: "-h");

    /// <summary>
    /// Null when no level was named, which the main program refuses unless help was asked for.
    /// </summary>
    public string? LevelPath { get; init; }
    public int Shots { get; init; } = DEFAULT_SHOTS;
    public int Rounds { get; init; } = DEFAULT_ROUNDS;
    public int Seed { get; init; } = DEFAULT_SEED;
    public int Threads { get; init; } = Environment.ProcessorCount;
    /// <summary>
    /// Takes effect only at the end of a full search, so it writes nothing when combined with Check
    /// or Figures.
    /// </summary>
    public bool Write { get; init; }
    public bool Check { get; init; }
    /// <summary>
    /// Tested before Check, so with both set only the figures line is printed.
    /// </summary>
    public bool Figures { get; init; }
    public bool ShowHelp { get; init; }
}
