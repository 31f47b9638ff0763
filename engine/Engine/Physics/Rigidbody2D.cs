/*
 * Ties a transform to one Aether body and carries poses, settings and forces between them. In each
 * step PhysicsWorld calls SyncFromTransform to take in code moves, ApplyPendingForces on each
 * sub-step, ClearPendingForces after the last one, then WritePoseToTransform for bodies that are
 * awake and not static. Both directions share syncedStamp, which keeps a pose written by physics
 * from being read back as a code move. Settings live in fields here, so they can be set without a
 * live body, and ApplySettings can push the type, damping, bullet mode and mass again at a type
 * switch.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// A 2D rigid body in world units. Colliders on this object and its children (down to the next body)
/// attach to it. After each step a moving body writes its pose back to its transform; a code write to
/// that transform, or to an ancestor, moves the body before the next step and keeps its velocity.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>
    /// Taken once in OnAttached and compared with the current world by Live, so a body whose world
    /// has been replaced stops acting.
    /// </summary>
    PhysicsWorld? world;
    Body? body;
    internal int WorldIndex = -1;
    internal readonly List<Collider2D> Attached = new(2);
    internal HingeJoint2D? Hinge;
    /// <summary>
    /// The transform's ChangeStamp when body and transform last agreed; a different stamp means
    /// code has moved the object or an ancestor.
    /// </summary>
    int syncedStamp = -1;
    // Code forces of this fixed step, in metres; re-applied on every sub-step.
    AVec pendingForce;
    /// <summary>
    /// Sum of torques in Aether's scale, including the turning part of off-centre forces from
    /// AddForceAtPosition.
    /// </summary>
    float pendingTorque;
    bool hasPendingForce;

    RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    float massValue = 1f;
    float gravityScaleValue = 1f;
    PhysicsMaterial2D? materialValue;
    CollisionDetectionMode2D detectionValue;
    bool simulatedValue = true;
    bool freezeRotationValue;
    float dragValue, angularDragValue = 0.05f;

    internal Body? AetherBody => Live ? body : null;

    bool Live => world is not null && ReferenceEquals(world, Physics2D.CurrentWorld) && IsAlive;

    // Forces and reads right after spawning see the colliders' mass and inertia already.
    bool Ready()
    {
        if (!Live || body is null) return false;
        world!.SyncIfPending();
        // Asked again because the sync runs code of other components, which could have removed
        // this body.
        return body is not null;
    }

    internal override void OnAttached()
    {
        world = Physics2D.World;
        var w = transform.localToWorld2D;
        body = world.Aether.CreateBody(PhysicsUnits.ToPhysics(new Vector2(w.M31, w.M32)), PhysicsUnits.UpAngle(w), BodyType.Dynamic);
        body.Tag = this;
        // Stays out of the simulation until UpdateEnabled finds it both simulated and active in
        // the hierarchy.
        body.Enabled = false;
        body.SleepingAllowed = true;
        ApplySettings();
        syncedStamp = transform.ChangeStamp;
        // PendingBuild lets Ready sync before the first step; BodiesChanged makes that sync treat
        // the hierarchy as changed, so colliders look for their body again.
        world.PendingBuild = true;
        world.BodiesChanged = true;
        world.Bodies.Add(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => UpdateEnabled();

    internal override void OnRemoved()
    {
        if (!Live || body is null) return;
        DetachAll();
        // Colliders and hinge let go first, while the Aether body they refer to is still in its
        // world.
        if (Hinge is not null) Hinge.DropJoint();
        world!.Aether.Remove(body);
        world.Bodies.Remove(this);
        body = null;
    }

    // Colliders leave with their exits raised, then find their new body at the next sync.
    void DetachAll()
    {
        // Runs from the end, so a Detach that takes its collider out of the list makes the loop
        // skip none.
        for (int i = Attached.Count - 1; i >= 0; i--) Attached[i].Detach();
        Attached.Clear();
    }

    void UpdateEnabled()
    {
        if (!Live || body is null) return;
        bool on = simulatedValue && GameObjectOrNull is { activeInHierarchy: true };
        if (body.Enabled == on) return;
        // Going off, the contacts of attached colliders are closed before the body is disabled;
        // going on, the body is placed at its transform first, so it doesn't reappear at an old
        // pose.
        if (!on)
            for (int i = 0; i < Attached.Count; i++) world!.Contacts.RemoveCollider(Attached[i]);
        else
        {
            SyncFromTransform(force: true);
        }
        body.Enabled = on;
    }

    void ApplySettings()
    {
        if (body is null) return;
        body.BodyType = bodyTypeValue switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        body.IsBullet = detectionValue == CollisionDetectionMode2D.Continuous;
        body.FixedRotation = freezeRotationValue;
        body.LinearDamping = dragValue;
        body.AngularDamping = angularDragValue;
        // Comes last because ApplyMass reads the body type set above and does nothing unless it is
        // Dynamic.
        ApplyMass();
    }

    /// <summary>Spreads the mass over the solid shapes, so inertia follows the shapes while the mass stays as set.</summary>
    internal void ApplyMass()
    {
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        float area = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsSensor) area += list[i].Shape.MassData.Area;
        // With no solid shape there is no area to spread the mass over, and the division below
        // would fail, so the mass goes straight to the body.
        if (area <= 0f)
        {
            body.Mass = massValue;
            return;
        }
        // Mass 2 over solid shapes of 3 and 1 square metres gives density 0.5, so they weigh 1.5
        // and 0.5. Sensors get density 0 and add nothing.
        float density = massValue / area;
        for (int i = 0; i < list.Count; i++)
        {
            var shape = list[i].Shape;
            float d = list[i].IsSensor ? 0f : density;
            if (shape.Density != d) shape.Density = d;
        }
        // Aether doesn't follow density changes by itself; without this the body would keep its
        // old mass, centre and inertia.
        body.ResetMassData();
    }

    /// <summary>
    /// A new or lost shape changes the total area, so the density is worked out again: mass 2 going
    /// from 4 to 8 square metres drops from 0.5 to 0.25.
    /// </summary>
    internal void OnFixturesChanged() => ApplyMass();

    /// <summary>The body's frame (rotation and position, no scale) in world units.</summary>
    internal Matrix3x2 BodyFrame()
    {
        // Without a body the transform gives the frame, with its scale dropped.
        if (body is null) return PhysicsUnits.FrameOf(transform.localToWorld2D);
        return PhysicsUnits.Frame(PhysicsUnits.ToWorld(body.Position), body.Rotation);
    }

    internal void SyncFromTransform(bool force = false)
    {
        if (body is null) return;
        var t = transform;
        // An unchanged stamp makes this cheap enough to call on every step and pose read; force
        // skips the test.
        if (!force && t.ChangeStamp == syncedStamp) return;
        var w = t.localToWorld2D;
        syncedStamp = t.ChangeStamp;
        Teleport(PhysicsUnits.ToPhysics(new Vector2(w.M31, w.M32)), PhysicsUnits.UpAngle(w));
    }

    void Teleport(AVec target, float angle)
    {
        var old = body!.Position;
        // An equal pose returns early, so a resting body isn't woken and the hinge isn't told of a
        // move.
        if (old == target && body.Rotation == angle) return;
        body.SetTransform(target, angle);
        // Aether leaves a sleeping body asleep where it is put, so a ball set down in mid-air would hang there.
        if (body.BodyType != BodyType.Static) body.Awake = true;
        // The hinge gets the offset in world units: from 1 m to 1.5 m along x is (50, 0). A pure
        // turn passes zero.
        Hinge?.OnBodyTeleported(PhysicsUnits.ToWorld(target - old));
    }

    internal void WritePoseToTransform()
    {
        if (body is null) return;
        var t = transform;
        PhysicsUnits.WritePose(t, PhysicsUnits.ToWorld(body.Position), body.Rotation);
        // The value is thrown away; the matrix is read so the transform is up to date before its
        // stamp is stored. A stamp that changed later would look like a code move and teleport the
        // body.
        _ = t.localToWorld2D;
        syncedStamp = t.ChangeStamp;
        // Attached colliders sit on this object or below it, so the write has moved them too.
        for (int i = 0; i < Attached.Count; i++) Attached[i].AcceptTransform();
    }

    // Settings.

    [SerializeField]
    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set
        {
            if (bodyTypeValue == value) return;
            bodyTypeValue = value;
            if (!Live || body is null) return;
            // Switching type and rebuilding mass data can alter velocities, so they are saved and
            // put back, except for a static body, which must not move.
            var v = body.LinearVelocity;
            float av = body.AngularVelocity;
            ApplySettings();
            if (value != RigidbodyType2D.Static)
            {
                body.LinearVelocity = v;
                body.AngularVelocity = av;
            }
        }
    }

    public bool isKinematic
    {
        get => bodyTypeValue == RigidbodyType2D.Kinematic;
        // False gives Dynamic whatever the type was, Static included.
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Kept across switches to kinematic and back.</summary>
    [SerializeField]
    public float mass
    {
        get => massValue;
        set
        {
            // Zero and negative masses become 0.0001, and NaN or infinity becomes 1, so the
            // density in ApplyMass stays above zero.
            float m = float.IsFinite(value) ? MathF.Max(value, 0.0001f) : 1f;
            if (m == massValue) return;
            massValue = m;
            if (Live) ApplyMass();
        }
    }

    [SerializeField]
    public float gravityScale
    {
        get => gravityScaleValue;
        // Nothing is pushed to Aether: PhysicsWorld reads the scale on each sub-step. Zero turns
        // gravity off and a negative value reverses it.
        set => gravityScaleValue = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Used by attached colliders that name no material of their own.</summary>
    [SerializeField]
    public PhysicsMaterial2D? sharedMaterial
    {
        get => materialValue;
        set => materialValue = value;
    }

    /// <summary>Continuous turns on bullet mode: no tunnelling through other moving bodies either.</summary>
    [SerializeField]
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            if (Live && body is not null) body.IsBullet = value == CollisionDetectionMode2D.Continuous;
        }
    }

    [SerializeField]
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            simulatedValue = value;
            UpdateEnabled();
        }
    }

    [SerializeField]
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            if (Live && body is not null) body.FixedRotation = value;
        }
    }

    [SerializeField]
    public float drag
    {
        get => dragValue;
        set
        {
            // A negative value is raised to 0, since negative damping would speed the body up.
            dragValue = MathF.Max(0f, value);
            if (Live && body is not null) body.LinearDamping = dragValue;
        }
    }

    [SerializeField]
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            if (Live && body is not null) body.AngularDamping = angularDragValue;
        }
    }

    // State, in world units and degrees.

    public Vector2 position
    {
        get
        {
            if (!Live || body is null) return new Vector2(transform.position.X, transform.position.Y);
            // Takes in a transform write made since the last step, so the result matches what the
            // scene shows.
            SyncFromTransform();
            return PhysicsUnits.ToWorld(body.Position);
        }
        set
        {
            if (!Live || body is null) return;
            // Without this sync, a rotation just written to the transform would be lost, as the
            // teleport keeps body.Rotation and the write-back overwrites the transform.
            SyncFromTransform();
            Teleport(PhysicsUnits.ToPhysics(value), body.Rotation);
            WritePoseToTransform();
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (!Live || body is null) return PhysicsUnits.UpAngle(transform.localToWorld2D) * PhysicsUnits.Rad2Deg;
            SyncFromTransform();
            return body.Rotation * PhysicsUnits.Rad2Deg;
        }
        set
        {
            if (!Live || body is null || !float.IsFinite(value)) return;
            // Syncs first for the same reason as position: a pending move must reach body.Position
            // before it is reused.
            SyncFromTransform();
            Teleport(body.Position, value * PhysicsUnits.Deg2Rad);
            WritePoseToTransform();
        }
    }

    public Vector2 velocity
    {
        get => Live && body is not null ? PhysicsUnits.ToWorld(body.LinearVelocity) : Vector2.Zero;
        set
        {
            if (Live && body is not null && float.IsFinite(value.X) && float.IsFinite(value.Y))
                body.LinearVelocity = PhysicsUnits.ToPhysics(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Live && body is not null ? body.AngularVelocity * PhysicsUnits.Rad2Deg : 0f;
        set
        {
            if (Live && body is not null && float.IsFinite(value))
                body.AngularVelocity = value * PhysicsUnits.Deg2Rad;
        }
    }

    /// <summary>Rotational inertia about the centre of mass, in mass × units².</summary>
    public float inertia => Ready() ? body!.Inertia * PhysicsUnits.TorquePerMetre : 0f;

    public Vector2 worldCenterOfMass => Live && body is not null ? PhysicsUnits.ToWorld(body.WorldCenter) : position;

    public bool IsAwake() => Live && body is not null && body.Awake;

    public void WakeUp()
    {
        if (Live && body is not null) body.Awake = true;
    }

    public void Sleep()
    {
        if (Live && body is not null) body.Awake = false;
    }

    // Forces and impulses: world units in, metres to Aether.

    /// <summary>A force acts for the next fixed step only; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Bad input is turned away before Ready, which may run a whole sync.
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !Ready()) return;
        var f = PhysicsUnits.ToPhysics(force);
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(f);
        else AddPending(f, 0f);
    }

    void AddPending(AVec force, float torque)
    {
        pendingForce += force;
        pendingTorque += torque;
        hasPendingForce = true;
    }

    /// <summary>
    /// Leaves the sums in place, because Aether's forces are cleared after each sub-step: four
    /// sub-steps of dt/4 with the same force add up to force × dt. Zero parts are skipped, so
    /// forces that cancel out don't wake a sleeping body.
    /// </summary>
    internal void ApplyPendingForces()
    {
        if (!hasPendingForce || body is null) return;
        if (pendingForce != AVec.Zero) body.ApplyForce(pendingForce, body.WorldCenter);
        if (pendingTorque != 0f) body.ApplyTorque(pendingTorque);
    }

    /// <summary>
    /// Called for bodies of every type, so forces given to a kinematic or static one don't pile up
    /// until it turns dynamic.
    /// </summary>
    internal void ClearPendingForces()
    {
        if (!hasPendingForce) return;
        pendingForce = AVec.Zero;
        pendingTorque = 0f;
        hasPendingForce = false;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !Ready()) return;
        var f = PhysicsUnits.ToPhysics(force);
        var p = PhysicsUnits.ToPhysics(worldPoint);
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(f, p);
        else
        {
            // Splits the force into a push at the centre of mass and a torque r × f, fixed at call
            // time. A force of 200 up, 50 units right of the centre, is r = (0.5, 0) and f = (0,
            // 2), so torque 1, counter-clockwise.
            var r = p - body!.WorldCenter;
            AddPending(f, r.X * f.Y - r.Y * f.X);
        }
    }

    /// <summary>Counter-clockwise positive, in force × units (an impulse changes angular velocity by torque / inertia).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || !Ready()) return;
        // Force and lever arm each shrink by 100, so 10000 becomes 1.
        float t = torque / PhysicsUnits.TorquePerMetre;
        if (mode == ForceMode2D.Impulse) body!.ApplyAngularImpulse(t);
        else AddPending(AVec.Zero, t);
    }
}

/// <summary>
/// ApplySettings maps these to Aether's types and treats an unlisted value as Dynamic.
/// </summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// Impulse goes to Aether at once; any other value is summed for the next step.
/// </summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Discrete comes first, so it is the default of a body whose mode was never set.
/// </summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }
