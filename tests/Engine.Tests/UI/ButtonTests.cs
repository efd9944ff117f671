/*
 * Tests buttons by driving a headless host: a test places buttons on a canvas, moves a simulated
 * pointer, steps frames and looks at what was clicked. Clicks are handled before components
 * update, and the raw pointer stays visible to components whatever the buttons do with it. The
 * tests cover which button gets a click when several overlap, how listeners are bound and called,
 * and how a held button is drawn.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>Stands for a game touch source: it reads the raw pointer in its update.</summary>
    sealed class TouchProbe : Component
    {
        /// <summary>
        /// Tests add their click entries to this same list, so it shows the order of clicks and
        /// updates within a frame.
        /// </summary>
        public List<string> Events = new();

        protected internal override void Update()
        {
            if (Input.PointerPressed) Events.Add("update saw press");
            if (Input.PointerReleased) Events.Add("update saw release");
        }
    }

    /// <summary>
    /// A target for listeners bound by method name. The type name, the method name and the
    /// exception text all appear in the messages that the tests check.
    /// </summary>
    sealed class Shell : Component
    {
        public int Plays;
        public void PlayNow() => Plays++;
        public void Broken() => throw new InvalidOperationException("no panel");
    }

    /// <summary>
    /// Most buttons here are 100 by 100 with a corner at (100, 100), so A is the centre of that
    /// square. B is the centre of a second one at (300, 100), and Outside lies in neither.
    /// </summary>
    static readonly Vector2 A = new(150, 150);
    static readonly Vector2 B = new(350, 150);
    static readonly Vector2 Outside = new(600, 900);

    [Fact]
    public void A_press_on_a_button_still_reaches_the_touch_source_and_the_click_runs_before_the_update_that_reads_the_release()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("Touch").AddComponent<TouchProbe>();
        Ui.Button(Ui.Canvas(), "Play", new Vector2(100, 100), new Vector2(100, 100), () => probe.Events.Add("click"));

        host.Pointer.Down(A);
        host.Step();
        Assert.Equal(["update saw press"], probe.Events);
        // Without a position, the release happens where the pointer already is.
        host.Pointer.Up();
        host.Step();
        Assert.Equal(["update saw press", "click", "update saw release"], probe.Events);

        // A click quicker than a frame is its press in one frame and its release in the next, for both of them.
        probe.Events.Clear();
        // Both calls come before one Step. The release is held back for the next frame, so code
        // that looks once per frame still sees both.
        host.Pointer.Down(A);
        host.Pointer.Up();
        host.Step();
        Assert.Equal(["update saw press"], probe.Events);
        host.Step();
        Assert.Equal(["update saw press", "click", "update saw release"], probe.Events);
    }

    /// <summary>
    /// The columns are press, release, clicks on A and clicks on B. Sliding from one button to the
    /// other clicks neither, and neither does starting or ending outside.
    /// </summary>
    public static TheoryData<Vector2, Vector2, int, int> PressReleasePairs => new()
    {
        { A, A, 1, 0 },
        { B, B, 0, 1 },
        { A, B, 0, 0 },
        { A, Outside, 0, 0 },
        { Outside, A, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PressReleasePairs))]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(Vector2 press, Vector2 release, int clicksA, int clicksB)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        int a = 0, b = 0;
        Ui.Button(canvas, "A", new Vector2(100, 100), new Vector2(100, 100), () => a++);
        Ui.Button(canvas, "B", new Vector2(300, 100), new Vector2(100, 100), () => b++);

        host.Pointer.Down(press);
        host.Step();
        host.Pointer.Up(release);
        host.Step();

        Assert.Equal((clicksA, clicksB), (a, b));
    }

    [Fact]
    public void Leaving_the_button_while_held_drops_the_pressed_look_and_coming_back_before_the_release_still_clicks()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var button = Ui.Button(Ui.Canvas(), "A", new Vector2(100, 100), new Vector2(100, 100), () => clicks++);

        host.Pointer.Down(A);
        host.Step();
        Assert.True(button.IsPressed);
        // The pointer is still down, so this is a drag off the button and not a release.
        host.Pointer.MoveTo(Outside);
        host.Step();
        Assert.False(button.IsPressed);
        host.Pointer.MoveTo(A);
        host.Step();
        Assert.True(button.IsPressed);
        host.Pointer.Up();
        host.Step();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The second value names the button that gets the click; an empty one means that nobody does.
    /// A top button that cannot be pressed still swallows the click and does not pass it to the one
    /// below, unless its group lets the pointer through or its canvas is inactive.
    /// </summary>
    [Theory]
    [InlineData("higher canvas on top", "Top")]
    [InlineData("later sibling on top", "Top")]
    [InlineData("image covers the lower button", "")]
    [InlineData("see-through group over the lower button", "Bottom")]
    [InlineData("top button not interactable", "")]
    [InlineData("top button disabled, its image still covers", "")]
    [InlineData("top canvas inactive", "Bottom")]
    [InlineData("group not interactable", "")]
    public void The_topmost_pressable_button_gets_the_click(string setup, string expected)
    {
        using var host = new HeadlessHost();
        var clicked = new List<string>();
        Canvas lower, upper;
        if (setup == "higher canvas on top")
        {
            // The upper canvas is made first, so if creation order decided, the lower one would
            // win; the sorting order has to count for more.
            upper = Ui.Canvas("Upper", sortingOrder: 5);
            lower = Ui.Canvas("Lower", sortingOrder: 0); // enabled later, but its order is lower
        }
        else
        {
            lower = upper = Ui.Canvas();
        }
        Ui.Button(lower, "Bottom", new Vector2(100, 100), new Vector2(100, 100), () => clicked.Add("Bottom"));
        // The parent for the Top button: the canvas itself, except in the see-through case, where
        // it is the overlay.
        Component cover = upper;
        if (setup == "see-through group over the lower button")
        {
            var overlay = Ui.Box(upper, "Overlay", Vector2.Zero, new Vector2(720, 1280));
            // The setting reaches the group's children: Top lies inside this overlay, so the
            // pointer passes it too and Bottom gets the click.
            overlay.AddComponent<CanvasGroup>().BlocksPointer = false;
            cover = overlay;
        }
        if (setup == "image covers the lower button")
            Ui.Box(upper, "Curtain", Vector2.Zero, new Vector2(720, 1280)).AddComponent<Image>();
        else if (setup == "group not interactable")
        {
            var group = Ui.Box(upper, "Group", Vector2.Zero, new Vector2(720, 1280));
            // Top stays in the pointer's way but cannot be pressed, so nothing is clicked.
            group.AddComponent<CanvasGroup>().Interactable = false;
            Ui.Button(group, "Top", new Vector2(100, 100), new Vector2(100, 100), () => clicked.Add("Top"));
        }
        else if (setup != "top canvas inactive")
        {
            var top = Ui.Button(cover, "Top", new Vector2(100, 100), new Vector2(100, 100), () => clicked.Add("Top"));
            if (setup == "top button not interactable") top.Interactable = false;
            // This switches off the button component alone; the image on the same object stays and
            // goes on covering Bottom.
            if (setup.StartsWith("top button disabled")) top.Enabled = false;
        }
        if (setup == "top canvas inactive")
        {
            // Order 9 would put this canvas above the others, so Bottom can win only because
            // inactive canvases are left out.
            var other = Ui.Canvas("Other", sortingOrder: 9);
            Ui.Button(other, "Top", new Vector2(100, 100), new Vector2(100, 100), () => clicked.Add("Top"));
            other.SceneObject.SetActive(false);
        }

        var probe = new SceneObject("Touch").AddComponent<TouchProbe>();
        // Click runs the frames itself, one for the press and one for the release, as the two
        // probe entries below show.
        host.Click(A);

        Assert.Equal(expected == "" ? [] : [expected], clicked);
        // The probe sees the pointer in every case, even where a cover or a dead button takes the
        // click.
        Assert.Equal(["update saw press", "update saw release"], probe.Events);
    }

    [Fact]
    public void A_click_bound_by_name_runs_the_operation_and_a_failing_handler_is_logged_without_stopping_the_rest()
    {
        using var host = new HeadlessHost();
        var shell = new SceneObject("GameHandler").AddComponent<Shell>();
        var button = Ui.Button(Ui.Canvas(), "Play", new Vector2(100, 100), new Vector2(100, 100));
        // The failing listener is bound first, so the count of one below shows that the exception
        // did not stop the next.
        button.OnClick.AddListener(shell, "Broken");
        button.OnClick.AddListener(shell, nameof(Shell.PlayNow));

        host.Click(A);

        Assert.Equal(1, shell.Plays);
        // StartsWith leaves room for details after the message.
        Assert.Contains(host.Log.At(LogLevel.Error), m => m.StartsWith("Button 'Play': Shell.Broken: InvalidOperationException: no panel"));
    }

    [Fact]
    public void Binding_an_operation_that_does_not_exist_names_it_and_the_target()
    {
        using var host = new HeadlessHost();
        var shell = new SceneObject("GameHandler").AddComponent<Shell>();
        var button = Ui.Button(Ui.Canvas(), "Play", new Vector2(100, 100), new Vector2(100, 100));

        // The name is checked when it is bound, not at the click, so a wrong name fails where it
        // was written.
        var e = Assert.Throws<ArgumentException>(() => button.OnClick.AddListener(shell, "PlayLater"));
        Assert.Contains("Shell.PlayLater on 'GameHandler'", e.Message);
        // A refused binding must leave no listener behind.
        Assert.Equal(0, button.OnClick.Count);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        using var host = new HeadlessHost();
        var shell = new SceneObject("GameHandler").AddComponent<Shell>();
        var clicks = 0;
        var button = Ui.Button(Ui.Canvas(), "Play", new Vector2(100, 100), new Vector2(100, 100));
        button.OnClick.AddListener(shell, nameof(Shell.PlayNow));
        button.OnClick.AddListener(() => clicks++);
        // Nothing here removes the listener, so the event itself has to notice that its target is
        // gone, skip it without an error and still call the next one.
        SceneObject.Destroy(shell.SceneObject);
        host.Step();

        host.Click(A);

        Assert.Equal((0, 1), (shell.Plays, clicks));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_held_button_is_drawn_smaller_and_tinted_while_its_transform_keeps_its_scale()
    {
        using var host = new HeadlessHost();
        var button = Ui.Button(Ui.Canvas(), "A", new Vector2(100, 100), new Vector2(100, 100));
        // With a pivot in the middle, the position (150, 150) gives the same square from 100 to
        // 200 as before.
        button.Rect.Pivot = new Vector2(0.5f, 0.5f);
        button.Rect.AnchoredPosition = new Vector2(150, 150);
        var image = button.GetComponent<Image>()!;
        // The checks read the list of rounded rectangles, so the image gets a corner radius.
        image.CornerRadius = 8;
        image.Color = new Color(1, 0.5f, 0, 1);

        host.Pointer.Down(A);
        host.Step();
        // Recorded before the release, since the look depends on the button being held at the
        // moment of drawing.
        var held = new RecordingDrawContext();
        host.Runtime.UI.Draw(held);
        host.Pointer.Up();
        host.Step();
        var released = new RecordingDrawContext();
        host.Runtime.UI.Draw(released);

        // Drawn at 95 percent around its centre: 100 * 0.95 = 95 wide, and (100 - 95) / 2 = 2.5
        // further in on each side, so it starts at 102.5.
        Assert.Equal(new Rect(102.5f, 102.5f, 95f, 95f), held.RoundedRects[0].Rect);
        // The colour channels are multiplied by 0.78, so 1, 0.5 and 0 become 0.78, 0.39 and 0;
        // alpha stays 1.
        Assert.Equal(new Color(0.78f, 0.39f, 0f, 1f), held.RoundedRects[0].Color);
        // The shrinking belongs to the drawing and is not stored in the transform, so a scale set
        // by the game is not overwritten.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // After the release, the full size and the image's own colour return.
        Assert.Equal((new Rect(100, 100, 100, 100), image.Color), released.RoundedRects[0]);
    }
}
