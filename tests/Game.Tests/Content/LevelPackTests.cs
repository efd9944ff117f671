/*
 * Checks how a LevelPack is put together, from levels already parsed and from a folder of JSON
 * files. Levels are made under a chosen file name, so a failure can be compared with the exact
 * message, which starts with the file or folder at fault. The folder tests work in temporary
 * directories and delete them in a finally block, so a failed assert leaves none behind.
 */
using Tollipan;

namespace Game.Tests.Content;

public class LevelPackTests
{
    /// <summary>
    /// The doubled dollar sign makes only {{id}} a hole, so the JSON's own braces stand as written.
    /// The circle is valid, which leaves the id as the one thing to refuse.
    /// </summary>
    static LevelDefinition LevelWithId(string file, int id) => LevelFileReader.Parse(file,
        $$"""{"levelId":{{id}},"shapes":[{"kind":"consumable","outline":"circle","position":[0,0],"radius":0.5}]}""");

    [Theory]
    [InlineData(new[] { 2, 1, 3 }, null)]
    [InlineData(new[] { 2, 3 }, "a.json: levelId: 2 leaves out 1: ids must run 1, 2, … without gaps")]
    [InlineData(new[] { 1, 2, 4, 5 }, "c.json: levelId: 4 leaves out 3: ids must run 1, 2, … without gaps")]
    [InlineData(new[] { 1, 2, 2 }, "c.json: levelId: 2 is also the id of b.json")]
    [InlineData(new[] { 2, 1, 1 }, "c.json: levelId: 1 is also the id of b.json")]
    public void Ids_must_run_from_one_without_gaps_or_repeats(int[] ids, string? message)
    {
        // Names go by place, not by id: 2, 1, 3 become a.json with 2, b.json with 1 and c.json
        // with 3.
        var levels = ids.Select((id, i) => LevelWithId($"{(char)('a' + i)}.json", id)).ToList();
        if (message is null)
        {
            Assert.Equal([1, 2, 3], LevelPack.FromLevels(levels).Levels.Select(l => l.LevelId));
            return;
        }
        var e = Assert.Throws<LevelFormatException>(() => LevelPack.FromLevels(levels));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_folder_is_read_in_file_name_order_and_stops_at_the_first_broken_file()
    {
        var dir = Directory.CreateTempSubdirectory("tollipan-pack-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "001.json"), LevelFileWriter.Write(LevelWithId("001.json", 1)));
            // Radius 0 is well-formed JSON but too small. With 003.json broken too, the message
            // tells which file was reached first.
            File.WriteAllText(Path.Combine(dir, "002.json"), """{"levelId":2,"shapes":[{"kind":"consumable","outline":"circle","position":[0,0],"radius":0}]}""");
            File.WriteAllText(Path.Combine(dir, "003.json"), "not json");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "ignored");

            var e = Assert.Throws<LevelFormatException>(() => LevelPack.Load(dir));
            Assert.Equal("002.json: shapes[0].radius: must be a number from 0.0078125 to 6", e.Message);

            File.Delete(Path.Combine(dir, "002.json"));
            File.Delete(Path.Combine(dir, "003.json"));
            // notes.txt is still there, so a single level also shows that other extensions are
            // passed over.
            Assert.Equal(1, Assert.Single(LevelPack.Load(dir).Levels).LevelId);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_or_empty_folder_is_a_problem_of_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tollipan-pack-").FullName;
        try
        {
            Assert.Equal($"{dir}: the level folder holds no level files (*.json)", Assert.Throws<LevelFormatException>(() => LevelPack.Load(dir)).Message);
            var missing = Path.Combine(dir, "nowhere");
            Assert.Equal($"{missing}: the level folder does not exist", Assert.Throws<LevelFormatException>(() => LevelPack.Load(missing)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_games_own_pack_is_copied_beside_the_program_and_reads_cleanly()
    {
        var pack = LevelPack.LoadDefault();
        Assert.True(pack.Levels.Count >= 1);
        // Three digits with leading zeros: level 7 must come from 007.json.
        Assert.All(pack.Levels, l => Assert.Equal($"{l.LevelId:000}.json", l.FileName));
    }
}
