using Engine;
using Engine.UI;

namespace Tollipan;

/// <summary>
/// A picture a UI image can be switched to: one of the toolkit's procedural shapes in a colour, standing in for
/// a bitmap sprite, since the game ships none.
/// </summary>
public sealed record ButtonPicture(ImageShape Shape, Color Color)
{
    public void ShowOn(Image image)
    {
        image.Shape = Shape;
        image.Color = Color;
    }
}
