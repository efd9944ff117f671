using System.Numerics;
using Engine;

namespace Tollipan.Desktop;

/// <summary>
/// Stands in for the game's scenes until they exist: a few objects that move and draw themselves, enough to
/// show that the frame loop, the transform hierarchy, the pointer and every drawing primitive work in the window.
/// </summary>
public sealed class PlaceholderScene : ISceneBuilder
{
    public string Name => "Placeholder";

    public IEnumerable<float> Build(Scene scene)
    {
        new SceneObject("Backdrop").AddComponent<Backdrop>();

        var colours = new[] { Color.FromHex("#F2C14E"), Color.FromHex("#F78154"), Color.FromHex("#4D9078"), Color.FromHex("#5FAD56") };
        for (var i = 0; i < colours.Length; i++)
        {
            var ball = new SceneObject($"Ball{i}");
            ball.Transform.Position = new Vector3(Rng.Range(100f, 620f), Rng.Range(300f, 1100f), 0f);
            var bouncer = ball.AddComponent<Bouncer>();
            bouncer.Colour = colours[i];
            bouncer.Velocity = new Vector2(Rng.Range(-260f, 260f), Rng.Range(-260f, 260f));
            bouncer.Radius = Rng.Range(30f, 60f);
        }

        var spinner = new SceneObject("Spinner");
        spinner.Transform.Position = new Vector3(360f, 640f, 0f);
        spinner.AddComponent<Spinner>();
        var moon = new SceneObject("Moon", spinner.Transform);
        moon.Transform.LocalPosition = new Vector3(150f, 0f, 0f);
        moon.AddComponent<Moon>();

        new SceneObject("Pointer").AddComponent<PointerMarker>();

        // The ads object of the game scene, with the requests the shell makes at its start.
        var ads = new SceneObject("Ads");
        ads.AddComponent<AdsManager>();
        ads.AddComponent<ShellAdRequests>();
        yield return 1f;
    }
}

/// <summary>A component that draws itself over everything while it is enabled.</summary>
public abstract class PlaceholderDrawer : Component, IOverlayDrawer
{
    protected override void OnEnable() => Runtime.Current.Overlays.Add(this);
    protected override void OnDisable() => Runtime.Current.Overlays.Remove(this);
    public abstract void DrawOverlay(IDrawContext ctx);
}

public sealed class Backdrop : PlaceholderDrawer
{
    static readonly Color TOP = Color.FromHex("#1B2A41");
    static readonly Color BOTTOM = Color.FromHex("#324A5F");
    static readonly Color PANEL = Color.FromHex("#0C1821CC");

    public override void DrawOverlay(IDrawContext ctx)
    {
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        ctx.Clear(BOTTOM);
        ctx.FillTriangle(new(0, 0), new(w, h), new(0, h), BOTTOM, TOP, TOP);
        ctx.FillTriangle(new(0, 0), new(w, 0), new(w, h), BOTTOM, BOTTOM, TOP);

        var title = "Tollipan";
        var size = ctx.MeasureText(title, 96f);
        ctx.DrawText(title, new Vector2((w - size.X) / 2f, h - 80f), 96f, Color.White);

        // The panel clips its text: the second line runs past its right edge on purpose.
        var panel = new Rect(60f, 60f, w - 120f, 150f);
        ctx.FillRoundedRect(panel, 24f, PANEL);
        ctx.StrokeRoundedRect(panel, 24f, 4f, Color.White.WithAlpha(0.6f));
        ctx.PushClip(panel);
        ctx.DrawText("Placeholder scene", new Vector2(90f, 190f), 44f, Color.White);
        ctx.DrawText("Press and drag anywhere; F11 toggles fullscreen.", new Vector2(90f, 130f), 32f, Color.White.WithAlpha(0.8f));
        ctx.PopClip();
    }
}

/// <summary>A ball that moves at a constant speed and bounces off the screen's edges.</summary>
public sealed class Bouncer : PlaceholderDrawer
{
    public Vector2 Velocity;
    public float Radius = 40f;
    public Color Colour = Color.White;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X += Velocity.X * Time.Delta;
        p.Y += Velocity.Y * Time.Delta;
        if ((p.X < Radius && Velocity.X < 0) || (p.X > Platform.ScreenWidth - Radius && Velocity.X > 0)) Velocity.X = -Velocity.X;
        if ((p.Y < Radius && Velocity.Y < 0) || (p.Y > Platform.ScreenHeight - Radius && Velocity.Y > 0)) Velocity.Y = -Velocity.Y;
        Transform.Position = p;
    }

    public override void DrawOverlay(IDrawContext ctx)
    {
        var c = new Vector2(Transform.Position.X, Transform.Position.Y);
        ctx.FillCircle(c, Radius, Colour);
        ctx.StrokeCircle(c, Radius, 4f, Color.White);
    }
}

/// <summary>A hexagon that turns about its centre, carrying a child object around with it.</summary>
public sealed class Spinner : PlaceholderDrawer
{
    const float DEGREES_PER_SECOND = 45f;
    readonly Vector2[] m_Local = new Vector2[6];
    readonly Vector2[] m_World = new Vector2[6];

    protected override void OnCreate()
    {
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            m_Local[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f;
        }
    }

    protected override void Update() => Transform.Rotate(DEGREES_PER_SECOND * Time.Delta);

    public override void DrawOverlay(IDrawContext ctx)
    {
        for (var i = 0; i < 6; i++) m_World[i] = Transform.TransformPoint(m_Local[i]);
        ctx.FillPolygon(m_World, Color.FromHex("#8E7DBE"));
        ctx.StrokePolyline(m_World, closed: true, 6f, Color.White);
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        ctx.DrawLine(centre, Transform.GetChild(0).Position.AsVector2(), 3f, Color.White.WithAlpha(0.5f));
    }
}

public sealed class Moon : PlaceholderDrawer
{
    public override void DrawOverlay(IDrawContext ctx) =>
        ctx.FillCircle(Transform.Position.AsVector2(), 24f, Color.FromHex("#E8E9F3"));
}

/// <summary>A ring under the pointer while the primary button is held.</summary>
public sealed class PointerMarker : PlaceholderDrawer
{
    Vector2 m_PressedAt;

    protected override void Update()
    {
        if (Input.PointerPressed) m_PressedAt = Input.PointerPosition;
    }

    public override void DrawOverlay(IDrawContext ctx)
    {
        if (!Input.PointerHeld) return;
        ctx.DrawLine(m_PressedAt, Input.PointerPosition, 8f, Color.White.WithAlpha(0.7f));
        ctx.StrokeCircle(Input.PointerPosition, 50f, 6f, Color.White);
    }
}

/// <summary>Asks for ads as the game shell does when it starts.</summary>
public sealed class ShellAdRequests : Component
{
    protected override void Start()
    {
        var ads = AdsManager.Instance;
        if (ads is null) return;
        ads.ReloadAllAds();
        ads.Banner(true);
    }
}

static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
