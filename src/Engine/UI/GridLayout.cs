using System.Numerics;

namespace Engine.UI;

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct Insets(float Left, float Right, float Top, float Bottom)
{
    public static Insets All(float value) => new(value, value, value, value);
}

/// <summary>
/// Places the active children of its object in rows of <see cref="Columns"/> cells, left to right and top
/// to bottom in hierarchy order. Each child keeps its pivot and scale; its anchors, position and size are
/// the grid's. With <see cref="FitHeight"/> the grid's own height follows its rows, so it can be the content
/// of a <see cref="ScrollView"/>.
/// </summary>
[Requires(typeof(UIRect))]
public sealed class GridLayout : Component
{
    int m_Columns = 1;
    Vector2 m_CellSize = new(100f, 100f);
    Vector2 m_Spacing;
    Insets m_Padding;
    TextAlign m_Alignment = TextAlign.Left;
    bool m_FitHeight;
    // What the last layout was made from: the same again needs no new layout.
    int m_SettingsVersion = 1;
    (int Settings, int Children, float Width) m_LaidOut;

    public Vector2 CellSize { get => m_CellSize; set => Set(ref m_CellSize, value); }
    public Vector2 Spacing { get => m_Spacing; set => Set(ref m_Spacing, value); }
    public Insets Padding { get => m_Padding; set => Set(ref m_Padding, value); }
    /// <summary>Where the rows sit between the left and right padding.</summary>
    public TextAlign Alignment { get => m_Alignment; set => Set(ref m_Alignment, value); }
    public bool FitHeight { get => m_FitHeight; set => Set(ref m_FitHeight, value); }

    public int Columns
    {
        get => m_Columns;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, $"GridLayout on '{Name}': the column count must be at least 1");
            Set(ref m_Columns, value);
        }
    }

    public UIRect Rect => GetComponent<UIRect>()!;

    void Set<T>(ref T field, T value)
    {
        field = value;
        m_SettingsVersion++;
    }

    /// <summary>
    /// Lays the children out when something the layout depends on has changed since the last time: the grid's
    /// settings, its children (added, removed, switched on or off) or its width. The UI calls it every frame
    /// before it handles the pointer and draws; a grid nothing touched costs a few comparisons.
    /// </summary>
    internal void ApplyIfChanged()
    {
        var key = (m_SettingsVersion, Transform.ChildrenVersion, Rect.Size.X);
        if (key == m_LaidOut) return;
        Apply();
        LayoutsMade++;
        m_LaidOut = (m_SettingsVersion, Transform.ChildrenVersion, Rect.Size.X);
    }

    /// <summary>Layouts made because something changed, for tests and diagnostics.</summary>
    internal int LayoutsMade { get; private set; }

    /// <summary>Lays the children out now.</summary>
    public void Apply()
    {
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
            if (IsCell(Transform.GetChild(i).SceneObject)) count++;

        var rows = (count + m_Columns - 1) / m_Columns;
        if (FitHeight)
        {
            var height = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Rect.Size = new Vector2(Rect.Size.X, height);
        }

        var usedColumns = Math.Min(count, m_Columns);
        var blockWidth = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        var room = Rect.Size.X - Padding.Left - Padding.Right;
        var left = Padding.Left + Alignment switch
        {
            TextAlign.Center => (room - blockWidth) / 2f,
            TextAlign.Right => room - blockWidth,
            _ => 0f,
        };

        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!IsCell(child)) continue;
            var cell = child.GetComponent<UIRect>()!;
            var column = index % m_Columns;
            var row = index / m_Columns;
            var topLeft = new Vector2(left + column * (CellSize.X + Spacing.X), -(Padding.Top + row * (CellSize.Y + Spacing.Y)));
            cell.AnchorMin = new Vector2(0f, 1f);
            cell.AnchorMax = new Vector2(0f, 1f);
            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = topLeft + new Vector2(CellSize.X * cell.Pivot.X, -CellSize.Y * (1f - cell.Pivot.Y));
            index++;
        }
    }

    static bool IsCell(SceneObject o) => o.ActiveSelf && !o.IsDestroyed && o.GetComponent<UIRect>() is not null;

    protected internal override void OnEnable() => Runtime.UI.Register(this);
    protected internal override void OnDisable() => Runtime.UI.Unregister(this);
}
