using Engine;
using Engine.Rendering;
using Tollipan.CoroutineManager;

namespace Tollipan.Scenes;

/// <summary>
/// The levels of a pack played on their own: a camera of the size the levels are laid out for, the
/// sound-effect player, a level manager with the pack's levels, and the player character with touch open.
/// The level solver and the shot tests play shots in it, on a headless host, exactly as a player would.
/// </summary>
public sealed class LevelPackScene : ISceneBuilder
{
    public const string CAMERA_NAME = "Main Camera";

    readonly IReadOnlyList<LevelDefinition> m_Levels;
    readonly bool m_WithSound;

    /// <param name="withSound">Hit sounds cost a synthesis per scene and change nothing in play; a solver can leave them out.</param>
    public LevelPackScene(IReadOnlyList<LevelDefinition> levels, bool withSound = true)
    {
        m_Levels = levels;
        m_WithSound = withSound;
    }

    public string Name => "LevelPack";

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = new SceneObject(CAMERA_NAME) { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().Size = LevelFormat.CAMERA_SIZE;
        new SceneObject(nameof(CM_Dispatcher)).AddComponent<CM_Dispatcher>();
        new SceneObject("Sound Effects") { Tag = AudioButton.AUDIO_TAG }.AddComponent<SFXAudioPlayer>();

        // The character is enabled ahead of the level manager, as the shell switches them on in the game scene:
        // it then sees the screen's edge before the level updates within a frame, and a hit that lands just as
        // the ball leaves comes out the same as in the game.
        var character = PlayerCharacter.Create(levelManager: null);
        var manager = LevelBuilder.CreateLevelManager(m_Levels, library: null, m_WithSound);
        character.GetComponent<CharacterTouchControl>()!.LM = manager;
        // The shell's touch gate, opened here at once; the controls are not created until the scene switches in.
        character.GetComponent<TouchControl>()!.CanTouch = true;
        yield return 1f;
    }
}
