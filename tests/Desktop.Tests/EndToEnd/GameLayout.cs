using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Rendering;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// Where things are on the game's virtual screen (pixels, y up), read from the game scene itself built on a
/// headless host in the test: the buttons' centres, level 1's recorded shot through the scene's camera, and
/// the ad network's card buttons. A change of layout moves the test's clicks with it.
/// </summary>
sealed class GameLayout
{
    readonly Dictionary<string, Vector2> m_Centres = new();

    public const string PLAY = "ShellCanvas/MM_Panel/PlayButton";
    public const string TUTORIAL_PLAY = "ShellCanvas/HowToPlayPanel/PlayBtnTutorial";
    public const string NEXT = "ShellCanvas/MC_Panel/Card/NextButton";

    GameLayout() { }

    public LevelDefinition Level1 { get; private set; } = null!;
    public Vector2 ShotPress { get; private set; }
    public Vector2 ShotRelease { get; private set; }
    public Vector2 ConsentAgree { get; private set; }
    /// <summary>Levels 1 to 3's recorded shots on the screen: where the press goes and a point the shot heads for.</summary>
    public (Vector2 From, Vector2 Towards)[] FirstShots { get; private set; } = [];
    /// <summary>A shot down and to the left out of the screen: a failed attempt on the first levels.</summary>
    public (Vector2 From, Vector2 Towards) Miss { get; private set; }

    public Vector2 Centre(string path) => m_Centres.TryGetValue(path, out var c) ? c : throw new ArgumentException($"no button '{path}' was looked up");

    public static GameLayout Read()
    {
        var layout = new GameLayout();
        var pack = LevelPack.LoadDefault();
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(pack));
        host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        host.Step();
        foreach (var path in new[] { PLAY, TUTORIAL_PLAY, NEXT })
        {
            var names = path.Split('/', 2);
            var root = host.Runtime.Scenes.Active.Roots.Single(r => r.Name == names[0]);
            var button = root.Transform.Find(names[1])?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at '{path}'");
            layout.m_Centres[path] = button.Rect.ScreenRect.Center;
        }
        layout.Level1 = pack.Levels[0];
        var shot = layout.Level1.Shot ?? throw new InvalidOperationException("level 1 has no recorded shot");
        var camera = Camera.Main ?? throw new InvalidOperationException("the game scene has no camera");
        layout.ShotPress = ToScreen(camera, shot.Press);
        layout.ShotRelease = ToScreen(camera, shot.Release);
        layout.FirstShots = pack.Levels.Take(3).Select(l => l.Shot!.Value)
            .Select(s => (ToScreen(camera, s.Press), ToScreen(camera, s.Press + Vector2.Normalize(s.Release - s.Press)))).ToArray();
        layout.Miss = (ToScreen(camera, new Vector2(-1.6f, -3.2f)), ToScreen(camera, new Vector2(-2.6f, -4.2f)));
        var cards = AdCardLayout.For(host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);
        layout.ConsentAgree = cards.ConsentButton.Center;
        return layout;
    }

    static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreen(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
