using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Aether refuses body changes while it steps, so contact and trigger events wait here until the step
/// returns. Order within one step's batch: begins and ends in the order Aether reported them, then the
/// stays of every pair that was already touching before the step, oldest pair first.
/// </summary>
sealed class ContactTracker
{
    enum Kind : byte { Enter, Stay, Exit }

    struct Pair
    {
        public Contact contact;
        public Fixture fixtureA, fixtureB;
        public Collider2D a, b;
        public bool trigger;
        // A one-way platform let this contact pass: no events and no response for its whole life.
        public bool passThrough;
        public int beganStep;
    }

    struct PendingEvent
    {
        public Kind kind;
        public bool trigger;
        // Raised by switching a collider off or destroying it: delivered even though that collider is gone.
        public bool removal;
        // An enter whose pair ended before it was delivered.
        public bool cancelled;
        public Collider2D a, b;
        public int generationA, generationB;
        // Velocity of B minus velocity of A, and the normal from A to B, in world units.
        public Vector2 relativeVelocity;
        public Vector2 normal;
        public int pointCount;
        public Vector2 point0, point1;
    }

    readonly List<Pair> pairs = new(64);
    // Contacts a one-way platform lets through; Aether asks about every touching contact on every sub-step.
    readonly HashSet<Contact> passing = new(16, ReferenceEqualityComparer.Instance);
    readonly List<PendingEvent> queue = new(64);
    readonly Collision2D record = new();
    bool dispatching;
    int dispatchIndex;

    public int CurrentStep;

    public int PendingCount => queue.Count;
    public int PairCount => pairs.Count;

    public void Hook(ContactManager manager)
    {
        manager.BeginContact = OnBegin;
        manager.EndContact = OnEnd;
        manager.PreSolve = OnPreSolve;
    }

    bool OnBegin(Contact contact)
    {
        // A pooled contact that comes back without an end: close the old pair first.
        int stale = IndexOf(contact);
        if (stale >= 0) ClosePair(stale, removal: false);

        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        bool trigger = fa.IsSensor || fb.IsSensor;

        contact.GetWorldManifold(out var normal, out var points);
        int count = Math.Min(contact.Manifold.PointCount, 2);
        bool pass = !trigger && OneWayLetsThrough(a, b, normal);
        if (pass) passing.Add(contact);

        pairs.Add(new Pair
        {
            contact = contact, fixtureA = fa, fixtureB = fb, a = a, b = b,
            trigger = trigger, passThrough = pass, beganStep = CurrentStep,
        });
        if (!pass)
            Enqueue(Kind.Enter, trigger, removal: false, a, b, RelativeVelocity(fa.Body, fb.Body, count, points), normal, count, points);
        return true;
    }

    void OnEnd(Contact contact)
    {
        int i = IndexOf(contact);
        if (i >= 0) ClosePair(i, removal: false);
    }

