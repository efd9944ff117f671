/*
 * Command-line tool that loads one level and either measures it, checks its recorded shot, or
 * searches for a shot to record. Options and path are checked first, then the level is read, and
 * all three modes share one LevelSolve built from it. Figures and check return early, so the
 * search and the write at the end run only when neither is asked for. Unreadable input exits with
 * 2, a shot that is missing, losing or not recordable with 1, and success with 0.
 */
using System.Diagnostics;
using System.Globalization;
using Tollipan;
using Tollipan.CommandLine;
using Tollipan.Solving;
using Tollipan.Tools;

var options = SolverOptions.Table.Parse(args, out var problem);
if (options is null) return SolverOptions.Table.Refuse(problem!);
// Comes before the path check, so help can be asked for without naming a level.
if (options.ShowHelp)
{
    Console.WriteLine(SolverOptions.Table.Usage);
    return 0;
}
if (options.LevelPath is not { } path) return SolverOptions.Table.Refuse("name a level file");
// A FIFO or a device in place of the level would hang the search or feed it without end.
if ((OptionPaths.FileToRead("LEVEL.json", path) ?? (options.Write ? OptionPaths.FileToWrite("LEVEL.json", path) : null)) is { } pathProblem)
{
    Console.Error.WriteLine(pathProblem);
    return 2;
}

LevelDefinition level;
try { level = LevelFileReader.ReadFile(path); }
catch (LevelFormatException e) { Console.Error.WriteLine(e.Message); return 2; }
catch (IOException e) { Console.Error.WriteLine($"{path}: cannot be read ({e.Message})"); return 2; }

var settings = new SolveSettings { Shots = options.Shots, Rounds = options.Rounds, Seed = options.Seed, Threads = options.Threads };
var solve = new LevelSolve(level, settings);
var clock = Stopwatch.StartNew();

if (options.Figures)
{
    Console.WriteLine(PackFigures.Of(level, solve.Measure()).Line);
    return 0;
}

if (options.Check)
{
    if (level.Shot is not { } recorded) { Console.Error.WriteLine($"{level.FileName}: has no recorded shot"); return 1; }
    var wins = ShotPlayer.PlayInOwnScene(level, recorded).Won;
    // One shot goes in, so the one result is at index 0. Steadiness is only printed; the exit code
    // depends on the plain win alone.
    var steady = solve.Search.CheckSteadiness([recorded])[0];
    Console.WriteLine($"{level.FileName}: recorded shot {(wins ? "wins" : "DOES NOT WIN")}; {Describe(steady)}");
    return wins ? 0 : 1;
}

var result = solve.Run((tried, won) =>
{
    // The cast avoids integer division, which would give 0 for anything short of all shots won: 25
    // of 2000 prints as 1.25 % and 0.0125. The invariant culture keeps the decimal point the same
    // on every machine.
    var fraction = won / (double)tried;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{level.FileName}: {won} of {tried} shots won ({fraction:P2}); difficulty figure {fraction:F4}"));
});
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{level.FileName}: {result.WonWithoutBounce} of {result.Tried} won without a bounce ({result.NoBounceShare:P2})"));
if (result.Best is not { } best)
{
    Console.WriteLine($"{level.FileName}: no winning shot found; try more --shots or --rounds");
    return 1;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{level.FileName}: best shot press ({best.Shot.Press.X}, {best.Shot.Press.Y}) release ({best.Shot.Release.X}, {best.Shot.Release.Y}) {(best.Shot.Moment is { } at ? $"at {at} s" : "at any moment")}; " +
    $"{Describe(best)}; {result.Candidates} candidates, {clock.Elapsed.TotalSeconds:F1} s"));

// Applies without --write too, so exit code 0 from a search means a shot was found that may be
// recorded.
if (!result.Recordable)
{
    Console.WriteLine($"{level.FileName}: the best shot wins neither at every moment nor {ShotSearch.TIMING_NUDGE_SECONDS} s either side of its own; not written");
    return 1;
}
if (options.Write)
{
    // The file is written whole from the level as it was read, with only the shot replaced.
    File.WriteAllText(path, LevelFileWriter.Write(level with { Shot = best.Shot }));
    Console.WriteLine($"{level.FileName}: shot written");
}
return 0;

// The early-or-late counts are added only for a shot that needs timing.
static string Describe(Steadiness s) => string.Create(CultureInfo.InvariantCulture,
    $"wins at {s.Moments} of {s.MomentsTried} moments, nudged {s.Nudges} of {s.NudgesTried}{(s.NeedsTiming ? $", {s.TimingNudges} of {s.TimingNudgesTried} taken {ShotSearch.TIMING_NUDGE_SECONDS} s early or late" : "")}");
