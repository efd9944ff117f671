/*
 * Parses command lines with a small table of its own, holding one positional argument, one integer
 * option and one flag, and compares both the record read and the error reported.
 */
using Tollipan.CommandLine;

namespace Desktop.Tests;

/// <summary>What the game's own options do not use of the table: the one argument that is not an option (the solver's level file).</summary>
public class OptionTableTests
{
    sealed record Solve
    {
        public string? Level { get; init; }
        public int Shots { get; init; } = 4000;
        public bool Write { get; init; }
    }

    /// <summary>
    /// Each handler returns a changed copy, so options left out keep the record's defaults, such as
    /// 4000 shots.
    /// </summary>
    static readonly OptionTable<Solve> TABLE = new OptionTable<Solve>("Solver")
        .Argument("LEVEL.json", (o, path) => o with { Level = path })
        .Integer("--shots", "random shots", (o, n) => o with { Shots = n }, atLeast: 1)
        .Flag("--write", "record the best shot", o => o with { Write = true });

    [Theory]
    [InlineData("--shots 9 007.json --write", "007.json", 9, true, null)]
    [InlineData("--write", null, 4000, true, null)]
    [InlineData("007.json 008.json", null, 0, false, "unexpected argument '008.json'")]
    [InlineData("007.json -x", null, 0, false, "unknown option '-x'")]
    [InlineData("--shots --write 007.json", null, 0, false, "--shots needs a whole number of at least 1")]
    public void The_argument_is_read_once_among_the_options(string args, string? level, int shots, bool write, string? error)
    {
        var read = TABLE.Parse(args.Split(' '), out var problem);
        Assert.Equal(error, problem);
        // Records compare by value. A row with an error expects null, so its level, shots and
        // write columns count for nothing.
        Assert.Equal(error is null ? new Solve { Level = level, Shots = shots, Write = write } : null, read);
    }
}
