using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// Authors the game scene's shell: the handler and every panel it shows and hides, with the buttons bound to
/// its operations by name. The play objects (player, level manager) and the camera come from their own
/// builders and are handed in.
/// </summary>
/// <remarks>
/// The cash label sits in a bar of its own above every panel rather than inside one of them: the won-mission
/// count-up and the video rewards run while the menu, the end screens or the lives panel are up, and the
/// player should see the figure climb wherever they are.
/// </remarks>
public static class GameShell
{
    public const int CANVAS_ORDER = 10;

    static readonly Vector2 TOP = new(0.5f, 1f);
    static readonly Vector2 TOP_LEFT = new(0f, 1f);
    static readonly Vector2 BOTTOM = new(0.5f, 0f);
    static readonly Vector2 CENTRE = new(0.5f, 0.5f);
    static readonly Vector2 LEFT = new(0f, 0.5f);

    // The halo's reach round the cash bar; the zone the bar keeps clear of play reaches further.
    const float CASH_HALO = 10f;
    // Under the hearts' icons (56 pixels tall in their 64-pixel row), down to the edge of the strip they keep clear.
    static readonly Vector2 LEVEL_NUMBER_OFFSET = PlayFieldZones.HEARTS_OFFSET - new Vector2(0f, 56f);
    static readonly Vector2 LEVEL_NUMBER_SIZE = new(PlayFieldZones.HEARTS_SIZE.X, PlayFieldZones.HEARTS_SIZE.Y - 56f + PlayFieldZones.MARGIN * LevelFormat.PIXELS_PER_UNIT);
    const float LEVEL_NUMBER_FONT = 30f;
    const int FLOURISH_STARS = 18;
    static readonly Vector2 FLOURISH_CENTRE = new(0f, 140f);

    /// <summary>Background colours a mission picks from.</summary>
    public static readonly Color[] CAMERA_COLOURS = Palette.BACKGROUNDS;

    public sealed record Parts(MyGameHandler Handler, Canvas Canvas, Transform InPlayPanel, Transform VideoOfferParent);

    /// <summary>
    /// Builds the shell a few panels a step (a scene build spreads them over frames); each step yields the share
    /// done, and <paramref name="built"/> receives the parts with the last.
    /// </summary>
    public static IEnumerable<float> Build(SceneObject player, SceneObject levelManager, Camera camera, Action<Parts> built)
    {
        var handlerObject = new SceneObject("GameHandler");
        var h = handlerObject.AddComponent<MyGameHandler>();
        h.Player = player;
        h.LevelManager = levelManager;
        h._Cam = camera;
        h.CamColors.AddRange(CAMERA_COLOURS);
        h.Gp_Particle = PlayParticles();
        h.Mc_Particle = CompleteParticles();
        h.PlaySpeed = handlerObject.AddComponent<PlaySpeed>();
        h.PlaySpeed.shell = h;

        var canvas = ShellUi.Canvas("ShellCanvas", CANVAS_ORDER);
        var root = canvas.Transform;
        BuildMainMenu(h, root);
        TeachingPanels.BuildHowToPlay(h, root);
        yield return 0.25f;
        var inPlay = BuildInPlay(h, root);
        TeachingPanels.BuildFirstShotHand(h, inPlay);
        BuildLevelNumber(inPlay, levelManager);
        TeachingPanels.BuildHint(h, root);
        BuildCompleteAndFailed(h, root);
        TeachingPanels.BuildFinished(h, root, levelManager.GetComponentsInChildren<Level>(includeInactive: true).Count);
        yield return 0.5f;
        BuildSettings(h, root);
        BuildLives(h, root);
        yield return 0.75f;
        h.VideoAdPanel = RewardPanels.CreatePlainVideoOffer(root).PanelObj!;
        BuildWinFlourish(h, root);
        BuildCashBar(h, root);
        h.AdNotObj = Notice(root, "NoVideoNotice", "No video right now, try again soon", new Vector2(0f, 220f), BOTTOM);
        // On the menu, between the tagline and Play: clear of Rate us and More games, which it speaks of.
        h.NoBrowserNot = Notice(root, "NoBrowserNotice", "No web browser could be opened", new Vector2(0f, 122f), CENTRE, new Vector2(600f, 96f));
        BuildDamagedProgressNotice(h, root);
        h.LoadingPanel = BuildLoadingCover(root, "LoadingPanel", "Loading…");
        // The cover's ground alone: its words go with it, and only what they stood on fades away.
        h.LoadingVeil = BuildLoadingCover(root, "LoadingVeil", "");
        // Over everything, the loading cover included: it may come at any moment of play.
        BuildSaveProblemNotice(root);
        built(new Parts(h, canvas, inPlay, root));
        yield return 1f;
    }

