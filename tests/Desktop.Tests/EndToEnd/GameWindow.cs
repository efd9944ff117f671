using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Raylib;

namespace Desktop.Tests.EndToEnd;

/// <summary>One line of the game's automation log.</summary>
sealed record ScreenLine(long Frame, double Time, string Screen, int Level, int Hearts, int Cash, bool AdCard, bool VideoOffer)
{
    public override string ToString() => $"{Time,7:0.00}s {Screen} level {Level} hearts {Hearts} cash {Cash}{(AdCard ? " +ad card" : "")}{(VideoOffer ? " +video offer" : "")}";
}

/// <summary>
/// The game running in its window on a virtual X screen, played with real X pointer events from xdotool.
/// Progress is read from the automation log the game writes; positions are the game's virtual-screen pixels
/// (y up), mapped into the window the way the game letterboxes its picture.
/// </summary>
sealed class GameWindow : IDisposable
{
    /// <summary>The virtual screen the points given are on: the game's, unless a test says otherwise (the level editor's is wide).</summary>
    public (int Width, int Height) Screen { get; set; } = (720, 1280);
    static readonly TimeSpan s_WindowTimeout = TimeSpan.FromSeconds(30);

    readonly string m_Display;
    readonly string m_LogPath;
    readonly GameProcess.Running m_Game;
    readonly List<ScreenLine> m_Lines = new();
    long m_LogOffset;
    string m_Partial = "";
    ulong m_Window;
    int m_Width, m_Height;

    public GameWindow(string display, string logPath, IReadOnlyDictionary<string, string?> environment, params string[] args)
        : this(false, display, logPath, environment, args) { }

    GameWindow(bool unprivileged, string display, string logPath, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        m_Display = display;
        m_LogPath = logPath;
        var env = new Dictionary<string, string?>(environment) { ["DISPLAY"] = display };
        string[] all = [.. args, "--automation-log", logPath];
        m_Game = unprivileged ? GameProcess.StartUnprivileged(env, all) : GameProcess.Start(env, all);
    }

    /// <summary>The game in its window as a user without privileges (see <see cref="GameProcess.StartUnprivileged"/>).</summary>
    public static GameWindow Unprivileged(string display, string logPath, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        new(true, display, logPath, environment, args);

    public IReadOnlyList<ScreenLine> Lines { get { ReadLog(); return m_Lines; } }

    public ScreenLine Last => Lines.Count > 0 ? m_Lines[^1] : throw new InvalidOperationException("the automation log is empty");

    /// <summary>Everything the log said so far, for failure messages.</summary>
    public string History => string.Join("\n", Lines);

    // ---- progress ----

    /// <summary>
    /// Waits until the latest log line, or one written after it, satisfies <paramref name="condition"/> and returns
    /// it; fails naming <paramref name="what"/>.
    /// </summary>
    public ScreenLine WaitFor(string what, Func<ScreenLine, bool> condition, double seconds = 20)
    {
        var seen = Math.Max(0, Lines.Count - 1);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var lines = Lines;
            for (; seen < lines.Count; seen++)
                if (condition(lines[seen])) return lines[seen];
            if (m_Game.HasExited) Assert.Fail($"the game ended while waiting for {what}: {m_Game.WaitForEnd()}\n{History}");
            Thread.Sleep(20);
        }
        Assert.Fail($"no {what} within {seconds} s; the log says:\n{History}");
        return null!;
    }

    public ScreenLine WaitForScreen(string screen, double seconds = 20) => WaitFor($"screen {screen}", l => l.Screen == screen, seconds);

