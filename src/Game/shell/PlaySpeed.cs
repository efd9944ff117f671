using Engine;

namespace Tollipan.Shell;

/// <summary>
/// The game speed setting: slows game time while a level is in play, and only then, so the ball, the shapes'
/// motion and every rule of play slow alike (the physics step stays the same length; fewer of them fall in a
/// second) while the menus, panels and the in-level menu keep their own timing. The change takes hold from the
/// next frame, so a frame's own waits are measured in one time throughout.
/// </summary>
public sealed class PlaySpeed : Component
{
    public MyGameHandler shell = null!;

    /// <summary>The share of full speed play runs at, 0.5 to 1; set from the stored setting.</summary>
    public float Share { get; set; } = 1f;

    /// <summary>Whether play is on screen with nothing over it: only then is game time slowed.</summary>
    public bool Slowing
    {
        get
        {
            if (Share >= 1f || !shell.IsAlive() || shell.Screen != ShellScreen.Playing) return false;
            // The second between the lives panel and touch coming back is the panel's, and keeps its length.
            if (shell.IsInvoking(nameof(MyGameHandler.ActivePlayableData))) return false;
            return shell.InLevelMenu.GetView() is not { } menu || !menu.IsVisible();
        }
    }

    // Late, so this frame's changes of screen decide the next frame's time.
    protected override void LateUpdate() => Time.Scale = Slowing ? Share : 1f;

    protected override void OnDisable() => Time.Scale = 1f;
}
