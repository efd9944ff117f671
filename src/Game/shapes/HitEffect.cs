using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// What a hit shows beside the shape's own animation: a burst of sparks and, on a shape to clear, a pop, a flash
/// of the shape's outline that swells and fades while a ring along its outline runs outwards. The flash and the
/// ring sit on objects of their own under the shape, out of reach of the hit animation, so its events, its timing
/// and the shape it hides are left as they are. Both are made with the shape and only switched on by a hit.
/// </summary>
public sealed class HitEffect : Component
{
    public const string FLASH_NAME = "Pop Flash";
    public const string RING_NAME = "Pop Ring";

    /// <summary>Seconds from the hit until the pop has faded away.</summary>
    public const float POP_SECONDS = 0.35f;
    // The flash stays solid for the first part of the pop and is gone well before the ring: a translucent
    // flash over a dark field reads as grey.
    const float FLASH_HOLD = 0.25f;
    const float FLASH_END = 0.6f;
    const float FLASH_GROWTH = 0.4f;
    const float RING_GROWTH = 1.2f;

    public ParticleEffect? sparks;
    public SpriteRenderer? flash;
    public MeshRenderer? ring;

    /// <summary>Seconds since the pop started; negative while there is none.</summary>
    float m_Age = -1f;

    /// <summary>True from a hit until its pop has faded; a shape that only sparks never pops.</summary>
    public bool IsPopping => m_Age >= 0f;

    /// <summary>Throws the sparks and starts the pop from its beginning, even while an earlier one still shows.</summary>
    public void Play()
    {
        if (sparks is not null)
        {
            // Every hit throws a burst of its own, even while the last one's sparks still fly.
            sparks.Stop();
            sparks.Play();
        }
        if (flash is null && ring is null) return;
        m_Age = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        if (m_Age < 0f) return;
        m_Age += Time.Delta;
        if (m_Age >= POP_SECONDS) End();
        else Show(m_Age / POP_SECONDS);
    }

    /// <summary>A level put away mid-pop must not bring the rest of it back when it is shown again.</summary>
    protected override void OnDisable() => End();

    /// <summary>The pop at <paramref name="t"/> of its length: both grow fast, then slow, and fade as they go.</summary>
    void Show(float t)
    {
        var spread = 1f - (1f - t) * (1f - t) * (1f - t);
        if (flash is not null)
        {
            var fade = Math.Clamp((FLASH_END - t) / (FLASH_END - FLASH_HOLD), 0f, 1f);
            flash.Transform.LocalScale = new Vector3(1f + FLASH_GROWTH * spread, 1f + FLASH_GROWTH * spread, 1f);
            flash.Alpha = fade * fade;
            flash.Enabled = true;
        }
        if (ring is not null)
        {
            ring.Transform.LocalScale = new Vector3(1f + RING_GROWTH * spread, 1f + RING_GROWTH * spread, 1f);
            ring.Alpha = 1f - t * t;
            ring.Enabled = true;
        }
    }

    void End()
    {
        m_Age = -1f;
        if (flash is not null) flash.Enabled = false;
        if (ring is not null) ring.Enabled = false;
    }
}
