/*
 * Checks that unsaved edits survive closing, trying the level out and a session that ends without
 * an answer. Each test builds its own EditorRig, usually edits with one drag, then drives the
 * editor by clicks, keys and frames and compares the level in memory with the level file and the
 * autosave. Files are looked at after FinishWrites, since a click or key may only have started the
 * write. Reopen stands for the next session on the same file.
 */
using System.Numerics;
using Engine;
using Tollipan.Editor;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>Nothing unsaved is lost: the question before quitting over changes, and the autosave in the user's data.</summary>
public class EditorGuardTests
{
    /// <summary>
    /// The answer buttons are children of this object, so a test clicks one by adding its name, as
    /// in "/Save".
    /// </summary>
    const string GUARD = "LeaveGuardCanvas/LeaveGuard";

    static void Edit(EditorRig rig) => rig.Drag(new Vector2(0f, 2f), new Vector2(0.5f, 2.5f));

    /// <summary>The window's close (or Ctrl+Q), as the desktop loop passes it on: it closes at once only when the editor allows it.</summary>
    static bool Close(EditorRig rig)
    {
        // The answer is taken before the frame runs; the frame then lets the editor act on the
        // request, so callers can look at the question straight afterwards.
        var mayQuit = rig.Session.MayQuit();
        rig.Host.Step();
        return mayQuit;
    }

    public static TheoryData<string, bool, bool> Answers => new()
    {
        // answer, whether the editor then quits, whether the file holds the edit
        { "Save button", true, true }, { "S key", true, true }, { "Enter key", true, true },
        { "Discard button", true, false }, { "D key", true, false },
        { "Cancel button", false, false }, { "Escape key", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Closing_over_unsaved_changes_asks_and_each_answer_does_what_it_says(string answer, bool quits, bool saved)
    {
        using var rig = new EditorRig();
        Edit(rig);
        var edited = Text(rig.Level);
        Assert.False(Close(rig));
        Assert.True(rig.Obj(GUARD).ActiveSelf);
        Assert.False(rig.Host.Runtime.QuitRequested);

        // "Save button" splits into the child object to click, "Enter key" into the name of a Key
        // member. A new row in Answers must therefore start with an exact button or Key name.
        var (what, how) = (answer.Split(' ')[0], answer.Split(' ')[1]);
        if (how == "button") rig.Click($"{GUARD}/{what}");
        else rig.Press(Enum.Parse<Key>(what));
        rig.FinishWrites();

        Assert.False(rig.Obj(GUARD).ActiveSelf);
        Assert.Equal(quits, rig.Host.Runtime.QuitRequested);
        var inFile = File.ReadAllText(rig.Path);
        // A saved file is parsed and written out again before comparing, so its formatting doesn't
        // matter; an unsaved one must still match the starting text character for character.
        Assert.Equal(saved ? edited : SMALL_LEVEL, saved ? Text(Tollipan.LevelFileReader.Parse("001.json", inFile)) : inFile);
        // The level in memory keeps the edit after every answer, Discard included: only the file
        // tells them apart.
        Assert.Equal(edited, Text(rig.Level));
        // Cancelled, the next close asks again.
        if (!quits) Assert.False(Close(rig));
    }

    [Fact]
    public void A_saved_level_closes_at_once_and_one_the_game_would_refuse_is_not_saved_by_the_guard()
    {
        using var rig = new EditorRig();
        Assert.True(Close(rig));

        // At y = -4.6 the circle makes a level the game refuses, so the Save answer fails: the
        // question closes, but nothing is written and no quit is requested.
        rig.Drag(new Vector2(0f, 2f), new Vector2(0f, -4.6f));
        Assert.False(Close(rig));
        rig.Click($"{GUARD}/Save");
        rig.FinishWrites();
        Assert.False(rig.Host.Runtime.QuitRequested);
        Assert.StartsWith("Not saved: the game would not load the level", rig.Session.Status);
        Assert.False(rig.Obj(GUARD).ActiveSelf);
        Assert.Equal(SMALL_LEVEL, File.ReadAllText(rig.Path));
    }

    [Fact]
    public void Closing_while_trying_the_level_asks_back_in_the_editor()
    {
        using var rig = new EditorRig();
        Edit(rig);
        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        Assert.False(Close(rig));
        // The refused close also leads out of the trial; these frames let the editor scene come
        // back before the question is looked for in it.
        rig.Host.Step(2);
        Assert.Equal(EDITOR, rig.Host.Runtime.Scenes.ActiveIndex);
        Assert.True(rig.Obj(GUARD).ActiveSelf);
    }

    [Fact]
    public void Changes_are_autosaved_in_the_user_data_and_offered_back_at_the_next_opening_of_the_file()
    {
        using var rig = new EditorRig();
        Edit(rig);
        var edited = Text(rig.Level);
        // Runs a little past the delay, so the autosave is due whatever the length of the last
        // frame.
        rig.Host.RunSeconds(Autosave.DELAY_SECONDS + 0.2f);
        rig.FinishWrites();
        var autosave = Autosave.PathFor(rig.AutosaveFolder, rig.Path);
        Assert.Equal(edited, File.ReadAllText(autosave));
        // Nothing beside the level file.
        Assert.Equal(["001.json"], Directory.GetFileSystemEntries(rig.Folder).Select(Path.GetFileName));

        // The window went without an answer (a crash, a kill): the next session offers the changes back.
        rig.Reopen();
        Assert.Equal(SMALL_LEVEL, File.ReadAllText(rig.Path));
        Assert.True(rig.Obj("RestoreCanvas/RestoreOffer").ActiveSelf);
        rig.Click("RestoreCanvas/RestoreOffer/Restore");
        Assert.Equal(edited, Text(rig.Level));
        Assert.False(rig.Document.IsSaved);
        // One undo reaches the saved state, so restoring counts as a single change on top of the
        // file's level.
        rig.Chord(Key.Z);
        Assert.True(rig.Document.IsSaved);

        // Kept as the file is, the autosave goes and is not offered again.
        rig.Reopen();
        rig.Click("RestoreCanvas/RestoreOffer/Keep");
        rig.FinishWrites();
        Assert.False(File.Exists(autosave));
        rig.Reopen();
        Assert.False(rig.Obj("RestoreCanvas/RestoreOffer").ActiveSelf);
    }

    [Fact]
    public void A_save_lets_the_autosave_go()
    {
        using var rig = new EditorRig();
        Edit(rig);
        rig.Host.RunSeconds(Autosave.DELAY_SECONDS + 0.2f);
        rig.FinishWrites();
        var autosave = Autosave.PathFor(rig.AutosaveFolder, rig.Path);
        Assert.True(File.Exists(autosave));
        rig.Chord(Key.S);
        rig.FinishWrites();
        // Waits a second time so that a removal which starts only once the save has ended is
        // finished too.
        rig.FinishWrites();
        Assert.False(File.Exists(autosave));
        rig.Reopen();
        Assert.False(rig.Obj("RestoreCanvas/RestoreOffer").ActiveSelf);
    }
}
