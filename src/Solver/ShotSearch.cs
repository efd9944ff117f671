using System.Numerics;

namespace Tollipan.Solving;

/// <summary>One shot tried, at one moment after the level's shapes are in.</summary>
public readonly record struct Trial(LevelShot Shot, float WaitSeconds);

/// <summary>
/// How many of a shot's checks it won: alone at its own moment, at each moment of shooting, nudged a little in
/// press and aim, and (a shot that needs its moment) taken a human's reaction earlier or later. <see cref="Shot"/>
/// is the shot as a file would record it: without a moment when it wins at every one.
/// </summary>
public readonly record struct Steadiness(LevelShot Shot, int Moments, int MomentsTried, int Nudges, int NudgesTried)
{
    /// <summary>Whether it won at its own moment (a shot without one: at the first moment tried).</summary>
    public bool WinsAlone { get; init; }
    public int TimingNudges { get; init; }
    public int TimingNudgesTried { get; init; }

    public bool WinsAtEveryMoment => Moments == MomentsTried;
    /// <summary>Wins at every moment, or, a shot that carries its moment, at it and a human's reaction either side of it.</summary>
    public bool Holds => WinsAtEveryMoment || (NeedsTiming && WinsAlone && TimingNudgesTried > 0 && TimingNudges == TimingNudgesTried);
    public bool NeedsTiming => Shot.Moment is not null;
    public int Score => WinsAtEveryMoment ? MomentsTried * 100 + Nudges : (Holds ? 50 : 0) + TimingNudges * 10 + Nudges;
}

/// <summary>
/// Searches a level's shots by playing them: random press points and directions spread over all of the screen
/// a player can press on give the share of shots that win (the level's difficulty figure); the winners are then
/// checked against nudged copies of themselves and, where scenery moves, against other moments of shooting, and
/// the steadiest one is the level's best shot. Every trial is a full play of the level on a headless host of its
/// own thread.
/// </summary>
public sealed class ShotSearch
{
    /// <summary>Drag lengths tried, longest first, until the release point stays on the screen.</summary>
    static readonly float[] DRAG_LENGTHS = [1.5f, 1.2f];

    /// <summary>Moments to shoot at when scenery moves: sixteen over five seconds, spaced by the golden ratio so
    /// that they fall on well-spread phases of a swing, a shuttle or a spin whatever its period (in the game the
    /// scenery has been moving for as long as the level has been on, so a shot must win at any phase), each on
    /// a whole frame and together on every phase of the physics steps against the frames.</summary>
    static readonly float[] MOVING_WAITS = GoldenWaits(16, 5f);

    static float[] GoldenWaits(int count, float span)
    {
        var waits = new float[count];
        for (var i = 0; i < count; i++)
        {
            var frames = MathF.Round(i * 0.618034f % 1f * span * 60f / 6f) * 6f + i % 6;
            waits[i] = frames / 60f;
        }
        return waits;
    }

    /// <summary>Random shots at moving scenery are taken at any moment up to this long after the shapes came in.</summary>
    const float MOMENT_SPAN = 5f;

    /// <summary>How far a timed shot's moment is moved in the steadiness check: a human's reaction either way.</summary>
    public const float TIMING_NUDGE_SECONDS = 0.08f;

    /// <summary>Still scenery: a few frames apart, so that the shot meets every phase of the fixed physics steps
    /// against the frames (50 steps and 60 frames a second line up every sixth frame).</summary>
    static readonly float[] STILL_WAITS = [0f, 1f / 60f, 2f / 60f, 3f / 60f, 4f / 60f, 5f / 60f];

    // How far the steadiness check nudges a shot: a press a little off, an aim a little off.
    const float NUDGE_DISTANCE = 0.03f;
    const float NUDGE_DEGREES = 0.25f;
    const int MAX_CANDIDATES = 48;

    // The character's radius and a margin: a press point keeps this clear of every still shape.
    const float PRESS_CLEARANCE = PlayerCharacter.DIAMETER * 0.5f + 0.05f;
    const float EDGE_MARGIN = 0.3f;

    readonly LevelDefinition m_Level;
    readonly int m_Threads;
    readonly float[] m_Waits;
    readonly bool m_Moves;
    readonly CancellationToken m_Cancel;
    int m_Played;

    /// <param name="cancel">Stops the search between plays: the call that is playing throws <see cref="OperationCanceledException"/>.</param>
    public ShotSearch(LevelDefinition level, int threads, CancellationToken cancel = default)
    {
        m_Level = level;
        m_Threads = threads;
        m_Cancel = cancel;
        m_Moves = HasMotion(level);
        m_Waits = m_Moves ? MOVING_WAITS : STILL_WAITS;
    }

    /// <summary>Plays finished so far, counted from any thread: what a progress bar follows.</summary>
    public int Played => Volatile.Read(ref m_Played);

    public IReadOnlyList<float> Waits => m_Waits;

