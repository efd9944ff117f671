using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Scenes;

namespace Tollipan.Shell;

/// <summary>
/// A small looping picture of play, drawn by the game in the field's own look: with no trick, the shot itself
/// (a hand presses, drags and lets go, and the ball flies into a shape that pops); with a trick, that trick at
/// work. The picture is a little field in world units, as the levels are, centred on its image and scaled to
/// its height, so the shapes, the ball and the tracks read as they do in play.
/// </summary>
/// <remarks>
/// Its clock is its own: it starts when the picture is shown, so every showing opens on the same first frame.
/// The step labels, when set, light up in turn with the gesture. Nothing is made while it plays: outlines and
/// dashes are worked out once, and each frame only maps them onto the screen.
/// </remarks>
public sealed class TeachingPicture : Component
{
    /// <summary>Height of the picture's field in world units.</summary>
    public const float FIELD_HEIGHT = 3f;

    // The gesture's beats, in seconds of its loop.
    internal const float PRESS_AT = 0.6f;
    internal const float DRAG_AT = 0.8f;
    internal const float RELEASE_AT = 1.8f;
    const float GESTURE_LOOP = 3.6f;
    const float TRICK_LOOP = 3f;
    const float POP_SECONDS = 0.3f;
    const float BALL_RADIUS = 0.16f;
    const float RIM = 0.05f;
    const float DASH_WIDTH = 0.07f;
    const float TRACK_WIDTH = 0.045f;
    const float TRACK_ALPHA = 0.4f;
    const float HOLLOW_ALPHA = 0.2f;
    const int CIRCLE_POINTS = 32;
    const int MOST_POINTS = 64;

    static readonly Vector2 HAND_SIZE = new(0.5f, 0.68f);
    static readonly Color HAND_LIFTED = Color.White.WithAlpha(0.85f);

    public Image image = null!;
    /// <summary>Press, drag, release: lit in turn while the gesture plays; optional.</summary>
    public Label?[] steps = [];
    public Color stepColour = Palette.MUTED;
    public Color activeStepColour = Palette.ACCENT;

    float m_Seconds;
    Trick? m_Trick;

    /// <summary>The trick shown, or null for the shot itself; changing it starts the loop again.</summary>
    public Trick? Trick
    {
        get => m_Trick;
        set
        {
            m_Trick = value;
            m_Seconds = 0f;
        }
    }

    /// <summary>Seconds into the loop shown now.</summary>
    public float Seconds => m_Seconds;

    protected override void OnCreate() => image.Painter = Paint;

    protected override void OnEnable()
    {
        m_Seconds = 0f;
        LightSteps();
    }

    protected override void Update()
    {
        m_Seconds += Time.Delta;
        var loop = m_Trick is null ? GESTURE_LOOP : TRICK_LOOP;
        if (m_Seconds >= loop) m_Seconds -= loop * MathF.Floor(m_Seconds / loop);
        LightSteps();
    }

    /// <summary>Which of press (0), drag (1) and release (2) the gesture is at.</summary>
    internal static int StepAt(float seconds) => seconds < DRAG_AT ? 0 : seconds < RELEASE_AT ? 1 : 2;

    void LightSteps()
    {
        var step = StepAt(m_Seconds);
        for (var i = 0; i < steps.Length; i++)
            if (steps[i] is { } label) label.Color = m_Trick is null && i == step ? activeStepColour : stepColour;
    }

    void Paint(IDrawContext ctx, Rect rect, Color tint)
    {
        var field = new Field(rect, tint);
        var t = m_Seconds;
        switch (m_Trick)
        {
            case null: Gesture(ctx, field, t); break;
            case Tollipan.Trick.PassThrough: PassThrough(ctx, field, t); break;
            case Tollipan.Trick.Bounce: Bounce(ctx, field, t); break;
            case Tollipan.Trick.Walls: Walls(ctx, field, t); break;
            case Tollipan.Trick.Sliders: Mover(ctx, field, t, MoverKind.Slide); break;
            case Tollipan.Trick.Swings: Mover(ctx, field, t, MoverKind.Swing); break;
            case Tollipan.Trick.Shuttles: Mover(ctx, field, t, MoverKind.Shuttle); break;
            case Tollipan.Trick.Spinners: Spinner(ctx, field, t); break;
            case Tollipan.Trick.Timing: Timing(ctx, field, t); break;
        }
    }

