using Engine;

namespace Tollipan.Shell;

/// <summary>
/// Which of the shell's panels each screen shows. The notices, the video offer and the tutorial's play button
/// are not screens: whoever opens them shows them.
/// </summary>
internal sealed class ShellPanels
{
    readonly SceneObject[] m_All;
    readonly SceneObject[][] m_ShownOn = new SceneObject[Enum.GetValues<ShellScreen>().Length][];

    public ShellPanels(SceneObject menu, SceneObject howToPlay, SceneObject settings, SceneObject loading,
        SceneObject inPlay, SceneObject lives, SceneObject complete, SceneObject failed)
    {
        m_All = [menu, howToPlay, settings, loading, inPlay, lives, complete, failed];
        foreach (var screen in Enum.GetValues<ShellScreen>())
        {
            m_ShownOn[(int)screen] = screen switch
            {
                ShellScreen.Splash or ShellScreen.Ending => [],
                ShellScreen.Menu => [menu],
                ShellScreen.Tutorial => [menu, howToPlay],
                ShellScreen.Settings => [settings],
                // The loading cover alone: what it covers is taken away at once.
                ShellScreen.Starting or ShellScreen.GoingHome => [loading],
                ShellScreen.Playing => [inPlay],
                ShellScreen.LivesPanel => [inPlay, lives],
                ShellScreen.Complete => [complete],
                ShellScreen.Failed => [failed],
                _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "a screen without panels of its own"),
            };
        }
    }

    /// <summary>
    /// Shows <paramref name="screen"/>'s panels and hides the others, hiding first: the components of the screen
    /// left are disabled before those of the screen entered are enabled.
    /// </summary>
    public void Show(ShellScreen screen)
    {
        var shown = m_ShownOn[(int)screen];
        foreach (var panel in m_All)
            if (Array.IndexOf(shown, panel) < 0) panel.SetActive(false);
        foreach (var panel in shown) panel.SetActive(true);
    }
}
