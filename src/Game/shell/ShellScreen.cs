using Engine;

namespace Tollipan.Shell;

/// <summary>The screens of a run, as the player sees them; the game scene's ones follow its mission flow.</summary>
public enum ShellScreen
{
    /// <summary>No game scene yet (the splash and its loading bar), or one whose shell has not started.</summary>
    Splash,
    Menu,
    Tutorial,
    Settings,
    /// <summary>The loading cover on the way into play (after Play, Next or Restart).</summary>
    Starting,
    Playing,
    /// <summary>A card over play that shows the trick a level introduces; a press puts it away and play goes on.</summary>
    Hint,
    LivesPanel,
    /// <summary>Between the end of a mission and its end screen: nothing of the shell is up.</summary>
    Ending,
    Complete,
    /// <summary>In place of the complete panel after the last level is won: the whole pack celebrated, then play from the first.</summary>
    Finished,
    Failed,
    /// <summary>The loading cover over an end screen until the scene reloads.</summary>
    GoingHome,
}

/// <summary>
/// What a watcher of a run (an automation log, a test) reads of the game scene's shell: the screen its mission
/// flow holds, the hearts, the mission guard, the video offer and the level.
/// </summary>
public static class ShellScreens
{
    /// <summary>The screen the game scene's <paramref name="handler"/> shows; <see cref="ShellScreen.Splash"/> without one.</summary>
    public static ShellScreen Of(MyGameHandler? handler) => handler.IsAlive() ? handler!.Screen : ShellScreen.Splash;

    /// <summary>Hearts left in the mission on the screen.</summary>
    public static int Hearts(MyGameHandler handler) => handler.CurrentHealthNo;

    /// <summary>Whether a mission is running, the guard of its end.</summary>
    public static bool MissionRunning(MyGameHandler handler) => handler.MissionContinue;

    /// <summary>Whether the reward offer for a video (shown when a heart cannot be paid for) is up.</summary>
    public static bool VideoOfferShown(MyGameHandler handler) => Shown(handler.VideoAdPanel);

    /// <summary>The id of the level being played, or 0 before the level manager has entered one.</summary>
    public static int LevelId(MyGameHandler handler)
    {
        var manager = handler.LM;
        return manager.IsAlive() && manager.CurrentLevel is { } level ? level.levelId : 0;
    }

    static bool Shown(SceneObject? panel) => panel is not null && panel.ActiveInHierarchy;
}