    // ---- the pictures ----

    // High enough that the hand below the fingertip stays in the picture.
    static readonly Vector2 GESTURE_PRESS = new(-1.5f, -0.6f);
    static readonly Vector2 GESTURE_TARGET = new(1.3f, 0.95f);
    const float GESTURE_DRAG = 1.1f;
    const float FIRING_DRAG = 0.55f;

    static void Gesture(IDrawContext ctx, Field f, float t)
    {
        var way = Vector2.Normalize(GESTURE_TARGET - GESTURE_PRESS);
        var shape = Appearing(t, RELEASE_AT + 0.55f, GESTURE_LOOP - 0.5f);
        ClearShape(ctx, f, GESTURE_TARGET, new Vector2(0.9f, 0.5f), Palette.CONSUMABLE, round: false, shape);

        Vector2 finger;
        var pressed = t >= PRESS_AT && t < RELEASE_AT;
        if (t < PRESS_AT) finger = Vector2.Lerp(GESTURE_PRESS + new Vector2(-0.6f, -0.15f), GESTURE_PRESS, Ease(t / PRESS_AT));
        else if (t < DRAG_AT) finger = GESTURE_PRESS;
        else if (t < RELEASE_AT) finger = GESTURE_PRESS + way * GESTURE_DRAG * Ease((t - DRAG_AT) / (RELEASE_AT - DRAG_AT));
        else finger = GESTURE_PRESS + way * GESTURE_DRAG + new Vector2(0.4f, -0.15f) * Ease(MathF.Min(1f, (t - RELEASE_AT) / 0.5f));

        if (pressed)
        {
            var drag = Vector2.Distance(finger, GESTURE_PRESS);
            if (drag > 0.01f)
            {
                // Grey inside the ring that marks the shortest shot, warm with an arrowhead beyond it, as in play.
                var fires = drag > FIRING_DRAG;
                if (!fires) ctx.StrokeCircle(f.At(GESTURE_PRESS), f.Size(FIRING_DRAG), f.Size(0.025f), f.Tint(Palette.MUTED));
                var colour = f.Tint(fires ? Palette.ACCENT : Palette.MUTED);
                ctx.DrawLine(f.At(GESTURE_PRESS), f.At(finger), f.Size(0.06f), colour);
                if (fires) Arrowhead(ctx, f, finger, way, colour);
            }
            Ball(ctx, f, GESTURE_PRESS, MathF.Min(1f, (t - PRESS_AT) / 0.15f));
        }
        else if (t >= RELEASE_AT)
        {
            // The ball flies along the drag, through the shape and on out of the picture.
            var flown = (t - RELEASE_AT) * 5.5f;
            var at = GESTURE_PRESS + way * flown;
            if (flown < 4.5f) Ball(ctx, f, at, 1f);
        }
        Hand(ctx, f, finger, pressed || t < PRESS_AT ? f.Tint(Color.White) : f.Tint(HAND_LIFTED), pressed);
    }

    static void PassThrough(IDrawContext ctx, Field f, float t)
    {
        // The ball flies straight through two green shapes, which pop as it passes.
        Vector2 from = new(-2.4f, -0.5f), to = new(2.4f, 0.6f);
        var flight = Flight(t, 0.3f, 1.9f);
        var at = Vector2.Lerp(from, to, flight);
        Span<Vector2> shapes = [Vector2.Lerp(from, to, 0.35f), Vector2.Lerp(from, to, 0.68f)];
        Span<float> reached = [0.35f, 0.68f];
        for (var i = 0; i < shapes.Length; i++)
            ClearShape(ctx, f, shapes[i], new Vector2(0.8f), Palette.CONSUMABLE_TRIGGER, round: true, PopAfter(t, 0.3f + 1.6f * reached[i]));
        if (flight is > 0f and < 1f) Ball(ctx, f, at, 1f);
    }

