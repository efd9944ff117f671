using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Tollipan.CoroutineManager;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// A small playable scene of the play core: a camera, the sound-effect player, and a level manager with two
/// levels of real shapes (consumable and non-consumable, trigger and solid colliders) with their show and hit
/// animations and synthesized hit sounds, the player character, and a stand-in for the shell that opens touch
/// and moves on to the next level after a win.
/// </summary>
/// <remarks>
/// The levels are placed under the manager in the order 2, 1 on purpose: the manager plays them by id.
/// </remarks>
public sealed class PlayTestScene : ISceneBuilder
{
    public const string CAMERA_NAME = "Main Camera";
    public const string AUDIO_NAME = "Sound Effects";
    public const string LEVEL_MANAGER_NAME = LevelBuilder.LEVEL_MANAGER_NAME;
    public const string TEST_SHELL_NAME = "Test Shell";

    static readonly Color CONSUMABLE_COLOR = Palette.CONSUMABLE;
    static readonly Color CONSUMABLE_TRIGGER_COLOR = Palette.CONSUMABLE_TRIGGER;
    static readonly Color BUMPER_COLOR = Palette.BUMPER;

    public string Name => "PlayTest";

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = new SceneObject(CAMERA_NAME) { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>();
        new SceneObject(nameof(CM_Dispatcher)).AddComponent<CM_Dispatcher>();

        var audio = new SceneObject(AUDIO_NAME) { Tag = AudioButton.AUDIO_TAG };
        audio.AddComponent<SFXAudioPlayer>();
        var library = audio.AddComponent<AudioEffectLibrary>();
        yield return 0.2f;

        yield return 0.6f;

        var manager = CreateLevelManager(library);

        var player = PlayerCharacter.Create(manager);
        var shell = new SceneObject(TEST_SHELL_NAME).AddComponent<PlayTestShell>();
        shell.character = player.GetComponent<CharacterTouchControl>();
        shell.levelManager = manager;
        yield return 1f;
    }

    /// <summary>The level manager with the two levels of this scene and their hit clips.</summary>
    public static LevelManager CreateLevelManager(AudioEffectLibrary? library)
    {
        var manager = LevelBuilder.CreateLevelManager(library);
        var animations = ShapeAnimations.CreateControllers();
        BuildLevelTwo(manager.Transform, animations);
        BuildLevelOne(manager.Transform, animations);
        return manager;
    }

    /// <summary>Three consumable shapes (two triggers, one solid) between two solid bumpers.</summary>
    static void BuildLevelOne(Transform parent, ShapeAnimations.ControllerSet animations)
    {
        var level = NewLevel(parent, 1);
        var disc = Sprite.Circle(0.7f, "Disc");
        ShapeBuilder.Build(level, "Disc Left", ShapeKind.Consumable, new Vector2(-1.3f, 2.2f), disc, CONSUMABLE_TRIGGER_COLOR, isTrigger: true, animations.Consumable);
        ShapeBuilder.Build(level, "Block Middle", ShapeKind.Consumable, new Vector2(0f, 3f), Sprite.Box(new Vector2(0.8f, 0.8f), 0.12f, "Block"), CONSUMABLE_COLOR, isTrigger: false, animations.Consumable);
        ShapeBuilder.Build(level, "Disc Right", ShapeKind.Consumable, new Vector2(1.3f, 2.2f), disc, CONSUMABLE_TRIGGER_COLOR, isTrigger: true, animations.Consumable);
        var bumper = Sprite.Box(new Vector2(1.4f, 0.3f), 0.15f, "Bumper");
        ShapeBuilder.Build(level, "Bumper Left", ShapeKind.NonConsumable, new Vector2(-1.6f, 0.6f), bumper, BUMPER_COLOR, isTrigger: false, animations.NonConsumable);
        ShapeBuilder.Build(level, "Bumper Right", ShapeKind.NonConsumable, new Vector2(1.6f, 0.6f), bumper, BUMPER_COLOR, isTrigger: false, animations.NonConsumable);
    }

    /// <summary>Four consumable shapes in a diamond around one solid bumper.</summary>
    static void BuildLevelTwo(Transform parent, ShapeAnimations.ControllerSet animations)
    {
        var level = NewLevel(parent, 2);
        var disc = Sprite.Circle(0.6f, "Disc");
        var block = Sprite.Box(new Vector2(0.7f, 0.7f), 0.1f, "Block");
        ShapeBuilder.Build(level, "Disc Top", ShapeKind.Consumable, new Vector2(0f, 3.6f), disc, CONSUMABLE_TRIGGER_COLOR, isTrigger: true, animations.Consumable);
        ShapeBuilder.Build(level, "Block Left", ShapeKind.Consumable, new Vector2(-1.5f, 2.3f), block, CONSUMABLE_COLOR, isTrigger: false, animations.Consumable);
        ShapeBuilder.Build(level, "Block Right", ShapeKind.Consumable, new Vector2(1.5f, 2.3f), block, CONSUMABLE_COLOR, isTrigger: false, animations.Consumable);
        ShapeBuilder.Build(level, "Disc Bottom", ShapeKind.Consumable, new Vector2(0f, 1f), disc, CONSUMABLE_TRIGGER_COLOR, isTrigger: true, animations.Consumable);
        ShapeBuilder.Build(level, "Bumper Centre", ShapeKind.NonConsumable, new Vector2(0f, 2.3f), Sprite.Circle(0.8f, "Round bumper"), BUMPER_COLOR, isTrigger: false, animations.NonConsumable);
    }

    static Transform NewLevel(Transform parent, int levelId)
    {
        var levelObject = new SceneObject($"Level {levelId}", parent);
        levelObject.AddComponent<Level>().levelId = levelId;
        return levelObject.Transform;
    }
}
