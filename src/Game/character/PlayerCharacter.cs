using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>The authored player character: the ball, its body under physics, its views and its controls.</summary>
public static class PlayerCharacter
{
    public const string NAME = "Player";

    /// <summary>Ball diameter in world units: a fingertip's width on a camera ten units tall.</summary>
    public const float DIAMETER = 0.5f;

    public const float MASS = 1f;

    /// <summary>
    /// The push of a shot. It acts for one fixed step, so at 0.02 s steps the ball leaves at 18 units per second
    /// and crosses a ten-unit screen in about half a second: quick, yet the eye can follow it between bounces.
    /// </summary>
    public const float SHOT_FORCE = 900f;

    /// <summary>
    /// No gravity: the ball flies straight between bounces, so an aim line is an honest promise; it also rests
    /// where it is put while the player aims, and a hidden ball stays still instead of falling, which would read
    /// as a moving ball off screen and charge a heart every frame.
    /// </summary>
    public const float GRAVITY_SCALE = 0f;

    /// <summary>
    /// Lively bounces that lose a little speed each time, and no friction, so a bounce leaves at the mirrored
    /// angle without spin: a player can plan a shot off a wall.
    /// </summary>
    public static readonly PhysicsMaterial2D SURFACE = new() { Bounciness = 0.9f, Friction = 0f };

    public static readonly Color BALL_COLOUR = Palette.BALL;
    public static readonly Color TRAIL_COLOUR = Palette.GLOW;
    public static readonly Color AIM_START_COLOUR = Palette.AIM.WithAlpha(0.9f);
    public static readonly Color AIM_END_COLOUR = Palette.AIM.WithAlpha(0.35f);
    /// <summary>The aim line ready to shoot wears the trail's warm colour; short of that, a faint grey.</summary>
    public static readonly Color AIM_ARMED_COLOUR = Palette.GLOW;
    // Nearly opaque: a fainter grey falls under 3:1 against the lighter backgrounds and the line is lost.
    public static readonly Color AIM_UNARMED_COLOUR = Palette.MIST.WithAlpha(0.9f);

    public const string GLOW_NAME = "Glow";
    // A soft halo reaching about half a ball beyond the rim.
    const float GLOW_INNER_RADIUS = DIAMETER * 0.45f;
    const float GLOW_OUTER_RADIUS = DIAMETER * 1.05f;
    const float GLOW_ALPHA = 0.4f;

    // Drawn over the shapes: the aim line lowest, then the trail, the glow, the ball.
    const int LINE_ORDER = 20;
    const int TRAIL_ORDER = 21;
    const int GLOW_ORDER = 22;
    const int BALL_ORDER = 23;

    /// <summary>
    /// Builds the character under <paramref name="parent"/> (or at the root). The object is configured while
    /// inactive, so its controls find every part and the level manager when they are created; it is then left
    /// active or inactive as <paramref name="active"/> says (the shell activates it when play starts).
    /// </summary>
    public static SceneObject Create(LevelManager? levelManager, bool active = true, Transform? parent = null)
    {
        var o = new SceneObject(NAME, parent);
        o.SetActive(false);
        o.Tag = "Player";

        var body = o.AddComponent<RigidBody2D>();
        body.Mass = MASS;
        body.GravityScale = GRAVITY_SCALE;
        body.LinearDrag = 0f;
        body.FreezeRotation = true;
        body.IsBullet = true;

        var collider = o.AddComponent<CircleCollider2D>();
        collider.Radius = DIAMETER * 0.5f;
        collider.Material = SURFACE;

        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Circle(DIAMETER, "Ball").WithOutline(0.04f, Palette.BALL_OUTLINE);
        sprite.Color = BALL_COLOUR;
        sprite.SortingOrder = BALL_ORDER;
        AddGlow(o.Transform, sprite);

        var trail = o.AddComponent<TrailRenderer>();
        trail.StartWidth = DIAMETER * 0.7f;
        trail.EndWidth = 0f;
        trail.StartColor = TRAIL_COLOUR.WithAlpha(0.8f);
        trail.EndColor = TRAIL_COLOUR.WithAlpha(0f);
        trail.MinVertexDistance = 0.05f;
        trail.SortingOrder = TRAIL_ORDER;

        o.AddComponent<CharacterMovementModel>().force = SHOT_FORCE;
        o.AddComponent<CharacterInteractionModel>();
        o.AddComponent<CharacterMovementView>().spriteRenderer = sprite;
        var line = o.AddComponent<CharacterLineView>();
        line.lineMaterial = new Material("AimLine");
        line.startColour = AIM_START_COLOUR;
        line.endColour = AIM_END_COLOUR;
        line.armedColour = AIM_ARMED_COLOUR;
        line.unarmedColour = AIM_UNARMED_COLOUR;
        line.sortingOrder = LINE_ORDER;
        o.AddComponent<CharacterTailView>();
        o.AddComponent<TouchControl>();
        o.AddComponent<CharacterTouchControl>().LM = levelManager;

        o.SetActive(active);
        return o;
    }

    /// <summary>A halo that shows and hides with the ball's sprite; it has no collider, so it changes no shot.</summary>
    static void AddGlow(Transform ball, SpriteRenderer ballSprite)
    {
        var glow = new SceneObject(GLOW_NAME, ball);
        var halo = glow.AddComponent<MeshRenderer>();
        halo.Mesh = Mesh.Glow(GLOW_INNER_RADIUS, GLOW_OUTER_RADIUS, TRAIL_COLOUR.WithAlpha(GLOW_ALPHA));
        halo.SortingOrder = GLOW_ORDER;
        halo.Enabled = false;
        glow.AddComponent<DisableMeshRendererOnRendererDisabled>().spriteRenderer = ballSprite;
    }
}
