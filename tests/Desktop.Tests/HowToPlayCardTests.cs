using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Raylib;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;

namespace Desktop.Tests;

/// <summary>
/// The how-to-play card of the real game scene, laid out with the widths of the headless host and with those of
/// the font the window draws with (the window shows the same virtual screen at every size, 540x960 and 1280x720
/// alike, only scaled).
/// </summary>
public class HowToPlayCardTests
{
    const string PANEL = "HowToPlayPanel";

    /// <summary>
    /// Made on first use and then shared, so the headless case needs no font; null means none was
    /// found.
    /// </summary>
    static readonly Lazy<TextFont?> s_WindowFont = new(() => TextFont.Prepared.Make().ForMeasuring());

    /// <summary>Each measure at each text size.</summary>
    public static TheoryData<string, int> Measures
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var measure in new[] { "headless", "window font" })
                for (var size = 0; size < Tollipan.Shell.StoredPreferences.TEXT_SIZES.Count; size++)
                    data.Add(measure, size);
            return data;
        }
    }

    /// <summary>
    /// Two opposite corners are enough, since the rectangles are upright.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) => outer.Contains(inner.Min) && outer.Contains(inner.Max);

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_card_holds_its_text_and_its_button_and_no_line_of_it_is_a_lone_word(string measure, int textSize)
    {
        using var host = GameSceneAt(measure, textSize);
        var shell = Shell(host);
        T Find<T>(string path) where T : Component => shell.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

        var play = Find<Button>("MM_Panel/PlayButton").Rect.ScreenRect.Center;
        // The menu takes presses once the consent step has settled.
        Assert.True(host.RunUntil(() => AdsManager.Instance!.ConsentSettled, 60), "the consent step never settled");
        host.Pointer.Down(play);
        host.Step();
        host.Pointer.Up(play);
        var button = Find<Button>(PANEL + "/PlayBtnTutorial");
        Assert.True(host.RunUntil(() => button.IsActiveAndEnabled, 300), "the how-to-play card's button never came up");

        var card = Find<Image>(PANEL + "/Card").Rect.ScreenRect;
        var screen = new Rect(0f, 0f, host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);
        Assert.True(Inside(card, screen), $"the card {card} leaves the screen");
        Assert.True(Inside(button.Rect.ScreenRect, card), $"the button {button.Rect.ScreenRect} leaves the card {card}");

        var labels = Find<UIRect>(PANEL).SceneObject.GetComponentsInChildren<Label>();
        Assert.Contains(labels, l => l.Text == TeachingPanels.WHAT_TO_TOUCH);
        foreach (var label in labels)
        {
            var box = label.Rect.ScreenRect;
            Assert.True(Inside(box, card), $"'{label.Text}' has its box {box} outside the card {card}");
            AssertDrawnInside(label);
            if (textSize > 0 && label.Text.Contains("Release to shoot."))
                Assert.True(label.DrawnFontSize > label.FontSize, $"the steps did not grow at text size {textSize}");
            foreach (var line in label.Lines)
                Assert.False(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 1, $"'{line}' stands alone on a line of '{label.Text}'");
        }
    }

    /// <summary>
    /// Every panel of the shell, shown in turn, and the in-level menu's info screen: each label's lines inside its
    /// box at every text size, and on a panel with a card, each box inside the card and the card on the screen.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_panel_and_the_info_screen_hold_their_text_at_every_text_size(int textSize)
    {
        // Measured as the window draws: the headless widths are an estimate, a little wide for some lines.
        using var host = GameSceneAt("window font", textSize);
        var shell = Shell(host);
        var screen = new Rect(0f, 0f, host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);
        var checkedPanels = 0;
        foreach (var panel in shell.Children.Select(c => c.SceneObject).ToList())
        {
            var wasActive = panel.ActiveSelf;
            panel.SetActive(true);
            host.Step();
            var card = panel.Transform.Find("Card")?.SceneObject.GetComponent<Image>()?.Rect.ScreenRect;
            if (card is { } c) Assert.True(Inside(c, screen), $"{panel.Name}'s card {c} leaves the screen");
            foreach (var label in panel.GetComponentsInChildren<Label>())
            {
                if (label.Text.Length == 0) continue;
                AssertDrawnInside(label);
                if (card is { } inCard && Within(label.Transform, panel.Transform.Find("Card")!))
                    Assert.True(Inside(label.Rect.ScreenRect, inCard), $"{panel.Name}: '{label.Text}' has its box outside the card");
            }
            panel.SetActive(wasActive);
            checkedPanels++;
        }
        Assert.True(checkedPanels > 8, $"only {checkedPanels} panels were found");

        var info = Named(shell, MainMenuObject.INFO_SCREEN) ?? throw new InvalidOperationException("the in-level menu has no info screen");
        for (var t = info; t is not null; t = t.Parent) t.SceneObject.SetActive(true);
        host.Step();
        var infoLabels = info.SceneObject.GetComponentsInChildren<Label>();
        Assert.NotEmpty(infoLabels);
        foreach (var label in infoLabels) AssertDrawnInside(label);
    }

    static HeadlessHost GameSceneAt(string measure, int textSize)
    {
        var host = new HeadlessHost();
        host.Runtime.Preferences.SetInt(Tollipan.Shell.StoredPreferences.TEXT_SIZE_KEY, textSize);
        host.Runtime.Ads.Settings = new AdNetworkSettings { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 };
        if (measure == "window font")
        {
            var font = s_WindowFont.Value ?? throw new InvalidOperationException("no TrueType font under /usr/share/fonts to measure with");
            host.Runtime.UI.TextMeasurer = (text, size) => font.MeasureText(text, size).X;
            Assert.True(font.MeasureText("How to play", 64f).X > 100f, "the window's font measured nothing");
        }
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(LevelPack.LoadDefault()));
        host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        host.Step();
        return host;
    }

    static Transform Shell(HeadlessHost host) => host.Runtime.Scenes.Active.Roots.Single(r => r.Name == "ShellCanvas").Transform;

    /// <summary>The label's lines, as laid out, take no more room than its box, in the box's own units.</summary>
    static void AssertDrawnInside(Label label)
    {
        var (size, box) = (label.MeasuredSize, label.Rect.Size);
        Assert.True(size.X <= box.X + 0.5f && size.Y <= box.Y + 0.5f,
            $"'{label.Text}' at text size {label.Runtime.UI.TextScale} takes {size}, more than its box {box}");
    }

    static Transform? Named(Transform under, string name)
    {
        foreach (var child in under.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (Named(child, name) is { } found) return found;
        }
        return null;
    }

    static bool Within(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }
}
