/*
 * Checks how LevelNumberAnimator swaps numbers between label slots, passes on the end of an
 * animation and rejects mismatched arrays. MakeFlipper builds a flipper whose slots each carry a
 * label, an animator and a listener that reports back to it; the tests then call StartAnimation
 * and read texts, triggers, callbacks or the log.
 */
using Engine;
using Engine.Animation;
using Engine.Headless;
using Engine.UI;
using Tollipan;

namespace Game.Tests.Menu;

public class LevelNumberAnimatorTests : IDisposable
{
    static readonly int SHOW = Animator.StringToHash("Show");
    static readonly int HIDE = Animator.StringToHash("Hide");

    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The state names differ from the trigger names: Show leads to Shown and Hide to Hidden, from
    /// any state, so a slot can be turned round repeatedly.
    /// </summary>
    static AnimatorController SlotController()
    {
        var controller = new AnimatorController("Slot");
        controller.AddState("Idle");
        controller.AddAnyStateTransition(controller.AddState("Shown"), "Show");
        controller.AddAnyStateTransition(controller.AddState("Hidden"), "Hide");
        return controller;
    }

    LevelNumberAnimator MakeFlipper(int slots)
    {
        var o = new SceneObject("Flipper");
        // Kept inactive while it is wired, so the flipper is switched on only once both arrays are
        // filled. Label and animator of one slot must share an index.
        o.SetActive(false);
        var flipper = o.AddComponent<LevelNumberAnimator>();
        flipper.numbers = new Label[slots];
        flipper.animators = new Animator[slots];
        for (var i = 0; i < slots; i++)
        {
            var slot = new SceneObject($"Slot{i}", o.Transform);
            flipper.numbers[i] = slot.AddComponent<Label>();
            flipper.animators[i] = slot.AddComponent<Animator>();
            flipper.animators[i].Controller = SlotController();
            slot.AddComponent<LevelNumberAnimationListener>().levelNumberAnimator = flipper;
        }
        o.SetActive(true);
        m_Host.Step();
        return flipper;
    }

    [Fact]
    public void With_two_slots_successive_starts_alternate_which_slot_hides_and_which_shows()
    {
        var flipper = MakeFlipper(2);
        for (var round = 0; round < 3; round++)
        {
            // Round 0 hides slot 0 with text 10 and shows slot 1 with 11; round 1 hides slot 1
            // with 11 and shows slot 0 with 12. CurrentIndex follows the shown slot: 1, 0, 1.
            var hiding = round % 2;
            var showing = 1 - hiding;
            flipper.StartAnimation(10 + round, 11 + round, null);

            Assert.Equal((10 + round).ToString(), flipper.numbers[hiding].Text);
            Assert.Equal((11 + round).ToString(), flipper.numbers[showing].Text);
            Assert.True(flipper.animators[hiding].IsTriggerSet(HIDE));
            Assert.True(flipper.animators[showing].IsTriggerSet(SHOW));
            Assert.Equal(showing, flipper.CurrentIndex);
            m_Host.Step();
        }
    }

    [Fact]
    public void Every_animation_end_calls_the_latest_callback_until_a_new_start_replaces_it()
    {
        var flipper = MakeFlipper(3);
        var calls = new List<string>();
        flipper.StartAnimation(1, 2, () => calls.Add("first"));

        var listener = flipper.numbers[1].GetComponent<LevelNumberAnimationListener>()!;
        // The slot's listener and the direct call below reach the same stored callback, which is
        // not cleared after use, hence "first" twice.
        listener.OnAnimationComplete();
        flipper.OnAnimationOver();
        flipper.StartAnimation(2, 3, () => calls.Add("second"));
        listener.OnAnimationComplete();

        Assert.Equal(["first", "first", "second"], calls);
    }

    [Fact]
    public void A_flipper_whose_slots_and_animators_do_not_pair_up_says_so_and_does_nothing()
    {
        var flipper = MakeFlipper(2);
        // Leaves two labels but one animator. StartAnimation must log the counts and return before
        // writing any text, so the first label stays empty.
        flipper.animators = [flipper.animators[0]];

        flipper.StartAnimation(1, 2, null);

        Assert.Contains("LevelNumberAnimator on 'Flipper': it needs at least one number slot and one animator per slot (it has 2 slot(s) and 1 animator(s))", m_Host.Log.At(LogLevel.Error));
        Assert.Equal("", flipper.numbers[0].Text);
    }
}
