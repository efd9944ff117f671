/*
 * Holds the shipped levels to rules of design, using figures measured beforehand and a headless
 * run of the game. The figures file is first matched to the levels by name and fingerprint; the
 * checks on difficulty and on bounces rest on that match. Likeness of levels is judged from their
 * definitions alone, while collisions are found by stepping the real scene and comparing outlines
 * frame by frame. The likeness and collision helpers have tests of their own on small made-up
 * levels, and the checks over the pack gather their problems so that one run reports them
 * together.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using Tollipan;
using Tollipan.Scenes;
using Tollipan.Solving;
using Game.Tests.Shell;

namespace Game.Tests.Content;

/// <summary>
/// The pack as a whole stays a sequence of puzzles: its measured figures rise in difficulty to the end, a level
/// past the first group is not won by straight runs, no two levels are the same puzzle, and moving shapes keep
/// clear of the still ones. The figures are the solver's (<c>LevelSolver LEVEL --figures</c>), kept beside the pack.
/// </summary>
public class PackDesignTests
{
    /// <summary>
    /// Read once for the class from the copy beside the test program. If the file is missing or
    /// does not parse, the type fails to initialise and every test here fails with it.
    /// </summary>
    static readonly IReadOnlyList<FigureGroup> GROUPS =
        PackFigures.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "pack-figures.tsv")));

    static readonly IReadOnlyList<LevelDefinition> LEVELS = ShellRig.PACK.Levels;

    /// <summary>Straight-run wins may be at most this share of a level's wins past the first group.</summary>
    const double MOST_STRAIGHT_OF_WINS = 0.2;

    [Fact]
    public void The_figures_are_of_the_pack_as_it_is_level_by_level_in_order()
    {
        var measured = GROUPS.SelectMany(g => g.Levels).ToList();
        // Must come before the Zip below, which stops at the shorter list without a word: a level
        // with no figures would otherwise pass unnoticed.
        Assert.Equal(LEVELS.Select(l => l.FileName), measured.Select(f => f.File));
        // The fingerprint is worked out anew from the level as it is now, so an edited level is
        // caught even when its file name stays the same.
        var stale = LEVELS.Zip(measured).Where(p => PackFigures.Fingerprint(p.First) != p.Second.Fingerprint).Select(p => p.First.FileName).ToList();
        Assert.True(stale.Count == 0, $"changed since they were measured: {string.Join(", ", stale)} (run LevelSolver LEVEL --figures)");
        Assert.All(measured, f => Assert.True(f.Won > 0, $"{f.File}: no random shot won"));
    }

    [Fact]
    public void Difficulty_rises_within_each_group_after_its_breather_and_from_group_to_group_to_the_hardest_last()
    {
        // WinningShare is the measure throughout: the smaller the share of winning shots, the
        // harder the level.
        var problems = new List<string>();
        FigureGroup? previous = null;
        foreach (var group in GROUPS)
        {
            var opener = group.Levels[0];
            for (var i = 1; i < group.Levels.Count; i++)
            {
                var (before, level) = (group.Levels[i - 1], group.Levels[i]);
                // An equal share passes: 5 % after 5 % is fine, 6 % after 5 % is reported.
                if (level.WinningShare > before.WinningShare) problems.Add($"{level.File} ({level.WinningShare:P2}) is easier than {before.File} ({before.WinningShare:P2}) before it in \"{group.Trick}\"");
            }
            // The first group has nothing before it to be measured against.
            if (previous is not null)
            {
                var (hardest, hardestBefore) = (Hardest(group), Hardest(previous));
                // Here a tie is a problem: a group whose hardest level has the same share as the
                // hardest of the group before does not raise the difficulty.
                if (hardest.WinningShare >= hardestBefore.WinningShare)
                    problems.Add($"\"{group.Trick}\"'s hardest, {hardest.File} ({hardest.WinningShare:P2}), is no harder than \"{previous.Trick}\"'s, {hardestBefore.File} ({hardestBefore.WinningShare:P2})");
                // The opener must be strictly easier than the level just before it. With a group
                // ending at 2 %, the next may open at 4 % but not at 2 %, and must then get below
                // the earlier group's lowest share.
                if (opener.WinningShare <= previous.Levels[^1].WinningShare)
                    problems.Add($"\"{group.Trick}\" opens with {opener.File} ({opener.WinningShare:P2}), no breather after {previous.Levels[^1].File} ({previous.Levels[^1].WinningShare:P2})");
            }
            previous = group;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The lowest share is the hardest level, the first one on a tie. The group must hold at least
    /// one level.
    /// </summary>
    static LevelFigures Hardest(FigureGroup group) => group.Levels.MinBy(l => l.WinningShare)!;

    [Fact]
    public void Past_the_first_group_straight_runs_win_far_less_often_than_shots_that_bounce()
    {
        // Of 200 wins, 40 without a bounce still pass and 41 are reported.
        var straight = GROUPS.Skip(1).SelectMany(g => g.Levels)
            .Where(l => l.WonWithoutBounce > l.Won * MOST_STRAIGHT_OF_WINS)
            .Select(l => $"{l.File}: {l.WonWithoutBounce} of its {l.Won} wins without a bounce").ToList();
        Assert.True(straight.Count == 0, string.Join("\n", straight));
    }

    [Fact]
    public void Some_later_levels_need_their_moment_and_the_gold_bounce_shapes_come_back_after_the_first_group()
    {
        // The group's size is used as an index into the pack, which holds only while figures and
        // levels run in the same order.
        var later = LEVELS.Skip(GROUPS[0].Levels.Count).ToList();
        Assert.Contains(later, l => l.Shot?.Moment is not null);
        Assert.Contains(later, l => l.Shapes.Any(s => s.Kind == ShapeKind.Consumable && !s.IsTrigger));
        // A shot that needs its moment belongs to a level where something moves.
        Assert.All(LEVELS.Where(l => l.Shot?.Moment is not null), l => Assert.Contains(l.Shapes, s => s.Motion.Count > 0));
    }

    // ---- no two levels alike ----

    // Two shapes are the same piece of a layout when kind, outline, trigger and motion type agree and they sit
    // and measure about alike; two layouts are alike when most of their pieces pair up.
    const float SAME_PLACE = 0.25f;
    /// <summary>
    /// Compared with the difference of bounding radii, so a long thin box and a squarer one can
    /// measure the same.
    /// </summary>
    const float SAME_SIZE = 0.15f;
    /// <summary>
    /// Of three pieces all must pair up, since two fall short of 2.25; of four, three are enough.
    /// </summary>
    const double ALIKE_SHARE = 0.75;
    // Two shots are alike when pressed about the same place and aimed about the same way.
    const float SAME_PRESS = 0.2f;
    /// <summary>
    /// The angle between the two drags, whatever their lengths.
    /// </summary>
    const float SAME_AIM_DEGREES = 3f;

    /// <summary>
    /// Motions are compared by type, number and order only; speed and path are left out, as is the
    /// angle at which a shape stands.
    /// </summary>
    static bool SamePiece(ShapeDefinition a, ShapeDefinition b) =>
        a.Kind == b.Kind && a.Outline == b.Outline && a.IsTrigger == b.IsTrigger
        && a.Motion.Select(m => m.Type).SequenceEqual(b.Motion.Select(m => m.Type))
        && Vector2.Distance(a.Position, b.Position) < SAME_PLACE
        && MathF.Abs(a.BoundingRadius - b.BoundingRadius) < SAME_SIZE;

    internal static bool LayoutsAlike(LevelDefinition a, LevelDefinition b)
    {
        // A copy to strike pieces from, so that one piece of b cannot answer for two of a. The
        // first match in file order is taken.
        var unpaired = b.Shapes.ToList();
        var paired = 0;
        foreach (var shape in a.Shapes)
        {
            var match = unpaired.FindIndex(other => SamePiece(shape, other));
            if (match < 0) continue;
            unpaired.RemoveAt(match);
            paired++;
        }
        // Measured against the larger layout, so a small one contained in a big one is not alike:
        // 3 pairs out of 8 pieces stay below 6.
        return paired >= ALIKE_SHARE * Math.Max(a.Shapes.Count, b.Shapes.Count);
    }

    internal static bool ShotsAlike(LevelShot a, LevelShot b)
    {
        // Both drags need a release away from the press, as a drag of no length has no direction.
        var (da, db) = (Vector2.Normalize(a.Release - a.Press), Vector2.Normalize(b.Release - b.Press));
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN and two equal aims would count as different; the clamp prevents that.
        var degrees = MathF.Acos(Math.Clamp(Vector2.Dot(da, db), -1f, 1f)) * 180f / MathF.PI;
        return Vector2.Distance(a.Press, b.Press) < SAME_PRESS && degrees < SAME_AIM_DEGREES;
    }

    [Fact]
    public void The_likeness_check_tells_a_copied_layout_or_shot_from_a_new_one()
    {
        var level = LevelFileReader.Parse("a.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[0,2],"radius":0.4,"trigger":true},
              {"kind":"consumable","outline":"circle","position":[1,0],"radius":0.4,"trigger":true},
              {"kind":"nonConsumable","outline":"box","position":[-1,-1],"size":[2,0.3]}]}
            """);
        // The shift is about 0.11 long, under SAME_PLACE, so all three pieces still pair up.
        var nudged = level with { Shapes = [.. level.Shapes.Select(s => s with { Position = s.Position + new Vector2(0.1f, -0.05f) })] };
        // One piece of three has moved away, and the two that are left do not reach 2.25.
        var moved = level with { Shapes = [level.Shapes[0], level.Shapes[1] with { Position = new Vector2(-1.5f, 1f) }, level.Shapes[2]] };
        var resized = level with { Shapes = [level.Shapes[0] with { Radius = 0.8f }, level.Shapes[1] with { Radius = 0.8f }, level.Shapes[2]] };
        // Position and radius stay as they were; only the motion sets the first piece apart, which
        // again leaves two pairs.
        var sliding = level with { Shapes = [level.Shapes[0] with { Motion = [new MoveBetweenTwoPointsMotion(new(-1, 2), new(1, 2), 0.5f)] }, level.Shapes[1], level.Shapes[2]] };
        Assert.True(LayoutsAlike(level, nudged));
        Assert.False(LayoutsAlike(level, moved));
        Assert.False(LayoutsAlike(level, resized));
        Assert.False(LayoutsAlike(level, sliding));

        var shot = new LevelShot(new(0, -3), new(0, -1.5f));
        // The press is about 0.14 away and the aim about 1° off. The shorter drag and the extra
        // third value must make no difference.
        Assert.True(ShotsAlike(shot, new LevelShot(new(0.1f, -3.1f), new(0.12f, -1.9f), 2f)));
        Assert.False(ShotsAlike(shot, new LevelShot(new(0.5f, -3), new(0.5f, -1.5f))));
        // Same press, but a drag of (0.2, 1.5) points about 7.6° to the side, over the 3° limit.
        Assert.False(ShotsAlike(shot, new LevelShot(new(0, -3), new(0.2f, -1.5f))));
    }

    [Fact]
    public void No_two_levels_share_a_layout_or_a_shot()
    {
        var problems = new List<string>();
        // j starts after i, so a pair is compared once and no level with itself; the message
        // blames the later of the two.
        for (var i = 0; i < LEVELS.Count; i++)
            for (var j = i + 1; j < LEVELS.Count; j++)
            {
                var (a, b) = (LEVELS[i], LEVELS[j]);
                if (LayoutsAlike(a, b)) problems.Add($"{b.FileName} has the layout of {a.FileName}");
                // A level without a shot is passed over here, while its layout is still compared.
                if (a.Shot is { } sa && b.Shot is { } sb && ShotsAlike(sa, sb)) problems.Add($"{b.FileName} has the shot of {a.FileName}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // ---- moving shapes keep clear of still ones ----

    // Long enough for every motion of the pack to come round; sampled at the game's frame rate.
    const float WATCH_SECONDS = 12f;
    // Outlines closer than this touch: the game draws a rim around shapes, and the physics keeps a skin.
    const float TOUCH_MARGIN = 0.02f;

    /// <summary>Each moving shape that, somewhere along its way, runs into a shape that never moves, with when.</summary>
    internal static List<string> Collisions(LevelDefinition level)
    {
        var problems = new List<string>();
        // Nothing moves, so nothing can run into anything, and the cost of starting a host is
        // spared.
        if (!level.Shapes.Any(s => s.Motion.Count > 0)) return problems;
        using var host = new HeadlessHost();
        // The scene gets a pack of this one level, so the manager's current level is the one under
        // test.
        host.Runtime.Scenes.Register(0, new LevelPackScene([level], withSound: false));
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        var built = SceneObject.FindFirst<LevelManager>()!.CurrentLevel!.SceneObject.GetComponentsInChildren<ShapeControl>();
        // Built in file order: the level's children are its shapes.
        var still = Enumerable.Range(0, level.Shapes.Count).Where(i => level.Shapes[i].Motion.Count == 0).ToList();
        var moving = Enumerable.Range(0, level.Shapes.Count).Where(i => level.Shapes[i].Motion.Count > 0).ToList();
        // Still shapes keep their place, so their outlines are worked out once, while the moving
        // ones are made anew each frame.
        var stillOutlines = still.ToDictionary(i => i, i => Outline(level.Shapes[i], built[i].Transform));
        var frames = (int)(WATCH_SECONDS / host.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            foreach (var m in moving)
            {
                var outline = Outline(level.Shapes[m], built[m].Transform);
                // Only the first touch of a moving shape is kept, since a shape that crosses a
                // wall would otherwise be reported for frame after frame. Two moving shapes are
                // never compared with each other.
                foreach (var s in still)
                    if (Touch(outline, stillOutlines[s]) && !problems.Any(p => p.StartsWith($"shapes[{m}] ")))
                        problems.Add($"shapes[{m}] runs into shapes[{s}] at {f * host.FrameTime:F2} s");
            }
            // Steps after the check, so frame 0 is the level as it stands after the single step
            // above.
            host.Step();
        }
        return problems.Select(p => $"{level.FileName}: {p}").ToList();
    }

    /// <summary>The shape's outline in the world where its transform puts it: circles as 24 corners.</summary>
    static Vector2[] Outline(ShapeDefinition shape, Transform at)
    {
        // Corners around the shape's own centre, before it is turned and placed. With 24 corners a
        // circle of radius 1 falls short of its true rim by less than 0.009 between corners. The
        // last case takes twice the corners, as outer and inner ones alternate.
        Vector2[] local = shape.Outline switch
        {
            ShapeOutline.Circle => Ring(24, shape.Radius, shape.Radius),
            ShapeOutline.Box => [new(-shape.Size.X / 2, -shape.Size.Y / 2), new(shape.Size.X / 2, -shape.Size.Y / 2), new(shape.Size.X / 2, shape.Size.Y / 2), new(-shape.Size.X / 2, shape.Size.Y / 2)],
            ShapeOutline.Polygon => Ring(shape.Corners, shape.Radius, shape.Radius),
            _ => Ring(shape.Corners * 2, shape.Radius, shape.InnerRadius),
        };
        // The transform's angle is in degrees. Corners are turned about the shape's centre first
        // and moved second: at 90° the corner (1, 0) becomes (0, 1), then the centre is added.
        var (sin, cos) = MathF.SinCos(at.Rotation * MathF.PI / 180f);
        var centre = new Vector2(at.Position.X, at.Position.Y);
        return [.. local.Select(p => centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos))];
    }

    // Corners alternate between the two radii (equal for a polygon), the first straight up.
    static Vector2[] Ring(int corners, float outer, float inner) =>
        [.. Enumerable.Range(0, corners).Select(i =>
        {
            // Even steps around the full circle, counterclockwise from 90°: four corners lie at
            // 90°, 180°, 270° and 360°.
            var angle = MathF.PI / 2f + i * MathF.Tau / corners;
            var r = i % 2 == 0 ? outer : inner;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        })];

    /// <summary>Whether two outlines overlap or come within <see cref="TOUCH_MARGIN"/>: an edge near another, or one inside the other.</summary>
    internal static bool Touch(Vector2[] a, Vector2[] b)
    {
        // Every edge of one is held against every edge of the other; the remainder joins the last
        // corner back to the first.
        for (var i = 0; i < a.Length; i++)
            for (var j = 0; j < b.Length; j++)
                if (SegmentDistance(a[i], a[(i + 1) % a.Length], b[j], b[(j + 1) % b.Length]) < TOUCH_MARGIN) return true;
        // With no edges near each other, the outlines are either apart or one lies wholly within
        // the other, so a single corner of each settles it.
        return Inside(a[0], b) || Inside(b[0], a);
    }

    static float SegmentDistance(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        // The segments cross when the ends of each lie on opposite sides of the other. Ends that
        // only touch, or segments on one line, give a product of zero and are left to the
        // distances below.
        if (Cross(p2 - p1, q1 - p1) * Cross(p2 - p1, q2 - p1) < 0f && Cross(q2 - q1, p1 - q1) * Cross(q2 - q1, p2 - q1) < 0f) return 0f;
        // Two segments that do not cross are nearest at an end of one of them, so four distances
        // from point to segment are enough.
        return MathF.Min(MathF.Min(PointDistance(q1, p1, p2), PointDistance(q2, p1, p2)), MathF.Min(PointDistance(p1, q1, q2), PointDistance(p2, q1, q2)));
    }

    /// <summary>
    /// Positive when b points to the left of a, negative to the right, zero when they are parallel.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float PointDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // t is how far along the segment the nearest point lies, held to its ends. From (0, 0) to
        // (2, 0), the point (3, 1) gives 1.5, which becomes 1, so the distance is taken to (2, 0).
        // The tiny lower bound keeps an edge of no length from dividing by zero.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool Inside(Vector2 p, Vector2[] polygon)
    {
        var inside = false;
        // Counts the edges that a ray going right from p would cross; an odd number means inside.
        // j trails i by one corner and starts at the last, which closes the outline. The test on Y
        // comes first, and it also rules out level edges, for which the division would be by zero.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) && p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }

    [Fact]
    public void The_run_in_check_sees_a_slider_cross_a_wall_and_a_spinner_sweep_one()
    {
        const string WALL = """{"kind":"nonConsumable","outline":"box","position":[0,1],"size":[0.4,2]}""";
        // The wall spans x from -0.2 to 0.2 and y from 0 to 2. The slider travels along y = 1 and
        // meets it once its centre comes to about -0.5.
        var crossing = LevelFileReader.Parse("a.json", $$"""
            {"levelId":1,"shapes":[{{WALL}},
              {"kind":"consumable","outline":"circle","position":[-2,1],"radius":0.3,"trigger":true,
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-2,1],"pos2":[2,1],"speed":0.5}]}]}
            """);
        // The bar reaches 1.2 to either side of x = 1.1 when level, to -0.1 and so past the wall's
        // right side at 0.2. The still circle at y = -3 is out of its reach, so only the wall can
        // be reported.
        var sweeping = LevelFileReader.Parse("b.json", $$"""
            {"levelId":1,"shapes":[{{WALL}},
              {"kind":"consumable","outline":"circle","position":[0,-3],"radius":0.3},
              {"kind":"nonConsumable","outline":"box","position":[1.1,1],"size":[2.4,0.2],"motion":[{"type":"Rotate","speed":90}]}]}
            """);
        // The same slide two units higher: the circle's lowest point is at 2.7, well above the
        // wall's top at 2.
        var clear = LevelFileReader.Parse("c.json", $$"""
            {"levelId":1,"shapes":[{{WALL}},
              {"kind":"consumable","outline":"circle","position":[-2,3],"radius":0.3,"trigger":true,
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-2,3],"pos2":[2,3],"speed":0.5}]}]}
            """);
        Assert.Single(Collisions(crossing));
        Assert.Single(Collisions(sweeping));
        Assert.Empty(Collisions(clear));
    }

    [Fact]
    public void No_moving_shape_of_the_pack_runs_into_a_still_one()
    {
        // A host is started for each level with motion, so the levels are shared among four
        // workers. Problems may come out in any order, which does not matter as only their absence
        // is checked.
        var problems = LEVELS.AsParallel().WithDegreeOfParallelism(4).SelectMany(Collisions).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
