using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// The shell's panels that teach: the how-to-play card, which shows the shot as a moving picture and the three
/// kinds of shape in their look; the hint card of a new trick; the hand over level 1; and the screen that
/// celebrates the whole pack after its last level.
/// </summary>
public static class TeachingPanels
{
    public const string HOW_TO_PLAY = "HowToPlayPanel";
    public const string HINT = "HintPanel";
    public const string FINISHED = "FinishedPanel";

    /// <summary>What the how-to-play card says must be touched: every shape with the light rim, gold or green.</summary>
    public const string WHAT_TO_TOUCH = "Touch every shape with a light rim, gold or green, to clear the level.";
    // Broken by hand: left to wrap at a larger text size, "heart." would stand alone on its line.
    public const string HEARTS_LINE = "A miss, or the menu opened in a level,\ncosts a heart.";
    static readonly string[] STEPS = ["1. Press", "2. Drag", "3. Release"];

    static readonly Vector2 PICTURE_SIZE = new(560f, 220f);

    /// <summary>
    /// The how-to-play card: the shot as a moving picture with its three steps lit in turn, one line on what to
    /// touch, the three kinds of shape in their look, and the button, which sits on the panel (the shell shows it
    /// on its own) but inside the card.
    /// </summary>
    public static void BuildHowToPlay(MyGameHandler h, Transform root)
    {
        var cardAt = new Vector2(0f, 40f);
        var panel = ShellUi.FullPanel(root, HOW_TO_PLAY, ShellUi.SHADE).Transform;
        h.howToPlayPanel = panel.SceneObject;
        var card = ShellUi.Card(panel, "Card", cardAt, new Vector2(640f, 800f), ShellUi.CARD).Transform;
        ShellUi.Text(card, "Heading", "How to play", new Vector2(0f, 345f), new Vector2(580f, 70f), 60f, ShellUi.INK);
        var picture = Picture(card, "Picture", new Vector2(0f, 200f));
        picture.steps = new Label?[STEPS.Length];
        for (var i = 0; i < STEPS.Length; i++)
            picture.steps[i] = ShellUi.Text(card, $"Step{i + 1}", STEPS[i], new Vector2((i - 1) * 190f, 62f), new Vector2(180f, 44f), 32f, ShellUi.MUTED);
        ShellUi.Text(card, "WhatToTouch", WHAT_TO_TOUCH, new Vector2(0f, -18f), new Vector2(580f, 84f), 30f, ShellUi.INK);
        KindsOfShape(card, -112f);
        ShellUi.Text(card, "Hearts", HEARTS_LINE, new Vector2(0f, -252f), new Vector2(580f, 60f), 24f, ShellUi.MUTED);
        var play = ShellUi.Button(panel, "PlayBtnTutorial", "Got it, play!", cardAt + new Vector2(0f, -335f), new Vector2(420f, 100f), ShellUi.GOOD,
            h, nameof(MyGameHandler.PlayAfterTutorail), 48f);
        h.PlayBtnTutorial = play.SceneObject;
        play.SceneObject.SetActive(false);
    }

    /// <summary>The three kinds of shape side by side, each drawn as the field draws it, with what it does.</summary>
    static void KindsOfShape(Transform card, float y)
    {
        (Color Colour, bool Stays, bool FlyThrough, string What, string Does)[] kinds =
        [
            (Palette.CONSUMABLE, false, false, "To clear", "Bounces the ball"),
            (Palette.CONSUMABLE_TRIGGER, false, true, "To clear", "Fly through it"),
            (Palette.BUMPER, true, false, "It stays", "Bounce off it"),
        ];
        for (var i = 0; i < kinds.Length; i++)
        {
            var x = (i - 1) * 195f;
            var (colour, stays, flyThrough, what, does) = kinds[i];
            var icon = ShellUi.Box(card, $"Kind{i + 1}", new Vector2(x, y), new Vector2(80f, 80f)).AddComponent<Image>();
            icon.BlocksPointer = false;
            icon.Painter = (ctx, r, tint) => ShapeIcon.Paint(ctx, r, colour * tint, stays, flyThrough);
            ShellUi.Text(card, $"Kind{i + 1}What", what, new Vector2(x, y - 62f), new Vector2(190f, 34f), 26f, ShellUi.INK);
            ShellUi.Text(card, $"Kind{i + 1}Does", does, new Vector2(x, y - 92f), new Vector2(190f, 30f), 21f, ShellUi.MUTED);
        }
    }

    static TeachingPicture Picture(Transform card, string name, Vector2 at)
    {
        // The field's own dark, so the shapes read as they do in play.
        var frame = ShellUi.Card(card, name, at, PICTURE_SIZE, Palette.BACKGROUNDS[0], 24f);
        frame.BlocksPointer = false;
        var drawn = ShellUi.Box(frame.Transform, "Drawing", Vector2.Zero, PICTURE_SIZE).AddComponent<Image>();
        drawn.BlocksPointer = false;
        var picture = drawn.AddComponent<TeachingPicture>();
        picture.image = drawn;
        return picture;
    }

