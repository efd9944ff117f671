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
    public LeaveGuard Guard = null!;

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
        if (Document.Selection.Count > 0) Document.Do(new DeleteShapes(Document.Selection));
    }

    /// <summary>How far a paste or a duplicate sets its copies off from what they copy: a grid step right and down.</summary>
    public static readonly System.Numerics.Vector2 COPY_OFFSET = new(Snapping.GRID, -Snapping.GRID);

    /// <summary>How far an arrow key nudges the selection; with Shift, a grid step.</summary>
    public const float NUDGE = 0.05f, BIG_NUDGE = Snapping.GRID;

    IEnumerable<ShapeDefinition> SelectedShapes => Document.Selection.Select(i => Document.Level.Shapes[i]);

    public void Copy()
    {
        if (Document.Selection.Count == 0) return;
        Session.Clipboard = SelectedShapes.ToArray();
        Session.Status = Session.Clipboard.Count == 1 ? "Copied 1 shape" : $"Copied {Session.Clipboard.Count} shapes";
    }

    public void Cut()
    {
        Copy();
        DeleteSelected();
    }

    /// <summary>Puts the copied shapes in, a grid step off from where they were copied; the next paste steps on from these.</summary>
    public void Paste()
    {
        if (Session.Clipboard.Count == 0)
        {
            Session.Status = "Nothing copied yet: select shapes and press Ctrl+C";
            return;
        }
        var pasted = Group.Offset(Session.Clipboard, COPY_OFFSET);
        Session.Clipboard = pasted;
        Document.Do(new AddShapes("Paste", pasted));
    }

    public void Duplicate()
    {
        if (Document.Selection.Count > 0) Document.Do(new AddShapes("Duplicate", Group.Offset(SelectedShapes, COPY_OFFSET)));
    }

    public void SelectAll() => Document.SelectShapes(Enumerable.Range(0, Document.Level.Shapes.Count));

    /// <summary>Moves the selection by <paramref name="by"/>; nudges one after another make one change, so one undo takes a held key's back.</summary>
    public void Nudge(System.Numerics.Vector2 by) => Document.EditSelected("Nudge", s => ShapeEdits.MovedTo(s, s.Position + by), joined: true);

    public void Align(Alignment alignment)
    {
        if (Document.Selection.Count < 2) return;
        ChangeTogether($"Align {alignment}", Group.Align(Document.Level, Document.Selection, alignment));
    }

    public void Distribute(bool across)
    {
        if (Document.Selection.Count < 3) return;
        ChangeTogether(across ? "Distribute across" : "Distribute up", Group.Distribute(Document.Level, Document.Selection, across));
    }

    void ChangeTogether(string what, IReadOnlyList<(int Index, ShapeDefinition Shape)> changes)
    {
        var changed = changes.Where(c => !LevelDocument.Same(Document.Level.Shapes[c.Index], c.Shape)).ToArray();
        if (changed.Length > 0) Document.Do(new ChangeShapes(what, changed));
    }

    public void ToggleSnap()
    {
        Session.Snap = !Session.Snap;
        Session.Status = Session.Snap ? "Snapping on: drags land on the grid (hold Alt to place freely)" : "Snapping off";
    }

    public void StepLevelId(int step)
    {
        var id = Math.Clamp(Document.Level.LevelId + step, 1, 9999);
        if (id != Document.Level.LevelId) Document.Do(new SetLevelId(id));
    }

    /// <summary>
    /// Writes the level to its file if the game's loader reads it cleanly and the path can hold a file;
    /// <paramref name="then"/> runs once it is on the disk. Else the status line says why and nothing runs.
    /// </summary>
    public bool Save(Action? then = null)
    {
        var problems = Document.Problems;
        if (problems.Count > 0)
        {
            Session.Status = $"Not saved: the game would not load the level ({problems[0].Message})";
            return false;
        }
        if (LevelFile.SavePathProblem(Document.Path) is { } pathProblem)
        {
            Session.Status = $"Not saved: {pathProblem}";
            return false;
        }
        var path = Document.Path;
        var level = Document.Level;
        var runtime = Runtime;
        // The pack's manifest and the levels that take new ids go first, so the level's own write reports for all.
        Exception? packError = null;
        PackFolder.Save(runtime.FileWriter, Document, error => packError ??= error);
        Document.MarkSaved();
        LevelFile.Save(runtime.FileWriter, path, level, error => runtime.MainThread.Post(() => Saved(path, level, error ?? packError, then)));
        Session.Status = $"Saving {Path.GetFileName(path)}…";
        return true;
    }

    void Saved(string path, LevelDefinition level, Exception? error, Action? then)
    {
        if (error is not null)
        {
            Document.History.MarkUnsaved();
            Session.Status = $"Not saved: {path}: {error.Message}";
            return;
        }
        Autosave.Forget(Runtime, Session.AutosaveFolder, path);
        Session.Recent.Add(path, Runtime.FileWriter);
        var pack = PackFolder.Problem(Document);
        Session.Status = pack is null
            ? $"Saved {Path.GetFileName(path)} (level {level.LevelId}); play its folder with --levels"
            : $"Saved {Path.GetFileName(path)}; its folder does not play as a pack yet: {pack}";
        then?.Invoke();
    }

    // ---- the pack of the level's folder ----

    /// <summary>Makes the folder a pack with a manifest: named after the folder, its levels in the order they play now.</summary>
    public void MakePack()
    {
        if (Document.Pack is not null || Document.PackProblem is not null) return;
        DoPack("Make pack", PackEdits.Create(Document.Folder, Document.Level.FileName, Document.Level));
    }

    /// <summary>A new numbered level at the end of the pack; open it (its button) to make it.</summary>
    public void NewPackLevel()
    {
        if (Document.Pack is { } pack) DoPack("New level", PackEdits.Add(pack, PackEdits.NewFileName(pack, Document.Folder)));
    }

    /// <summary>Adds the open level, which the pack does not list, at its end.</summary>
    public void AddToPack()
    {
        if (Document.Pack is { } pack) DoPack("Add to pack", PackEdits.Add(pack, Document.Level.FileName));
    }

    /// <summary>Moves the open level one place earlier (−1) or later (+1) in the pack.</summary>
    public void MoveInPack(int by)
    {
        if (Document.Pack is { } pack) DoPack(by < 0 ? "Move level earlier" : "Move level later", PackEdits.Move(pack, Document.Level.FileName, by));
    }

    /// <summary>Takes the open level out of the pack; its file stays where it is.</summary>
    public void RemoveFromPack()
    {
        if (Document.Pack is { } pack) DoPack("Remove from pack", PackEdits.Remove(pack, Document.Level.FileName));
    }

    void DoPack(string what, PackManifest? after)
    {
        if (after is null) return;
        Document.Do(new ChangePack(what, after, Document.Level.FileName));
        Session.Status = $"{what}: saving keeps it (the pack's manifest and its levels' ids are written with the level)";
    }

    /// <summary>Opens the pack's level <paramref name="file"/>, asking first about unsaved changes.</summary>
    public void OpenPackLevel(string file)
    {
        if (file == Document.Level.FileName) return;
        LevelDocument document;
        try { document = LevelDocument.Open(Path.Combine(Document.Folder, file)); }
        catch (LevelFormatException e)
        {
            Session.Status = $"Not opened: {e.Message}";
            return;
        }
        Guard.Ask("opening another file", () => Open(document));
    }

    public void BeginSaveAs() => PathField.Open("Save as (Enter saves, Escape leaves):", Document.Path, SaveAs);

    /// <summary>
    /// Saves to <paramref name="typed"/>; a name that is a number (<c>061.json</c>) gives the level that id, as the
    /// pack numbers its files. Answers why the path cannot be saved to, or null once the save is under way.
    /// </summary>
    public string? SaveAs(string typed)
    {
        if (LevelFile.TypedPathProblem(typed) is { } typing) return typing;
        var path = LevelFile.WithExtension(typed);
        if (LevelFile.SavePathProblem(path) is { } problem) return problem;
        Document.MoveTo(path);
        if (LevelFile.IdInName(path) is { } id && id != Document.Level.LevelId) Document.Do(new SetLevelId(id));
        Save();
        // The field closes either way: a level with problems is now this file's, unsaved, and the status says why.
        return null;
    }

    /// <summary>
    /// Asks for the file to open, offering the recent files and those of the folder typed; unsaved changes are
    /// asked about once the path is known to open.
    /// </summary>
    public void BeginOpen() => PathField.Open(Document.IsSaved ? "Open (Enter opens, Escape leaves):" : "Open (this level has unsaved changes; Enter asks what to do with them):",
        Document.Path, typed =>
        {
            if (LevelFile.TypedPathProblem(typed) is { } typing) return typing;
            var path = LevelFile.WithExtension(typed);
            LevelDocument document;
            try { document = LevelDocument.Open(path); }
            catch (LevelFormatException e) { return $"Not opened: {e.Message}"; }
            Guard.Ask("opening another file", () => Open(document));
            return null;
        }, typed => LevelFile.Offered(typed, Session.Recent.Files, PathField.MOST_OFFERED));

    /// <summary>Every scene start (the editor opened, back from a try) keeps the open file first among the recent.</summary>
    protected override void Start() => Session.Recent.Add(Document.Path, Runtime.FileWriter);

    /// <summary>Opens the file at <paramref name="typed"/> in place of this one, without asking; the path's problem, or null.</summary>
    public string? Open(string typed)
    {
        if (LevelFile.TypedPathProblem(typed) is { } typing) return typing;
        try { Open(LevelDocument.Open(LevelFile.WithExtension(typed))); }
        catch (LevelFormatException e) { return $"Not opened: {e.Message}"; }
        return null;
    }

    /// <summary>The editor's scene starts again on <paramref name="document"/>.</summary>
    void Open(LevelDocument document)
    {
        Solver.Cancel();
        Session.Open(document);
        var name = Path.GetFileName(document.Path);
        Session.Status = document.IsSaved ? $"Opened {name}" : $"New level {document.Level.LevelId}: {name}";
        Runtime.Scenes.Load(Session.EditorScene);
    }

    /// <summary>The window asked to close over unsaved changes: the guard puts the question, and an answer that goes on quits.</summary>
    protected override void Update()
    {
        if (!Session.QuitAsked || Guard.IsOpen) return;
        var runtime = Runtime;
        Guard.Ask("quitting", () =>
        {
            Session.QuitAsked = false;
            runtime.Quit();
        });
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
