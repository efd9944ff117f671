using System.Numerics;
using System.Text.Json;
using Engine;

namespace Tollipan;

/// <summary>
/// Reads and checks one level file (format in <see cref="LevelFormat"/>). Nothing half-read escapes: the first
/// problem is thrown as a <see cref="LevelFormatException"/> naming the file, the field and the reason.
/// </summary>
public static class LevelFileReader
{
    static readonly string[] KINDS = ["consumable", "nonConsumable"];
    static readonly string[] OUTLINES = ["circle", "box", "polygon", "star"];
    static readonly string[] TRICKS = ["passThrough", "bounce", "walls", "sliders", "swings", "shuttles", "spinners", "timing"];
    static readonly string[] MOTION_TYPES = [LevelFormat.MOVE_BETWEEN_TWO_POINTS, LevelFormat.PENDULUM, LevelFormat.EASE_IN_OUT, LevelFormat.ROTATE];

    /// <summary>A level nests six deep (a shape's motion's point); far deeper is no level, and costs the parser stack.</summary>
    const int MAX_DEPTH = 16;
    static readonly JsonDocumentOptions JSON_OPTIONS = new() { MaxDepth = MAX_DEPTH };

    public static string KindName(ShapeKind kind) => KINDS[(int)kind];

    public static string OutlineName(ShapeOutline outline) => OUTLINES[(int)outline];

    public static string TrickName(Trick trick) => TRICKS[(int)trick];

    public static LevelDefinition ReadFile(string path) => Parse(System.IO.Path.GetFileName(path), ReadText(path));

    /// <summary>
    /// The text of a level file, read as every file from outside is (a regular file of valid UTF-8, a few MB at
    /// most); anything else is refused with the file's name and why.
    /// </summary>
    public static string ReadText(string path)
    {
        try { return Engine.Storage.OutsideFile.ReadText(path); }
        catch (Engine.Storage.UnreadableFileException e) { throw new LevelFormatException(System.IO.Path.GetFileName(path), "", e.Reason); }
    }

