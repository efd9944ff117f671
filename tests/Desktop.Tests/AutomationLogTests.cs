using System.Text.Json;
using Engine.Headless;
using Tollipan;
using Tollipan.Desktop;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Desktop.Tests;

public sealed class AutomationLogTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-automation-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void A_line_is_written_when_what_the_player_sees_changes_and_not_on_every_frame()
    {
        var path = Path.Combine(m_Dir, "run.jsonl");
        using var host = new HeadlessHost();
        // Cash is stored before the scene loads, and both lines must report this same 35.
        host.Runtime.Preferences.SetInt("VirtualCash", 35);
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(LevelPack.LoadDefault()));
        host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        using (var log = AutomationLog.Create(path))
        {
            // Thirty observed frames of an unchanged menu must give a single line: with one line
            // per frame, the two-element comparison of screens below would see 31.
            for (var frame = 0; frame < 30; frame++)
            {
                host.Step();
                log.Observe(host.Runtime);
            }
            MyGameHandler.Instance!.PlayNow();   // the first play: the how-to-play card
            host.Step();
            log.Observe(host.Runtime);
        }

        // Read only after the log's using block has ended, so the file is complete and closed.
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Menu", "Tutorial"], lines.Select(l => l.GetProperty("screen").GetString()));
        Assert.All(lines, l => Assert.Equal(35, l.GetProperty("cash").GetInt32()));
        Assert.True(lines[1].GetProperty("frame").GetInt64() > lines[0].GetProperty("frame").GetInt64());
        Assert.False(lines[0].GetProperty("adCard").GetBoolean());
    }

    [Fact]
    public void A_disk_that_fills_mid_run_costs_one_warning_and_the_game_plays_on()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(LevelPack.LoadDefault()));
        host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        // Room for the first line and not the second.
        var disk = new FillingStream(capacity: 150);
        var log = new AutomationLog(disk, "/full/run.jsonl");
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            log.Observe(host.Runtime);
        }
        MyGameHandler.Instance!.PlayNow();
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            log.Observe(host.Runtime);
        }
        // More changes after the failure: no more tries, no more warnings.
        host.Runtime.Preferences.SetInt("VirtualCash", 999);
        host.Step();
        log.Observe(host.Runtime);
        log.Dispose();

        Assert.Equal(["The automation log '/full/run.jsonl' stops here: No space left on device"], host.Log.At(Engine.LogLevel.Warning));
        var written = System.Text.Encoding.UTF8.GetString(disk.Written).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Menu", JsonDocument.Parse(Assert.Single(written)).RootElement.GetProperty("screen").GetString());
        Assert.Equal(ShellScreen.Tutorial, ShellScreens.Of(MyGameHandler.Instance));
    }

    /// <summary>A disk with room for <c>capacity</c> bytes: a write that does not fit fails as a full disk does, and writes nothing.</summary>
    sealed class FillingStream(int capacity) : MemoryStream
    {
        public byte[] Written => ToArray();

        // A stream of a derived type writes spans through this too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // In the words the runtime uses for a full disk.
            if (Length + count > capacity) throw new IOException("No space left on device : '/full/run.jsonl'");
            base.Write(buffer, offset, count);
        }
    }
}
