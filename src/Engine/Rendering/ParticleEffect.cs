using System.Numerics;

namespace Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Procedural particles: while playing it emits <see cref="EmissionRate"/> particles a second plus its bursts over
/// each cycle of <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>). Each particle flies from the
/// object's position in world space under <see cref="Gravity"/>, and its size and colour blend from start to end
/// over its life. Particles live in a fixed pool of <see cref="MaxParticles"/>, so playing allocates nothing.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Turn;
        public float TurnSpeed;
        public int Tint;
    }

    /// <summary>Fastest a flake turns, radians a second either way.</summary>
    const float FLAKE_TURN_SPEED = 9f;

    Particle[] m_Pool = new Particle[256];
    ParticleBurst[] m_Bursts = [];
    int m_Live;
    bool m_Playing;
    bool m_Emitting;
    double m_CycleTime;
    float m_RateDebt;
    uint m_Random = 1;
    Rect m_Bounds;
    float m_Duration = 1f;

    public bool PlayOnEnable { get; set; }
    public bool Looping { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => m_Duration;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"ParticleEffect on '{Name}': the duration of a cycle must be a positive finite number of seconds");
            m_Duration = value;
        }
    }
    /// <summary>Particles per second, spread evenly over the cycle.</summary>
    public float EmissionRate { get; set; } = 10f;
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Width of the cone of directions around the object's up axis, degrees; 360 sprays every way.</summary>
    public float SpreadAngle { get; set; } = 360f;
    /// <summary>Particles start at random points within this radius of the object.</summary>
    public float EmissionRadius { get; set; }
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>
    /// When not empty, each particle takes one of these at birth and keeps it, its colour multiplied by it: one
    /// burst in several colours.
    /// </summary>
    public Color[] Tints { get; set; } = [];

    /// <summary>Particles drawn as tumbling flakes (a strip half as wide as it is long, turning as it flies) instead of discs.</summary>
    public bool Flakes { get; set; }

    /// <summary>
    /// When set, the world pass leaves the particles out and whoever holds the effect draws them with
    /// <see cref="DrawOnto"/>: over a card's shade, say, where the world never shows at full strength.
    /// </summary>
    public bool DrawnElsewhere { get; set; }
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Drawn for every particle at its size; null draws round dots.</summary>
    public Sprite? ParticleSprite { get; set; }
    /// <summary>The pattern of randomness; each Play starts it again, so a replay looks the same.</summary>
    public uint Seed { get; set; } = 1;

    public int ParticleCount => m_Live;

    /// <summary>True from Play until Stop, or until a non-looping effect has emitted its cycle and its last particle has died.</summary>
    public bool IsPlaying => m_Playing;

    public int MaxParticles
    {
        get => m_Pool.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, $"ParticleEffect on '{Name}': room for at least one particle is needed");
            Array.Resize(ref m_Pool, value);
            m_Live = Math.Min(m_Live, value);
        }
    }

    /// <summary>Bursts by time within the cycle, in [0, Duration).</summary>
    public ReadOnlySpan<ParticleBurst> Bursts => m_Bursts;

    public void SetBursts(params ParticleBurst[] bursts)
    {
        foreach (var b in bursts)
            if (!(b.Time >= 0f) || b.Count < 0)
                throw new ArgumentOutOfRangeException(nameof(bursts), b, $"ParticleEffect on '{Name}': a burst needs a time of at least 0 and a count of at least 0");
        m_Bursts = (ParticleBurst[])bursts.Clone();
        Array.Sort(m_Bursts, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Starts emitting from the start of the cycle; a playing effect carries on undisturbed.</summary>
    public void Play()
    {
        if (m_Playing) return;
        m_Playing = true;
        m_Emitting = true;
        m_CycleTime = 0;
        m_RateDebt = 0f;
        m_Random = Seed == 0 ? 1u : Seed;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_Playing = false;
        m_Emitting = false;
        if (clear) Clear();
    }

    public void Clear() => m_Live = 0;

    protected override void OnRendererEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void Advance(double now, float delta)
    {
        Simulate(delta);
        if (m_Emitting) Emit(delta);
        if (m_Playing && !m_Emitting && m_Live == 0) m_Playing = false;
        UpdateBounds();
    }

    void Simulate(float dt)
    {
        var g = Gravity * dt;
        for (var i = 0; i < m_Live;)
        {
            ref var p = ref m_Pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - 1e-6f)
            {
                // Order does not matter to the picture: fill the hole with the last particle.
                m_Pool[i] = m_Pool[--m_Live];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            p.Turn += p.TurnSpeed * dt;
            i++;
        }
    }

    void Emit(float dt)
    {
        // Each step covers [from, to) of the cycle, so consecutive steps neither skip nor repeat a burst.
        var from = m_CycleTime;
        var to = from + dt;
        for (var cycles = 0; to >= Duration; cycles++)
        {
            // A cycle far shorter than a frame: emit a few of the cycles this frame spans, not all of them.
            if (cycles == 16) { to %= Duration; break; }
            EmitBursts(from, Duration);
            EmitRate(Duration - from);
            if (!Looping) { m_Emitting = false; return; }
            to -= Duration;
            from = 0;
        }
        EmitBursts(from, to);
        EmitRate(to - from);
        m_CycleTime = to;
    }

    void EmitBursts(double from, double to)
    {
        foreach (var b in m_Bursts)
            if (b.Time >= from && b.Time < to) Spawn(b.Count);
    }

    void EmitRate(double seconds)
    {
        if (!(EmissionRate > 0f)) return;
        m_RateDebt += (float)(EmissionRate * seconds);
        var n = (int)m_RateDebt;
        m_RateDebt -= n;
        Spawn(n);
    }

    void Spawn(int count)
    {
        var origin3 = Transform.Position;
        var origin = new Vector2(origin3.X, origin3.Y);
        var up = MathF.Atan2(Transform.Up.Y, Transform.Up.X);
        var spread = SpreadAngle * MathF.PI / 180f;
        for (var i = 0; i < count && m_Live < m_Pool.Length; i++)
        {
            ref var p = ref m_Pool[m_Live++];
            var angle = up + (NextUnit() - 0.5f) * spread;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offsetAngle = NextUnit() * MathF.Tau;
            var offset = EmissionRadius > 0f ? new Vector2(MathF.Cos(offsetAngle), MathF.Sin(offsetAngle)) * (EmissionRadius * MathF.Sqrt(NextUnit())) : Vector2.Zero;
            p.Position = origin + offset;
            p.Velocity = dir * Geometry.Lerp(SpeedMin, SpeedMax, NextUnit());
            p.Age = 0f;
            p.Lifetime = Geometry.Lerp(LifetimeMin, LifetimeMax, NextUnit());
            // Only effects that use them draw the extra numbers, so every other effect's particles stay as they were.
            p.Tint = Tints.Length > 0 ? (int)(NextUnit() * Tints.Length) % Tints.Length : -1;
            if (Flakes)
            {
                p.Turn = NextUnit() * MathF.Tau;
                p.TurnSpeed = (NextUnit() * 2f - 1f) * FLAKE_TURN_SPEED;
            }
        }
    }

    /// <summary>A uniform number in [0, 1) from the effect's own generator, so particles never disturb the game's random numbers.</summary>
    float NextUnit()
    {
        var x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void UpdateBounds()
    {
        Vector2 min = default, max = default;
        var any = false;
        for (var i = 0; i < m_Live; i++) Geometry.Include(ref min, ref max, ref any, m_Pool[i].Position);
        m_Bounds = any ? Geometry.Inflate(min, max, MathF.Max(StartSize, EndSize) * 0.5f) : default;
    }

    /// <summary>A strip turning in the plane and, seen edge on now and then, flipping over as it turns.</summary>
    static void DrawFlake(IDrawContext ctx, Vector2 centre, float halfLength, float turn, Color color)
    {
        var halfWidth = halfLength * (0.15f + 0.45f * MathF.Abs(MathF.Cos(turn * 1.7f)));
        var along = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        var across = new Vector2(-along.Y, along.X);
        Span<Vector2> corners =
        [
            centre - along * halfLength - across * halfWidth,
            centre + along * halfLength - across * halfWidth,
            centre + along * halfLength + across * halfWidth,
            centre - along * halfLength + across * halfWidth,
        ];
        ctx.FillPolygon(corners, color);
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = m_Bounds;
        return m_Live > 0;
    }

    protected internal override void Draw(IDrawContext ctx, in ScreenMapping view)
    {
        if (!DrawnElsewhere) DrawOnto(ctx, view);
    }

    /// <summary>Draws the live particles through <paramref name="view"/>, wherever the caller is in its frame.</summary>
    public void DrawOnto(IDrawContext ctx, in ScreenMapping view)
    {
        var tints = Tints;
        for (var i = 0; i < m_Live; i++)
        {
            ref readonly var p = ref m_Pool[i];
            var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var color = Color.Lerp(StartColor, EndColor, t) * Color;
            if (p.Tint >= 0 && p.Tint < tints.Length) color *= tints[p.Tint];
            if (color.A <= 0f) continue;
            var size = Geometry.Lerp(StartSize, EndSize, t);
            if (size <= 0f) continue;
            if (Flakes)
            {
                DrawFlake(ctx, view.ToScreen(p.Position), view.ToPixels(size * 0.5f), p.Turn, color);
            }
            else if (ParticleSprite is null)
            {
                ctx.FillCircle(view.ToScreen(p.Position), view.ToPixels(size * 0.5f), color);
            }
            else
            {
                // The sprite's own size maps onto the particle's size.
                var k = size / MathF.Max(ParticleSprite.Size.X, ParticleSprite.Size.Y);
                var m = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(p.Position);
                ParticleSprite.Draw(ctx, view, m, color);
            }
        }
    }
}
