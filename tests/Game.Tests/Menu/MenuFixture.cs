using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Rendering;
using Engine.UI;
using GameLevel = Tollipan.Level;
using Tollipan;
using Tollipan.CoroutineManager;
using Tollipan.EventManagement;
using Tollipan.Shell;

namespace Game.Tests.Menu;

/// <summary>
/// The authored main menu on a canvas beside a level manager with bare levels 1..n, on a headless host;
/// records every menu event and taps the screen through the scripted pointer.
/// </summary>
sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<(bool visible, bool additional)> Events = new();
    public LevelManager Manager = null!;
    public MenuControls Controls = null!;

    public MenuFixture(int levels, params int[] completedIds)
    {
        foreach (var id in completedIds) StoredPreferences.WriteLevelRecord(id, 1);
        Host.Runtime.Scenes.Register(0, new SceneBuilder("Menu", _ =>
        {
            new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
            new SceneObject(nameof(CM_Dispatcher)).AddComponent<CM_Dispatcher>();
            var managerObject = new SceneObject("Level Manager");
            Manager = managerObject.AddComponent<LevelManager>();
            for (var id = 1; id <= levels; id++)
                new SceneObject($"Level {id}", managerObject.Transform).AddComponent<GameLevel>().levelId = id;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Controls = MainMenuObject.Create(canvas.Transform, Manager);
        }));
        Host.Runtime.Scenes.LoadNow(0);
        Tollipan.EventManagement.Events.instance.AddListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Host.Step();
    }

    public void Dispose()
    {
        // The bus is the runtime's: a test holding two fixtures may have made the other one's host current.
        Host.Runtime.MakeCurrent();
        Tollipan.EventManagement.Events.instance.RemoveListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Host.Dispose();
    }

    void OnMenuStatusChanged(MenuStatusChangedEvent e) => Events.Add((e.isVisible, e.isAdditionalVisible));

    public IMainMenuView View => Controls.GetView()!;

    public (bool visible, bool additional) Flags => (View.IsVisible(), View.IsAdditionalVisible());

    /// <summary>A quiet spot: left of the bar's buttons, clear of every grid cell and of the info text.</summary>
    public const float QUIET_X = 20f;

    public void Tap(float x, float y)
    {
        Host.Pointer.Down(x, y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>A tap at a normalised height of the screen.</summary>
    public void TapAt(float height) => Tap(QUIET_X, height * Platform.ScreenHeight);

    public void Drag(float x, float y, float dx)
    {
        Host.Pointer.Down(x, y);
        Host.Step();
        Host.Pointer.MoveTo(x + dx, y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>A tap in the middle of the named object's rectangle.</summary>
    public void TapOn(SceneObject o)
    {
        var centre = o.GetComponent<UIRect>()!.ScreenRect.Center;
        Tap(centre.X, centre.Y);
    }

    public SceneObject Find(string path) => Controls.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' under the menu");

    public void Settle() => Host.RunSeconds(0.6f);

    public List<LevelSelectionButton> LevelButtons() =>
        Find($"{MainMenuAnimations.ADDITIONAL}/{MainMenuObject.LEVEL_SCROLL}/{MainMenuObject.LEVEL_GRID}").GetComponentsInChildren<LevelSelectionButton>(includeInactive: true);
}
