using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Tollipan;

public enum ShapeKind { Consumable, NonConsumable }

/// <summary>
/// Assembles a shape as the game expects it: control, view, model, collider and hit effect on the shape's own
/// object; the animator, the animation-event listener and the sprite (with a shape that stays, its dashed ring)
/// on the object two levels below it; a shape to clear has its pop's flash and ring on objects of their own
/// beside the pivot. The sprite starts switched off, so a shape shows only once its level
/// brings it in. The look of each kind is <see cref="ShapeLook"/>'s.
/// </summary>
public static class ShapeBuilder
{
    public const string PIVOT_NAME = "Pivot";
    public const string VISUAL_NAME = "Visual";

    // Shapes draw under the ball, its trail and its aim line; their sparks and pops over the shapes.
    const int SHAPE_ORDER = 0;
    const int BURST_ORDER = 10;

    /// <param name="sprite">The outline; a circle gets a circle collider of its diameter, a polygon or star a collider along its outline, a box one of its size. Its fill and rim are the kind's.</param>
    /// <param name="isTrigger">A trigger lets the character pass and counts on entry; a solid collider bounces it.</param>
    /// <param name="animations">The controller for the shape's kind (<see cref="ShapeAnimations.CreateController"/>).</param>
    public static ShapeControl Build(Transform parent, string name, ShapeKind kind, Vector2 position, Sprite sprite, Color color,
        bool isTrigger, AnimatorController animations)
    {
        var root = new SceneObject(name, parent);
        // Held inactive while assembled, so that in a running scene too the parts are created together and
        // find each other at creation, as they do when a scene loads.
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(position, 0f);

        ShapeControl control = kind == ShapeKind.Consumable
            ? root.AddComponent<ConsumableShapeControl>()
            : root.AddComponent<NonConsumableShapeControl>();
        var view = root.AddComponent<ShapeView>();
        root.AddComponent<ShapeModel>();
        Collider2D collider;
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                var circle = root.AddComponent<CircleCollider2D>();
                circle.Radius = sprite.Size.X * 0.5f;
                collider = circle;
                break;
            case SpriteShape.Polygon or SpriteShape.Star:
                var polygon = root.AddComponent<PolygonCollider2D>();
                polygon.Points = sprite.OutlinePoints();
                collider = polygon;
                break;
            default:
                var box = root.AddComponent<BoxCollider2D>();
                box.Size = sprite.Size;
                collider = box;
                break;
        }
        collider.IsTrigger = isTrigger;

        var pivot = new SceneObject(PIVOT_NAME, root.Transform);
        var visual = new SceneObject(VISUAL_NAME, pivot.Transform);
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.Sprite = ShapeLook.Styled(sprite, kind);
        renderer.Color = color;
        renderer.SortingOrder = SHAPE_ORDER;
        renderer.Enabled = false;
        // A shape that stays has its dashed ring, one to clear that the ball flies through its dark hole: each kind
        // is told by its outline or marking, not by colour alone.
        var marking = kind == ShapeKind.NonConsumable ? ShapeLook.DashedOutline(sprite, color)
            : isTrigger ? ShapeLook.PassThroughMark(sprite)
            : null;
        if (marking is not null)
        {
            var ring = visual.AddComponent<MeshRenderer>();
            ring.Mesh = marking;
            ring.SortingOrder = SHAPE_ORDER;
            ring.Enabled = false;
            visual.AddComponent<DisableMeshRendererOnRendererDisabled>().spriteRenderer = renderer;
        }
        var animator = visual.AddComponent<Animator>();
        animator.Controller = animations;
        visual.AddComponent<InteractableAnimationListener>();

        ShapeLook.AddHitEffect(root, kind, sprite, color, BURST_ORDER);

        view.animator = animator;
        view.spriteRenderer = renderer;
        root.SetActive(true);
        return control;
    }
}
