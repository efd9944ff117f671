namespace Engine;

/// <summary>Something whose opacity can be faded: UI graphics, canvas groups, animated properties.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
