using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.UI;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class HandTests
{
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

        host.Step(2);

        Assert.Equal(["Hand on 'TutorialHand': mouseCursor is not set in the scene"], host.Log.At(LogLevel.Error));
        Assert.True(Platform.PointerVisible);
    }
}
