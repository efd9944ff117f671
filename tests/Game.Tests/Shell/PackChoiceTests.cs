using Engine.UI;
using Tollipan;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class PackChoiceTests
{
    const string MENU = "ShellCanvas/MM_Panel";
    const string PACK_BUTTON = MENU + "/" + PackButton.NAME;
    const string COMPLETE = "ShellCanvas/MC_Panel";
    const string FINISHED = "ShellCanvas/FinishedPanel";

    /// <summary>An installed pack of two of the game's levels, in the other order, read from its folder as the game reads it.</summary>
    static LevelPack InstalledPack(TempFolder folder)
    {
        var own = ShellRig.PACK.Levels;
        var pack = Directory.CreateDirectory(folder.File("bank-shots")).FullName;
        File.WriteAllText(Path.Combine(pack, "pack.json"), """{"name":"Bank Shots","levels":["first.json","second.json"]}""");
        File.WriteAllText(Path.Combine(pack, "first.json"), LevelFileWriter.Write(own[4] with { LevelId = 1 }));
        File.WriteAllText(Path.Combine(pack, "second.json"), LevelFileWriter.Write(own[0] with { LevelId = 2 }));
        return LevelPack.Load(pack).InstalledAs("bank-shots");
    }

    static string Caption(ShellRig rig) => rig.Obj(PACK_BUTTON + "/Caption").GetComponent<Label>()!.Text;

    /// <summary>Presses the pack button and waits for the game scene built anew with the next pack.</summary>
    static void NextPack(ShellRig rig)
    {
        var old = rig.Handler;
        rig.Click(PACK_BUTTON);
        Assert.True(rig.Host.RunUntil(() => rig.Handler != old && rig.Shown(MENU), 300), "the menu did not come back with the next pack");
    }

    /// <summary>Wins the level with its recorded shot and goes home from the end panel (the pack's last level has one of its own).</summary>
    static void WinAndGoHome(ShellRig rig, string panel = COMPLETE)
    {
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Shown(panel), 900), "the level was not won");
        var old = rig.Handler;
        rig.Click(panel + "/Card/HomeButton");
        Assert.True(rig.Host.RunUntil(() => rig.Handler != old && rig.Shown(MENU), 300), "home did not come back to the menu");
    }

    [Fact]
    public void Each_pack_plays_from_the_menu_with_its_own_progress_and_the_game_s_own_keeps_its_keys()
    {
        using var folder = new TempFolder();
        var installed = InstalledPack(folder);
        var packs = new InstalledPacks([ShellRig.PACK, installed]);
        using var rig = new ShellRig(ads: ShellRig.NoAds, packs: packs, stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt(StoredPreferences.LevelKey(1), 1);
            s.SetInt(StoredPreferences.LevelKey(2), 1);
        });
        Assert.Equal("Pack: Tollipan  ›", Caption(rig));

        NextPack(rig);
        Assert.Equal("Pack: Bank Shots  ›", Caption(rig));
        rig.StartPlaying();
        // The game's own levels 1 and 2 are done, but this pack's are not: it starts at its own first level.
        Assert.Equal((0, 2), (rig.Handler.LM.CurrentLevelIndex, rig.Handler.LM.levels.Length));
        WinAndGoHome(rig);
        Assert.Equal(1, rig.Stored.GetInt("pack:bank-shots:1", -1));
        Assert.Equal((1, 1, -1), (rig.Stored.GetInt("1", -1), rig.Stored.GetInt("2", -1), rig.Stored.GetInt("3", -1)));

        // Home keeps the pack chosen; its Play picks up after the level just won.
        Assert.Equal("Pack: Bank Shots  ›", Caption(rig));
        rig.StartPlaying();
        Assert.Equal(1, rig.Handler.LM.CurrentLevelIndex);
        WinAndGoHome(rig, FINISHED);
        Assert.Equal(1, rig.Stored.GetInt("pack:bank-shots:2", -1));

        // Round to the game's own pack: its progress is where it was.
        NextPack(rig);
        Assert.Equal("Pack: Tollipan  ›", Caption(rig));
        rig.StartPlaying();
        Assert.Equal((2, ShellRig.PACK.Levels.Count), (rig.Handler.LM.CurrentLevelIndex, rig.Handler.LM.levels.Length));
    }

    [Fact]
    public void With_the_game_s_own_pack_alone_the_menu_offers_no_choice()
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        Assert.True(rig.Shown(MENU));
        Assert.Null(rig.Obj(MENU).Transform.Find(PackButton.NAME));
    }
}
