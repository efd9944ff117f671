using System.Numerics;

namespace Engine.Haptics;

public enum HapticPreset { LightImpact, Warning, Success }

/// <summary>
/// Haptic feedback. A phone would vibrate; the desktop shows each preset as a short screen shake of the
/// preset's own strength and length, which the renderer adds to the view as <see cref="ScreenShakeOffset"/>.
/// A new preset replaces a shake still running. The shake runs on real time, so it settles while the game is paused.
/// </summary>
public sealed class HapticsService
{
    /// <summary>Entries kept in <see cref="Played"/>; older ones are dropped so a long session does not grow it without end.</summary>
    const int PLAYED_KEPT = 1024;

    readonly List<HapticPreset> m_Played = new();
    ShakeShape m_Shake;
    float m_Elapsed;
    bool m_Shaking;

    internal HapticsService() { }

    /// <summary>Presets played, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => m_Played;

    /// <summary>Where the view is pushed this frame, in virtual-screen pixels; zero when no shake runs.</summary>
    public Vector2 ScreenShakeOffset { get; private set; }

    public bool IsShaking => m_Shaking;

    /// <summary>
    /// Whether a preset moves the view. Off for players who asked for less motion: the preset is still played
    /// (and recorded), but the picture stays where it is.
    /// </summary>
    public bool ShakesScreen { get; set; } = true;

    /// <summary>Strength (virtual px at the start) and length (seconds) of a preset's shake.</summary>
    public static ShakeShape ShapeOf(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => new ShakeShape(3f, 0.08f),
        HapticPreset.Warning => new ShakeShape(12f, 0.4f),
        HapticPreset.Success => new ShakeShape(6f, 0.25f),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown haptic preset"),
    };

    public void Play(HapticPreset preset)
    {
        var shape = ShapeOf(preset);
        if (m_Played.Count >= PLAYED_KEPT) m_Played.RemoveRange(0, PLAYED_KEPT / 2);
        m_Played.Add(preset);
        m_Shake = shape;
        m_Elapsed = 0f;
        m_Shaking = true;
    }

    internal void Step(float dt)
    {
        if (!m_Shaking) return;
        m_Elapsed += dt;
        if (m_Elapsed >= m_Shake.Seconds)
        {
            m_Shaking = false;
            ScreenShakeOffset = Vector2.Zero;
            return;
        }
        // Two unrelated frequencies per axis give a jitter that does not look like a circle; the square of the
        // time left fades it out quickly at the end.
        if (!ShakesScreen)
        {
            ScreenShakeOffset = Vector2.Zero;
            return;
        }
        var left = 1f - m_Elapsed / m_Shake.Seconds;
        var amplitude = m_Shake.Strength * left * left;
        var t = m_Elapsed * 2f * MathF.PI;
        ScreenShakeOffset = amplitude * new Vector2(MathF.Sin(t * 31f), MathF.Cos(t * 23f));
    }
}

/// <param name="Strength">Virtual pixels at the start of the shake.</param>
/// <param name="Seconds">Length of the shake.</param>
public readonly record struct ShakeShape(float Strength, float Seconds);
