using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>
/// The authored in-level main menu: a bar with the info and level buttons along the bottom edge, and above it
/// a panel that holds the info screen or the level-selection grid. The bar stays within the bottom 14.5 % of
/// the screen and the panel within the bottom 76 %, so taps on them never count as taps above the menu's
/// thresholds. The menu listens to the pointer through its own touch source, switched on here, so it works
/// exactly while its object is active: put it under whatever panel is shown during play.
/// </summary>
public static class MainMenuObject
{
    public const string NAME = "Main Menu";
    public const string INFO_BUTTON = "Info Button";
    public const string LEVELS_BUTTON = "Levels Button";
    public const string INFO_SCREEN = "Info Screen";
    public const string LEVEL_SCROLL = "Level Scroll";
    public const string LEVEL_GRID = "Level Grid";
    public const string LEVEL_BUTTON = "Level Button";
    public const string LEAVE_GUARD = "Leave Guard";

    const float MARGIN = 12f;
    // Clear of the adaptive bottom banner (0.15 of the screen's width high), yet within the bottom 14.5 %.
    const float BAR_BOTTOM = 112f;
    const float BAR_HEIGHT = 70f;
    const float PANEL_BOTTOM = 190f;
    const float PANEL_HEIGHT = 764f;
    // Out of sight below the bottom edge while hidden.
    const float BAR_HIDDEN_OFFSET = -(BAR_BOTTOM + BAR_HEIGHT + 20f);
    const float PANEL_HIDDEN_OFFSET = -(PANEL_BOTTOM + PANEL_HEIGHT + 20f);
    // Below the scroll view's drag threshold, so a scroll never counts as a tap; a finger wobbles a little.
    const float TAP_TOLERANCE_PIXELS = 8f;
    const float SECONDS_BEFORE_BOUNCE = 0.25f;
    const float SECONDS_BETWEEN_BOUNCES = 0.12f;

    static readonly Color BAR_COLOUR = Palette.NIGHT.WithAlpha(0.88f);
    static readonly Color PANEL_COLOUR = Palette.DUSK.WithAlpha(0.93f);
    static readonly Color BUTTON_COLOUR = Palette.ACCENT;
    static readonly Color LEVEL_BUTTON_COLOUR = Palette.TILE;
    static readonly Color SELECTABLE_COLOUR = Color.White;
    static readonly Color COMPLETE_COLOUR = Palette.GOLD;
    static readonly Color LOCKED_COLOUR = Palette.MIST;
    static readonly Color HINT_COLOUR = Color.White.WithAlpha(0.75f);

    const string INFO_TITLE = "HOW TO PLAY";
    const string INFO_TEXT =
        "Press to put the ball down, drag to aim and let go to shoot.\n\n" +
        "Hit every solid shape with a light rim to finish the level. If the ball leaves the screen while shapes remain, " +
        "you lose a heart and try again.\n\n" +
        "Tap the screen to open or close this menu. Opening it while shapes remain costs a heart.";

    /// <summary>
    /// Builds the menu under <paramref name="parent"/>, a rectangle inside a canvas, and returns its controls.
    /// While a scene is being built its components come to life with the scene; otherwise at once.
    /// </summary>
    public static MenuControls Create(Transform parent, LevelManager? levelManager)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var menu = new SceneObject(NAME, parent);
        // Put together while inactive, so each component is created with its references in place.
        menu.SetActive(false);
        menu.AddComponent<UIRect>().Stretch();

        // First, so the bar and the panel lie over it where they take presses themselves.
        var leaveGuard = LeaveGuard(menu.Transform);
        Bar(menu.Transform, out var infoButton, out var levelsButton);
        Panel(menu.Transform, out var infoScreen, out var levelGrid);

        menu.AddComponent<TouchControl>().CanTouch = true;
        menu.AddComponent<Animator>().Controller = MainMenuAnimations.CreateMenuController(BAR_HIDDEN_OFFSET, PANEL_HIDDEN_OFFSET);

        var model = menu.AddComponent<MainMenuModel>();
        model.levelSelectMenu = levelGrid;
        model.infoScreenMenu = infoScreen;
        model.levelManager = levelManager;
        model.buttonPrefab = LevelButtonTemplate();

        var view = menu.AddComponent<MainMenuView>();
        view.secondsBeforeButtonAnimationStarts = SECONDS_BEFORE_BOUNCE;
        view.secondsBetweenButtonAnimations = SECONDS_BETWEEN_BOUNCES;
        view.buttonAnimations = [infoButton.GetComponent<ButtonAnimationController>()!, levelsButton.GetComponent<ButtonAnimationController>()!];
        view.bar = infoButton.Transform.Parent!.SceneObject.GetComponent<CanvasGroup>();
        view.panel = menu.Transform.Find(MainMenuAnimations.ADDITIONAL)!.SceneObject.GetComponent<CanvasGroup>();
        view.leaveGuard = leaveGuard;

        var controls = menu.AddComponent<MenuControls>();
        controls.maxDistanceBetweenTouch = TAP_TOLERANCE_PIXELS;
        infoButton.OnClick.AddListener(controls, nameof(MenuControls.RequestShowInfoScreen));
        levelsButton.OnClick.AddListener(controls, nameof(MenuControls.RequestShowLevelSelectScreen));

