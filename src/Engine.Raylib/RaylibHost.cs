using System.Numerics;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL): the program reports it in one line.</summary>
public sealed class HostUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop window. The game draws straight into it, the portrait virtual screen scaled by a 2D camera into
/// its letterbox, with bars at the spare sides; the mouse's primary button is the pointer.
/// F11 (or Alt+Enter) toggles fullscreen; closing the window asks the program to stop. The window opens
/// with the size and fullscreen choice it is given and tells at any time how the player has left them.
/// </summary>
public sealed class RaylibHost : IHostBackend, IDisposable
{
    public const int START_WIDTH = 540;
    public const int START_HEIGHT = 960;
    const int TARGET_FPS = 60;
    // Minimised or out of focus the game stands paused, so a few frames a second show all there is to see and
    // keep the window answering.
    const int BACKGROUND_FPS = 10;

    static readonly (KeyboardKey Raylib, Key Engine)[] s_Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F11, Key.F11), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.S, Key.S), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X), (KeyboardKey.D, Key.D), (KeyboardKey.G, Key.G), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.F1, Key.F1), (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.KpAdd, Key.Equal),
        (KeyboardKey.Zero, Key.Zero), (KeyboardKey.Kp0, Key.Zero), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.N, Key.N),
        (KeyboardKey.W, Key.W), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.R, Key.R),
        (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
    ];

    // Keys that, held down, press again at the desktop's repeat rate: the caret and the nudges keep going.
    static readonly KeyboardKey[] s_Repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    static readonly (GamepadButton Raylib, PadButton Engine)[] s_PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    /// <summary>How far the stick must lean before it counts: a resting stick is never quite at zero.</summary>
    const float STICK_DEAD_ZONE = 0.25f;

    // The desktop's own quit shortcut: Cmd+Q on macOS, Ctrl+Q elsewhere.
    static readonly (KeyboardKey Left, KeyboardKey Right) s_QuitModifier = OperatingSystem.IsMacOS()
        ? (KeyboardKey.LeftSuper, KeyboardKey.RightSuper)
        : (KeyboardKey.LeftControl, KeyboardKey.RightControl);

    readonly RaylibDrawContext m_Draw;
    RaylibAudioOutput? m_Audio;
    bool m_FrameShown;
    bool m_AudioAsked;
    readonly WindowPointer m_Pointer = new();
    RawButtonWatch? m_Button;
    readonly System.Text.StringBuilder m_Typed = new();
    int m_WindowedWidth;
    int m_WindowedHeight;
    bool m_QuitKeysPressed;
    bool m_CloseButtonPressed;
    bool m_CloseFlagSeen;
    bool m_Disposed;
    bool m_FrameRateCapped = true;
    readonly FramePacer m_Pacer = new(TARGET_FPS);
    readonly Action m_TopUpAudio;

    RaylibHost(int virtualWidth, int virtualHeight, TextFont font)
    {
        m_VirtualWidth = virtualWidth;
        m_VirtualHeight = virtualHeight;
        m_Draw = new RaylibDrawContext(virtualHeight, font);
        m_TopUpAudio = () => m_Audio?.TopUp();
    }

    /// <summary>
    /// Opens the sound device once the first frame is up: nothing sounds before it (the splash is silent), and the
    /// window shows sooner for the milliseconds the device takes.
    /// </summary>
    void OpenAudioAfterTheFirstFrame()
    {
        if (!m_FrameShown || m_AudioAsked) return;
        m_AudioAsked = true;
        // Our own one-line warning says when there is no sound device; the library's lines would repeat it.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        m_Audio = RaylibAudioOutput.TryOpen();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Opens the window, or throws <see cref="HostUnavailableException"/> with a one-line reason.</summary>
    /// <param name="title">The window's title: the program's name.</param>
    /// <param name="window">The size and fullscreen choice to open with (fitted to the screen); null for the start size.</param>
    const int OPENING_LIMIT = 4096;

    public static RaylibHost Open(string title, WindowSettings? window = null, int virtualWidth = 720, int virtualHeight = 1280)
    {
        window ??= WindowSettings.Default;
        var font = TextFont.PrepareAsync();   // while the window opens
        // The probe's connection to the display is let go only once the window library holds its own.
        using (var probe = DisplayProbe.Run())
        {
            if (probe.WhyNoWindow is { } missing) throw new HostUnavailableException(missing);

            // Quiet while opening: a failure is reported by us in one line, not by a page of library warnings.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            // The screen's size is known only once a window is open: a stored size opens no bigger than a large
            // screen, and is fitted to the real one below.
            try { RL.InitWindow(Math.Min(window.Width, OPENING_LIMIT), Math.Min(window.Height, OPENING_LIMIT), title); }
            catch (DllNotFoundException e) { throw new HostUnavailableException($"cannot load the window library: {e.Message}"); }
        }
        if (!RL.IsWindowReady())
            throw new HostUnavailableException($"cannot open a window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}'");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it stands in for the phone's back button)
        RL.SetTargetFPS(0);   // the host paces its frames itself, by sleeping (see FramePacer)

        // The screen is known only once the window is open: a size saved on a larger screen shrinks to fit.
        var monitor = RL.GetCurrentMonitor();
        var fitted = window.FittedTo(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var minimum = WindowSettings.MinimumOn(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.SetWindowMinSize(minimum.Width, minimum.Height);
        if (fitted.Width != Math.Min(window.Width, OPENING_LIMIT) || fitted.Height != Math.Min(window.Height, OPENING_LIMIT)) RL.SetWindowSize(fitted.Width, fitted.Height);
        var host = new RaylibHost(virtualWidth, virtualHeight, font.GetAwaiter().GetResult().Upload())
        {
            m_WindowedWidth = fitted.Width,
            m_WindowedHeight = fitted.Height,
            m_Button = RawButtonWatch.TryOpen(),
        };
        if (fitted.Fullscreen) RL.ToggleBorderlessWindowed();
        return host;
    }

    /// <summary>The window as the player has left it: its last size while windowed, and whether it is fullscreen now.</summary>
    public WindowSettings Window => new(m_WindowedWidth, m_WindowedHeight, IsFullscreen);

    static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    readonly int m_VirtualWidth, m_VirtualHeight;

    /// <summary>
    /// The virtual screen the window letterboxes: the runtime's screen size once there is a runtime (a scene may
    /// set another, as the level editor's wide layout does), else the size the window was opened for.
    /// </summary>
    public int VirtualWidth => Runtime.CurrentOrNull?.Platform.ScreenWidth ?? m_VirtualWidth;

    public int VirtualHeight => Runtime.CurrentOrNull?.Platform.ScreenHeight ?? m_VirtualHeight;

    /// <summary>
    /// The window's close button (or the desktop) asked the game to end, or the player pressed Ctrl+Q (Cmd+Q on
    /// macOS), in the last frame: a caller that asks before quitting can let the request pass and stay open.
    /// Raylib keeps its close flag up once the window was asked to close, so only the first such request is
    /// reported; later ones come by the keys.
    /// </summary>
    public bool CloseRequested => m_QuitKeysPressed || m_CloseButtonPressed;

    /// <summary>Seconds the last frame took, for <see cref="Runtime.Tick"/>.</summary>
    public float FrameTime => RL.GetFrameTime();

    public RaylibDrawContext DrawContext => m_Draw;

    public Letterbox CurrentLetterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), VirtualWidth, VirtualHeight);

    public ISystemPointer SystemPointer { get; } = new WindowSystemPointer();

    /// <summary>The window's own mouse arrow.</summary>
    sealed class WindowSystemPointer : ISystemPointer
    {
        public void SetVisible(bool visible)
        {
            if (visible) RL.ShowCursor();
            else RL.HideCursor();
        }
    }

    /// <summary>The sound device from the second frame on, or null when there is none and the game runs muted.</summary>
    public IAudioOutput? AudioOutput => m_Audio;

    public void PollInput(InputState input)
    {
        WaitForTheFramesTurn();
        m_QuitKeysPressed = false;
        var closeFlag = RL.WindowShouldClose();
        m_CloseButtonPressed = closeFlag && !m_CloseFlagSeen;
        m_CloseFlagSeen = closeFlag;
        OpenAudioAfterTheFirstFrame();
        // The server's own events show what the window library misses: a click quicker than a frame, a release
        // outside the window.
        m_Pointer.Apply(input, CurrentLetterbox, RL.GetMousePosition(), RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left), RL.IsMouseButtonDown(MouseButton.Left), m_Button?.Read(), RL.IsCursorOnScreen());
        // Out of the window the mouse keeps its last window point, which may lie on the picture.
        if (!RL.IsCursorOnScreen()) input.PointerOnScreen = false;
        input.WheelDelta = RL.GetMouseWheelMove();
        // Minimised, the window may keep the keyboard's focus; either way the player no longer sees the game.
        input.HasFocus = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        foreach (var (raylibKey, key) in s_Keys)
        {
            if (RL.IsKeyPressed(raylibKey) || (Array.IndexOf(s_Repeating, raylibKey) >= 0 && RL.IsKeyPressedRepeat(raylibKey))) input.SetKeyPressed(key);
            if (RL.IsKeyDown(raylibKey)) input.SetKeyHeld(key);
        }
        // A key pressed and let go between two frames (a quick tap) leaves no state to compare, only its place in
        // the library's queue of pressed keys: read that too, so no tap is lost.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (KeyOf((KeyboardKey)k) is { } key) input.SetKeyPressed(key);
        PollPad(input);
        m_Typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) m_Typed.Append(char.ConvertFromUtf32(c));
        if (m_Typed.Length > 0) input.TypedText = m_Typed.ToString();

        // Measured before a toggle below: fullscreen takes the screen's size, which is not the window's.
        if (!IsFullscreen)
        {
            m_WindowedWidth = RL.GetScreenWidth();
            m_WindowedHeight = RL.GetScreenHeight();
        }
        var altHeld = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (input.KeyPressed(Key.F11) || (altHeld && input.KeyPressed(Key.Enter))) RL.ToggleBorderlessWindowed();
        if (input.KeyPressed(Key.Q) && (RL.IsKeyDown(s_QuitModifier.Left) || RL.IsKeyDown(s_QuitModifier.Right))) m_QuitKeysPressed = true;
    }

    static Key? KeyOf(KeyboardKey raylibKey)
    {
        foreach (var (r, key) in s_Keys)
            if (r == raylibKey) return key;
        return null;
    }

    /// <summary>The first pad, looked for every frame: one plugged in mid-game is read from the frame it appears.</summary>
    static void PollPad(InputState input)
    {
        if (!RL.IsGamepadAvailable(0)) return;
        input.PadConnected = true;
        foreach (var (raylibButton, button) in s_PadButtons)
            input.SetPad(button, RL.IsGamepadButtonPressed(0, raylibButton), RL.IsGamepadButtonDown(0, raylibButton), RL.IsGamepadButtonReleased(0, raylibButton));
        // The window library's y runs down; ours runs up.
        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.PadStick = stick.Length() < STICK_DEAD_ZONE || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y) ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    }

    public IDrawContext? BeginDraw()
    {
        RL.BeginDrawing();
        // A haptic preset shows as a short shake of the whole picture (virtual px, y up; the window's y runs down).
        var runtime = Runtime.CurrentOrNull;
        var shake = runtime?.Haptics.ScreenShakeOffset ?? Vector2.Zero;
        var box = CurrentLetterbox;
        box = box with { OffsetX = box.OffsetX + shake.X * box.Scale, OffsetY = box.OffsetY - shake.Y * box.Scale };
        m_Draw.DrawBars(box, RL.GetScreenWidth(), RL.GetScreenHeight(), runtime?.Rendering);
        m_Draw.BeginFrame(box);
        return m_Draw;
    }

    public void EndDraw()
    {
        m_Draw.EndFrame();
        RL.EndDrawing();
        m_FrameShown = true;
    }

    /// <summary>
    /// Waits for the frame's turn, at the start of the frame: the frame before has mixed its sound by then, so the
    /// sound kept up through a long wait is the game's as its last frame left it.
    /// </summary>
    void WaitForTheFramesTurn()
    {
        if (!m_FrameShown) return;
        if (m_FrameRateCapped) m_Pacer.FramesPerSecond = InBackground ? BACKGROUND_FPS : TARGET_FPS;
        m_Pacer.WaitForNextFrame(m_TopUpAudio);
    }

    static bool InBackground => RL.IsWindowMinimized() || !RL.IsWindowFocused();

    /// <summary>The last whole frame's own work, from the end of the wait for its turn to the start of the next frame's wait (taken as that next frame starts).</summary>
    public TimeSpan LastFrameWork => m_Pacer.LastWork;

    /// <summary>
    /// Gives the window its icon from PNG files of one picture at several sizes (the desktop shows the size that
    /// fits best). A file that does not decode is left out. macOS takes a program's icon from its bundle, not its window.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<byte[]> pngs)
    {
        if (OperatingSystem.IsMacOS()) return;
        var images = new Image[pngs.Count];
        var count = 0;
        foreach (var png in pngs)
        {
            var image = RL.LoadImageFromMemory(".png", png);
            if (image.Data == null) continue;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);   // the only format a window icon takes
            images[count++] = image;
        }
        // The window keeps its own copy of the pixels.
        fixed (Image* first = images) RL.SetWindowIcons(first, count);
        for (var i = 0; i < count; i++) RL.UnloadImage(images[i]);
    }

    /// <summary>
    /// Saves the last frame of the virtual screen as a PNG at the virtual screen's own size: the runtime of this
    /// thread draws it once more into a texture (the window shows it scaled, and only for this is a texture made).
    /// False, and a logged error, if it cannot.
    /// </summary>
    public bool SaveScreenshot(string path) => SaveScreenshot(path, VirtualWidth, VirtualHeight);

    /// <summary>
    /// Saves the last frame as a window of <paramref name="width"/> x <paramref name="height"/> pixels would show
    /// it: the virtual screen in its letterbox, with the bars. The window itself may have any size meanwhile.
    /// </summary>
    public bool SaveScreenshot(string path, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir))
        {
            Log.Error($"Cannot save the screenshot to '{full}': the folder does not exist");
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"Cannot save the screenshot to '{full}': the file name must end in .png");
            return false;
        }
        if (Runtime.CurrentOrNull is not { } runtime)
        {
            Log.Error($"Cannot save the screenshot to '{full}': no frame has been drawn");
            return false;
        }
        var target = RL.LoadRenderTexture(width, height);
        if (!RL.IsRenderTextureValid(target))
        {
            Log.Error($"Cannot save the screenshot to '{full}': no {width}x{height} render texture (is OpenGL 3.3 available?)");
            return false;
        }
        try
        {
            RL.BeginTextureMode(target);
            var box = Letterbox.Fit(width, height, VirtualWidth, VirtualHeight);
            m_Draw.DrawBars(box, width, height, runtime.Rendering);
            m_Draw.BeginFrame(box);
            runtime.DrawLastFrame(m_Draw);
            m_Draw.EndFrame();
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first. Their alpha is a by-product of blending (a shade over
                // the picture leaves it below one), not transparency: the window shows the colours alone.
                RL.ImageFlipVertical(ref image);
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                if (RL.ExportImage(image, full)) return true;
                Log.Error($"Cannot save the screenshot to '{full}'");
                return false;
            }
            finally { RL.UnloadImage(image); }
        }
        finally { RL.UnloadRenderTexture(target); }
    }

    /// <summary>
    /// Whether a frame waits for its share of a second at 60 frames a second (the default; a few a second while
    /// the window is minimised or out of focus). A scripted run that steps its own clock lifts the cap, so its
    /// frames come as fast as they are drawn.
    /// </summary>
    public bool FrameRateCapped
    {
        get => m_FrameRateCapped;
        set
        {
            m_FrameRateCapped = value;
            m_Pacer.FramesPerSecond = value ? TARGET_FPS : 0;
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Draw.Dispose();
        m_Audio?.Dispose();
        m_Button?.Dispose();
        RL.CloseWindow();
    }
}
