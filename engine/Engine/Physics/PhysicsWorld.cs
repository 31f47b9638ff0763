using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Engine.Physics;

/// <summary>
/// One Aether world and the scene's physics components. Bodies, colliders and joints are built and
/// moved lazily, between steps, so templates can set fields after adding components.
/// </summary>
sealed class PhysicsWorld
{
    internal readonly AWorld Aether;
    internal readonly ContactTracker Contacts = new();
    internal readonly SlotList<Rigidbody2D> Bodies = new(static b => b.WorldIndex, static (b, i) => b.WorldIndex = i, 64);
    internal readonly SlotList<Collider2D> Colliders = new(static c => c.WorldIndex, static (c, i) => c.WorldIndex = i, 256);
    internal readonly SlotList<HingeJoint2D> Joints = new(static j => j.WorldIndex, static (j, i) => j.WorldIndex = i, 16);
    readonly HashSet<Transform> shiftRoots = new();
    int hierarchyVersion = -1;

    /// <summary>Set when a component waits to be built; body calls made before the first step build it first.</summary>
    internal bool PendingBuild;

    /// <summary>Set when a body joins: colliders already built may now belong to it.</summary>
    internal bool BodiesChanged;

    // More solver passes than Aether's default keep hinges and their limits stiff under a heavy ball.
    SolverIterations iterations = new()
    {
        VelocityIterations = 24,
        PositionIterations = 8,
        TOIVelocityIterations = 16,
        TOIPositionIterations = 20,
    };

    public PhysicsWorld()
    {
        // Gravity is applied per body (gravity scale), so Aether's own stays zero.
        Aether = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0, 0));
        Contacts.Hook(Aether.ContactManager);
        // One thread: the game runs on one, and steps come out the same from run to run.
        Aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        EngineLoop.FixedStep += OnFixedStep;
        EngineLoop.AfterFixedSteps += OnAfterFixedSteps;
    }

    public void Dispose()
    {
        EngineLoop.FixedStep -= OnFixedStep;
        EngineLoop.AfterFixedSteps -= OnAfterFixedSteps;
        Contacts.Clear();
    }

    void OnFixedStep(float dt)
    {
        if (!Physics2D.simulated || dt <= 0f) return;
        Step(dt);
    }

    void OnAfterFixedSteps()
    {
        if (!Physics2D.simulated) return;
        Contacts.Dispatch();
    }

    internal void Step(float dt)
    {
        Sync();
        Contacts.CurrentStep++;
        int n = SubstepsFor(dt);
        for (int i = 0; i < n; i++)
        {
            // Forces hold for one Aether step, so gravity and code forces go in again on each sub-step.
            ApplyForces();
            Aether.Step(dt / n, ref iterations);
            Aether.ClearForces();
        }
        for (int i = 0; i < Bodies.Count; i++) Bodies[i]!.ClearPendingForces();
        WriteBack();
        Contacts.QueueStays();
    }

    /// <summary>Brings Aether up to date with the scene: new or changed shapes, code moves, layers.</summary>
    internal void SyncIfPending()
    {
        if (PendingBuild) Sync();
    }

    internal void Sync()
    {
        PendingBuild = false;
        int version = Scene.Current.HierarchyVersion;
        bool hierarchyChanged = version != hierarchyVersion || BodiesChanged;
        hierarchyVersion = version;
        BodiesChanged = false;

        for (int i = 0; i < Bodies.Count; i++) Bodies[i]!.SyncFromTransform();
        for (int i = 0; i < Colliders.Count; i++) Colliders[i]!.Sync(hierarchyChanged);
        for (int i = 0; i < Joints.Count; i++) Joints[i]!.Sync();
        // Type switches and disabled bodies can drop Aether contacts without an end callback.
        Contacts.CloseStalePairs();
    }

    // Aether's continuous collision ignores joints, so a fast ball can shove a light hinged bat aside
    // inside one step. Sub-steps keep every fast body's travel per solve within a small distance.
    const float MaxTravelPerSubstep = 0.25f;  // metres
    const int MaxSubsteps = 8;

    int SubstepsFor(float dt)
    {
        float fastest = 0f;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i]!.AetherBody;
            if (body is null || !body.Enabled || !body.Awake || body.BodyType == BodyType.Static) continue;
            fastest = MathF.Max(fastest, body.LinearVelocity.LengthSquared());
        }
        float travel = MathF.Sqrt(fastest) * dt;
        return Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerSubstep), 1, MaxSubsteps);
    }

    void ApplyForces()
    {
        var g = PhysicsUnits.ToPhysics(Physics2D.gravity);
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i]!;
            var body = rb.AetherBody;
            if (body is null || !body.Enabled || body.BodyType != BodyType.Dynamic) continue;
            rb.ApplyPendingForces();
            if (!body.Awake || rb.gravityScale == 0f) continue;
            // Aether has no gravity scale: its own gravity is zero and each body gets m × g × scale.
            // At the centre of mass: Aether's one-argument ApplyForce pushes at the body's origin, which
            // for a hinged flipper is its pin, so gravity would never turn it.
            float k = body.Mass * rb.gravityScale;
            body.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(g.X * k, g.Y * k), body.WorldCenter);
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i]!;
            var body = rb.AetherBody;
            if (body is null || !body.Enabled || !body.Awake || body.BodyType == BodyType.Static) continue;
            rb.WritePoseToTransform();
        }
    }

    /// <summary>Moves every object that carries physics, and so its bodies, colliders and hinge anchors.</summary>
    internal void Shift(Vector2 offset)
    {
        shiftRoots.Clear();
        for (int i = 0; i < Bodies.Count; i++) AddRoot(Bodies[i]!);
        for (int i = 0; i < Joints.Count; i++) AddRoot(Joints[i]!);
        // Only enabled colliders are registered; hidden or switched-off ones must move too, or they
        // come back where the world used to be.
        var roots = Scene.Current.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<Collider2D>(includeInactive: true) is not null) shiftRoots.Add(roots[i].transform);
        foreach (var root in shiftRoots)
        {
            var p = root.localPosition;
            root.localPosition = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        }
        shiftRoots.Clear();
        Sync();
    }

    void AddRoot(Component c)
    {
        if (c.IsAlive && c.GameObjectOrNull is { } go) shiftRoots.Add(go.transform.root);
    }
}
