using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Tollipan;

public enum ShapeKind { Consumable, NonConsumable }

/// <summary>
/// Assembles a shape as the game expects it: control, view, model and collider on the shape's own object; the
/// animator, the animation-event listener and the sprite on the object two levels below it. The sprite starts
/// switched off, so a shape shows only once its level brings it in.
/// </summary>
public static class ShapeBuilder
{
    public const string PIVOT_NAME = "Pivot";
    public const string VISUAL_NAME = "Visual";

    /// <param name="sprite">The picture; a circle gets a circle collider of its diameter, a polygon or star a collider along its outline, a box one of its size.</param>
    /// <param name="isTrigger">A trigger lets the character pass and counts on entry; a solid collider bounces it.</param>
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
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Enabled = false;
        var animator = visual.AddComponent<Animator>();
        animator.Controller = animations;
        visual.AddComponent<InteractableAnimationListener>();

        view.animator = animator;
        view.spriteRenderer = renderer;
        root.SetActive(true);
        return control;
    }
}
