/*
 * Turns the results of one benchmark run into a single Markdown text. Write pairs up the headless
 * benchmark reports first, because both the goals and a later table need them, then hands one
 * StringBuilder to the Append methods, so the order of those calls is the order of the report. A
 * measurement that was not made arrives as null or as an empty list: its section is then left out,
 * while its cell in the goals table says "not run". Small formatters at the end turn nanoseconds,
 * bytes and shares into text, and the numbers in the tables go through them or through F to come
 * out alike under any system culture.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;
using Tollipan.Bench.Rendering;
using Tollipan.Bench.Scenes;
using Tollipan.Bench.Session;

namespace Tollipan.Bench;

/// <summary>
/// bench/results/summary.md: first every goal with this run's figure beside it, each saying whether it is a ratio
/// or an absolute time and what it is measured against; then the machine and its load, and the details of each
/// measurement.
/// </summary>
static class SummaryFile
{
    /// <summary>
    /// One frame at 60 fps, about 16.67 ms. Headless times in nanoseconds are divided by 1e6 and
    /// then by this to give a share of a frame: 400,000 ns is 0.4 ms, or 0.024 of a frame, printed
    /// as "2.4 %".
    /// </summary>
    const double FRAME_BUDGET_MS = 1000.0 / 60;
    const double MEANINGFUL_BASELINE_NS = 1;
    // Measured by this benchmark on this machine (2027-01-05) before outlines became one strip each.
    const double PER_SHAPE_BEFORE_US = 38.7;

    /// <summary>
    /// Fixes the decimal point, so that the report does not change with the locale of the machine
    /// that wrote it and reports from two machines can be compared line by line.
    /// </summary>
    static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The order here is the order of the figures in the goals cell. A screen without a headless
    /// row is skipped there without a word, so adding one to this list is not enough to have it
    /// measured.
    /// </summary>
    static readonly Screen[] GAME_IN_PLAY = [Screen.GameLevelWaiting, Screen.GameLevelInFlight, Screen.GameLevelGrid];
    static readonly Screen[] TEST_SCENES_AND_MENU = [Screen.PlayIdle, Screen.PlayInFlight, Screen.Showcase, Screen.HeaviestInFlight, Screen.GameMenu];

    /// <summary>
    /// Returns the path of the file written. The folder must exist already, as WriteAllText creates
    /// the file but no directories, and a summary.md already in it is replaced.
    /// </summary>
    public static string Write(string folder, Runner.Results run)
    {
        var md = new StringBuilder();
        var headless = HeadlessRows(run);
        md.AppendLine("# Tollipan benchmarks").AppendLine();
        // In a custom date format ':' stands for the culture's time separator, and the year
        // follows the culture's calendar, so the time stamp needs F as much as a decimal number
        // does.
        md.AppendLine(F($"Run {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on a shared machine of {Environment.ProcessorCount} cores: load average (1, 5, 15 min) **{run.LoadAtStart}** at the start and **{run.LoadAtEnd}** at the end."));
        md.AppendLine("Repeat with `dotnet run -c Release --project bench` (arguments in the README's Benchmarks section).").AppendLine();
        AppendGoals(md, run, headless);
        AppendMachine(md, run);
        AppendRendered(md, run.Rendered);
        AppendSession(md, run.Session, run.BareIdle);
        AppendHeadless(md, headless);
        AppendAllocationSplit(md, run.Allocation);
        AppendColdStart(md, run.ColdStart);
        // The headless frame benchmarks are passed over because AppendHeadless has already given
        // them a table of their own, with body counts. The length check comes first so that a
        // summary without reports gets no section.
        foreach (var summary in run.Benchmarks)
            if (summary.Reports.Length > 0 && summary.BenchmarksCases[0].Descriptor.Type != typeof(HeadlessFrameBenchmarks)) AppendBenchmark(md, summary);

        var path = Path.Combine(folder, "summary.md");
        File.WriteAllText(path, md.ToString());
        return path;
    }

    // ---- the goals ----

    static void AppendGoals(StringBuilder md, Runner.Results run, IReadOnlyList<HeadlessRow> headless)
    {
        // The goals in the last column are fixed text: nothing here compares a figure with its
        // goal, so a changed goal is edited in these strings. Each row needs four cells to match
        // the header.
        md.AppendLine("## Goals").AppendLine();
        md.AppendLine("| Figure | What it is | Now | Goal |").AppendLine("|---|---|---|---|");
        md.AppendLine($"| Rendered frame vs bare loop straight to the window, interleaved | ratio: ours' median frame over each bare loop's, round by round in one process and window (quartiles in the table below) | {RenderedNow(run.Rendered)} | ≤ 1.05 vs the direct loop (and ≤ 0.6 of the render-texture loop) |");
        md.AppendLine($"| The level-complete screen vs the play screen | ratio of ours' median rendered frames, {Screen.GameLevelComplete} over {Screen.GameLevelWaiting} (the table below) | {CompleteNow(run.Rendered)} | ≤ 1.5× |");
        md.AppendLine($"| A shape drawn | absolute: what one shape adds to a frame in the window (the shape field's {StagedScreen.FIELD_SHAPES} shapes shown against them hidden, round by round) | {PerShapeNow(run.Rendered)} | ≤ half of the {PER_SHAPE_BEFORE_US:0.0} µs a shape cost with an outline of separate lines and a disc at every corner |");
        md.AppendLine($"| CPU of the game at 60 fps, menu idle / a level waiting for a shot | ratio: user + system time of the whole game process over that of a bare raylib window paced the same way (cleared each frame, sleeping to each deadline, the same renderer threads), measured in the same run | {CpuNow(run.Session, run.BareIdle)} | the main thread ≤ 2 % of a core at the idle menu; the process ≤ 1.1× a hand-written program drawing the same menu |");
        md.AppendLine($"| Headless frame, real game scene in play, vs bare Aether world of the same bodies | ratio of mean frame times where the bare world has a moving body; absolute where it has none (its step is the library's fixed cost, so a ratio says nothing) | {HeadlessNow(headless, GAME_IN_PLAY)} | ≤ 3× |");
        md.AppendLine($"| Headless frame, test scene and menu | as above | {HeadlessNow(headless, TEST_SCENES_AND_MENU)} | ≤ 3× |");
        md.AppendLine($"| Worst frame during the scripted session | absolute: a frame's work in the window (tick, drawing, swap; not the wait for the 60 fps pace) | {WorstFrameNow(run.Session)} | ≤ 16.7 ms (99th percentile ≤ 10 ms) |");
        md.AppendLine($"| Cold start to the first frame vs a bare window | ratio of median times from process start to exit after the first frame, the game as shipped (self-contained, ahead of time, trimmed) against a bare raylib program loading the same font, published the same way | {ColdStartNow(run.ColdStart)} | ≤ 1.2× |");
        md.AppendLine($"| Allocation per steady frame | absolute: bytes allocated per frame on the game's thread | {AllocationNow(run)} | 0 B on every benchmarked screen, the real game scene included |");
        md.AppendLine();
    }

    /// <summary>
    /// The direct loop is listed screen by screen, while the render-texture loop is cut down to the
    /// lowest and highest of the screens' medians. That range is a spread between screens, not
    /// between rounds.
    /// </summary>
    static string RenderedNow(RenderedFrames.Figures? figures)
    {
        if (figures is null) return "not run";
        var direct = figures.Screens.Select(s => $"{s.Screen} {s.VsDirect.Median:0.00}×");
        var texture = figures.Screens.Select(s => s.VsTexture.Median);
        return F($"vs the direct loop: {string.Join(", ", direct)}; vs the render-texture loop: {texture.Min():0.00}× to {texture.Max():0.00}×");
    }

    /// <summary>
    /// Divides one screen's median by the other's, as the two screens are not paired round by round
    /// the way a screen and its baselines are: 3.00 ms against 2.00 ms gives 1.50×. If either
    /// screen is missing there is no ratio to give.
    /// </summary>
    static string CompleteNow(RenderedFrames.Figures? figures)
    {
        var complete = figures?.Screens.FirstOrDefault(s => s.Screen == Screen.GameLevelComplete);
        var play = figures?.Screens.FirstOrDefault(s => s.Screen == Screen.GameLevelWaiting);
        return complete is null || play is null ? "not run" : F($"{complete.Ours.MedianMs / play.Ours.MedianMs:0.00}× ({complete.Ours.MedianMs:0.00} ms against {play.Ours.MedianMs:0.00} ms)");
    }

    /// <summary>
    /// The pattern covers two cases at once: no rendered figures at all, and rendered figures
    /// without a per-shape measurement.
    /// </summary>
    static string PerShapeNow(RenderedFrames.Figures? figures) => figures?.PerShape is { } c
        ? F($"{c.MedianUs:0.0} µs ({c.LowUs:0.0}–{c.HighUs:0.0}; {c.ShownMs:0.00} ms a frame shown, {c.HiddenMs:0.00} ms hidden)")
        : "not run";

    /// <summary>
    /// Has three outcomes: "not run" without a session, plain shares of a core without the bare
    /// window, and otherwise ratios with the shares in brackets. A menu at 0.06 of a core against a
    /// bare window at 0.05 reads 1.20×.
    /// </summary>
    static string CpuNow(ScriptedSession.Figures? session, IdleBareWindow.Figures? bare)
    {
        if (session is null) return "not run";
        // Finds the thread by its exact label, which must match the one CpuTimes writes. When no
        // entry has that label the result is 0, so a renamed label would show as "0.00 %" and not
        // as an error.
        string Main(ScriptedSession.Phase p) => Percent(p.Threads.FirstOrDefault(t => t.Threads == "main thread")?.OfACore ?? 0);
        // F is not needed here, since each value put in is already text from Percent.
        var shares = $"{Percent(session.MenuIdle.CpuOfACore)} / {Percent(session.LevelWaiting.CpuOfACore)} of a core, the main thread alone {Main(session.MenuIdle)} / {Main(session.LevelWaiting)}";
        if (bare is null) return shares;
        return F($"{session.MenuIdle.CpuOfACore / bare.CpuOfACore:0.00}× / {session.LevelWaiting.CpuOfACore / bare.CpuOfACore:0.00}× the bare window's {Percent(bare.CpuOfACore)} ({shares})");
    }

    /// <summary>
    /// Walks the screens in the caller's order and looks up a row for each. Those without a row
    /// drop out, and "not run" appears only when none is left.
    /// </summary>
    static string HeadlessNow(IReadOnlyList<HeadlessRow> rows, Screen[] screens)
    {
        var picked = screens.Select(s => rows.FirstOrDefault(r => r.Screen == s)).Where(r => r is not null).ToList();
        if (picked.Count == 0) return "not run";
        return string.Join("; ", picked.Select(r => r!.IsRatio
            ? F($"{r.Screen} {r.Ratio:0.0}×")
            : F($"{r.Screen} {Time(r.OursNs)} absolute ({Percent(r.OursNs / 1e6 / FRAME_BUDGET_MS)} of a 60 fps frame)")));
    }

    /// <summary>
    /// The time comes from the whole session's maximum and the screen name from the first entry of
    /// the worst list. They describe the same frame because the session sorts that list by work,
    /// longest first, from the same samples.
    /// </summary>
    static string WorstFrameNow(ScriptedSession.Figures? session)
    {
        if (session is null) return "not run";
        var t = session.Whole.Times;
        var worst = session.Worst.FirstOrDefault();
        return F($"worst {t.WorstMs:0.0} ms{(worst is null ? "" : $" ({worst.Screen})")}, 99th percentile {t.P99Ms:0.0} ms, median {t.MedianMs:0.0} ms");
    }

    /// <summary>
    /// Relies on position: the first measurement is the bare window and the last is the game's
    /// splash, with anything between them ignored here. Fewer than two entries leave nothing to
    /// compare. Medians of 300 ms and 250 ms give 1.20×.
    /// </summary>
    static string ColdStartNow(IReadOnlyList<ColdStart.Measurement>? coldStart)
    {
        if (coldStart is not { Count: > 1 }) return "not run";
        var bare = coldStart[0];
        var splash = coldStart[^1];
        return F($"{splash.Median / bare.Median:0.00}× ({splash.Median:0} ms against {bare.Median:0} ms)");
    }

    /// <summary>
    /// The headless and the rendered figures are independent, so either may be missing and the
    /// other is still reported.
    /// </summary>
    static string AllocationNow(Runner.Results run)
    {
        var parts = new List<string>();
        if (run.Allocation is { } split)
        {
            // The filter tests the exact figure, before rounding. A screen that averages 0.04 B a
            // frame is therefore still named here, although its figure prints as "0.0 B".
            var nonZero = split.Where(r => r.FrameBytes > 0).Select(r => F($"{r.Screen} {r.FrameBytes:0.0} B ({r.LibraryBytes:0.0} B of it the physics library's)")).ToList();
            parts.Add(nonZero.Count == 0 ? "headless: 0 B on every screen" : $"headless: {string.Join(", ", nonZero)}, 0 B on the others");
        }
        if (run.Rendered is { } rendered)
        {
            var nonZero = rendered.Screens.Where(s => s.Ours.BytesPerFrame > 0).Select(s => F($"{s.Screen} {s.Ours.BytesPerFrame:0.0} B")).ToList();
            parts.Add(nonZero.Count == 0 ? "rendered: 0 B on every screen" : $"rendered: {string.Join(", ", nonZero)}, 0 B on the others");
        }
        return parts.Count == 0 ? "not run" : string.Join("; ", parts);
    }

    // ---- the machine ----

    static void AppendMachine(StringBuilder md, Runner.Results run)
    {
        md.AppendLine("## Machine").AppendLine().AppendLine("```");
        // The host description is taken from the first summary, so without any BenchmarkDotNet run
        // it is missing and the runtime line below still names the framework and architecture.
        if (run.Benchmarks.Count > 0)
            foreach (var line in run.Benchmarks[0].HostEnvironmentInfo.ToFormattedString()) md.AppendLine(line);
        md.AppendLine($"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}");
        md.AppendLine($"BenchmarkDotNet job: {BenchConfig.JOB_DESCRIPTION}");
        md.AppendLine($"X display: {run.Screen.Display}{(run.Screen.IsOurs ? " (Xvfb started by the runner)" : "")}");
        md.AppendLine($"Software renderer: {SoftwareRenderer.THREADS_VARIABLE}={run.RasterThreads} set for every window process (rendered frames, session, cold start)");
        // Prefers what the rendered-frames process reported and falls back to the session's. With
        // neither, the line is left out.
        if ((run.Rendered?.Renderer ?? run.Session?.Renderer) is { } renderer) md.AppendLine($"  as a window process saw it: {renderer}");
        if (run.WindowCrashes > 0) md.AppendLine($"Window processes that died of a signal (the GL stack under the virtual screen) and were run again: {run.WindowCrashes}");
        md.AppendLine("```").AppendLine();
    }

    // ---- rendered frames ----

    static void AppendRendered(StringBuilder md, RenderedFrames.Figures? figures)
    {
        if (figures is null) return;
        md.AppendLine("## Rendered frames, interleaved").AppendLine();
        md.AppendLine($"One process, one {figures.Window}. Each screen is staged (below), one of its frames is recorded as the raylib calls it made, and then three sides take turns for {figures.Rounds} rounds of {figures.BatchFrames} timed frames each, the order rotating every round: **ours** (the whole runtime tick of the screen, drawing straight into the window through a 2D camera that scales the virtual screen into its letterbox, as the game does), the **direct loop** (the recorded calls straight into the window, scaled by a 2D camera) and the **render-texture loop** (the recorded calls into a 720x1280 render texture copied into the window). No frame-rate cap on any side. Times are the median ms per frame over the rounds with the quartiles; ratios are taken round by round (ours over the baseline of the same round) and their median and quartiles given. The replay test (tests/Desktop.Tests) holds that the loops draw what ours drew.{(figures.SoundDevice ? "" : " This machine has no sound device, so ours mixes no sound here (the session below does).")}").AppendLine();
        md.AppendLine("| Screen | Draw calls | Ours | Direct loop | Render-texture loop | Ours / direct | Ours / render-texture | Ours, bytes per frame |").AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in figures.Screens)
            md.AppendLine(F($"| {s.Screen} | {s.Commands} | {Ms(s.Ours)} | {Ms(s.Direct)} | {Ms(s.Texture)} | {Ratio(s.VsDirect)} | {Ratio(s.VsTexture)} | {s.Ours.BytesPerFrame:0.0} B |"));
        // The blank line ends the Markdown table; without it the paragraph that follows would be
        // read as another row.
        md.AppendLine();
        md.AppendLine("Screens: " + string.Join("; ", figures.Screens.Select(s => $"{s.Screen}: {ScreenText(s.Screen)}")) + ".").AppendLine();
    }

    static string Ms(RenderedFrames.Side s) => F($"{s.MedianMs:0.00} ms ({s.LowMs:0.00}–{s.HighMs:0.00})");

    static string Ratio(RenderedFrames.Ratio r) => F($"{r.Median:0.00} ({r.Low:0.00}–{r.High:0.00})");

    // ---- the session ----

    static void AppendSession(StringBuilder md, ScriptedSession.Figures? session, IdleBareWindow.Figures? bare)
    {
        if (session is null) return;
        md.AppendLine("## Scripted session at 60 fps").AppendLine();
        md.AppendLine($"A first session in the {session.Window}: splash → main menu (idle for a while) → Play → how-to-play card → level 1 (waiting for a shot for a while, then won with its recorded shot) → mission-complete panel with its interstitial (closed after its countdown) → Next → level 2. It runs in a window process of its own on the real host, the game built as the executable builds it (the warm-up behind the splash included); the host paces the frames to 60 fps as in the executable, sleeping to each frame's deadline, and each frame's work (tick, drawing, swap) is timed apart from that sleep. The ad network answers as for a player who has given consent; everything else is as shipped. Processor time is the whole process's from /proc (every thread, the renderer's rasterisers included). {(session.SoundDevice ? "Sound went to the machine's sound device." : "This machine has no sound device: the mixer's blocks were drained as a device would take them, so the mixing work is in the figures.")}").AppendLine();
        md.AppendLine("| Stretch | Frames | Seconds | Frames per second | Median frame | 99th percentile | Worst frame | CPU, whole process | Of it, by thread |").AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var p in new[] { session.Whole, session.MenuIdle, session.LevelWaiting })
        {
            var t = p.Times;
            // Seconds runs from the first sample to the last, and n samples have n - 1 intervals
            // between them: 301 frames over 5.0 s give 300 / 5 = 60.0. A stretch of a single frame
            // has 0 seconds, and the check keeps it from being divided by.
            var fps = t.Seconds > 0 ? (t.Frames - 1) / t.Seconds : 0;
            // Only the first four thread entries are shown, in the order the phase holds them, so
            // the listed shares can add up to less than the whole process.
            md.AppendLine(F($"| {p.Name} | {t.Frames} | {t.Seconds:0.0} | {fps:0.0} | {t.MedianMs:0.00} ms | {t.P99Ms:0.00} ms | {t.WorstMs:0.00} ms | {Percent(p.CpuOfACore)} of a core | {string.Join(", ", p.Threads.Take(4).Select(x => $"{x.Threads} {Percent(x.OfACore)}"))} |"));
        }
        // The bare window reports its rate but neither a frame count nor frame times. The count is
        // worked out for a nominal 5 seconds and cut to a whole number, so 59.9 fps gives 299, and
        // the frame-time cells stay empty to keep the columns in line.
        if (bare is not null)
            md.AppendLine(F($"| a bare raylib window, idle (its own process, run after the session) | {(int)(bare.FramesPerSecond * 5)} | 5.0 | {bare.FramesPerSecond:0.0} | | | | {Percent(bare.CpuOfACore)} of a core | {string.Join(", ", bare.Threads.Take(4).Select(x => $"{x.Threads} {Percent(x.OfACore)}"))} |"));
        md.AppendLine();
        md.AppendLine("Worst frames: " + string.Join("; ", session.Worst.Select(w => F($"{w.WorkMs:0.0} ms at {w.AtSeconds:0.00} s ({w.Screen}, frame {w.Index})"))) + ".").AppendLine();
    }

    // ---- headless frames ----

    sealed record HeadlessRow(Screen Screen, double BareNs, double OursNs, long? OursBytes, AllocationSplit.Row? Bodies)
    {
        /// <summary>A ratio means something only where the bare world has something moving to step.</summary>
        public bool IsRatio => Bodies is { AwakeMoving: > 0 };
        /// <summary>
        /// Worked out for every row, even one whose IsRatio is false: the table prints it beside
        /// the "Reads as" column, while the goals cell uses it only when IsRatio is true. With no
        /// allocation row, Bodies is null and the row reads as absolute.
        /// </summary>
        public double Ratio => OursNs / BareNs;
    }

    /// <summary>
    /// Joins two measurements by screen: the mean times from BenchmarkDotNet, and the body counts
    /// from the allocation split, which may be absent. The result is empty when the headless
    /// benchmarks were not run.
    /// </summary>
    static IReadOnlyList<HeadlessRow> HeadlessRows(Runner.Results run)
    {
        var summary = run.Benchmarks.FirstOrDefault(s => s.BenchmarksCases.Length > 0 && s.BenchmarksCases[0].Descriptor.Type == typeof(HeadlessFrameBenchmarks));
        if (summary is null) return [];
        var rows = new List<HeadlessRow>();
        // The benchmark's "Screen" parameter must hold a Screen value, as the cast unboxes it.
        // Each group then holds the bare world, marked as the baseline, and our frame for the same
        // screen.
        foreach (var group in summary.Reports.GroupBy(r => (Screen)r.BenchmarkCase.Parameters["Screen"]))
        {
            var bare = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline)?.ResultStatistics?.Mean;
            var ours = group.FirstOrDefault(r => !r.BenchmarkCase.Descriptor.Baseline);
            // A benchmark that failed has no statistics. The screen is dropped whole then, because
            // a row needs both times.
            if (bare is null || ours?.ResultStatistics is null) continue;
            rows.Add(new HeadlessRow(group.Key, bare.Value, ours.ResultStatistics.Mean, Allocated(ours), run.Allocation?.FirstOrDefault(a => a.Screen == group.Key)));
        }
        return rows;
    }

    static void AppendHeadless(StringBuilder md, IReadOnlyList<HeadlessRow> rows)
    {
        if (rows.Count == 0) return;
        md.AppendLine("## Headless frames").AppendLine();
        md.AppendLine("One headless 1/60 s frame (fixed steps of 0.02 s) of a staged screen in steady play, against a bare Aether world holding a copy of every body in the screen's physics world, stepped the same way (BenchmarkDotNet, one process per benchmark). **Reads as** says which figure counts: the ratio where the bare world has a moving body to step, the absolute time where it has none.").AppendLine();
        md.AppendLine("| Screen | Bodies (moving) | Colliders in the scene (in the world) | Bare Aether world | Ours | Ratio | Reads as | Ours, share of a 60 fps frame | Ours, allocated per frame |").AppendLine("|---|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var r in rows)
        {
            // A dash marks unknown counts, which differ from a true 0.
            var bodies = r.Bodies is { } b ? $"{b.Bodies} ({b.AwakeMoving})" : "—";
            var colliders = r.Bodies is { } c ? $"{c.Colliders} ({c.CollidersInWorld})" : "—";
            md.AppendLine(F($"| {r.Screen} | {bodies} | {colliders} | {Time(r.BareNs)} | {Time(r.OursNs)} | {r.Ratio:0.00} | {(r.IsRatio ? "ratio" : "absolute")} | {Percent(r.OursNs / 1e6 / FRAME_BUDGET_MS)} | {Bytes(r.OursBytes)} |"));
        }
        md.AppendLine();
        md.AppendLine("Screens: " + string.Join("; ", rows.Select(r => $"{r.Screen}: {ScreenText(r.Screen)}")) + ".").AppendLine();
    }

    static void AppendAllocationSplit(StringBuilder md, IReadOnlyList<AllocationSplit.Row>? split)
    {
        if (split is not { Count: > 0 }) return;
        // The heading quotes the first row's frame count for the whole table, so the rows are
        // expected to share one count.
        md.AppendLine($"## Allocation per headless frame: the physics library's and ours ({split[0].Frames} frames each, in the runner's process, on its thread)").AppendLine();
        md.AppendLine("| Screen | Frame | Physics library | Ours |").AppendLine("|---|---:|---:|---:|");
        foreach (var row in split)
            md.AppendLine(F($"| {row.Screen} | {row.FrameBytes:0.0} B | {row.LibraryBytes:0.0} B | {row.OurBytes:0.0} B |"));
        md.AppendLine();
    }

    static void AppendColdStart(StringBuilder md, IReadOnlyList<ColdStart.Measurement>? coldStart)
    {
        if (coldStart is not { Count: > 0 }) return;
        // The first measurement is the divisor for every row, so its own ratio reads 1.00. Unlike
        // the goals cell, the table is written even for a single measurement.
        var bare = coldStart[0].Median;
        md.AppendLine("## Cold start (process start to exit after the first drawn frame)").AppendLine();
        md.AppendLine("Both programs are published alike, as players get the game: one self-contained file, compiled ahead of time (ReadyToRun) and trimmed. FONT is the TrueType file the game finds.").AppendLine();
        md.AppendLine("| Program | Command | Median | Runs (ms) | Ratio to the bare window | Native crashes, run again |").AppendLine("|---|---|---:|---:|---:|---:|");
        foreach (var m in coldStart)
            md.AppendLine(F($"| {m.Name} | `{m.Command}` | {m.Median:0} ms | {string.Join(", ", m.Milliseconds.Select(t => t.ToString("0", s_Invariant)))} | {m.Median / bare:0.00} | {m.Crashes} |"));
        md.AppendLine();
    }

    /// <summary>Any other BenchmarkDotNet class: mean, ratio to its baseline, allocation.</summary>
    static void AppendBenchmark(StringBuilder md, Summary summary)
    {
        var type = summary.BenchmarksCases[0].Descriptor.Type;
        md.AppendLine($"## {type.Name}").AppendLine();
        md.AppendLine($"Ratio = mean time over the baseline's mean time in the same run; where the baseline takes under {MEANINGFUL_BASELINE_NS:0} ns (the JIT has made it all but nothing) there is no ratio, and the mean is the figure.").AppendLine();
        md.AppendLine("| Case | Benchmark | Mean | Ratio | Allocated/op |").AppendLine("|---|---|---:|---:|---:|");
        // Grouping by parameters compares each benchmark with the baseline that ran under the same
        // values. A class without parameters forms one group with an empty key, shown as a dash.
        foreach (var group in summary.Reports.GroupBy(r => r.BenchmarkCase.Parameters.DisplayInfo))
        {
            var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
            foreach (var report in group)
            {
                var mean = report.ResultStatistics?.Mean;
                // A ratio needs both means and a baseline of at least 1 ns: 12 ns over 4 ns gives
                // "3.00", while 12 ns over 0.3 ns gives a dash and not a misleading 40.
                var ratio = mean is { } m && baseline?.ResultStatistics?.Mean is { } b && b >= MEANINGFUL_BASELINE_NS ? (m / b).ToString("0.00", s_Invariant) : "—";
                md.AppendLine($"| {(group.Key.Length == 0 ? "—" : group.Key)} | {report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo} | {Time(mean)} | {ratio} | {Bytes(Allocated(report))} |");
            }
        }
        md.AppendLine();
        if (type == typeof(EventBusBenchmarks)) AppendPerListener(md, summary);
    }

    /// <summary>
    /// Divides each mean by the number of listeners, so 500 ns with 10 listeners reads "50.0 ns".
    /// Failed reports are passed over, and so are those whose "Listeners" parameter is not an int.
    /// </summary>
    static void AppendPerListener(StringBuilder md, Summary summary)
    {
        md.Append("Per listener:");
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is null || report.BenchmarkCase.Parameters["Listeners"] is not int listeners) continue;
            md.Append($" {report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo} with {listeners}: {Time(report.ResultStatistics.Mean / listeners)};");
        }
        md.AppendLine().AppendLine();
    }

    /// <summary>
    /// Some texts say "the same" and lean on the screen described just before them, so they read
    /// correctly only while the screens are listed in that order. A screen without a text of its
    /// own falls back to its enum name.
    /// </summary>
    static string ScreenText(Screen screen) => screen switch
    {
        Screen.PlayIdle => "the play test scene's level 1 waiting for a shot",
        Screen.PlayInFlight => "the same with a shot in flight below its shapes",
        Screen.Showcase => "the engine showcase, its ball bouncing",
        Screen.HeaviestInFlight => "the pack's level 25 alone in a scene, a shot in flight beside its walls",
        Screen.GameMenu => "the game scene with the real pack on its main menu, the ads answered and the banner up",
        Screen.GameLevelWaiting => $"the game scene after Play, level {StagedScreen.GAME_LEVEL} with its shapes in, waiting for a shot",
        Screen.GameLevelInFlight => $"the same with level {StagedScreen.GAME_LEVEL}'s recorded shot in flight, put back before it first touches anything",
        Screen.GameLevelGrid => "the same level with the in-level menu open on its LEVELS grid",
        Screen.GameLevelComplete => $"the same level won with its recorded shot: the mission-complete panel with its card, the cash counted up and the interstitial closed",
        Screen.ShapeField => $"{StagedScreen.FIELD_SHAPES} shapes of every outline and both kinds in a level alone in a scene, waiting for a shot",
        _ => screen.ToString(),
    };

    static long? Allocated(BenchmarkReport report) => report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);

    /// <summary>
    /// Only the outer string is formatted with the invariant culture. An interpolated string nested
    /// in it has become plain text before F sees it, so numbers inside a nested one must go through
    /// F, Percent, Time or an explicit culture themselves.
    /// </summary>
    static string F(FormattableString text) => text.ToString(s_Invariant);

    /// <summary>
    /// Takes a fraction, not a percentage, and gives small shares more decimals: 0.005 becomes
    /// "0.50 %", 0.05 becomes "5.0 %" and 0.5 becomes "50 %". A process busy on several cores can
    /// exceed 1, so 1.5 gives "150 %".
    /// </summary>
    static string Percent(double share) => (share * 100).ToString(share < 0.01 ? "0.00" : share < 0.1 ? "0.0" : "0", s_Invariant) + " %";

    /// <summary>
    /// Takes nanoseconds and picks the unit before rounding: 1,500 gives "1.50 µs" and 2,500,000
    /// gives "2.50 ms", but 999.96 still prints as "1000.0 ns". Null means the benchmark left no
    /// statistics.
    /// </summary>
    static string Time(double? ns) => ns switch
    {
        null => "failed",
        < 1_000 => F($"{ns:0.0} ns"),
        < 1_000_000 => F($"{ns / 1_000:0.00} µs"),
        _ => F($"{ns / 1_000_000:0.00} ms"),
    };

    static string Bytes(long? bytes) => bytes is null ? "—" : $"{bytes} B";
}
