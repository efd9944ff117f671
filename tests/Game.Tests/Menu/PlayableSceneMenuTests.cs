using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Rendering;
using Engine.UI;
using Tollipan.EventManagement;

namespace Tollipan.Tests.Menu;

/// <summary>The menu as authored in the playable scene, driven by the pointer alone, with the play core and the character listening.</summary>
public sealed class PlayableSceneMenuTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly AudioRecorder m_Recorder;
    readonly LevelManager m_Manager;
    readonly CharacterTouchControl m_Character;
    readonly MainMenuView m_View;
    readonly List<PlayerStatus> m_Statuses = new();
    int m_HeartsLost;

    public PlayableSceneMenuTests()
    {
        m_Recorder = AudioRecorder.Attach(m_Host);
        m_Host.Runtime.Scenes.Register(0, new PlayTestScene());
        m_Host.Runtime.Scenes.LoadNow(0);
        m_Manager = SceneObject.FindFirst<LevelManager>()!;
        m_Character = SceneObject.FindFirst<CharacterTouchControl>()!;
        m_View = SceneObject.FindFirst<MainMenuView>()!;
        // Hearts as the shell will keep them.
        ShellHooks.DamageHealth = () => m_HeartsLost++;
        ShellHooks.AllConsumed = m_Manager.AllConsumed;
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatus);
        m_Host.RunSeconds(1f);
    }

    public void Dispose()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatus);
        m_Recorder.Dispose();
        m_Host.Dispose();
    }

    void OnStatus(PlayerStatusChangeEvent e) => m_Statuses.Add(e.currentPlayerStatus);

    void Tap(Vector2 at)
    {
        m_Host.Pointer.Down(at);
        m_Host.Step();
        m_Host.Pointer.Up();
        m_Host.Step();
        m_Host.RunSeconds(0.6f);
    }

    void TapOn(string path) => Tap(m_View.Transform.Find(path)!.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center);

    bool CharacterShown => m_Character.SceneObject.GetComponent<SpriteRenderer>()!.Enabled;

    [Fact]
    public void The_shell_sounds_start_the_music_with_the_scene()
    {
        Assert.NotNull(SfxHandler.Instance);
        Assert.True(SfxHandler.Instance.IsMusicAlreadyPlaying());
        Assert.Contains(m_Recorder.Played, p => p.ClipName == "Music" && p.Loop);
    }

    [Fact]
    public void A_tap_opens_the_menu_which_hides_the_ball_at_a_heart_and_the_level_grid_pauses_the_level_until_a_level_is_chosen()
    {
        Tap(new Vector2(360f, 700f));
        Assert.True(m_View.IsVisible());
        Assert.False(CharacterShown);
        Assert.Equal(1, m_HeartsLost);

        TapOn($"{MainMenuAnimations.BAR}/{MainMenuObject.LEVELS_BUTTON}");
        Assert.True(m_View.IsAdditionalVisible());
        // Every menu event that leaves the menu visible hides the ball again, at a heart while shapes remain.
        Assert.Equal(2, m_HeartsLost);
        var level = m_Manager.CurrentLevel!;
        Assert.False(level.SceneObject.ActiveSelf);
        var buttons = m_View.SceneObject.GetComponentsInChildren<LevelSelectionButton>();
        Assert.Equal(["001", "002"], buttons.Select(b => b.textContainer!.Text));
        Assert.False(buttons[1].GetComponent<Button>()!.Interactable);

        m_Statuses.Clear();
        TapOn($"{MainMenuAnimations.ADDITIONAL}/{MainMenuObject.LEVEL_SCROLL}/{MainMenuObject.LEVEL_GRID}/{MainMenuObject.LEVEL_BUTTON}");

        // The release of that press reaches the ball, listening again: it must not shoot from an older press.
        Assert.Empty(m_Statuses);
        Assert.Contains("Load level: 0", m_Host.Log.At(LogLevel.Info));
        Assert.Equal((false, false), (m_View.IsVisible(), m_View.IsAdditionalVisible()));
        Assert.True(m_Manager.CurrentLevel!.SceneObject.ActiveSelf);
        Assert.Equal(2, m_HeartsLost);

        // Closed, the menu gives the touches back to the ball: a drag aims and shoots without opening it.
        m_Host.Pointer.Down(360f, 300f);
        m_Host.Step();
        m_Host.Pointer.MoveTo(360f, 100f);
        m_Host.Step(3);
        m_Host.Pointer.Up();
        m_Host.Step(2);
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
        Assert.False(m_View.IsVisible());
    }
}
