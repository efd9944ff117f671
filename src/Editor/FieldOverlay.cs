/*
 * Paints the annotations over the level's shapes, reading the document, view, snapping and last
 * solve afresh from the session on each call to Paint. Paint draws back to front: grid, zones,
 * motions, problem and selection outlines, the main selection's handles, the drag box, shots and
 * badges, so a later step covers an earlier one. The helpers take shapes and shots in world units
 * and convert them through the session's view, which also drives the scene's camera, so lines and
 * shapes stay aligned at any zoom. State kept between calls is only a cache of outlines for the
 * level shown and a point buffer the helpers share.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// What the editor draws over the shapes: the play area's edge, the zones nothing may go into (the banner strip
/// and the HUD), each shape's scenery motion (a mover's path with its ends, a spin's arc and its way round), the
/// selected shape's outline and handles, the problems the game's loader finds (marked on their shapes and
/// numbered as in the list), the recorded shot, and the solver's best shot.
/// </summary>
public sealed class FieldOverlay
{
    static readonly Color EDGE = Palette.MUTED;
    static readonly Color ZONE = Palette.HEART.WithAlpha(0.28f);
    static readonly Color ZONE_EDGE = Palette.HEART.WithAlpha(0.8f);
    static readonly Color PATH = Palette.CARD.WithAlpha(0.55f);
    static readonly Color SELECTED = Palette.ACCENT;
    static readonly Color HANDLE = Palette.CARD;
    static readonly Color PROBLEM = Palette.HEART;
    static readonly Color WARNING = Palette.GOLD;
    static readonly Color GRID = Palette.CARD.WithAlpha(0.05f);
    static readonly Color GRID_WHOLE = Palette.CARD.WithAlpha(0.11f);
    static readonly Color SHOT = Palette.BALL;
    static readonly Color SOLVED = Palette.CALM;

    /// <summary>
    /// Handle sizes are screen pixels and are never multiplied by the zoom, so handles look the
    /// same size however near the view is.
    /// </summary>
    const float HANDLE_RADIUS = 9f;
    const float SPIN_GAP = 14f;
    const float LABEL_SIZE = 18f;

    // The badges' numbers, made once: at most one problem per shape and one for the level.
    static readonly string[] NUMBERS = Enumerable.Range(1, LevelFormat.MAX_SHAPES + 2).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    readonly EditorSession m_Session;
    /// <summary>
    /// Scratch space for polylines, shared by DrawSpin and DrawOutline to avoid an array per shape.
    /// Each fills it and strokes it before returning, so nothing may rely on its contents across
    /// calls.
    /// </summary>
    readonly Vector2[] m_Points = new Vector2[64];
    // Outlines of the shapes drawn, kept while the level shown stays the same one.
    readonly Dictionary<ShapeDefinition, Vector2[]> m_Outlines = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The level the cached outlines belong to, compared by reference.
    /// </summary>
    LevelDefinition? m_OutlinesOf;

    public FieldOverlay(EditorSession session) => m_Session = session;

    /// <summary>Draws on an <see cref="Image"/> that covers the field (its painter).</summary>
    public void Paint(IDrawContext ctx, Rect field, Color tint)
    {
        var document = m_Session.Document;
        var level = document.Shown;
        // Another level object empties the cache, so outlines of shapes no longer shown do not
        // pile up. This relies on an edit producing a new level object rather than changing the
        // shown one in place.
        if (!ReferenceEquals(level, m_OutlinesOf))
        {
            m_Outlines.Clear();
            m_OutlinesOf = level;
        }
        ctx.PushClip(field);
        if (m_Session.Snap) DrawGrid(ctx, field);
        DrawZones(ctx);
        for (var i = 0; i < level.Shapes.Count; i++) DrawMotion(ctx, level.Shapes[i], i == document.Selected);
        // Indexed, not enumerated: an enumerator taken through the list's interface is a new object every frame.
        var (problems, warnings, selection) = (document.Problems, document.Warnings, document.Selection);
        // Problems refer to shapes by index, so an index past the end of the shown level's list is
        // skipped. Warnings come after and are thinner, so on a shape with both the problem's
        // colour still shows at the edges.
        for (var i = 0; i < problems.Count; i++)
            if (problems[i].Shape is { } index && index < level.Shapes.Count) DrawOutline(ctx, level.Shapes[index], PROBLEM, 4f);
        for (var i = 0; i < warnings.Count; i++)
            if (warnings[i].Shape is { } index && index < level.Shapes.Count) DrawOutline(ctx, level.Shapes[index], WARNING, 3f);
        // The main selected shape is left out here because DrawSelection outlines it more heavily
        // and adds its handles.
        for (var i = 0; i < selection.Count; i++)
            if (selection[i] < level.Shapes.Count && selection[i] != document.Selected) DrawOutline(ctx, level.Shapes[selection[i]], SELECTED, 2f);
        if (document.SelectedShape is { } selected) DrawSelection(ctx, selected);
        if (m_Session.SelectionBox is { } box)
        {
            var rect = Rect.FromMinMax(S(box.Min), S(box.Max));
            ctx.FillRoundedRect(rect, 0f, SELECTED.WithAlpha(0.12f));
            ctx.StrokeRoundedRect(rect, 0f, 1.5f, SELECTED);
        }
        // The solver's shot appears only while the document still holds the very level object that
        // was solved, and only if it differs from the level's own shot, which is drawn next.
        if (m_Session.LastSolve is { Result.Best: { } best } report && ReferenceEquals(report.Level, document.Level) && best.Shot != level.Shot)
            DrawShot(ctx, best.Shot, SOLVED, handles: false);
        if (level.Shot is { } shot) DrawShot(ctx, shot, SHOT, handles: true);
        DrawProblemBadges(ctx, level, document.Problems);
        ctx.PopClip();
        // Stroked after the clip is popped, so the field's bounds do not cut the edge line, and
        // over everything else.
        ctx.StrokeRoundedRect(field, 2f, 2f, EDGE);
    }

    Vector2 S(Vector2 world) => m_Session.View.ToScreen(world);

    float Ppu => m_Session.View.PixelsPerUnit;

    /// <summary>The snapping grid: whole units, and its quarter steps once the view is near enough to tell them apart.</summary>
    void DrawGrid(IDrawContext ctx, Rect field)
    {
        // Fine steps need at least 24 pixels between lines; below that only whole units are drawn.
        var step = Ppu * Snapping.GRID >= 24f ? Snapping.GRID : 1f;
        var min = m_Session.View.ToWorld(field.Min);
        var max = m_Session.View.ToWorld(field.Max);
        // Starts at the first multiple of the step inside the view: with a step of 1 and a left
        // edge at -2.3, that is -2. The tolerance in the colour test absorbs the rounding error
        // that repeated adding of the step can build up.
        for (var x = MathF.Ceiling(min.X / step) * step; x <= max.X; x += step)
            ctx.DrawLine(S(new Vector2(x, min.Y)), S(new Vector2(x, max.Y)), 1f, MathF.Abs(x - MathF.Round(x)) < 1e-3f ? GRID_WHOLE : GRID);
        for (var y = MathF.Ceiling(min.Y / step) * step; y <= max.Y; y += step)
            ctx.DrawLine(S(new Vector2(min.X, y)), S(new Vector2(max.X, y)), 1f, MathF.Abs(y - MathF.Round(y)) < 1e-3f ? GRID_WHOLE : GRID);
    }

    void DrawZones(IDrawContext ctx)
    {
        var area = LevelFormat.PlayArea;
        foreach (var zone in PlayFieldZones.All)
        {
            // Zones are cut to the play area, so a part reaching beyond it is not painted.
            var min = Vector2.Max(zone.Area.Min, area.Min);
            var max = Vector2.Min(zone.Area.Max, area.Max);
            var rect = Rect.FromMinMax(S(min), S(max));
            ctx.FillRoundedRect(rect, 0f, ZONE);
            ctx.StrokeRoundedRect(rect, 0f, 2f, ZONE_EDGE);
            ctx.DrawText(zone.What, new Vector2(rect.X + 6f, rect.YMax - 4f), LABEL_SIZE, Palette.CARD);
        }
    }

    void DrawMotion(IDrawContext ctx, ShapeDefinition shape, bool selected)
    {
        var width = selected ? 3f : 2f;
        var mover = ShapeEdits.Mover(shape);
        if (Handles.PathEnds(shape) is { } ends)
        {
            if (mover is MoveBetweenTwoPointsPendulumMotion) Dashed(ctx, S(ends.Start), S(ends.End), width, PATH);
            else ctx.DrawLine(S(ends.Start), S(ends.End), width, PATH);
            if (mover is MoveBetweenTwoPointsEaseInOutMotion shuttle)
            {
                var ahead = S(shuttle.DirRight ? ends.End : ends.Start) - S(shape.Position);
                // The arrow has a fixed length of 40 pixels. It is skipped when the shape is
                // within a pixel of the end it heads for, where there is no usable direction to
                // normalize.
                if (ahead.LengthSquared() > 1f) Arrow(ctx, S(shape.Position), S(shape.Position) + Vector2.Normalize(ahead) * 40f, PATH);
            }
            PathEnds(ctx, ends.Start, ends.End, selected);
        }
        // A zero speed or direction means no turning and no arc. The test also keeps DrawSpin from
        // getting a zero sign, which would collapse its arc to a single point.
        if (ShapeEdits.Spin(shape) is { } spin && spin.Speed * spin.Direction != 0f) DrawSpin(ctx, shape, spin, width);
    }

    void PathEnds(IDrawContext ctx, Vector2 start, Vector2 end, bool selected)
    {
        PathEnd(ctx, start, "1", selected);
        PathEnd(ctx, end, "2", selected);
    }

    void PathEnd(IDrawContext ctx, Vector2 point, string label, bool selected)
    {
        var size = selected ? HANDLE_RADIUS : HANDLE_RADIUS * 0.6f;
        var p = S(point);
        ctx.FillRoundedRect(new Rect(p.X - size, p.Y - size, 2f * size, 2f * size), 2f, selected ? HANDLE : PATH);
        if (selected) ctx.DrawText(label, p + new Vector2(size + 2f, size + 4f), LABEL_SIZE, HANDLE);
    }

    /// <summary>An arc round the shape with an arrowhead the way it turns (counter-clockwise for a positive direction).</summary>
    void DrawSpin(IDrawContext ctx, ShapeDefinition shape, RotateMotion spin, float width)
    {
        var centre = S(shape.Position);
        var radius = shape.BoundingRadius * Ppu + SPIN_GAP;
        const int SEGMENTS = 24;
        var sign = MathF.Sign(spin.Direction);
        // The arc starts 60 degrees past the shape's rotation and sweeps 270 degrees in 24 steps
        // of 11.25. For a shape at rotation 0 it runs from 60 to 330 degrees with a positive
        // direction, and from 60 to -210 with a negative one.
        var start = (shape.Rotation + 60f) * MathF.PI / 180f;
        for (var i = 0; i <= SEGMENTS; i++)
        {
            var a = start + sign * i * (MathF.PI * 1.5f / SEGMENTS);
            m_Points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        ctx.StrokePolyline(m_Points.AsSpan(0, SEGMENTS + 1), false, width, PATH);
        // The arrowhead takes its direction from the chord over the last two segments, which
        // roughly follows the arc at its end.
        Arrow(ctx, m_Points[SEGMENTS - 2], m_Points[SEGMENTS], PATH);
    }

    void DrawSelection(IDrawContext ctx, ShapeDefinition shape)
    {
        DrawOutline(ctx, shape, SELECTED, 3f);
        var centre = S(shape.Position);
        var rotate = S(Handles.RotateHandle(shape, Ppu));
        ctx.DrawLine(centre, rotate, 2f, SELECTED);
        ctx.FillCircle(rotate, HANDLE_RADIUS, HANDLE);
        ctx.StrokeCircle(rotate, HANDLE_RADIUS, 2f, SELECTED);
        var resize = S(Handles.ResizeHandle(shape));
        ctx.FillRoundedRect(new Rect(resize.X - HANDLE_RADIUS, resize.Y - HANDLE_RADIUS, 2f * HANDLE_RADIUS, 2f * HANDLE_RADIUS), 2f, HANDLE);
        ctx.StrokeRoundedRect(new Rect(resize.X - HANDLE_RADIUS, resize.Y - HANDLE_RADIUS, 2f * HANDLE_RADIUS, 2f * HANDLE_RADIUS), 2f, 2f, SELECTED);
    }

    void DrawOutline(IDrawContext ctx, ShapeDefinition shape, Color color, float width)
    {
        // Outlines are cached in world units and converted on each draw, so panning and zooming
        // need no rebuild. Points beyond the buffer's 64 are left out.
        if (!m_Outlines.TryGetValue(shape, out var outline)) m_Outlines[shape] = outline = Handles.Outline(shape);
        var count = Math.Min(outline.Length, m_Points.Length);
        for (var i = 0; i < count; i++) m_Points[i] = S(outline[i]);
        ctx.StrokePolyline(m_Points.AsSpan(0, count), true, width, color);
    }

    /// <summary>How long the arrow of a shot's flight is drawn, in screen pixels.</summary>
    const float FLIGHT_ARROW_PIXELS = 56f;

    /// <summary>
    /// The arrow of the way the ball flies, in world units: the game shoots from the press towards the release, so
    /// the arrow starts at the release and carries on that way.
    /// </summary>
    public static (Vector2 From, Vector2 To) FlightArrow(LevelShot shot, float pixelsPerUnit = EditorLayout.PIXELS_PER_UNIT)
    {
        var drag = shot.Release - shot.Press;
        // A press and release at the same point give no direction, so the arrow points straight up
        // instead of normalizing a zero vector.
        var way = drag.LengthSquared() > 0f ? Vector2.Normalize(drag) : Vector2.UnitY;
        // Dividing by the scale cancels the later conversion to the screen, so the arrow is 56
        // pixels long if the caller passes the scale it draws with. At 28 pixels per unit that is
        // 2 world units.
        return (shot.Release, shot.Release + way * (FLIGHT_ARROW_PIXELS / pixelsPerUnit));
    }

    void DrawShot(IDrawContext ctx, LevelShot shot, Color color, bool handles)
    {
        var press = S(shot.Press);
        var release = S(shot.Release);
        var (from, to) = FlightArrow(shot, Ppu);
        Dashed(ctx, press, release, 2f, color.WithAlpha(0.7f));
        Arrow(ctx, S(from), S(to), color);
        // This ring has the player character's real diameter and so grows with the zoom, unlike
        // the handles.
        ctx.StrokeCircle(press, PlayerCharacter.DIAMETER * 0.5f * Ppu, 2f, color);
        if (!handles) return;
        ctx.FillCircle(press, HANDLE_RADIUS * 0.7f, color);
        ctx.FillRoundedRect(new Rect(release.X - HANDLE_RADIUS * 0.7f, release.Y - HANDLE_RADIUS * 0.7f, HANDLE_RADIUS * 1.4f, HANDLE_RADIUS * 1.4f), 2f, color);
    }

    void DrawProblemBadges(IDrawContext ctx, LevelDefinition level, IReadOnlyList<LevelProblem> problems)
    {
        for (var n = 0; n < problems.Count; n++)
        {
            // A badge sits above its shape, or above the press point for a problem in the shot's
            // fields. Other problems have no place on the field and are skipped below, but still
            // use up their number, so the rest keep matching the list.
            var at = problems[n].Shape is { } index && index < level.Shapes.Count
                ? S(level.Shapes[index].Position) + new Vector2(0f, level.Shapes[index].BoundingRadius * Ppu + 14f)
                : problems[n].FieldPath.StartsWith("shot", StringComparison.Ordinal) && level.Shot is { } shot ? S(shot.Press) + new Vector2(0f, 26f) : (Vector2?)null;
            if (at is not { } p) continue;
            ctx.FillCircle(p, 12f, PROBLEM);
            // Labels start at "1" for index 0; an index past the prepared labels reuses the last
            // one.
            var label = NUMBERS[Math.Min(n, NUMBERS.Length - 1)];
            var size = ctx.MeasureText(label, LABEL_SIZE);
            ctx.DrawText(label, p + new Vector2(-size.X * 0.5f, LABEL_SIZE * 0.5f), LABEL_SIZE, Palette.CARD);
        }
    }

    static void Arrow(IDrawContext ctx, Vector2 from, Vector2 to, Color color)
    {
        ctx.DrawLine(from, to, 3f, color);
        var d = to - from;
        // Under a pixel there is no direction for a head, so only the shaft is drawn.
        if (d.LengthSquared() < 1f) return;
        d = Vector2.Normalize(d) * 12f;
        var side = new Vector2(-d.Y, d.X) * 0.6f;
        // The tip goes slightly past the end point. For an arrow from (0, 0) to (100, 0) it is at
        // (104.8, 0), with the base corners at (88, 7.2) and (88, -7.2).
        ctx.FillTriangle(to + d * 0.4f, to - d + side, to - d - side, color, color, color);
    }

    static void Dashed(IDrawContext ctx, Vector2 from, Vector2 to, float width, Color color)
    {
        const float DASH = 10f;
        var length = Vector2.Distance(from, to);
        // Also keeps the division below from dividing by zero.
        if (length < 1f) return;
        var step = (to - from) / length;
        // Dashes and gaps are 10 pixels each, and the last dash stops at the end point: a length
        // of 45 gives 0 to 10, 20 to 30 and 40 to 45.
        for (var t = 0f; t < length; t += 2f * DASH) ctx.DrawLine(from + step * t, from + step * MathF.Min(t + DASH, length), width, color);
    }
}
