using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.Editor;

namespace Editor.Tests;

/// <summary>
/// The editor's scene on the headless host, opened on a level file of a scratch folder and driven as a person
/// drives it: the scripted pointer on the field (world points through the editor's camera) and on the panels'
/// buttons, keys and typed text on the keyboard.
/// </summary>
sealed class EditorRig : IDisposable
{
    public const int EDITOR = 0, TRY = 1;

    /// <summary>Two shapes: a circle to clear high up, a wall that stays below it, and no shot.</summary>
    public const string SMALL_LEVEL = """
        {
          "levelId": 1,
          "shapes": [
            { "kind": "consumable", "outline": "circle", "position": [0, 2], "radius": 0.4 },
            { "kind": "nonConsumable", "outline": "box", "position": [0, -1], "size": [1.4, 0.3] }
          ]
        }
        """;

    readonly DirectoryInfo m_Folder;
    readonly DirectoryInfo m_Data;

    /// <summary>The text of level <paramref name="id"/> of the game's own pack.</summary>
    public static string PackLevel(int id) => File.ReadAllText(System.IO.Path.Combine(LevelPack.DefaultDirectory, LevelFile.PackFileName(id)));

    /// <param name="contents">The file's text; null leaves no file, an empty string an empty one.</param>
    /// <param name="beside">Puts other files in the level's folder (the rest of its pack) before the editor opens.</param>
    public EditorRig(string? contents = SMALL_LEVEL, string fileName = "001.json", Action<string>? beside = null)
    {
        m_Folder = Directory.CreateTempSubdirectory("tollipan-editor-");
        Path = System.IO.Path.Combine(m_Folder.FullName, fileName);
        if (contents is not null) File.WriteAllText(Path, contents);
        beside?.Invoke(m_Folder.FullName);
        // The user's data folder, apart from the level's: the autosaves go there.
        m_Data = Directory.CreateTempSubdirectory("tollipan-editor-data-");
        (Host, Session) = Start();
    }

    (HeadlessHost, EditorSession) Start()
    {
        var host = new HeadlessHost();
        var session = EditorSession.Open(Path, EDITOR, TRY);
        session.KeepUserDataIn(DataFolder);
        EditorScene.Register(host.Runtime.Scenes, session);
        host.Runtime.Scenes.LoadNow(EDITOR);
        host.Step();
        return (host, session);
    }

    /// <summary>Ends this editor as a closed window would (what the file writer holds is written) and opens the file again in a new one.</summary>
    public void Reopen()
    {
        Host.Dispose();
        (Host, Session) = Start();
    }

    public string DataFolder => System.IO.Path.Combine(m_Data.FullName, EditorSession.DATA_FOLDER);

    public string AutosaveFolder => Session.AutosaveFolder!;

    public HeadlessHost Host { get; private set; }

    /// <summary>The path field of the editor's scene, found again after each scene load.</summary>
    public PathField PathField => Obj("PathFieldCanvas/PathField").GetComponent<PathField>()!;
    public EditorSession Session { get; private set; }
    public LevelDocument Document => Session.Document;
    public LevelDefinition Level => Document.Level;
    public string Path { get; }
    public string Folder => m_Folder.FullName;

    /// <summary>The level as its file would say it: levels hold lists, so they compare by their text.</summary>
    public static string Text(LevelDefinition level) => LevelFileWriter.Write(level);

    // ---- the field ----

    public static Vector2 Screen(Vector2 world) => EditorLayout.ToScreen(world);

    public void Tap(Vector2 world)
    {
        Host.Pointer.Down(Screen(world));
        Host.Step();
        Host.Pointer.Up(Screen(world));
        Host.Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over a few frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 4)
    {
        Host.Pointer.Down(Screen(from));
        Host.Step();
        for (var i = 1; i <= moves; i++)
        {
            Host.Pointer.MoveTo(Screen(Vector2.Lerp(from, to, i / (float)moves)));
            Host.Step();
        }
        Host.Pointer.Up(Screen(to));
        Host.Step();
    }

    /// <summary>A drag with Alt held: snapping lets it land where the pointer is.</summary>
    public void DragFree(Vector2 from, Vector2 to)
    {
        Host.HoldKey(Key.LeftAlt);
        Drag(from, to);
        Host.ReleaseKey(Key.LeftAlt);
    }

    // ---- panels and keys ----

    public SceneObject Obj(string path)
    {
        var names = path.Split('/');
        foreach (var root in Host.Runtime.Scenes.Active.Roots)
            if (root.Name == names[0] && Descend(root, names, 1) is { } found) return found;
        throw new InvalidOperationException($"No object at '{path}' in the scene");
    }

    static SceneObject? Descend(SceneObject at, string[] names, int depth)
    {
        if (depth == names.Length) return at;
        foreach (var child in at.Transform.Children)
            if (child.SceneObject.Name == names[depth] && Descend(child.SceneObject, names, depth + 1) is { } found) return found;
        return null;
    }

    public const string TOOLS = EditorScene.CANVAS_NAME + "/Tools/";
    public const string INSPECTOR = EditorScene.CANVAS_NAME + "/Inspector/Settings/";

    /// <summary>A click at the button's centre, as the pointer makes it.</summary>
    public void Click(string path)
    {
        var button = Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        Assert.True(button.IsActiveAndEnabled && button.Interactable, $"the button '{path}' cannot be pressed");
        var centre = button.Rect.ScreenRect.Center;
        Host.Pointer.Down(centre);
        Host.Step();
        Host.Pointer.Up(centre);
        Host.Step();
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>Ctrl held with <paramref name="key"/>.</summary>
    public void Chord(Key key)
    {
        Host.HoldKey(Key.LeftControl);
        Host.PressKey(key);
        Host.Step();
        Host.ReleaseKey(Key.LeftControl);
        Host.Step();
    }

    public void Type(string text)
    {
        Host.Type(text);
        Host.Step();
    }

    /// <summary>Waits for the file writer and for its news to reach the frame.</summary>
    public void FinishWrites()
    {
        Host.Runtime.FileWriter.Flush();
        Host.Step(2);
    }

    /// <summary>Steps frames in real time until <paramref name="condition"/> holds: for work on other threads.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 120)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var folder in new[] { m_Folder, m_Data })
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