    static bool HasMotion(LevelDefinition level)
    {
        foreach (var shape in level.Shapes)
            if (shape.Motion.Count > 0) return true;
        return false;
    }

    /// <summary>
    /// Plays <paramref name="count"/> random trials: at moving scenery each at a random moment, which its shot
    /// carries (so a winner is a shot at its moment); at still scenery at a random one of the frame phases.
    /// </summary>
    public (Trial[] Trials, ShotResult[] Results) Sample(int count, int seed)
    {
        var random = new Random(seed);
        var trials = new Trial[count];
        for (var i = 0; i < count; i++)
        {
            var shot = RandomShot(random);
            trials[i] = m_Moves
                ? AtMoment(shot, (float)random.NextDouble() * MOMENT_SPAN)
                : new Trial(shot, m_Waits[random.Next(m_Waits.Length)]);
        }
        return (trials, PlayAll(trials));
    }

    /// <summary>A trial of <paramref name="shot"/> taken at <paramref name="moment"/>, rounded to hundredths of a second as a file records it.</summary>
    static Trial AtMoment(LevelShot shot, float moment)
    {
        var at = MathF.Round(Math.Clamp(moment, 0f, LevelFormat.MAX_MOMENT) * 100f) / 100f;
        return new Trial(shot with { Moment = at }, at);
    }

    /// <summary>
    /// Checks each candidate alone at its own moment, at every moment of shooting, nudged in press and aim at its
    /// own moment, and, for one that carries a moment, taken <see cref="TIMING_NUDGE_SECONDS"/> earlier and later.
    /// A shot that wins at every moment is answered without its moment: it needs none.
    /// </summary>
    public Steadiness[] CheckSteadiness(IReadOnlyList<LevelShot> candidates)
    {
        var checks = new List<Trial>();
        var nudgeCounts = new int[candidates.Count];
        var timingCounts = new int[candidates.Count];
        for (var c = 0; c < candidates.Count; c++)
        {
            var shot = candidates[c];
            var own = shot.Moment ?? m_Waits[0];
            checks.Add(new Trial(shot, own));
            foreach (var wait in m_Waits) checks.Add(new Trial(shot with { Moment = null }, wait));
            foreach (var nudged in Nudged(shot))
            {
                checks.Add(new Trial(nudged, own));
                nudgeCounts[c]++;
            }
            if (shot.Moment is not { } moment) continue;
            foreach (var offset in (float[])[-TIMING_NUDGE_SECONDS, TIMING_NUDGE_SECONDS])
            {
                var at = moment + offset;
                if (at < 0f) continue;
                checks.Add(new Trial(shot with { Moment = at }, at));
                timingCounts[c]++;
            }
        }
        var results = PlayAll(checks);
        var steadiness = new Steadiness[candidates.Count];
        var next = 0;
        for (var c = 0; c < candidates.Count; c++)
        {
            var alone = results[next++].Won;
            int moments = Wins(results, ref next, m_Waits.Length), nudges = Wins(results, ref next, nudgeCounts[c]);
            var timing = Wins(results, ref next, timingCounts[c]);
            var everyMoment = moments == m_Waits.Length;
            var shot = everyMoment ? candidates[c] with { Moment = null } : candidates[c];
            steadiness[c] = new Steadiness(shot, moments, m_Waits.Length, nudges, nudgeCounts[c])
            {
                WinsAlone = alone,
                TimingNudges = everyMoment ? 0 : timing,
                TimingNudgesTried = everyMoment ? 0 : timingCounts[c],
            };
        }
        return steadiness;
    }

    static int Wins(ShotResult[] results, ref int next, int count)
    {
        var wins = 0;
        for (var k = 0; k < count; k++)
            if (results[next++].Won) wins++;
        return wins;
    }

    public static int MaxCandidates => MAX_CANDIDATES;

    ShotResult[] PlayAll(IReadOnlyList<Trial> trials)
    {
        var results = new ShotResult[trials.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = m_Threads, CancellationToken = m_Cancel };
        // Each trial builds its host on the worker's own thread: runtimes are per thread.
        Parallel.For(0, trials.Count, options, i =>
        {
            results[i] = ShotPlayer.PlayInOwnScene(m_Level, trials[i].Shot, trials[i].WaitSeconds);
            Interlocked.Increment(ref m_Played);
        });
        return results;
    }

