/*
 * Checks which listeners the press router calls for a pointer press, and in which phases. Make
 * builds a host with one listener on a plain object and one on a menu canvas holding a button;
 * Gesture then plays a press, a move and a release over three frames. Listeners register when
 * enabled and write down what they hear, so the tests compare plain text. The receivers are
 * settled when a press begins, and the tests open, drop, cancel or switch listeners around that
 * moment.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tests.UI;

namespace Engine.Tests.Core;

/// <summary>The router hands a press to the listeners it belongs to, from its start to its end, and to no one else.</summary>
public class PressRouterTests
{
    /// <summary>
    /// Centre of the menu's button, which spans 100 to 200 on both axes. The other point lies
    /// outside it, on no interface at all.
    /// </summary>
    static readonly Vector2 ON_BUTTON = new(150, 150);
    static readonly Vector2 FIELD = new(400, 700);

    /// <summary>
    /// Notes each call as the phase and the rounded position, such as "Began 400,700". Registration
    /// follows the enabled state, so a test can add or remove a listener just by switching the
    /// component.
    /// </summary>
    sealed class Listener : Component, IPressListener
    {
        public readonly List<string> Heard = new();
        public bool Open = true;

        SceneObject IPressListener.PressOwner => SceneObject;
        bool IPressListener.TakesPresses => Open;
        protected internal override void OnEnable() => Runtime.Current.Presses.Add(this);
        protected internal override void OnDisable() => Runtime.Current.Presses.Remove(this);
        void IPressListener.OnPress(PressPhase phase, Vector2 at) => Heard.Add($"{phase} {at.X:0},{at.Y:0}");
    }

    /// <summary>
    /// The menu listener sits on the canvas above the button in the hierarchy, which makes a press
    /// on the button its own. The field listener has no interface beneath it. The caller must
    /// dispose the returned host.
    /// </summary>
    static (HeadlessHost Host, Listener Field, Listener Menu) Make()
    {
        var host = new HeadlessHost();
        var menu = Ui.Canvas("Menu");
        Ui.Button(menu, "Button", new Vector2(100), new Vector2(100));
        var field = new SceneObject("Field").AddComponent<Listener>();
        var menuListener = menu.SceneObject.AddComponent<Listener>();
        host.Step();
        return (host, field, menuListener);
    }

    /// <summary>
    /// One step per event, so the router sees each phase in its own frame. A move to the same point
    /// is still reported as Moved.
    /// </summary>
    static void Gesture(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.Pointer.Down(from);
        host.Step();
        host.Pointer.MoveTo(to);
        host.Step();
        host.Pointer.Up();
        host.Step();
    }

    [Fact]
    public void A_press_on_nothing_reaches_every_listener_and_one_on_an_interface_only_the_listener_it_lies_under()
    {
        var (host, field, menu) = Make();
        using var _ = host;

        Gesture(host, FIELD, FIELD + new Vector2(0, 50));
        Assert.Equal(["Began 400,700", "Moved 400,750", "Ended 400,750"], field.Heard);
        // A press on no interface is shared, so the menu hears the very same three calls as the
        // field.
        Assert.Equal(field.Heard, menu.Heard);

        field.Heard.Clear();
        menu.Heard.Clear();
        // Begun on the menu's button and let go out on the field: the menu's from its press to its release.
        Gesture(host, ON_BUTTON, FIELD);
        Assert.Empty(field.Heard);
        Assert.Equal(["Began 150,150", "Moved 400,700", "Ended 400,700"], menu.Heard);
    }

    [Fact]
    public void A_listener_shut_when_a_press_begins_gets_none_of_it_though_it_opens_before_the_release()
    {
        var (host, field, _) = Make();
        using var __ = host;

        // Closed only while the press begins. Opening before the move changes nothing, because the
        // choice of receivers is not made again during a press.
        field.Open = false;
        host.Pointer.Down(FIELD);
        host.Step();
        field.Open = true;
        host.Pointer.MoveTo(FIELD + new Vector2(0, 50));
        host.Step();
        host.Pointer.Up();
        host.Step();
        Assert.Empty(field.Heard);

        // A fresh press reaches it in full, which shows that the closed listener was passed over
        // and not unregistered.
        Gesture(host, FIELD, FIELD);
        Assert.Equal(["Began 400,700", "Moved 400,700", "Ended 400,700"], field.Heard);
    }

    [Fact]
    public void A_cancelled_press_is_nobodys_until_its_release_and_a_listener_dropped_alone_is_told_nothing()
    {
        var (host, field, menu) = Make();
        using var _ = host;

        host.Pointer.Down(FIELD);
        host.Step();
        // The menu is dropped first, so the cancel that follows finds only the field still holding
        // the press. That is why the menu's notes end at Began without a Cancelled.
        host.Runtime.Presses.Drop(menu);
        host.Runtime.Presses.CancelPress();
        host.Pointer.MoveTo(FIELD + new Vector2(0, 50));
        host.Step();
        host.Pointer.Up();
        host.Step();
        // The cancel is reported at the last position the router knew, before the move. The later
        // move and release reach nobody, though the pointer is still down.
        Assert.Equal(["Began 400,700", "Cancelled 400,700"], field.Heard);
        Assert.Equal(["Began 400,700"], menu.Heard);
        Assert.False(host.Runtime.Presses.IsHolding(field));
    }

    [Fact]
    public void A_listener_removed_by_another_listeners_callback_hears_nothing_more_and_one_added_waits_for_the_next_press()
    {
        using var host = new HeadlessHost();
        // Enabled before the others and so called first. Its callback can then remove a listener
        // that the same walk has not reached yet.
        var switcher = new SceneObject("Switcher").AddComponent<Switching>();
        var removed = new SceneObject("Removed").AddComponent<Listener>();
        var added = new SceneObject("Added").AddComponent<Listener>();
        added.Enabled = false;
        // The first press's callbacks switch one listener off and another on, in the middle of the walk.
        switcher.OnBegan = () =>
        {
            removed.Enabled = false;
            added.Enabled = true;
            // Clears itself so that the second gesture runs with the listeners left as they are.
            switcher.OnBegan = null;
        };
        host.Step();

        Gesture(host, FIELD, FIELD);
        Assert.Empty(removed.Heard);
        // Added in the middle of the press, it misses the Began and also the Moved and Ended of
        // that press. Its first complete gesture is the next one.
        Assert.Empty(added.Heard);
        Gesture(host, FIELD, FIELD);
        Assert.Empty(removed.Heard);
        Assert.Equal(["Began 400,700", "Moved 400,700", "Ended 400,700"], added.Heard);
    }

    sealed class Switching : Component, IPressListener
    {
        public Action? OnBegan;
        SceneObject IPressListener.PressOwner => SceneObject;
        bool IPressListener.TakesPresses => true;
        protected internal override void OnEnable() => Runtime.Current.Presses.Add(this);
        void IPressListener.OnPress(PressPhase phase, Vector2 at)
        {
            if (phase == PressPhase.Began) OnBegan?.Invoke();
        }
    }

    [Fact]
    public void A_tap_without_the_pointer_reaches_a_listener_as_a_press_there_would()
    {
        var (host, field, menu) = Make();
        using var _ = host;
        var presses = host.Runtime.Presses;

        // Gives the same answers as real presses at these points: both listeners on the open
        // field, only the menu on its button. No pointer event or step is needed.
        Assert.Equal((true, true), (presses.TapReaches(field, FIELD), presses.TapReaches(menu, FIELD)));
        Assert.Equal((false, true), (presses.TapReaches(field, ON_BUTTON), presses.TapReaches(menu, ON_BUTTON)));
        // Lying under the point is not enough; a listener that takes no presses is not reached by
        // a tap either.
        menu.Open = false;
        Assert.False(presses.TapReaches(menu, ON_BUTTON));
    }
}
