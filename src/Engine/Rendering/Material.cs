namespace Engine.Rendering;

/// <summary>How a line, trail or mesh is painted: a named tint multiplied into its own colours.</summary>
public sealed class Material(string name, Color color)
{
    public Material(string name) : this(name, Color.White) { }

    public string Name { get; } = name;
    public Color Color { get; set; } = color;
}
