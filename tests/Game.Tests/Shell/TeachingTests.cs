/*
 * Plays the real game scene through ShellRig to check what it teaches the player and when it stops
 * teaching. Each test seeds the stored preferences to choose a profile, such as a fresh player or
 * one with some levels completed, then presses, clicks and steps frames and reads the panels'
 * components. The seeding happens as the rig is built, because the profile decides which level,
 * card or hand appears. AtTheFirstTrick prepares the profile that the two hint card tests share.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.Shell;

namespace Game.Tests.Shell;

/// <summary>What the game scene teaches, played through its panels: a new trick's hint card, the hand on the first level, the how-to-play card's moving picture and the level grid's marks.</summary>
public class TeachingTests
{
    const string HINT_CARD = ShellRig.HINT + "/Card";

    /// <summary>The pack's first level that brings in a trick, and a rig whose player has completed every level before it.</summary>
    static (LevelDefinition Level, ShellRig Rig) AtTheFirstTrick(Action<Engine.Storage.PreferencesStore>? more = null)
    {
        var level = ShellRig.PACK.Levels.First(l => l.Teaches is not null);
        var rig = new ShellRig(stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            for (var id = 1; id < level.LevelId; id++) s.SetInt(StoredPreferences.LevelKey(id), 1);
            more?.Invoke(s);
        });
        return (level, rig);
    }

    [Fact]
    public void A_new_tricks_card_comes_with_its_level_and_the_press_that_puts_it_away_is_the_cards_alone()
    {
        var (level, rig) = AtTheFirstTrick();
        using var _ = rig;
        var placed = 0;
        // Listens from before play starts, so a ball put down at any point up to the check is
        // counted, even one that is gone again by then.
        Events.instance.AddListener<PlayerStatusChangeEvent>(e => { if (e.currentPlayerStatus == PlayerStatus.Placed) placed++; });
        rig.StartPlaying();
        // Guards the setup: if the stored levels did not lead to the teaching level, the card
        // checks below would mean nothing.
        Assert.Equal(level.LevelId, rig.Handler.LM.CurrentLevel!.levelId);

        Assert.Equal(ShellScreen.Hint, rig.Handler.Screen);
        var trick = level.Teaches!.Value;
        var labels = rig.Obj(HINT_CARD).GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains(TrickHintCard.Words(trick).Heading, labels);
        Assert.Equal(trick, rig.Obj(ShellRig.HINT).GetComponent<TrickHintCard>()!.Shown);
        Assert.False(rig.TouchOpen);

        // A press in the middle of the field, where in play it would put the ball down and its release open the menu.
        var at = new Vector2(360f, 700f);
        rig.Host.Pointer.Down(at);
        rig.Host.Step();
        rig.Host.Pointer.Up(at);
        // Several frames after the release, so that a menu opened late by the same press would
        // still be caught by the checks below.
        rig.Host.Step(3);

        Assert.Equal(ShellScreen.Playing, rig.Handler.Screen);
        Assert.False(rig.Shown(ShellRig.HINT));
        Assert.Equal(0, placed);
        Assert.Equal((false, false), rig.MenuFlags);
        Assert.True(rig.TouchOpen);
        Assert.Equal(1, rig.Stored.GetInt(StoredPreferences.HintKey(trick), 0));

        // Put away once, it never comes again for this profile: not on a restart of the level.
        rig.MissUntil(0);
        // Closing the lives panel with no heart bought fails the level, which is the way to the
        // restart button.
        rig.Click("ShellCanvas/LivesPanel/Card/CloseButton");
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Failed, 300));
        rig.CloseAdCard();
        rig.Click("ShellCanvas/MF_Panel/Card/RestartButton");
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Playing, 120));
        // Gives a card that comes up a little after play resumes the time to show itself before
        // the screen is checked again.
        rig.Host.Step(5);
        Assert.Equal(ShellScreen.Playing, rig.Handler.Screen);
    }

    [Fact]
    public void A_trick_seen_before_shows_no_card_and_play_takes_the_first_drag()
    {
        // Found before the rig exists, since its hint key has to be in the store when the rig is
        // built.
        var first = ShellRig.PACK.Levels.First(l => l.Teaches is not null).Teaches!.Value;
        var (_, rig) = AtTheFirstTrick(s => s.SetInt(StoredPreferences.HintKey(first), 1));
        using var _ = rig;
        rig.StartPlaying();
        rig.Host.Step(3);
        Assert.Equal(ShellScreen.Playing, rig.Handler.Screen);
        Assert.True(rig.TouchOpen);
    }

    [Fact]
    public void A_hand_shows_the_first_shot_on_level_one_until_the_ball_is_down_and_only_before_the_first_win()
    {
        // The block disposes the first rig before the second is built, so the two profiles never
        // run side by side on the shared static instances.
        using (var fresh = new ShellRig())
        {
            fresh.StartPlaying();
            var hand = fresh.Obj("ShellCanvas/GP_Panel/FirstShotHand").GetComponent<FirstShotHand>()!;
            fresh.Host.Step();
            Assert.True(hand.Showing);
            // The player's own press goes through the hand and puts the ball down; the hand steps aside.
            var at = ShellRig.ToScreen(new Vector2(0f, -2f));
            fresh.Host.Pointer.Down(at);
            fresh.Host.Step(2);
            // An enabled sprite on the player is the sign that the ball is down; without this
            // check the hand could vanish while swallowing the press.
            Assert.True(fresh.Handler.Player.GetComponent<SpriteRenderer>()!.Enabled, "the press did not put the ball down through the hand");
            Assert.False(hand.Showing);
            fresh.Host.Pointer.Up(at);
        }
        using var returning = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        returning.StartPlaying();
        returning.Host.Step();
        Assert.False(returning.Obj("ShellCanvas/GP_Panel/FirstShotHand").GetComponent<FirstShotHand>()!.Showing);
    }

    [Fact]
    public void The_how_to_play_card_lights_press_drag_and_release_in_turn_as_its_picture_plays()
    {
        using var rig = new ShellRig();
        rig.Click("ShellCanvas/MM_Panel/PlayButton");
        Assert.True(rig.Shown("ShellCanvas/HowToPlayPanel"));
        var steps = Enumerable.Range(1, 3).Select(i => rig.Obj($"ShellCanvas/HowToPlayPanel/Card/Step{i}").GetComponent<Label>()!).ToList();
        var picture = rig.Obj("ShellCanvas/HowToPlayPanel/Card/Picture/Drawing").GetComponent<TeachingPicture>()!;
        // Index of the first step label in the active colour, 0 to 2, or -1 when none is lit.
        int Lit() => steps.FindIndex(s => s.Color == picture.activeStepColour);
        var seen = new List<int>();
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Host.Step();
            // Only changes are kept: frames lit 0, 0, 1, 1, 2, 0 become 0, 1, 2, 0. A gap with no
            // step lit would enter as -1 and break the expected order.
            if (seen.Count == 0 || seen[^1] != Lit()) seen.Add(Lit());
        }
        // One at a time, in order, and round again.
        Assert.Equal([0, 1, 2, 0], seen.Take(4));
        var text = string.Join(" ", rig.Obj("ShellCanvas/HowToPlayPanel").GetComponentsInChildren<Label>().Select(l => l.Text));
        Assert.Contains("every shape with a light rim, gold or green", text);
    }

    [Fact]
    public void The_level_grid_marks_completed_levels_the_one_played_and_locked_ones()
    {
        using var rig = new ShellRig(stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt(StoredPreferences.LevelKey(1), 1);
            s.SetInt(StoredPreferences.LevelKey(2), 1);
        });
        rig.StartPlaying();
        // With levels 1 and 2 completed, play starts on 3, which the grid must then mark as
        // current.
        Assert.Equal(3, rig.Handler.LM.CurrentLevel!.levelId);
        rig.TapPlayField();
        rig.Host.RunSeconds(0.6f);
        rig.Click(ShellRig.LEVELS_BUTTON);
        rig.Host.RunSeconds(0.6f);
        // Sorted by the number on the tile, not by the order found, so that level n sits at index
        // n - 1. Parsing matters, because as text "10" would come before "2".
        var tiles = Engine.SceneObject.FindAll<LevelSelectionButton>().OrderBy(b => int.Parse(b.textContainer!.Text)).ToList();
        (bool Done, bool Current, bool Locked) Marks(int id) =>
            (tiles[id - 1].completeMark!.ActiveSelf, tiles[id - 1].currentMark!.ActiveSelf, tiles[id - 1].lockMark!.ActiveSelf);
        Assert.Equal((true, false, false), Marks(1));
        Assert.Equal((true, false, false), Marks(2));
        Assert.Equal((false, true, false), Marks(3));
        Assert.Equal((false, false, true), Marks(4));
        // The last tile as well as the one right after the current level, so locking is checked at
        // both ends of the locked range.
        Assert.Equal((false, false, true), Marks(tiles.Count));
    }
}