    static void Bounce(IDrawContext ctx, Field f, float t)
    {
        // Up into one gold bar, off it and down into the other.
        Vector2 start = new(-1.6f, -0.3f), top = new(-0.4f, 0.95f), bottom = new(0.8f, -0.95f), end = new(1.8f, 0.6f);
        ClearShape(ctx, f, new Vector2(-0.4f, 1.2f), new Vector2(1.5f, 0.3f), Palette.CONSUMABLE, round: false, PopAfter(t, 0.8f));
        ClearShape(ctx, f, new Vector2(0.8f, -1.2f), new Vector2(1.5f, 0.3f), Palette.CONSUMABLE, round: false, PopAfter(t, 1.5f));
        if (t is > 0.3f and < 2.2f)
        {
            var at = t < 0.8f ? Vector2.Lerp(start, top, (t - 0.3f) / 0.5f)
                : t < 1.5f ? Vector2.Lerp(top, bottom, (t - 0.8f) / 0.7f)
                : Vector2.Lerp(bottom, end, (t - 1.5f) / 0.7f);
            Ball(ctx, f, at, 1f);
        }
    }

    static void Walls(IDrawContext ctx, Field f, float t)
    {
        // The wall stays; the ball banks off it into the shape behind.
        Vector2 start = new(-1.8f, -1.1f), hit = new(0.6f, 0f), target = new(-0.6f, 0.5f), end = new(-2.4f, 1.25f);
        StayingShape(ctx, f, new Vector2(0.85f, 0f), new Vector2(0.3f, 2.4f), round: false, angle: 0f);
        ClearShape(ctx, f, target, new Vector2(0.7f), Palette.CONSUMABLE, round: true, PopAfter(t, 1.35f));
        if (t is > 0.3f and < 2.3f)
        {
            var at = t < 1f ? Vector2.Lerp(start, hit, (t - 0.3f) / 0.7f)
                : t < 1.35f ? Vector2.Lerp(hit, target, (t - 1f) / 0.35f)
                : Vector2.Lerp(target, end, (t - 1.35f) / 0.95f);
            Ball(ctx, f, at, 1f);
        }
    }

    enum MoverKind { Slide, Swing, Shuttle }

    static void Mover(IDrawContext ctx, Field f, float t, MoverKind kind)
    {
        Vector2 from = new(-1.6f, 0.2f), to = new(1.6f, 0.2f);
        if (kind == MoverKind.Shuttle) (from, to) = (new Vector2(-1.6f, -0.4f), new Vector2(1.6f, 0.6f));
        var share = t / TRICK_LOOP;
        var along = kind == MoverKind.Swing
            ? (1f - MathF.Cos(MathF.Tau * share)) * 0.5f
            : 1f - MathF.Abs(2f * share - 1f);
        var track = f.Tint(Palette.CONSUMABLE.WithAlpha(TRACK_ALPHA));
        var width = f.Size(TRACK_WIDTH);
        switch (kind)
        {
            case MoverKind.Slide:
                ctx.DrawLine(f.At(from), f.At(to), width, track);
                ctx.FillCircle(f.At(from), f.Size(0.06f), track);
                ctx.FillCircle(f.At(to), f.Size(0.06f), track);
                break;
            case MoverKind.Swing:
                const int BEADS = 12;
                for (var k = 0; k <= BEADS; k++)
                {
                    var bead = (1f - MathF.Cos(MathF.PI * k / BEADS)) * 0.5f;
                    ctx.FillCircle(f.At(Vector2.Lerp(from, to, bead)), f.Size(k == 0 || k == BEADS ? 0.06f : 0.035f), track);
                }
                break;
            case MoverKind.Shuttle:
                var length = Vector2.Distance(from, to);
                var way = (to - from) / length;
                for (var at = 0f; at < length; at += 0.28f)
                    ctx.DrawLine(f.At(from + way * at), f.At(from + way * MathF.Min(at + 0.16f, length)), width, track);
                var across = new Vector2(-way.Y, way.X) * 0.14f;
                ctx.DrawLine(f.At(from - across), f.At(from + across), width, track);
                ctx.DrawLine(f.At(to - across), f.At(to + across), width, track);
                break;
        }
        var angle = kind == MoverKind.Shuttle ? MathF.Atan2(to.Y - from.Y, to.X - from.X) : 0f;
        ClearShape(ctx, f, Vector2.Lerp(from, to, along), new Vector2(0.8f, 0.4f), Palette.CONSUMABLE, round: kind == MoverKind.Swing, 1f, angle);
    }

