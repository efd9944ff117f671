using Engine.Audio;

namespace Tollipan;

/// <summary>
/// Every sound the game scene synthesizes: the shell's stock set and the shapes' hit clips. Made step by step,
/// each step yielding the share done, so the making can run on a worker while the splash shows.
/// </summary>
public sealed class GameSounds
{
    public StockSounds Shell { get; } = new(SfxHandler.PLAY_VOLUMES);
    public ShapeHitClips.Set Hits { get; private set; } = null!;

    public IEnumerable<float> Build()
    {
        // The hit clips are short: they go with the stock set's first step.
        Hits = ShapeHitClips.Create();
        foreach (var share in Shell.Build()) yield return share;
    }
}
