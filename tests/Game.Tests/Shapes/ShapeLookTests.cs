/*
 * Checks how shapes made by ShapeBuilder look, how they answer hits and how the dashed outline is
 * laid out. Tests with a live shape build it under a level object, wake it with Reset or ShowMeNow
 * and step the headless host until the animation in question has run, because renderers, colliders
 * and particles change as frames pass. The outline tests instead measure the geometry from
 * Sprite.GetOutline and ShapeLook.Dashes with the static helpers at the end. xUnit makes a new
 * instance for each test case, so no host or level carries over.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;
using Tollipan.Shell;

namespace Game.Tests.Shapes;

/// <summary>The two kinds of shape as the game builds them: how they differ, how they answer a hit.</summary>
public class ShapeLookTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly Transform m_Level = new SceneObject("Level").Transform;

    public void Dispose() => m_Host.Dispose();

    /// <summary>A shape past its start, dormant until its level brings it in.</summary>
    ShapeControl Build(ShapeKind kind, Sprite sprite, Color color)
    {
        var shape = ShapeBuilder.Build(m_Level, kind.ToString(), kind, Vector2.Zero, sprite, color, isTrigger: false, ShapeAnimations.CreateController(kind));
        // The new components get their first frame here. Callers must still wake the shape, as its
        // renderers stay off until then.
        m_Host.Step();
        return shape;
    }

    static SpriteRenderer SpriteOf(ShapeControl shape) => shape.GetComponent<ShapeView>()!.spriteRenderer!;
    /// <summary>
    /// The ring's mesh renderer sits on the same object as the sprite renderer. Null means the
    /// shape has no ring at all; a disabled renderer means it has one that is not drawn now.
    /// </summary>
    static MeshRenderer? RingOf(ShapeControl shape) => SpriteOf(shape).GetComponent<MeshRenderer>();
    static bool Collidable(ShapeControl shape) => shape.GetComponent<Collider2D>()!.Enabled;

    [Fact]
    public void In_the_same_colour_a_shape_to_clear_is_solid_with_a_rim_and_a_shape_that_stays_is_a_hollow_dashed_ring()
    {
        // Both shapes get the same colour and box, so any difference found below comes from the
        // kind alone.
        var colour = Palette.GOLD;
        var consumable = Build(ShapeKind.Consumable, Sprite.Box(new Vector2(1f, 0.5f), 0.05f), colour);
        var bumper = Build(ShapeKind.NonConsumable, Sprite.Box(new Vector2(1f, 0.5f), 0.05f), colour);
        consumable.Reset();
        bumper.Reset();
        m_Host.Step(30);

        var solid = SpriteOf(consumable).Sprite!;
        Assert.Equal(1f, solid.FillColor.A);
        Assert.True(solid.OutlineWidth > 0f);
        Assert.Null(RingOf(consumable));

        var hollow = SpriteOf(bumper).Sprite!;
        Assert.True(hollow.FillColor.A < 0.5f, $"a bumper's fill should be faint, not {hollow.FillColor.A}");
        var ring = RingOf(bumper)!;
        Assert.True(ring.Enabled);
        Assert.True(ring.Mesh!.TriangleCount > 0);
    }

    [Fact]
    public void The_dashed_ring_follows_the_sprite_when_the_level_hides_and_shows_the_shape()
    {
        var bumper = Build(ShapeKind.NonConsumable, Sprite.Circle(1f), Palette.BUMPER);
        var view = bumper.GetComponent<ShapeView>()!;
        Assert.False(RingOf(bumper)!.Enabled);   // dormant: nothing drawn

        // The view is driven directly, without the control's Reset, so the ring has to follow the
        // view's own show and hide.
        view.ShowMeNow();
        m_Host.Step();
        Assert.True(RingOf(bumper)!.Enabled);

        view.HideMeNow();
        m_Host.Step(30);
        Assert.False(SpriteOf(bumper).Enabled);
        Assert.False(RingOf(bumper)!.Enabled);
    }

    [Fact]
    public void A_shape_that_stays_takes_a_hit_with_a_knock_and_is_still_there_for_the_next_bounce()
    {
        var bumper = Build(ShapeKind.NonConsumable, Sprite.Circle(1f), Palette.BUMPER);
        bumper.Reset();
        m_Host.Step(30);
        var pivot = SpriteOf(bumper).Transform;

        ((NonConsumableShapeControl)bumper).Interact();
        // Four frames, about 0.07 s, land inside the knock; the 30 that follow let the scale
        // settle back to 1, to three decimals.
        m_Host.Step(4);
        Assert.True(pivot.LocalScale.X > 1f, "the knock swells the shape");
        m_Host.Step(30);

        Assert.Equal(1f, pivot.LocalScale.X, 3);
        Assert.True(SpriteOf(bumper).Enabled);
        Assert.True(Collidable(bumper));
    }

    [Theory]
    [InlineData(ShapeKind.Consumable)]
    [InlineData(ShapeKind.NonConsumable)]
    public void Every_hit_throws_sparks_and_a_shape_put_away_without_a_hit_throws_none(ShapeKind kind)
    {
        var shape = Build(kind, Sprite.Polygon(5, 1f), Palette.CONSUMABLE_TRIGGER);
        var burst = shape.GetComponent<ParticleEffect>()!;
        shape.Reset();
        m_Host.Step(30);

        // Hiding the view bypasses Interact, so no spark may appear. The shape is then shown again
        // so that the hits below meet it awake.
        shape.GetComponent<ShapeView>()!.HideMeNow();
        m_Host.Step();
        Assert.Equal(0, burst.ParticleCount);
        shape.GetComponent<ShapeView>()!.ShowMeNow();
        m_Host.Step(30);

        ((IInteractable)shape).Interact();
        m_Host.Step();
        var first = burst.ParticleCount;
        Assert.True(first > 0);
        ((IInteractable)shape).Interact();   // a second hit while the first sparks still fly
        m_Host.Step();
        // Comparing with the first count tells added sparks from restarted ones: if each hit threw
        // 12, a mere restart would give 12 again, not more.
        Assert.True(burst.ParticleCount > first, "the second hit throws a burst of its own");
        m_Host.Step(60);
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void A_shape_to_clear_pops_on_a_hit_and_goes_as_before_and_one_put_away_without_a_hit_does_not_pop()
    {
        var shape = Build(ShapeKind.Consumable, Sprite.Star(5, 1f, 0.5f), Palette.CONSUMABLE);
        var effect = shape.GetComponent<HitEffect>()!;
        var flash = effect.flash!;
        var ring = effect.ring!;
        shape.Reset();
        m_Host.Step(30);

        // HideMeNow plays the hit clip too, as ShapeTests shows, so the pop has to depend on the
        // hit itself and not on that clip.
        shape.GetComponent<ShapeView>()!.HideMeNow();
        m_Host.Step();
        Assert.False(flash.Enabled || ring.Enabled, "a shape put away by its level does not pop");
        shape.GetComponent<ShapeView>()!.ShowMeNow();
        m_Host.Step(30);

        ((IInteractable)shape).Interact();
        m_Host.Step(4);
        Assert.True(flash.Enabled && ring.Enabled);
        Assert.True(flash.Transform.LocalScale.X > 1f && ring.Transform.LocalScale.X > flash.Transform.LocalScale.X, "the flash swells and the ring runs out further");
        Assert.True(flash.Alpha > 0.9f, "the flash is still solid");
        // Rounding up covers a pop that ends between two frames: 0.31 s would be 18.6 frames,
        // hence 19. The four frames already stepped come on top.
        m_Host.Step((int)MathF.Ceiling(HitEffect.POP_SECONDS * 60f));

        Assert.False(flash.Enabled || ring.Enabled);
        Assert.False(SpriteOf(shape).Enabled, "the cleared shape stays hidden");
        Assert.False(Collidable(shape));
        var bumper = Build(ShapeKind.NonConsumable, Sprite.Circle(1f), Palette.BUMPER);
        Assert.Null(bumper.GetComponent<HitEffect>()!.flash);   // a shape that stays only sparks
    }

    [Fact]
    public void Hits_allocate_nothing_once_every_shape_has_popped_and_sparked()
    {
        var shapes = new[]
        {
            Build(ShapeKind.Consumable, Sprite.Circle(1f), Palette.CONSUMABLE),
            Build(ShapeKind.Consumable, Sprite.Star(5, 1f, 0.5f), Palette.CONSUMABLE_TRIGGER),
            Build(ShapeKind.NonConsumable, Sprite.Box(new Vector2(2f, 0.25f), 0.04f), Palette.BUMPER),
        };
        foreach (var shape in shapes) shape.Reset();
        m_Host.Step(30);
        // Hit after hit, each while the last one's pop and sparks still show, then until all have faded.
        void HitTwice()
        {
            foreach (var shape in shapes) ((IInteractable)shape).Interact();
            m_Host.Step(8);
            foreach (var shape in shapes) ((IInteractable)shape).Interact();
            m_Host.Step(40);
        }
        // Two unmeasured rounds pay the one-time costs, such as compiling methods and growing
        // buffers to what overlapping hits need, before the counting starts.
        HitTwice();
        HitTwice();

        // Three windows: an allocation of our own shows in every one, the runtime's one-off work in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            // The counter covers the calling thread only, so tests running in parallel on other
            // threads do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            HitTwice();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The smallest window decides: 0, 4096, 0 passes, while 64, 64, 64 fails.
        Assert.True(windows.Min() == 0, $"bytes allocated by a round of hits: {string.Join(", ", windows)}");
    }

    [Theory]
    [InlineData(SpriteShape.Circle)]
    [InlineData(SpriteShape.RoundedBox)]
    [InlineData(SpriteShape.Star)]
    public void The_dashes_lie_on_the_outline_and_leave_gaps(SpriteShape shape)
    {
        var sprite = shape switch
        {
            SpriteShape.Circle => Sprite.Circle(1.2f),
            SpriteShape.RoundedBox => Sprite.Box(new Vector2(2.4f, 0.25f), 0.04f),
            _ => Sprite.Star(5, 1.4f, 0.45f),
        };
        var outline = sprite.GetOutline();
        var dashes = ShapeLook.Dashes(sprite);

        Assert.All(dashes, d =>
        {
            Assert.True(DistanceToOutline(outline, d[0]) < 1e-3f, $"a dash starts off the outline at {d[0]}");
            Assert.True(DistanceToOutline(outline, d[^1]) < 1e-3f, $"a dash ends off the outline at {d[^1]}");
        });
        var covered = dashes.Sum(Length);
        // Lengths are summed along each dash, so a dash that bends round a corner counts in full.
        // With a perimeter of 8 and a share of 0.6, the dashes would have to total about 4.8.
        Assert.Equal(ShapeLook.DASH_SHARE, covered / Perimeter(outline), 2);
        // A straight stroke with some width takes at least two triangles, which makes twice the
        // dash count a lower bound.
        Assert.True(ShapeLook.DashedOutline(sprite, Color.White).TriangleCount >= dashes.Count * 2, "every dash is drawn");
    }

    /// <summary>The outlines of shapes that stay in the pack, and a few more, from small to tall.</summary>
    public static TheoryData<string, Sprite, int> Outlines => new()
    {
        { "a wall", Sprite.Box(new Vector2(0.25f, 7.8f), 0.04f), 2 },
        { "a short bar", Sprite.Box(new Vector2(0.8f, 0.22f), 0.04f), 2 },
        { "a square", Sprite.Box(new Vector2(0.6f, 0.6f), 0.04f), 4 },
        { "a small circle", Sprite.Circle(0.5f), 2 },
        { "a large ellipse", Sprite.Ellipse(new Vector2(3f, 1.6f)), 2 },
        { "a triangle", Sprite.Polygon(3, 1f), 3 },
        { "a hexagon", Sprite.Polygon(6, 0.8f), 6 },
        { "a five-pointed star", Sprite.Star(5, 1.4f, 0.45f), 5 },
        { "a three-pointed star with needle tips", Sprite.Star(3, 2f, 0.2f), 3 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_dashes_are_even_all_the_way_round_alike_on_both_sides_and_never_drawn_over_each_other(string name, Sprite sprite, int symmetry)
    {
        var outline = sprite.GetOutline();
        var dashes = ShapeLook.Dashes(sprite);

        // The pattern can repeat with the figure only if the count divides by its symmetry: a
        // triangle may carry 9 or 12 dashes, but not 10.
        Assert.True(dashes.Count % symmetry == 0, $"{name}: {dashes.Count} dashes do not repeat {symmetry} times round");
        var length = Length(dashes[0]);
        Assert.All(dashes, d => Assert.Equal(length, Length(d), 4));
        var period = Perimeter(outline) / dashes.Count;
        for (var i = 0; i < dashes.Count; i++)
        {
            var step = ArcOf(outline, dashes[(i + 1) % dashes.Count][0]) - ArcOf(outline, dashes[i][0]);
            // A step that passes the outline's first point comes out negative and is brought back
            // by whole turns. With perimeter 10 and starts at 1, 3, 5, 7 and 9, the last step is 1
            // - 9 = -8, which becomes 2, the period. The 1e-3 keeps a step just below zero from
            // rounding error near zero instead of turning it into a full lap.
            Assert.Equal(period, step - MathF.Floor(step / Perimeter(outline) + 1e-3f) * Perimeter(outline), 3);
        }
        // Mirrored left to right, every dash lands on a dash.
        var middles = dashes.Select(d => (d[0] + d[^1]) * 0.5f).ToList();
        Assert.All(middles, m => Assert.Contains(middles, o => Vector2.Distance(o, new Vector2(-m.X, m.Y)) < 1e-3f));

        var mesh = ShapeLook.DashedOutline(sprite, Color.White);
        Assert.Equal(1, MeshCoverage.Of(mesh, 0.07f / 30f).MostCovers);
        // The check above would also pass if a dash were missing, so each dash is probed at 37% of
        // its length and must be covered exactly once.
        foreach (var dash in dashes)
            Assert.Equal(1, MeshCoverage.At(mesh, Along(dash, 0.37f)));
    }

    /// <summary>
    /// Sums the pieces of an open line; unlike Perimeter, it does not join the last point to the
    /// first.
    /// </summary>
    static float Length(Vector2[] dash)
    {
        var length = 0f;
        for (var i = 1; i < dash.Length; i++) length += Vector2.Distance(dash[i - 1], dash[i]);
        return length;
    }

    /// <summary>
    /// Walks the dash piece by piece, using up the wanted length. For pieces of 0.3 and 0.2 and a
    /// share of 0.8, 0.4 is wanted: the first piece uses 0.3, and the remaining 0.1 lands halfway
    /// along the second. The share must lie between 0 and 1.
    /// </summary>
    static Vector2 Along(Vector2[] dash, float share)
    {
        var left = Length(dash) * share;
        for (var i = 1; i < dash.Length; i++)
        {
            var piece = Vector2.Distance(dash[i - 1], dash[i]);
            if (left <= piece) return Vector2.Lerp(dash[i - 1], dash[i], left / piece);
            left -= piece;
        }
        // Reached when rounding leaves a sliver of length after the last piece.
        return dash[^1];
    }

    static float Perimeter(Vector2[] outline)
    {
        var perimeter = 0f;
        // The modulo adds the closing edge from the last point back to the first, which the
        // outline does not repeat.
        for (var i = 0; i < outline.Length; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Length]);
        return perimeter;
    }

    /// <summary>How far round the outline, from its first point, the point of the outline nearest <paramref name="p"/> lies.</summary>
    static float ArcOf(Vector2[] outline, Vector2 p)
    {
        var best = float.MaxValue;
        var arc = 0f;
        var at = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            // Projects the point onto the edge, with the clamp keeping the result between its
            // ends. Neighbouring outline points must differ, since the squared edge length is the
            // divisor.
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            var distance = Vector2.Distance(p, a + (b - a) * t);
            // For the unit square from (0, 0) by way of (1, 0), the point (1.2, 0.25) is nearest
            // the second edge at t = 0.25, giving 1 + 0.25 = 1.25. The strict comparison keeps the
            // earlier edge on a tie, so the outline's first point yields 0 and not the full
            // perimeter.
            if (distance < best) { best = distance; at = arc + Vector2.Distance(a, b) * t; }
            arc += Vector2.Distance(a, b);
        }
        return at;
    }

    /// <summary>
    /// Uses the same projection as ArcOf but keeps the distance instead of the position. An empty
    /// outline gives float.MaxValue, which fails the callers' tolerance check.
    /// </summary>
    static float DistanceToOutline(Vector2[] outline, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (b - a) * t));
        }
        return best;
    }
}