    void ReadLog()
    {
        if (!File.Exists(m_LogPath)) return;
        using var file = new FileStream(m_LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length <= m_LogOffset) return;
        file.Position = m_LogOffset;
        using var reader = new StreamReader(file);
        var text = m_Partial + reader.ReadToEnd();
        m_LogOffset = file.Length;
        var lines = text.Split('\n');
        m_Partial = lines[^1];
        foreach (var line in lines[..^1])
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            m_Lines.Add(new ScreenLine(r.GetProperty("frame").GetInt64(), r.GetProperty("time").GetDouble(), r.GetProperty("screen").GetString()!,
                r.GetProperty("level").GetInt32(), r.GetProperty("hearts").GetInt32(), r.GetProperty("cash").GetInt32(),
                r.GetProperty("adCard").GetBoolean(), r.GetProperty("videoOffer").GetBoolean()));
        }
    }

    // ---- the window ----

    /// <summary>Waits for the game's window to be mapped and reads where it is.</summary>
    public void FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_WindowTimeout)
        {
            var found = XDoTool("search", "--onlyvisible", "--name", "^Tollipan$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length == 1)
            {
                m_Window = ulong.Parse(found[0], CultureInfo.InvariantCulture);
                var geometry = XDoTool("getwindowgeometry", "--shell", found[0]);
                int Value(string name) => int.Parse(geometry.Split('\n').Single(l => l.StartsWith(name + "=")).Split('=')[1], CultureInfo.InvariantCulture);
                (m_Width, m_Height) = (Value("WIDTH"), Value("HEIGHT"));
                return;
            }
            if (m_Game.HasExited) Assert.Fail($"the game ended before its window showed: {m_Game.WaitForEnd()}");
            Thread.Sleep(100);
        }
        Assert.Fail($"no window named Tollipan within {s_WindowTimeout.TotalSeconds} s");
    }

    /// <summary>A virtual-screen point (y up) in window pixels (y down), as the game letterboxes its picture.</summary>
    public (int X, int Y) ToWindow(Vector2 point)
    {
        var box = Letterbox.Fit(m_Width, m_Height, Screen.Width, Screen.Height);
        return ((int)MathF.Round(box.OffsetX + point.X * box.Scale), (int)MathF.Round(box.OffsetY + (Screen.Height - point.Y) * box.Scale));
    }

    public void MoveTo(Vector2 point)
    {
        var (x, y) = ToWindow(point);
        XDoTool("mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The window's size in pixels, once <see cref="FindWindow"/> has found it.</summary>
    public (int Width, int Height) Size => (m_Width, m_Height);

    /// <summary>A press and release at one point, held for a few frames as a player's click is.</summary>
    public void Click(Vector2 point)
    {
        MoveTo(point);
        ClickHere();
    }

    /// <summary>A click at a window pixel (y down), wherever it lies, the letterbox bars included.</summary>
    public void ClickWindow(int x, int y)
    {
        XDoTool("mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        ClickHere();
    }

    void ClickHere()
    {
        Thread.Sleep(60);
        XDoTool("mousedown", "1");
        Thread.Sleep(100);
        XDoTool("mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>A click with no hold at all (xdotool's own click), quicker than a frame as a touchpad tap is.</summary>
    public void QuickClick(Vector2 point)
    {
        MoveTo(point);
        Thread.Sleep(60);
        XDoTool("click", "1");
        Thread.Sleep(60);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, drags in small moves out of the window's right edge to
    /// <paramref name="outside"/> pixels beyond it, releases there and comes back to <paramref name="back"/>.
    /// </summary>
    public void DragOutOfTheWindowAndRelease(Vector2 from, int outside, Vector2 back)
    {
        MoveTo(from);
        Thread.Sleep(60);
        XDoTool("mousedown", "1");
        var (x, y) = ToWindow(from);
        const int MOVES = 12;
        for (var i = 1; i <= MOVES; i++)
        {
            var at = x + (int)((m_Width + outside - x) * (i / (float)MOVES));
            XDoTool("mousemove", "--window", Id, at.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(20);
        }
        Thread.Sleep(60);
        XDoTool("mouseup", "1");
        Thread.Sleep(100);
        MoveTo(back);
        Thread.Sleep(60);
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> in small moves over about a quarter second, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 12)
    {
        MoveTo(from);
        Thread.Sleep(60);
        XDoTool("mousedown", "1");
        Thread.Sleep(60);
        for (var i = 1; i <= moves; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)moves));
            Thread.Sleep(20);
        }
        Thread.Sleep(60);
        XDoTool("mouseup", "1");
    }

    /// <summary>Holds <paramref name="keys"/> down together (xdotool's names, e.g. "ctrl", "q") for a few frames, as a player's press lasts.</summary>
    public void PressKeys(params string[] keys)
    {
        XDoTool(["keydown", .. keys]);
        Thread.Sleep(100);
        XDoTool(["keyup", .. keys.Reverse()]);
        Thread.Sleep(60);
    }

    /// <summary>Types <paramref name="text"/> on the keyboard, a key at a time at a typist's pace.</summary>
    public void Type(string text)
    {
        XDoTool("type", "--delay", "60", text);
        Thread.Sleep(100);
    }

    /// <summary>
    /// Sends keystrokes as a player types them, each tap held for two frames or so (well within the game's repeat
    /// delay, so a tap is one step), Shift held over fine ones.
    /// </summary>
    public void Type(IEnumerable<KeyStroke> strokes)
    {
        foreach (var stroke in strokes)
        {
            if (stroke.IsHold)
            {
                var names = stroke.Keys!.Select(XKey).ToArray();
                XDoTool(["keydown", .. names]);
                Thread.Sleep(TimeSpan.FromSeconds(stroke.Seconds));
                XDoTool(["keyup", .. names]);
                Thread.Sleep(60);
                continue;
            }
            // One xdotool run for all the taps of a stroke, its own sleeps between them.
            var args = new List<string>();
            if (stroke.Fine) args.AddRange(["keydown", "shift"]);
            for (var i = 0; i < stroke.Count; i++) args.AddRange(["keydown", XKey(stroke.Key), "sleep", "0.035", "keyup", XKey(stroke.Key), "sleep", "0.035"]);
            if (stroke.Fine) args.AddRange(["keyup", "shift"]);
            XDoTool([.. args]);
        }
    }

    static string XKey(Engine.Key key) => key switch
    {
        Engine.Key.Space => "space",
        Engine.Key.Enter => "Return",
        Engine.Key.Escape => "Escape",
        Engine.Key.Backspace => "BackSpace",
        Engine.Key.LeftShift => "shift",
        _ => key.ToString(),
    };

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public Png.Image Screenshot(string path)
    {
        var image = X11.Capture(m_Display, m_Window, m_Width, m_Height);
        Png.Write(path, image);
        return image;
    }

    /// <summary>The pictures the window offers the desktop as its icon.</summary>
    public IReadOnlyList<Png.Image> Icons() => X11.Icons(m_Display, m_Window);

    /// <summary>Closes the window as its close button would and waits for the game to end.</summary>
    public GameProcess.Result Close()
    {
        X11.RequestClose(m_Display, m_Window);
        return WaitForEnd();
    }

    /// <summary>Waits for the game to end on its own and reads the rest of its log.</summary>
    public GameProcess.Result WaitForEnd()
    {
        var result = m_Game.WaitForEnd();
        ReadLog();
        return result;
    }

    public bool HasEnded => m_Game.HasExited;

    string Id => m_Window.ToString(CultureInfo.InvariantCulture);

    string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = m_Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("the end-to-end test drives the window with xdotool: apt-get install xdotool"); throw; }
        using var _ = p;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // search answers 1 when nothing matches yet: that is a result, not a failure.
        if (p.ExitCode != 0 && args[0] != "search") Assert.Fail($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors}");
        return output;
    }

    public void Dispose() => m_Game.Dispose();
}