    static void Spinner(IDrawContext ctx, Field f, float t)
    {
        var angle = -MathF.Tau * t / TRICK_LOOP;
        var centre = new Vector2(0f, -0.2f);
        var ring = f.Tint(Palette.BUMPER.WithAlpha(TRACK_ALPHA));
        const float RADIUS = 1.15f;
        ctx.StrokeCircle(f.At(centre), f.Size(RADIUS), f.Size(TRACK_WIDTH), ring);
        // The arrowhead rides the ring the way the spinner turns.
        var (s, c) = MathF.SinCos(angle + MathF.PI / 2f);
        var tip = centre + new Vector2(c, s) * RADIUS;
        Arrowhead(ctx, f, tip, new Vector2(s, -c), ring);
        StayingShape(ctx, f, centre, new Vector2(2f, 0.25f), round: false, angle);
        ClearShape(ctx, f, new Vector2(1.9f, 1.1f), new Vector2(0.6f), Palette.CONSUMABLE, round: true, 1f);
    }

    static void Timing(IDrawContext ctx, Field f, float t)
    {
        // The shape slides across the top; the ball waits below and goes just in time to meet it in the middle.
        Vector2 from = new(-1.8f, 1f), to = new(1.8f, 1f), ball = new(0f, -1.1f);
        const float SHOOT = 0.3f, MEET = 0.75f;
        // A slide out and back over the loop, half way across (going right) at the moment they meet.
        var phase = 2f * (t - MEET) / TRICK_LOOP + 0.5f;
        var along = 1f - MathF.Abs(phase - 2f * MathF.Floor(phase * 0.5f) - 1f);
        var track = f.Tint(Palette.CONSUMABLE.WithAlpha(TRACK_ALPHA));
        ctx.DrawLine(f.At(from), f.At(to), f.Size(TRACK_WIDTH), track);
        ClearShape(ctx, f, Vector2.Lerp(from, to, along), new Vector2(0.8f, 0.4f), Palette.CONSUMABLE, round: false, PopAfter(t, MEET));
        var at = t < SHOOT ? ball : Vector2.Lerp(ball, new Vector2(0f, 1f), (t - SHOOT) / (MEET - SHOOT));
        if (t < MEET + 0.4f) Ball(ctx, f, t < MEET ? at : new Vector2(0f, 1f) + new Vector2(0f, 2.8f) * (t - MEET), 1f);
    }

    // ---- pieces, in the field's look ----

    /// <summary>A shape to clear: solid in its colour inside a light rim; <paramref name="shown"/> from 1 (in) down to 0 (popped away).</summary>
    static void ClearShape(IDrawContext ctx, Field f, Vector2 centre, Vector2 size, Color colour, bool round, float shown, float angle = 0f)
    {
        if (shown <= 0f) return;
        // A popping shape swells as it fades, as in play.
        var scale = 1f + (1f - shown) * 0.4f;
        Span<Vector2> outline = stackalloc Vector2[CIRCLE_POINTS];
        var n = Outline(outline, f, centre, size * scale, round, angle);
        ctx.FillPolygon(outline[..n], f.Tint(colour.WithAlpha(shown)));
        ctx.StrokePolyline(outline[..n], closed: true, f.Size(RIM), f.Tint(Palette.CONSUMABLE_RIM.WithAlpha(shown)));
    }

