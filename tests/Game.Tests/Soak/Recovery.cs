using System.Numerics;
using Engine.UI;
using Tollipan;
using Tollipan.Shell;
using static Game.Tests.Soak.ShellButtons;

namespace Game.Tests.Soak;

/// <summary>
/// The way back into a level that a player finds without thinking: answer the card that is up, press the
/// obvious button of the panel on screen, close the menu when it can be seen, then drag to shoot. It decides by
/// what is on the screen only, never by the game's inner state, so a state that only looks playable is found
/// out: from any state the game can reach, a shot must fire within the time allowed.
/// </summary>
static class Recovery
{
    const float SECONDS_ALLOWED = 40f;
    // Touch comes back at most a second after a level shows again (the lives panel's resume); a player who has
    // looked at a ready level for longer than that expects the next drag to shoot.
    const float READY_SECONDS = 1.25f;

    // A long drag down the middle of the play field, clear of the interface and the banner.
    static readonly Vector2 SHOT_FROM = new(360f, 760f);
    static readonly Vector2 SHOT_TO = new(360f, 440f);
    // Above both of the menu's thresholds, below the hearts and the cash bar: a tap here closes what is open.
    static readonly Vector2 CLOSING_TAP = new(360f, 1100f);

    /// <summary>Plays back to a shot that fires; null when one did, otherwise what the player was left looking at.</summary>
    public static string? ToAShot(SoakHost host, ShellInvariants rules, Random random)
    {
        // Some players tap quicker than a frame all the way back; each tap must count as one held a while.
        var quick = random.Next(2) == 0;
        host.Trail.Add(host, $"recovery: back to a shot{(quick ? ", with quick clicks" : "")}");
        var frames = (int)(SECONDS_ALLOWED / host.Host.FrameTime);
        var end = host.Host.Frame + frames;
        var readyFrames = 0;
        var readyNeeded = (int)(READY_SECONDS / host.Host.FrameTime);
        while (host.Host.Frame < end)
        {
            if (host.AdCardUp)
            {
                host.AnswerCard(random, quick);
                continue;
            }
            switch (host.Screen)
            {
                case ShellScreen.Menu: ClickOrWait(host, PLAY, quick); break;
                case ShellScreen.Tutorial: ClickOrWait(host, TUTORIAL_PLAY, quick); break;
                // The Controls screen lies over the settings card: its own Done first.
                case ShellScreen.Settings: ClickOrWait(host, host.ShownButton(CONTROLS_DONE) is not null ? CONTROLS_DONE : SETTINGS_DONE, quick); break;
                case ShellScreen.Complete: ClickOrWait(host, NEXT, quick); break;
                case ShellScreen.Finished: ClickOrWait(host, PLAY_AGAIN, quick); break;
                case ShellScreen.Hint: ClickOrWait(host, HINT, quick); break;
                case ShellScreen.Failed: ClickOrWait(host, RESTART, quick); break;
                case ShellScreen.LivesPanel:
                    if (ShellScreens.VideoOfferShown(host.Handler!)) ClickOrWait(host, VIDEO_CLOSE, quick);
                    else if (ShellScreens.Hearts(host.Handler!) == 0 && StoredPreferences.CashBalance >= 50) ClickOrWait(host, BUY_HEART, quick);
                    else ClickOrWait(host, CONTINUE, quick);
                    break;
                case ShellScreen.Playing:
                    if (MenuLooksOpen(host))
                    {
                        host.TapOrClick(CLOSING_TAP, quick);
                        host.Step(30);
                        readyFrames = 0;
                    }
                    else if (!LooksShootable(host))
                    {
                        host.Step();
                        readyFrames = 0;
                    }
                    else if (++readyFrames < readyNeeded) host.Step();
                    else
                    {
                        var fired = rules.Fired;
                        host.Drag(SHOT_FROM, SHOT_TO, 6);
                        return rules.Fired > fired ? null : $"stuck in play: a drag on a level ready for {READY_SECONDS} s fired nothing";
                    }
                    break;
                default:
                    host.Step();
                    break;
            }
        }
        return $"stuck: no shot within {SECONDS_ALLOWED} s, left on {host.Screen}";
    }

    static void ClickOrWait(SoakHost host, string button, bool quick)
    {
        if (!host.Click(button, quick)) host.Step();
    }

    /// <summary>
    /// The menu's bar or its sub-screen on screen: the player sees the menu open. The sub-screen can be up without
    /// the bar (a tap on the bar's LEVELS as the bar slides away opens it), and a tap closes it all the same.
    /// </summary>
    static bool MenuLooksOpen(SoakHost host) =>
        host.ShownButton(MENU_INFO) is { } info && info.Rect.ScreenRect.YMax > 0f
        || host.Handler?.InLevelMenu.GetView() is { } view && view.IsAdditionalVisible() && SubScreenOnScreen(host);

    static bool SubScreenOnScreen(SoakHost host)
    {
        var panel = host.Handler!.GP_Panel.GetComponentsInChildren<UIRect>().FirstOrDefault(r => r.Name == MainMenuAnimations.ADDITIONAL);
        return panel is not null && panel.ScreenRect.Y < host.Host.Runtime.Platform.ScreenHeight && panel.ScreenRect.YMax > 0f;
    }

    /// <summary>What a player takes for a level ready for a shot: the level on screen, nothing over it.</summary>
    /// <remarks>
    /// A shape may be out (consumed) although the player has not hit it in this attempt: a hit of the attempt
    /// before lands four frames after its contact, even after the ball has gone. The level still takes a shot.
    /// </remarks>
    static bool LooksShootable(SoakHost host) =>
        host.Handler?.LM.CurrentLevel is { } level && level.SceneObject.ActiveInHierarchy;
}
