using Engine;

namespace Tollipan;

/// <summary>Marks the model part of a shape; a shape keeps no data of its own.</summary>
public interface IShapeModel
{
}

public class ShapeModel : Component, IShapeModel
{
}
