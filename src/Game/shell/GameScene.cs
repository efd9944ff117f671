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

    public string Name => "Game";

    public IEnumerable<float> Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = GameShell.CAMERA_COLOURS[0];

        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("SfxHandler").AddComponent<SfxHandler>();
        yield return 0.2f;

        var levelManager = new SceneObject("LevelManager");
        levelManager.AddComponent<Tollipan.LevelManager>();
        levelManager.SetActive(false);
        var player = new SceneObject("Player");
        player.AddComponent<Tollipan.CharacterTouchControl>();
        player.SetActive(false);
        yield return 0.6f;

        GameShell.Create(player, levelManager, camera);
        yield return 1f;
    }
}