    /// <summary>The hint card over play: a press anywhere on it puts it away.</summary>
    public static void BuildHint(MyGameHandler h, Transform root)
    {
        var panel = ShellUi.FullPanel(root, HINT, ShellUi.SHADE);
        h.HintPanel = panel.SceneObject;
        var anywhere = panel.AddComponent<Button>();
        anywhere.PressedScale = 1f;
        anywhere.OnClick.AddListener(h, nameof(MyGameHandler.DismissHint));
        var card = ShellUi.Card(panel.Transform, "Card", new Vector2(0f, 60f), new Vector2(640f, 620f), ShellUi.CARD);
        card.BlocksPointer = false;
        var c = card.Transform;
        ShellUi.Text(c, "New", "New trick", new Vector2(0f, 258f), new Vector2(580f, 40f), 28f, ShellUi.ACCENT);
        var heading = ShellUi.Text(c, "Heading", "", new Vector2(0f, 205f), new Vector2(580f, 70f), 52f, ShellUi.INK);
        var picture = Picture(c, "Picture", new Vector2(0f, 45f));
        var line = ShellUi.Text(c, "Line", "", new Vector2(0f, -145f), new Vector2(580f, 110f), 30f, ShellUi.INK);
        ShellUi.Text(c, "Dismiss", "Tap anywhere to play", new Vector2(0f, -252f), new Vector2(580f, 44f), 28f, ShellUi.MUTED);
        var hint = panel.AddComponent<TrickHintCard>();
        hint.heading = heading;
        hint.line = line;
        hint.picture = picture;
        h.HintCard = hint;
    }

    /// <summary>The hand over level 1's field, on the in-play panel, under everything else there.</summary>
    public static void BuildFirstShotHand(MyGameHandler h, Transform inPlay)
    {
        var rect = ShellUi.Box(inPlay, "FirstShotHand", Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        var image = rect.AddComponent<Image>();
        var hand = rect.AddComponent<FirstShotHand>();
        hand.image = image;
        hand.handler = h;
    }

    /// <summary>The whole pack celebrated, with play from the first level again or home.</summary>
    public static void BuildFinished(MyGameHandler h, Transform root, int levelCount)
    {
        var panel = ShellUi.FullPanel(root, FINISHED, ShellUi.SHADE).Transform;
        h.FinishedPanel = panel.SceneObject;
        var card = ShellUi.Card(panel, "Card", new Vector2(0f, 100f), new Vector2(620f, 700f), ShellUi.CARD).Transform;
        Color[] colours = [ShellUi.GOLD, Palette.CONSUMABLE_TRIGGER, ShellUi.ACCENT, Palette.CONSUMABLE_TRIGGER, ShellUi.GOLD];
        for (var i = 0; i < colours.Length; i++)
        {
            var x = (i - 2) * 100f;
            var size = i == 2 ? 120f : 80f;
            ShellUi.Icon(card, $"Star{i + 1}", ImageShape.Star, new Vector2(x, 260f - MathF.Abs(i - 2) * 18f), size, colours[i]);
        }
        ShellUi.Text(card, "Heading", "Every level cleared!", new Vector2(0f, 150f), new Vector2(580f, 80f), 52f, ShellUi.INK);
        ShellUi.Text(card, "Line", $"All {levelCount} levels played, every trick learnt. Start again from the first one?",
            new Vector2(0f, 50f), new Vector2(560f, 110f), 32f, ShellUi.MUTED);
        ShellUi.Button(card, "AgainButton", "Play again", new Vector2(0f, -90f), new Vector2(440f, 130f), ShellUi.GOOD, h, nameof(MyGameHandler.NextMission), 52f);
        ShellUi.Button(card, "HomeButton", "Home", new Vector2(0f, -250f), new Vector2(300f, 100f), ShellUi.MUTED, h, nameof(MyGameHandler.Home), 40f);
    }
}

/// <summary>
/// A shape as the field draws it, for the interface: solid inside a light rim (with the dark hole of a shape the
/// ball flies through), or a faint fill inside a dashed ring.
/// </summary>
static class ShapeIcon
{
    const int DASHES = 10;
    const int POINTS = 32;

    public static void Paint(IDrawContext ctx, Rect r, Color colour, bool stays, bool flyThrough = false)
    {
        var centre = r.Center;
        var radius = MathF.Min(r.Width, r.Height) * 0.42f;
        if (!stays)
        {
            ctx.FillCircle(centre, radius + radius * 0.12f, Palette.CONSUMABLE_RIM.WithAlpha(colour.A));
            ctx.FillCircle(centre, radius, colour);
            // The same mark as on the field, so the card never tells the two kinds to clear apart by colour alone.
            if (flyThrough) ctx.FillCircle(centre, radius * ShapeLook.PASS_THROUGH_MARK_SHARE, Palette.PASS_THROUGH_MARK.WithAlpha(colour.A));
            return;
        }
        ctx.FillCircle(centre, radius, colour.WithAlpha(colour.A * 0.2f));
        Span<Vector2> dash = stackalloc Vector2[POINTS / DASHES + 2];
        var span = MathF.Tau / DASHES * ShapeLook.DASH_SHARE;
        for (var k = 0; k < DASHES; k++)
        {
            var from = MathF.PI / 2f - span / 2f + k * MathF.Tau / DASHES;
            for (var i = 0; i < dash.Length; i++)
            {
                var (s, c) = MathF.SinCos(from + span * i / (dash.Length - 1));
                dash[i] = centre + new Vector2(c, s) * radius;
            }
            ctx.StrokePolyline(dash, closed: false, radius * 0.14f, colour);
        }
    }
}
