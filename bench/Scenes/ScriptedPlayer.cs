using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Rendering;
using Engine.UI;

namespace Tollipan.Bench.Scenes;

/// <summary>
/// A runtime's frames and its scripted pointer, driven the way a player plays: clicks at a button's centre, taps,
/// shots dragged from a press point to a release point. Whoever makes it says what one frame is (a bare tick, or
/// a tick paced to 60 frames a second); every wait is counted in frames and fails, naming what did not come.
/// </summary>
public sealed class ScriptedPlayer(Runtime runtime, ScriptedPointer pointer, Action frame, string who)
{
    public const float FRAME_TIME = 1f / 60f;

    public Runtime Runtime => runtime;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) frame();
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FRAME_TIME - 1e-4f));

    public void Until(Func<bool> condition, float seconds, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i * FRAME_TIME > seconds) throw new InvalidOperationException($"{who}: {what} did not come within {seconds} s of play");
            frame();
        }
    }

    /// <summary>
    /// Frames until the ad network has answered every request the game scene makes at its start (and its banner
    /// is up). The network answers on its runtime's clock: on a window's runtime that is real time, so this waits
    /// in real time too, a frame every millisecond at least; on the headless host the clock moves with the frames.
    /// </summary>
    public void UntilAdsAnswered()
    {
        var ads = AdsManager.Instance?.GetComponent<GoogleAdMobController>() ?? throw new InvalidOperationException($"{who}: the game scene has no ads manager");
        var clock = Stopwatch.StartNew();
        // The rewarded ad is asked for 0.5 s into the menu; the network's start asks for every full-screen ad again.
        var asked = runtime.Clock.UnscaledTime;
        while (!(runtime.Ads.IsInitialized && ads.HasInterstitial && ads.HasRewarded && ads.IsAppOpenAdAvailable && runtime.Clock.UnscaledTime > asked + 1.0 && BannerShown()))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException($"{who}: the ad network did not answer within 30 s");
            frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Whether the ad network draws anything outside a card: its banner strip.</summary>
    public bool BannerShown()
    {
        var overlay = new Rendering.RecordedFrame(null, runtime.Platform.ScreenHeight, font: null);
        ((IScreenLayer)runtime.Ads).Draw(overlay);
        return overlay.Commands.Count > 0;
    }

    /// <summary>A press and, a frame later, its release at the same point; then the time a tap's answer takes.</summary>
    public void Tap(Vector2 at)
    {
        pointer.Down(at);
        frame();
        pointer.Up(at);
        frame();
        Seconds(0.6f);
    }

    /// <summary>A tap at the centre of the button at <paramref name="path"/>, which must be on screen.</summary>
    public void Click(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException($"{who}: '{path}' is not a button");
        if (!button.IsActiveAndEnabled) throw new InvalidOperationException($"{who}: the button '{path}' is not on screen");
        Tap(button.Rect.ScreenRect.Center);
    }

    /// <summary>The object at a path of names such as "ShellCanvas/MM_Panel/PlayButton", active or not.</summary>
    public SceneObject Find(string path)
    {
        var names = path.Split('/', 2);
        var root = runtime.Scenes.Active.Roots.FirstOrDefault(r => r.Name == names[0]);
        return root?.Transform.Find(names[1])?.SceneObject ?? throw new InvalidOperationException($"{who}: no object at '{path}'");
    }

    /// <summary>A shot made with the pointer as the level solver plays one: press, half the drag, release, each a frame.</summary>
    public void Shoot(Vector2 pressWorld, Vector2 releaseWorld)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException($"{who}: the scene has no main camera");
        Vector2 OnScreen(Vector2 w) { var s = camera.WorldToScreen(new Vector3(w, 0f)); return new Vector2(s.X, s.Y); }
        pointer.Down(OnScreen(pressWorld));
        frame();
        pointer.MoveTo(Vector2.Lerp(OnScreen(pressWorld), OnScreen(releaseWorld), 0.5f));
        frame();
        pointer.Up(OnScreen(releaseWorld));
        frame();
    }
}
