using Engine;
using Engine.Physics;

namespace Tollipan.Editor;

/// <summary>
/// The level's shapes on the field, built by the game's own level builder and held still: shown at once (the
/// game brings them in when a level starts), with no collider and no motion running. Only the shapes that
/// changed since the last frame are built again, so a drag rebuilds one shape a frame.
/// </summary>
public sealed class FieldView : Component
{
    public EditorSession Session = null!;

    readonly List<(ShapeDefinition Definition, SceneObject Object)> m_Built = new();
    ShapeAnimations.ControllerSet? m_Animations;
    LevelDefinition? m_Shown;

    /// <summary>The objects of the shapes shown, in the level's order.</summary>
    public IReadOnlyList<SceneObject> Shapes
    {
        get
        {
            var objects = new SceneObject[m_Built.Count];
            for (var i = 0; i < objects.Length; i++) objects[i] = m_Built[i].Object;
            return objects;
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Builds what changed in the shown level; the scene calls it once at its start too.</summary>
    public void Refresh()
    {
        var level = Session.Document.Shown;
        if (ReferenceEquals(level, m_Shown)) return;
        m_Shown = level;
        m_Animations ??= ShapeAnimations.CreateControllers();
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            var shape = level.Shapes[i];
            if (i < m_Built.Count && ReferenceEquals(m_Built[i].Definition, shape)) continue;
            if (i < m_Built.Count) Remove(m_Built[i].Object);
            var built = (shape, Build(shape, i));
            if (i < m_Built.Count) m_Built[i] = built;
            else m_Built.Add(built);
        }
        for (var i = m_Built.Count - 1; i >= level.Shapes.Count; i--)
        {
            Remove(m_Built[i].Object);
            m_Built.RemoveAt(i);
        }
    }

    // Destruction waits for the end of the frame; the old shape must not be drawn beside its successor meanwhile.
    static void Remove(SceneObject shape)
    {
        shape.SetActive(false);
        SceneObject.Destroy(shape);
    }

    SceneObject Build(ShapeDefinition shape, int index)
    {
        var control = LevelBuilder.BuildShape(Transform, $"Shape {index}", shape, m_Animations!);
        var root = control.SceneObject;
        foreach (var component in root.Components)
            if (component is Collider2D or MoveBetweenTwoPoints or MoveBetweenTwoPointsPendulum or MoveBetweenTwoPointsEaseInOut or Rotate)
                component.Enabled = false;
        root.GetComponent<ShapeView>()!.Show();
        return root;
    }
}
