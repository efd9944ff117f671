using System.Collections;
using Engine;
using Tollipan.CoroutineManager;
using Tollipan.StateMachine;

namespace Tollipan;

/// <summary>Does nothing: the state waits for its reasons.</summary>
public sealed class IdleAction : FSMAction
{
    public override void Enter() { }
    public override void Exit() { }
    public override void PerformAction() { }
}

/// <summary>
/// Brings the level's shapes in one after another, 0.1 s apart. The run starts as soon as the graph is
/// built, so the first shape shows one frame later; each entry of the state starts it again. While
/// <paramref name="waitsToBegin"/> holds (the menu's sub-screen is still over the field) the run has not begun:
/// the first shape comes in at the first step after it lets go, the rest at the usual spacing after it. While the
/// shell holds the shapes away (<paramref name="heldAway"/>) the run keeps its pace and brings none back.
/// </summary>
public sealed class ShowShapesAction : FSMAction
{
    const float DELAY_BETWEEN_SHAPES_SHOWN = 0.1f;
    static readonly WaitSeconds SHAPE_DELAY = new(DELAY_BETWEEN_SHAPES_SHOWN);

    readonly List<ShapeControl> m_ConsumableShapes;
    readonly Func<bool> m_WaitsToBegin;
    readonly Func<bool> m_HeldAway;
    readonly CM_Job m_ShowShapesJob;

    /// <param name="shapes">Every shape of the level, consumable ones first.</param>
    /// <param name="waitsToBegin">True while the run must not begin yet.</param>
    /// <param name="heldAway">True while the shell keeps the level's shapes off the board.</param>
    public ShowShapesAction(List<ShapeControl> shapes, Func<bool> waitsToBegin, Func<bool> heldAway)
    {
        m_ConsumableShapes = shapes;
        m_WaitsToBegin = waitsToBegin;
        m_HeldAway = heldAway;
        m_ShowShapesJob = CM_Job.Make(ShowShapes()).Repeatable().Start();
    }

    public override void Enter() => m_ShowShapesJob.Start();
    public override void Exit() { }
    public override void PerformAction() { }

    /// <summary>Ends a run under way for good: its graph has been replaced and a new run brings the shapes in.</summary>
    public void Stop() => m_ShowShapesJob.Kill();

    IEnumerator ShowShapes()
    {
        while (m_WaitsToBegin()) yield return null;
        for (var i = 0; i < m_ConsumableShapes.Count; i++)
        {
            if (!m_HeldAway()) m_ConsumableShapes[i].Reset();
            yield return SHAPE_DELAY;
        }
    }
}

/// <summary>
/// After a failed or restarted attempt: empties the level's consumed list and brings those shapes back in the
/// order they were consumed, 0.15 s apart, starting one frame after the entry. Leaving the state does not stop
/// a run under way. While the shell holds the shapes away the list is still emptied, but nothing comes back:
/// the shell brings every shape back itself when it lets them return.
/// </summary>
public sealed class ShowConsumedShapesAction : FSMAction
{
    const float DELAY_BETWEEN_SHAPES_SHOWN = 0.15f;
    static readonly WaitSeconds SHAPE_DELAY = new(DELAY_BETWEEN_SHAPES_SHOWN);

    readonly IConsumerListener m_Consumables;
    readonly Func<bool> m_HeldAway;
    readonly CM_Job m_ShowShapesJob;

    /// <param name="heldAway">True while the shell keeps the level's shapes off the board.</param>
    public ShowConsumedShapesAction(IConsumerListener consumables, Func<bool> heldAway)
    {
        m_Consumables = consumables;
        m_HeldAway = heldAway;
        m_ShowShapesJob = CM_Job.Make(ShowShapes()).Repeatable();
    }

    public override void Enter() => m_ShowShapesJob.Start();
    public override void Exit() { }
    public override void PerformAction() { }

    /// <summary>Starts the re-show as an entry does.</summary>
    public void ShowShapesNow() => m_ShowShapesJob.Start();

    /// <summary>Ends a run under way for good: its graph has been replaced and every shape comes in anew.</summary>
    public void Stop() => m_ShowShapesJob.Kill();

    IEnumerator ShowShapes()
    {
        var consumed = new List<ConsumableShapeControl>(m_Consumables.m_ConsumedShapes);
        m_Consumables.ClearConsumedShapes();
        foreach (var shape in consumed)
        {
            if (!m_HeldAway()) shape.Reset();
            yield return SHAPE_DELAY;
        }
    }
}

/// <summary>Puts the non-consumable shapes away and reports the win to the level manager.</summary>
public sealed class LevelCompleteAction : FSMAction
{
    readonly ILevelManager m_LevelManager;
    readonly NonConsumableShapeControl[] m_NonConsumableShapes;

    public LevelCompleteAction(ILevelManager levelManager, NonConsumableShapeControl[] nonConsumableShapes)
    {
        m_LevelManager = levelManager;
        m_NonConsumableShapes = nonConsumableShapes;
    }

    public override void Enter()
    {
        foreach (var shape in m_NonConsumableShapes) shape.Disable();
        m_LevelManager.OnLevelComplete();
    }

    public override void Exit() { }
    public override void PerformAction() { }
}
