/*
 * Checks which claimant owns a pointer press and how long the claim lasts. Each test lays out UI
 * or ads around one point, queues pointer events, steps the host and reads the claim beside the
 * raw pressed, held and released flags. Events take effect only in a step, so the number of steps
 * between them decides which frame sees what. A click counter shows whether the button acted as
 * well.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Headless;
using Engine.Tests.Ads;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>Who owns a press: recorded once by the input phase, kept from the press to its release.</summary>
public class PressClaimTests
{
    /// <summary>On the bottom banner's strip and on nothing else of the card's.</summary>
    static readonly Vector2 AT = new(360, 50);
    /// <summary>
    /// Far above the box of 100 by 100 that the tests centre on the other point, so a press here
    /// lands on nothing.
    /// </summary>
    static readonly Vector2 AWAY = new(360, 700);

    public enum Under { Nothing, Button, BlockingPanel, SeeThroughImage, CardOverAButton, BannerOverAButton }

    [Theory]
    [InlineData(Under.Nothing, PressClaimant.None)]
    [InlineData(Under.Button, PressClaimant.Button)]
    [InlineData(Under.BlockingPanel, PressClaimant.Panel)]
    [InlineData(Under.SeeThroughImage, PressClaimant.None)]
    [InlineData(Under.CardOverAButton, PressClaimant.Card)]
    [InlineData(Under.BannerOverAButton, PressClaimant.Banner)]
    public void A_press_is_claimed_for_what_it_lands_on_through_its_held_frames_and_its_release_and_the_raw_edges_stay(Under under, PressClaimant by)
    {
        using var host = AdTestKit.Host(AdTestKit.Quick(consentRequired: false));
        var clicks = 0;
        var canvas = Ui.Canvas();
        // The box spans 310 to 410 across and 0 to 100 up, which puts the pressed point at its
        // centre.
        var box = Ui.Box(canvas, "Box", AT - new Vector2(50), new Vector2(100));
        if (under == Under.BlockingPanel) box.AddComponent<Image>();
        if (under == Under.SeeThroughImage) box.AddComponent<Image>().BlocksPointer = false;
        // In the card and banner cases the button lies beneath the ad at the same point. A press
        // leaking through would therefore raise the click count.
        if (under is Under.Button or Under.CardOverAButton or Under.BannerOverAButton)
            Ui.Button(box, "Button", Vector2.Zero, new Vector2(100), () => clicks++);
        if (under == Under.CardOverAButton)
        {
            host.Load<InterstitialAd>(InterstitialAd.Load).Show();
            host.Step();
        }
        if (under == Under.BannerOverAButton)
        {
            var banner = new BannerView("test/banner", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Bottom);
            banner.LoadAd(new AdRequest());
            // The press must wait until the banner is showing; before that the button would still
            // be the topmost thing at that point.
            host.StepUntil(() => banner.IsVisible, "the banner");
        }
        // A button is made as a child of the box and the claim names that child. The blocking
        // image sits on the box itself, so there the claim names the box.
        var landedOn = box.Transform.ChildCount > 0 ? box.Transform.GetChild(0).SceneObject : box.SceneObject;
        var expected = by switch
        {
            PressClaimant.None => default,
            PressClaimant.Button or PressClaimant.Panel => new PressClaim(by, landedOn),
            _ => new PressClaim(by),
        };
        var input = host.Runtime.Input;

        var frames = new List<(PressClaim, bool, bool, bool)>();
        // Reads all four values after the same step, so that each entry describes one finished
        // frame.
        void Frame()
        {
            host.Step();
            frames.Add((input.PressClaim, input.PointerPressed, input.PointerHeld, input.PointerReleased));
        }
        host.Pointer.Down(AT);
        Frame();
        Frame();
        host.Pointer.Up();
        Frame();
        Frame();

        // Press, hold, release and one idle frame. The claim is still there in the release frame,
        // so code handling the release can ask whose it was, and is back to default one frame
        // later. The three flags are the same for every claimant.
        Assert.Equal([(expected, true, true, false), (expected, false, true, false), (expected, false, false, true), (default, false, false, false)], frames);
        Assert.Equal(under == Under.Button ? 1 : 0, clicks);
    }

    [Fact]
    public void A_press_keeps_the_claim_it_went_down_with_wherever_the_pointer_moves_until_a_new_press()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var button = Ui.Button(Ui.Canvas(), "Button", AT - new Vector2(50), new Vector2(100), () => clicks++).SceneObject;
        var input = host.Runtime.Input;

        // Begun on nothing, dragged onto the button and let go there: nobody's, and no click.
        host.Pointer.Down(AWAY);
        host.Step();
        // Only the place of the press counts. Arriving on the button later neither gives it the
        // claim nor makes the release a click.
        host.Pointer.MoveTo(AT);
        host.Step();
        Assert.False(input.PressClaimed);
        host.Pointer.Up();
        host.Step();
        Assert.False(input.PressClaimed);
        Assert.Equal(0, clicks);

        // Begun on the button and dragged off: the button's to its release.
        host.Pointer.Down(AT);
        host.Step();
        host.Pointer.MoveTo(AWAY);
        host.Step();
        Assert.Equal(new PressClaim(PressClaimant.Button, button), input.PressClaim);

        // Released and pressed again on nothing before one frame: the release ends the button's press in that
        // frame, and the new press in the next is nobody's.
        host.Pointer.Up();
        // Both events wait for the same step. The release is handled first and the new press is
        // held over, so one frame never shows both edges.
        host.Pointer.Down(AWAY);
        host.Step();
        Assert.Equal((false, true, true), (input.PointerPressed, input.PointerReleased, input.PressClaimed));
        host.Step();
        Assert.Equal((true, false, false), (input.PointerPressed, input.PointerReleased, input.PressClaimed));
        // The button kept its claim, but the pointer was let go away from it, and that is no
        // click.
        Assert.Equal(0, clicks);
    }
}
