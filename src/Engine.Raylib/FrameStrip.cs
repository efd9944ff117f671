using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Consecutive frames of the window in one picture, to see motion on a page: each frame is cut to the same region
/// of the virtual screen and laid beside the one before, across for a tall region and down for a wide one, so the
/// moving thing steps along a line from frame to frame. Each frame is numbered in its corner.
/// </summary>
public static class FrameStrip
{
    /// <summary>Black pixels between two frames.</summary>
    public const int GAP = 4;
    const int LABEL_SIZE = 20;

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="runtime"/> in the window, each exactly
    /// <paramref name="frameTime"/> game seconds long whatever the window takes (so a strip shows the display rate
    /// asked for), and saves <paramref name="region"/> of each (virtual-screen pixels, y up) as one PNG at
    /// <paramref name="path"/>. False, with the reason logged, when a frame or the picture cannot be saved.
    /// </summary>
    public static bool Save(RaylibHost host, Runtime runtime, int frames, float frameTime, Rect region, string path)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var folder = Directory.CreateTempSubdirectory("frame-strip-");
        try
        {
            var files = new string[frames];
            for (var i = 0; i < frames; i++)
            {
                runtime.Tick(frameTime);
                files[i] = Path.Combine(folder.FullName, $"{i:D3}.png");
                if (!host.SaveScreenshot(files[i])) return false;
            }
            return Compose(files, host.VirtualHeight, region, path);
        }
        finally { folder.Delete(recursive: true); }
    }

    static bool Compose(string[] files, int virtualHeight, Rect region, string path)
    {
        var across = region.Height >= region.Width;
        var w = (int)MathF.Round(region.Width);
        var h = (int)MathF.Round(region.Height);
        var n = files.Length;
        var strip = across
            ? RL.GenImageColor(n * w + (n - 1) * GAP, h, Raylib_cs.Color.Black)
            : RL.GenImageColor(w, n * h + (n - 1) * GAP, Raylib_cs.Color.Black);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var frame = RL.LoadImage(files[i]);
                try
                {
                    // The screenshot may be larger than the virtual screen (a window drawn at its own size): the
                    // region is scaled with it. Image rows run down from the top, the virtual screen's y runs up.
                    var scale = frame.Height / (float)virtualHeight;
                    var source = new Rectangle(region.X * scale, (virtualHeight - region.YMax) * scale, region.Width * scale, region.Height * scale);
                    var x = across ? i * (w + GAP) : 0;
                    var y = across ? 0 : i * (h + GAP);
                    RL.ImageDraw(ref strip, frame, source, new Rectangle(x, y, w, h), Raylib_cs.Color.White);
                    RL.ImageDrawText(ref strip, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 6, y + 6, LABEL_SIZE, Raylib_cs.Color.White);
                }
                finally { RL.UnloadImage(frame); }
            }
            var full = Path.GetFullPath(path);
            if (RL.ExportImage(strip, full)) return true;
            Log.Error($"Cannot save the frame strip to '{full}'");
            return false;
        }
        finally { RL.UnloadImage(strip); }
    }
}