    /// <summary>A shape that stays: a faint fill inside a dashed ring.</summary>
    static void StayingShape(IDrawContext ctx, Field f, Vector2 centre, Vector2 size, bool round, float angle)
    {
        Span<Vector2> outline = stackalloc Vector2[CIRCLE_POINTS];
        var n = Outline(outline, f, centre, size, round, angle);
        ctx.FillPolygon(outline[..n], f.Tint(Palette.BUMPER.WithAlpha(HOLLOW_ALPHA)));
        // Dashes of equal length all the way round, a share of each step along the outline.
        Span<Vector2> dash = stackalloc Vector2[2];
        var colour = f.Tint(Palette.BUMPER);
        var perimeter = 0f;
        for (var i = 0; i < n; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % n]);
        var period = perimeter / MathF.Max(6f, MathF.Round(perimeter / f.Size(0.26f)));
        var run = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = Vector2.Distance(a, b);
            if (edge <= 0f) continue;
            for (var at = MathF.Ceiling(run / period) * period - run; at < edge; at += period)
            {
                dash[0] = Vector2.Lerp(a, b, at / edge);
                dash[1] = Vector2.Lerp(a, b, MathF.Min(edge, at + period * ShapeLook.DASH_SHARE) / edge);
                ctx.StrokePolyline(dash, closed: false, f.Size(DASH_WIDTH), colour);
            }
            run += edge;
        }
    }

    static int Outline(Span<Vector2> points, Field f, Vector2 centre, Vector2 size, bool round, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        Vector2 Turned(Vector2 p) => centre + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        if (round)
        {
            for (var i = 0; i < CIRCLE_POINTS; i++)
            {
                var (y, x) = MathF.SinCos(MathF.Tau * i / CIRCLE_POINTS);
                points[i] = f.At(Turned(new Vector2(x, y) * size * 0.5f));
            }
            return CIRCLE_POINTS;
        }
        var h = size * 0.5f;
        points[0] = f.At(Turned(new Vector2(-h.X, -h.Y)));
        points[1] = f.At(Turned(new Vector2(h.X, -h.Y)));
        points[2] = f.At(Turned(new Vector2(h.X, h.Y)));
        points[3] = f.At(Turned(new Vector2(-h.X, h.Y)));
        return 4;
    }

    static void Ball(IDrawContext ctx, Field f, Vector2 at, float grown)
    {
        var radius = f.Size(BALL_RADIUS * grown);
        ctx.FillCircle(f.At(at), radius + f.Size(0.03f), f.Tint(Palette.BALL_OUTLINE));
        ctx.FillCircle(f.At(at), radius, f.Tint(Palette.BALL));
    }

    static void Arrowhead(IDrawContext ctx, Field f, Vector2 tip, Vector2 way, Color colour)
    {
        var back = -way * 0.22f;
        var side = new Vector2(-way.Y, way.X) * 0.14f;
        Span<Vector2> head = [f.At(tip + back + side), f.At(tip + way * 0.04f), f.At(tip + back - side)];
        ctx.FillPolygon(head, colour);
    }

    /// <summary>The game's pointing hand with its fingertip at <paramref name="at"/>; pressed, it sits a little lower, as a finger does.</summary>
    static void Hand(IDrawContext ctx, Field f, Vector2 at, Color colour, bool pressed)
    {
        var size = HAND_SIZE * (pressed ? 0.94f : 1f);
        var tip = f.At(at);
        var w = f.Size(size.X);
        var h = f.Size(size.Y);
        ShellWidgets.PaintHand(ctx, new Rect(tip.X - 0.3f * w, tip.Y - h, w, h), colour);
    }

    // ---- timing ----

    static float Ease(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x * x * (3f - 2f * x);

    /// <summary>A flight's share from <paramref name="start"/> to <paramref name="end"/> seconds, outside 0..1 before and after.</summary>
    static float Flight(float t, float start, float end) => (t - start) / (end - start);

    /// <summary>1 until the ball arrives at <paramref name="at"/>, then the pop fading to 0, back in near the loop's end.</summary>
    static float PopAfter(float t, float at) => Appearing(t, at, TRICK_LOOP - 0.35f);

    static float Appearing(float t, float popAt, float backAt)
    {
        if (t < popAt) return 1f;
        if (t < popAt + POP_SECONDS) return 1f - (t - popAt) / POP_SECONDS;
        return t < backAt ? 0f : MathF.Min(1f, (t - backAt) / 0.3f);
    }

    /// <summary>The picture's field: world units about its centre, scaled so <see cref="FIELD_HEIGHT"/> fills the image's height.</summary>
    readonly struct Field(Rect rect, Color tint)
    {
        readonly float m_Scale = rect.Height / FIELD_HEIGHT;

        public Vector2 At(Vector2 world) => rect.Center + world * m_Scale;

        public float Size(float world) => world * m_Scale;

        public Color Tint(Color colour) => colour * tint;
    }
}
