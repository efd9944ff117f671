using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Tells the player the ball may be placed again: when the play field's touch opens, two warm rings ripple out
/// from the pointer's fingertip and fade. Drawn by a painter on the pointer's own canvas, under the hand, so it
/// costs nothing between plays.
/// </summary>
public sealed class ReadyCue : Component
{
    public const float SECONDS = 0.55f;
    const float START_RADIUS = 10f;
    const float END_RADIUS = 64f;
    const float THICKNESS = 5f;
    // The second ring follows the first by this share of the cue.
    const float TRAIL = 0.3f;

    /// <summary>The image the rings are painted on; set in the scene.</summary>
    public Image? Rings;

    double m_StartedAt = double.NegativeInfinity;

    /// <summary>Whether the rings are out now.</summary>
    public bool Playing => Progress < 1f;

    /// <summary>Times the cue has been played since the scene started, for tests.</summary>
    public int Played { get; private set; }

    float Progress => (float)Math.Clamp((Runtime.Clock.UnscaledTime - m_StartedAt) / SECONDS, 0.0, 1.0);

    protected override void Start()
    {
        if (Rings is null) return;
        Rings.BlocksPointer = false;
        Rings.Painter = Paint;
        Rings.SceneObject.SetActive(Playing);
    }

    public void Play()
    {
        m_StartedAt = Runtime.Clock.UnscaledTime;
        Played++;
        Rings?.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Rings is null || !Rings.SceneObject.ActiveSelf) return;
        if (!Playing)
        {
            Rings.SceneObject.SetActive(false);
            return;
        }
        Rings.Rect.ScreenPosition = Input.PointerPosition;
    }

    void Paint(IDrawContext ctx, Rect rect, Color color)
    {
        var t = Progress;
        Ring(ctx, rect.Center, t, color);
        Ring(ctx, rect.Center, (t - TRAIL) / (1f - TRAIL), color);
    }

    static void Ring(IDrawContext ctx, Vector2 centre, float t, Color color)
    {
        if (t is <= 0f or >= 1f) return;
        var grown = 1f - (1f - t) * (1f - t);
        var radius = START_RADIUS + (END_RADIUS - START_RADIUS) * grown;
        ctx.StrokeCircle(centre, radius, THICKNESS * (1f - 0.5f * t), (Palette.GLOW * color) with { A = color.A * (1f - t) });
    }
}
