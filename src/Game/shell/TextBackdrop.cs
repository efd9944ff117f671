using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Keeps a text readable over the picture behind it whatever colour the text is given: the picture on this object
/// takes whichever of its two tones stands out more from the text, checked after every update so a text that
/// changes colour never shows a frame on the wrong tone.
/// </summary>
public sealed class TextBackdrop : Component
{
    /// <summary>The text to keep readable.</summary>
    public Label? Text;
    public Color Dark = Palette.BADGE_DARK;
    public Color Light = Palette.BADGE_LIGHT;

    Image? m_Backdrop;
    Color? m_FollowedColour;

    protected override void OnCreate() => m_Backdrop = GetComponent<Image>();

    // A panel shown again may carry a text recoloured while it was hidden.
    protected override void OnEnable()
    {
        m_FollowedColour = null;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Whichever of <paramref name="dark"/> and <paramref name="light"/> reads better under <paramref name="text"/>.</summary>
    public static Color Under(Color text, Color dark, Color light) =>
        Color.Contrast(text, dark) >= Color.Contrast(text, light) ? dark : light;

    void Follow()
    {
        // The tone changes only with the text's colour: most frames there is nothing to work out.
        if (Text is null || m_Backdrop is not { } backdrop || m_FollowedColour == Text.Color) return;
        m_FollowedColour = Text.Color;
        var tone = Under(Text.Color, Dark, Light);
        // Only the tone is chosen: the picture keeps its own alpha, which a fade may be running on.
        backdrop.Color = tone with { A = backdrop.Color.A };
    }
}
