/*
 * Opens the how-to-play card from the menu and checks its layout as measured on screen: card
 * inside the screen, button and label boxes inside the card, text inside its boxes. The rectangles
 * are read only once the button is active, because it comes up some frames after the press on
 * Play.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell;

public class HowToPlayCardTests
{
    const string PANEL = "ShellCanvas/HowToPlayPanel";

    /// <summary>
    /// Two opposite corners are enough, since both rectangles are axis-aligned.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) => outer.Contains(inner.Min) && outer.Contains(inner.Max);

    [Fact]
    public void The_card_holds_its_text_and_its_button_and_no_line_of_it_is_a_lone_word()
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        rig.Click("ShellCanvas/MM_Panel/PlayButton");
        var button = rig.Obj(PANEL + "/PlayBtnTutorial").GetComponent<Button>()!;
        Assert.True(rig.Host.RunUntil(() => button.IsActiveAndEnabled, 300), "the how-to-play card's button never came up");

        var card = rig.Obj(PANEL + "/Card").GetComponent<Image>()!.Rect.ScreenRect;
        var screen = new Rect(0f, 0f, rig.Host.Runtime.Platform.ScreenWidth, rig.Host.Runtime.Platform.ScreenHeight);
        Assert.True(Inside(card, screen), $"the card {card} leaves the screen");
        Assert.True(Inside(button.Rect.ScreenRect, card), $"the button {button.Rect.ScreenRect} leaves the card {card}");

        var labels = rig.Obj(PANEL).GetComponentsInChildren<Label>();
        // Makes sure the real text is among the labels, so the loop below cannot pass by finding
        // none.
        Assert.Contains(labels, l => l.Text.Contains("Release to shoot."));
        foreach (var label in labels)
        {
            var box = label.Rect.ScreenRect;
            // Centred both ways in its box: what is drawn is the measured block around the box's centre.
            var size = label.MeasuredSize;
            var drawn = new Rect(box.Center.X - size.X / 2f, box.Center.Y - size.Y / 2f, size.X, size.Y);
            Assert.True(Inside(box, card), $"'{label.Text}' has its box {box} outside the card {card}");
            Assert.True(Inside(drawn, box), $"'{label.Text}' is drawn over {drawn}, outside its box {box}");
            // Empty entries are dropped, so a trailing space does not hide a lone word, and a
            // blank line counts zero words and passes.
            foreach (var line in label.Lines)
                Assert.False(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 1, $"'{line}' stands alone on a line of '{label.Text}'");
        }
    }
}
