namespace Tollipan.Scenes;

/// <summary>The scenes' build indices: the application opens on the splash, which loads the game.</summary>
public static class BuildIndex
{
    public const int SPLASH = 0;
    public const int GAME = 1;
}
