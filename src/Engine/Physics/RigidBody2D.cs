using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

public enum RigidBodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by game code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves under physics.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force acting for the next fixed step: the velocity changes by force × step / mass.</summary>
    Force,
    /// <summary>An instant change of momentum: the velocity changes by impulse / mass at once.</summary>
    Impulse,
}

/// <summary>
/// Puts its object under 2D physics. The colliders on the object and on its children (up to another rigid body)
/// move with it. Moves of the transform made by game code are taken over before the next step (a teleport);
/// after each step a dynamic or kinematic body writes its position and rotation back to the transform.
/// Angles and angular velocities are in degrees, like the transform's.
/// <para>
/// Steps come at their own rate, not the display's, so a body is drawn between the poses of its last two steps
/// (<see cref="DrawnPose"/>); everything else, the transform included, reads the pose of the last step.
/// </para>
/// </summary>
public sealed class RigidBody2D : Component
{
    RigidBodyType2D m_BodyType = RigidBodyType2D.Dynamic;
    float m_Mass = 1f;
    float m_GravityScale = 1f;
    float m_LinearDrag;
    float m_AngularDrag = 0.05f;
    bool m_IsBullet;
    bool m_FreezeRotation;
    bool m_SleepingAllowed = true;

    // Kept while the body is out of the world (not yet created, or its object inactive).
    Vector2 m_Velocity;
    float m_AngularVelocity;

    internal Body? m_Body;
    /// <summary>The pose the body and its transform last agreed on: where the last step left it, or where game code put it.</summary>
    internal Pose2D m_SyncedPose;
    /// <summary>The synced pose at the start of the last step.</summary>
    internal Pose2D m_PreviousPose;
    internal Vector2 m_PendingForce;
    internal Vector2? m_MoveTarget;
    internal bool m_MovingThisStep;

    public RigidBodyType2D BodyType
    {
        get => m_BodyType;
        set
        {
            if (m_BodyType == value) return;
            m_BodyType = value;
            if (m_Body is null) return;
            m_Body.BodyType = ToAether(value);
            PhysicsWorld2D.ApplyMass(this);
        }
    }

