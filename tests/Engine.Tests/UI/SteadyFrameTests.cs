/*
 * Measures that input handling and drawing of a settled menu allocate no managed memory. The test
 * builds a scrolling grid with four labelled buttons for each image shape and a partly filled bar,
 * presses the pointer, and lets the host lay everything out. It then runs the same fifty frames
 * twice and measures only the second run.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void Handling_a_held_pointer_and_drawing_a_menu_allocate_nothing_once_laid_out()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var viewport = Ui.Box(canvas, "Viewport", new Vector2(60, 100), new Vector2(600, 800));
        viewport.AddComponent<ScrollView>();
        var content = new SceneObject("Content", viewport.Transform).AddComponent<UIRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = 4;
        grid.FitHeight = true;
        foreach (var shape in Enum.GetValues<ImageShape>())
            for (var i = 0; i < 4; i++)
            {
                var button = Ui.Button(content, $"{shape} {i}", Vector2.Zero, Vector2.One);
                button.GetComponent<Image>()!.Shape = shape;
                var label = Ui.Box(button, "Number", Vector2.Zero, new Vector2(100, 40)).AddComponent<Label>();
                label.Text = $"{i:D3}\nlevel";
                label.WordWrap = true;
            }
        var bar = Ui.Box(canvas, "Bar", new Vector2(60, 40), new Vector2(600, 30)).AddComponent<Image>();
        bar.FillAmount = 0.4f;
        bar.CornerRadius = 6;

        host.Pointer.Down(120, 850);
        host.Step(2);
        var ui = host.Runtime.UI;
        var input = host.Runtime.Input;
        var ctx = new NullDrawContext();
        // Calls the UI directly instead of stepping the host, so the rest of a frame stays out of
        // the count. The pointer wobbles between y 850 and 854, which gives the held press
        // changing input. A RecordingDrawContext would not do here, because its lists grow as it
        // draws.
        void Frames()
        {
            for (var i = 0; i < 50; i++)
            {
                input.PointerPosition = new Vector2(120, 850 + i % 5);
                ui.ProcessInput(input);
                ui.Draw(ctx);
            }
        }
        Frames(); // warm-up: buffers reach their working size

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that a button was still held at the end, so the measured frames did run the
        // pressed path.
        Assert.NotNull(ui.PressedButton);
    }
}
