namespace Engine.UI;

/// <summary>A line or block of text on a canvas.</summary>
public class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
}
