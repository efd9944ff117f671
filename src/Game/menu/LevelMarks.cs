using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>
/// The marks on a level's tile in the grid: a padlock over a locked level, a gold tick in the corner of a
/// completed one, and a warm ring round the level being played. Each is drawn over the tile and never takes a
/// press, so the tile's button works as before.
/// </summary>
static class LevelMarks
{
    const float TILE = 140f;
    const float RING_WIDTH = 6f;
    const float TICK = 40f;
    static readonly Color LOCK = Palette.MUTED;

    public static void Add(Transform tile, LevelSelectionButton button)
    {
        button.currentMark = Mark(tile, "CurrentMark", Vector2.Zero, new Vector2(TILE), PaintRing);
        button.completeMark = Mark(tile, "CompleteMark", new Vector2(TILE / 2f - TICK / 2f - 4f, TILE / 2f - TICK / 2f - 4f), new Vector2(TICK), PaintTick);
        button.lockMark = Mark(tile, "LockMark", new Vector2(0f, -TILE / 2f + 26f), new Vector2(30f, 34f), PaintLock);
    }

    static SceneObject Mark(Transform tile, string name, Vector2 at, Vector2 size, Action<IDrawContext, Rect, Color> paint)
    {
        var rect = new SceneObject(name, tile).AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f));
        var image = rect.AddComponent<Image>();
        image.Painter = paint;
        image.BlocksPointer = false;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    static void PaintRing(IDrawContext ctx, Rect r, Color tint) =>
        ctx.StrokeRoundedRect(r, r.Width * 0.16f, RING_WIDTH * r.Width / TILE, Palette.ACCENT * tint);

    static void PaintTick(IDrawContext ctx, Rect r, Color tint)
    {
        ctx.FillCircle(r.Center, r.Width / 2f, Palette.GOLD * tint);
        // A tick drawn in two strokes, y up: down to the notch, then up to the right.
        Span<Vector2> tick = [new(r.X + 0.27f * r.Width, r.Y + 0.52f * r.Height), new(r.X + 0.44f * r.Width, r.Y + 0.33f * r.Height), new(r.X + 0.74f * r.Width, r.Y + 0.68f * r.Height)];
        ctx.StrokePolyline(tick, closed: false, r.Width * 0.12f, Palette.INK * tint);
    }

    /// <summary>A padlock: a rounded body with its shackle, an arch, above it.</summary>
    static void PaintLock(IDrawContext ctx, Rect r, Color tint)
    {
        var colour = LOCK * tint;
        var body = new Rect(r.X, r.Y, r.Width, r.Height * 0.58f);
        Span<Vector2> shackle = stackalloc Vector2[9];
        var centre = new Vector2(r.Center.X, body.YMax);
        var radius = r.Width * 0.3f;
        for (var i = 0; i < shackle.Length; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * i / (shackle.Length - 1));
            shackle[i] = centre + new Vector2(c * radius, s * radius * 1.2f);
        }
        ctx.StrokePolyline(shackle, closed: false, r.Width * 0.14f, colour);
        ctx.FillRoundedRect(body, r.Width * 0.16f, colour);
    }
}
