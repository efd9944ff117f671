using System.Numerics;
using Engine;
using Engine.Ads;

namespace Tollipan;

/// <summary>
/// The parts of the play field that the banner and the HUD cover, in world units: a press there lands on the
/// banner (or out of sight under the hearts and the cash bar), and a shape to clear there cannot be seen or
/// reached. The level checks, the solver and the shell's HUD layout all read this one place, so the rule and
/// the layout cannot drift apart.
/// </summary>
public static class PlayFieldZones
{
    // The HUD boxes, in virtual-screen pixels: each hangs from a point of the screen (0 to 1 across and up, which is
    // also the point of the box that sits there) at an offset from it. The shell lays them out from these.
    public static readonly Vector2 HEARTS_ANCHOR = new(0f, 1f);
    public static readonly Vector2 HEARTS_OFFSET = new(24f, -24f);
    /// <summary>Five hearts, 64 pixels apart.</summary>
    public static readonly Vector2 HEARTS_SIZE = new(5 * 64f, 64f);
    public static readonly Vector2 CASH_BAR_ANCHOR = new(1f, 1f);
    public static readonly Vector2 CASH_BAR_OFFSET = new(-24f, -24f);
    public static readonly Vector2 CASH_BAR_SIZE = new(230f, 72f);

    /// <summary>The bottom banner's size, as the ads controller asks for it: anchored adaptive across the whole width.</summary>
    public static readonly AdSize BANNER_SIZE = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH);

    /// <summary>How far clear of the banner and the HUD boxes play stays, in world units (16 virtual pixels): a press
    /// made a little off a recorded one still lands in the game.</summary>
    public const float MARGIN = 0.125f;

    // The strip between a HUD box and the screen edges it hangs from is of no use to play, so a zone runs from its
    // box out past those edges; this far off the screen is past any shape.
    const float OFF_SCREEN = 1000f;

    public static readonly ForbiddenZone Banner = Zone("the ad banner", new Vector2(0.5f, 0f), Vector2.Zero, BannerSize());
    public static readonly ForbiddenZone Hearts = Zone("the hearts", HEARTS_ANCHOR, HEARTS_OFFSET, HEARTS_SIZE);
    public static readonly ForbiddenZone CashBar = Zone("the cash bar", CASH_BAR_ANCHOR, CASH_BAR_OFFSET, CASH_BAR_SIZE);

    public static readonly IReadOnlyList<ForbiddenZone> All = [Banner, Hearts, CashBar];

    /// <summary>The banner's box in virtual pixels, for laying out what must sit above it.</summary>
    public static Vector2 BannerSize()
    {
        var (width, height) = BANNER_SIZE.Resolve(LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT);
        return new Vector2(width, height);
    }

    /// <summary>The zone of a box of <paramref name="size"/> hanging from <paramref name="anchor"/> at <paramref name="offset"/>.</summary>
    static ForbiddenZone Zone(string what, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var corner = anchor * new Vector2(LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT) + offset - anchor * size;
        var min = LevelFormat.ScreenToWorld(corner) - new Vector2(MARGIN);
        var max = LevelFormat.ScreenToWorld(corner + size) + new Vector2(MARGIN);
        if (anchor.X == 0f) min.X = -OFF_SCREEN;
        if (anchor.X == 1f) max.X = OFF_SCREEN;
        if (anchor.Y == 0f) min.Y = -OFF_SCREEN;
        if (anchor.Y == 1f) max.Y = OFF_SCREEN;
        return new ForbiddenZone(what, Rect.FromMinMax(min, max));
    }

    /// <summary>The first zone that holds <paramref name="point"/>, if any.</summary>
    public static ForbiddenZone? At(Vector2 point)
    {
        foreach (var zone in All)
            if (zone.Contains(point)) return zone;
        return null;
    }

    /// <summary>The first zone that a circle of <paramref name="radius"/> reaches into on its way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ForbiddenZone? ReachedBy(Vector2 from, Vector2 to, float radius)
    {
        foreach (var zone in All)
            if (zone.IsReachedBy(from, to, radius)) return zone;
        return null;
    }
}

/// <summary>
/// A part of the play field that play keeps clear of. <see cref="Area"/> is in world units and runs off the screen
/// on the sides its box hangs from; its edges belong to the field, not to the zone.
/// </summary>
public readonly record struct ForbiddenZone(string What, Rect Area)
{
    public bool Contains(Vector2 p) => p.X > Area.X && p.X < Area.XMax && p.Y > Area.Y && p.Y < Area.YMax;

    /// <summary>Whether a circle of <paramref name="radius"/> swept from <paramref name="from"/> to <paramref name="to"/> overlaps the zone.</summary>
    public bool IsReachedBy(Vector2 from, Vector2 to, float radius) => DistanceTo(from, to) < radius;

    /// <summary>The zone's edges that lie on the screen, as a level's author reads them: "x below 0, y above 4.1875".</summary>
    public string Bounds
    {
        get
        {
            var screen = LevelFormat.PlayArea;
            var parts = new List<string>(2);
            if (Area.X > screen.X) parts.Add($"x above {JsonFields.Text(Area.X)}");
            if (Area.XMax < screen.XMax) parts.Add($"x below {JsonFields.Text(Area.XMax)}");
            if (Area.Y > screen.Y) parts.Add($"y above {JsonFields.Text(Area.Y)}");
            if (Area.YMax < screen.YMax) parts.Add($"y below {JsonFields.Text(Area.YMax)}");
            return string.Join(", ", parts);
        }
    }

    /// <summary>Shortest distance from the segment to the zone; 0 where the segment enters it.</summary>
    float DistanceTo(Vector2 a, Vector2 b)
    {
        if (Crosses(a, b)) return 0f;
        var nearest = MathF.Min(DistanceTo(a), DistanceTo(b));
        // Outside the zone and not crossing it, the segment comes closest at one of its ends or at a corner.
        Vector2[] corners = [Area.Min, Area.Max, new(Area.X, Area.YMax), new(Area.XMax, Area.Y)];
        foreach (var corner in corners) nearest = MathF.Min(nearest, SegmentDistance(corner, a, b));
        return nearest;
    }

    float DistanceTo(Vector2 p)
    {
        var dx = MathF.Max(MathF.Max(Area.X - p.X, p.X - Area.XMax), 0f);
        var dy = MathF.Max(MathF.Max(Area.Y - p.Y, p.Y - Area.YMax), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether the segment passes through the zone's inside (clipped against each slab in turn).</summary>
    bool Crosses(Vector2 a, Vector2 b)
    {
        if (Contains(a)) return true;
        float enter = 0f, leave = 1f;
        var d = b - a;
        return Clip(a.X, d.X, Area.X, Area.XMax, ref enter, ref leave) && Clip(a.Y, d.Y, Area.Y, Area.YMax, ref enter, ref leave);
    }

    static bool Clip(float start, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (delta == 0f) return start > min && start < max;
        var t0 = (min - start) / delta;
        var t1 = (max - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter < leave;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + d * t);
    }
}
