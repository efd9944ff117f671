using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// The 2D physics world. Each fixed step, in <see cref="Step"/>: bodies and colliders take over what game code
/// did to their transforms since the last step (and each body keeps that pose as the one its drawing blends
/// from), forces and gravity are applied, the library steps, and moving bodies write their placement back. The contacts that began or ended are kept and delivered afterwards by
/// <see cref="DispatchContacts"/>, sorted by the colliders' instance ids, so every run delivers them in the same
/// order and a velocity read in a callback already includes the solver's response.
/// </summary>
public sealed class PhysicsWorld2D
{
    public static readonly Vector2 DEFAULT_GRAVITY = new(0f, -9.81f);

    static readonly Comparison<ContactEvent> s_DeliveryOrder = static (x, y) =>
    {
        var c = x.First.InstanceId.CompareTo(y.First.InstanceId);
        if (c == 0) c = x.Second.InstanceId.CompareTo(y.Second.InstanceId);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    static readonly QueryReportFixtureDelegate s_WakeDynamic = static fixture =>
    {
        if (fixture.Body.BodyType == BodyType.Dynamic) fixture.Body.Awake = true;
        return true;
    };

    readonly World m_World;
    readonly List<RigidBody2D> m_Bodies = new();
    readonly List<Collider2D> m_Colliders = new();
    readonly List<Shape> m_ShapeScratch = new();
    readonly List<Component> m_Receivers = new();
    readonly Contact2D m_Contact = new();
    List<ContactEvent> m_Recorded = new();
    List<ContactEvent> m_Delivering = new();
    bool m_AttachmentsDirty;
    int m_NextSequence;
    Vector2 m_Gravity = DEFAULT_GRAVITY;

    internal PhysicsWorld2D(Runtime runtime)
    {
        _ = runtime;
        // Gravity is applied per body (for GravityScale), so the library's own stays zero.
        m_World = new World(AVector2.Zero);
        var contacts = m_World.ContactManager;
        // Solving on worker threads would let the order of operations, and so the results, vary between runs.
        contacts.CollideMultithreadThreshold = int.MaxValue;
        contacts.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        contacts.PositionConstraintsMultithreadThreshold = int.MaxValue;
        contacts.BeginContact = OnLibraryContactBegin;
        contacts.EndContact = OnLibraryContactEnd;
    }

    /// <summary>World gravity in units per second squared; each body takes it times its GravityScale.</summary>
    public Vector2 Gravity
    {
        get => m_Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "PhysicsWorld2D.Gravity must be finite");
            m_Gravity = value;
        }
    }

    /// <summary>Rigid bodies in the world (those on active objects).</summary>
    public int BodyCount => m_Bodies.Count;

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public int ColliderCount => m_Colliders.Count;

    /// <summary>The library's own world, for the benchmarks that copy its bodies into a bare one.</summary>
    internal World LibraryWorld => m_World;

    /// <summary>While on, <see cref="LibraryAllocatedBytes"/> counts what the library allocates in its steps.</summary>
    internal bool MeterLibraryAllocations { get; set; }

    /// <summary>
    /// Bytes allocated on this thread inside the library's steps while metered: the benchmarks split a frame's
    /// allocation into the library's and ours with it. Our contact callbacks run inside the step and count here.
    /// </summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>
    /// Changes whenever a body joins or leaves the world or an object changes parent: a renderer that looked up the
    /// body it rides on under another number looks again.
    /// </summary>
    internal int BodyLookupVersion { get; private set; }

    internal void HierarchyChanged() => BodyLookupVersion++;

    /// <summary>Contact callbacks waiting for the next <see cref="DispatchContacts"/>.</summary>
    internal int PendingContactEvents => m_Recorded.Count;

    // ---- membership, from the components' enable and disable ----

    internal void Register(RigidBody2D rb)
    {
        if (rb.m_Body is not null) return;
        var pose = Pose2D.Of(rb.Transform);
        var body = m_World.CreateBody(pose.Position.ToAether(), pose.Rotation * AetherConversions.RADIANS_PER_DEGREE, RigidBody2D.ToAether(rb.BodyType));
        rb.ConfigureBody(body);
        rb.m_Body = body;
        // A body that joins is drawn where it joins, not slid there from where it was when it left.
        rb.m_SyncedPose = pose;
        rb.m_PreviousPose = pose;
        ApplyMass(rb);
        m_Bodies.Add(rb);
        m_AttachmentsDirty = true;
        BodyLookupVersion++;
    }

    internal void Unregister(RigidBody2D rb)
    {
        var body = rb.m_Body;
        if (body is null) return;
        rb.KeepMotion(body);
        foreach (var c in m_Colliders)
        {
            if (c.m_AttachedBody != rb) continue;
            c.m_Fixtures.Clear();
            c.m_Body = null;
            c.m_AttachedBody = null;
        }
        rb.m_Body = null;
        m_World.Remove(body); // ends its contacts, which records their end callbacks
        m_Bodies.Remove(rb);
        m_AttachmentsDirty = true;
        BodyLookupVersion++;
    }

    internal void Register(Collider2D c)
    {
        if (m_Colliders.Contains(c)) return;
        m_Colliders.Add(c);
        m_AttachmentsDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        Detach(c);
        m_Colliders.Remove(c);
    }

    // ---- the fixed step ----

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        if (m_AttachmentsDirty) ResolveAttachments();
        for (var i = 0; i < m_Colliders.Count; i++) RefreshGeometry(m_Colliders[i]);
        TakeOverTransforms(dt);
        ApplyForces();
        if (MeterLibraryAllocations)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            m_World.Step(dt);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else m_World.Step(dt);
        WriteBackTransforms();
    }

    /// <summary>Delivers the contacts recorded since the last call: begin, end and trigger-enter callbacks to both objects.</summary>
    internal void DispatchContacts()
    {
        if (m_Recorded.Count == 0) return;
        // Callbacks may disable colliders; the contacts that ends are recorded for the next delivery, not this one.
        (m_Recorded, m_Delivering) = (m_Delivering, m_Recorded);
        m_Delivering.Sort(s_DeliveryOrder);
        for (var i = 0; i < m_Delivering.Count; i++)
        {
            var e = m_Delivering[i];
            DeliverToSide(e, firstSide: true);
            DeliverToSide(e, firstSide: false);
        }
        m_Delivering.Clear();
    }

    void ResolveAttachments()
    {
        m_AttachmentsDirty = false;
        for (var i = 0; i < m_Colliders.Count; i++)
        {
            var c = m_Colliders[i];
            var owner = c.GetComponentInParent<RigidBody2D>();
            if (owner?.m_Body is null) owner = null;
            if (c.m_Body is not null && owner == c.m_AttachedBody) continue;
            Detach(c);
            Attach(c, owner);
        }
    }

    void Attach(Collider2D c, RigidBody2D? owner)
    {
        c.m_AttachedBody = owner;
        if (owner is null)
        {
            var pose = Pose2D.Of(c.Transform);
            c.m_Body = m_World.CreateBody(pose.Position.ToAether(), pose.Rotation * AetherConversions.RADIANS_PER_DEGREE, BodyType.Static);
            c.m_Body.Tag = c;
            c.m_OwnBodyPose = pose;
        }
        else
        {
            c.m_Body = owner.m_Body;
        }
        BuildFixtures(c, ToBodyMatrix(c));
        if (owner is not null) ApplyMass(owner);
    }

    void Detach(Collider2D c)
    {
        var body = c.m_Body;
        if (body is null) return;
        if (c.OwnsBody)
        {
            m_World.Remove(body);
        }
        else
        {
            foreach (var fixture in c.m_Fixtures) body.Remove(fixture);
            if (c.m_AttachedBody is not null) ApplyMass(c.m_AttachedBody);
        }
        c.m_Fixtures.Clear();
        c.m_Body = null;
        c.m_AttachedBody = null;
        c.m_BuiltVersion = -1;
    }

    void BuildFixtures(Collider2D c, Matrix3x2 toBody)
    {
        var body = c.m_Body!;
        m_ShapeScratch.Clear();
        c.AppendShapes(toBody, m_ShapeScratch);
        foreach (var shape in m_ShapeScratch)
        {
            var fixture = body.CreateFixture(shape);
            fixture.Tag = c;
            c.m_Fixtures.Add(fixture);
        }
        m_ShapeScratch.Clear();
        c.ApplySurface();
        c.m_BuiltToBody = toBody;
        c.m_BuiltVersion = c.GeometryVersion;
        c.m_CheckedPlacement = default;
    }

    /// <summary>
    /// Follows changes of size, offset or scale. Shapes are reshaped in place where their kind and corner count stay
    /// the same, so a collider that an animation scales keeps its contacts instead of ending and beginning them.
    /// </summary>
    void RefreshGeometry(Collider2D c)
    {
        var body = c.m_Body;
        if (body is null) return;
        // Where neither this transform nor the carrying body's has been composed anew since the last look, the
        // matrix is the one found then: the sines and the inverse are spent only on what moved.
        var placement = (c.Transform.WorldVersion, c.m_AttachedBody?.Transform.WorldVersion ?? 0);
        if (c.m_BuiltVersion == c.GeometryVersion && placement == c.m_CheckedPlacement) return;
        c.m_CheckedPlacement = placement;
        var toBody = ToBodyMatrix(c);
        if (c.m_BuiltVersion == c.GeometryVersion && NearlyEqual(toBody, c.m_BuiltToBody)) return;

        m_ShapeScratch.Clear();
        c.AppendShapes(toBody, m_ShapeScratch);
        var reshaped = m_ShapeScratch.Count == c.m_Fixtures.Count;
        for (var i = 0; reshaped && i < m_ShapeScratch.Count; i++)
            reshaped = Collider2D.TryCopyGeometry(m_ShapeScratch[i], c.m_Fixtures[i].Shape);
        m_ShapeScratch.Clear();

        if (reshaped)
        {
            body.SetTransform(body.Position, body.Rotation); // refits the broad-phase boxes to the new shapes
            c.m_BuiltToBody = toBody;
            c.m_BuiltVersion = c.GeometryVersion;
        }
        else
        {
            foreach (var fixture in c.m_Fixtures) body.Remove(fixture);
            c.m_Fixtures.Clear();
            BuildFixtures(c, toBody);
        }
        if (c.m_AttachedBody is not null) ApplyMass(c.m_AttachedBody);
        else WakeAround(body);
    }

    /// <summary>
    /// Game code moved a transform since the last step: the body is put there (a teleport). Every body's pose at the
    /// start of the step is kept as the one drawing blends from, so a teleported body is drawn from where it was put.
    /// </summary>
    void TakeOverTransforms(float dt)
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var body = rb.m_Body!;
            if (rb.m_MoveTarget is { } target)
            {
                rb.m_MoveTarget = null;
                if (rb.BodyType == RigidBodyType2D.Kinematic)
                {
                    body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
                    rb.m_MovingThisStep = true;
                }
                else
                {
                    var z = rb.Transform.Position.Z;
                    rb.Transform.Position = new Vector3(target, z);
                }
            }
            var placed = Pose2D.Of(rb.Transform);
            if (placed != rb.m_SyncedPose)
            {
                body.SetTransform(placed.Position.ToAether(), placed.Rotation * AetherConversions.RADIANS_PER_DEGREE);
                rb.m_SyncedPose = placed;
                if (body.BodyType == BodyType.Dynamic) body.Awake = true;
                else WakeAround(body);
            }
            rb.m_PreviousPose = rb.m_SyncedPose;
        }
        for (var i = 0; i < m_Colliders.Count; i++)
        {
            var c = m_Colliders[i];
            if (!c.OwnsBody) continue;
            var placed = Pose2D.Of(c.Transform);
            if (placed == c.m_OwnBodyPose) continue;
            c.m_Body!.SetTransform(placed.Position.ToAether(), placed.Rotation * AetherConversions.RADIANS_PER_DEGREE);
            c.m_OwnBodyPose = placed;
            WakeAround(c.m_Body);
        }
    }

    void ApplyForces()
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var body = rb.m_Body!;
            var force = rb.m_PendingForce;
            rb.m_PendingForce = Vector2.Zero;
            if (body.BodyType != BodyType.Dynamic) continue;
            // A resting body is left asleep: pushing gravity into it every step would keep it awake for ever.
            if (force == Vector2.Zero && !body.Awake) continue;
            force += m_Gravity * (rb.GravityScale * body.Mass);
            if (force != Vector2.Zero) body.ApplyForce(force.ToAether());
        }
    }

    void WriteBackTransforms()
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var body = rb.m_Body!;
            if (body.BodyType == BodyType.Static) continue;
            if (rb.m_MovingThisStep)
            {
                rb.m_MovingThisStep = false;
                body.LinearVelocity = AVector2.Zero;
            }
            var t = rb.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            t.Rotation = body.Rotation * AetherConversions.DEGREES_PER_RADIAN;
            rb.m_SyncedPose = Pose2D.Of(t);
        }
    }

    /// <summary>A scenery shape moved or changed: resting bodies it may now touch wake up, so they notice.</summary>
    void WakeAround(Body body)
    {
        foreach (var fixture in body.FixtureList)
        {
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.GetAABB(out var box, child);
                m_World.QueryAABB(s_WakeDynamic, ref box);
            }
        }
    }

    /// <summary>Spreads the rigid body's mass evenly over its colliders' areas, so rotation follows the shapes.</summary>
    internal static void ApplyMass(RigidBody2D rb)
    {
        var body = rb.m_Body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        var area = 0f;
        foreach (var fixture in body.FixtureList) area += fixture.Shape.MassData.Area;
        if (area > 0f)
        {
            foreach (var fixture in body.FixtureList) fixture.Shape.Density = rb.Mass / area;
            body.ResetMassData();
        }
        else
        {
            body.Mass = rb.Mass;
        }
    }

    // ---- placement helpers ----

    /// <summary>From the collider object's own units to the coordinates of the body that carries it.</summary>
    static Matrix3x2 ToBodyMatrix(Collider2D c)
    {
        var owner = c.m_AttachedBody;
        if (owner is null || owner.SceneObject == c.SceneObject)
        {
            var s = c.Transform.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var pose = Pose2D.Of(owner.Transform);
        var bodyPose = Matrix3x2.CreateRotation(pose.Rotation * AetherConversions.RADIANS_PER_DEGREE) * Matrix3x2.CreateTranslation(pose.Position);
        Matrix3x2.Invert(bodyPose, out var worldToBody);
        return c.Transform.LocalToWorld * worldToBody;
    }

    static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M31, b.M31) && Near(a.M32, b.M32);

    static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-5f * (1f + MathF.Abs(a));

    // ---- contacts ----

    // The library reports contacts per pair of convex parts; game code hears of them per pair of colliders, so a
    // ball rolling over the joint of two segments of a chain, or touching two parts of a concave polygon, begins
    // one contact and ends it once, when the last part stops touching.

    bool OnLibraryContactBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        if (CountTouch(a, b, +1, ref trigger) != 1) return true;
        if (trigger)
        {
            Record(ContactEventKind.TriggerEnter, a, b, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            return true;
        }
        contact.GetWorldManifold(out var normal, out var points);
        var point = contact.Manifold.PointCount switch
        {
            0 => (contact.FixtureA.Body.Position + contact.FixtureB.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        var relative = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(point) - contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(point);
        Record(ContactEventKind.Begin, a, b, point.ToNumerics(), normal.ToNumerics(), relative.ToNumerics());
        return true;
    }

    void OnLibraryContactEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var trigger = false;
        if (CountTouch(a, b, -1, ref trigger) != 0) return;
        if (!trigger) Record(ContactEventKind.End, a, b, Vector2.Zero, Vector2.Zero, Vector2.Zero); // triggers report entry only
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to the touching parts of the pair and returns the new count. The pair stays the
    /// kind it began as (<paramref name="trigger"/> is set to it), so a trigger flag switched mid-contact still ends
    /// the contact it began.
    /// </summary>
    static int CountTouch(Collider2D a, Collider2D b, int delta, ref bool trigger)
    {
        var (owner, other) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        var touches = owner.m_Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Other != other) continue;
            trigger = t.Trigger;
            t.Parts += delta;
            if (t.Parts <= 0) touches.RemoveAt(i);
            else touches[i] = t;
            return Math.Max(t.Parts, 0);
        }
        if (delta <= 0) return -1; // an end the library reports for a pair it never began: nothing to end
        touches.Add(new Collider2D.Touch { Other = other, Trigger = trigger, Parts = delta });
        return delta;
    }

    /// <summary>Adds to <paramref name="results"/> every collider that <paramref name="c"/> touched at the end of the last step, triggers included.</summary>
    internal void CollectTouching(Collider2D c, List<Collider2D> results)
    {
        // A pair is kept by its collider with the lower instance id.
        foreach (var t in c.m_Touches) results.Add(t.Other);
        for (var i = 0; i < m_Colliders.Count; i++)
        {
            var owner = m_Colliders[i];
            if (owner.InstanceId >= c.InstanceId) continue;
            foreach (var t in owner.m_Touches)
                if (t.Other == c) { results.Add(owner); break; }
        }
    }

    /// <param name="normalAToB">The library's normal, pointing from <paramref name="a"/> towards <paramref name="b"/>.</param>
    /// <param name="relativeAB">Velocity of <paramref name="a"/> minus that of <paramref name="b"/>.</param>
    void Record(ContactEventKind kind, Collider2D a, Collider2D b, Vector2 point, Vector2 normalAToB, Vector2 relativeAB)
    {
        var aFirst = a.InstanceId < b.InstanceId;
        m_Recorded.Add(new ContactEvent
        {
            Kind = kind,
            First = aFirst ? a : b,
            Second = aFirst ? b : a,
            Point = point,
            Normal = aFirst ? -normalAToB : normalAToB,
            RelativeVelocity = aFirst ? relativeAB : -relativeAB,
            Sequence = m_NextSequence++,
        });
    }

    void DeliverToSide(in ContactEvent e, bool firstSide)
    {
        var self = firstSide ? e.First : e.Second;
        var other = firstSide ? e.Second : e.First;
        var receiver = self.SceneObject;
        if (!receiver.IsLive) return;

        m_Receivers.Clear();
        m_Receivers.AddRange(receiver.m_Components);
        foreach (var component in m_Receivers)
        {
            if (!component.IsActiveAndEnabled || component.IsDestroyed) continue;
            // Filled per call: a callback may have changed the shared instance.
            m_Contact.Collider = self;
            m_Contact.OtherCollider = other;
            m_Contact.Other = other.SceneObject;
            m_Contact.Point = e.Point;
            m_Contact.Normal = firstSide ? e.Normal : -e.Normal;
            m_Contact.RelativeVelocity = firstSide ? e.RelativeVelocity : -e.RelativeVelocity;
            try
            {
                switch (e.Kind)
                {
                    case ContactEventKind.Begin: component.OnContactBegin(m_Contact); break;
                    case ContactEventKind.End: component.OnContactEnd(m_Contact); break;
                    default: component.OnTriggerEnter(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{component.GetType().Name}.{CallbackName(e.Kind)} on '{receiver.Name}'");
            }
        }
        m_Receivers.Clear();
    }

    static string CallbackName(ContactEventKind kind) => kind switch
    {
        ContactEventKind.Begin => nameof(Component.OnContactBegin),
        ContactEventKind.End => nameof(Component.OnContactEnd),
        _ => nameof(Component.OnTriggerEnter),
    };

    enum ContactEventKind { Begin, End, TriggerEnter }

    struct ContactEvent
    {
        public ContactEventKind Kind;
        /// <summary>The collider with the lower instance id; delivered to first.</summary>
        public Collider2D First;
        public Collider2D Second;
        public Vector2 Point;
        /// <summary>From <see cref="Second"/> towards <see cref="First"/>.</summary>
        public Vector2 Normal;
        /// <summary><see cref="First"/>'s velocity minus <see cref="Second"/>'s.</summary>
        public Vector2 RelativeVelocity;
        public int Sequence;
    }
}
