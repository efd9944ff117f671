using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Which of the shell's panels each screen shows, and the one way every screen comes in: the panels it brings fade
/// in from nothing over <see cref="TRANSITION_SECONDS"/>, over what is left when the screen before has gone. The
/// loading cover is the exception that keeps the rule honest: it hides a screen being put together, so it is whole
/// from its first frame, and when it goes a veil in its likeness fades out over the same time, so the screen it
/// covered is never seen half made. The notices, the video offer and the tutorial's play button are not screens:
/// whoever opens them shows them (the video offer through <see cref="Open"/>, so it comes in the same way).
/// </summary>
internal sealed class ShellPanels
{
    /// <summary>How long every screen takes to come in, and the loading cover to go: the in-level menu's slides take as long.</summary>
    public const float TRANSITION_SECONDS = MainMenuAnimations.TRANSITION_SECONDS;

    readonly SceneObject[] m_All;
    readonly SceneObject[][] m_ShownOn = new SceneObject[Enum.GetValues<ShellScreen>().Length][];
    readonly SceneObject m_Cover;
    readonly CanvasGroup? m_Veil;
    // The scene's opening screen comes up whole where it takes over from the splash, which shows the same title;
    // after a reload it takes over from this scene's own cover, and comes in as any screen does.
    bool m_Opened;

    public ShellPanels(SceneObject menu, SceneObject howToPlay, SceneObject settings, SceneObject loading,
        SceneObject inPlay, SceneObject hint, SceneObject lives, SceneObject complete, SceneObject finished, SceneObject failed, SceneObject? loadingVeil = null)
    {
        m_All = [menu, howToPlay, settings, loading, inPlay, hint, lives, complete, finished, failed];
        m_Cover = loading;
        if (loadingVeil is not null)
        {
            m_Veil = Group(loadingVeil);
            // Only a picture: presses go through it to the screen coming in.
            m_Veil.BlocksPointer = false;
            m_Veil.Interactable = false;
        }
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
                ShellScreen.Hint => [inPlay, hint],
                ShellScreen.LivesPanel => [inPlay, lives],
                ShellScreen.Complete => [complete],
                ShellScreen.Finished => [finished],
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
        {
            if (Array.IndexOf(shown, panel) >= 0 || !panel.ActiveSelf) continue;
            panel.SetActive(false);
            if (panel == m_Cover) VeilLeaves();
        }
        var comesIn = m_Opened;
        if (!m_Opened && screen != ShellScreen.Splash)
        {
            var scenes = m_Cover.Runtime.Scenes;
            comesIn = scenes.PreviousIndex == scenes.ActiveIndex;
            if (comesIn) VeilLeaves();
            m_Opened = true;
        }
        foreach (var panel in shown)
        {
            if (panel.ActiveSelf) continue;
            panel.SetActive(true);
            if (comesIn && panel != m_Cover) FadeIn(panel);
        }
    }

    /// <summary>Shows a panel that is not a screen of its own, coming in as the screens do.</summary>
    public void Open(SceneObject panel)
    {
        if (panel.ActiveSelf) return;
        panel.SetActive(true);
        FadeIn(panel);
    }

    static CanvasGroup Group(SceneObject panel) => panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();

    static void FadeIn(SceneObject panel)
    {
        var group = Group(panel);
        var tweens = panel.Runtime.Tweens;
        tweens.Kill(group);
        group.Alpha = 0f;
        tweens.FadeTo(group, 1f, TRANSITION_SECONDS);
    }

    void VeilLeaves()
    {
        if (m_Veil is not { } veil) return;
        var tweens = veil.Runtime.Tweens;
        tweens.Kill(veil);
        veil.Alpha = 1f;
        veil.SceneObject.SetActive(true);
        tweens.FadeTo(veil, 0f, TRANSITION_SECONDS).OnComplete(() => veil.SceneObject.SetActive(false));
    }
}
