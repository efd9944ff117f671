using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Shell;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.Scenes;

namespace Game.Tests.Menu;

/// <summary>The menu as authored on the game scene's in-play panel, driven by the pointer alone, with the shell, the play core and the character listening.</summary>
public sealed class PlayableSceneMenuTests : IDisposable
{
    const string MENU = "ShellCanvas/GP_Panel/" + MainMenuObject.NAME;
    const string LEVELS_BUTTON = MENU + "/" + MainMenuAnimations.BAR + "/" + MainMenuObject.LEVELS_BUTTON;
    const string FIRST_LEVEL_BUTTON = MENU + "/" + MainMenuAnimations.ADDITIONAL + "/" + MainMenuObject.LEVEL_SCROLL + "/" + MainMenuObject.LEVEL_GRID + "/" + MainMenuObject.LEVEL_BUTTON;

    readonly ShellRig m_Rig = new();
    readonly List<PlayerStatus> m_Statuses = new();

    public PlayableSceneMenuTests() => Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatus);

    public void Dispose()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatus);
        m_Rig.Dispose();
    }

    void OnStatus(PlayerStatusChangeEvent e) => m_Statuses.Add(e.currentPlayerStatus);

    MainMenuView View => m_Rig.Obj(MENU).GetComponent<MainMenuView>()!;

    (bool, bool) Flags => (View.IsVisible(), View.IsAdditionalVisible());

    int Hearts => m_Rig.HeartsShown(m_Rig.Handler.AllHearts);

    bool BallShown => m_Rig.Handler.Player.GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled;

    void Tap(Vector2 at)
    {
        m_Rig.Host.Pointer.Down(at);
        m_Rig.Host.Step();
        m_Rig.Host.Pointer.Up();
        m_Rig.Host.Step();
        m_Rig.Host.RunSeconds(0.6f);
    }

    void Tap(string path) => Tap(m_Rig.Obj(path).GetComponent<UIRect>()!.ScreenRect.Center);

    [Fact]
    public void The_shell_sounds_start_the_music_with_the_scene_and_keep_it_going_when_home_reloads_the_scene()
    {
        var handler = SfxHandler.Instance;
        Assert.NotNull(handler);
        Assert.Equal("Music", handler.MusicSource!.Clip!.Name);
        Assert.True(handler.IsMusicAlreadyPlaying());

        m_Rig.Host.Runtime.Scenes.Load(GameScene.BUILD_INDEX);
        m_Rig.Host.Step(3);

        Assert.Same(handler, SfxHandler.Instance);
        Assert.Single(SceneObject.FindAll<SfxHandler>());
        Assert.True(handler.IsMusicAlreadyPlaying());
    }

    [Fact]
    public void Before_play_the_menu_is_not_there_to_tap()
    {
        Tap(new Vector2(360f, 900f));
        Assert.False(m_Rig.Obj(MENU).ActiveInHierarchy);
        Assert.Equal((false, false), Flags);
    }

    [Fact]
    public void In_play_a_tap_opens_the_menu_at_a_heart_the_grid_pauses_the_level_and_picking_a_level_plays_it_without_a_shot()
    {
        m_Rig.StartPlaying();
        Assert.Equal(5, Hearts);

        Tap(new Vector2(360f, 700f));
        Assert.Equal((true, false), Flags);
        Assert.False(BallShown);
        Assert.Equal(4, Hearts);

        Tap(LEVELS_BUTTON);
        Assert.Equal((true, true), Flags);
        Assert.False(m_Rig.Handler.LM.CurrentLevel!.SceneObject.ActiveSelf);
        // Every menu event that leaves the menu visible hides the ball again, at a heart while shapes remain.
        Assert.Equal(3, Hearts);
        var buttons = View.SceneObject.GetComponentsInChildren<LevelSelectionButton>();
        // One button per level of the pack, numbered as the grid shows them.
        Assert.Equal(ShellRig.PACK.Levels.Select(l => l.LevelId.ToString("000")), buttons.Select(b => b.textContainer!.Text));
        Assert.False(buttons[1].GetComponent<Button>()!.Interactable);

        m_Statuses.Clear();
        Tap(FIRST_LEVEL_BUTTON);

        Assert.Contains("Load level: 0", m_Rig.Host.Log.At(LogLevel.Info));
        Assert.Equal((false, false), Flags);
        Assert.True(m_Rig.Handler.LM.CurrentLevel!.SceneObject.ActiveSelf);
        // The release of that press reaches the ball, listening again: it must not shoot from an older press.
        Assert.Empty(m_Statuses);
        Assert.Equal(3, Hearts);

        // Closed, the menu gives the touches back to the ball: a drag aims and shoots without opening it.
        m_Rig.Host.Pointer.Down(360f, 300f);
        m_Rig.Host.Step();
        m_Rig.Host.Pointer.MoveTo(360f, 100f);
        m_Rig.Host.Step(3);
        m_Rig.Host.Pointer.Up();
        m_Rig.Host.Step(2);
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
        Assert.Equal((false, false), Flags);
    }

    [Fact]
    public void A_level_picked_on_the_grid_brings_its_shapes_in_only_once_the_grid_has_left_and_takes_no_press_before()
    {
        m_Rig.StartPlaying();
        Tap(new Vector2(360f, 700f));
        Tap(LEVELS_BUTTON);
        // Level 1 again, whose shapes were all drawn before the grid opened: nothing of its last play may show early.
        var level = m_Rig.Handler.LM.CurrentLevel!;
        var shapes = level.ConsumableShapes.Cast<ShapeControl>().Concat(level.NonConsumableShapes).ToArray();
        var panel = m_Rig.Obj(MENU + "/" + MainMenuAnimations.ADDITIONAL).GetComponent<CanvasGroup>()!;
        bool Drawn(ShapeControl s) => s.GetComponent<ShapeView>()!.spriteRenderer!.IsActiveAndEnabled;
        bool Collidable(ShapeControl s) => s.GetComponent<Engine.Physics.Collider2D>()!.IsActiveAndEnabled;

        var button = m_Rig.Obj(FIRST_LEVEL_BUTTON).GetComponent<UIRect>()!.ScreenRect.Center;
        m_Rig.Host.Pointer.Down(button);
        m_Rig.Host.Step();
        m_Rig.Host.Pointer.Up(button);
        Assert.Same(level, m_Rig.Handler.LM.CurrentLevel);
        m_Statuses.Clear();

        // Frame by frame while the grid slides away; halfway, a drag across the top of the field, where no panel is.
        var frames = 0;
        var start = m_Rig.Host.Runtime.Clock.Time;
        while (true)
        {
            m_Rig.Host.Step();
            frames++;
            if (!View.IsAdditionalLeaving()) break;
            Assert.False(shapes.Any(Drawn), $"a shape is drawn {frames} frames after the pick, under the leaving grid");
            Assert.False(shapes.Any(Collidable), $"a shape is collidable {frames} frames after the pick, under the leaving grid");
            if (frames == 5) m_Rig.Host.Pointer.Down(360f, 150f);
            if (frames == 6) m_Rig.Host.Pointer.MoveTo(360f, 400f);
            Assert.True(frames < 60, "the grid never finished leaving");
        }
        var left = m_Rig.Host.Runtime.Clock.Time;
        Assert.InRange(left - start, MainMenuAnimations.TRANSITION_SECONDS - 0.02, MainMenuAnimations.TRANSITION_SECONDS + 0.04);
        Assert.Equal(0f, panel.Alpha, 0.01f);
        Assert.Equal((false, false), Flags);
        // The press made under the leaving grid is nobody's: its release neither reopens the menu nor shoots.
        m_Rig.Host.Pointer.Up();

        // Then the usual coming-in: one shape after another, 0.1 s apart, consumable ones first.
        var cameIn = new double[shapes.Length];
        Assert.True(m_Rig.Host.RunUntil(() =>
        {
            for (var i = 0; i < shapes.Length; i++)
                if (cameIn[i] == 0 && Drawn(shapes[i]) && Collidable(shapes[i])) cameIn[i] = m_Rig.Host.Runtime.Clock.Time;
            return cameIn.All(t => t != 0);
        }, 300), "not every shape came in");
        Assert.InRange(cameIn[0] - left, 0, 2.5 * m_Rig.Host.FrameTime);
        for (var i = 1; i < shapes.Length; i++)
            Assert.InRange(cameIn[i] - cameIn[i - 1], 0.1 - m_Rig.Host.FrameTime, 0.1 + m_Rig.Host.FrameTime);
        Assert.Empty(m_Statuses);
        Assert.Equal((false, false), Flags);

        // In play again, a press puts the ball down.
        m_Rig.Host.Pointer.Down(360f, 300f);
        m_Rig.Host.Step();
        m_Rig.Host.Pointer.Up();
        m_Rig.Host.Step();
        Assert.Equal(PlayerStatus.Placed, m_Statuses.First());
    }

    [Fact]
    public void Presses_on_the_lives_panel_above_the_in_play_panel_do_not_open_the_menu()
    {
        m_Rig.StartPlaying();
        for (var i = 0; i < 5; i++) m_Rig.Handler.DamageHealth();
        Assert.True(m_Rig.Shown("ShellCanvas/LivesPanel"));

        Tap(new Vector2(360f, 640f));
        Assert.Equal((false, false), Flags);
        Tap("ShellCanvas/LivesPanel/Card/CloseButton");
        Assert.Equal((false, false), Flags);
    }
}
