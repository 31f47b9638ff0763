using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Pins the body on this object to a point. Without a connected body the point is a world anchor that
/// moves with this object's parent (or, for a root object, with code moves of the object).
/// Angles follow the hinge's own convention: the joint angle is the world's turn relative to the body,
/// so it and the motor speed are positive when the body turns clockwise. Limits are relative to the pose
/// the body had when the hinge was first built and are sorted so that min ≤ max; mirroring changes nothing here.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    PhysicsWorld? world;
    internal int WorldIndex = -1;
    RevoluteJoint? joint;
    Body? ground;
    Rigidbody2D? body;
    int parentStamp = -1;
    bool reportedMissingBody;
    // The turn of the other side relative to the body when the hinge was first built; rebuilds
    // (the object switched off and on, a new anchor) keep it, so the limits stay where authored.
    float? referenceAngle;

    Vector2 anchorValue;
    Rigidbody2D? connectedValue;
    bool useMotorValue;
    JointMotor2D motorValue;
    bool useLimitsValue;
    JointAngleLimits2D limitsValue;

    bool Live => world is not null && ReferenceEquals(world, Physics2D.CurrentWorld);

    /// <summary>Pivot in this object's local space.</summary>
    [SerializeField]
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; DropJoint(); }
    }

    [SerializeField]
    public Rigidbody2D? connectedBody
    {
        get => connectedValue;
        set { connectedValue = value; referenceAngle = null; DropJoint(); }
    }

    [SerializeField]
    public bool useMotor
    {
        get => useMotorValue;
        set { useMotorValue = value; ApplyMotor(); }
    }

    [SerializeField]
    public JointMotor2D motor
    {
        get => motorValue;
        set { motorValue = value; ApplyMotor(); }
    }

    [SerializeField]
    public bool useLimits
    {
        get => useLimitsValue;
        set { useLimitsValue = value; ApplyLimits(); }
    }

    [SerializeField]
    public JointAngleLimits2D limits
    {
        get => limitsValue;
        set { limitsValue = value; ApplyLimits(); }
    }

    /// <summary>Degrees from the pose of the first build, clockwise positive.</summary>
    public float jointAngle => joint is not null && Live ? joint.JointAngle * PhysicsUnits.Rad2Deg : 0f;

    /// <summary>Degrees per second, clockwise positive.</summary>
    public float jointSpeed => joint is not null && Live ? joint.JointSpeed * PhysicsUnits.Rad2Deg : 0f;

    protected override void OnEnable()
    {
        world = Physics2D.World;
        world.PendingBuild = true;
        world.Joints.Add(this);
    }

    protected override void OnDisable()
    {
        if (Live)
        {
            DropJoint();
            world!.Joints.Remove(this);
        }
        world = null;
    }

    internal void DropJoint()
    {
        if (body is not null && ReferenceEquals(body.Hinge, this))
        {
            body.Hinge = null;
            if (body.AetherBody is { } b) b.IgnoreCCD = false;
        }
        body = null;
        if (!Live) { joint = null; ground = null; return; }
        if (joint is not null && joint.BodyA is not null && joint.BodyA.World is not null) world!.Aether.Remove(joint);
        joint = null;
        world!.PendingBuild = true;
        if (ground is not null) world!.Aether.Remove(ground);
        ground = null;
        parentStamp = -1;
    }

    internal void Sync()
    {
        if (joint is not null && (body is null || body.AetherBody is null || (connectedValue is not null && connectedValue.AetherBody is null)))
            DropJoint();
        if (joint is null) Build();
        if (joint is null || ground is null) return;
        var parent = transform.parent;
        if (parent is not null && parent.ChangeStamp != parentStamp)
        {
            var f = PhysicsUnits.FrameOf(parent.localToWorld2D);
            parentStamp = parent.ChangeStamp;
            ground.SetTransform(PhysicsUnits.ToPhysics(new Vector2(f.M31, f.M32)), PhysicsUnits.UpAngle(f));
        }
    }

    /// <summary>A code move of a root body carries its world anchor along.</summary>
    internal void OnBodyTeleported(Vector2 delta)
    {
        if (ground is null || !Live || transform.parent is not null || delta == Vector2.Zero) return;
        ground.SetTransform(ground.Position + PhysicsUnits.ToPhysics(delta), ground.Rotation);
    }

    void Build()
    {
        var rb = GetComponent<Rigidbody2D>();
        var a = rb?.AetherBody;
        if (rb is null || a is null)
        {
            if (!reportedMissingBody)
            {
                reportedMissingBody = true;
                Log.Error($"Hinge on '{Name}' has no body on its object; it holds nothing.");
            }
            return;
        }
        Body b;
        if (connectedValue is not null)
        {
            var cb = connectedValue.AetherBody;
            if (cb is null) return;
            b = cb;
        }
        else
        {
            var parent = transform.parent;
            var f = parent is null ? Matrix3x2.Identity : PhysicsUnits.FrameOf(parent.localToWorld2D);
            parentStamp = parent?.ChangeStamp ?? -1;
            ground = world!.Aether.CreateBody(PhysicsUnits.ToPhysics(new Vector2(f.M31, f.M32)), PhysicsUnits.UpAngle(f), BodyType.Static);
            b = ground;
        }
        var pivot = PhysicsUnits.ToPhysics(transform.TransformPoint(anchorValue));
        // Body A is ours, so the joint angle reads B − A: clockwise turns of the body count positive.
        joint = new RevoluteJoint(a, b, a.GetLocalPoint(pivot), b.GetLocalPoint(pivot), false);
        referenceAngle ??= b.Rotation - a.Rotation;
        joint.ReferenceAngle = referenceAngle.Value;
        world!.Aether.Add(joint);
        // Continuous collision solves contacts without joints and would let a fast ball shove the bat
        // off its pin; the world's sub-steps catch fast balls against hinged bodies instead.
        a.IgnoreCCD = true;
        body = rb;
        rb.Hinge = this;
        ApplyMotor();
        ApplyLimits();
    }

    void ApplyMotor()
    {
        if (joint is null || !Live) return;
        joint.MotorEnabled = useMotorValue;
        joint.MotorSpeed = motorValue.motorSpeed * PhysicsUnits.Deg2Rad;
        joint.MaxMotorTorque = MathF.Max(0f, motorValue.maxMotorTorque) / PhysicsUnits.TorquePerMetre;
        joint.BodyA.Awake = true;
    }

    void ApplyLimits()
    {
        if (joint is null || !Live) return;
        float lo = MathF.Min(limitsValue.min, limitsValue.max) * PhysicsUnits.Deg2Rad;
        float hi = MathF.Max(limitsValue.min, limitsValue.max) * PhysicsUnits.Deg2Rad;
        joint.SetLimits(lo, hi);
        joint.LimitEnabled = useLimitsValue;
        joint.BodyA.Awake = true;
    }
}
