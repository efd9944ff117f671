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
    /// <summary>
    /// Bottom centre of the parent, so the loading text and both bar parts are placed from the
    /// lower edge.
    /// </summary>
    static readonly Vector2 BOTTOM = new(0.5f, 0f);

    /// <summary>Where the title sits, here and on the main menu, so the one hands over to the other in place.</summary>
    public static readonly Vector2 TITLE_AT = new(0f, 380f);
    public static readonly Vector2 TITLE_SIZE = new(640f, 280f);
    public const string TAGLINE = "Shoot the ball, clear the shapes";
    public static readonly Color TAGLINE_COLOUR = Color.White.WithAlpha(0.8f);

    public string Name => "Splash";

    public IEnumerable<float> Build(Scene scene)
    {
        // The same background and backdrop the game's screens stand on, so the splash hands over to the menu unseen.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = BACKGROUND;
        camera.Backdrop = FieldBackdrop.Paint;
        var canvas = ShellUi.Canvas("SplashCanvas", 0).Transform;

        var splash = ShellUi.FullPanel(canvas, "SplashPanel").Transform;
        ShellWidgets.CreateLogo(splash, TITLE_AT, TITLE_SIZE);
        ShellUi.Text(splash, "Tagline", TAGLINE, new Vector2(0f, TITLE_AT.Y - TITLE_SIZE.Y / 2f - 40f), new Vector2(640f, 50f), 34f, TAGLINE_COLOUR);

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
