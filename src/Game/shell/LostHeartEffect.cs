using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// What the player sees when a heart goes, whatever took it (a ball lost off the screen, the menu opened while
/// shapes remain): the heart's ghost breaks where it was, its halves tilting apart and dropping as they fade, and
/// the row of hearts shakes. One ghost per heart, with its drawing, is made with the scene, so a loss allocates nothing.
/// </summary>
public sealed class LostHeartEffect : Component
{
    const float SECONDS = 0.6f;
    const float GHOST_SCALE = 1.12f;
    // How far the halves drop by the end, as a share of the heart's size: they fall, slowly at first.
    const float DROP = 0.9f;
    const float SHAKE_SECONDS = 0.35f;
    const float SHAKE_STRENGTH = 9f;

    /// <summary>One ghost per heart slot, laid over the heart it stands for; set in the scene.</summary>
    public List<Image> Ghosts = new();

    /// <summary>How many hearts have gone since the scene started, for tests and the automation log.</summary>
    public int Played { get; private set; }

    // When each slot's ghost started breaking, on the scene's clock.
    double[] m_BrokenAt = [];

    protected override void Start()
    {
        m_BrokenAt = new double[Ghosts.Count];
        for (var i = 0; i < Ghosts.Count; i++)
        {
            var slot = i;
            Ghosts[i].Painter = (ctx, rect, color) => DrawBreaking(ctx, rect, color, slot);
            Ghosts[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>How far the ghost in <paramref name="index"/> has broken: 0 whole, 1 at the end of the effect.</summary>
    public float Breaking(int index) =>
        (uint)index < (uint)m_BrokenAt.Length ? (float)Math.Clamp((Runtime.Clock.Time - m_BrokenAt[index]) / SECONDS, 0.0, 1.0) : 0f;

    void DrawBreaking(IDrawContext ctx, Rect rect, Color color, int slot)
    {
        var t = Breaking(slot);
        var opening = 1f - (1f - t) * (1f - t);
        var dropped = rect with { Y = rect.Y - DROP * rect.Height * t * t };
        ShapeOutlines.DrawBrokenHeart(ctx, dropped, color, opening);
    }

    /// <summary>Plays the loss of the heart in slot <paramref name="index"/> (0 is the leftmost).</summary>
    public void Play(int index)
    {
        if ((uint)index >= (uint)Ghosts.Count)
        {
            Log.Error($"LostHeartEffect on '{Name}': there is no heart slot {index}; it has {Ghosts.Count}");
            return;
        }
        Played++;
        if ((uint)index < (uint)m_BrokenAt.Length) m_BrokenAt[index] = Runtime.Clock.Time;
        var ghost = Ghosts[index];
        ghost.SceneObject.SetActive(true);
        // A heart bought back and lost again at once starts its ghost over.
        ghost.Transform.KillTweens();
        Runtime.Current.Tweens.Kill(ghost);
        ghost.Transform.LocalScale = Vector3.One;
        ghost.Alpha = 1f;
        ghost.Transform.ScaleTo(GHOST_SCALE, SECONDS, Ease.OutCubic);
        ghost.FadeTo(0f, SECONDS, Ease.InQuad).OnComplete(() => ghost.SceneObject.SetActive(false));
        // A player who asked for less motion sees the heart go without the row jolting.
        if (!StoredPreferences.ReduceMotion && GetComponent<UIRect>() is { } row)
        {
            row.KillTweens(complete: true);
            row.Shake(SHAKE_SECONDS, SHAKE_STRENGTH, vibrato: 12, randomness: 60f);
        }
    }
}
