/*
 * Holds the forbidden zones that the level rules use against the boxes the running game scene
 * really shows. Each test starts a ShellRig and begins play before it looks anything up, because
 * the camera, the banner and the HUD are read from that live scene. For the zones, pixel
 * rectangles go through the camera into world units, grow by the margin and are compared side by
 * side. The end-panel test stays in pixels and checks only for overlap.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan;
using Game.Tests.Shell;

namespace Game.Tests.Content;

public class PlayFieldZonesTests
{
    /// <summary>
    /// The level rules and the screen must agree: each zone is the live banner or HUD box, seen through the
    /// game's camera, grown by the margin, and runs off the screen only past an edge its box hangs from.
    /// </summary>
    [Fact]
    public void The_zones_are_the_live_banner_and_HUD_boxes_in_the_game_scene_grown_by_the_margin()
    {
        using var rig = new ShellRig();
        rig.StartPlaying();
        var camera = Camera.Main!;
        var platform = rig.Host.Runtime.Platform;
        var banner = AdsManager.Instance!.GetComponent<GoogleAdMobController>()!.CurrentBannerView!;
        var hearts = rig.Obj("ShellCanvas/GP_Panel/Hearts").GetComponent<UIRect>()!;
        // The hearts must be showing, or the zone would be compared with a box the player does not
        // see.
        Assert.True(hearts.SceneObject.ActiveInHierarchy);

        // The banner works out its rectangle from the screen size handed to it, while the HUD
        // boxes carry their own ScreenRect.
        AssertZoneIs(PlayFieldZones.Banner, banner.ScreenRect(platform.ScreenWidth, platform.ScreenHeight), camera);
        AssertZoneIs(PlayFieldZones.Hearts, hearts.ScreenRect, camera);
        AssertZoneIs(PlayFieldZones.CashBar, rig.Obj("ShellCanvas/CashBar").GetComponent<UIRect>()!.ScreenRect, camera);

        // What the player sees of the hearts lies within their box.
        foreach (var heart in rig.Handler.AllHearts)
        {
            var icon = heart.GetComponent<UIRect>()!.ScreenRect;
            // Both boxes are axis-aligned, so holding the two opposite corners means holding the
            // whole icon.
            Assert.True(hearts.ScreenRect.Contains(icon.Min) && hearts.ScreenRect.Contains(icon.Max), $"{heart.Name} lies outside the hearts' box");
        }
    }

    [Theory]
    [InlineData("MC_Panel")]
    [InlineData("MF_Panel")]
    public void The_end_panels_video_offer_sits_above_the_banner_and_below_the_card(string panel)
    {
        using var rig = new ShellRig();
        rig.StartPlaying();
        var platform = rig.Host.Runtime.Platform;
        var banner = AdsManager.Instance!.GetComponent<GoogleAdMobController>()!.CurrentBannerView!.ScreenRect(platform.ScreenWidth, platform.ScreenHeight);
        // The test does not bring the end panel up itself; it reads the layout rectangles with
        // play only just started.
        var offer = rig.Obj($"ShellCanvas/{panel}/VideoOfferSlot").GetComponent<UIRect>()!.ScreenRect;
        var card = rig.Obj($"ShellCanvas/{panel}/Card").GetComponent<UIRect>()!.ScreenRect;
        Assert.False(offer.Overlaps(banner), $"the offer {offer} runs under the banner {banner}");
        Assert.False(offer.Overlaps(card), $"the offer {offer} runs into the card {card}");
    }

    /// <summary>
    /// Converts the two corners to world units and pushes them apart by the margin, then judges
    /// each side alone, since a zone may leave the screen on one side and match its box exactly on
    /// the others.
    /// </summary>
    static void AssertZoneIs(ForbiddenZone zone, Rect screenPixels, Camera camera)
    {
        var margin = new Vector2(PlayFieldZones.MARGIN);
        var grown = Rect.FromMinMax(ToWorld(camera, screenPixels.Min) - margin, ToWorld(camera, screenPixels.Max) + margin);
        // The play area stands for the visible screen, in the same world units as the zone.
        var screen = LevelFormat.PlayArea;
        var area = zone.Area;
        // Each side is the grown box's, unless the box hangs from the screen edge there: then the zone runs past it.
        AssertSide(zone, "left", area.X, grown.X, area.X < screen.X, grown.X - screen.X);
        // On the right and top the subtraction is turned round, so the gap is positive on each
        // side while the grown box ends inside the screen, and zero or negative once it reaches or
        // passes the edge.
        AssertSide(zone, "right", area.XMax, grown.XMax, area.XMax > screen.XMax, screen.XMax - grown.XMax);
        AssertSide(zone, "bottom", area.Y, grown.Y, area.Y < screen.Y, grown.Y - screen.Y);
        AssertSide(zone, "top", area.YMax, grown.YMax, area.YMax > screen.YMax, screen.YMax - grown.YMax);
    }

    /// <summary>
    /// A side that runs off the screen has no exact place to match, so its zone edge is ignored and
    /// only the gap must not exceed the margin; a negative gap passes. A side within the screen
    /// must equal the grown box's side to within 0.0001, which absorbs float rounding from the
    /// camera conversion.
    /// </summary>
    static void AssertSide(ForbiddenZone zone, string side, float zoneEdge, float boxEdge, bool runsOffScreen, float gapToScreenEdge)
    {
        if (runsOffScreen)
            Assert.True(gapToScreenEdge <= PlayFieldZones.MARGIN, $"{zone.What}: the zone runs off the screen on the {side} though its box is {gapToScreenEdge} units from that edge");
        else
            Assert.True(MathF.Abs(zoneEdge - boxEdge) < 1e-4f, $"{zone.What}: the zone's {side} edge is at {zoneEdge}, the live box's grown by the margin at {boxEdge}");
    }

    static Vector2 ToWorld(Camera camera, Vector2 pixels)
    {
        // Depth goes in as 0 and the resulting Z is dropped, as zones are flat.
        var world = camera.ScreenToWorld(new Vector3(pixels, 0f));
        return new Vector2(world.X, world.Y);
    }
}
