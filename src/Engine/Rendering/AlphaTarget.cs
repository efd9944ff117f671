namespace Engine;

/// <summary>
/// Something whose opacity an animation can drive: world renderers, and UI elements that choose to.
/// Alpha is the colour's alpha channel; it is not clamped, so a fade that overshoots reads back as written.
/// </summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
