namespace Tollipan.Desktop;

/// <summary>The game's name as the desktop shows it: the window's title and the folder its saved files live in.</summary>
public static class GameName
{
    public const string NAME = "Tollipan";
}
