/*
 * Builds a demo scene entirely from code, with its objects, shapes and sounds all made while it
 * loads. Build is an iterator that drives the work: it synthesizes the sounds first, then sets up
 * the camera, the arena, the ball and the UI panel, reporting progress up to 1. The ball and panel
 * take their clips from the finished sounds, and the ball's BounceEffects is handed on to the
 * panel for its counters. The builder keeps no state between calls; once built, the scene is run
 * by the components and button listeners attached here.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Tollipan.Desktop;

/// <summary>
/// The engine's services at work in one screen (<c>--demo</c>): a ball under physics bouncing among static and
/// spinning shapes, with a trail, a glow, sparks and a pluck on every contact, above a UI panel with a label, a
/// looping loading bar, a button that plays a synthesized click, and a scroll view of a dozen cells.
/// </summary>
public sealed class EngineShowcaseScene : ISceneBuilder
{
    // The camera shows 16 world units top to bottom (80 px each): x from -4.5 to 4.5, y from -8 to 8.
    const float CAMERA_SIZE = 8f;
    /// <summary>
    /// Side walls and ceiling take this thickness from inside the arena's bounds, while the floor
    /// adds it below ARENA_FLOOR. The open space is therefore x -4.2 to 4.2 and y -0.85 to 7.7.
    /// </summary>
    const float WALL_THICKNESS = 0.3f;
    const float HALF_WIDTH = 4.5f;
    const float ARENA_TOP = 8f;
    /// <summary>Top of the arena's floor; its underside stays clear of the UI panel's top edge.</summary>
    const float ARENA_FLOOR = -0.85f;
    /// <summary>
    /// Shared by the collider, the drawn circle, the glow and the trail's width, so a change here
    /// resizes them together.
    /// </summary>
    public const float BALL_RADIUS = 0.3f;

    /// <summary>The space inside the walls, world units: the ball's centre stays at least its radius inside it.</summary>
    public static readonly Rect ARENA_INTERIOR = Rect.FromMinMax(
        new Vector2(-HALF_WIDTH + WALL_THICKNESS, ARENA_FLOOR), new Vector2(HALF_WIDTH - WALL_THICKNESS, ARENA_TOP - WALL_THICKNESS));

    const float PANEL_WIDTH = 680f;
    /// <summary>
    /// The rows in BuildPanel are placed by hand against this height: title at 20, hint at 70,
    /// loading text at 112, bar at 146, button at 196, scroll view from 290 down to 476, which
    /// leaves the 24 of padding.
    /// </summary>
    const float PANEL_HEIGHT = 500f;
    const float PANEL_MARGIN = 20f;
    const float PANEL_PADDING = 24f;
    /// <summary>
    /// Twelve cells in four columns make three rows, 236 units high with padding and spacing,
    /// against a viewport of 186. With eight cells the grid would be 162 high and have nothing to
    /// scroll.
    /// </summary>
    const int GRID_CELLS = 12;
    const int GRID_COLUMNS = 4;

    static readonly Color BACKGROUND = Color.FromHex("#16213A");
    static readonly Color WALL = Color.FromHex("#2E4A6B");
    static readonly Color OUTLINE = Color.FromHex("#E8EEF7");
    static readonly Color BALL = Color.FromHex("#FFD166");
    /// <summary>
    /// Doubles as the dark ink on bright fills (button caption, cell numbers and, half transparent,
    /// the icons), so it has to contrast with ACCENT and CELL_COLOURS as well as with the text on
    /// the panel.
    /// </summary>
    static readonly Color PANEL = Color.FromHex("#0E1628");
    static readonly Color PANEL_EDGE = Color.FromHex("#3B5B84");
    static readonly Color TEXT = Color.FromHex("#F4F6FB");
    static readonly Color TEXT_DIM = Color.FromHex("#9FB3CF");
    static readonly Color ACCENT = Color.FromHex("#06D6A0");
    static readonly Color WELL = Color.FromHex("#1E2C47");
    static readonly Color[] CELL_COLOURS =
        [Color.FromHex("#EF476F"), Color.FromHex("#F78C6B"), Color.FromHex("#FFD166"), Color.FromHex("#06D6A0"),
         Color.FromHex("#118AB2"), Color.FromHex("#8E7DBE")];
    /// <summary>
    /// As many icons as there are colours, so both cycle together: cell 7 repeats the colour and
    /// icon of cell 1 and differs by its number.
    /// </summary>
    static readonly ImageShape[] CELL_ICONS = [ImageShape.Star, ImageShape.Heart, ImageShape.Check, ImageShape.Triangle, ImageShape.Ellipse, ImageShape.Cross];

    public string Name => "Engine showcase";

    /// <summary>
    /// Runs only as far as the caller enumerates it: the scene's objects appear after the last
    /// sound step, and a caller that stops early is left without them.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        // The sounds are synthesized here, step by step, so a background load could show their progress.
        var sounds = new StockSounds();
        // The sounds fill the first 0.8 of the progress. The loop must run to its end before
        // BuildBall and BuildPanel read the clips.
        foreach (var share in sounds.Build()) yield return 0.8f * share;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.Size = CAMERA_SIZE;
        camera.BackgroundColor = BACKGROUND;

        BuildArena();
        // Built before the panel, because the counters there need its BounceEffects.
        var ball = BuildBall(sounds);
        BuildPanel(sounds, ball);
        yield return 1f;
    }

    static void BuildArena()
    {
        // The side walls run from the floor's top to the ceiling's top: centre 3.575, height 8.85.
        // Ceiling and floor span the full 9 units of width, so the corners are closed.
        var midY = (ARENA_TOP + ARENA_FLOOR) / 2f;
        var height = ARENA_TOP - ARENA_FLOOR;
        Wall("Left wall", new Vector2(-HALF_WIDTH + WALL_THICKNESS / 2f, midY), new Vector2(WALL_THICKNESS, height));
        Wall("Right wall", new Vector2(HALF_WIDTH - WALL_THICKNESS / 2f, midY), new Vector2(WALL_THICKNESS, height));
        Wall("Ceiling", new Vector2(0f, ARENA_TOP - WALL_THICKNESS / 2f), new Vector2(2f * HALF_WIDTH, WALL_THICKNESS));
        Wall("Floor", new Vector2(0f, ARENA_FLOOR - WALL_THICKNESS / 2f), new Vector2(2f * HALF_WIDTH, WALL_THICKNESS));

        var bumper = Shape("Bumper", Sprite.Circle(1.4f), Color.FromHex("#EF476F"), new Vector2(-2.3f, 4.9f), 0f);
        // Sprite.Circle takes a diameter and the collider a radius: 1.4 drawn, 0.7 here. Change
        // both together.
        bumper.AddComponent<CircleCollider2D>().Radius = 0.7f;

        var plank = Shape("Plank", Sprite.Box(new Vector2(2.4f, 0.55f), 0.2f), Color.FromHex("#118AB2"), new Vector2(1.7f, 1.9f), 18f);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(2.4f, 0.55f);

        // The star is concave: its collider is split into convex parts, and the ball still meets the drawn edges.
        var starOutline = Sprite.Star(5, 1.9f, 0.48f);
        var star = Shape("Star", starOutline, Color.FromHex("#FFD166"), new Vector2(2.2f, 5.4f), 0f);
        // Taking the points from the sprite's own outline keeps collider and picture the same when
        // the star's size changes; the wedge and hexagon do likewise.
        star.AddComponent<PolygonCollider2D>().Points = starOutline.GetOutline();

        var wedgeOutline = Sprite.Polygon(3, 1.3f);
        var wedge = Shape("Wedge", wedgeOutline, Color.FromHex("#F78C6B"), new Vector2(0.1f, 3.7f), 180f);
        wedge.AddComponent<PolygonCollider2D>().Points = wedgeOutline.GetOutline();

        // A kinematic body turns the hexagon, and the ball feels it turning.
        var hexagonOutline = Sprite.Polygon(6, 1.6f);
        var hexagon = Shape("Spinner", hexagonOutline, Color.FromHex("#8E7DBE"), new Vector2(-2.2f, 1.5f), 0f);
        var spin = hexagon.AddComponent<RigidBody2D>();
        // Kinematic, so it turns at its set speed and the ball's hits neither push it nor slow it.
        spin.BodyType = RigidBodyType2D.Kinematic;
        spin.AngularVelocity = 45f;
        hexagon.AddComponent<PolygonCollider2D>().Points = hexagonOutline.GetOutline();
    }

    static void Wall(string name, Vector2 centre, Vector2 size)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = new Vector3(centre, 0f);
        var look = wall.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite.Box(size).WithFill(WALL);
        // Over the ball's glow and the sparks, so that nothing seems to pass through the walls.
        look.SortingOrder = 5;
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// Makes the visible part of an obstacle and leaves the collider to the caller, since its type
    /// differs by shape. Walls are not made here and so carry no ShapeFlash.
    /// </summary>
    static SceneObject Shape(string name, Sprite sprite, Color fill, Vector2 centre, float rotation)
    {
        var shape = new SceneObject(name);
        shape.Transform.Position = new Vector3(centre, 0f);
        shape.Transform.Rotation = rotation;
        shape.AddComponent<SpriteRenderer>().Sprite = sprite.WithFill(fill).WithOutline(0.07f, OUTLINE);
        shape.AddComponent<ShapeFlash>();
        return shape;
    }

    static BounceEffects BuildBall(StockSounds sounds)
    {
        // An object of its own rather than a child of the ball, so sparks do not inherit the
        // ball's movement through the transform.
        var sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        sparks.SortingOrder = 4;
        sparks.Looping = false;
        sparks.Duration = 0.3f;
        // With no steady emission and no looping, a play of the effect gives just the burst of 18
        // at its start. The limit of 128 leaves room for seven whole bursts alive at once (126).
        sparks.EmissionRate = 0f;
        sparks.SetBursts(new ParticleBurst(0f, 18));
        sparks.MaxParticles = 128;
        sparks.LifetimeMin = 0.25f;
        sparks.LifetimeMax = 0.6f;
        sparks.SpeedMin = 1.5f;
        sparks.SpeedMax = 4.5f;
        sparks.StartSize = 0.16f;
        sparks.EndSize = 0.03f;
        sparks.StartColor = Color.FromHex("#FFF3C4");
        sparks.EndColor = Color.FromHex("#F78C6B").WithAlpha(0f);
        sparks.Gravity = new Vector2(0f, -8f);

        var ball = new SceneObject("Ball");
        // Starts in the upper left, clear of the wall and the bumper: its left edge is at x -3.6,
        // 0.6 from the wall's inner face.
        ball.Transform.Position = new Vector3(-3.3f, 6.6f, 0f);

        var trail = ball.AddComponent<TrailRenderer>();
        // Sorting orders stack the ball's parts: trail 1, glow 2, ball 3, sparks 4, with the walls
        // above them at 5.
        trail.SortingOrder = 1;
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.05f;
        // 0.51 units against the ball's 0.6, so the trail leaves from behind the ball without
        // showing at its sides.
        trail.StartWidth = 2f * BALL_RADIUS * 0.85f;
        trail.EndWidth = 0f;
        trail.StartColor = BALL.WithAlpha(0.75f);
        trail.EndColor = Color.FromHex("#EF476F").WithAlpha(0f);

        var glow = ball.AddComponent<MeshRenderer>();
        glow.SortingOrder = 2;
        glow.Mesh = Mesh.Glow(BALL_RADIUS, BALL_RADIUS * 3f, BALL.WithAlpha(0.35f));

        var look = ball.AddComponent<SpriteRenderer>();
        look.SortingOrder = 3;
        look.Sprite = Sprite.Circle(2f * BALL_RADIUS).WithFill(BALL).WithOutline(0.06f, Color.White);

        var body = ball.AddComponent<RigidBody2D>();
        body.Mass = 0.2f;
        body.Velocity = new Vector2(4.5f, 0f);
        // Keeps the body simulated even when it slows almost to rest, where a physics engine would
        // otherwise stop updating it.
        body.SleepingAllowed = false;
        var collider = ball.AddComponent<CircleCollider2D>();
        collider.Radius = BALL_RADIUS;
        collider.Material = new PhysicsMaterial2D { Bounciness = 0.85f, Friction = 0.1f };

        ball.AddComponent<EnergyKeeper>();
        ball.AddComponent<PointerThrow>();
        ball.AddComponent<AudioSource>();
        var effects = ball.AddComponent<BounceEffects>();
        effects.Sparks = sparks;
        effects.Plucks = sounds.Hits;
        return effects;
    }

    static void BuildPanel(StockSounds sounds, BounceEffects ball)
    {
        var canvas = new SceneObject("Showcase UI").AddComponent<Canvas>();

        // A rim of lighter colour shows round the panel's edge.
        var edge = Box(canvas, "Panel edge", new Vector2(0.5f, 0f), new Vector2(0f, PANEL_MARGIN - 2f), new Vector2(PANEL_WIDTH + 4f, PANEL_HEIGHT + 4f));
        Fill(edge, PANEL_EDGE, 30f);
        // Inset by 2 on each side of the 684x504 edge, this comes out at exactly PANEL_WIDTH by
        // PANEL_HEIGHT. The corner radius drops by the same 2, from 30 to 28, so the rim stays
        // even round the corners.
        var panel = new SceneObject("Panel", edge.Transform).AddComponent<UIRect>().Stretch(2f);
        Fill(panel, PANEL, 28f);

        var inner = PANEL_WIDTH - 2f * PANEL_PADDING;
        Text(TopLeft(panel, "Title", 20f, inner, 46f), "Engine showcase", 40f, TEXT);
        Text(TopLeft(panel, "Hint", 70f, inner, 28f), "Click the arena to throw the ball", 24f, TEXT_DIM);

        var loading = Text(TopLeft(panel, "Loading text", 112f, inner, 28f), "", 24f, TEXT);
        var well = TopLeft(panel, "Loading bar", 146f, inner, 26f);
        Fill(well, WELL, 13f);
        var bar = Fill(new SceneObject("Fill", well.Transform).AddComponent<UIRect>().Stretch(), ACCENT, 13f);
        var loop = bar.AddComponent<LoadingBarLoop>();
        loop.Text = loading;

        var buttonRect = TopLeft(panel, "Click button", 196f, 220f, 70f);
        Fill(buttonRect, ACCENT, 20f);
        var caption = Text(new SceneObject("Caption", buttonRect.Transform).AddComponent<UIRect>().Stretch(), "Click", 34f, PANEL);
        caption.Alignment = TextAlign.Center;
        caption.VerticalAlignment = VerticalAlign.Middle;
        var button = buttonRect.AddComponent<Button>();
        buttonRect.AddComponent<AudioSource>();

        var counterRect = TopLeft(panel, "Counters", 196f, inner - 244f, 70f);
        // Moves the box from the left padding to beside the button, which ends at 24 + 220 = 244:
        // the counters start at 268 and end at 656, the right padding's edge. The -196 must match
        // the top given above.
        counterRect.AnchoredPosition = new Vector2(PANEL_PADDING + 244f, -196f);
        var counterText = Text(counterRect, "", 26f, TEXT);
        counterText.VerticalAlignment = VerticalAlign.Middle;
        var counters = counterRect.AddComponent<ShowcaseCounters>();
        counters.Ball = ball;
        counters.Text = counterText;

        var clicker = buttonRect.AddComponent<ClickSound>();
        clicker.Clicks = sounds.Clicks;
        // Listeners are a target and a method name; nameof lets the compiler catch a rename. One
        // click both plays a sound and is counted, so the counters must exist by now.
        button.OnClick.AddListener(clicker, nameof(ClickSound.Play));
        button.OnClick.AddListener(counters, nameof(ShowcaseCounters.CountClick));

        BuildGrid(panel, inner, sounds);
    }

    /// <summary>A scroll view over a grid of cells, taller than its viewport, so that the last row is cut off.</summary>
    static void BuildGrid(UIRect panel, float width, StockSounds sounds)
    {
        var viewport = TopLeft(panel, "Scroll view", 290f, width, PANEL_HEIGHT - 290f - PANEL_PADDING);
        Fill(viewport, WELL, 16f);
        viewport.AddComponent<ScrollView>();

        var content = new SceneObject("Cells", viewport.Transform).AddComponent<UIRect>();
        // Anchored along the viewport's top edge with the pivot at the top and no extra size, the
        // content is as wide as the viewport, and the height set by FitHeight grows downwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = GRID_COLUMNS;
        grid.Padding = Insets.All(12f);
        grid.Spacing = new Vector2(8f, 10f);
        // What is left of the width after 12 of padding on both sides and three gaps of 8, shared
        // by four columns: (632 - 24 - 24) / 4 = 146.
        grid.CellSize = new Vector2((width - 24f - 8f * (GRID_COLUMNS - 1)) / GRID_COLUMNS, 64f);
        grid.FitHeight = true;

        for (var i = 0; i < GRID_CELLS; i++)
        {
            var cell = new SceneObject($"Cell {i + 1}", content.Transform).AddComponent<UIRect>();
            Fill(cell, CELL_COLOURS[i % CELL_COLOURS.Length], 14f);
            var icon = new SceneObject("Icon", cell.Transform).AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f));
            var iconImage = Fill(icon, PANEL.WithAlpha(0.55f), 0f);
            iconImage.Shape = CELL_ICONS[i % CELL_ICONS.Length];
            var number = Text(new SceneObject("Number", cell.Transform).AddComponent<UIRect>().Stretch(), (i + 1).ToString(), 34f, PANEL);
            number.Alignment = TextAlign.Right;
            number.VerticalAlignment = VerticalAlign.Middle;
            // Makes the label 28 units narrower than its cell, which keeps the right-aligned
            // digits off the edge.
            number.Rect.SizeDelta = new Vector2(-28f, 0f);

            cell.AddComponent<AudioSource>();
            var clicker = cell.AddComponent<ClickSound>();
            // A single clip per cell, so a cell repeats the same click while neighbours can
            // differ; the panel's button gets the whole set. The remainder needs at least one clip
            // in sounds.Clicks.
            clicker.Clicks = [sounds.Clicks[i % sounds.Clicks.Length]];
            cell.AddComponent<Button>().OnClick.AddListener(clicker, nameof(ClickSound.Play));
        }
    }

    /// <summary>
    /// The position is an offset from the anchor point with y upwards, hence the negated top in
    /// TopLeft.
    /// </summary>
    static UIRect Box(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        new SceneObject(name, parent.Transform).AddComponent<UIRect>().Place(anchor, position, size);

    /// <summary>A rectangle <paramref name="top"/> units below the panel's top edge, inside its left padding.</summary>
    static UIRect TopLeft(UIRect panel, string name, float top, float width, float height) =>
        Box(panel, name, new Vector2(0f, 1f), new Vector2(PANEL_PADDING, -top), new Vector2(width, height));

    static Image Fill(UIRect rect, Color colour, float cornerRadius)
    {
        var image = rect.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// Leaves alignment at the label's defaults; callers that need another set it on the returned
    /// label.
    /// </summary>
    static Label Text(UIRect rect, string text, float size, Color colour)
    {
        var label = rect.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}
