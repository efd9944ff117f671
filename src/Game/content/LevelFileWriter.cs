/*
 * Builds a level's JSON by appending to one StringBuilder, so field order and spacing follow
 * directly from the order of the appends. Write lays out the top-level object and passes each
 * shape to WriteShape, which passes each motion to WriteMotion; the small helpers below them
 * append to that same builder. Kind, outline and trick names come from LevelFileReader, so both
 * directions share one vocabulary. Optional parts bring their own leading comma, which lets them
 * be left out without breaking the JSON around them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Tollipan;

/// <summary>
/// Writes a level in the one layout every file of the pack uses: one shape per line, optional fields only when they
/// differ from their defaults. What it writes reads back to an equal level.
/// </summary>
public static class LevelFileWriter
{
    public static string Write(LevelDefinition level)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"levelId\": ").Append(level.LevelId).Append(",\n");
        if (level.Teaches is { } trick) text.Append("  \"teaches\": \"").Append(LevelFileReader.TrickName(trick)).Append("\",\n");
        text.Append("  \"shapes\": [\n");
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            text.Append("    ");
            WriteShape(text, level.Shapes[i]);
            // JSON allows no trailing comma, so only a shape with another after it gets one.
            text.Append(i + 1 < level.Shapes.Count ? ",\n" : "\n");
        }
        // No line break yet: if a shot follows, its comma belongs right after this bracket.
        text.Append("  ]");
        if (level.Shot is { } shot)
        {
            text.Append(",\n  \"shot\": { \"press\": ");
            Point(text, shot.Press);
            text.Append(", \"release\": ");
            Point(text, shot.Release);
            // A missing moment is left out, not written as 0, because 0 would tie the shot to one
            // instant.
            if (shot.Moment is { } moment) Field(text, "moment", moment);
            text.Append(" }");
        }
        text.Append("\n}\n");
        return text.ToString();
    }

    static void WriteShape(StringBuilder text, ShapeDefinition shape)
    {
        text.Append("{ \"kind\": \"").Append(LevelFileReader.KindName(shape.Kind));
        text.Append("\", \"outline\": \"").Append(LevelFileReader.OutlineName(shape.Outline)).Append('"');
        text.Append(", \"position\": ");
        Point(text, shape.Position);
        // Negative zero equals 0f, so a turn of -0° is left out too.
        if (shape.Rotation != 0f) Field(text, "rotation", shape.Rotation);
        // Each outline writes only its own measures; Corners becomes "sides" for a polygon but
        // "points" for a star.
        switch (shape.Outline)
        {
            case ShapeOutline.Circle:
                Field(text, "radius", shape.Radius);
                break;
            case ShapeOutline.Box:
                text.Append(", \"size\": ");
                Point(text, shape.Size);
                break;
            case ShapeOutline.Polygon:
                text.Append(", \"sides\": ").Append(shape.Corners);
                Field(text, "radius", shape.Radius);
                break;
            case ShapeOutline.Star:
                text.Append(", \"points\": ").Append(shape.Corners);
                Field(text, "radius", shape.Radius);
                Field(text, "innerRadius", shape.InnerRadius);
                break;
        }
        if (shape.IsTrigger) text.Append(", \"trigger\": true");
        if (shape.Colour is { } colour) text.Append(", \"colour\": \"").Append(Hex(colour)).Append('"');
        if (shape.Motion.Count > 0)
        {
            text.Append(", \"motion\": [");
            for (var i = 0; i < shape.Motion.Count; i++)
            {
                text.Append(i == 0 ? " " : ", ");
                WriteMotion(text, shape.Motion[i]);
            }
            text.Append(" ]");
        }
        text.Append(" }");
    }

    static void WriteMotion(StringBuilder text, MotionDefinition motion)
    {
        text.Append("{ \"type\": \"").Append(motion.Type).Append('"');
        // The fields depend on the motion's class, not on its Type text. A new motion class needs
        // a case here, or only its type is written.
        switch (motion)
        {
            case MoveBetweenTwoPointsMotion m:
                Ends(text, m.Pos1, m.Pos2);
                Field(text, "speed", m.Speed);
                break;
            case MoveBetweenTwoPointsPendulumMotion m:
                Ends(text, m.Pos1, m.Pos2);
                Field(text, "speed", m.Speed);
                break;
            case MoveBetweenTwoPointsEaseInOutMotion m:
                Ends(text, m.Pos1, m.Pos2);
                Field(text, "speed", m.Speed);
                if (!m.DirRight) text.Append(", \"dirRight\": false");
                break;
            case RotateMotion m:
                Field(text, "speed", m.Speed);
                // A left-out direction must mean -1 to the reader, or the spin would read back
                // changed; dirRight relies on true in the same way.
                if (m.Direction != -1f) Field(text, "direction", m.Direction);
                break;
        }
        text.Append(" }");
    }

    static void Ends(StringBuilder text, Vector2 pos1, Vector2 pos2)
    {
        text.Append(", \"pos1\": ");
        Point(text, pos1);
        text.Append(", \"pos2\": ");
        Point(text, pos2);
    }

    /// <summary>
    /// Starts with a comma, so it can only follow a field already written in the same object.
    /// </summary>
    static void Field(StringBuilder text, string name, float value) => text.Append(", \"").Append(name).Append("\": ").Append(Number(value));

    static void Point(StringBuilder text, Vector2 p) => text.Append('[').Append(Number(p.X)).Append(", ").Append(Number(p.Y)).Append(']');

    // The shortest text that reads back to the same float.
    // A negative zero (a nudge back to the axis, a turn of -0°) is written as the zero it means.
    static string Number(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes red, green and blue as two lower-case hex digits each: (1, 0.8, 0.2) gives 255, 204,
    /// 51, hence #ffcc33.
    /// </summary>
    static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Channel(c.R):x2}{Channel(c.G):x2}{Channel(c.B):x2}");

    /// <summary>
    /// Clamping first keeps the result within 0 to 255, which two hex digits can hold. Halves round
    /// to the even number: 0.5 gives 127.5, then 128.
    /// </summary>
    static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
