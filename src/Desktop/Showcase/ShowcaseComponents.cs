using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Tollipan.Desktop;

/// <summary>
/// Keeps the ball bouncing for as long as the showcase runs: bounciness below 1 bleeds energy at every contact,
/// so after each one the speed is set back to what the ball's energy was when it was last thrown.
/// </summary>
[Requires(typeof(RigidBody2D))]
public sealed class EnergyKeeper : Component
{
    RigidBody2D m_Body = null!;
    float m_Energy;

    /// <summary>Kinetic plus potential energy per unit of mass that every contact restores.</summary>
    public float Energy => m_Energy;

    protected override void OnCreate() => m_Body = GetComponent<RigidBody2D>()!;

    protected override void Start() => KeepCurrentEnergy();

    /// <summary>Makes the ball's energy right now the level to keep, after a throw changed it.</summary>
    public void KeepCurrentEnergy() => m_Energy = EnergyOf(m_Body.Velocity, m_Body.Position);

    protected override void OnContactBegin(Contact2D contact)
    {
        var g = Runtime.Current.Physics.Gravity;
        var kinetic = m_Energy + Vector2.Dot(g, m_Body.Position);
        if (kinetic <= 0f) return;
        var speed = MathF.Sqrt(2f * kinetic);
        var v = m_Body.Velocity;
        // Resting on something: leave it the way the contact pushes.
        m_Body.Velocity = v.LengthSquared() > 1e-4f ? Vector2.Normalize(v) * speed : contact.Normal * speed;
    }

    static float EnergyOf(Vector2 velocity, Vector2 position) =>
        0.5f * velocity.LengthSquared() - Vector2.Dot(Runtime.Current.Physics.Gravity, position);
}

/// <summary>A press on the arena (one no interface claimed) throws the ball towards the pointer.</summary>
[Requires(typeof(RigidBody2D))]
public sealed class PointerThrow : Component, IPressListener
{
    const float THROW_SPEED = 9f;

    RigidBody2D m_Body = null!;

    protected override void OnCreate() => m_Body = GetComponent<RigidBody2D>()!;

    protected override void OnEnable() => Runtime.Current.Presses.Add(this);

    protected override void OnDisable() => Runtime.Current.Presses.Remove(this);

    SceneObject IPressListener.PressOwner => SceneObject;

    bool IPressListener.TakesPresses => true;

    void IPressListener.OnPress(PressPhase phase, Vector2 screen)
    {
        if (phase != PressPhase.Began) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var target = camera.ScreenToWorld(new Vector3(screen, 0f));
        var towards = new Vector2(target.X, target.Y) - m_Body.Position;
        if (towards.LengthSquared() < 1e-4f) return;
        m_Body.Velocity = Vector2.Normalize(towards) * THROW_SPEED;
        GetComponent<EnergyKeeper>()?.KeepCurrentEnergy();
    }
}

/// <summary>Sparks where the ball touches something, and a plucked note that rises with the height of the contact.</summary>
[Requires(typeof(AudioSource))]
public sealed class BounceEffects : Component
{
    const float LOWEST_NOTE_Y = -1f;
    const float HIGHEST_NOTE_Y = 8f;
    /// <summary>Slower touches (world units per second into the surface) stay silent, so rolling does not buzz.</summary>
    const float SILENT_BELOW = 1f;

    AudioSource m_Source = null!;
    uint m_SparkSeed = 1;

    public ParticleEffect? Sparks { get; set; }
    public AudioClip[] Plucks { get; set; } = [];

    /// <summary>Contacts begun since the scene started.</summary>
    public int Bounces { get; private set; }

    protected override void OnCreate() => m_Source = GetComponent<AudioSource>()!;

