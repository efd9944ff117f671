namespace Tollipan;

/// <summary>The menu's look: its show and hide animations and the two visibility flags. "Additional" is the open sub-screen.</summary>
public interface IMainMenuView
{
    void Show();
    void Hide();
    void ShowAdditional();
    void HideAdditional();
    bool IsVisible();
    bool IsAdditionalVisible();
}

/// <summary>The menu's sub-screens: the info screen and the level-selection screen with its buttons.</summary>
public interface IMainMenuModel
{
    void BuildInfoScreen();
    void DestroyInfoScreen();
    void BuildLevelSelectScreen(IMainMenuControl menuControl);
    void DestroyLevelSelectionScreen();
}

/// <summary>What the menu's buttons and the level buttons reach the menu through, and the shell closes it with.</summary>
public interface IMainMenuControl
{
    IMainMenuView? GetView();
    IMainMenuModel? GetModel();
    void BlockNextOpenAttempt();
    void RequestShowInfoScreen();
    void RequestShowLevelSelectScreen();
    /// <summary>Closes the menu as the player's closing tap would; nothing when it is closed.</summary>
    void CloseMenu();
    /// <summary>Opens or shuts the menu's taps (the pointer's and Escape's).</summary>
    void TakeTaps(bool open);
}
