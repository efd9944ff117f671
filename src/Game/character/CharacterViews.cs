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

/// <summary>
/// The aim line: two world points, made by this component. It tells whether a release would shoot: short of the
/// firing distance it is faint and muted inside a thin ring that marks the distance to reach; past it, it takes
/// the shot's colour over a soft glow, with an arrowhead just ahead of the ball pointing the way it will fly
/// (at the finger's end the pointer's hand would cover it).
/// </summary>
public sealed class CharacterLineView : Component, ICharacterLineView
{
    const float LINE_WIDTH = 0.2f;
    const float GLOW_WIDTH = 0.5f;
    const float GLOW_START_ALPHA = 0.3f;
    const float GLOW_END_ALPHA = 0.08f;
    // The arrowhead starts just clear of the ball's glow.
    const float HEAD_OFFSET = 0.45f;
    const float HEAD_LENGTH = 0.3f;
    const float HEAD_WIDTH = 0.42f;
    const float REACH_RING_ALPHA = 0.6f;
    const float REACH_RING_WIDTH = 0.035f;

    public const string GLOW_NAME = "Aim Glow";
    public const string HEAD_NAME = "Aim Head";
    public const string REACH_NAME = "Aim Reach";

    public Material? lineMaterial;
    public Color startColour = Color.White;
    public Color endColour = Color.White;
    /// <summary>Tint of the line while a release would shoot: the shot's colour.</summary>
    public Color armedColour = Color.White;
    /// <summary>Tint of the line while a release would not shoot: faint and muted.</summary>
    public Color unarmedColour = Color.White.WithAlpha(0.5f);
    /// <summary>Draw order of the line among the world's renderers.</summary>
    public int sortingOrder;

    LineRenderer m_LineRenderer = null!;
    LineRenderer m_Glow = null!;
    LineRenderer m_Head = null!;
    MeshRenderer m_Reach = null!;
    Vector2 m_Start;
    Vector2 m_End;
    bool m_Shown;
    bool m_Armed;
    float m_ReachRadius;

    /// <summary>True while the line shows and looks ready to shoot.</summary>
    public bool IsArmed => m_Shown && m_Armed;

    protected override void OnCreate()
    {
        m_LineRenderer = AddComponent<LineRenderer>();
        m_Glow = new SceneObject(GLOW_NAME, Transform).AddComponent<LineRenderer>();
        m_Head = new SceneObject(HEAD_NAME, Transform).AddComponent<LineRenderer>();
        m_Reach = new SceneObject(REACH_NAME, Transform).AddComponent<MeshRenderer>();
    }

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

        m_Glow.StartWidth = GLOW_WIDTH;
        m_Glow.EndWidth = GLOW_WIDTH;
        m_Glow.StartColor = armedColour.WithAlpha(GLOW_START_ALPHA);
        m_Glow.EndColor = armedColour.WithAlpha(GLOW_END_ALPHA);
        m_Glow.SortingOrder = sortingOrder - 1;
        m_Head.StartWidth = HEAD_WIDTH;
        m_Head.EndWidth = 0f;
        m_Head.StartColor = armedColour;
        m_Head.EndColor = armedColour;
        m_Head.SortingOrder = sortingOrder;
        m_Reach.SortingOrder = sortingOrder - 1;
        m_Reach.Color = unarmedColour.WithAlpha(unarmedColour.A * REACH_RING_ALPHA);
        Arrange();
    }

    public void SetStart(Vector2 start)
    {
        m_LineRenderer.SetPosition(0, new Vector3(start.X, start.Y, 0f));
        m_Start = start;
        Arrange();
    }

    public void SetEnd(Vector2 end)
    {
        m_LineRenderer.SetPosition(1, new Vector3(end.X, end.Y, 0f));
        m_End = end;
        Arrange();
    }

    public void Show()
    {
        m_LineRenderer.Enabled = true;
        m_Shown = true;
        Arrange();
    }

    public void Hide()
    {
        m_LineRenderer.Enabled = false;
        m_Shown = false;
        Arrange();
    }

    public void SetArmed(bool armed, float armDistance)
    {
        m_Armed = armed;
        if (armDistance != m_ReachRadius)
        {
            // Made again only when the firing distance changes, which a scene does once if at all.
            m_ReachRadius = armDistance;
            m_Reach.Mesh = armDistance > REACH_RING_WIDTH ? Mesh.Ring(armDistance, REACH_RING_WIDTH, Color.White) : null;
        }
        Arrange();
    }

    /// <summary>Puts the armed or unarmed look on the line as it now lies.</summary>
    void Arrange()
    {
        m_LineRenderer.Color = m_Armed ? armedColour : unarmedColour;
        var along = m_End - m_Start;
        var length = along.Length();
        var armed = m_Shown && m_Armed && length > 1e-4f;
        m_Glow.Enabled = armed;
        m_Head.Enabled = armed;
        m_Reach.Enabled = m_Shown && !m_Armed && m_Reach.Mesh is not null;
        if (armed)
        {
            m_Glow.SetPosition(0, new Vector3(m_Start, 0f));
            m_Glow.SetPosition(1, new Vector3(m_End, 0f));
            var direction = along / length;
            m_Head.SetPosition(0, new Vector3(m_Start + direction * HEAD_OFFSET, 0f));
            m_Head.SetPosition(1, new Vector3(m_Start + direction * (HEAD_OFFSET + HEAD_LENGTH), 0f));
        }
        m_Reach.Transform.Position = new Vector3(m_Start, 0f);
    }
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