    protected override void OnContactBegin(Contact2D contact)
    {
        Bounces++;
        if (Sparks.IsAlive())
        {
            Sparks!.Transform.Position = new Vector3(contact.Point, 0f);
            // A new pattern each time, so consecutive bursts do not look alike.
            Sparks.Seed = ++m_SparkSeed;
            Sparks.Stop();
            Sparks.Play();
        }

        var impact = MathF.Abs(Vector2.Dot(contact.RelativeVelocity, contact.Normal));
        if (Plucks.Length == 0 || impact < SILENT_BELOW) return;
        var height = Math.Clamp((contact.Point.Y - LOWEST_NOTE_Y) / (HIGHEST_NOTE_Y - LOWEST_NOTE_Y), 0f, 1f);
        var note = Math.Min(Plucks.Length - 1, (int)(height * Plucks.Length));
        m_Source.PlayOneShot(Plucks[note], Math.Clamp(impact / 12f, 0.15f, 0.6f));
    }
}

/// <summary>Lights its shape up when something hits it, then lets it fade back.</summary>
[Requires(typeof(SpriteRenderer))]
public sealed class ShapeFlash : Component
{
    const float FADE_SECONDS = 0.35f;
    static readonly Color RESTING_TINT = new(0.78f, 0.78f, 0.78f);

    SpriteRenderer m_Renderer = null!;
    float m_Flash;

    protected override void OnCreate()
    {
        m_Renderer = GetComponent<SpriteRenderer>()!;
        m_Renderer.Color = RESTING_TINT;
    }

    protected override void OnContactBegin(Contact2D contact) => m_Flash = 1f;

    protected override void Update()
    {
        if (m_Flash <= 0f) return;
        m_Flash = MathF.Max(0f, m_Flash - Time.Delta / FADE_SECONDS);
        m_Renderer.Color = Color.Lerp(RESTING_TINT, Color.White, m_Flash);
    }
}

/// <summary>Plays the next of its click sounds through the object's audio source; bound to a button's click.</summary>
[Requires(typeof(AudioSource))]
public sealed class ClickSound : Component
{
    int m_Next;

    public AudioClip[] Clicks { get; set; } = [];

    public void Play()
    {
        if (Clicks.Length == 0) return;
        GetComponent<AudioSource>()!.PlayOneShot(Clicks[m_Next++ % Clicks.Length]);
    }
}

/// <summary>Shows how often the button was clicked and how often the ball bounced.</summary>
[Requires(typeof(UIRect))]
public sealed class ShowcaseCounters : Component
{
    int m_ShownClicks = -1;
    int m_ShownBounces = -1;

    public Label? Text { get; set; }
    public BounceEffects? Ball { get; set; }
    public int Clicks { get; private set; }

    public void CountClick()
    {
        Clicks++;
        var rect = GetComponent<UIRect>()!;
        rect.KillTweens(complete: true);
        rect.Shake(0.3f, strength: 6f, vibrato: 12);
    }

    protected override void Update()
    {
        var bounces = Ball.IsAlive() ? Ball!.Bounces : 0;
        if (Text is null || (Clicks == m_ShownClicks && bounces == m_ShownBounces)) return;
        m_ShownClicks = Clicks;
        m_ShownBounces = bounces;
        Text.Text = $"Clicks: {Clicks}\nBounces: {bounces}";
    }
}

/// <summary>A loading bar that fills, holds full for a moment, and starts again, with its percentage above it.</summary>
[Requires(typeof(Image))]
public sealed class LoadingBarLoop : Component
{
    const float FILL_SECONDS = 2.4f;
    const float HOLD_SECONDS = 0.6f;
    // Made once, so the label changes text without building a string every frame.
    static readonly string[] s_Percentages = Enumerable.Range(0, 101).Select(p => $"Loading {p}%").ToArray();

    Image m_Bar = null!;
    int m_ShownPercent = -1;

    public Label? Text { get; set; }

    protected override void OnCreate() => m_Bar = GetComponent<Image>()!;

    protected override void Update()
    {
        var t = Time.Now % (FILL_SECONDS + HOLD_SECONDS);
        m_Bar.FillAmount = Easing.InOutSine(MathF.Min(1f, t / FILL_SECONDS));
        var percent = (int)MathF.Round(m_Bar.FillAmount * 100f);
        if (Text is null || percent == m_ShownPercent) return;
        m_ShownPercent = percent;
        Text.Text = s_Percentages[percent];
    }
}