    // ---- panels ----

    static void BuildMainMenu(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, "MM_Panel").Transform;
        h.MM_Panel = panel.SceneObject;
        panel.SceneObject.AddComponent<MenuWaitsForConsent>();
        ShellWidgets.CreateLogo(panel, SplashScene.TITLE_AT, SplashScene.TITLE_SIZE);
        ShellUi.Text(panel, "Tagline", SplashScene.TAGLINE, new Vector2(0f, SplashScene.TITLE_AT.Y - SplashScene.TITLE_SIZE.Y / 2f - 40f),
            new Vector2(640f, 50f), 34f, SplashScene.TAGLINE_COLOUR);
        ShellUi.Button(panel, "PlayButton", "Play", new Vector2(0f, -20f), new Vector2(420f, 150f), ShellUi.GOOD, h, nameof(MyGameHandler.PlayNow), 72f);
        ShellUi.Button(panel, "SettingsButton", "Settings", new Vector2(-110f, -210f), new Vector2(200f, 110f), ShellUi.CALM, 36f)
            .OnClick.AddListener(() => h.OnClickSettings(true));
        ShellUi.Button(panel, "RateButton", "Rate us", new Vector2(110f, -210f), new Vector2(200f, 110f), ShellUi.ACCENT, h, nameof(MyGameHandler.RateUs), 36f);
        var promotion = ShellUi.Box(panel, "PromotionSlot", new Vector2(0f, -380f), new Vector2(420f, 110f)).Transform;
        RewardPanels.CreatePromotionButton(promotion);
    }

    static Transform BuildInPlay(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, "GP_Panel").Transform;
        h.GP_Panel = panel.SceneObject;
        // The HUD boxes' places are shared with the level rules, which keep play clear of them.
        var hearts = ShellUi.Box(panel, "Hearts", PlayFieldZones.HEARTS_OFFSET, PlayFieldZones.HEARTS_SIZE, PlayFieldZones.HEARTS_ANCHOR).Transform;
        var lost = hearts.SceneObject.AddComponent<LostHeartEffect>();
        h.LostHeart = lost;
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector2(i * 64f, 0f);
            var heart = ShellUi.Icon(hearts, $"Heart{i + 1}", ImageShape.Heart, at, 56f, ShellUi.HEART, TOP_LEFT);
            // The rim goes with its heart when the heart is lost.
            ShellUi.Icon(heart.Transform, "Rim", ImageShape.HeartOutline, Vector2.Zero, 56f, Palette.HEART_RIM);
            h.AllHearts.Add(heart.SceneObject);
            // The ghost swells about the heart's centre rather than its corner.
            var ghost = ShellUi.Icon(hearts, $"LostHeart{i + 1}", ImageShape.Heart, at + new Vector2(28f, -28f), 56f, ShellUi.HEART, TOP_LEFT);
            ghost.Rect.Pivot = new Vector2(0.5f, 0.5f);
            lost.Ghosts.Add(ghost);
        }
        return panel;
    }

    static void BuildCompleteAndFailed(MyGameHandler h, Transform root)
    {
        var complete = ShellUi.FullPanel(root, "MC_Panel", ShellUi.SHADE).Transform;
        h.MC_Panel = complete.SceneObject;
        ConfettiOverShade(complete, h.Mc_Particle);
        var card = EndCard(complete, "Level complete!", ImageShape.Star, ShellUi.GOOD, "+50 cash", ShellUi.GOOD);
        ShellUi.Button(card, "NextButton", "Next level", new Vector2(0f, -60f), new Vector2(440f, 130f), ShellUi.GOOD, h, nameof(MyGameHandler.NextMission), 52f);
        ShellUi.Button(card, "HomeButton", "Home", new Vector2(0f, -220f), new Vector2(300f, 100f), ShellUi.MUTED, h, nameof(MyGameHandler.Home), 40f);
        RewardPanels.CreateMultiplierVideoOffer(VideoOfferSlot(complete));

        var failed = ShellUi.FullPanel(root, "MF_Panel", ShellUi.SHADE).Transform;
        h.MF_Panel = failed.SceneObject;
        card = EndCard(failed, "Out of hearts", ImageShape.BrokenHeart, ShellUi.HEART, "The shapes won this time.", ShellUi.MUTED);
        ShellUi.Button(card, "RestartButton", "Try again", new Vector2(0f, -60f), new Vector2(440f, 130f), ShellUi.ACCENT, h, nameof(MyGameHandler.RestartMission), 52f);
        ShellUi.Button(card, "HomeButton", "Home", new Vector2(0f, -220f), new Vector2(300f, 100f), ShellUi.MUTED, h, nameof(MyGameHandler.Home), 40f);
        RewardPanels.CreateMultiplierVideoOffer(VideoOfferSlot(failed));
    }

    /// <summary>The end panels' video offer sits on the banner, never under it: the banner is drawn over the shell.</summary>
    static Transform VideoOfferSlot(Transform panel)
    {
        const float GAP = 24f;
        var size = new Vector2(560f, 160f);
        var bottom = new Vector2(0.5f, 0f);
        return ShellUi.Box(panel, "VideoOfferSlot", new Vector2(0f, PlayFieldZones.BannerSize().Y + GAP), size, bottom).Transform;
    }

    static Transform EndCard(Transform panel, string heading, ImageShape badge, Color accent, string line, Color lineColour)
    {
        var card = ShellUi.Card(panel, "Card", new Vector2(0f, 100f), new Vector2(620f, 640f), ShellUi.CARD).Transform;
        ShellUi.Icon(card, "Badge", badge, new Vector2(0f, 240f), 120f, accent);
        ShellUi.Text(card, "Heading", heading, new Vector2(0f, 130f), new Vector2(560f, 90f), 60f, ShellUi.INK);
        ShellUi.Text(card, "Line", line, new Vector2(0f, 55f), new Vector2(560f, 60f), 36f, lineColour);
        return card;
    }

    // The settings card's rows, top to bottom, a row apart; the card reaches from above the first to below the button.
    const float SETTINGS_FIRST_ROW = 330f;
    const float SETTINGS_ROW_STEP = 92f;
    static readonly Vector2 SETTINGS_ROW_BUTTON = new(190f, 80f);
    const float SETTINGS_CAPTION_FONT = 38f;

    static void BuildSettings(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, "SettingPanel", ShellUi.SHADE).Transform;
        h.SettingPanel = panel.SceneObject;
        var card = ShellUi.Card(panel, "Card", new Vector2(0f, 20f), new Vector2(640f, 1010f), ShellUi.CARD).Transform;
        ShellUi.Text(card, "Heading", "Settings", new Vector2(0f, 428f), new Vector2(560f, 80f), 60f, ShellUi.INK);
        var row = 0;
        float NextRow() => SETTINGS_FIRST_ROW - SETTINGS_ROW_STEP * row++;
        (h.S_On, h.S_Off) = Toggle(card, "Sound", NextRow(), h, nameof(MyGameHandler.OnClickSound));
        (h.M_On, h.M_Off) = Toggle(card, "Music", NextRow(), h, nameof(MyGameHandler.OnClickMusic));
        // Vibration has a tick only: its off face stays up underneath and the tick covers it while on.
        (h.VibTick, _) = Toggle(card, "Vibration", NextRow(), h, nameof(MyGameHandler.OnClickVib));
        // The volumes scale under the switches above: a switch that is off silences its sounds at any volume.
        var effectsVolume = Stepper(card, "EffectsVolume", "Effects volume", NextRow(), h, nameof(MyGameHandler.OnClickEffectsVolume));
        var musicVolume = Stepper(card, "MusicVolume", "Music volume", NextRow(), h, nameof(MyGameHandler.OnClickMusicVolume));
        var textSize = Stepper(card, "TextSize", "Text size", NextRow(), h, nameof(MyGameHandler.OnClickTextSize));
        var (calmOn, calmOff) = Toggle(card, "ReduceMotion", NextRow(), h, nameof(MyGameHandler.OnClickReduceMotion), "Reduce motion");
        var speed = Stepper(card, "GameSpeed", "Game speed", NextRow(), h, nameof(MyGameHandler.OnClickGameSpeed));
        h.SettingFaces = new SettingFaces(textSize, speed, musicVolume, effectsVolume, calmOn, calmOff);
        ControlsScreen.Build(panel, card, new Vector2(215f, 428f));
        var done = ShellUi.Button(card, "CloseButton", "Done", new Vector2(0f, -415f), new Vector2(300f, 100f), ShellUi.CALM, 44f);
        done.IsBack = true;
        done.OnClick.AddListener(() => h.OnClickSettings(false));
    }

    static void SettingsCaption(Transform card, string name, string caption, float y) =>
        ShellUi.Text(card, name + "Caption", caption, new Vector2(-100f, y), new Vector2(360f, SETTINGS_ROW_BUTTON.Y), SETTINGS_CAPTION_FONT, ShellUi.INK,
            TextAlign.Left);

    /// <summary>A settings row: its caption and a button whose on and off images the handler shows and hides.</summary>
    static (SceneObject On, SceneObject Off) Toggle(Transform card, string name, float y, MyGameHandler h, string operation, string? caption = null)
    {
        SettingsCaption(card, name, caption ?? name, y);
        var size = SETTINGS_ROW_BUTTON;
        var button = ShellUi.Button(card, name + "Toggle", "", new Vector2(175f, y), size, ShellUi.MUTED, h, operation);
        // Off and on differ by their mark (a cross, a tick) as well as by colour.
        var off = ShellUi.Card(button.Transform, "Off", Vector2.Zero, size, ShellUi.MUTED, 24f);
        off.BlocksPointer = false;
        ShellUi.Icon(off.Transform, "Cross", ImageShape.Cross, Vector2.Zero, 50f, Color.White);
        var on = ShellUi.Card(button.Transform, "On", Vector2.Zero, size, ShellUi.GOOD, 24f);
        on.BlocksPointer = false;
        ShellUi.Icon(on.Transform, "Tick", ImageShape.Check, Vector2.Zero, 58f, Color.White);
        return (on.SceneObject, off.SceneObject);
    }

    /// <summary>A settings row whose button steps through its values and shows the one set, which the handler writes.</summary>
    static Label Stepper(Transform card, string name, string caption, float y, MyGameHandler h, string operation)
    {
        SettingsCaption(card, name, caption, y);
        var button = ShellUi.Button(card, name + "Button", "", new Vector2(175f, y), SETTINGS_ROW_BUTTON, ShellUi.INK, h, operation);
        var value = ShellUi.Text(button.Transform, "Value", "", Vector2.Zero, SETTINGS_ROW_BUTTON, 36f, Color.White);
        value.Rect.Stretch();
        return value;
    }

    static void BuildLives(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, "LivesPanel", ShellUi.SHADE).Transform;
        h.LivesPanel = panel.SceneObject;
        // Every button well inside the card, with the card's own margin below the last.
        var card = ShellUi.Card(panel, "Card", new Vector2(0f, 40f), new Vector2(620f, 720f), ShellUi.CARD).Transform;
        ShellUi.Text(card, "Heading", "More hearts?", new Vector2(0f, 280f), new Vector2(560f, 90f), 64f, ShellUi.INK);
        ShellUi.Text(card, "Line", "One heart costs 50 cash", new Vector2(0f, 200f), new Vector2(560f, 60f), 36f, ShellUi.MUTED);
        for (var i = 0; i < 5; i++)
        {
            var x = (i - 2) * 100f;
            ShellUi.Icon(card, $"EmptyHeart{i + 1}", ImageShape.HeartOutline, new Vector2(x, 90f), 84f, ShellUi.MUTED);
            var heart = ShellUi.Icon(card, $"Heart{i + 1}", ImageShape.Heart, new Vector2(x, 90f), 84f, ShellUi.HEART);
            h.HeartOnBuyPanel.Add(heart.SceneObject);
        }
        // Over the price line, inside the card whose button it answers.
        h.HealthfullNot = Notice(card, "HealthFullNotice", "Your hearts are already full", new Vector2(0f, 200f), CENTRE, new Vector2(540f, 84f));
        ShellUi.Button(card, "BuyButton", "Buy a heart (50)", new Vector2(0f, -55f), new Vector2(480f, 130f), ShellUi.GOOD, h, nameof(MyGameHandler.GetHeart), 48f);
        ShellUi.Button(card, "CloseButton", "Continue", new Vector2(0f, -220f), new Vector2(320f, 110f), ShellUi.CALM, h, nameof(MyGameHandler.CloseLivesPanel), 44f).IsBack = true;
    }

    static void BuildCashBar(MyGameHandler h, Transform root)
    {
        // The halo lies under the bar and just round it, inside the strip the bar keeps clear of play.
        var halo = ShellUi.Card(root, "CashGlow", PlayFieldZones.CASH_BAR_OFFSET + new Vector2(CASH_HALO, CASH_HALO),
            PlayFieldZones.CASH_BAR_SIZE + new Vector2(2f * CASH_HALO), ShellUi.GOLD, 36f + CASH_HALO, PlayFieldZones.CASH_BAR_ANCHOR);
        halo.BlocksPointer = false;
        var bar = ShellUi.Card(root, "CashBar", PlayFieldZones.CASH_BAR_OFFSET, PlayFieldZones.CASH_BAR_SIZE, ShellUi.INK.WithAlpha(0.75f), 36f,
            PlayFieldZones.CASH_BAR_ANCHOR).Transform;
        // The coin at the bar's left end and the figure right after it, read together as one amount; the figure,
        // held by its left edge, swells away from the coin into the room the bar keeps on its right.
        var coin = ShellUi.Icon(bar, "Coin", ImageShape.Ellipse, new Vector2(40f, 0f), 48f, ShellUi.GOLD, LEFT);
        // It throbs about its own centre.
        coin.Rect.Pivot = new Vector2(0.5f, 0.5f);
        h.CashTxt = ShellUi.Text(bar, "CashTxt", "0", new Vector2(82f, 0f), new Vector2(140f, 64f), 40f, Color.White, TextAlign.Left, LEFT);
        h.CashTxt.WordWrap = false;
        var glow = bar.SceneObject.AddComponent<CashCountUpGlow>();
        glow.halo = halo;
        glow.coin = coin;
        glow.figure = h.CashTxt;
        h.CashGlow = glow;
    }

    /// <summary>The level's number under the hearts, inside the strip the hearts keep clear of play, where a heart
    /// never sits: legible in a window at the smallest scale without covering any of the field.</summary>
    static void BuildLevelNumber(Transform inPlay, SceneObject levelManager)
    {
        var label = ShellUi.Text(inPlay, "LevelNumber", "", LEVEL_NUMBER_OFFSET, LEVEL_NUMBER_SIZE, LEVEL_NUMBER_FONT, Color.White,
            TextAlign.Left, PlayFieldZones.HEARTS_ANCHOR);
        label.WordWrap = false;
        label.AddComponent<LevelNumberHud>().levelManager = levelManager.GetComponent<LevelManager>()!;
    }

    /// <summary>The win's flash, heading and stars, over the field and under the cash bar; switched off until a win.</summary>
    static void BuildWinFlourish(MyGameHandler h, Transform root)
    {
        var layer = ShellUi.FullPanel(root, "WinFlourish").Transform;
        var fx = layer.SceneObject.AddComponent<WinFlourish>();
        fx.flash = ShellUi.FullPanel(layer, "Flash", Color.White, active: true).GetComponent<Image>()!;
        fx.flash.BlocksPointer = false;
        Color[] colours = [ShellUi.GOLD, Color.White, ShellUi.ACCENT];
        float[] sizes = [60f, 40f, 50f];
        for (var i = 0; i < FLOURISH_STARS; i++)
            fx.stars.Add(ShellUi.Icon(layer, $"Star{i + 1}", ImageShape.Star, FLOURISH_CENTRE, sizes[i % sizes.Length], colours[i % colours.Length]));
        fx.heading = ShellUi.Text(layer, "Heading", "Cleared!", FLOURISH_CENTRE, new Vector2(640f, 160f), 120f, ShellUi.GOLD);
        h.WinFlourish = fx;
    }

    /// <summary>The card that tells of saved progress set aside; a tap anywhere on it, or its button, puts it away.</summary>
    static void BuildDamagedProgressNotice(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, "DamagedProgressNotice", ShellUi.SHADE);
        var notice = panel.AddComponent<DamagedProgressNotice>();
        var anywhere = panel.AddComponent<Button>();
        anywhere.PressedScale = 1f;
        anywhere.OnClick.AddListener(notice, nameof(DamagedProgressNotice.Dismiss));
        var card = ShellUi.Card(panel.Transform, "Card", new Vector2(0f, 60f), new Vector2(660f, 600f), ShellUi.CARD);
        card.BlocksPointer = false;
        ShellUi.Text(card.Transform, "Heading", "A fresh start", new Vector2(0f, 210f), new Vector2(600f, 90f), 60f, ShellUi.INK);
        notice.message = ShellUi.Text(card.Transform, "Message", "", new Vector2(0f, 20f), new Vector2(600f, 260f), 32f, ShellUi.INK);
        ShellUi.Button(card.Transform, "OkButton", "OK", new Vector2(0f, -200f), new Vector2(300f, 110f), ShellUi.GOOD, notice,
            nameof(DamagedProgressNotice.Dismiss), 48f);
        h.DamagedProgressNotice = notice;
    }

    /// <summary>The pop-up that tells when progress stops being saved, and when it is saved again; it runs itself.</summary>
    static void BuildSaveProblemNotice(Transform root)
    {
        var card = ShellUi.Card(root, "SaveProblemNotice", new Vector2(0f, 300f), new Vector2(660f, 190f), ShellUi.INK, 36f, BOTTOM);
        card.BlocksPointer = false;
        var notice = card.AddComponent<SaveProblemNotice>();
        notice.message = ShellUi.Text(card.Transform, "Text", "", Vector2.Zero, new Vector2(620f, 170f), 30f, Color.White);
        card.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>A pop-up that the handler grows from scale 0 and shrinks back, held by the point of its <paramref name="anchor"/>.</summary>
    static SceneObject Notice(Transform parent, string name, string text, Vector2 position, Vector2 anchor, Vector2? size = null)
    {
        var box = size ?? new Vector2(600f, 120f);
        var card = ShellUi.Card(parent, name, position, box, ShellUi.INK, 36f, anchor);
        card.BlocksPointer = false;
        ShellUi.Text(card.Transform, "Text", text, Vector2.Zero, box - new Vector2(40f, 10f), 36f, Color.White);
        card.Transform.LocalScale = Vector3.Zero;
        return card.SceneObject;
    }

    static SceneObject BuildLoadingCover(Transform root, string name, string text)
    {
        // The backdrop every screen stands on, in the menu's colour, so the cover reads as the screens' own ground.
        var cover = ShellUi.FullPanel(root, name, Color.White).Transform;
        cover.SceneObject.GetComponent<Image>()!.Painter = static (ctx, rect, tint) => FieldBackdrop.Paint(ctx, rect, Palette.BACKGROUNDS[0] with { A = tint.A });
        if (text.Length > 0) ShellUi.Text(cover, "Text", text, Vector2.Zero, new Vector2(600f, 100f), 56f, Color.White);
        return cover.SceneObject;
    }

    // ---- particles ----

    /// <summary>Slow sparks rising behind the level while a mission is played.</summary>
    static ParticleEffect PlayParticles()
    {
        var fx = new SceneObject("Gp_Particle").AddComponent<ParticleEffect>();
        fx.Transform.Position = new Vector3(0f, -6f, 0f);
        fx.Looping = true;
        fx.EmissionRate = 6f;
        fx.EmissionRadius = 5f;
        fx.LifetimeMin = 3f;
        fx.LifetimeMax = 5f;
        fx.SpeedMin = 0.4f;
        fx.SpeedMax = 1f;
        fx.SpreadAngle = 40f;
        fx.StartSize = 0.12f;
        fx.EndSize = 0.02f;
        fx.StartColor = Color.White.WithAlpha(0.35f);
        fx.EndColor = Color.White.WithAlpha(0f);
        fx.SortingOrder = -10;
        return fx;
    }

    /// <summary>
    /// The complete panel's confetti, drawn over its shade and under its card: in the world, under the shade, the
    /// colours would come out as dull specks.
    /// </summary>
    static void ConfettiOverShade(Transform panel, ParticleEffect confetti)
    {
        confetti.DrawnElsewhere = true;
        var layer = ShellUi.FullPanel(panel, "Confetti", active: true).AddComponent<Image>();
        layer.BlocksPointer = false;
        layer.Painter = (ctx, _, _) =>
        {
            if (Camera.Main is { } camera) confetti.DrawOnto(ctx, camera.Mapping);
        };
    }

    /// <summary>A burst of confetti in the palette's bright colours over the complete screen's shade.</summary>
    static ParticleEffect CompleteParticles()
    {
        var fx = new SceneObject("Mc_Particle").AddComponent<ParticleEffect>();
        // Above the card, under the cash bar: the flakes burst out past the card's sides and rain down beside it.
        fx.Transform.Position = new Vector3(0f, 3.9f, 0f);
        fx.Looping = false;
        fx.Duration = 1.5f;
        fx.EmissionRate = 0f;
        fx.SetBursts(new ParticleBurst(0f, 80));
        fx.LifetimeMin = 1.2f;
        fx.LifetimeMax = 2f;
        fx.SpeedMin = 4f;
        fx.SpeedMax = 9f;
        fx.Gravity = new Vector2(0f, -5f);
        fx.StartSize = 0.2f;
        fx.EndSize = 0.16f;
        // Full strength for most of the flight, fading only towards its end.
        fx.StartColor = Color.White;
        fx.EndColor = Color.White.WithAlpha(0.3f);
        fx.Tints = [Palette.GOLD, Palette.FLAME, Palette.HEART, Palette.CONSUMABLE_TRIGGER, Palette.BUMPER, Palette.CARD];
        fx.Flakes = true;
        return fx;
    }
}
