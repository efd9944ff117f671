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
    Task<(Steadiness Steadiness, bool Recordable)>? m_Check;
    ShotSearch? m_CheckSearch;
    LevelShot m_Checked;
    LevelDefinition? m_Level;
    CancellationTokenSource? m_Cancel;

    public bool IsRunning => m_Task is not null || m_Check is not null;

    /// <summary>The running solve's (or shot check's) progress, 0 to 1.</summary>
    public float Progress => m_Check is not null && m_CheckSearch is { } search
        ? Math.Min(1f, search.Played / (float)search.MostSteadinessPlays(1))
        : m_Solve?.Progress ?? 0f;

    /// <summary>
    /// Checks a shot played in the try as a solve checks its best: at every moment the solver tries and nudged.
    /// A shot that holds becomes the level's (one command); one that does not is drawn in blue and said why.
    /// </summary>
    public void CheckShot(LevelShot shot)
    {
        if (IsRunning) return;
        var document = Session.Document;
        var with = document.Level with { Shot = shot };
        var problems = LevelProblems.Of(with);
        if (problems.Count > 0)
        {
            Session.Status = $"The shot played cannot be the level's: {problems[0].Message}";
            return;
        }
        m_Level = document.Level;
        m_Checked = shot;
        m_Cancel = new CancellationTokenSource();
        var search = new ShotSearch(with, Session.SolveSettings.Threads, m_Cancel.Token);
        m_CheckSearch = search;
        m_Check = Task.Run(() => LevelSolve.Check(with, search, shot));
        Session.Status = "Checking the shot you played at every moment…";
    }

    protected override void Start()
    {
        if (Session.ShotToCheck is not { } shot) return;
        Session.ShotToCheck = null;
        CheckShot(shot);
    }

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
        if (m_Check is { IsCompleted: true } check)
        {
            m_Check = null;
            m_CheckSearch = null;
            m_Cancel!.Dispose();
            m_Cancel = null;
            if (check.IsCompletedSuccessfully) Checked(check.Result.Steadiness, check.Result.Recordable);
            else Session.Status = check.IsCanceled || check.Exception?.InnerException is OperationCanceledException
                ? "Check cancelled"
                : $"The check failed: {check.Exception?.InnerException?.Message}";
            return;
        }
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

    void Checked(Steadiness steadiness, bool recordable)
    {
        var document = Session.Document;
        var level = m_Level!;
        var how = $"wins at {steadiness.Moments} of {steadiness.MomentsTried} moments, nudged {steadiness.Nudges} of {steadiness.NudgesTried}";
        var result = new SolveResult(0, 0, steadiness, 1) { Recordable = recordable };
        if (!ReferenceEquals(level, document.Level))
        {
            Session.Status = $"The shot you played {how}; the level changed meanwhile: try it again to record one";
            return;
        }
        if (!recordable)
        {
            Session.LastSolve = new SolveReport(level, result);
            Session.Report($"The shot you played (blue) {how}: not steady enough to record", level);
            return;
        }
        if (level.Shot != m_Checked) document.Do(new SetShot(m_Checked));
        Session.LastSolve = new SolveReport(document.Level, result);
        Session.Report($"The shot you played {how}: recorded as the level's shot; save to keep it", document.Level);
    }

    protected override void OnDestroy() => Cancel();
}
