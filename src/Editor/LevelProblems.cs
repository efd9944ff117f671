using System.Globalization;

namespace Tollipan.Editor;

/// <summary>One thing the game's loader would refuse in the level: the shape it concerns (null for the level as a whole) and what it says.</summary>
public readonly record struct LevelProblem(int? Shape, string FieldPath, string Reason)
{
    /// <summary>The loader's own words, without the file's name: "shapes[2].radius: must be a positive number".</summary>
    public string Message => FieldPath.Length == 0 ? Reason : $"{FieldPath}: {Reason}";
}

/// <summary>
/// Runs the game's own loader on the level being edited: the level is written as its file would be and read back
/// by <see cref="LevelFileReader"/>. The loader stops at its first complaint, so to show every shape's problem at
/// once each shape it complains about is set aside and the rest is read again, until it reads cleanly or the
/// complaint is about the level as a whole.
/// </summary>
public static class LevelProblems
{
    const string SHAPES = "shapes";

    public static IReadOnlyList<LevelProblem> Of(LevelDefinition level)
    {
        var problems = new List<LevelProblem>();
        // Indices into the level of the shapes still being read.
        var kept = Enumerable.Range(0, level.Shapes.Count).ToList();
        var setAsideAConsumable = false;
        while (true)
        {
            var trial = level with { Shapes = kept.Select(i => level.Shapes[i]).ToList() };
            LevelFormatException problem;
            try
            {
                LevelFileReader.Parse(level.FileName, LevelFileWriter.Write(trial));
                return problems;
            }
            catch (LevelFormatException e) { problem = e; }

            if (ShapeIndex(problem.FieldPath) is not { } index || index >= kept.Count)
            {
                // With the shapes to clear set aside, "no shape to clear" speaks of the checking, not of the level.
                var onlyFromSettingAside = problem.FieldPath == SHAPES && setAsideAConsumable && trial.Shapes.All(s => s.Kind != ShapeKind.Consumable);
                if (!onlyFromSettingAside) problems.Add(new LevelProblem(null, problem.FieldPath, problem.Reason));
                return problems;
            }
            var shape = kept[index];
            problems.Add(new LevelProblem(shape, Renumbered(problem.FieldPath, index, shape), problem.Reason));
            setAsideAConsumable |= level.Shapes[shape].Kind == ShapeKind.Consumable;
            kept.RemoveAt(index);
        }
    }

    /// <summary>The index in <c>shapes[i]…</c>, or null for a path outside the shapes.</summary>
    static int? ShapeIndex(string path)
    {
        if (!path.StartsWith(SHAPES + "[", StringComparison.Ordinal)) return null;
        var close = path.IndexOf(']');
        return close > 0 && int.TryParse(path.AsSpan(SHAPES.Length + 1, close - SHAPES.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : null;
    }

    static string Renumbered(string path, int trialIndex, int levelIndex) =>
        $"{SHAPES}[{levelIndex.ToString(CultureInfo.InvariantCulture)}]" + path[(SHAPES.Length + 2 + trialIndex.ToString(CultureInfo.InvariantCulture).Length)..];
}

/// <summary>
/// What the game loads but a player would misread: the look's colours say how a shape behaves (green lets the
/// ball through, gold bounces it), so a shape coloured as the other behaviour misleads. Warnings do not stop a save.
/// </summary>
public static class LevelWarnings
{
    public static IReadOnlyList<LevelProblem> Of(LevelDefinition level)
    {
        List<LevelProblem>? warnings = null;
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            var shape = level.Shapes[i];
            string? warning = shape switch
            {
                { IsTrigger: false, Colour: { } c } when c == LevelBuilder.CONSUMABLE_TRIGGER_COLOUR =>
                    "a solid shape in the pass-through green: players will expect the ball to fly through it",
                { IsTrigger: true, Colour: { } c } when c == LevelBuilder.CONSUMABLE_COLOUR =>
                    "a pass-through shape in the solid gold: players will expect the ball to bounce off it",
                _ => null,
            };
            if (warning is null) continue;
            (warnings ??= new()).Add(new LevelProblem(i, $"{SHAPES}[{i.ToString(CultureInfo.InvariantCulture)}].colour", warning));
        }
        return warnings ?? (IReadOnlyList<LevelProblem>)[];
    }

    const string SHAPES = "shapes";
}
