namespace Tollipan.Editor;

/// <summary>
/// One change to the level being edited, as the history keeps it: it makes the next level from the one before.
/// Levels are immutable, so undoing is putting the one before back, and a command never has to know its inverse.
/// </summary>
public abstract record EditCommand(string Name)
{
    public abstract LevelDefinition Apply(LevelDefinition level);

    /// <summary>The shape selected once the command is done (null selects nothing), from the one selected before.</summary>
    public virtual int? SelectionAfter(LevelDefinition before, int? selected) => selected;
}

/// <summary>A new shape on top of the others.</summary>
public sealed record AddShape(ShapeDefinition Shape) : EditCommand("Add shape")
{
    public override LevelDefinition Apply(LevelDefinition level) => level with { Shapes = [.. level.Shapes, Shape] };
    public override int? SelectionAfter(LevelDefinition before, int? selected) => before.Shapes.Count;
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

    public override int? SelectionAfter(LevelDefinition before, int? selected) => Index;
}

public sealed record DeleteShape(int Index) : EditCommand("Delete shape")
{
    public override LevelDefinition Apply(LevelDefinition level)
    {
        var shapes = level.Shapes.ToList();
        shapes.RemoveAt(Index);
        return level with { Shapes = shapes };
    }

    public override int? SelectionAfter(LevelDefinition before, int? selected) => null;
}

/// <summary>Records a shot (the solver's best, or one dragged by hand), or takes it out with null.</summary>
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
    public override int? SelectionAfter(LevelDefinition before, int? selected) => null;
}
