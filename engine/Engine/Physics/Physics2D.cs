/*
 * Holds the single current physics world plus the global settings around it, and answers ray and
 * circle queries against it. World builds the world on first use, while queries and the world
 * shift work on whatever exists and do nothing without one. A query runs Sync on the world,
 * converts its input to physics metres, and lets Aether call back once per candidate fixture. The
 * callbacks filter by layer, merge the fixtures of one collider into one hit and convert back to
 * world units. Both query objects are shared static instances that hold the state of the running
 * query, so one query must finish before the next of its kind starts.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics world as game code sees it, in world units (100 per metre): gravity, the simulation
/// switch, the layer collision matrix, queries into caller buffers and the world shift.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Earth's gravity in world units per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -981f);

    // Longest ray a query casts, in world units; "infinite" rays are cut here.
    const float MaxRayLength = 1_000_000f;

    static PhysicsWorld? current;
    /// <summary>
    /// Entry a holds one bit per layer b, set when the two collide. Writes go to both entries of a
    /// pair, so the table stays symmetric and a lookup needs only one side.
    /// </summary>
    static readonly int[] collisionMasks = new int[Layers.MaxLayers];

    static Physics2D()
    {
        EngineRuntime.Resetting += Reset;
        ResetMatrix();
    }

    /// <summary>
    /// Creates the world when there is none; use CurrentWorld where a mere check must not bring one
    /// into being.
    /// </summary>
    internal static PhysicsWorld World => current ??= new PhysicsWorld();

    /// <summary>
    /// Null before first use and after a reset. HingeJoint2D compares its stored world with this
    /// one to tell whether its joint still belongs to a live world.
    /// </summary>
    internal static PhysicsWorld? CurrentWorld => current;

    /// <summary>
    /// Rises on each write to the matrix, even one that changes no bit, so a holder of an older
    /// number can tell that its masks may be out of date.
    /// </summary>
    internal static int MatrixVersion { get; private set; }

    public static Vector2 gravity { get; set; } = DefaultGravity;

    /// <summary>Off: no steps, no pose write-back and no callbacks.</summary>
    public static bool simulated { get; set; } = true;

    internal static readonly PhysicsMaterial2D DefaultMaterial = new(0.4f, 0f) { name = "Default" };

    // Layer collision matrix.

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2))
        {
            Log.Error($"Physics2D: layer collision between {layer1} and {layer2} ignored: layers are 0 to {Layers.MaxLayers - 1}.");
            return;
        }
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 of entry 3 and bit 3 of entry 5. When both
            // layers are the same, the two lines touch the same bit.
            collisionMasks[layer1] &= ~(1 << layer2);
            collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1 << layer2;
            collisionMasks[layer2] |= 1 << layer1;
        }
        MatrixVersion++;
    }

    /// <summary>
    /// A layer out of range gives false, the same answer as for a pair that collides.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        ValidLayer(layer1) && ValidLayer(layer2) && (collisionMasks[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers this layer collides with, as a bit mask.</summary>
    public static int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? collisionMasks[layer] : 0;

    /// <summary>
    /// Unlike GetLayerCollisionMask this does not check the range, so the caller must pass a valid
    /// layer or the array access throws.
    /// </summary>
    internal static int CollisionMaskOf(int layer) => collisionMasks[layer];

    static bool ValidLayer(int layer) => layer is >= 0 and < Layers.MaxLayers;

    static void ResetMatrix()
    {
        Array.Fill(collisionMasks, int.MaxValue);
        MatrixVersion++;
    }

    // World shift.

    /// <summary>
    /// Moves every object that carries a body, collider or hinge (by its root) and the physics with it,
    /// keeping velocities and contacts. Call it between steps.
    /// </summary>
    public static void ShiftWorld(Vector2 offset) => current?.Shift(offset);

    // Queries. Triggers are included; disabled and inactive colliders are not.

    /// <summary>Hits along the ray, nearest first, into the caller's buffer; returns the count.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = current;
        if (w is null || results.Length == 0) return 0;
        float len = direction.Length();
        // A direction of almost no length cannot be normalised. The negated comparison also turns
        // away a NaN distance, which a plain "distance <= 0" would let through.
        if (len < 1e-9f || !(distance > 0f)) return 0;
        w.Sync();
        // The cut must come before the end point is computed, since infinity times a zero
        // direction component is NaN. The cut length also goes to Begin, which needs it to turn
        // fractions into distances: fraction 0.0005 of a full-length ray is 500 units.
        distance = MathF.Min(distance, MaxRayLength);
        var dir = direction / len;
        var ray = RayQuery.Instance;
        ray.Begin(results, layerMask, distance);
        w.Aether.RayCast(ray.Callback, PhysicsUnits.ToPhysics(origin), PhysicsUnits.ToPhysics(origin + dir * distance));
        return ray.End();
    }

    /// <summary>Colliders overlapping the circle; returns the count.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        var q = CircleQuery.Instance;
        int n = q.Run(point, radius, layerMask, Math.Min(results.Length, CircleQuery.Capacity));
        // Slots past n keep what the caller had in them. The order is the one in which Aether
        // reported the fixtures, not by distance.
        for (int i = 0; i < n; i++) results[i] = q.Hits[i].collider!;
        return n;
    }

    /// <summary>
    /// Colliders overlapping the circle as hits: the nearest point of each collider's surface to the centre
    /// (the centre itself when inside), the normal from that point towards the centre, and its distance.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, RaycastHit2D[] results, int layerMask = DefaultRaycastLayers)
    {
        var q = CircleQuery.Instance;
        int n = q.Run(point, radius, layerMask, Math.Min(results.Length, CircleQuery.Capacity));
        Array.Copy(q.Hits, results, n);
        return n;
    }

    /// <summary>
    /// Disposes the world before letting go of it; the next read of World then builds a fresh one.
    /// </summary>
    static void Reset()
    {
        current?.Dispose();
        current = null;
        gravity = DefaultGravity;
        simulated = true;
        ResetMatrix();
    }

    /// <summary>
    /// When this returns false the collider may be null despite its type, so callers must read it
    /// only after true.
    /// </summary>
    static bool InMask(Fixture f, int mask, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        return collider is not null && collider.GameObjectOrNull is { } go && (mask & (1 << go.layer)) != 0;
    }

    // One query object each, with their delegates made once, so queries allocate nothing.
    sealed class RayQuery
    {
        public static readonly RayQuery Instance = new();
        public readonly RayCastReportFixtureDelegate Callback;
        RaycastHit2D[] results = Array.Empty<RaycastHit2D>();
        int mask, count;
        float length;

        RayQuery() => Callback = Report;

        public void Begin(RaycastHit2D[] buffer, int layerMask, float rayLength)
        {
            results = buffer;
            mask = layerMask;
            length = rayLength;
            count = 0;
        }

        /// <summary>
        /// Aether reads the return value: -1 skips this fixture, 1 carries on with the ray at full
        /// length. The ray is never shortened, because fixtures arrive in no set order and further
        /// colliders may still belong in the buffer.
        /// </summary>
        float Report(Fixture fixture, AVec point, AVec normal, float fraction)
        {
            if (!InMask(fixture, mask, out var collider)) return -1f;
            var hit = new RaycastHit2D
            {
                point = PhysicsUnits.ToWorld(point),
                normal = new Vector2(normal.X, normal.Y),
                fraction = fraction,
                distance = fraction * length,
                collider = collider,
            };
            // A polygon split into parts reports once, at its nearest part.
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(results[i].collider, collider)) continue;
                if (fraction < results[i].fraction) results[i] = hit;
                return 1f;
            }
            if (count < results.Length) results[count++] = hit;
            else
            {
                // The buffer is full, so the furthest hit gives way to a nearer one. With 0.2 and
                // 0.7 stored in two slots, a hit at 0.5 replaces 0.7, and one at 0.9 is dropped.
                int far = 0;
                for (int i = 1; i < count; i++) if (results[i].fraction > results[far].fraction) far = i;
                if (fraction < results[far].fraction) results[far] = hit;
            }
            return 1f;
        }

        public int End()
        {
            // Insertion sort in place, so it allocates nothing; the strict comparison leaves hits
            // at equal fractions in their order.
            for (int i = 1; i < count; i++)
            {
                var h = results[i];
                int j = i - 1;
                while (j >= 0 && results[j].fraction > h.fraction)
                {
                    results[j + 1] = results[j];
                    j--;
                }
                results[j + 1] = h;
            }
            // Lets go of the caller's buffer, which this static object would otherwise keep alive.
            results = Array.Empty<RaycastHit2D>();
            return count;
        }
    }

    sealed class CircleQuery
    {
        public const int Capacity = 1024;
        public static readonly CircleQuery Instance = new();
        public readonly RaycastHit2D[] Hits = new RaycastHit2D[Capacity];
        readonly QueryReportFixtureDelegate callback;
        int mask, count, limit;
        AVec centre;
        float radius;

        CircleQuery() => callback = Report;

        /// <summary>
        /// Only the first entries of Hits, up to the returned count, belong to this run. Max must
        /// not exceed Capacity, as Report writes without its own bounds check. A radius of zero is
        /// allowed and tests a single point; negative and NaN radii find nothing.
        /// </summary>
        public int Run(Vector2 point, float worldRadius, int layerMask, int max)
        {
            var w = current;
            if (w is null || max <= 0 || !(worldRadius >= 0f)) return 0;
            w.Sync();
            centre = PhysicsUnits.ToPhysics(point);
            radius = worldRadius / PhysicsUnits.PerMetre;
            mask = layerMask;
            limit = max;
            count = 0;
            // The box only gathers candidates; Report measures the true distance, which drops
            // shapes that lie just in a corner of the box.
            var box = new AABB(new AVec(centre.X - radius, centre.Y - radius), new AVec(centre.X + radius, centre.Y + radius));
            w.Aether.QueryAABB(callback, ref box);
            return count;
        }

        bool Report(Fixture fixture)
        {
            if (!InMask(fixture, mask, out var collider)) return true;
            if (!Closest(fixture, centre, out var closest, out var normal, out float dist) || dist > radius) return true;
            var hit = new RaycastHit2D
            {
                point = PhysicsUnits.ToWorld(closest),
                normal = normal,
                distance = dist * PhysicsUnits.PerMetre,
                collider = collider,
            };
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(Hits[i].collider, collider)) continue;
                if (hit.distance < Hits[i].distance) Hits[i] = hit;
                return true;
            }
            Hits[count++] = hit;
            // Returning false ends the Aether query once the limit is reached, so a short buffer
            // gets the first colliders found, not the nearest.
            return count < limit;
        }

        static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;

        // The point of the fixture nearest to c (c itself when inside), in physics metres.
        static bool Closest(Fixture f, AVec c, out AVec point, out Vector2 normal, out float distance)
        {
            var body = f.Body;
            // Shape data is stored in the body's frame, so the centre is moved there instead of
            // transforming each vertex. The move is rigid, so distances stay valid.
            var local = body.GetLocalPoint(c);
            AVec q, n;
            switch (f.Shape)
            {
                case CircleShape circle:
                {
                    var d = local - circle.Position;
                    float len = d.Length();
                    // At the exact centre there is no direction to divide out, so an upward normal
                    // in the body's frame stands in.
                    n = len > 1e-9f ? d / len : new AVec(0, 1);
                    if (len <= circle.Radius) { q = local; distance = 0; }
                    else { q = circle.Position + n * circle.Radius; distance = len - circle.Radius; }
                    break;
                }
                case PolygonShape poly:
                {
                    var v = poly.Vertices;
                    var normals = poly.Normals;
                    float maxSep = float.MinValue;
                    int best = 0;
                    for (int i = 0; i < v.Count; i++)
                    {
                        // Signed distance from the edge's line, positive outside. For a square
                        // from -1 to 1 and the point (0.5, 0), the largest value is -0.5 at the
                        // right edge: the point is inside and takes that edge's normal.
                        float s = Dot(normals[i], local - v[i]);
                        if (s > maxSep) { maxSep = s; best = i; }
                    }
                    if (maxSep <= 0)
                    {
                        q = local;
                        n = normals[best];
                        distance = 0;
                        break;
                    }
                    // Outside, the largest separation can fall short of the real distance near a
                    // corner, so each edge is measured as a segment. For the same square and the
                    // point (4, 5) the separation is 4, but the nearest point is the corner (1, 1)
                    // at distance 5.
                    float bestSq = float.MaxValue;
                    q = local;
                    for (int i = 0; i < v.Count; i++)
                    {
                        var a = v[i];
                        var b = v[(i + 1) % v.Count];
                        var ab = b - a;
                        // Clamping keeps the projection between the edge's ends; the small floor
                        // avoids dividing by zero on an edge without length.
                        float t = Math.Clamp(Dot(local - a, ab) / MathF.Max(Dot(ab, ab), 1e-12f), 0f, 1f);
                        var candidate = a + ab * t;
                        float sq = (local - candidate).LengthSquared();
                        if (sq < bestSq) { bestSq = sq; q = candidate; }
                    }
                    distance = MathF.Sqrt(bestSq);
                    // Almost on the surface the difference is too short to give a direction, so
                    // the normal of the best edge is used.
                    n = distance > 1e-9f ? (local - q) / distance : normals[best];
                    break;
                }
                // Shapes other than circles and polygons are not measured; false makes Report pass
                // over them.
                default:
                    point = default;
                    normal = default;
                    distance = 0;
                    return false;
            }
            point = body.GetWorldPoint(q);
            // The normal is a direction, so it is only rotated, while the point is also moved by
            // the body's position.
            var wn = body.GetWorldVector(n);
            normal = new Vector2(wn.X, wn.Y);
            return true;
        }
    }
}
