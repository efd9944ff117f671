using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>
/// Turns checked level data into level objects: a <see cref="Level"/> (its state machine comes with it) with its
/// shapes beneath, assembled by <see cref="ShapeBuilder"/>, and each shape's scenery motion as components on it.
/// </summary>
public static class LevelBuilder
{
    // A file without colours takes the palette's for its kind; the rim or the dashed ring is the shape builder's.
    public static readonly Color CONSUMABLE_COLOUR = Palette.CONSUMABLE;
    public static readonly Color CONSUMABLE_TRIGGER_COLOUR = Palette.CONSUMABLE_TRIGGER;
    public static readonly Color BUMPER_COLOUR = Palette.BUMPER;

    const float BOX_CORNER_RADIUS = 0.04f;

    public const string LEVEL_MANAGER_NAME = "Level Manager";

    /// <summary>A level manager with the shapes' hit clips and no levels yet.</summary>
    /// <param name="withSound">Hit clips are synthesized for every scene; a solver that plays thousands of scenes can go without.</param>
    public static LevelManager CreateLevelManager(AudioEffectLibrary? library, bool withSound = true) =>
        CreateLevelManager(library, withSound ? ShapeHitClips.Create() : null);

    /// <summary>A level manager with hit clips made beforehand (null for none) and no levels yet.</summary>
    public static LevelManager CreateLevelManager(AudioEffectLibrary? library, ShapeHitClips.Set? hits)
    {
        var manager = new SceneObject(LEVEL_MANAGER_NAME).AddComponent<LevelManager>();
        manager.m_ConsumableShapeAudioClips = hits?.Consumable;
        manager.m_NonConsumableAudioClips = hits?.NonConsumable;
        manager.audioLibrary = library;
        return manager;
    }

    /// <summary>A level manager with every level of <paramref name="levels"/> beneath it.</summary>
    public static LevelManager CreateLevelManager(IReadOnlyList<LevelDefinition> levels, AudioEffectLibrary? library, bool withSound = true)
    {
        var manager = CreateLevelManager(library, withSound);
        foreach (var _ in BuildLevels(manager, levels)) { }
        return manager;
    }

    /// <summary>Every level of <paramref name="levels"/> beneath <paramref name="manager"/>, a level a step; each step yields the share done.</summary>
    public static IEnumerable<float> BuildLevels(LevelManager manager, IReadOnlyList<LevelDefinition> levels)
    {
        var steps = levels.Count + 1f;
        var animations = ShapeAnimations.CreateControllers();
        yield return 1f / steps;
        for (var i = 0; i < levels.Count; i++)
        {
            BuildLevel(manager.Transform, levels[i], animations);
            yield return (i + 2f) / steps;
        }
    }

    public static Level BuildLevel(Transform? parent, LevelDefinition definition, ShapeAnimations.ControllerSet animations)
    {
        var levelObject = new SceneObject($"Level {definition.LevelId}", parent);
        var level = levelObject.AddComponent<Level>();
        level.levelId = definition.LevelId;
        level.teaches = definition.Teaches;
        for (var i = 0; i < definition.Shapes.Count; i++)
        {
            var shape = definition.Shapes[i];
            var control = BuildShape(levelObject.Transform, $"Shape {i}", shape, animations);
            // In play a moving shape shows where it goes; the editor draws its own paths over the shapes it shows.
            MotionTrack.Add(levelObject.Transform, control, shape);
        }
        return level;
    }

    /// <summary>One shape of a level with its motion, under <paramref name="level"/>: what the editor shows while a level is edited.</summary>
    public static ShapeControl BuildShape(Transform level, string name, ShapeDefinition shape, ShapeAnimations.ControllerSet animations)
    {
        var control = ShapeBuilder.Build(level, name, shape.Kind, shape.Position, SpriteOf(shape), ColourOf(shape), shape.IsTrigger, animations.For(shape.Kind));
        control.Transform.LocalRotation = shape.Rotation;
        foreach (var motion in shape.Motion) AddMotion(control.SceneObject, motion);
        return control;
    }

    /// <summary>The shape's outline as the game draws it and its collider follows it.</summary>
    public static Sprite SpriteOf(ShapeDefinition shape) => shape.Outline switch
    {
        ShapeOutline.Circle => Sprite.Circle(shape.Radius * 2f),
        ShapeOutline.Box => Sprite.Box(shape.Size, BOX_CORNER_RADIUS),
        ShapeOutline.Polygon => Sprite.Polygon(shape.Corners, shape.Radius * 2f),
        _ => Sprite.Star(shape.Corners, shape.Radius * 2f, shape.InnerRadius / shape.Radius),
    };

    static Color ColourOf(ShapeDefinition shape) => shape.Colour ?? (shape.Kind, shape.IsTrigger) switch
    {
        (ShapeKind.NonConsumable, _) => BUMPER_COLOUR,
        (_, true) => CONSUMABLE_TRIGGER_COLOUR,
        _ => CONSUMABLE_COLOUR,
    };

    static void AddMotion(SceneObject shape, MotionDefinition motion)
    {
        switch (motion)
        {
            case MoveBetweenTwoPointsMotion m:
            {
                var c = shape.AddComponent<MoveBetweenTwoPoints>();
                (c.pos1, c.pos2, c.speed) = (m.Pos1, m.Pos2, m.Speed);
                break;
            }
            case MoveBetweenTwoPointsPendulumMotion m:
            {
                var c = shape.AddComponent<MoveBetweenTwoPointsPendulum>();
                (c.pos1, c.pos2, c.speed) = (m.Pos1, m.Pos2, m.Speed);
                break;
            }
            case MoveBetweenTwoPointsEaseInOutMotion m:
            {
                var c = shape.AddComponent<MoveBetweenTwoPointsEaseInOut>();
                (c.pos1, c.pos2, c.speed, c.DirRight) = (m.Pos1, m.Pos2, m.Speed, m.DirRight);
                break;
            }
            case RotateMotion m:
            {
                var c = shape.AddComponent<Rotate>();
                (c.speed, c.direction) = (m.Speed, m.Direction);
                break;
            }
        }
    }
}
