/*
 * Edits a level pack through the inspector's buttons and the keyboard, on the headless editor.
 * Folder fills a scratch folder before the editor opens its file there; the tests then act through
 * EditorRig and read the document, the saved files or the pack check's text. A table of named
 * operations feeds the theory, which compares level and manifest as text around each undo and
 * redo. After a save, FinishWrites must run before the disk is read.
 */
using Engine;
using Tollipan;
using Tollipan.Editor;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>
/// The pack the open level's folder makes, edited from the inspector's foot and by keys: every operation is one
/// command that undo takes back (the level and the pack's manifest both) and redo makes again; a save writes the
/// manifest and gives the other levels the ids of their places, so the folder plays as the game reads it.
/// </summary>
public class EditorPackTests
{
    const string PACK = EditorScene.CANVAS_NAME + "/Inspector/";

    /// <summary>
    /// Replace matches SMALL_LEVEL's exact text, spacing included: if that text changes, the levels
    /// here silently keep the id it has.
    /// </summary>
    static string Level(int id) => SMALL_LEVEL.Replace("\"levelId\": 1", $"\"levelId\": {id}");

    /// <summary>The folder round the open 002.json: 001.json and 003.json, and a manifest listing <paramref name="listed"/> (none: no manifest).</summary>
    static Action<string> Folder(params string[] listed) => folder =>
    {
        File.WriteAllText(System.IO.Path.Combine(folder, "001.json"), Level(1));
        // The id follows the file's place: with 001.json and 003.json listed, 003.json is second
        // and gets 2; with three names or none it gets 3.
        File.WriteAllText(System.IO.Path.Combine(folder, "003.json"), Level(listed.Length == 2 ? 2 : 3));
        if (listed.Length > 0)
            File.WriteAllBytes(System.IO.Path.Combine(folder, PackManifest.FILE_NAME), new PackManifest("Bank shots", "Ada", "1", listed).ToJson());
    };

    /// <summary>
    /// Must stay above OPERATIONS: static fields are set in textual order, and the table spreads
    /// this array while it is built.
    /// </summary>
    static readonly string[] ALL = ["001.json", "002.json", "003.json"];

    /// <summary>
    /// OpenId is the place of 002.json in Order, counted from 1: moved earlier it is 1, moved later
    /// 3. Taken out of the pack, it keeps its 2.
    /// </summary>
    sealed record Operation(string[] Listed, Action<EditorRig> Act, string[] Order, int OpenId);

    static readonly Dictionary<string, Operation> OPERATIONS = new()
    {
        ["make the folder a pack"] = new([], rig => rig.Click(PACK + "Make pack"), ALL, 2),
        ["a new level with the button"] = new(ALL, rig => rig.Click(PACK + "New level"), [.. ALL, "004.json"], 2),
        ["a new level with Ctrl+N"] = new(ALL, rig => rig.Chord(Key.N), [.. ALL, "004.json"], 2),
        ["earlier with the button"] = new(ALL, rig => rig.Click(PACK + "Earlier"), ["002.json", "001.json", "003.json"], 1),
        ["earlier with Ctrl+Up"] = new(ALL, rig => rig.Chord(Key.Up), ["002.json", "001.json", "003.json"], 1),
        ["later with the button"] = new(ALL, rig => rig.Click(PACK + "Later"), ["001.json", "003.json", "002.json"], 3),
        ["later with Ctrl+Down"] = new(ALL, rig => rig.Chord(Key.Down), ["001.json", "003.json", "002.json"], 3),
        ["taken out with the button"] = new(ALL, rig => rig.Click(PACK + "Remove from pack"), ["001.json", "003.json"], 2),
        ["taken out with Ctrl+Delete"] = new(ALL, rig => rig.Chord(Key.Delete), ["001.json", "003.json"], 2),
        ["the open level added"] = new(["001.json", "003.json"], rig => rig.Click(PACK + "Add to pack"), ["001.json", "003.json", "002.json"], 3),
    };

    public static TheoryData<string> Operations => new(OPERATIONS.Keys);

    /// <summary>
    /// Joins both halves of a command as text, so one comparison covers them; "no pack" marks a
    /// document without one, as before Make pack.
    /// </summary>
    static string State(EditorRig rig) => Text(rig.Level) + (rig.Document.Pack is { } pack ? System.Text.Encoding.UTF8.GetString(pack.ToJson()) : "no pack");

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_pack_operation_is_one_command_that_undo_takes_back_and_redo_makes_again(string name)
    {
        var operation = OPERATIONS[name];
        using var rig = new EditorRig(Level(2), "002.json", Folder(operation.Listed));
        var before = State(rig);
        var commands = rig.Document.History.Count;

        operation.Act(rig);
        Assert.Equal(operation.Order, rig.Document.Pack!.Levels);
        Assert.Equal(operation.OpenId, rig.Level.LevelId);
        // Exactly one command more: an act split into one for the level and one for the manifest
        // would need two undos.
        Assert.Equal(commands + 1, rig.Document.History.Count);
        Assert.False(rig.Document.IsSaved);
        var after = State(rig);

        rig.Chord(Key.Z);
        Assert.Equal(before, State(rig));
        rig.Chord(Key.Y);
        Assert.Equal(after, State(rig));
        rig.Click(TOOLS + "Undo");
        Assert.Equal(before, State(rig));
        rig.Click(TOOLS + "Redo");
        Assert.Equal(after, State(rig));
    }

