/*
 * Checks that an on-screen hand image stands in for the system pointer. The first class builds
 * small scenes in a headless host, moves the pointer, steps a frame and compares positions, clicks
 * and the platform's pointer flag. The second runs the game scene through consent, banner and
 * interstitial, and asserts after single frames that either the system pointer or the hand is
 * seen, but not both. It judges the hand by its drawing calls, so the painter must be wrapped
 * before the first such frame.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.UI;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class HandTests
{
    /// <summary>
    /// Counts presses that really reach the button, which is given this component and the name of
    /// its method.
    /// </summary>
    sealed class ClickCounter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void The_hand_replaces_the_pointer_follows_it_every_frame_and_lets_clicks_through()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("Counter").AddComponent<ClickCounter>();
        ShellUi.Button(ShellUi.Canvas("Menu", 0).Transform, "Play", "Play", new Vector2(100f, 150f), new Vector2(200f, 100f), Color.Black, counter, nameof(ClickCounter.Count), anchor: Vector2.Zero);
        var hand = ShellWidgets.CreateHand();

        host.Step();
        Assert.False(Platform.PointerVisible);

        // One step per position, so a hand that trailed the pointer by even a frame would fail
        // here.
        foreach (var at in new Vector2[] { new(10f, 20f), new(700f, 1270f), new(360f, 640f) })
        {
            host.Pointer.MoveTo(at);
            host.Step();
            Assert.Equal(at, hand.mouseCursor!.Rect.ScreenPosition);
        }

        // The hand lies right under the pointer, over the button: the press must still reach the button.
        host.Pointer.Down(200f, 200f);
        host.Step();
        host.Pointer.Up();
        host.Step();
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(new Vector2(200f, 200f), hand.mouseCursor!.Rect.ScreenPosition);

        // Taking the hand's canvas away must give the system pointer back, or the player would be
        // left with neither.
        SceneObject.Destroy(hand.parentCanvas!.SceneObject);
        host.Step();
        Assert.True(Platform.PointerVisible);
    }

    [Fact]
    public void A_hand_on_a_parent_of_the_image_moves_both_and_the_image_lands_on_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = ShellUi.Canvas("Canvas", 5);
        var holder = ShellUi.Box(canvas.Transform, "Holder", Vector2.Zero, new Vector2(300f, 300f));
        // The image starts off its holder's middle on purpose. Were it only carried along, the
        // offset of (40, -30) would remain and the two positions checked below could not both
        // equal the pointer's.
        var image = ShellUi.Card(holder.Transform, "Cursor", new Vector2(40f, -30f), new Vector2(50f, 50f), Color.White);
        var hand = holder.AddComponent<Hand>();
        hand.parentCanvas = canvas;
        hand.mouseCursor = image;

        host.Pointer.MoveTo(100f, 900f);
        host.Step(2);

        Assert.Equal(new Vector2(100f, 900f), holder.ScreenPosition);
        Assert.Equal(new Vector2(100f, 900f), image.Rect.ScreenPosition);
    }

    [Fact]
    public void A_hand_without_its_image_names_the_missing_field_and_leaves_the_pointer_shown()
    {
        using var host = new HeadlessHost();
        var hand = new SceneObject("TutorialHand").AddComponent<Hand>();
        hand.parentCanvas = ShellUi.Canvas("Canvas", 0);

        // Two frames but a single expected log entry: the missing field is reported once, not
        // again on each update.
        host.Step(2);

        Assert.Equal(["Hand on 'TutorialHand': mouseCursor is not set in the scene"], host.Log.At(LogLevel.Error));
        Assert.True(Platform.PointerVisible);
    }
}

/// <summary>The game scene's hand against the system's pointer: only ever one of them is seen.</summary>
public class OnePointerTests
{
    /// <summary>Notes where among a frame's drawing calls the hand painted itself.</summary>
    sealed class FrameRecorder : NullDrawContext
    {
        /// <summary>
        /// Values of the inherited call counter just before and after the hand's painter ran; -1
        /// means it did not run in this frame.
        /// </summary>
        public int HandStart = -1;
        public int HandEnd = -1;

        public void BeginFrame() => (Calls, HandStart, HandEnd) = (0, -1, -1);

        /// <summary>
        /// Wraps the painter instead of replacing it, so the hand still draws. If the counter goes
        /// from 40 to 43 while it paints and the frame ends at 45, two calls were drawn over the
        /// hand.
        /// </summary>
        public Action<IDrawContext, Rect, Color> Around(Action<IDrawContext, Rect, Color> paint) => (ctx, r, c) =>
        {
            HandStart = Calls;
            paint(ctx, r, c);
            HandEnd = Calls;
        };
    }

    [Fact]
    public void The_hand_shows_over_the_field_above_everything_and_the_system_pointer_over_the_bars_and_the_ad_cards()
    {
        var ads = new AdNetworkSettings { FillRate = 1, LatencySeconds = 0, ConsentRequired = true };
        using var rig = new ShellRig(ads: ads);
        var host = rig.Host;
        var frame = new FrameRecorder();
        host.DrawContext = frame;
        var hand = rig.Obj("HandCanvas/Hand").GetComponent<Hand>()!;
        hand.mouseCursor!.Painter = frame.Around(hand.mouseCursor.Painter!);
        var field = new Vector2(360f, 700f);
        host.Pointer.MoveTo(field);

        // One frame, then which pointer it showed: the system's (and no hand drawn), or the hand drawn last of all.
        void Expect(bool systemPointer, string when)
        {
            // Reset before the step, so the counter and both marks cover this one frame only.
            frame.BeginFrame();
            host.Step();
            Assert.True(systemPointer == host.SystemPointerVisible, $"{when}: the system pointer should be {(systemPointer ? "shown" : "hidden")}");
            if (systemPointer) Assert.True(frame.HandStart < 0, $"{when}: the hand was drawn beside the system pointer");
            else
            {
                Assert.True(frame.HandStart >= 0, $"{when}: neither pointer is seen");
                Assert.True(frame.HandEnd == frame.Calls, $"{when}: {frame.Calls - frame.HandEnd} calls were drawn over the hand");
                Assert.Equal(host.Pointer.Position, hand.mouseCursor.Rect.ScreenPosition);
            }
        }

        Assert.True(host.RunUntil(() => rig.AdCardUp, 600), "no consent card");
        Expect(systemPointer: true, "consent card up");
        var agree = AdCardLayout.For(720, 1280).ConsentButton.Center;
        host.Pointer.Down(agree);
        host.Pointer.Up(agree);
        host.Step();   // a click quicker than a frame: the press, then the release that answers
        Expect(systemPointer: false, "consent answered");
        Assert.True(host.RunUntil(() => rig.Ads.CurrentBannerView is { IsVisible: true }, 600), "no banner after the answer");
        Expect(systemPointer: false, "over the menu with the banner up");

        // From here the pointer itself decides: off the game's screen the system pointer has to
        // return, and back inside the hand takes over again.
        host.Pointer.MoveOffScreen();
        Expect(systemPointer: true, "on a bar");
        host.Pointer.MoveTo(new Vector2(700f, 1200f));
        Expect(systemPointer: false, "back on the field");

        rig.WaitForInterstitial();
        rig.Ads.ShowInterstitialAd();
        Expect(systemPointer: true, "ad card up");
        // A pointer move must not bring the hand back while the card is still up; only closing the
        // card does.
        host.Pointer.MoveTo(field);
        Expect(systemPointer: true, "moving over the ad card");
        rig.CloseAdCard();
        Expect(systemPointer: false, "ad card closed");
    }
}
