using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Scenes;

/// <summary>
/// The scene the application opens on: the title, then a loading bar that fills while the game scene is built
/// in the background.
/// </summary>
public sealed class SplashScene : ISceneBuilder
{
    /// <summary>Seconds from the start until the game scene starts loading.</summary>
    public const int DELAY_TIME = 3;

    static readonly Color BACKGROUND = Color.FromHex("#1B2A41");
    static readonly Color ACCENT = Color.FromHex("#F2C14E");
    static readonly Color BAR_TRACK = Color.FromHex("#0C1821");

    public string Name => "Splash";

    public IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas("SplashCanvas", 0);

        var splash = UiBuilder.Panel(canvas.Transform, "SplashPanel", BACKGROUND).SceneObject;
        splash.SetActive(false);
        var middle = new Vector2(0.5f);
        UiBuilder.Picture(splash.Transform, "Ball", middle, new Vector2(0f, 230f), new Vector2(150f), ACCENT, ImageShape.Ellipse);
        UiBuilder.Picture(splash.Transform, "Star", middle, new Vector2(-190f, 150f), new Vector2(90f), Color.FromHex("#F78154"), ImageShape.Star);
        UiBuilder.Picture(splash.Transform, "Block", middle, new Vector2(190f, 140f), new Vector2(80f), Color.FromHex("#5FAD56"), ImageShape.Rectangle, 12f);
        UiBuilder.Text(splash.Transform, "Title", "Tollipan", middle, new Vector2(0f, 20f), new Vector2(640f, 130f), 110f, Color.White);
        UiBuilder.Text(splash.Transform, "Tagline", "Shoot the ball, clear the shapes", middle, new Vector2(0f, -80f), new Vector2(640f, 50f), 34f, Color.White.WithAlpha(0.75f));

        var loading = new SceneObject("LoadingPanel", canvas.Transform);
        loading.AddComponent<UIRect>().Stretch();
        loading.SetActive(false);
        var bottom = new Vector2(0.5f, 0f);
        UiBuilder.Text(loading.Transform, "LoadingText", "Loading...", bottom, new Vector2(0f, 250f), new Vector2(500f, 50f), 36f, Color.White);
        UiBuilder.Picture(loading.Transform, "BarTrack", bottom, new Vector2(0f, 180f), new Vector2(520f, 36f), BAR_TRACK, ImageShape.Rectangle, 18f);
        var fill = UiBuilder.Picture(loading.Transform, "BarFill", bottom, new Vector2(0f, 180f), new Vector2(508f, 26f), ACCENT, ImageShape.Rectangle, 13f);
        fill.FillAmount = 0f;

        var handler = new SceneObject("SplashHandler").AddComponent<SplashHandler>();
        handler.DelayTime = DELAY_TIME;
        handler.NextSceneIndex = BuildIndex.GAME;
        handler.SplashPanel = splash;
        handler.LoadingPanel = loading;
        handler.Fill = fill;

        ShellWidgets.CreateHand();
        yield return 1f;
    }
}