    void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (passing.Count > 0 && passing.Contains(contact)) contact.Enabled = false;
    }

    // Decided once, when the contact begins: the body lands only when it comes onto the top of the
    // platform, within half the surface arc of the platform's up direction. A switched-off platform
    // lets everything through.
    static bool OneWayLetsThrough(Collider2D a, Collider2D b, AVec normalAtoB)
    {
        var ea = a.GameObjectOrNull?.GetComponent<PlatformEffector2D>();
        if (ea is not null) return ea.LetsThrough(new Vector2(normalAtoB.X, normalAtoB.Y));
        var eb = b.GameObjectOrNull?.GetComponent<PlatformEffector2D>();
        if (eb is not null) return eb.LetsThrough(new Vector2(-normalAtoB.X, -normalAtoB.Y));
        return false;
    }

    static Vector2 RelativeVelocity(Body bodyA, Body bodyB, int count, in FixedArray2<AVec> points)
    {
        AVec va, vb;
        if (count > 0)
        {
            // Point velocities, so a swinging flipper's tip counts with its real speed.
            var p = points[0];
            va = bodyA.GetLinearVelocityFromWorldPoint(p);
            vb = bodyB.GetLinearVelocityFromWorldPoint(p);
        }
        else
        {
            va = bodyA.LinearVelocity;
            vb = bodyB.LinearVelocity;
        }
        return PhysicsUnits.ToWorld(vb - va);
    }

    int IndexOf(Contact contact)
    {
        for (int i = 0; i < pairs.Count; i++)
            if (ReferenceEquals(pairs[i].contact, contact)) return i;
        return -1;
    }

    void ClosePair(int index, bool removal)
    {
        var p = pairs[index];
        pairs.RemoveAt(index);
        if (p.passThrough) passing.Remove(p.contact);
        // A pair whose enter has not been delivered yet ends silently: that enter is dropped with it.
        if (removal && CancelPendingEnter(p.a, p.b)) return;
        if (!p.passThrough)
            Enqueue(Kind.Exit, p.trigger, removal, p.a, p.b, Vector2.Zero, default, 0, default);
    }

    void Enqueue(Kind kind, bool trigger, bool removal, Collider2D a, Collider2D b, Vector2 relVel, AVec normal, int count, in FixedArray2<AVec> points)
    {
        queue.Add(new PendingEvent
        {
            kind = kind, trigger = trigger, removal = removal, a = a, b = b,
            generationA = a.Generation, generationB = b.Generation,
            relativeVelocity = relVel,
            normal = new Vector2(normal.X, normal.Y),
            pointCount = count,
            point0 = count > 0 ? PhysicsUnits.ToWorld(points[0]) : default,
            point1 = count > 1 ? PhysicsUnits.ToWorld(points[1]) : default,
        });
    }

    // The collider's generation does not always change (a body switched off or destroyed under it),
    // so the enter is struck from the queue rather than left to the generation test.
    bool CancelPendingEnter(Collider2D a, Collider2D b)
    {
        for (int i = dispatching ? dispatchIndex + 1 : 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e.kind != Kind.Enter || e.cancelled || !ReferenceEquals(e.a, a) || !ReferenceEquals(e.b, b)) continue;
            e.cancelled = true;
            queue[i] = e;
            return true;
        }
        return false;
    }

    /// <summary>Ends every pair of a collider that is being switched off or destroyed.</summary>
    public void RemoveCollider(Collider2D collider)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (ReferenceEquals(p.a, collider) || ReferenceEquals(p.b, collider))
                ClosePair(i, removal: true);
        }
    }

    /// <summary>Drops pairs whose Aether contact has gone or moved on to other fixtures.</summary>
    public void CloseStalePairs()
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            var c = p.contact;
            if (!ReferenceEquals(c.FixtureA, p.fixtureA) || !ReferenceEquals(c.FixtureB, p.fixtureB) || !c.IsTouching)
                ClosePair(i, removal: false);
        }
    }

    /// <summary>Stay is not Aether's: every pair that touched before this step and still does gets one.</summary>
    public void QueueStays()
    {
        CloseStalePairs();
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.passThrough || p.beganStep == CurrentStep) continue;
            var c = p.contact;
            c.GetWorldManifold(out var normal, out var points);
            int count = Math.Min(c.Manifold.PointCount, 2);
            Enqueue(Kind.Stay, p.trigger, removal: false, p.a, p.b, RelativeVelocity(p.fixtureA.Body, p.fixtureB.Body, count, points), normal, count, points);
        }
    }

    /// <summary>Delivers the queue in order. Handlers may switch colliders off; their exits join the same batch.</summary>
    public void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (dispatchIndex = 0; dispatchIndex < queue.Count; dispatchIndex++)
            {
                var e = queue[dispatchIndex];
                if (!StillValid(e)) continue;
                Deliver(e, e.a, e.b, sideA: true);
                // A handler on the first side may have switched the second one off.
                if (!StillValid(e)) continue;
                Deliver(e, e.b, e.a, sideA: false);
            }
        }
        finally
        {
            queue.Clear();
            dispatching = false;
        }
    }

    public void Clear()
    {
        pairs.Clear();
        passing.Clear();
        queue.Clear();
    }

    static bool StillValid(in PendingEvent e)
    {
        if (e.cancelled) return false;
        if (e.a.Generation != e.generationA || e.b.Generation != e.generationB) return false;
        return e.removal || (Present(e.a) && Present(e.b));
    }

    // Destroy waits for the end of the frame; a collider already marked for it gets no further events.
    static bool Present(Collider2D c) =>
        c.IsAlive && !c.IsMarkedForDestroy && c.GameObjectOrNull is { IsAlive: true, IsMarkedForDestroy: false };

    void Deliver(in PendingEvent e, Collider2D own, Collider2D other, bool sideA)
    {
        var go = own.GameObjectOrNull;
        if (go is null || !go.IsAlive || !go.activeInHierarchy) return;
        var body = own.attachedRigidbody;
        var bodyObject = body is not null && body.IsAlive ? body.GameObjectOrNull : null;
        if (ReferenceEquals(bodyObject, go)) bodyObject = null;

        if (e.trigger)
        {
            DeliverTrigger(go, e.kind, other);
            if (bodyObject is not null) DeliverTrigger(bodyObject, e.kind, other);
            return;
        }

        // The receiver's normal points from the other collider towards it; A's is the reverse of Aether's.
        var normal = sideA ? -e.normal : e.normal;
        var relVel = sideA ? e.relativeVelocity : -e.relativeVelocity;
        record.Fill(other, own, relVel, e.kind == Kind.Exit ? 0 : e.pointCount, e.point0, e.point1, normal);
        DeliverCollision(go, e.kind, record);
        if (bodyObject is not null) DeliverCollision(bodyObject, e.kind, record);
    }

    static bool Receives(Component c) => c.IsAlive && (c is not Behaviour b || b.isActiveAndEnabled);

    static void DeliverCollision(GameObject go, Kind kind, Collision2D record)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionHandler2D h || !Receives(components[i])) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.OnCollisionEnter2D(record); break;
                    case Kind.Stay: h.OnCollisionStay2D(record); break;
                    default: h.OnCollisionExit2D(record); break;
                }
            }
            catch (Exception e) when (GameCodeErrors.Caught(components[i], kind == Kind.Enter ? "OnCollisionEnter2D" : kind == Kind.Stay ? "OnCollisionStay2D" : "OnCollisionExit2D", e)) { }
            if (!go.IsAlive) return;
        }
    }

    static void DeliverTrigger(GameObject go, Kind kind, Collider2D other)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D h || !Receives(components[i])) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.OnTriggerEnter2D(other); break;
                    case Kind.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) when (GameCodeErrors.Caught(components[i], kind == Kind.Enter ? "OnTriggerEnter2D" : kind == Kind.Stay ? "OnTriggerStay2D" : "OnTriggerExit2D", e)) { }
            if (!go.IsAlive) return;
        }
    }
}
