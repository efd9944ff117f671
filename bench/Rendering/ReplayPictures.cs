using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// The pictures the replay test holds side by side: for every screen the rendered-frame benchmark measures,
/// the frame it records as ours drew it and as each bare loop replays it. Ours and the texture loop are the
/// virtual screen (720x1280); the texture loop and the direct loop are also taken as the window shows them.
/// </summary>
public static class ReplayPictures
{
    public const string ARG = "--replay-pictures";

    public static string Ours(string folder, Scenes.Screen screen) => Path.Combine(folder, $"{screen}-ours.png");
    public static string Texture(string folder, Scenes.Screen screen) => Path.Combine(folder, $"{screen}-texture.png");
    public static string TextureWindow(string folder, Scenes.Screen screen) => Path.Combine(folder, $"{screen}-texture-window.png");
    public static string DirectWindow(string folder, Scenes.Screen screen) => Path.Combine(folder, $"{screen}-direct-window.png");

    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        using var window = new WindowStage();
        foreach (var screen in RenderedFrames.SCREENS)
        {
            using var staged = window.Stage(screen);
            var frame = window.Backend.RecordNextFrame();
            staged.Screen.Frame();
            staged.Screen.Check();
            if (!window.Host.SaveScreenshot(Ours(folder, screen))) return 1;
            using var bare = new BareRaylibLoop(frame.Commands, window.Host.VirtualWidth, window.Host.VirtualHeight);
            Export(bare.TextureFrameCaptured(), TextureWindow(folder, screen));
            Export(bare.CaptureTexture(), Texture(folder, screen));
            Export(bare.DirectFrameCaptured(), DirectWindow(folder, screen));
            Console.WriteLine($"// {screen}: {frame.Commands.Count} draw commands");
        }
        return 0;
    }

    static void Export(Image image, string path)
    {
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"cannot write {path}");
        }
        finally { RL.UnloadImage(image); }
    }
}