    public static LevelDefinition Parse(string fileName, string json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, JSON_OPTIONS); }
        catch (JsonException e)
        {
            var (path, tooDeep) = JsonFault.Locate(json, MAX_DEPTH);
            throw new LevelFormatException(fileName, path, tooDeep
                ? $"nests deeper than {MAX_DEPTH} levels of objects and arrays"
                : $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})");
        }
        using (document) return ReadLevel(fileName, document.RootElement);
    }

    static LevelDefinition ReadLevel(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "", "must hold one JSON object");
        var level = JsonFields.Of(file, "", root);
        level.AllowOnly("a level", "levelId", "teaches", "shapes", "shot");
        var levelId = level.WholeNumber("levelId", 1, 9999);
        Trick? teaches = level.Has("teaches") ? (Trick)level.Choice("teaches", TRICKS) : null;

        var shapes = new List<ShapeDefinition>();
        var index = 0;
        var shapeElements = level.Elements("shapes", out var shapesPath);
        foreach (var element in shapeElements)
        {
            if (index == LevelFormat.MAX_SHAPES) throw JsonFields.Problem(file, shapesPath, $"must hold at most {LevelFormat.MAX_SHAPES} shapes");
            shapes.Add(ReadShape(JsonFields.Of(file, $"{shapesPath}[{index}]", element)));
            index++;
        }
        var consumables = 0;
        foreach (var shape in shapes)
            if (shape.Kind == ShapeKind.Consumable) consumables++;
        if (consumables == 0) throw JsonFields.Problem(file, shapesPath, "must hold at least one consumable shape");

        LevelShot? shot = level.TryGet("shot", out var shotElement) ? ReadShot(JsonFields.Of(file, "shot", shotElement)) : null;
        return new LevelDefinition { FileName = file, LevelId = levelId, Shapes = shapes, Shot = shot, Teaches = teaches };
    }

    static ShapeDefinition ReadShape(JsonFields shape)
    {
        var kind = (ShapeKind)shape.Choice("kind", KINDS);
        var outline = (ShapeOutline)shape.Choice("outline", OUTLINES);
        string[] common = ["kind", "outline", "position", "rotation", "trigger", "colour", "motion"];
        string[] sizeFields = outline switch
        {
            ShapeOutline.Circle => ["radius"],
            ShapeOutline.Box => ["size"],
            ShapeOutline.Polygon => ["sides", "radius"],
            _ => ["points", "radius", "innerRadius"],
        };
        shape.AllowOnly($"a {OUTLINES[(int)outline]} shape", [.. common, .. sizeFields]);

        var position = OnScreen(shape, "position");
        var rotation = shape.NumberFrom("rotation", -LevelFormat.MAX_ROTATION, LevelFormat.MAX_ROTATION, 0f);
        float radius = 0f, innerRadius = 0f;
        var size = Vector2.Zero;
        var corners = 0;
        switch (outline)
        {
            case ShapeOutline.Circle:
                radius = Length(shape, "radius");
                break;
            case ShapeOutline.Box:
                size = shape.Point("size");
                if (!(size.X >= LevelFormat.MIN_LENGTH) || !(size.Y >= LevelFormat.MIN_LENGTH))
                    throw shape.Fail("size", $"must be a width and a height [w, h], both at least {JsonFields.Text(LevelFormat.MIN_LENGTH)}");
                if (size.Length() * 0.5f > LevelFormat.MAX_SHAPE_RADIUS)
                    throw shape.Fail("size", $"must fit in a circle of radius {JsonFields.Text(LevelFormat.MAX_SHAPE_RADIUS)}");
                break;
            case ShapeOutline.Polygon:
                corners = shape.WholeNumber("sides", LevelFormat.MIN_CORNERS, LevelFormat.MAX_CORNERS);
                radius = Length(shape, "radius");
                break;
            case ShapeOutline.Star:
                corners = shape.WholeNumber("points", LevelFormat.MIN_CORNERS, LevelFormat.MAX_CORNERS);
                radius = Length(shape, "radius");
                innerRadius = Length(shape, "innerRadius");
                if (innerRadius >= radius) throw shape.Fail("innerRadius", "must be smaller than radius");
                break;
        }

        var definition = new ShapeDefinition
        {
            Kind = kind,
            Outline = outline,
            Position = position,
            Rotation = rotation,
            Radius = radius,
            Size = size,
            Corners = corners,
            InnerRadius = innerRadius,
            IsTrigger = shape.Bool("trigger", false),
            Colour = ReadColour(shape),
            Motion = ReadMotion(shape),
        };
        CheckClearOfZones(shape, definition);
        CheckOnScreen(shape, definition);
        CheckShuttleTurnsBack(shape, definition);
        return definition;
    }

    // The clock counts no frame longer than this, so a shuttle overshoots a bound by at most one such step.
    const float LONGEST_FRAME = 0.1f;

    /// <summary>A shape to clear must be in sight and within reach all along its way: it never passes under the banner or the HUD.</summary>
    static void CheckClearOfZones(JsonFields fields, ShapeDefinition shape)
    {
        if (shape.Kind != ShapeKind.Consumable) return;
        var radius = shape.BoundingRadius;
        if (PlayFieldZones.ReachedBy(shape.Position, shape.Position, radius) is { } zone)
            throw fields.FailAt(fields.Path, $"a shape to clear reaches under {zone.What} ({zone.Bounds})");
        var spins = Spins(shape);
        for (var i = 0; i < shape.Motion.Count; i++)
        {
            (Vector2 From, Vector2 To)? path = shape.Motion[i] switch
            {
                MoveBetweenTwoPointsMotion m => (m.Pos1, m.Pos2),
                MoveBetweenTwoPointsPendulumMotion m => (m.Pos1, m.Pos2),
                MoveBetweenTwoPointsEaseInOutMotion m => ShuttlePath(shape, m, spins),
                // A spin turns the shape about its centre, inside its bounding circle.
                _ => (shape.Position, shape.Position),
            };
            var entry = $"{fields.PathOf("motion")}[{i}]";
            if (path is not { } reach)
                throw fields.FailAt(entry, "never turns back, and would carry a shape to clear off the screen (a shuttle turns only while its shape's x axis points right and does not spin)");
            if (PlayFieldZones.ReachedBy(reach.From, reach.To, radius) is { } crossed)
                throw fields.FailAt(entry, $"carries a shape to clear under {crossed.What} ({crossed.Bounds})");
        }
    }

    /// <summary>
    /// A shape to clear must be seen whole to be aimed at: its bounding circle stays on the screen where it starts
    /// and all along a mover's path (a spin turns it inside that circle).
    /// </summary>
    static void CheckOnScreen(JsonFields fields, ShapeDefinition shape)
    {
        if (shape.Kind != ShapeKind.Consumable) return;
        var radius = shape.BoundingRadius;
        if (OffScreenSide(shape.Position, radius) is { } side)
            throw fields.FailAt(fields.Path, $"a shape to clear reaches off the screen ({side}); keep its centre {JsonFields.Text(radius)} inside the edge");
        for (var i = 0; i < shape.Motion.Count; i++)
        {
            (Vector2 From, Vector2 To)? path = shape.Motion[i] switch
            {
                MoveBetweenTwoPointsMotion m => (m.Pos1, m.Pos2),
                MoveBetweenTwoPointsPendulumMotion m => (m.Pos1, m.Pos2),
                MoveBetweenTwoPointsEaseInOutMotion m => ShuttlePath(shape, m, Spins(shape)),
                _ => null,
            };
            // The play area is convex: a path whose ends keep the circle on it keeps it on it all the way.
            if (path is { } reach && (OffScreenSide(reach.From, radius) ?? OffScreenSide(reach.To, radius)) is { } away)
                throw fields.FailAt($"{fields.PathOf("motion")}[{i}]", $"carries a shape to clear off the screen ({away})");
        }
    }

    /// <summary>The screen edge a circle at <paramref name="centre"/> reaches past, or null when it is wholly on the screen.</summary>
    static string? OffScreenSide(Vector2 centre, float radius)
    {
        var area = LevelFormat.PlayArea;
        if (centre.X - radius < area.X) return $"x below {JsonFields.Text(area.X)}";
        if (centre.X + radius > area.XMax) return $"x above {JsonFields.Text(area.XMax)}";
        if (centre.Y - radius < area.Y) return $"y below {JsonFields.Text(area.Y)}";
        if (centre.Y + radius > area.YMax) return $"y above {JsonFields.Text(area.YMax)}";
        return null;
    }

    /// <summary>
    /// Any shuttle, of a shape to clear or one that stays, must turn back: one that never does drifts off the
    /// screen for good and takes its shape out of the level.
    /// </summary>
    static void CheckShuttleTurnsBack(JsonFields fields, ShapeDefinition shape)
    {
        for (var i = 0; i < shape.Motion.Count; i++)
            if (shape.Motion[i] is MoveBetweenTwoPointsEaseInOutMotion shuttle && ShuttlePath(shape, shuttle, Spins(shape)) is null)
                throw fields.FailAt($"{fields.PathOf("motion")}[{i}]",
                    "never turns back, and would carry its shape off the screen for good (a shuttle turns at the x of its ends, so only while its shape's x axis points right and does not spin)");
    }

    static bool Spins(ShapeDefinition shape)
    {
        foreach (var motion in shape.Motion)
            if (motion is RotateMotion rotate && rotate.Speed * rotate.Direction != 0f) return true;
        return false;
    }

    /// <summary>
    /// The line a shuttle runs along: through the shape's position along its own x axis, between the x of the
    /// bounds (or of the start, if that lies beyond them) and one step past. Null where it would never turn back.
    /// </summary>
    static (Vector2 From, Vector2 To)? ShuttlePath(ShapeDefinition shape, MoveBetweenTwoPointsEaseInOutMotion shuttle, bool spins)
    {
        var start = shape.Position;
        // Has to come before the axis test: a shuttle that stands still is fine whichever way its
        // axis points.
        if (shuttle.Speed == 0f) return (start, start);
        var (sin, cos) = MathF.SinCos(shape.Rotation * MathF.PI / 180f);
        // The turns look at the world x: an axis that points left or straight up runs past them, as does one that spins.
        if (spins || cos < 1e-3f) return null;
        // Only the x part of a step matters to the turns: at speed 2 and 60 degrees, 2 * 0.1 * 0.5
        // = 0.1 units past the bound.
        var overshoot = shuttle.Speed * LONGEST_FRAME * cos;
        var axis = new Vector2(cos, sin);
        var left = MathF.Min(shuttle.Pos1.X, start.X) - overshoot;
        var right = MathF.Max(shuttle.Pos2.X, start.X) + overshoot;
        // Dividing by cos converts an x distance into a length along the axis. From a start at the
        // origin turned 60 degrees, with bounds at x -1 and 1 and speed 2, right is 1.1, the
        // length is 2.2 and the end is about (1.1, 1.91). The y of the two points plays no part.
        return (start + axis * ((left - start.X) / cos), start + axis * ((right - start.X) / cos));
    }

    static Color? ReadColour(JsonFields shape)
    {
        if (!shape.Has("colour")) return null;
        var text = shape.String("colour");
        // Exactly six digits in either case; short forms and an alpha pair are refused before
        // Color.FromHex sees the text.
        if (text.Length != 7 || text[0] != '#' || !IsHex(text.AsSpan(1)))
            throw shape.Fail("colour", "must be a colour written #RRGGBB");
        return Color.FromHex(text);
    }

    static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    static IReadOnlyList<MotionDefinition> ReadMotion(JsonFields shape)
    {
        if (!shape.Has("motion")) return [];
        var motion = new List<MotionDefinition>();
        // Paths of the entries that already fill the two slots, kept for the message. The three
        // mover types share one slot, so a shape has at most one mover and one rotation, in either
        // order.
        string? moverPath = null, rotatorPath = null;
        var index = 0;
        foreach (var element in shape.Elements("motion", out var motionPath))
        {
            var path = $"{motionPath}[{index}]";
            var entry = ReadMotionEntry(shape.Nested(path, element));
            if (entry is RotateMotion)
            {
                if (rotatorPath is not null) throw shape.FailAt(path, $"a shape takes one {LevelFormat.ROTATE} ({rotatorPath} is one)");
                rotatorPath = path;
            }
            else
            {
                if (moverPath is not null) throw shape.FailAt(path, $"a shape takes one mover ({moverPath} moves it already)");
                moverPath = path;
            }
            motion.Add(entry);
            index++;
        }
        return motion;
    }

    static MotionDefinition ReadMotionEntry(JsonFields entry)
    {
        var type = MOTION_TYPES[entry.Choice("type", MOTION_TYPES)];
        var what = $"a {type} motion";
        switch (type)
        {
            case LevelFormat.ROTATE:
            {
                entry.AllowOnly(what, "type", "speed", "direction");
                var speed = Speed(entry);
                // The direction scales the speed: together they must stay a spin the frame loop can follow.
                var most = LevelFormat.SpinFactorLimit(speed);
                return new RotateMotion(speed, entry.NumberFrom("direction", -most, most, -1f));
            }
            case LevelFormat.EASE_IN_OUT:
            {
                entry.AllowOnly(what, "type", "pos1", "pos2", "speed", "dirRight");
                var (pos1, pos2) = Ends(entry);
                if (!(pos1.X < pos2.X)) throw entry.Fail("pos2", "must lie right of pos1 (the shuttle turns at their x)");
                return new MoveBetweenTwoPointsEaseInOutMotion(pos1, pos2, Speed(entry), entry.Bool("dirRight", true));
            }
            default:
            {
                entry.AllowOnly(what, "type", "pos1", "pos2", "speed");
                var (pos1, pos2) = Ends(entry);
                var speed = Speed(entry);
                return type == LevelFormat.PENDULUM
                    ? new MoveBetweenTwoPointsPendulumMotion(pos1, pos2, speed)
                    : new MoveBetweenTwoPointsMotion(pos1, pos2, speed);
            }
        }
    }

    /// <summary>A radius: from one virtual pixel (thinner cannot be seen, nor pushed by the physics) to a circle round the whole screen.</summary>
    static float Length(JsonFields fields, string name) => fields.NumberFrom(name, LevelFormat.MIN_LENGTH, LevelFormat.MAX_SHAPE_RADIUS);

    /// <summary>
    /// Evaluated left to right, so a fault in pos1 is reported before one in pos2.
    /// </summary>
    static (Vector2, Vector2) Ends(JsonFields entry) => (OnScreen(entry, "pos1"), OnScreen(entry, "pos2"));

    static float Speed(JsonFields entry) => entry.NumberFrom("speed", 0f, LevelFormat.MAX_SPEED);

    static LevelShot ReadShot(JsonFields shot)
    {
        shot.AllowOnly("a shot", "press", "release", "moment");
        var press = OnScreen(shot, "press");
        // A press there lands on the banner, or puts the ball down out of sight under the HUD.
        if (PlayFieldZones.At(press) is { } zone) throw shot.Fail("press", $"lies under {zone.What} ({zone.Bounds})");
        var release = OnScreen(shot, "release");
        if (!(Vector2.Distance(press, release) > LevelFormat.MIN_SHOT_DRAG))
            throw shot.Fail("release", $"must be more than {JsonFields.Text(LevelFormat.MIN_SHOT_DRAG)} world unit from press, or the character is not fired");
        float? moment = shot.Has("moment") ? shot.NumberFrom("moment", 0f, LevelFormat.MAX_MOMENT) : null;
        return new LevelShot(press, release, moment);
    }

    static Vector2 OnScreen(JsonFields fields, string name)
    {
        // Tests the point alone, so a shape centred near the edge may still stick out of the play
        // area.
        var point = fields.Point(name);
        if (!LevelFormat.IsInPlayArea(point))
        {
            var area = LevelFormat.PlayArea;
            throw fields.Fail(name, $"must lie on the screen (x from {JsonFields.Text(area.X)} to {JsonFields.Text(area.XMax)}, y from {JsonFields.Text(area.Y)} to {JsonFields.Text(area.YMax)})");
        }
        return point;
    }
}
