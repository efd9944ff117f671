using Engine;

namespace Tollipan.Editor;

/// <summary>
/// What the editor's buttons and keys do beyond a single shape: undo and redo, delete, save, save as, open and try.
/// Saving writes only a level the game's loader reads cleanly; the news goes to the session's status line.
/// </summary>
public sealed class EditorActions : Component
{
    public EditorSession Session = null!;
    public PathField PathField = null!;
    public SolveController Solver = null!;

    bool m_OpenConfirmed;

    LevelDocument Document => Session.Document;

    public void Undo()
    {
        var command = Document.History.NextUndo;
        if (Document.Undo()) Session.Status = $"Undone: {command!.Name}";
    }

    public void Redo()
    {
        var command = Document.History.NextRedo;
        if (Document.Redo()) Session.Status = $"Redone: {command!.Name}";
    }

    public void DeleteSelected()
    {
        if (Document.Selected is { } index) Document.Do(new DeleteShape(index));
    }

    public void StepLevelId(int step)
    {
        var id = Math.Clamp(Document.Level.LevelId + step, 1, 9999);
        if (id != Document.Level.LevelId) Document.Do(new SetLevelId(id));
    }

    public void Save()
    {
        var problems = Document.Problems;
        if (problems.Count > 0)
        {
            Session.Status = $"Not saved: the game would not load the level ({problems[0].Message})";
            return;
        }
        var path = Document.Path;
        var level = Document.Level;
        var runtime = Runtime;
        Document.MarkSaved();
        LevelFile.Save(runtime.FileWriter, path, level, error => runtime.MainThread.Post(() => Saved(path, level, error)));
        Session.Status = $"Saving {Path.GetFileName(path)}…";
    }

    void Saved(string path, LevelDefinition level, Exception? error)
    {
        if (error is not null)
        {
            Document.History.MarkUnsaved();
            Session.Status = $"Not saved: {path}: {error.Message}";
            return;
        }
        var pack = LevelFile.PackProblem(path, level);
        Session.Status = pack is null
            ? $"Saved {Path.GetFileName(path)} (level {level.LevelId}); play its folder with --levels"
            : $"Saved {Path.GetFileName(path)}; its folder does not play as a pack yet: {pack}";
    }

    public void BeginSaveAs() => PathField.Open("Save as (Enter saves, Escape leaves):", Document.Path, SaveAs);

    /// <summary>Saves to <paramref name="typed"/>; a name that is a number (<c>061.json</c>) gives the level that id, as the pack numbers its files.</summary>
    public void SaveAs(string typed)
    {
        var path = LevelFile.WithExtension(typed);
        if (Directory.Exists(path))
        {
            Session.Status = $"Not saved: {path} is a folder; name a file in it (e.g. {LevelFile.PackFileName(Document.Level.LevelId)})";
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            Session.Status = $"Not saved: the folder {folder} does not exist";
            return;
        }
        Document.MoveTo(path);
        if (LevelFile.IdInName(path) is { } id && id != Document.Level.LevelId) Document.Do(new SetLevelId(id));
        Save();
    }

    public void BeginOpen()
    {
        if (!Document.IsSaved && !m_OpenConfirmed)
        {
            m_OpenConfirmed = true;
            Session.Status = "The level has unsaved changes: save first, or press Open again to leave them";
            return;
        }
        m_OpenConfirmed = false;
        PathField.Open("Open (Enter opens, Escape leaves):", Document.Path, Open);
    }

    /// <summary>Opens another file in place of this one; the editor's scene starts again on it.</summary>
    public void Open(string typed)
    {
        var path = LevelFile.WithExtension(typed);
        LevelDocument document;
        try { document = LevelDocument.Open(path); }
        catch (LevelFormatException e)
        {
            Session.Status = $"Not opened: {e.Message}";
            return;
        }
        Solver.Cancel();
        Session.Open(document);
        Session.Status = document.IsSaved ? $"Opened {Path.GetFileName(path)}" : $"New level {document.Level.LevelId}: {Path.GetFileName(path)}";
        Runtime.Scenes.Load(Session.EditorScene);
    }

    /// <summary>Plays the level in the game's own scene; Back returns to the editor as it was.</summary>
    public void Try()
    {
        if (Document.Problems.Count > 0)
        {
            Session.Status = $"Cannot try: the game would not load the level ({Document.Problems[0].Message})";
            return;
        }
        if (Solver.IsRunning)
        {
            Session.Status = "Cannot try while the solver runs: wait, or cancel it";
            return;
        }
        Session.Status = "";
        Runtime.Scenes.Load(Session.TryScene);
    }
}
