#:project ../src/Engine/Engine.csproj
// Times the synthesis of the stock sound set, as a loading scene would run it, and its longest single step.
// Run from the repository root: dotnet run -c Release tools/synth-timing.cs
using System.Diagnostics;
using Engine.Audio;

var cold = Measure();
const int RUNS = 10;
var total = 0.0;
var longest = 0.0;
for (var i = 0; i < RUNS; i++)
{
    var (all, step) = Measure();
    total += all;
    longest = Math.Max(longest, step);
}
Console.WriteLine($"stock set: first run (with JIT) {cold.All:0.0} ms; then mean {total / RUNS:0.0} ms, longest single step {longest:0.0} ms");

static (double All, double LongestStep) Measure()
{
    var sounds = new StockSounds();
    var watch = Stopwatch.StartNew();
    var longest = 0.0;
    var last = 0.0;
    foreach (var _ in sounds.Build())
    {
        var now = watch.Elapsed.TotalMilliseconds;
        longest = Math.Max(longest, now - last);
        last = now;
    }
    return (watch.Elapsed.TotalMilliseconds, longest);
}