        menu.SetActive(true);
        return controls;
    }

    /// <summary>An unseen cover of the whole screen, switched on by the view while the sub-screen slides away.</summary>
    static SceneObject LeaveGuard(Transform menu)
    {
        var guard = new SceneObject(LEAVE_GUARD, menu);
        guard.AddComponent<UIRect>().Stretch();
        guard.AddComponent<Image>().Color = Color.Clear;
        guard.SetActive(false);
        return guard;
    }

    static void Bar(Transform menu, out Button infoButton, out Button levelsButton)
    {
        var bar = new SceneObject(MainMenuAnimations.BAR, menu);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, BAR_BOTTOM), new Vector2(720f - 2f * MARGIN, BAR_HEIGHT));
        bar.AddComponent<CanvasGroup>();
        var background = bar.AddComponent<Image>();
        background.Color = BAR_COLOUR;
        background.CornerRadius = 22f;

        infoButton = MenuButton(bar.Transform, INFO_BUTTON, "INFO", 0.27f);
        levelsButton = MenuButton(bar.Transform, LEVELS_BUTTON, "LEVELS", 0.73f);
    }

    static Button MenuButton(Transform bar, string name, string text, float anchorX)
    {
        var o = new SceneObject(name, bar);
        o.AddComponent<UIRect>().Place(new Vector2(anchorX, 0.5f), Vector2.Zero, new Vector2(300f, 56f), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Color = BUTTON_COLOUR;
        image.CornerRadius = 18f;
        var button = o.AddComponent<Button>();
        o.AddComponent<Animator>().Controller = MainMenuAnimations.CreateBounceController();
        o.AddComponent<ButtonAnimationController>();
        Text(o.Transform, "Label", text, 36f).Rect.Stretch();
        return button;
    }

    static void Panel(Transform menu, out Transform infoScreen, out Transform levelGrid)
    {
        var panel = new SceneObject(MainMenuAnimations.ADDITIONAL, menu);
        panel.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, PANEL_BOTTOM), new Vector2(720f - 2f * MARGIN, PANEL_HEIGHT), new Vector2(0.5f, 0f));
        panel.AddComponent<CanvasGroup>();
        var background = panel.AddComponent<Image>();
        background.Color = PANEL_COLOUR;
        background.CornerRadius = 30f;

        // Above the panel's top edge, where a tap closes it.
        var hint = Text(panel.Transform, "Close Hint", "Tap above the panel to close", 30f);
        hint.Color = HINT_COLOUR;
        hint.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(640f, 40f), new Vector2(0.5f, 0f));

        var scroll = new SceneObject(LEVEL_SCROLL, panel.Transform);
        scroll.AddComponent<UIRect>().Stretch(24f);
        var view = scroll.AddComponent<ScrollView>();
        scroll.AddComponent<ScrollRectPosition>();

        var grid = new SceneObject(LEVEL_GRID, scroll.Transform);
        var gridRect = grid.AddComponent<UIRect>();
        gridRect.AnchorMin = new Vector2(0f, 1f);
        gridRect.AnchorMax = new Vector2(1f, 1f);
        gridRect.Pivot = new Vector2(0.5f, 1f);
        gridRect.SizeDelta = Vector2.Zero;
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 4;
        layout.CellSize = new Vector2(140f, 140f);
        layout.Spacing = new Vector2(18f, 18f);
        layout.Padding = Insets.All(8f);
        layout.Alignment = TextAlign.Center;
        layout.FitHeight = true;
        view.Content = gridRect;
        levelGrid = grid.Transform;

        var info = new SceneObject(INFO_SCREEN, panel.Transform);
        info.AddComponent<UIRect>().Stretch(36f);
        var title = Text(info.Transform, "Title", INFO_TITLE, 52f);
        title.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 70f));
        var body = Text(info.Transform, "Body", INFO_TEXT, 34f);
        body.Alignment = TextAlign.Left;
        body.VerticalAlignment = VerticalAlign.Top;
        body.WordWrap = true;
        body.Rect.AnchorMin = Vector2.Zero;
        body.Rect.AnchorMax = Vector2.One;
        body.Rect.AnchoredPosition = new Vector2(0f, -50f);
        body.Rect.SizeDelta = new Vector2(0f, -100f);
        infoScreen = info.Transform;
    }

    /// <summary>One level button: a tile with the level's number, pressed through its <see cref="LevelSelectionButton"/>.</summary>
    static ObjectTemplate LevelButtonTemplate() => new(LEVEL_BUTTON, parent =>
    {
        var o = new SceneObject(LEVEL_BUTTON, parent);
        o.SetActive(false);
        o.AddComponent<UIRect>().SizeDelta = new Vector2(140f, 140f);
        var image = o.AddComponent<Image>();
        image.Color = LEVEL_BUTTON_COLOUR;
        image.CornerRadius = 22f;
        var button = o.AddComponent<Button>();
        var number = Text(o.Transform, "Number", "", 50f);
        number.Rect.Stretch();
        var levelButton = o.AddComponent<LevelSelectionButton>();
        levelButton.textContainer = number;
        levelButton.selectableFontColour = SELECTABLE_COLOUR;
        levelButton.completeTextColour = COMPLETE_COLOUR;
        levelButton.notSelectableColour = LOCKED_COLOUR;
        LevelMarks.Add(o.Transform, levelButton);
        button.OnClick.AddListener(levelButton, nameof(LevelSelectionButton.OnButtonPressed));
        o.SetActive(true);
        return o;
    });

    static Label Text(Transform parent, string name, string text, float size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlign.Center;
        label.VerticalAlignment = VerticalAlign.Middle;
        return label;
    }
}
