using Engine;
using Engine.Rendering;
using Tollipan.CoroutineManager;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// The game scene (build index 1): the camera, the job dispatcher and the level's sound-effect player; the
/// ads manager and the shell sound handler (each keeps its first instance across reloads); the level manager
/// with its levels and the player, both waiting inactive until play starts; the shell on top, with the in-level
/// main menu on its in-play panel; and the hand that stands for the pointer.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const int BUILD_INDEX = 1;
    // Where the build's progress stands once the sounds, the levels, then the player are made.
    const float SOUNDS = 0.4f;
    const float LEVELS = 0.7f;
    const float PLAYER = 0.75f;

    readonly InstalledPacks m_Packs;
    // The game's sounds, made for the first build and shared by every reload (clips never change once made).
    GameSounds? m_Sounds;

    /// <param name="levels">The levels to play, read and checked as a whole before the scene is ever built.</param>
    public GameScene(LevelPack levels) : this(new InstalledPacks([levels])) { }

    /// <param name="packs">The packs the menu offers, each read and checked as a whole; the current one plays.</param>
    public GameScene(InstalledPacks packs) => m_Packs = packs;

    public string Name => "Game";

    /// <summary>
    /// The sounds are made on a worker (the longest part; the splash's bar follows them), then the levels and the
    /// shell. Where the build runs in slices of its frames, those come a level, or a few panels, a step, so that
    /// no step holds up a frame for long; one step a frame, they come in one step each.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var fine = Runtime.Current.Scenes.BuildsInSlices;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = GameShell.CAMERA_COLOURS[0];
        camera.Backdrop = FieldBackdrop.Paint;
        new SceneObject(nameof(CM_Dispatcher)).AddComponent<CM_Dispatcher>();
        var effects = new SceneObject("Sound Effects") { Tag = AudioButton.AUDIO_TAG };
        effects.AddComponent<SFXAudioPlayer>();
        var library = effects.AddComponent<AudioEffectLibrary>();

        new SceneObject("AdsManager").AddComponent<AdsManager>();
        if (m_Sounds is null)
        {
            var sounds = new GameSounds();
            var making = Runtime.Current.Background.Start("Game sounds", sounds.Build());
            foreach (var share in making.Frames()) yield return SOUNDS * share;
            m_Sounds = sounds;
        }
        ShellSoundsObject.Create(m_Sounds.Shell);

        var levelManager = LevelBuilder.CreateLevelManager(library, m_Sounds.Hits);
        levelManager.SceneObject.SetActive(false);
        var pack = m_Packs.CurrentPack;
        levelManager.progressPrefix = pack.ProgressPrefix;
        foreach (var share in LevelBuilder.BuildLevels(levelManager, pack.Levels))
            if (fine || share >= 1f) yield return SOUNDS + (LEVELS - SOUNDS) * share;

        var player = PlayerCharacter.Create(levelManager, active: false);
        if (fine) yield return PLAYER;
        GameShell.Parts? shell = null;
        foreach (var share in GameShell.Build(player, levelManager.SceneObject, camera, built => shell = built))
            if (fine && share < 1f) yield return PLAYER + (1f - PLAYER) * share;
        // On the in-play panel, the main menu listens to taps exactly while a mission is being played.
        shell!.Handler.InLevelMenu = MainMenuObject.Create(shell.InPlayPanel, levelManager);
        PackButton.Create(shell.Handler.MM_Panel.Transform, m_Packs, BUILD_INDEX);
        shell.Handler.ReadyCue = ShellWidgets.CreateHand().ReadyCue;
        // The menu's taps open with the play field's touch, at the first start of play.
        shell.Handler.InLevelMenu.TakeTaps(false);
        yield return 1f;
    }
}