    /// <summary>
    /// Climbs from the trials that consumed the most shapes: each round plays jittered copies of the best ones,
    /// with the jitter shrinking round by round, until enough distinct winners are found or the rounds run out.
    /// </summary>
    public List<LevelShot> Refine(Trial[] trials, ShotResult[] results, int seed, int rounds, int wantedWinners)
    {
        var random = new Random(seed);
        var pool = new List<(Trial Trial, ShotResult Result)>();
        for (var i = 0; i < trials.Length; i++) pool.Add((trials[i], results[i]));
        var winners = new List<LevelShot>();
        CollectWinners(pool, winners);
        var spread = 0.35f;
        var turn = 8f;
        for (var round = 0; round < rounds && winners.Count < wantedWinners; round++)
        {
            var best = pool.OrderByDescending(p => p.Result.Consumed).ThenBy(_ => random.Next()).Take(POOL_SIZE).ToList();
            var tries = new List<Trial>();
            foreach (var (trial, _) in best)
                for (var k = 0; k < JITTERS_PER_SHOT; k++)
                {
                    var press = trial.Shot.Press + new Vector2(Gaussian(random), Gaussian(random)) * spread;
                    var dir = Turn(trial.Shot.Release - trial.Shot.Press, Gaussian(random) * turn);
                    if (!IsClear(press) || MakeShot(press, dir) is not { } shot) continue;
                    tries.Add(trial.Shot.Moment is { } moment
                        ? AtMoment(shot, moment + Gaussian(random) * spread * MOMENT_JITTER_PER_UNIT)
                        : new Trial(shot, m_Waits[0]));
                }
            var played = PlayAll(tries);
            pool = best;
            for (var i = 0; i < tries.Count; i++) pool.Add((tries[i], played[i]));
            CollectWinners(pool, winners);
            spread *= 0.7f;
            turn *= 0.7f;
        }
        return winners;
    }

    // Seconds a moment is jittered per unit of press jitter: the first rounds move it by about a quarter second.
    const float MOMENT_JITTER_PER_UNIT = 0.7f;
    const int POOL_SIZE = 40;
    const int JITTERS_PER_SHOT = 12;

    /// <summary>The most plays that <see cref="Refine"/> makes in <paramref name="rounds"/> rounds.</summary>
    public static int MostRefinePlays(int rounds) => rounds * POOL_SIZE * JITTERS_PER_SHOT;

    /// <summary>The most plays that <see cref="CheckSteadiness"/> makes for <paramref name="candidates"/> shots.</summary>
    public int MostSteadinessPlays(int candidates) => candidates * (1 + m_Waits.Length + NUDGES + (m_Moves ? 2 : 0));

    static void CollectWinners(List<(Trial Trial, ShotResult Result)> pool, List<LevelShot> winners)
    {
        foreach (var (trial, result) in pool)
            if (result.Won && !winners.Contains(trial.Shot)) winners.Add(trial.Shot);
    }

    static float Gaussian(Random random)
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(Math.Tau * v));
    }

    // Four presses moved and two aims turned.
    const int NUDGES = 6;

    IEnumerable<LevelShot> Nudged(LevelShot shot)
    {
        var dir = shot.Release - shot.Press;
        Vector2[] offsets = [new(NUDGE_DISTANCE, 0f), new(-NUDGE_DISTANCE, 0f), new(0f, NUDGE_DISTANCE), new(0f, -NUDGE_DISTANCE)];
        foreach (var offset in offsets)
            if (MakeShot(shot.Press + offset, dir) is { } moved) yield return moved;
        foreach (var degrees in (float[])[NUDGE_DEGREES, -NUDGE_DEGREES])
            if (MakeShot(shot.Press, Turn(dir, degrees)) is { } turned) yield return turned;
    }

    static Vector2 Turn(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    LevelShot RandomShot(Random random)
    {
        var area = LevelFormat.PlayArea;
        while (true)
        {
            var press = new Vector2(
                area.X + EDGE_MARGIN + (float)random.NextDouble() * (area.Width - 2f * EDGE_MARGIN),
                area.Y + EDGE_MARGIN + (float)random.NextDouble() * (area.Height - 2f * EDGE_MARGIN));
            if (!IsClear(press)) continue;
            var angle = (float)(random.NextDouble() * Math.Tau);
            if (MakeShot(press, new Vector2(MathF.Cos(angle), MathF.Sin(angle))) is { } shot) return shot;
        }
    }

    bool IsClear(Vector2 press)
    {
        foreach (var shape in m_Level.Shapes)
            if (shape.Motion.Count == 0 && Vector2.Distance(press, shape.Position) < shape.BoundingRadius + PRESS_CLEARANCE) return false;
        return true;
    }

    /// <summary>
    /// A shot as a file records it, rounded to thousandths of a unit, with its release on the screen and its press
    /// clear of the banner and the HUD (where a player's press would land on them): every shot tried goes through here.
    /// </summary>
    static LevelShot? MakeShot(Vector2 press, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        press = Round(press);
        if (!LevelFormat.IsInPlayArea(press) || PlayFieldZones.At(press) is not null) return null;
        foreach (var length in DRAG_LENGTHS)
        {
            var release = Round(press + dir * length);
            if (LevelFormat.IsInPlayArea(release) && Vector2.Distance(press, release) > LevelFormat.MIN_SHOT_DRAG)
                return new LevelShot(press, release);
        }
        return null;
    }

    static Vector2 Round(Vector2 p) => new(MathF.Round(p.X * 1000f) / 1000f, MathF.Round(p.Y * 1000f) / 1000f);
}
