namespace Tollipan.Editor;

/// <summary>
/// The level being edited and everything about it that outlives a scene: the file it belongs to, the selected
/// shape, the history of changes and the problems the game's loader finds in it. Every change goes through
/// <see cref="Do"/> as a command; a drag shows its shape on the way through <see cref="Preview"/> and becomes one
/// command when it ends. The editor's scenes are rebuilt from here, so playing the level and coming back loses
/// nothing.
/// </summary>
public sealed class LevelDocument
{
    LevelDefinition m_Level;
    LevelDefinition? m_Preview;
    IReadOnlyList<LevelProblem> m_Problems;
    IReadOnlyList<LevelProblem> m_Warnings;

    public LevelDocument(string path, LevelDefinition level)
    {
        Path = path;
        m_Level = level with { FileName = System.IO.Path.GetFileName(path) };
        (m_Problems, m_Warnings) = Check(m_Level);
        (Pack, PackProblem) = PackFolder.Read(Folder);
    }

    static (IReadOnlyList<LevelProblem>, IReadOnlyList<LevelProblem>) Check(LevelDefinition level) => (LevelProblems.Of(level), LevelWarnings.Of(level));

    /// <summary>The level at <paramref name="path"/>; a new one (not saved until it is) when the file is missing or empty.</summary>
    /// <exception cref="LevelFormatException">The file is there and the game would not load it.</exception>
    public static LevelDocument Open(string path)
    {
        var document = new LevelDocument(path, LevelFile.Open(path));
        if (document.Level.Shapes.Count == 0)
        {
            // A new level of a pack that lists it already takes the id of its place there.
            if (document.Pack?.PlaceOf(document.Level.FileName) is >= 0 and var place) document.m_Level = document.m_Level with { LevelId = place + 1 };
            document.History.MarkUnsaved();
        }
        return document;
    }

    /// <summary>The folder of the level's file: the pack it belongs to.</summary>
    public string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;

    /// <summary>The manifest of the level's pack, with every command done so far; null when the folder has none (or a broken one).</summary>
    public PackManifest? Pack { get; private set; }

    /// <summary>Why the folder's manifest cannot be read, in the loader's words; null when it reads or there is none.</summary>
    public string? PackProblem { get; private set; }

    /// <summary>The file the level is saved to.</summary>
    public string Path { get; private set; }

    /// <summary>The level with every command done so far.</summary>
    public LevelDefinition Level => m_Level;

    /// <summary>What the field shows: the level as a drag in progress would leave it, else the level.</summary>
    public LevelDefinition Shown => m_Preview ?? m_Level;

    public CommandHistory History { get; } = new();

    IReadOnlyList<int> m_Selection = [];

    /// <summary>The shapes selected, in the order they were taken; the last is the one the inspector and the handles show.</summary>
    public IReadOnlyList<int> Selection => m_Selection;

    /// <summary>The shape the inspector and the handles show: the last one selected.</summary>
    public int? Selected => m_Selection.Count > 0 ? m_Selection[^1] : null;

    public bool IsSelected(int index) => m_Selection.Contains(index);

    /// <summary>What the game's loader says of <see cref="Shown"/>, checked after every change.</summary>
    public IReadOnlyList<LevelProblem> Problems => m_Problems;

    /// <summary>What the game loads in <see cref="Shown"/> but would mislead a player; saving is not held up by these.</summary>
    public IReadOnlyList<LevelProblem> Warnings => m_Warnings;

    /// <summary>Goes up with every change to what is shown or selected; views redraw when it moves.</summary>
    public int Version { get; private set; }

    public bool IsSaved => History.IsSaved;

    public ShapeDefinition? SelectedShape => Selected is { } i && i < Shown.Shapes.Count ? Shown.Shapes[i] : null;

    /// <summary>Selects the one shape, or none for null.</summary>
    public void Select(int? index) => SelectShapes(index is { } i ? [i] : []);

    /// <summary>Selects <paramref name="indices"/> (those that name no shape are left out), the last shown in the inspector.</summary>
    public void SelectShapes(IEnumerable<int> indices)
    {
        var valid = Valid(indices, Shown.Shapes.Count);
        if (valid.SequenceEqual(m_Selection)) return;
        m_Selection = valid;
        Version++;
    }

