using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// The scene the application opens on: the title, then a loading bar that fills while the game scene is built
/// in the background.
/// </summary>
public sealed class SplashScene : ISceneBuilder
{
    public const int BUILD_INDEX = 0;
    /// <summary>
    /// Seconds from the start until the game scene starts loading: when the loading bar comes up, so the bar
    /// follows the load from the moment it is seen rather than standing empty until the load begins.
    /// </summary>
    public const int DELAY_TIME = 2;

    static readonly Color BACKGROUND = Palette.BACKGROUNDS[0];
    static readonly Color BAR_TRACK = Palette.NIGHT;
    static readonly Vector2 BOTTOM = new(0.5f, 0f);

    public string Name => "Splash";

    public IEnumerable<float> Build(Scene scene)
    {
        // The same background and backdrop the game's screens stand on, so the splash hands over to the menu unseen.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = BACKGROUND;
        camera.Backdrop = FieldBackdrop.Paint;
        var canvas = ShellUi.Canvas("SplashCanvas", 0).Transform;

        var splash = ShellUi.FullPanel(canvas, "SplashPanel").Transform;
        ShellUi.Icon(splash, "Ball", ImageShape.Ellipse, new Vector2(0f, 230f), 150f, ShellUi.GOLD);
        ShellUi.Icon(splash, "Star", ImageShape.Star, new Vector2(-190f, 150f), 90f, ShellUi.ACCENT);
        ShellUi.Card(splash, "Block", new Vector2(190f, 140f), new Vector2(80f), ShellUi.GOOD, 12f);
        ShellUi.Text(splash, "Title", "Tollipan", new Vector2(0f, 20f), new Vector2(640f, 130f), 110f, Color.White);
        ShellUi.Text(splash, "Tagline", "Shoot the ball, clear the shapes", new Vector2(0f, -80f), new Vector2(640f, 50f), 34f, Color.White.WithAlpha(0.75f));

        var loading = ShellUi.FullPanel(canvas, "LoadingPanel").Transform;
        ShellUi.Text(loading, "LoadingText", "Loading...", new Vector2(0f, 225f), new Vector2(500f, 50f), 36f, Color.White, anchor: BOTTOM);
        ShellUi.Card(loading, "BarTrack", new Vector2(0f, 162f), new Vector2(520f, 36f), BAR_TRACK, 18f, BOTTOM);
        var fill = ShellUi.Card(loading, "BarFill", new Vector2(0f, 167f), new Vector2(508f, 26f), ShellUi.GOLD, 13f, BOTTOM);
        fill.FillAmount = 0f;

        var handler = new SceneObject("SplashHandler").AddComponent<SplashHandler>();
        handler.DelayTime = DELAY_TIME;
        handler.NextSceneIndex = GameScene.BUILD_INDEX;
        handler.SplashPanel = splash.SceneObject;
        handler.LoadingPanel = loading.SceneObject;
        handler.Fill = fill;

        ShellWidgets.CreateHand();
        yield return 1f;
    }
}
