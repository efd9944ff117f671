using Engine;
using Engine.Audio;
using Engine.Rendering;
using Tollipan;
using Tollipan.CoroutineManager;
using Tollipan.Scenes;

/// <summary>
/// The game scene (build index 1): the camera, the job dispatcher and the level's sound-effect player; the
/// ads manager and the shell sound handler (each keeps its first instance across reloads); the level manager
/// with its levels and the player, both waiting inactive until play starts; the shell on top, with the in-level
/// main menu on its in-play panel; and the hand that stands for the pointer.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const int BUILD_INDEX = 1;

    readonly LevelPack m_Levels;

    /// <param name="levels">The levels to play, read and checked as a whole before the scene is ever built.</param>
    public GameScene(LevelPack levels) => m_Levels = levels;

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
        // The shell's sounds are synthesized step by step, the music last: the longest part of the build.
        var sounds = new StockSounds();
        foreach (var share in sounds.Build()) yield return 0.4f * share;
        ShellSoundsObject.Create(sounds);

        var levelManager = LevelBuilder.CreateLevelManager(m_Levels.Levels, library);
        levelManager.SceneObject.SetActive(false);
        yield return 0.7f;

        var player = PlayerCharacter.Create(levelManager, active: false);
        var shell = GameShell.Create(player, levelManager.SceneObject, camera);
        // On the in-play panel, the main menu listens to taps exactly while a mission is being played.
        shell.Handler.InLevelMenu = MainMenuObject.Create(shell.InPlayPanel, levelManager);
        ShellWidgets.CreateHand();
        yield return 1f;
    }
}
