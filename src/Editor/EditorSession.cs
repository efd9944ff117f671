using Tollipan.Solving;

namespace Tollipan.Editor;

/// <summary>A shape waiting to be placed: the tool column arms it, the next press on the field puts it there.</summary>
public readonly record struct PlacementTool(ShapeKind Kind, ShapeOutline Outline);

/// <summary>The last solve and the level it was made for, drawn on the field while that level is shown.</summary>
public sealed record SolveReport(LevelDefinition Level, SolveResult Result);

/// <summary>
/// The editor's state across its scenes: the document, the tool in hand, the line of news at the bottom and the
/// last solve. Trying the level swaps the editor's scene for a play scene and back; all of this stays.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(LevelDocument document, int editorScene, int tryScene)
    {
        Document = document;
        EditorScene = editorScene;
        TryScene = tryScene;
    }

    /// <summary>A session on the level at <paramref name="path"/>: a new level if the file is missing or empty.</summary>
    /// <exception cref="LevelFormatException">The file is there and the game would not load it.</exception>
    public static EditorSession Open(string path, int editorScene, int tryScene) =>
        new(LevelDocument.Open(path), editorScene, tryScene);

    /// <summary>The folder of the level's autosave, in the user's data; null keeps none.</summary>
    public string? AutosaveFolder { get; private set; }

    /// <summary>The files opened and saved lately, newest first, as the Open field offers them; empty without a data folder.</summary>
    public RecentFiles Recent { get; private set; } = RecentFiles.None;

    /// <summary>
    /// Keeps the editor's own files (autosaves, the recent files) in <paramref name="folder"/> of the user's data,
    /// offers back an autosave of the open level that is there already, and puts the level first among the recent.
    /// </summary>
    public void KeepUserDataIn(string folder)
    {
        AutosaveFolder = System.IO.Path.Combine(folder, "autosave");
        Recent = RecentFiles.Load(System.IO.Path.Combine(folder, RecentFiles.FILE_NAME));
        OfferRestore();
    }

    /// <summary>The editor's folder in the user's data: beside the preferences, whose folder the platform's rules (or --prefs) give.</summary>
    public static string DataFolderBeside(string preferencesPath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(preferencesPath))!, DATA_FOLDER);

    public const string DATA_FOLDER = "editor";

    /// <summary>An autosave of the open file that holds changes the file does not, waiting for the designer's answer.</summary>
    public LevelDefinition? Restorable { get; set; }

    /// <summary>The window asked to close while there were unsaved changes: the editor asks what to do with them.</summary>
    public bool QuitAsked { get; set; }

    /// <summary>
    /// Whether the window may close now: yes with nothing unsaved; else the editor is asked to put the question
    /// (Save, Discard, Cancel), and quits itself once it is answered.
    /// </summary>
    public bool MayQuit()
    {
        if (Document.IsSaved) return true;
        QuitAsked = true;
        return false;
    }

    void OfferRestore() =>
        Restorable = AutosaveFolder is null ? null : Autosave.Restorable(AutosaveFolder, Document.Path, Document.Level);

    public LevelDocument Document { get; private set; }
    public int EditorScene { get; }
    public int TryScene { get; }

    public PlacementTool? Placing { get; set; }

    /// <summary>How the field shows the level: its zoom and what it is centred on.</summary>
    public FieldCamera View { get; } = new();

    /// <summary>Whether drags land on the grid and on whole steps of angle and size (Alt held lets one go free).</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The box a drag on empty field is drawing, in the world; null while there is none.</summary>
    public Engine.Rect? SelectionBox { get; set; }

    /// <summary>A shot that cleared the level in the try, to be checked and recorded once the editor is back.</summary>
    public LevelShot? ShotToCheck { get; set; }

    /// <summary>The inspector field a number is being typed into, if any: it has the keys.</summary>
    public ValueField? ValueField { get; set; }

    /// <summary>The shapes copied last, kept across files so a shape can go from one level to another.</summary>
    public IReadOnlyList<ShapeDefinition> Clipboard { get; set; } = [];

    /// <summary>Another level in place of this one: its own history, nothing placed or solved yet.</summary>
    public void Open(LevelDocument document)
    {
        Document = document;
        Placing = null;
        LastSolve = null;
        OfferRestore();
    }

    string m_Status = "";
    LevelDefinition? m_StatusAbout;

    /// <summary>The latest news: saved, why not, what the solver found. News about one level (<see cref="Report"/>) goes once the level changes.</summary>
    public string Status
    {
        get => m_StatusAbout is null || ReferenceEquals(m_StatusAbout, Document.Level) ? m_Status : "";
        set => (m_Status, m_StatusAbout) = (value, null);
    }

    /// <summary>News that holds for <paramref name="about"/> only, as a solve's findings do.</summary>
    public void Report(string status, LevelDefinition about) => (m_Status, m_StatusAbout) = (status, about);

    public SolveReport? LastSolve { get; set; }

    /// <summary>How thorough the editor's solves are; the solver tool's defaults.</summary>
    public SolveSettings SolveSettings { get; set; } = new();
}
