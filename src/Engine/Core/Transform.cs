using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a scene object: local position, rotation about z (degrees) and scale relative to the parent.
/// World values are composed through the parents when first asked for and kept until something they depend on
/// changes: a change of placement or of parent marks this transform and its whole subtree, so renderers' bounds,
/// the visibility test and the physics hand-over read a kept value on every frame nothing moved.
/// </summary>
/// <remarks>
/// A transform's world values are only ever computed after its parent's, so a kept value never sits below a stale
/// one: marking can stop at the first transform already marked, and an unmoved scene costs nothing to keep.
/// </remarks>
public sealed class Transform
{
    readonly List<Transform> m_Children = new();
    Vector3 m_LocalPosition;
    float m_LocalRotation;
    Vector3 m_LocalScale = Vector3.One;

    int m_ChildrenVersion;
    int m_WorldVersion;
    bool m_WorldStale = true;
    Matrix3x2 m_LocalToWorld;
    float m_WorldRotation;
    float m_WorldZ;
    Vector3 m_LossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> Children => m_Children;

    /// <summary>Changes whenever a child comes, goes or is switched on or off: layouts of the children look here.</summary>
    internal int ChildrenVersion => m_ChildrenVersion;

    internal void ChildrenChanged() => m_ChildrenVersion++;

    /// <summary>
    /// Changes whenever the world values are composed anew (never 0 once read): what is derived from them, such as a
    /// renderer's box, can be kept for as long as it stays the same.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            RefreshWorld();
            return m_WorldVersion;
        }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkWorldStale();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = value;
            MarkWorldStale();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkWorldStale();
        }
    }

    /// <summary>Local-to-world matrix in the xy plane (scale, then rotate, then translate, then the parent's).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            RefreshWorld();
            return m_LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return m_LocalPosition;
            RefreshWorld();
            return new Vector3(m_LocalToWorld.Translation, m_WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Parent is null) return m_LocalRotation;
            RefreshWorld();
            return m_WorldRotation;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale as the product of the local scales (rotation's skew ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null) return m_LocalScale;
            RefreshWorld();
            return m_LossyScale;
        }
    }

    /// <summary>Composes the world values from the parent's (brought up to date first), when anything changed.</summary>
    void RefreshWorld()
    {
        if (!m_WorldStale) return;
        var local = Matrix3x2.CreateScale(m_LocalScale.X, m_LocalScale.Y)
                    * Matrix3x2.CreateRotation(m_LocalRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(m_LocalPosition.X, m_LocalPosition.Y);
        if (Parent is { } parent)
        {
            parent.RefreshWorld();
            m_LocalToWorld = local * parent.m_LocalToWorld;
            m_WorldRotation = m_LocalRotation + parent.m_WorldRotation;
            m_WorldZ = m_LocalPosition.Z + parent.m_WorldZ;
            m_LossyScale = m_LocalScale * parent.m_LossyScale;
        }
        else
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
            m_WorldZ = m_LocalPosition.Z;
            m_LossyScale = m_LocalScale;
        }
        m_WorldStale = false;
        m_WorldVersion++;
    }

    /// <summary>This transform's world values and its whole subtree's are to be composed anew.</summary>
    void MarkWorldStale()
    {
        if (m_WorldStale) return;
        m_WorldStale = true;
        for (var i = 0; i < m_Children.Count; i++) m_Children[i].MarkWorldStale();
    }

    /// <summary>The object's own x axis in world space.</summary>
    public Vector2 Right
    {
        get { var r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    /// <summary>The object's own y axis in world space.</summary>
    public Vector2 Up
    {
        get { var r = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Moves by <paramref name="delta"/>, in world axes or along the object's own rotated axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self)
        {
            var d = Right * delta.X + Up * delta.Y;
            Position += new Vector3(d, delta.Z);
        }
        else
        {
            Position += delta;
        }
    }

    /// <summary>Turns about z by <paramref name="degrees"/> (in 2D own and world axes coincide).</summary>
    public void Rotate(float degrees) => LocalRotation = m_LocalRotation + degrees;

    /// <summary>
    /// Re-parents. By default the local placement is kept (the object moves with its new parent);
    /// with <paramref name="keepWorldPlacement"/> the world position and rotation are kept instead.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        else
        {
            Parent.m_Children.Remove(this);
            Parent.ChildrenChanged();
        }

        Parent = parent;
        MarkWorldStale();
        if (parent is null) (SceneObject.Scene ?? throw new InvalidOperationException("Object has no scene")).AddRoot(SceneObject);
        else
        {
            parent.m_Children.Add(this);
            parent.ChildrenChanged();
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        // A renderer under a new parent may now ride on another body, or on none.
        SceneObject.Runtime.Physics.HierarchyChanged();
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public int SiblingIndex => Parent is null
        ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0
        : Parent.m_Children.IndexOf(this);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_Children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        m_Children.Remove(child);
        ChildrenChanged();
    }
}
