using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The title: the game's mark (the icon's picture) above the game's name set heavy in the ball's gold, with a
/// small idle motion (the ball rides gently back and forth along its flight, the triangle it flew through
/// sways). Painted into the picture on its object each frame, so it scales with whatever box holds it.
/// </summary>
public sealed class Logo : Component
{
    public const string NAME = "Tollipan";

    /// <summary>Shares of the box's height: the mark on top, the name below it.</summary>
    const float MARK_SHARE = 0.58f;
    const float NAME_SHARE = 0.34f;
    /// <summary>How far apart the name's passes are laid, as a share of its size: the weight of its own.</summary>
    const float WEIGHT = 0.022f;
    const float BOB_REACH = 0.02f;
    const float BOB_PER_SECOND = 0.6f;
    const float SWAY_REACH = 0.08f;
    const float SWAY_PER_SECOND = 0.37f;

    static readonly Color NAME_COLOUR = Palette.GOLD;

    double m_Started = double.NaN;

    protected override void OnCreate()
    {
        if (GetComponent<Image>() is { } picture) picture.Painter = Paint;
    }

    void Paint(IDrawContext ctx, Rect r, Color tint)
    {
        // Game time: like everything else, the title stands still behind a full-screen card.
        var now = Time.NowPrecise;
        if (double.IsNaN(m_Started)) m_Started = now;
        var t = (float)(now - m_Started);
        var bob = BOB_REACH * MathF.Sin(t * BOB_PER_SECOND * MathF.Tau);
        var sway = SWAY_REACH * MathF.Sin(t * SWAY_PER_SECOND * MathF.Tau);

        var side = r.Height * MARK_SHARE;
        LogoMark.Draw(ctx, new Rect(r.Center.X - side / 2f, r.YMax - side, side, side), bob, sway, tint.A);

        var size = r.Height * NAME_SHARE;
        var width = ctx.MeasureText(NAME, size).X;
        var topLeft = new Vector2(r.Center.X - width / 2f, r.Y + size * 1.02f);
        var colour = NAME_COLOUR.WithAlpha(NAME_COLOUR.A * tint.A);
        var d = size * WEIGHT;
        ReadOnlySpan<Vector2> passes = [new(-d, 0f), new(d, 0f), new(0f, d), new(0f, -d), Vector2.Zero];
        foreach (var pass in passes) ctx.DrawText(NAME, topLeft + pass, size, colour);
    }
}
