namespace Engine.Haptics;

/// <summary>Haptic presets; a phone would vibrate, the desktop shakes the screen.</summary>
public sealed class HapticsService
{
    internal HapticsService() { }
}
