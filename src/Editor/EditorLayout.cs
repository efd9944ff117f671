using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// Where the editor's parts sit on the virtual screen (720×1280, y up): the level's play area, shrunk so that
/// its camera shows it in the top-left, the tool column to its right and the inspector under both.
/// </summary>
public static class EditorLayout
{
    public const float MARGIN = 8f;
    /// <summary>How much of the screen's height the play area takes; the tools have the rest.</summary>
    public const float FIELD_SCALE = 0.72f;

    /// <summary>The play area on the screen.</summary>
    public static readonly Rect FIELD = new(MARGIN, LevelFormat.VIRTUAL_SCREEN_HEIGHT - MARGIN - LevelFormat.VIRTUAL_SCREEN_HEIGHT * FIELD_SCALE,
        LevelFormat.VIRTUAL_SCREEN_WIDTH * FIELD_SCALE, LevelFormat.VIRTUAL_SCREEN_HEIGHT * FIELD_SCALE);

    public static readonly Rect TOOLS = Rect.FromMinMax(new Vector2(FIELD.XMax + MARGIN, FIELD.Y), new Vector2(LevelFormat.VIRTUAL_SCREEN_WIDTH - MARGIN, FIELD.YMax));

    public static readonly Rect INSPECTOR = Rect.FromMinMax(new Vector2(MARGIN, MARGIN), new Vector2(LevelFormat.VIRTUAL_SCREEN_WIDTH - MARGIN, FIELD.Y - MARGIN));

    /// <summary>Half the editor camera's height: the play area's half height over its share of the screen.</summary>
    public const float CAMERA_SIZE = LevelFormat.CAMERA_SIZE / FIELD_SCALE;

    public const float PIXELS_PER_UNIT = LevelFormat.PIXELS_PER_UNIT * FIELD_SCALE;

    public static float PixelsPerUnit => PIXELS_PER_UNIT;

    /// <summary>Where the editor camera stands so that the play area's corner lands on the field's.</summary>
    public static Vector2 CameraPosition
    {
        get
        {
            var screenCentre = new Vector2(LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT) * 0.5f;
            return LevelFormat.PlayArea.Min - (FIELD.Min - screenCentre) / PixelsPerUnit;
        }
    }

    public static Vector2 ToScreen(Vector2 world) => FIELD.Min + (world - LevelFormat.PlayArea.Min) * PixelsPerUnit;

    public static Vector2 ToWorld(Vector2 screen) => LevelFormat.PlayArea.Min + (screen - FIELD.Min) / PixelsPerUnit;
}
