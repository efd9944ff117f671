/*
 * Works the level editor through its own buttons, keys and path field, and checks the files it
 * leaves behind. EditorRig opens an editor on a file in a temporary folder; a test edits, saves
 * and calls FinishWrites, and after that reads the result from disk with the game's
 * LevelFileReader or LevelPack. Refusals are checked from both sides: the reason is shown or
 * thrown, and the file or folder is as it was. Tests about opening alone call LevelFile.Open
 * without an editor.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Tollipan;
using Tollipan.Editor;
using Tollipan.Scenes;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>Opening, saving and saving as: what the editor writes is what the game's loader reads, in the game's own pack and scene.</summary>
public class EditorFileTests
{
    [Fact]
    public void An_edited_level_saves_to_the_file_that_the_game_reads_back_equal()
    {
        using var rig = new EditorRig(PackLevel(37), "037.json");
        var shape = rig.Level.Shapes[0];
        rig.Drag(shape.Position, shape.Position + new Vector2(0.2f, 0.1f));
        rig.Click(INSPECTOR + "Colour 3");
        Assert.False(rig.Document.IsSaved);

        rig.Chord(Key.S);
        rig.FinishWrites();

        var read = LevelFileReader.ReadFile(rig.Path);
        Assert.Equal(Text(rig.Level), Text(read));
        // Comparing whole shapes would compare their Motion lists as objects, not by content. The
        // lists are therefore emptied on both sides here and compared element by element on the
        // next line.
        Assert.Equal(rig.Level.Shapes[0] with { Motion = [] }, read.Shapes[0] with { Motion = [] });
        Assert.Equal(rig.Level.Shapes[0].Motion, read.Shapes[0].Motion);
        Assert.Equal((rig.Level.LevelId, rig.Level.Shot), (read.LevelId, read.Shot));
        Assert.True(rig.Document.IsSaved);
        Assert.StartsWith("Saved 037.json", rig.Session.Status);
    }

    [Fact]
    public void A_level_made_from_an_empty_file_plays_in_the_game_scene_through_a_pack_of_its_folder()
    {
        // Declared outside the block because the pack is loaded while the rig is open and played
        // after the rig is disposed.
        LevelPack pack;
        using (var rig = new EditorRig(contents: "", fileName: "001.json"))
        {
        // An empty file counts as a new level: no shapes, and the id 1 that its name 001.json
        // gives.
        Assert.Equal((1, 0), (rig.Level.LevelId, rig.Level.Shapes.Count));
        rig.Click(TOOLS + "Add consumable circle");
        // The button picks the tool and the tap on the field places the shape.
        rig.Tap(new Vector2(0f, 2f));
        rig.Click(TOOLS + "Add nonConsumable box");
        rig.Tap(new Vector2(-1f, 0f));
        // Acts on the box just placed, which is still selected. The Rotate component looked for at
        // the end is this setting as the game builds it.
        rig.Click(INSPECTOR + "Spin on");
        rig.Click(TOOLS + "Save");
        rig.FinishWrites();

        pack = LevelPack.Load(rig.Folder);
        Assert.Equal(Text(rig.Level), Text(Assert.Single(pack.Levels)));
        }

        using var game = new HeadlessHost();
        // No consent question, no ad to fill and no delay, so advertising puts nothing between
        // loading the scene and the single Step below.
        game.Runtime.Ads.Settings = new AdNetworkSettings { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 };
        game.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(pack));
        game.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        game.Step();
        // The game scene's level manager waits switched off until play starts; its level is built beneath it.
        var level = Assert.Single(MyGameHandler.Instance!.LM.SceneObject.GetComponentsInChildren<Level>(includeInactive: true));
        Assert.Equal(1, level.levelId);
        Assert.Single(level.SceneObject.GetComponentsInChildren<ConsumableShapeControl>(includeInactive: true));
        var wall = Assert.Single(level.SceneObject.GetComponentsInChildren<NonConsumableShapeControl>(includeInactive: true));
        Assert.NotNull(wall.GetComponent<Rotate>());
    }

    [Fact]
    public void Save_as_takes_a_typed_path_and_a_numbered_name_gives_the_level_its_id()
    {
        using var rig = new EditorRig();
        rig.Click(TOOLS + "Save as");
        // Typed without an extension on purpose: the editor adds .json, and the 007 in the name
        // becomes level id 7.
        var target = Path.Combine(rig.Folder, "007");
        // The field starts with the file's path: take it away, then type the new one.
        for (var i = 0; i < rig.Path.Length; i++) rig.Press(Key.Backspace);
        rig.Type(target);
        rig.Press(Key.Enter);
        rig.FinishWrites();

        Assert.Equal(target + ".json", rig.Document.Path);
        Assert.Equal(7, rig.Level.LevelId);
        // Read back from disk, so the new id is shown to be in the file and not just in the open
        // document.
        var read = LevelFileReader.ReadFile(target + ".json");
        Assert.Equal(("007.json", 7), (read.FileName, read.LevelId));
        // Typing edited nothing in the level: the keys were the field's.
        Assert.Equal(2, read.Shapes.Count);
    }

    [Fact]
    public void Open_over_unsaved_changes_takes_the_path_then_asks_and_starts_the_editor_on_the_file_with_its_own_history()
    {
        using var rig = new EditorRig();
        var other = Path.Combine(rig.Folder, "002.json");
        File.WriteAllText(other, PackLevel(2));
        // Leaves the circle selected, so that a Backspace reaching the level by mistake would
        // delete it and change the count checked below.
        rig.Tap(new Vector2(0f, 2f));
        rig.Drag(new Vector2(0f, 2f), new Vector2(0.5f, 2f));

        rig.Click(TOOLS + "Open");
        Assert.True(rig.Obj("PathFieldCanvas/PathField").ActiveSelf);
        // The keys are the field's from the first press: Backspace takes the selected path, not the selected shape.
        rig.Press(Key.Backspace);
        Assert.Equal("", rig.PathField.Text);
        Assert.Equal(2, rig.Level.Shapes.Count);
        rig.Type(other);
        // Enter does not open the file yet, because the drag is unsaved: the leave guard comes up
        // first, and Discard lets the opening go on.
        rig.Press(Key.Enter);
        Assert.True(rig.Obj("LeaveGuardCanvas/LeaveGuard").ActiveSelf);
        rig.Click("LeaveGuardCanvas/LeaveGuard/Discard");
        // The editor starts again on the other file during this step, so the document and level
        // read below are the new ones.
        rig.Host.Step();

        Assert.Equal(other, rig.Document.Path);
        Assert.Equal(Text(LevelFileReader.ReadFile(other)), Text(rig.Level));
        // Undo must not reach back into the file that was left.
        Assert.False(rig.Document.History.CanUndo);
        // One child per shape: nothing drawn for the earlier level remains in the field.
        Assert.Equal(rig.Level.Shapes.Count, rig.Obj("Field").Transform.ChildCount);
        // What was left unsaved stays as the file had it.
        Assert.Equal(SMALL_LEVEL, File.ReadAllText(rig.Path));
    }

    /// <summary>
    /// The temporary folder is not known when this table is built, so {folder} stands in the texts
    /// until the test fills it in. "sub" gets the extension added and then meets a folder called
    /// sub.json, which the test creates.
    /// </summary>
    public static TheoryData<string, string> PathProblems => new()
    {
        { "", "type the path of a level file (e.g. my-levels/001.json)" },
        { "{folder}", "{folder}: is a folder: name a level file in it (e.g. {folder}/001.json)" },
        { "{folder}/", "{folder}/: names a folder: add the level file's name (e.g. {folder}/001.json)" },
        { "{folder}/sub", "{folder}/sub: {folder}/sub.json is a folder: name a level file in it (e.g. {folder}/sub.json/001.json)" },
        { "{folder}/.json", "{folder}/.json: has no file name before .json" },
    };

    [Theory]
    [MemberData(nameof(PathProblems))]
    public void A_path_that_names_no_level_file_keeps_the_field_open_with_the_reason_for_save_as_and_open(string typed, string message)
    {
        // Both buttons must give the same answer to the same text. A new rig for each keeps the
        // field left open by the first from affecting the second.
        foreach (var button in new[] { "Save as", "Open" })
        {
            using var rig = new EditorRig();
            Directory.CreateDirectory(Path.Combine(rig.Folder, "sub.json"));
            string Fill(string s) => s.Replace("{folder}", rig.Folder);
            rig.Click(TOOLS + button);
            // Removes the path the field opens with. The empty case depends on it: typing nothing
            // would leave the old path in place.
            rig.Press(Key.Backspace);
            rig.Type(Fill(typed));
            rig.Press(Key.Enter);

            Assert.True(rig.PathField.IsOpen, $"{button} closed the field on '{typed}'");
            Assert.Equal(Fill(message), rig.Obj("PathFieldCanvas/PathField/Problem").GetComponent<Engine.UI.Label>()!.Text);
            Assert.Equal(rig.Path, rig.Document.Path);
            // A refused path leaves no trace on disk: the folder holds just the rig's own file and
            // the sub.json folder made above.
            Assert.Equal(["001.json", "sub.json"], Directory.GetFileSystemEntries(rig.Folder).Select(Path.GetFileName).Order());
        }
    }

    [Fact]
    public void Save_and_save_as_both_make_a_missing_folder_and_a_file_in_the_way_of_one_is_named()
    {
        using var rig = new EditorRig();
        rig.Click(TOOLS + "Save as");
        rig.Type(Path.Combine(rig.Folder, "new", "deeper", "004"));
        rig.Press(Key.Enter);
        rig.FinishWrites();
        Assert.Equal(4, LevelFileReader.ReadFile(Path.Combine(rig.Folder, "new", "deeper", "004.json")).LevelId);

        // Uses the rig's own level file, 001.json, as if it were a folder.
        var blocked = Path.Combine(rig.Folder, "001.json", "005.json");
        rig.Click(TOOLS + "Save as");
        rig.Type(blocked);
        rig.Press(Key.Enter);
        // Checked without FinishWrites, since the refusal shows as soon as Enter is pressed. The
        // message names the file that blocks the way, not only the path typed.
        Assert.Equal($"{blocked}: {rig.Path} is a file, so it cannot hold a folder", rig.Obj("PathFieldCanvas/PathField/Problem").GetComponent<Engine.UI.Label>()!.Text);

        // Null contents mean that no file is made, unlike the empty text used elsewhere, and the
        // folder "made" does not exist either.
        using var missing = new EditorRig(contents: null, fileName: Path.Combine("made", "001.json"));
        // A level needs a shape to clear before it can be saved, so one is added first.
        missing.Document.Do(new AddShapes(ShapeEdits.NewShape(ShapeKind.Consumable, ShapeOutline.Circle, Vector2.Zero)));
        missing.Chord(Key.S);
        missing.FinishWrites();
        Assert.True(missing.Document.IsSaved, missing.Session.Status);
        Assert.True(File.Exists(missing.Path));
    }

    [Fact]
    public void Open_offers_the_recent_files_then_those_of_the_folder_and_a_click_on_one_opens_it()
    {
        using var rig = new EditorRig();
        var elsewhere = Directory.CreateTempSubdirectory("tollipan-editor-other-").FullName;
        var other = Path.Combine(elsewhere, "005.json");
        File.WriteAllText(other, PackLevel(5));
        File.WriteAllText(Path.Combine(rig.Folder, "002.json"), PackLevel(2));
        File.WriteAllText(Path.Combine(rig.Folder, "notes.txt"), "not a level");
        // The manifest ends in .json like a level, yet neither it nor notes.txt may be offered.
        File.WriteAllText(Path.Combine(rig.Folder, PackManifest.FILE_NAME), """{"name":"x","levels":["001.json","002.json"]}""");

        rig.Click(TOOLS + "Open");
        // The open file is both recent and in the folder, but is listed once.
        Assert.Equal([rig.Path, Path.Combine(rig.Folder, "002.json")], rig.PathField.Offered);
        rig.Chord(Key.A);
        // The list follows the text: with the trailing slash it shows the files of the folder
        // typed, still after the recent ones.
        rig.Type(elsewhere + "/");
        Assert.Equal([rig.Path, other], rig.PathField.Offered);
        // Entries count from 0, so this is the second. The click puts its path in the field, and
        // Enter then opens it.
        rig.Click("PathFieldCanvas/PathField/Entry 1");
        Assert.Equal(other, rig.PathField.Text);
        rig.Press(Key.Enter);
        rig.Host.Step();
        Assert.Equal(other, rig.Document.Path);

        // The next editor, on the first file, has both among its recent files, the newest first.
        rig.FinishWrites();
        // The list of recent files has to survive into a new editor, so pending writes are
        // finished before reopening.
        rig.Reopen();
        Assert.Equal([rig.Path, other], rig.Session.Recent.Files);
        Directory.Delete(elsewhere, recursive: true);
    }

    [Fact]
    public void The_path_field_edits_as_a_text_field_does()
    {
        using var rig = new EditorRig();
        rig.Click(TOOLS + "Save as");
        var field = rig.PathField;
        // It opens with the whole path selected: typing replaces it.
        Assert.Equal((0, rig.Path.Length), (field.Line.SelectionStart, field.Line.SelectionEnd));
        rig.Type("levels/07.json");
        rig.Press(Key.Home);
        rig.Type("my-");
        rig.Press(Key.End);
        // The text is now my-levels/07.json, with the caret at its end. Four steps left put it
        // before "json", and two more with Shift held select "7.", which the next typing replaces.
        foreach (var _ in "json") rig.Press(Key.Left);
        rig.Host.HoldKey(Key.LeftShift);
        rig.Press(Key.Left);
        rig.Press(Key.Left);
        rig.Host.ReleaseKey(Key.LeftShift);
        Assert.Equal("7.", field.Text[field.Line.SelectionStart..field.Line.SelectionEnd]);
        rig.Type("1.");
        Assert.Equal("my-levels/01.json", field.Text);
        // The caret stands before "json". Right moves it past the j, Delete removes the s after it
        // and Backspace the j before it, leaving "on".
        rig.Press(Key.Right);
        rig.Press(Key.Delete);
        rig.Press(Key.Backspace);
        Assert.Equal("my-levels/01.on", field.Text);
        rig.Chord(Key.A);
        rig.Press(Key.Delete);
        Assert.Equal("", field.Text);
        // None of it reached the level.
        Assert.Equal(SMALL_LEVEL, File.ReadAllText(rig.Path));
        Assert.Equal(0, rig.Document.History.Count);
    }

    [Fact]
    public void A_level_the_game_would_refuse_is_not_saved_and_the_file_keeps_what_it_had()
    {
        using var rig = new EditorRig();
        rig.Drag(new Vector2(0f, 2f), new Vector2(0f, -4.6f));
        Assert.NotEmpty(rig.Document.Problems);
        rig.Chord(Key.S);
        // Called although no write is expected: one started by mistake would be finished by now
        // and show in the comparison below.
        rig.FinishWrites();

        Assert.Equal(SMALL_LEVEL, File.ReadAllText(rig.Path));
        Assert.False(rig.Document.IsSaved);
        Assert.StartsWith("Not saved: the game would not load the level (shapes[0]: a shape to clear reaches under the ad banner", rig.Session.Status);
    }

    /// <summary>
    /// The second text is 15 characters long, so position 15 is where it breaks off. In the last
    /// two the JSON is sound and the numbers are not: 1e-5 is below the smallest radius, and 3e38
    /// fits a float but is far outside the range for a direction.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelId\": 1, \"shapes\": [] }", "broken.json: shapes: must hold at least one consumable shape")]
    [InlineData("{ \"levelId\": 1,", "broken.json: is not valid JSON (line 1, position 15)")]
    // Shapes the game cannot build or move: the editor once opened them and fell over.
    [InlineData("""{"levelId":1,"shapes":[{"kind":"consumable","outline":"polygon","position":[0,0],"sides":5,"radius":1e-5}]}""",
        "broken.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("""{"levelId":1,"shapes":[{"kind":"consumable","outline":"box","position":[0,0],"size":[1,1],"motion":[{"type":"Rotate","speed":90,"direction":3e38}]}]}""",
        "broken.json: shapes[0].motion[0].direction: must be a number from -11.111111 to 11.111111")]
    public void A_file_the_game_would_refuse_is_not_opened(string contents, string message)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tollipan-editor-").FullName, "broken.json");
        File.WriteAllText(path, contents);
        Assert.Equal(message, Assert.Throws<LevelFormatException>(() => LevelFile.Open(path)).Message);
        // Refusing a file must not rewrite or empty it.
        Assert.Equal(contents, File.ReadAllText(path));
    }

    [Fact]
    public void Open_on_a_FIFO_or_a_device_says_what_it_is_at_once_and_keeps_the_field_open()
    {
        using var rig = new EditorRig();
        var fifo = Path.Combine(rig.Folder, "fifo.json");
        // Reading a FIFO that nobody writes to would wait, and /dev/zero has no end, so the kind
        // of file must be found out before its contents are read.
        System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
        var device = Path.Combine(rig.Folder, "zero.json");
        // The link gives the device a name ending in .json; the message expected describes what
        // the link points to.
        File.CreateSymbolicLink(device, "/dev/zero");
        foreach (var (path, what) in new[] { (fifo, "is a FIFO (named pipe), not a regular file"), (device, "is a device, not a regular file") })
        {
            rig.Click(TOOLS + "Open");
            rig.Chord(Key.A);
            rig.Type(path);
            rig.Press(Key.Enter);
            Assert.True(rig.PathField.IsOpen, rig.Session.Status);
            Assert.Equal($"Not opened: {Path.GetFileName(path)}: {what}", rig.Obj("PathFieldCanvas/PathField/Problem").GetComponent<Engine.UI.Label>()!.Text);
            // Closes the field, so that the next pass starts again from the Open button.
            rig.Press(Key.Escape);
        }
        Assert.Equal(rig.Path, rig.Document.Path);
    }

    /// <summary>
    /// A numbered name gives the id itself. "mine" has no number and comes after two files, hence
    /// 3. Both files are copies with levelId 1 inside, so the 3 cannot come from adding one to the
    /// highest id stored.
    /// </summary>
    [Theory]
    [InlineData("061.json", new[] { "001.json", "002.json" }, 61)]
    [InlineData("mine.json", new[] { "001.json", "002.json" }, 3)]
    [InlineData("mine.json", new string[0], 1)]
    public void A_new_level_takes_the_id_its_pack_numbers_it_with(string name, string[] others, int id)
    {
        var folder = Directory.CreateTempSubdirectory("tollipan-editor-").FullName;
        foreach (var other in others) File.WriteAllText(Path.Combine(folder, other), SMALL_LEVEL);
        // The named file does not exist: opening a path without a file gives a new level instead
        // of an error.
        Assert.Equal(id, LevelFile.Open(Path.Combine(folder, name)).LevelId);
    }

    [Theory]
    // The saved file alone in its folder with id 3; then beside files of ids 1, 2 and 4 with id 5: either way the gap is its own.
    [InlineData(new int[0], 3, "003.json: levelId: 3 leaves out 1: ids must run 1, 2, … without gaps")]
    [InlineData(new[] { 1, 2, 4 }, 5, "003.json: levelId: 5 leaves out 3: ids must run 1, 2, … without gaps")]
    // Another file's gap is that file's.
    [InlineData(new[] { 1, 4 }, 2, "004.json: levelId: 4 leaves out 3: ids must run 1, 2, … without gaps")]
    public void Saving_into_a_folder_whose_ids_leave_a_gap_names_the_file_that_makes_it(int[] others, int id, string problem)
    {
        using var rig = new EditorRig(fileName: "003.json");
        // Gives the file the id its name stands for, by replacing the 1 in the small level's text.
        foreach (var other in others)
            File.WriteAllText(Path.Combine(rig.Folder, LevelFile.PackFileName(other)), SMALL_LEVEL.Replace("\"levelId\": 1", $"\"levelId\": {other}"));
        while (rig.Level.LevelId < id) rig.Click(TOOLS + "Level id up");
        while (rig.Level.LevelId > id) rig.Click(TOOLS + "Level id down");
        rig.Click(TOOLS + "Save");
        rig.FinishWrites();
        // A gap is no reason to refuse: the file is saved and the status adds what keeps the
        // folder from playing. In the second case the ids in order of file name are 1, 2, 5, 4, so
        // 003.json's 5 is the first past the missing 3.
        Assert.Equal($"Saved 003.json; its folder does not play as a pack yet: {problem}", rig.Session.Status);
    }
}
