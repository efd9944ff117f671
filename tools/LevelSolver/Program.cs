using System.Diagnostics;
using System.Globalization;
using Tollipan;
using Tollipan.Tools;

const string USAGE = """
    Usage: LevelSolver LEVEL.json [options]

    Plays random shots at the level with the game's own scene and character, on every core, and prints the
    share of them that win (the level's difficulty figure: lower is harder). It then climbs from the shots that
    cleared the most shapes towards winning ones, and names the steadiest winner: one that wins whenever it is
    shot (moving scenery) and when nudged a little. Every shot presses where a player can: off the ad banner
    and the HUD. A file whose recorded shot breaks a level rule is not read; take its shot out to solve it anew.

      --shots N    random shots to try for the figure (default 4000)
      --rounds N   rounds of climbing towards winners (default 12)
      --seed N     seed of the random shots (default 1)
      --threads N  worker threads (default: one per core)
      --write      record the best shot in the level file
      --check      only check the shot recorded in the file; exit 1 if it does not win
    """;

string? path = null;
int shots = 4000, rounds = 12, seed = 1, threads = Environment.ProcessorCount;
bool write = false, check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--shots" when TryNumber(i, out shots) && shots > 0: i++; break;
        case "--rounds" when TryNumber(i, out rounds) && rounds >= 0: i++; break;
        case "--seed" when TryNumber(i, out seed): i++; break;
        case "--threads" when TryNumber(i, out threads) && threads > 0: i++; break;
        case "--write": write = true; break;
        case "--check": check = true; break;
        case "--help" or "-h": Console.WriteLine(USAGE); return 0;
        default:
            if (args[i].StartsWith('-') || path is not null) return Usage($"unexpected argument '{args[i]}'");
            path = args[i];
            break;
    }
}
if (path is null) return Usage("name a level file");

LevelDefinition level;
try { level = LevelFileReader.ReadFile(path); }
catch (LevelFormatException e) { Console.Error.WriteLine(e.Message); return 2; }
catch (IOException e) { Console.Error.WriteLine($"{path}: cannot be read ({e.Message})"); return 2; }

var search = new ShotSearch(level, threads);
var clock = Stopwatch.StartNew();

if (check)
{
    if (level.Shot is not { } recorded) { Console.Error.WriteLine($"{level.FileName}: has no recorded shot"); return 1; }
    var wins = ShotPlayer.PlayInOwnScene(level, recorded).Won;
    var steady = search.CheckSteadiness([recorded])[0];
    Console.WriteLine($"{level.FileName}: recorded shot {(wins ? "wins" : "DOES NOT WIN")}; {Describe(steady)}");
    return wins ? 0 : 1;
}

var (trials, results) = search.Sample(shots, seed);
var won = results.Count(r => r.Won);
var fraction = won / (double)trials.Length;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{level.FileName}: {won} of {trials.Length} shots won ({fraction:P2}); difficulty figure {fraction:F4}"));

var winners = search.Refine(trials, results, seed, rounds, ShotSearch.MaxCandidates);
// A shot already in the file competes with the newly found ones.
if (level.Shot is { } existing && !winners.Contains(existing)) winners.Insert(0, existing);
if (winners.Count == 0)
{
    Console.WriteLine($"{level.FileName}: no winning shot found; try more --shots or --rounds");
    return 1;
}

var candidates = winners.Take(ShotSearch.MaxCandidates).ToList();
var best = search.CheckSteadiness(candidates).OrderByDescending(s => s.Score).First();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{level.FileName}: best shot press ({best.Shot.Press.X}, {best.Shot.Press.Y}) release ({best.Shot.Release.X}, {best.Shot.Release.Y}); " +
    $"{Describe(best)}; {candidates.Count} candidates, {clock.Elapsed.TotalSeconds:F1} s"));

if (!ShotPlayer.PlayInOwnScene(level, best.Shot).Won || !best.WinsAtEveryMoment)
{
    Console.WriteLine($"{level.FileName}: the best shot does not win at every moment; not written");
    return 1;
}
if (write)
{
    File.WriteAllText(path, LevelFileWriter.Write(level with { Shot = best.Shot }));
    Console.WriteLine($"{level.FileName}: shot written");
}
return 0;

static string Describe(Steadiness s) => $"wins at {s.Moments} of {s.MomentsTried} moments, nudged {s.Nudges} of {s.NudgesTried}";

bool TryNumber(int i, out int value)
{
    value = 0;
    return i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"LevelSolver: {problem}");
    Console.Error.WriteLine(USAGE);
    return 2;
}
