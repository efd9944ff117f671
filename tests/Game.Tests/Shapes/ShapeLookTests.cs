using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;

namespace Tollipan.Tests.Shapes;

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
        m_Host.Step();
        return shape;
    }

    static SpriteRenderer SpriteOf(ShapeControl shape) => shape.GetComponent<ShapeView>()!.spriteRenderer!;
    static MeshRenderer? RingOf(ShapeControl shape) => SpriteOf(shape).GetComponent<MeshRenderer>();
    static bool Collidable(ShapeControl shape) => shape.GetComponent<Collider2D>()!.Enabled;

    [Fact]
    public void In_the_same_colour_a_shape_to_clear_is_solid_with_a_rim_and_a_shape_that_stays_is_a_hollow_dashed_ring()
    {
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
        Assert.True(burst.ParticleCount > first, "the second hit throws a burst of its own");
        m_Host.Step(60);
        Assert.Equal(0, burst.ParticleCount);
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
        var dashes = ShapeLook.DashSegments(outline);

        Assert.All(dashes, d =>
        {
            Assert.True(DistanceToOutline(outline, d.From) < 1e-3f, $"a dash starts off the outline at {d.From}");
            Assert.True(DistanceToOutline(outline, d.To) < 1e-3f, $"a dash ends off the outline at {d.To}");
        });
        var perimeter = 0f;
        for (var i = 0; i < outline.Length; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Length]);
        var covered = 0f;
        foreach (var d in dashes) covered += Vector2.Distance(d.From, d.To);
        Assert.Equal(ShapeLook.DASH_SHARE, covered / perimeter, 2);
        Assert.Equal(dashes.Count * 2, ShapeLook.DashedOutline(sprite, Color.White).TriangleCount);
    }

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
