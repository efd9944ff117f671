namespace Tollipan.Editor;

/// <summary>
/// One change to the level being edited, as the history keeps it: it makes the next level from the one before.
/// Levels are immutable, so undoing is putting the one before back, and a command never has to know its inverse.
/// </summary>
public abstract record EditCommand(string Name)
{
    public abstract LevelDefinition Apply(LevelDefinition level);

    /// <summary>The shapes selected once the command is done (the last is the one the inspector shows), from those selected before.</summary>
    public virtual IReadOnlyList<int> SelectionAfter(LevelDefinition before, IReadOnlyList<int> selected) => selected;

    /// <summary>The manifest of the level's pack once the command is done (null: the folder has none); most commands leave it.</summary>
    public virtual PackManifest? ApplyPack(PackManifest? pack) => pack;
}

/// <summary>New shapes on top of the others (one placed, or several pasted or duplicated); they are selected.</summary>
public sealed record AddShapes(string What, IReadOnlyList<ShapeDefinition> Shapes) : EditCommand(What)
{
    public AddShapes(ShapeDefinition shape) : this("Add shape", [shape]) { }

    public override LevelDefinition Apply(LevelDefinition level) => level with { Shapes = [.. level.Shapes, .. Shapes] };

    public override IReadOnlyList<int> SelectionAfter(LevelDefinition before, IReadOnlyList<int> selected) =>
        Enumerable.Range(before.Shapes.Count, Shapes.Count).ToArray();
}

/// <summary>Any change to one shape: moved, turned, resized, another kind, outline, colour or motion.</summary>
public sealed record ChangeShape(string What, int Index, ShapeDefinition Shape) : EditCommand(What)
{
    public override LevelDefinition Apply(LevelDefinition level)
    {
        var shapes = level.Shapes.ToList();
        shapes[Index] = Shape;
        return level with { Shapes = shapes };
    }

    public override IReadOnlyList<int> SelectionAfter(LevelDefinition before, IReadOnlyList<int> selected) =>
        selected.Contains(Index) ? selected : [Index];
}

/// <summary>The same change to several shapes at once (moved, turned, aligned together); the selection stays.</summary>
public sealed record ChangeShapes(string What, IReadOnlyList<(int Index, ShapeDefinition Shape)> Changes) : EditCommand(What)
{
    public override LevelDefinition Apply(LevelDefinition level)
    {
        var shapes = level.Shapes.ToList();
        foreach (var (index, shape) in Changes) shapes[index] = shape;
        return level with { Shapes = shapes };
    }

    public bool Equals(ChangeShapes? other) => other is not null && What == other.What && Changes.SequenceEqual(other.Changes);

    public override int GetHashCode() => HashCode.Combine(What, Changes.Count);
}

public sealed record DeleteShapes(IReadOnlyList<int> Indices) : EditCommand(Indices.Count == 1 ? "Delete shape" : "Delete shapes")
{
    public override LevelDefinition Apply(LevelDefinition level)
    {
        var shapes = new List<ShapeDefinition>(level.Shapes.Count);
        for (var i = 0; i < level.Shapes.Count; i++)
            if (!Indices.Contains(i)) shapes.Add(level.Shapes[i]);
        return level with { Shapes = shapes };
    }

    public override IReadOnlyList<int> SelectionAfter(LevelDefinition before, IReadOnlyList<int> selected) => [];
}

/// <summary>Records a shot (the solver's best, one dragged by hand or played in Try), or takes it out with null.</summary>
public sealed record SetShot(LevelShot? Shot) : EditCommand(Shot is null ? "Remove shot" : "Record shot")
{
    public override LevelDefinition Apply(LevelDefinition level) => level with { Shot = Shot };
}

public sealed record SetLevelId(int LevelId) : EditCommand("Level id")
{
    public override LevelDefinition Apply(LevelDefinition level) => level with { LevelId = LevelId };
}

/// <summary>The whole level put back as an autosave kept it.</summary>
public sealed record RestoreLevel(LevelDefinition Level) : EditCommand("Restore autosave")
{
    public override LevelDefinition Apply(LevelDefinition level) => Level;
    public override IReadOnlyList<int> SelectionAfter(LevelDefinition before, IReadOnlyList<int> selected) => [];
}
