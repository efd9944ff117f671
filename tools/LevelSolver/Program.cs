using System.Diagnostics;
using System.Globalization;
using Tollipan;
using Tollipan.Tools;

var options = SolverOptions.Table.Parse(args, out var problem);
if (options is null) return SolverOptions.Table.Refuse(problem!);
if (options.ShowHelp)
{
    Console.WriteLine(SolverOptions.Table.Usage);
    return 0;
}
if (options.LevelPath is not { } path) return SolverOptions.Table.Refuse("name a level file");

LevelDefinition level;
try { level = LevelFileReader.ReadFile(path); }
catch (LevelFormatException e) { Console.Error.WriteLine(e.Message); return 2; }
catch (IOException e) { Console.Error.WriteLine($"{path}: cannot be read ({e.Message})"); return 2; }

var search = new ShotSearch(level, options.Threads);
var clock = Stopwatch.StartNew();

if (options.Check)
{
    if (level.Shot is not { } recorded) { Console.Error.WriteLine($"{level.FileName}: has no recorded shot"); return 1; }
    var wins = ShotPlayer.PlayInOwnScene(level, recorded).Won;
    var steady = search.CheckSteadiness([recorded])[0];
    Console.WriteLine($"{level.FileName}: recorded shot {(wins ? "wins" : "DOES NOT WIN")}; {Describe(steady)}");
    return wins ? 0 : 1;
}

var (trials, results) = search.Sample(options.Shots, options.Seed);
var won = results.Count(r => r.Won);
var fraction = won / (double)trials.Length;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{level.FileName}: {won} of {trials.Length} shots won ({fraction:P2}); difficulty figure {fraction:F4}"));

var winners = search.Refine(trials, results, options.Seed, options.Rounds, ShotSearch.MaxCandidates);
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
if (options.Write)
{
    File.WriteAllText(path, LevelFileWriter.Write(level with { Shot = best.Shot }));
    Console.WriteLine($"{level.FileName}: shot written");
}
return 0;

static string Describe(Steadiness s) => $"wins at {s.Moments} of {s.MomentsTried} moments, nudged {s.Nudges} of {s.NudgesTried}";
