namespace Tollipan;

/// <summary>A shape that counts towards completing its level.</summary>
public class ConsumableShapeControl : HittableShapeControl<ConsumableShapeControl>
{
    public void RemoveAllListeners() => ClearListener();
}
