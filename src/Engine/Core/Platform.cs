namespace Engine;

public enum PlatformKind { Linux, Windows, MacOS, Android, IPhone }

/// <summary>Facts about the device the game runs on. Tests may pretend to be another platform.</summary>
public sealed class PlatformInfo
{
    public const int NeverSleep = -1;
    public const int SystemSleepSetting = -2;

    public PlatformKind Kind { get; set; } = OperatingSystem.IsWindows() ? PlatformKind.Windows
        : OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    public bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IPhone;

    /// <summary>The virtual screen the game draws on, in pixels.</summary>
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = SystemSleepSetting;

    /// <summary>
    /// The game wants the system's pointer; false while it draws a stand-in of its own. Where the screen is not
    /// the game's the system's pointer shows whatever this says (<see cref="PointerCursor"/>).
    /// </summary>
    public bool PointerVisible { get; set; } = true;

    public bool HasFocus { get; internal set; } = true;
}

/// <summary>Static access to the current runtime's platform facts.</summary>
public static class Platform
{
    static PlatformInfo P => Runtime.Current.Platform;
    public static PlatformKind Kind => P.Kind;
    public static bool IsMobile => P.IsMobile;
    public static int ScreenWidth => P.ScreenWidth;
    public static int ScreenHeight => P.ScreenHeight;
    public static int SleepTimeout { get => P.SleepTimeout; set => P.SleepTimeout = value; }
    public static bool PointerVisible { get => P.PointerVisible; set => P.PointerVisible = value; }
    public static bool HasFocus => P.HasFocus;
}
