using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tollipan;

/// <summary>The character's sprite and collider, switched together; its visibility is the off-screen test.</summary>
public sealed class CharacterMovementView : Component, ICharacterMovementView
{
    public SpriteRenderer? spriteRenderer;

    Collider2D? m_Collider;

    protected override void OnCreate() => m_Collider = GetComponent<Collider2D>();

    protected override void Start() => Hide();

    public void Show() => Switch(true);

    public void Hide() => Switch(false);

    /// <summary>True while some camera drew the sprite in the last render; false at once when hidden.</summary>
    public bool IsVisible() => spriteRenderer is not null && spriteRenderer.IsVisible;

    void Switch(bool on)
    {
        if (spriteRenderer is not null) spriteRenderer.Enabled = on;
        if (m_Collider is not null) m_Collider.Enabled = on;
    }
}

/// <summary>The aim line: two world points, made by this component.</summary>
public sealed class CharacterLineView : Component, ICharacterLineView
{
    const float LINE_WIDTH = 0.2f;

    public Material? lineMaterial;
    public Color startColour = Color.White;
    public Color endColour = Color.White;
    /// <summary>Draw order of the line among the world's renderers.</summary>
    public int sortingOrder;

    LineRenderer m_LineRenderer = null!;

    protected override void OnCreate() => m_LineRenderer = AddComponent<LineRenderer>();

    protected override void Start()
    {
        m_LineRenderer.Material = lineMaterial;
        m_LineRenderer.StartColor = startColour;
        m_LineRenderer.EndColor = endColour;
        m_LineRenderer.StartWidth = LINE_WIDTH;
        m_LineRenderer.EndWidth = LINE_WIDTH;
        m_LineRenderer.PositionCount = 2;
        m_LineRenderer.SortingOrder = sortingOrder;
        // Hidden until the first drag: otherwise the press frame would draw a line from the press to the origin.
        m_LineRenderer.Enabled = false;
    }

    public void SetStart(Vector2 start) => m_LineRenderer.SetPosition(0, new Vector3(start.X, start.Y, 0f));

    public void SetEnd(Vector2 end) => m_LineRenderer.SetPosition(1, new Vector3(end.X, end.Y, 0f));

    public void Show() => m_LineRenderer.Enabled = true;

    public void Hide() => m_LineRenderer.Enabled = false;
}

/// <summary>The trail behind the flying character; a negative lifetime empties it.</summary>
public sealed class CharacterTailView : Component, ICharacterTailView
{
    static readonly float TAIL_ON_TIME = 1f;

    TrailRenderer? m_TrailRenderer;

    protected override void OnCreate() => m_TrailRenderer = GetComponent<TrailRenderer>();

    public void ShowTail() { if (m_TrailRenderer is not null) m_TrailRenderer.Lifetime = TAIL_ON_TIME; }

    public void HideTail() { if (m_TrailRenderer is not null) m_TrailRenderer.Lifetime = -TAIL_ON_TIME; }
}
