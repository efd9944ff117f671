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

    static bool Inside(Rect inner, Rect outer) => outer.Contains(inner.Min) && outer.Contains(inner.Max);

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_card_holds_its_text_and_its_button_and_no_line_of_it_is_a_lone_word(string measure, int textSize)
    {
        using var host = new HeadlessHost();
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
        var shell = host.Runtime.Scenes.Active.Roots.Single(r => r.Name == "ShellCanvas").Transform;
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
        Assert.Contains(labels, l => l.Text.Contains("Release to shoot."));
        foreach (var label in labels)
        {
            var box = label.Rect.ScreenRect;
            // Centred both ways in its box: what is drawn is the measured block around the box's centre.
            var size = label.MeasuredSize;
            var drawn = new Rect(box.Center.X - size.X / 2f, box.Center.Y - size.Y / 2f, size.X, size.Y);
            Assert.True(Inside(box, card), $"'{label.Text}' has its box {box} outside the card {card}");
            Assert.True(Inside(drawn, box), $"'{label.Text}' is drawn over {drawn}, outside its box {box}");
            if (textSize > 0 && label.Text.Contains("Release to shoot."))
                Assert.True(label.DrawnFontSize > label.FontSize, $"the steps did not grow at text size {textSize}");
            foreach (var line in label.Lines)
                Assert.False(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 1, $"'{line}' stands alone on a line of '{label.Text}'");
        }
    }
}
