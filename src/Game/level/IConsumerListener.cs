namespace Tollipan;

/// <summary>How a level's actions and reasons see its consumed shapes.</summary>
public interface IConsumerListener
{
    /// <summary>The distinct consumable shapes consumed in the current attempt, in the order of their first hit.</summary>
    IReadOnlyList<ConsumableShapeControl> m_ConsumedShapes { get; }
    void AddShape(ConsumableShapeControl shape);
    bool AllConsumed();
    void ClearConsumedShapes();
}