    /// <summary>Adds the shape to the selection, or takes it out if it is in (Shift and a press).</summary>
    public void ToggleSelected(int index) =>
        SelectShapes(IsSelected(index) ? m_Selection.Where(i => i != index) : m_Selection.Append(index));

    static int[] Valid(IEnumerable<int> indices, int count) => indices.Where(i => i >= 0 && i < count).Distinct().ToArray();

    /// <summary>
    /// Does <paramref name="command"/> as part of the newest change when that one is of the same kind on the same
    /// selection (an arrow key held nudges many times; one undo takes it all back), else as a change of its own.
    /// </summary>
    public void DoJoined(EditCommand command)
    {
        if (History.Top is not { } top || top.Command.Name != command.Name || !top.SelectedAfter.SequenceEqual(m_Selection))
        {
            Do(command);
            return;
        }
        var after = command.Apply(m_Level) with { FileName = m_Level.FileName };
        History.ReplaceTop(top with { After = after });
        Show(after, top.SelectedAfter);
    }

    /// <summary>Does <paramref name="command"/> and keeps it in the history; ends any preview.</summary>
    public void Do(EditCommand command)
    {
        var before = m_Level;
        var after = command.Apply(before) with { FileName = before.FileName };
        var entry = new CommandHistory.Entry(command, before, after, m_Selection, command.SelectionAfter(before, m_Selection), Pack, command.ApplyPack(Pack));
        History.Push(entry);
        Pack = entry.PackAfter;
        Show(after, entry.SelectedAfter);
    }

    /// <summary>
    /// Does the change <paramref name="edit"/> makes to every selected shape, as one command, if it changes
    /// anything: a setting chosen with several shapes selected is theirs together.
    /// </summary>
    public void EditSelected(string what, Func<ShapeDefinition, ShapeDefinition> edit, bool joined = false)
    {
        var changes = new List<(int, ShapeDefinition)>();
        foreach (var index in m_Selection)
        {
            if (index >= m_Level.Shapes.Count) continue;
            var before = m_Level.Shapes[index];
            var after = edit(before);
            if (!Same(before, after)) changes.Add((index, after));
        }
        EditCommand? command = changes.Count == 1 && m_Selection.Count == 1 ? new ChangeShape(what, changes[0].Item1, changes[0].Item2)
            : changes.Count > 0 ? new ChangeShapes(what, changes) : null;
        if (command is null) return;
        if (joined) DoJoined(command);
        else Do(command);
    }

    public bool Undo()
    {
        if (!History.CanUndo) return false;
        var entry = History.Undo();
        Pack = entry.PackBefore;
        Show(entry.Before, entry.SelectedBefore);
        return true;
    }

    public bool Redo()
    {
        if (!History.CanRedo) return false;
        var entry = History.Redo();
        Pack = entry.PackAfter;
        Show(entry.After, entry.SelectedAfter);
        return true;
    }

    /// <summary>Shows <paramref name="level"/> while a drag is under way, checked as it goes; null ends the preview.</summary>
    public void Preview(LevelDefinition? level)
    {
        m_Preview = level;
        (m_Problems, m_Warnings) = Check(Shown);
        Version++;
    }

    /// <summary>The file is now <paramref name="path"/>: the level's name follows, and its id when the name is a number.</summary>
    public void MoveTo(string path)
    {
        var folder = Folder;
        Path = path;
        m_Level = m_Level with { FileName = System.IO.Path.GetFileName(path) };
        if (Folder != folder)
        {
            (Pack, PackProblem) = PackFolder.Read(Folder);
            History.MovedToPack(Pack);
        }
        Version++;
    }

    /// <summary>The history's present state is the file's.</summary>
    public void MarkSaved()
    {
        History.MarkSaved();
        Version++;
    }

    void Show(LevelDefinition level, IReadOnlyList<int> selected)
    {
        m_Level = level;
        m_Preview = null;
        m_Selection = Valid(selected, level.Shapes.Count);
        (m_Problems, m_Warnings) = Check(level);
        Version++;
    }

    /// <summary>Shapes are records with lists in them; two are the same when their file text is.</summary>
    public static bool Same(ShapeDefinition a, ShapeDefinition b) =>
        a == b || LevelFileWriter.Write(OneShape(a)) == LevelFileWriter.Write(OneShape(b));

    static LevelDefinition OneShape(ShapeDefinition shape) => new() { FileName = "", LevelId = 1, Shapes = [shape] };
}
