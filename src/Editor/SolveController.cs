using System.Globalization;
using Engine;
using Engine.UI;
using Tollipan.Solving;

namespace Tollipan.Editor;

/// <summary>
/// Runs the solver on the level as it is, off the frame on every core, with a progress bar; it can be cancelled.
/// When it ends it shows the share of random shots that won, draws its best shot on the field, and records that
/// shot in the level (one command, so undo takes it out) if it wins whatever the moment it is fired, as the
/// pack's files must.
/// </summary>
public sealed class SolveController : Component
{
    public EditorSession Session = null!;
    /// <summary>The bar that fills as the solve goes; its parent is shown while it runs.</summary>
    public Image Bar = null!;

    Task<SolveResult>? m_Task;
    LevelSolve? m_Solve;
    LevelDefinition? m_Level;
    CancellationTokenSource? m_Cancel;

    public bool IsRunning => m_Task is not null;

    /// <summary>The running solve's progress, 0 to 1.</summary>
    public float Progress => m_Solve?.Progress ?? 0f;

    public void Solve()
    {
        if (IsRunning) return;
        var document = Session.Document;
        if (document.Problems.Count > 0)
        {
            Session.Status = $"Cannot solve: the game would not load the level ({document.Problems[0].Message})";
            return;
        }
        m_Level = document.Level;
        m_Cancel = new CancellationTokenSource();
        m_Solve = new LevelSolve(m_Level, Session.SolveSettings, m_Cancel.Token);
        var solve = m_Solve;
        m_Task = Task.Run(() => solve.Run());
        Session.Status = $"Solving on {Session.SolveSettings.Threads} cores…";
    }

    public void Cancel() => m_Cancel?.Cancel();

    /// <summary>Solve when idle, cancel while running: the one button does both.</summary>
    public void Toggle()
    {
        if (IsRunning) Cancel();
        else Solve();
    }

    protected override void Update()
    {
        Bar.FillAmount = Progress;
        Bar.Transform.Parent!.SceneObject.SetActive(IsRunning);
        if (m_Task is not { IsCompleted: true } task) return;
        m_Task = null;
        m_Cancel!.Dispose();
        m_Cancel = null;
        if (task.IsCanceled || task.Exception?.InnerException is OperationCanceledException)
        {
            Session.Status = "Solve cancelled";
            return;
        }
        if (task.Exception is { } failure)
        {
            Session.Status = $"The solver failed: {failure.InnerException?.Message ?? failure.Message}";
            return;
        }
        Finished(task.Result);
    }

    void Finished(SolveResult result)
    {
        var level = m_Level!;
        var document = Session.Document;
        var share = string.Create(CultureInfo.InvariantCulture, $"{result.Won} of {result.Tried} random shots won ({result.WinningShare:P1})");
        if (result.Best is not { } best)
        {
            Session.LastSolve = new SolveReport(level, result);
            Session.Report($"{share}; no winning shot found", level);
            return;
        }
        if (!ReferenceEquals(level, document.Level))
        {
            Session.Status = $"{share}; the level changed while solving: solve again to record a shot";
            return;
        }
        if (!result.Recordable)
        {
            Session.LastSolve = new SolveReport(level, result);
            Session.Report($"{share}; the best shot (blue) does not win at every moment: not recorded", level);
            return;
        }
        if (level.Shot != best.Shot) document.Do(new SetShot(best.Shot));
        Session.LastSolve = new SolveReport(document.Level, result);
        Session.Report($"{share}; best shot recorded (wins at {best.Moments} of {best.MomentsTried} moments, nudged {best.Nudges} of {best.NudgesTried}): save to keep it", document.Level);
    }

    protected override void OnDestroy() => Cancel();
}
