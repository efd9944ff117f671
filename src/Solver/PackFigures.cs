using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tollipan.Solving;

/// <summary>One level's measured figures: random shots tried, won, and won without a bounce, for the layout named by its fingerprint.</summary>
public sealed record LevelFigures(string File, string Fingerprint, int Tried, int Won, int WonWithoutBounce)
{
    public double WinningShare => Tried == 0 ? 0 : Won / (double)Tried;
    public double NoBounceShare => Tried == 0 ? 0 : WonWithoutBounce / (double)Tried;

    /// <summary>The line of the pack's table: file, fingerprint, tried, won, won without a bounce, tab-separated.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture, $"{File}\t{Fingerprint}\t{Tried}\t{Won}\t{WonWithoutBounce}");
}

/// <summary>A group of the pack: the trick its first level brings in, and its levels' figures in play order.</summary>
public sealed record FigureGroup(string Trick, IReadOnlyList<LevelFigures> Levels);

/// <summary>
/// The pack's measured figures, as the solver writes them level by level and the pack's tests read them: lines
/// "# trick" open a group, every other line is one level's <see cref="LevelFigures.Line"/>. Measuring the whole
/// pack takes minutes, so the figures are kept beside it; each names the layout it was measured on, and a level
/// changed since no longer matches its line.
/// </summary>
public static class PackFigures
{
    /// <summary>A short hash of the level's shapes, whatever its id and shot: what its figures depend on.</summary>
    public static string Fingerprint(LevelDefinition level)
    {
        // What the level plays as, not what it is called or which hint it opens with.
        var text = LevelFileWriter.Write(level with { LevelId = 1, Shot = null, Teaches = null });
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }

    public static LevelFigures Of(LevelDefinition level, SolveResult measured) =>
        new(level.FileName, Fingerprint(level), measured.Tried, measured.Won, measured.WonWithoutBounce);

    public static IReadOnlyList<FigureGroup> Parse(string text)
    {
        var groups = new List<FigureGroup>();
        List<LevelFigures>? levels = null;
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                levels = [];
                groups.Add(new FigureGroup(line[1..].Trim(), levels));
                continue;
            }
            var fields = line.Split('\t');
            if (levels is null || fields.Length != 5
                || !int.TryParse(fields[2], CultureInfo.InvariantCulture, out var tried)
                || !int.TryParse(fields[3], CultureInfo.InvariantCulture, out var won)
                || !int.TryParse(fields[4], CultureInfo.InvariantCulture, out var straight))
                throw new FormatException($"line {number}: expected \"# trick\" or file, fingerprint, tried, won, won without a bounce");
            levels.Add(new LevelFigures(fields[0], fields[1], tried, won, straight));
        }
        return groups;
    }
}