    /// <summary>Mass in kilograms, spread evenly over the colliders' areas.</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw Invalid(nameof(Mass), value, "a finite number above 0");
            m_Mass = value;
            if (m_Body is not null) PhysicsWorld2D.ApplyMass(this);
        }
    }

    /// <summary>How much of the world's gravity acts on the body (0 = none, negative = upwards).</summary>
    public float GravityScale
    {
        get => m_GravityScale;
        set => m_GravityScale = float.IsFinite(value) ? value : throw Invalid(nameof(GravityScale), value, "a finite number");
    }

    /// <summary>Linear damping per second: each step the velocity is divided by 1 + step × drag.</summary>
    public float LinearDrag
    {
        get => m_LinearDrag;
        set
        {
            m_LinearDrag = RequireDrag(nameof(LinearDrag), value);
            if (m_Body is not null) m_Body.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => m_AngularDrag;
        set
        {
            m_AngularDrag = RequireDrag(nameof(AngularDrag), value);
            if (m_Body is not null) m_Body.AngularDamping = value;
        }
    }

    /// <summary>
    /// Sweeps the body against other moving bodies too. Against static and kinematic colliders every dynamic body
    /// is swept already, so a fast ball never passes through a thin wall.
    /// </summary>
    public bool IsBullet
    {
        get => m_IsBullet;
        set
        {
            m_IsBullet = value;
            if (m_Body is not null) m_Body.IsBullet = value;
        }
    }

    public bool FreezeRotation
    {
        get => m_FreezeRotation;
        set
        {
            m_FreezeRotation = value;
            if (m_Body is not null) m_Body.FixedRotation = value;
        }
    }

    /// <summary>Whether the body may fall asleep after resting for half a second (its velocity then reads zero).</summary>
    public bool SleepingAllowed
    {
        get => m_SleepingAllowed;
        set
        {
            m_SleepingAllowed = value;
            if (m_Body is not null) m_Body.SleepingAllowed = value;
        }
    }

    public Vector2 Velocity
    {
        get => m_Body?.LinearVelocity.ToNumerics() ?? m_Velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw Invalid(nameof(Velocity), value, "finite");
            m_Velocity = value;
            if (m_Body is null) return;
            m_Body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero && m_BodyType != RigidBodyType2D.Static) m_Body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => m_Body is null ? m_AngularVelocity : m_Body.AngularVelocity * AetherConversions.DEGREES_PER_RADIAN;
        set
        {
            if (!float.IsFinite(value)) throw Invalid(nameof(AngularVelocity), value, "finite");
            m_AngularVelocity = value;
            if (m_Body is null) return;
            m_Body.AngularVelocity = value * AetherConversions.RADIANS_PER_DEGREE;
            if (value != 0f && m_BodyType != RigidBodyType2D.Static) m_Body.Awake = true;
        }
    }

    /// <summary>The body's position in the world: where the last step left it, or where game code has put it since.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Whether renderers on the body (and on its children) draw it between its last two step poses. On by default;
    /// off, they draw it where the last step left it, jumping at the rate of the steps.
    /// </summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Where the body stood when the last step began, after any move of game code before it; out of the world, where it stands.</summary>
    public Pose2D PreviousPose => m_Body is null ? Pose2D.Of(Transform) : m_PreviousPose;

    /// <summary>Where the last step left the body (or where the world took it over from game code); out of the world, where it stands.</summary>
    public Pose2D CurrentPose => m_Body is null ? Pose2D.Of(Transform) : m_SyncedPose;

    /// <summary>
    /// Where the body is drawn now: <see cref="PreviousPose"/> blended towards <see cref="CurrentPose"/> by the share of a
    /// step that game time has run past the last one (<see cref="Clock.FixedStepProgress"/>), so it is drawn a step
    /// behind but moving evenly at any display rate. A body that game code has moved since the last step is drawn
    /// where it was put, and so is one that does not <see cref="Interpolate"/> or is out of the world.
    /// </summary>
    public Pose2D DrawnPose => IsDrawnBlended ? BlendedPose : Pose2D.Of(Transform);

    /// <summary>The move from the body's pose to its drawn pose, for what rides on it; false when there is none to make.</summary>
    internal bool TryGetDrawOffset(out Matrix3x2 offset)
    {
        if (!IsDrawnBlended)
        {
            offset = Matrix3x2.Identity;
            return false;
        }
        offset = m_SyncedPose.MoveTo(BlendedPose);
        return true;
    }

    // The transform still stands where the last step left it (so game code has not moved it since), and that step moved it.
    bool IsDrawnBlended => m_Body is not null && Interpolate && m_PreviousPose != m_SyncedPose && m_SyncedPose.Matches(Transform);

    Pose2D BlendedPose => Pose2D.Lerp(m_PreviousPose, m_SyncedPose, Runtime.Clock.FixedStepProgress);

    public bool IsSleeping => m_Body is not null && !m_Body.Awake;

    public void WakeUp() { if (m_Body is not null) m_Body.Awake = true; }

    public void Sleep() { if (m_Body is not null) m_Body.Awake = false; }

    /// <summary>
    /// Pushes a dynamic body. <see cref="ForceMode2D.Force"/> acts during the next fixed step only (several calls
    /// before it add up); <see cref="ForceMode2D.Impulse"/> changes the velocity at once. Other body types ignore it.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) throw Invalid(nameof(force), force, "finite");
        if (m_BodyType != RigidBodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) m_PendingForce += force;
        else Velocity += force / m_Mass;
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next fixed step, at the speed that takes it
    /// there, so that it carries dynamic bodies along; other types are placed there before the step.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) throw Invalid(nameof(position), position, "finite");
        m_MoveTarget = position;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    internal static BodyType ToAether(RigidBodyType2D type) => type switch
    {
        RigidBodyType2D.Dynamic => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
    };

    /// <summary>Copies the settings into a freshly made library body.</summary>
    internal void ConfigureBody(Body body)
    {
        body.LinearDamping = m_LinearDrag;
        body.AngularDamping = m_AngularDrag;
        body.IsBullet = m_IsBullet;
        body.FixedRotation = m_FreezeRotation;
        body.SleepingAllowed = m_SleepingAllowed;
        body.IgnoreGravity = true; // gravity is applied per body so that GravityScale works
        body.LinearVelocity = m_Velocity.ToAether();
        body.AngularVelocity = m_AngularVelocity * AetherConversions.RADIANS_PER_DEGREE;
        body.Tag = this;
    }

    /// <summary>Keeps the motion of a body leaving the world, so it resumes when the object comes back.</summary>
    internal void KeepMotion(Body body)
    {
        m_Velocity = body.LinearVelocity.ToNumerics();
        m_AngularVelocity = body.AngularVelocity * AetherConversions.DEGREES_PER_RADIAN;
    }

    float RequireDrag(string name, float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw Invalid(name, value, "a finite number of at least 0");

    ArgumentOutOfRangeException Invalid(string name, object value, string expected) =>
        new(name, value, $"RigidBody2D.{name} on '{Name}' must be {expected}");
}
