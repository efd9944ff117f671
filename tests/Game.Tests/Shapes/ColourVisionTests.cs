using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Rendering;
using Tollipan;
using Tollipan.Shell;

namespace Game.Tests.Shapes;

/// <summary>
/// Every level's start picture, drawn headless through the game's renderers on each background a mission may
/// pick, seen as a player with normal colour vision, protanopia, deuteranopia and tritanopia would see it: each
/// kind of shape must still stand out from the background and read apart from the other kinds.
/// </summary>
public class ColourVisionTests
{
    // Non-text contrast a player needs to make a shape out at all.
    const double SHAPE_CONTRAST = 3.0;
    // Below this a shape to clear that bounces shows no mark of its own where a pass-through one has its ring.
    const double NO_MARK = 1.25;

    static readonly LevelPack PACK = LevelPack.LoadDefault();

    /// <summary>The simulations, as linear-RGB matrices (full severity); the first is normal vision.</summary>
    static readonly (string Name, Matrix4x4 Matrix)[] VISIONS =
    [
        ("normal", Matrix4x4.Identity),
        ("protanopia", Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    enum Kind { Bounces, FliesThrough, Stays }

    /// <summary>What a shape shows at its start, sampled from the picture.</summary>
    readonly record struct Look(Kind Kind, string Shape, Color Fill, Color Middle, Color Edge);

    public static TheoryData<int> Levels => new(PACK.Levels.Select(l => l.LevelId));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_kind_of_shape_stands_out_and_reads_apart_in_every_colour_vision(int levelId)
    {
        var definition = PACK.Levels.Single(l => l.LevelId == levelId);
        var faults = new List<string>();
        double leastMark = double.MaxValue, leastBackground = double.MaxValue;
        foreach (var background in Palette.BACKGROUNDS)
        {
            var looks = StartPicture(definition, background, out var backgroundSeen);
            Assert.NotEmpty(looks);
            foreach (var (vision, matrix) in VISIONS)
            {
                Color See(Color c) => Simulate(c, matrix);
                var bg = See(backgroundSeen);
                foreach (var look in looks)
                {
                    var where = $"{look.Shape} ({look.Kind}) on {background}, {vision}";
                    // Against the background: a solid shape by its fill, a hollow one by its dashed ring.
                    var standsOut = Contrast(See(look.Kind == Kind.Stays ? look.Edge : look.Fill), bg);
                    leastBackground = Math.Min(leastBackground, standsOut);
                    if (standsOut < SHAPE_CONTRAST) faults.Add($"{where}: {standsOut:F2}:1 against the background");
                    var mark = Contrast(See(look.Middle), See(look.Fill));
                    if (look.Kind == Kind.FliesThrough)
                    {
                        leastMark = Math.Min(leastMark, mark);
                        if (mark < SHAPE_CONTRAST) faults.Add($"{where}: its mark is {mark:F2}:1 against its fill");
                    }
                    if (look.Kind == Kind.Bounces && mark > NO_MARK) faults.Add($"{where}: shows a mark ({mark:F2}:1) as a pass-through shape does");
                }
                // Solid against hollow: a shape to clear against the inside of one that stays.
                foreach (var solid in looks.Where(l => l.Kind != Kind.Stays))
                foreach (var hollow in looks.Where(l => l.Kind == Kind.Stays))
                {
                    var apart = Contrast(See(solid.Fill), See(hollow.Fill));
                    if (apart < SHAPE_CONTRAST) faults.Add($"{solid.Shape} against {hollow.Shape} on {background}, {vision}: {apart:F2}:1, solid and hollow alike");
                }
            }
        }
        Assert.True(faults.Count == 0, $"level {levelId}: " + string.Join("; ", faults.Take(8)));
        Assert.True(leastBackground >= SHAPE_CONTRAST, $"level {levelId}: least contrast with the background {leastBackground:F2}");
    }

    /// <summary>The other signs that differ by shape (a full heart or an outline, the aim's ring or arrowhead) must still be seen on what they lie on.</summary>
    public static TheoryData<string, Color, Color[]> Signs => new()
    {
        { "a full heart on the lives panel", Palette.HEART, [Palette.CARD] },
        { "an empty heart on the lives panel", Palette.MUTED, [Palette.CARD] },
        { "a heart in play, by its rim", Palette.HEART_RIM, Palette.BACKGROUNDS },
        { "the aim line, ready", Tollipan.PlayerCharacter.AIM_ARMED_COLOUR, Palette.BACKGROUNDS },
        { "the aim line, not ready", Tollipan.PlayerCharacter.AIM_UNARMED_COLOUR, Palette.BACKGROUNDS },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void Hearts_and_the_aim_line_stand_out_from_what_they_lie_on_in_every_colour_vision(string sign, Color colour, Color[] grounds)
    {
        foreach (var ground in grounds)
        foreach (var (vision, matrix) in VISIONS)
        {
            var over = new Color(ground.R + (colour.R - ground.R) * colour.A, ground.G + (colour.G - ground.G) * colour.A, ground.B + (colour.B - ground.B) * colour.A);
            var contrast = Contrast(Simulate(over, matrix), Simulate(ground, matrix));
            Assert.True(contrast >= SHAPE_CONTRAST, $"{sign} on {ground}, {vision}: {contrast:F2}:1");
        }
    }

    [Fact]
    public void Without_their_marks_the_two_kinds_to_clear_would_be_told_apart_by_colour_alone_and_some_players_could_not()
    {
        // The reason for the pass-through mark: in one of the simulations the two fills come close.
        var closest = VISIONS.Skip(1).Min(v => DeltaE(Simulate(Palette.CONSUMABLE, v.Matrix), Simulate(Palette.CONSUMABLE_TRIGGER, v.Matrix)));
        var normal = DeltaE(Palette.CONSUMABLE, Palette.CONSUMABLE_TRIGGER);
        Assert.True(closest < normal / 2, $"normal vision {normal:F1}, closest simulated {closest:F1}");
    }

    // ---- the picture ----

    /// <summary>The level's shapes shown as at the start of play, drawn on <paramref name="background"/>, each sampled.</summary>
    static List<Look> StartPicture(LevelDefinition definition, Color background, out Color backgroundSeen)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = background;
        // Held at their start places: the picture is the one a player sees before the first shot.
        var still = definition with { Shapes = definition.Shapes.Select(s => s with { Motion = [] }).ToList() };
        var level = LevelBuilder.BuildLevel(null, still, ShapeAnimations.CreateControllers());
        host.Step();
        var shapes = level.SceneObject.GetComponentsInChildren<ShapeControl>(includeInactive: true);
        foreach (var shape in shapes) shape.GetComponent<ShapeView>()!.ShowMeNow();
        host.Step(30);
        // Drawn once, when the shapes are all in.
        var canvas = new PixelCanvas((int)host.Runtime.Platform.ScreenWidth, (int)host.Runtime.Platform.ScreenHeight);
        host.DrawContext = canvas;
        host.Step();

        var looks = new List<Look>();
        for (var i = 0; i < definition.Shapes.Count; i++)
        {
            var shape = definition.Shapes[i];
            var visual = shapes[i].GetComponent<ShapeView>()!.spriteRenderer!.Transform;
            var outline = LevelBuilder.SpriteOf(shape).GetOutline();
            Vector2 Screen(Vector2 local)
            {
                var s = camera.WorldToScreen(new Vector3(visual.TransformPoint(local), 0f));
                return new Vector2(s.X, s.Y);
            }
            var kind = shape.Kind == ShapeKind.NonConsumable ? Kind.Stays : shape.IsTrigger ? Kind.FliesThrough : Kind.Bounces;
            var fill = canvas.Around(Screen(FillPoint(outline)), 1);
            // The middle, where a pass-through shape has its mark, and the dashed edge, by the sample that stands out most.
            var middle = canvas.Around(Screen(Vector2.Zero), 1);
            var edge = Strongest(canvas, Along(outline).Select(Screen), background);
            looks.Add(new Look(kind, $"shape {i}", fill, middle, edge));
        }
        backgroundSeen = canvas.At(2, canvas.Height / 2);
        return looks;
    }

    /// <summary>
    /// A point of the fill: on the way out to one of the outline's corners, past the mark, the one farthest from
    /// the outline's rim and the mark's edge, so that a thin box is sampled along its length and not at its edge.
    /// </summary>
    static Vector2 FillPoint(Vector2[] outline)
    {
        var ring = outline.Select(p => p * ShapeLook.PASS_THROUGH_MARK_SHARE).ToArray();
        var best = Vector2.Zero;
        var bestClearance = float.MinValue;
        foreach (var corner in outline)
        foreach (var t in new[] { 0.5f, 0.6f, 0.7f, 0.8f })
        {
            var p = corner * t;
            var clearance = MathF.Min(DistanceTo(outline, p), DistanceTo(ring, p));
            if (clearance > bestClearance) (best, bestClearance) = (p, clearance);
        }
        return best;
    }

    static IEnumerable<Vector2> Along(Vector2[] outline)
    {
        const int PER_EDGE = 6;
        for (var i = 0; i < outline.Length; i++)
        for (var k = 0; k < PER_EDGE; k++)
            yield return Vector2.Lerp(outline[i], outline[(i + 1) % outline.Length], (float)k / PER_EDGE);
    }

    static Color Strongest(PixelCanvas canvas, IEnumerable<Vector2> points, Color against) =>
        points.Select(p => canvas.At((int)p.X, (int)p.Y)).MaxBy(c => Contrast(c, against));

    static float DistanceTo(Vector2[] polygon, Vector2 p)
    {
        var least = float.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var ab = polygon[(i + 1) % polygon.Length] - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            least = MathF.Min(least, Vector2.Distance(p, a + ab * t));
        }
        return least;
    }

    // ---- colour ----

    static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0f, b, e, h, 0f, c, f, i, 0f, 0f, 0f, 0f, 1f);

    static double ToLinear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    static double ToGamma(double v) => v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;

    /// <summary>The colour as a viewer with the simulated vision sees it (applied in linear light).</summary>
    static Color Simulate(Color c, Matrix4x4 m)
    {
        var linear = new Vector3((float)ToLinear(c.R), (float)ToLinear(c.G), (float)ToLinear(c.B));
        var seen = Vector3.Clamp(Vector3.Transform(linear, m), Vector3.Zero, Vector3.One);
        return new Color((float)ToGamma(seen.X), (float)ToGamma(seen.Y), (float)ToGamma(seen.Z));
    }

    static double Luminance(Color c) => 0.2126 * ToLinear(c.R) + 0.7152 * ToLinear(c.G) + 0.0722 * ToLinear(c.B);

    /// <summary>The contrast ratio of two colours, 1 to 21.</summary>
    static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The distance of two colours in CIE L*a*b* (D65).</summary>
    static double DeltaE(Color a, Color b)
    {
        var (la, aa, ba) = Lab(a);
        var (lb, ab, bb) = Lab(b);
        return Math.Sqrt((la - lb) * (la - lb) + (aa - ab) * (aa - ab) + (ba - bb) * (ba - bb));
    }

    static (double L, double A, double B) Lab(Color c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
