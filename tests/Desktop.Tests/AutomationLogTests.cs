/*
 * Plays the game scene on a headless host, hands each stepped frame to an automation log, then
 * reads the file back as one JSON object per line.
 */
using System.Text.Json;
using Engine.Headless;
using Tollipan;
using Tollipan.Desktop;
using Tollipan.Scenes;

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
}
