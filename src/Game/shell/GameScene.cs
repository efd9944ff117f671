using Engine;
using Engine.Rendering;

/// <summary>
/// The game scene (build index 1): the camera, the ads manager and the shell sound handler (each keeps its
/// first instance across reloads), the level manager with its levels and the player, both waiting inactive
/// until play starts, and the shell with its panels on top.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const int BUILD_INDEX = 1;

    readonly Tollipan.PlayTestScene m_Play = new();

    public string Name => "Game";

    public IEnumerable<float> Build(Scene scene)
    {
        // The play core's scene gives the camera, the job dispatcher, the sound-effect player and the level
        // manager with its levels.
        foreach (var progress in m_Play.Build(scene)) yield return progress * 0.6f;
        var camera = Built<Camera>(scene);
        camera.BackgroundColor = GameShell.CAMERA_COLOURS[0];
        var levelManager = Built<Tollipan.LevelManager>(scene).SceneObject;
        levelManager.SetActive(false);

        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("SfxHandler").AddComponent<SfxHandler>();
        var player = new SceneObject("Player");
        player.AddComponent<Tollipan.CharacterTouchControl>();
        player.SetActive(false);
        yield return 0.6f;

        GameShell.Create(player, levelManager, camera);
        yield return 1f;
    }

    /// <summary>A component made by the part of the build before; the scene is not loaded yet, so the scene-wide finds do not see it.</summary>
    static T Built<T>(Scene scene) where T : Component
    {
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        throw new InvalidOperationException($"The game scene's build made no {typeof(T).Name}");
    }
}
