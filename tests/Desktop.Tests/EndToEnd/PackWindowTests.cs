using System.Text.Json;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// A pack shared as a player shares one: written as one file by the game, installed from it into the user's data
/// folder, then chosen in the main menu of the game's window and its first level won with the mouse, its progress
/// kept under its own keys.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class PackWindowTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-packs-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void A_pack_exported_and_imported_is_chosen_in_the_menu_and_played_with_its_own_progress()
    {
        var own = LevelPack.LoadDefault().Levels;
        var source = Directory.CreateDirectory(Path.Combine(m_Dir, "shared")).FullName;
        File.WriteAllText(Path.Combine(source, "pack.json"), """{"name":"Shared Shots","author":"Ada","levels":["opener.json","next.json"]}""");
        File.WriteAllText(Path.Combine(source, "opener.json"), LevelFileWriter.Write(own[0]));
        File.WriteAllText(Path.Combine(source, "next.json"), LevelFileWriter.Write(own[1]));
        var zip = Path.Combine(m_Dir, "shared.zip");
        var data = Path.Combine(m_Dir, "data");
        var environment = new Dictionary<string, string?>(display.GameEnvironment()) { ["XDG_DATA_HOME"] = data };

        var exported = GameProcess.Run(environment, "--levels", source, "--export-pack", zip);
        Assert.True(exported.ExitCode == 0, exported.ToString());
        var imported = GameProcess.Run(environment, "--import-pack", zip);
        Assert.True(imported.ExitCode == 0, imported.ToString());
        var installed = Path.Combine(data, "Tollipan", "packs", "shared-shots");
        Assert.Contains($"installed the pack 'Shared Shots' (2 levels) in '{installed}'", imported.Stdout);

        var layout = Layout();
        var prefs = Path.Combine(m_Dir, "prefs", "prefs.json");
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--prefs", prefs, "--ads-fill", "0", "--seed", "7");
        window.FindWindow();
        window.WaitForScreen("Menu", 30);
        window.WaitFor("the consent card", l => l.AdCard, 10);
        window.Click(layout.Consent);
        window.WaitFor("the consent card closing", l => !l.AdCard, 5);
        Thread.Sleep(500);

        // The pack button builds the game scene anew with the shared pack; its menu comes back at once.
        window.Click(layout.PackButton);
        Thread.Sleep(1500);
        window.Screenshot(Path.Combine(m_Dir, "menu-with-the-shared-pack.png"));
        window.Click(layout.Play);
        window.WaitForScreen("Tutorial", 10);
        window.Click(layout.TutorialPlay);
        Assert.Equal(1, window.WaitForScreen("Playing", 5).Level);
        Thread.Sleep(1500);
        window.Drag(layout.ShotPress, layout.ShotRelease);
        window.WaitForScreen("Complete", 15);
        var run = window.Close();
        Assert.True(run.ExitCode == 0, $"{run}\n{window.History}");

        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal(1, stored["pack:shared-shots:1"]);
        Assert.False(stored.ContainsKey("1"), "the shared pack's win was kept as the game's own level 1");
    }

    sealed record Places(System.Numerics.Vector2 Consent, System.Numerics.Vector2 PackButton, System.Numerics.Vector2 Play,
        System.Numerics.Vector2 TutorialPlay, System.Numerics.Vector2 ShotPress, System.Numerics.Vector2 ShotRelease);

    /// <summary>Where the menu's buttons are with a pack installed, read from the game scene built on a headless host.</summary>
    static Places Layout()
    {
        var game = GameLayout.Read();
        var pack = LevelPack.LoadDefault();
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(new InstalledPacks([pack, pack.InstalledAs("x")])));
        host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        host.Step();
        var shell = host.Runtime.Scenes.Active.Roots.Single(r => r.Name == "ShellCanvas").Transform;
        var button = shell.Find("MM_Panel/" + PackButton.NAME)?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException("no pack button");
        return new Places(game.ConsentAgree, button.Rect.ScreenRect.Center, game.Centre(GameLayout.PLAY), game.Centre(GameLayout.TUTORIAL_PLAY),
            game.ShotPress, game.ShotRelease);
    }
}
