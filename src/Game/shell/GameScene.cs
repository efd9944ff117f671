using Engine;
using Engine.Rendering;
using Tollipan;
using Tollipan.CoroutineManager;

/// <summary>
/// The game scene (build index 1): the camera, the job dispatcher and the level's sound-effect player; the
/// ads manager and the shell sound handler (each keeps its first instance across reloads); the level manager
/// with its levels and the player, both waiting inactive until play starts; and the shell on top.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const int BUILD_INDEX = 1;

    public string Name => "Game";

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = GameShell.CAMERA_COLOURS[0];
        new SceneObject(nameof(CM_Dispatcher)).AddComponent<CM_Dispatcher>();
        var effects = new SceneObject("Sound Effects") { Tag = AudioButton.AUDIO_TAG };
        effects.AddComponent<SFXAudioPlayer>();
        var library = effects.AddComponent<AudioEffectLibrary>();

        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("SfxHandler").AddComponent<SfxHandler>();
        yield return 0.2f;

        var levelManager = PlayTestScene.CreateLevelManager(library);
        levelManager.SceneObject.SetActive(false);
        yield return 0.6f;

        var player = PlayerCharacter.Create(levelManager, active: false);
        GameShell.Create(player, levelManager.SceneObject, camera);
        yield return 1f;
    }
}
