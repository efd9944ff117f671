using Engine;

/// <summary>The promotion button: opens the link to the game's other titles.</summary>
public class AdHandler : Component
{
    const int CLICK_SOUND = 0;

    /// <summary>The web link the button opens.</summary>
    public string GameLink = "";

    public void OnClickAd()
    {
        var sounds = SfxHandler.Instance;
        if (sounds.IsAlive()) sounds.PlayBtnSfx(CLICK_SOUND);
        // A refused or failed open is logged by the platform's opener; the shell says so on screen.
        if (MyGameHandler.Instance is { } shell) shell.OpenLink(GameLink);
        else Runtime.Current.OS.OpenAddress(GameLink);
    }
}
