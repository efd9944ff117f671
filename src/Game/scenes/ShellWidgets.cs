using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>The tutorial hand and the title, ready to put in any scene; the teaching pictures draw the same hand.</summary>
public static class ShellWidgets
{
    /// <summary>The title (the mark over the name) in a box of <paramref name="size"/> at <paramref name="position"/> of <paramref name="parent"/>.</summary>
    public static Logo CreateLogo(Transform parent, Vector2 position, Vector2 size)
    {
        var picture = ShellUi.Box(parent, "Logo", position, size).AddComponent<Image>();
        picture.BlocksPointer = false;
        return picture.AddComponent<Logo>();
    }

    static readonly Vector2 HAND_SIZE = new(56f, 76f);
    static readonly Color HAND_FILL = Color.FromHex("#FFE3C8");
    static readonly Color HAND_OUTLINE = Color.FromHex("#3A2A20");

    /// <summary>
    /// A canvas of its own with the hand image, whose fingertip is the pointer's hot spot, and the cue that rings
    /// out from it when the ball may be placed again. The canvas stands in
    /// for the pointer: over everything the game and the ads draw, and only where the system's pointer is hidden.
    /// </summary>
    public static Hand CreateHand()
    {
        var canvas = ShellUi.Canvas("HandCanvas", 0);
        canvas.StandsInForPointer = true;
        // Under the hand: the rings ripple out from its fingertip.
        var rings = new SceneObject("ReadyCue", canvas.Transform).AddComponent<UIRect>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(2f * 72f), new Vector2(0.5f, 0.5f)).AddComponent<Image>();
        var cue = rings.AddComponent<ReadyCue>();
        cue.Rings = rings;
        var rect = new SceneObject("Hand", canvas.Transform).AddComponent<UIRect>()
            .Place(Vector2.Zero, Vector2.Zero, HAND_SIZE, new Vector2(0.3f, 1f));
        var image = rect.AddComponent<Image>();
        image.Painter = PaintHand;
        var hand = rect.AddComponent<Hand>();
        hand.parentCanvas = canvas;
        hand.mouseCursor = image;
        hand.ReadyCue = cue;
        return hand;
    }

    /// <summary>A pointing hand: the finger up, the palm below, the thumb on the left; outlined as one silhouette.</summary>
    internal static void PaintHand(IDrawContext ctx, Rect r, Color color)
    {
        Span<Rect> parts =
        [
            new(r.X + 0.18f * r.Width, r.Y + 0.4f * r.Height, 0.25f * r.Width, 0.6f * r.Height),
            new(r.X + 0.1f * r.Width, r.Y, 0.85f * r.Width, 0.58f * r.Height),
            new(r.X, r.Y + 0.18f * r.Height, 0.3f * r.Width, 0.3f * r.Height),
        ];
        var outline = HAND_OUTLINE with { A = color.A };
        const float BORDER = 2.5f;
        foreach (var p in parts)
            ctx.FillRoundedRect(new Rect(p.X - BORDER, p.Y - BORDER, p.Width + 2f * BORDER, p.Height + 2f * BORDER), p.Width * 0.4f + BORDER, outline);
        var fill = HAND_FILL * color;
        foreach (var p in parts) ctx.FillRoundedRect(p, p.Width * 0.4f, fill);
    }
}
