using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// A line of help beside a button the pointer rests on: what it does and its key. It shows after a moment of
/// rest and goes as soon as the pointer leaves the button or presses.
/// </summary>
public sealed class Tooltips : Component
{
    public const float REST_SECONDS = 0.45f;
    const float SIZE = 17f;

    readonly List<(Button Button, string Tip)> m_Tips = new();
    Image m_Card = null!;
    Label m_Text = null!;
    Button? m_Over;
    float m_Rested;

    /// <summary>The tip shown now, or null.</summary>
    public string? Shown => m_Card.SceneObject.ActiveSelf ? m_Text.Text : null;

    public void Add(Button button, string tip) => m_Tips.Add((button, tip));

    /// <summary>While this says so no tip shows: a card is up over the buttons.</summary>
    public Func<bool> Hidden = () => false;

    public static Tooltips Build()
    {
        var canvas = ShellUi.Canvas("TooltipCanvas", 40);
        var tips = canvas.SceneObject.AddComponent<Tooltips>();
        tips.m_Card = ShellUi.Card(canvas.Transform, "Tip", Vector2.Zero, new Vector2(300f, 30f), Palette.INK.WithAlpha(0.92f), 6f, Vector2.Zero);
        tips.m_Card.BlocksPointer = false;
        tips.m_Text = ShellUi.Text(tips.m_Card.Transform, "Text", "", new Vector2(8f, 0f), new Vector2(284f, 30f), SIZE, Palette.CARD, TextAlign.Left, new Vector2(0f, 0.5f));
        tips.m_Text.WordWrap = false;
        tips.m_Card.SceneObject.SetActive(false);
        return tips;
    }

    protected override void Update()
    {
        var pointer = Input.PointerPosition;
        Button? over = null;
        string? tip = null;
        if (Input.PointerOnScreen && !Input.PointerHeld && !Hidden())
            foreach (var (button, text) in m_Tips)
                if (button.IsActiveAndEnabled && button.Rect.ScreenRect.Contains(pointer)) (over, tip) = (button, text);
        if (!ReferenceEquals(over, m_Over))
        {
            m_Over = over;
            m_Rested = 0f;
            m_Card.SceneObject.SetActive(false);
        }
        if (over is null || m_Card.SceneObject.ActiveSelf) return;
        m_Rested += Time.UnscaledDelta;
        if (m_Rested < REST_SECONDS) return;
        m_Text.Text = tip!;
        var width = Runtime.UI.TextMeasurer(tip!, SIZE);
        var size = new Vector2(width + 16f, 30f);
        // Beside the pointer, kept on the screen.
        var at = Vector2.Clamp(pointer + new Vector2(14f, -40f), Vector2.Zero, new Vector2(Platform.ScreenWidth, Platform.ScreenHeight) - size);
        m_Card.Rect.Place(Vector2.Zero, at, size, Vector2.Zero);
        m_Text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(width, 30f), new Vector2(0f, 0.5f));
        m_Card.SceneObject.SetActive(true);
    }
}
