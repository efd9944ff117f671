using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon through two or more points, its width and colour blending from the start to the end along its
/// length. Points are world coordinates, or local to the object when <see cref="UseWorldSpace"/> is false; local
/// points move with the object as it is drawn, world points stay where they were set.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] m_Positions = new Vector3[2];
    Vector2[] m_WorldScratch = new Vector2[2];
    float[] m_AlongScratch = new float[2];
    int m_Count = 2;

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material? Material { get; set; }

    /// <summary>Number of points; fewer than two draws nothing. New points start at the origin.</summary>
    public int PositionCount
    {
        get => m_Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"LineRenderer on '{Name}': the point count cannot be negative");
            if (value > m_Positions.Length)
            {
                Array.Resize(ref m_Positions, value);
                m_WorldScratch = new Vector2[value];
                m_AlongScratch = new float[value];
            }
            for (var i = m_Count; i < value; i++) m_Positions[i] = Vector3.Zero;
            m_Count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return m_Positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(m_Positions);
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)m_Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"LineRenderer on '{Name}': point {index} does not exist (the line has {m_Count})");
    }

    /// <summary>Fills the scratch buffer with the points placed by <paramref name="toWorld"/>; returns their count.</summary>
    int WorldPoints(in Matrix3x2 toWorld)
    {
        for (var i = 0; i < m_Count; i++)
            m_WorldScratch[i] = Vector2.Transform(new Vector2(m_Positions[i].X, m_Positions[i].Y), toWorld);
        return m_Count;
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (m_Count < 2) return false;
        var n = WorldPoints(UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld);
        Vector2 min = default, max = default;
        var any = false;
        for (var i = 0; i < n; i++) Geometry.Include(ref min, ref max, ref any, m_WorldScratch[i]);
        bounds = Geometry.Inflate(min, max, MathF.Max(StartWidth, EndWidth) * 0.5f);
        return true;
    }

    protected internal override void Draw(IDrawContext ctx, in ScreenMapping view)
    {
        if (m_Count < 2) return;
        var n = WorldPoints(UseWorldSpace ? Matrix3x2.Identity : DrawTransform);
        // Width and colour follow the distance travelled along the line, not the point index.
        var total = 0f;
        m_AlongScratch[0] = 0f;
        for (var i = 1; i < n; i++)
        {
            total += Vector2.Distance(m_WorldScratch[i - 1], m_WorldScratch[i]);
            m_AlongScratch[i] = total;
        }
        for (var i = 1; i < n; i++) m_AlongScratch[i] = total > 0f ? m_AlongScratch[i] / total : i / (float)(n - 1);

        var tint = Material is null ? Color : Color * Material.Color;
        Geometry.DrawStrip(ctx, view, m_WorldScratch.AsSpan(0, n), m_AlongScratch.AsSpan(0, n), StartWidth, EndWidth, StartColor * tint, EndColor * tint);
    }
}
