using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// What the player sees when a heart goes, whatever took it (a ball lost off the screen, the menu opened while
/// shapes remain): the heart's ghost swells and fades where it was, and the row of hearts shakes. One ghost per
/// heart is made with the scene, so a loss allocates nothing.
/// </summary>
public sealed class LostHeartEffect : Component
{
    const float SECONDS = 0.45f;
    const float GHOST_SCALE = 1.7f;
    const float SHAKE_SECONDS = 0.35f;
    const float SHAKE_STRENGTH = 9f;

    /// <summary>One ghost per heart slot, laid over the heart it stands for; set in the scene.</summary>
    public List<Image> Ghosts = new();

    /// <summary>How many hearts have gone since the scene started, for tests and the automation log.</summary>
    public int Played { get; private set; }

    protected override void Start()
    {
        foreach (var ghost in Ghosts) ghost.SceneObject.SetActive(false);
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
        var ghost = Ghosts[index];
        ghost.SceneObject.SetActive(true);
        // A heart bought back and lost again at once starts its ghost over.
        ghost.Transform.KillTweens();
        Runtime.Current.Tweens.Kill(ghost);
        ghost.Transform.LocalScale = Vector3.One;
        ghost.Alpha = 1f;
        ghost.Transform.ScaleTo(GHOST_SCALE, SECONDS, Ease.OutCubic);
        ghost.FadeTo(0f, SECONDS, Ease.InQuad).OnComplete(() => ghost.SceneObject.SetActive(false));
        if (GetComponent<UIRect>() is { } row)
        {
            row.KillTweens(complete: true);
            row.Shake(SHAKE_SECONDS, SHAKE_STRENGTH, vibrato: 12, randomness: 60f);
        }
    }
}
