using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon left behind by its moving object: a point is laid down whenever the object has moved
/// <see cref="MinVertexDistance"/> since the last one, and each point disappears <see cref="Lifetime"/> game
/// seconds after it was laid. Width and colour blend from the newest point (start) to the oldest (end) by age.
/// Points are laid where the game has the object; the newest is drawn where the object is drawn, so the ribbon
/// ends under it rather than ahead of it.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    const int DEFAULT_CAPACITY = 256;

    // A ring of points, oldest at m_Head.
    Vector2[] m_Points = new Vector2[DEFAULT_CAPACITY];
    double[] m_LaidAt = new double[DEFAULT_CAPACITY];
    Vector2[] m_WorldScratch = new Vector2[DEFAULT_CAPACITY];
    float[] m_AlongScratch = new float[DEFAULT_CAPACITY];
    int m_Head;
    int m_Count;
    // The box around the points, kept between frames: the render phase asks for it once for visibility and
    // again for drawing, and a trail in flight holds a few hundred points. A point laid grows it; only a point
    // dropped makes it be measured anew.
    Vector2 m_PointsMin;
    Vector2 m_PointsMax;
    bool m_PointsBoxStale = true;
    float m_Lifetime = 1f;
    double m_Now;

    /// <summary>
    /// Seconds each point lives. A negative lifetime drops every point at once and keeps the trail empty
    /// until it is set to 0 or more again.
    /// </summary>
    public float Lifetime
    {
        get => m_Lifetime;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"TrailRenderer on '{Name}': the lifetime must be a number");
            m_Lifetime = value;
            if (value < 0f) Clear();
        }
    }

    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Material? Material { get; set; }

    /// <summary>Most points kept at once; when full the oldest gives way. Setting it clears the trail.</summary>
    public int Capacity
    {
        get => m_Points.Length;
        set
        {
            if (value < 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"TrailRenderer on '{Name}': the capacity must be at least 2 points");
            m_Points = new Vector2[value];
            m_LaidAt = new double[value];
            m_WorldScratch = new Vector2[value];
            m_AlongScratch = new float[value];
            Clear();
        }
    }

    public int PointCount => m_Count;

    /// <summary>Point <paramref name="index"/> counted from the oldest.</summary>
    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)m_Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"TrailRenderer on '{Name}': point {index} does not exist (the trail has {m_Count})");
        return m_Points[(m_Head + index) % m_Points.Length];
    }

    public void Clear()
    {
        m_Head = 0;
        m_Count = 0;
        m_PointsBoxStale = true;
    }

    protected internal override void Advance(double now, float delta)
    {
        m_Now = now;
        if (m_Lifetime < 0f) { Clear(); return; }

        while (m_Count > 0 && now - m_LaidAt[m_Head] >= m_Lifetime - 1e-6)
        {
            m_Head = (m_Head + 1) % m_Points.Length;
            m_Count--;
            m_PointsBoxStale = true;
        }

        if (!Emitting) return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (m_Count > 0 && Vector2.Distance(Newest, here) < MinVertexDistance) return;
        if (m_Count == m_Points.Length)
        {
            m_Head = (m_Head + 1) % m_Points.Length;
            m_Count--;
            m_PointsBoxStale = true;
        }
        var slot = (m_Head + m_Count) % m_Points.Length;
        m_Points[slot] = here;
        m_LaidAt[slot] = now;
        m_Count++;
        if (!m_PointsBoxStale)
        {
            // A kept box was measured around the points before this one.
            var any = true;
            Geometry.Include(ref m_PointsMin, ref m_PointsMax, ref any, here);
        }
    }

    Vector2 Newest => m_Points[(m_Head + m_Count - 1) % m_Points.Length];

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (m_Count < 2) return false;
        if (m_PointsBoxStale) MeasurePoints();
        bounds = Geometry.Inflate(m_PointsMin, m_PointsMax, MathF.Max(StartWidth, EndWidth) * 0.5f);
        return true;
    }

    /// <summary>The box around every point, oldest first: the ring's two runs, the one from the head and the one wrapped round.</summary>
    void MeasurePoints()
    {
        Vector2 min = default, max = default;
        var any = false;
        var fromHead = Math.Min(m_Count, m_Points.Length - m_Head);
        foreach (var p in m_Points.AsSpan(m_Head, fromHead)) Geometry.Include(ref min, ref max, ref any, p);
        foreach (var p in m_Points.AsSpan(0, m_Count - fromHead)) Geometry.Include(ref min, ref max, ref any, p);
        m_PointsMin = min;
        m_PointsMax = max;
        m_PointsBoxStale = false;
    }

    protected internal override void Draw(IDrawContext ctx, in ScreenMapping view)
    {
        if (m_Count < 2 || m_Lifetime <= 0f) return;
        // Newest first, so that the start width and colour sit at the object.
        for (var i = 0; i < m_Count; i++)
        {
            var slot = (m_Head + m_Count - 1 - i) % m_Points.Length;
            m_WorldScratch[i] = m_Points[slot];
            m_AlongScratch[i] = Math.Clamp((float)((m_Now - m_LaidAt[slot]) / m_Lifetime), 0f, 1f);
        }
        // A trail no longer emitting has left its object behind: its head stays where it was laid.
        if (Emitting && TryGetDrawOffset(out var offset)) m_WorldScratch[0] = Vector2.Transform(m_WorldScratch[0], offset);
        var tint = Material is null ? Color : Color * Material.Color;
        Geometry.DrawStrip(ctx, view, m_WorldScratch.AsSpan(0, m_Count), m_AlongScratch.AsSpan(0, m_Count), StartWidth, EndWidth, StartColor * tint, EndColor * tint);
    }
}
