using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// Where the editor's parts sit on its virtual screen (y up), which is wide: the level's play area on the left,
/// shrunk so that its camera shows it there, the tool column beside it and the inspector to the right of both,
/// full height. Trying the level goes back to the game's own portrait screen.
/// </summary>
public static class EditorLayout
{
    public const float MARGIN = 8f;
    /// <summary>How much of the game's screen height the play area takes on the editor's.</summary>
    public const float FIELD_SCALE = 0.72f;

    public const float TOOLS_WIDTH = 180f;
    public const float INSPECTOR_WIDTH = 712f;

    /// <summary>The editor's virtual screen: room for the field, the tools and the inspector side by side.</summary>
    public const int SCREEN_WIDTH = 1440;
    public const int SCREEN_HEIGHT = 938;

    /// <summary>The play area on the screen.</summary>
    public static readonly Rect FIELD = new(MARGIN, SCREEN_HEIGHT - MARGIN - LevelFormat.VIRTUAL_SCREEN_HEIGHT * FIELD_SCALE,
        LevelFormat.VIRTUAL_SCREEN_WIDTH * FIELD_SCALE, LevelFormat.VIRTUAL_SCREEN_HEIGHT * FIELD_SCALE);

    public static readonly Rect TOOLS = new(FIELD.XMax + MARGIN, FIELD.Y, TOOLS_WIDTH, FIELD.Height);

    public static readonly Rect INSPECTOR = new(TOOLS.XMax + MARGIN, FIELD.Y, INSPECTOR_WIDTH, FIELD.Height);

    /// <summary>Half the editor camera's height, in world units, at the field's scale.</summary>
    public const float CAMERA_SIZE = SCREEN_HEIGHT * 0.5f / PIXELS_PER_UNIT;

    public const float PIXELS_PER_UNIT = LevelFormat.PIXELS_PER_UNIT * FIELD_SCALE;

    public static float PixelsPerUnit => PIXELS_PER_UNIT;

    public static Vector2 ScreenCentre => new(SCREEN_WIDTH * 0.5f, SCREEN_HEIGHT * 0.5f);

    public static Vector2 ToScreen(Vector2 world) => FIELD.Min + (world - LevelFormat.PlayArea.Min) * PixelsPerUnit;

    public static Vector2 ToWorld(Vector2 screen) => LevelFormat.PlayArea.Min + (screen - FIELD.Min) / PixelsPerUnit;

    /// <summary>The editor's scenes set their own screen: the wide one to edit, the game's to try.</summary>
    public static void UseEditorScreen(Engine.PlatformInfo platform) => (platform.ScreenWidth, platform.ScreenHeight) = (SCREEN_WIDTH, SCREEN_HEIGHT);

    public static void UseGameScreen(Engine.PlatformInfo platform) =>
        (platform.ScreenWidth, platform.ScreenHeight) = (LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT);
}
