/*
 * Gives compile-time paths that SoakHost.ShownButton and Click resolve against the active scene's
 * roots. A path is split at its first slash: PLAY becomes the root "ShellCanvas" and the child
 * path "MM_Panel/PlayButton". Each starts with SoakHost.CANVAS, because Click cuts that many
 * characters off before writing the trail. A path that matches nothing gives null, just as a
 * hidden or disabled button does, so a misspelt name raises no error there.
 */
using Tollipan;

namespace Game.Tests.Soak;

/// <summary>The shell's buttons by their path of names in the game scene, as the soak's players press them.</summary>
static class ShellButtons
{
    public const string PLAY = SoakHost.CANVAS + "MM_Panel/PlayButton";
    public const string TUTORIAL_PLAY = SoakHost.CANVAS + "HowToPlayPanel/PlayBtnTutorial";
    public const string SETTINGS_DONE = SoakHost.CANVAS + "SettingPanel/Card/CloseButton";
    public const string CONTROLS_DONE = SoakHost.CANVAS + "SettingPanel/ControlsPanel/Card/DoneButton";
    public const string NEXT = SoakHost.CANVAS + "MC_Panel/Card/NextButton";
    public const string COMPLETE_HOME = SoakHost.CANVAS + "MC_Panel/Card/HomeButton";
    public const string COMPLETE_VIDEO = SoakHost.CANVAS + "MC_Panel/VideoOfferSlot/MultiplierVideoOffer/WatchButton";
    public const string RESTART = SoakHost.CANVAS + "MF_Panel/Card/RestartButton";
    public const string FAILED_HOME = SoakHost.CANVAS + "MF_Panel/Card/HomeButton";
    public const string FAILED_VIDEO = SoakHost.CANVAS + "MF_Panel/VideoOfferSlot/MultiplierVideoOffer/WatchButton";
    /// <summary>
    /// The path ends at the panel, so ShownButton looks for the Button component on the panel
    /// object itself.
    /// </summary>
    public const string HINT = SoakHost.CANVAS + "HintPanel";
    public const string PLAY_AGAIN = SoakHost.CANVAS + "FinishedPanel/Card/AgainButton";
    public const string FINISHED_HOME = SoakHost.CANVAS + "FinishedPanel/Card/HomeButton";
    public const string BUY_HEART = SoakHost.CANVAS + "LivesPanel/Card/BuyButton";
    public const string CONTINUE = SoakHost.CANVAS + "LivesPanel/Card/CloseButton";
    public const string VIDEO_WATCH = SoakHost.CANVAS + "VideoAdPanel/Card/WatchButton";
    public const string VIDEO_CLOSE = SoakHost.CANVAS + "VideoAdPanel/Card/CloseButton";
    /// <summary>
    /// Built from the game's own constants, so a renamed menu object carries through here, while
    /// the literal names above must be changed by hand.
    /// </summary>
    public const string MENU_BAR = SoakHost.CANVAS + "GP_Panel/" + MainMenuObject.NAME + "/" + MainMenuAnimations.BAR;
    public const string MENU_INFO = MENU_BAR + "/" + MainMenuObject.INFO_BUTTON;
    public const string MENU_LEVELS = MENU_BAR + "/" + MainMenuObject.LEVELS_BUTTON;
}