    [Fact]
    public void A_save_writes_the_manifest_and_the_ids_of_the_places_so_the_folder_plays_in_the_new_order()
    {
        using var rig = new EditorRig(Level(2), "002.json", Folder(ALL));
        rig.Chord(Key.Up);
        rig.Chord(Key.S);
        rig.FinishWrites();

        var pack = LevelPack.Load(rig.Folder);
        Assert.Equal(["002.json", "001.json", "003.json"], pack.Levels.Select(l => l.FileName));
        Assert.Equal(("Bank shots", "Ada"), (pack.Manifest!.Name, pack.Manifest.Author));
        Assert.True(rig.Document.IsSaved);
        Assert.StartsWith("Saved 002.json (level 1)", rig.Session.Status);
        Assert.Equal("The pack plays as it is.", Panel(rig).CheckText);
    }

    static PackPanel Panel(EditorRig rig) => rig.Obj(EditorScene.CANVAS_NAME + "/Inspector").GetComponent<PackPanel>()!;

    [Fact]
    public void The_pack_check_follows_each_change_and_a_new_level_opens_at_its_place()
    {
        using var rig = new EditorRig(Level(2), "002.json", Folder(ALL));
        Assert.Equal("The pack plays as it is.", Panel(rig).CheckText);

        rig.Click(PACK + "New level");
        Assert.Equal("004.json: not made yet: open it and save it", Panel(rig).CheckText);
        rig.Click(PACK + "Remove from pack");
        // 004.json is still listed and not made, yet the text is about the open level: its absence
        // from the pack is told first.
        Assert.Equal("002.json is not one of the pack's levels: add it to play it in the pack", Panel(rig).CheckText);
        // Takes back just the removal, so the pack is saved with four levels.
        rig.Chord(Key.Z);

        // The new level's button opens it once the pack is saved: a level of no shapes yet, with its place's id.
        rig.Chord(Key.S);
        rig.FinishWrites();
        // These buttons count from 0, so 3 is the fourth place, hence id 4 below.
        rig.Click(PACK + "Pack level 3");
        Assert.Equal(("004.json", 4, 0), (rig.Level.FileName, rig.Level.LevelId, rig.Level.Shapes.Count));

        // A level of the pack that the game's loader refuses is named in the loader's words.
        File.WriteAllText(System.IO.Path.Combine(rig.Folder, "001.json"), Level(1).Replace("0.4", "0"));
        // The file changed outside the editor, so an edit follows to bring the check up to date.
        rig.Click(TOOLS + "Add consumable circle");
        rig.Tap(new System.Numerics.Vector2(0f, 1f));
        Assert.Equal("001.json: shapes[0].radius: must be a number from 0.0078125 to 6", Panel(rig).CheckText);
    }

    [Fact]
    public void A_new_file_in_a_packs_folder_takes_the_next_id_and_the_manifest_counts_as_no_level()
    {
        // Null leaves intro.json unwritten, so the editor starts a new level. 001.json and
        // 003.json hold places 1 and 2, which makes 3 the next id; pack.json must not push it to
        // 4.
        using var rig = new EditorRig(null, "intro.json", Folder(["001.json", "003.json"]));
        Assert.Equal(3, rig.Level.LevelId);
        Assert.Equal("intro.json is not one of the pack's levels: add it to play it in the pack", Panel(rig).CheckText);
        rig.Click(PACK + "Add to pack");
        Assert.Equal((3, "The pack plays as it is."), (rig.Level.LevelId, Panel(rig).CheckText));
    }

    [Fact]
    public void A_broken_manifest_is_shown_in_the_loaders_words_and_the_folder_is_not_made_a_pack_over_it()
    {
        using var rig = new EditorRig(Level(2), "002.json", folder =>
        {
            // Called with no names, Folder writes the two level files and no manifest.
            Folder()(folder);
            File.WriteAllText(System.IO.Path.Combine(folder, PackManifest.FILE_NAME), """{"name":"x","levels":["../001.json"]}""");
        });
        Assert.Equal("pack.json: levels[0]: '../001.json' must be a plain file name in the pack's folder", Panel(rig).CheckText);
        // Read from the button itself, because rig.Click would fail on a button that cannot be
        // pressed.
        Assert.False(rig.Obj(PACK + "Make pack").GetComponent<Engine.UI.Button>()!.Interactable);
        rig.Chord(Key.N);
        Assert.Equal(0, rig.Document.History.Count);
    }
}
