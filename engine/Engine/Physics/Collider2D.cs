/*
 * Keeps Aether fixtures in step with the colliders of game objects. Setters, enabling and a lost
 * body only mark the collider; Sync later decides between a full Rebuild, a moved static body and
 * a refresh of filter and material. Rebuild drops the old fixtures, picks the body, has the
 * subclass bake its shapes through AddShapes, and makes one fixture per shape. DropFixtures is the
 * way back, and closes the contact pairs before the fixtures go. The circle, box and polygon
 * classes supply shapes and extents, the last two through AddPolygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider attaches to the nearest body on its object or an ancestor,
/// else to a static body of its own. Shapes are baked with the object's world scale; a mirrored object
/// mirrors its shape. The object's layer picks the collision category.
/// </summary>
public abstract class Collider2D : Behaviour
{
    PhysicsWorld? world;
    internal int WorldIndex = -1;
    readonly List<Fixture> fixtures = new(1);
    Rigidbody2D? host;
    Body? ownBody;
    bool needsBuild = true;
    /// <summary>
    /// The transform's ChangeStamp when its matrix was last read here; while the two are equal,
    /// Sync skips the pose check.
    /// </summary>
    int syncedStamp = -1;
    /// <summary>
    /// The local-to-body map baked into the present fixtures. Sync compares against it to tell a
    /// plain move from a change of shape.
    /// </summary>
    Matrix3x2 builtRelative;
    int builtLayer = -1, builtMatrixVersion = -1, builtMaterialVersion = -1;
    PhysicsMaterial2D? builtMaterial;
    bool reportedBadShape;

    bool triggerValue;
    PhysicsMaterial2D? materialValue;
    Vector2 offsetValue;

    /// <summary>Bumped when the collider is switched off or destroyed; queued events of an older value are dropped.</summary>
    internal int Generation { get; private set; }

    /// <summary>
    /// False once another world has become current since OnEnable; the collider then leaves the old
    /// world's lists and bodies alone.
    /// </summary>
    bool Live => world is not null && ReferenceEquals(world, Physics2D.CurrentWorld);

    [SerializeField]
    public bool isTrigger
    {
        get => triggerValue;
        // The sensor flag reaches the fixtures only in Rebuild, so a real change has to mark one.
        set { if (triggerValue != value) { triggerValue = value; MarkForBuild(); } }
    }

    [SerializeField]
    public PhysicsMaterial2D? sharedMaterial
    {
        get => materialValue;
        // Needs no rebuild: ApplyFilterAndMaterial compares the material on each Sync that does
        // not rebuild, and writes it to the existing fixtures.
        set => materialValue = value;
    }

    /// <summary>Shape offset in the object's local space.</summary>
    [SerializeField]
    public Vector2 offset
    {
        get => offsetValue;
        set { offsetValue = value; MarkForBuild(); }
    }

    /// <summary>The body this collider moves with; null for a collider standing on its own.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            // The cached host counts only while no build is pending. Before the first Sync, or
            // after Detach, the hierarchy is searched instead.
            if (host is not null && host.IsAlive && !needsBuild) return host;
            return FindBody();
        }
    }

    protected void ShapeChanged() => MarkForBuild();

    void MarkForBuild()
    {
        needsBuild = true;
        if (Live) world!.PendingBuild = true;
    }

    protected override void OnEnable()
    {
        // Set before MarkForBuild, which raises the world's PendingBuild only when Live holds.
        world = Physics2D.World;
        MarkForBuild();
        world.Colliders.Add(this);
    }

    protected override void OnDisable()
    {
        // Raised before DropFixtures, because the exits queued there record the new value and are
        // still delivered, while events queued earlier carry the old one and are dropped.
        Generation++;
        if (!Live)
        {
            world = null;
            return;
        }
        // Must run while world is set and before ownBody is removed: it closes pairs through the
        // world and takes the fixtures off their body.
        DropFixtures();
        if (ownBody is not null)
        {
            world!.Aether.Remove(ownBody);
            ownBody = null;
        }
        world!.Colliders.Remove(this);
        world = null;
    }

    Rigidbody2D? FindBody()
    {
        // Starts at the collider's own object, so a body there wins over one on a parent.
        for (var t = GameObjectOrNull?.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Called by a body that goes away: leave it now, find a new one at the next sync.</summary>
    internal void Detach()
    {
        DropFixtures();
        MarkForBuild();
    }

    /// <summary>The body wrote this transform after a step: nothing to re-bake.</summary>
    internal void AcceptTransform()
    {
        var t = transform;
        // The matrix is read before the stamp, as in Sync and Rebuild, so that the next Sync finds
        // the stamps equal.
        _ = t.localToWorld2D;
        syncedStamp = t.ChangeStamp;
    }

    void DropFixtures()
    {
        if (fixtures.Count > 0)
        {
            // Pairs close first, as removals: a touching pair gets its exit, and one whose enter
            // still waits ends silently. When Aether then reports the contacts ended,
            // ContactTracker finds no pair and queues no second exit.
            world!.Contacts.RemoveCollider(this);
            // One Rebuild puts all its fixtures on a single body, so the first one's body serves
            // for the whole list.
            var body = fixtures[0].Body;
            for (int i = 0; i < fixtures.Count; i++) body.Remove(fixtures[i]);
            fixtures.Clear();
        }
        if (host is not null)
        {
            host.Attached.Remove(this);
            if (host.IsAlive) host.OnFixturesChanged();
            host = null;
        }
    }

    internal void Sync(bool hierarchyChanged)
    {
        // Reparenting can change the nearest body. The walk up the parents is made only when the
        // hierarchy changed.
        if (!needsBuild && hierarchyChanged && !ReferenceEquals(FindBody(), host)) needsBuild = true;
        // The host component is there but its Aether body has gone, and the fixtures with it;
        // BodyFrame has nothing to stand on, so build again.
        if (!needsBuild && host is not null && host.AetherBody is null) needsBuild = true;
        if (needsBuild)
        {
            Rebuild();
            return;
        }
        var t = transform;
        if (t.ChangeStamp != syncedStamp)
        {
            var w = t.localToWorld2D;
            syncedStamp = t.ChangeStamp;
            Matrix3x2 frame;
            if (host is null && ownBody is not null)
            {
                frame = PhysicsUnits.FrameOf(w);
                ownBody.SetTransform(PhysicsUnits.ToPhysics(new Vector2(frame.M31, frame.M32)), PhysicsUnits.UpAngle(frame));
                WakeTouching(ownBody);
            }
            else frame = host!.BodyFrame();
            // A plain move shifts the object and its frame together and leaves the product
            // unchanged, so the fixtures stay. A new scale, or a shift relative to the body,
            // changes it and the shapes must be baked again.
            if (!PhysicsUnits.NearlyEqual(w * PhysicsUnits.Inverse(frame), builtRelative))
            {
                Rebuild();
                return;
            }
        }
        // Runs even when nothing moved, since a layer, collision matrix or material change does
        // not touch the transform stamp.
        ApplyFilterAndMaterial();
    }

    // Aether does not wake bodies when a static body is moved, so a ball asleep on a moved platform would float.
    static void WakeTouching(Body moved)
    {
        for (var edge = moved.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType == BodyType.Dynamic) edge.Other.Awake = true;
    }

    void Rebuild()
    {
        DropFixtures();
        needsBuild = false;
        var t = transform;
        var w = t.localToWorld2D;
        syncedStamp = t.ChangeStamp;

        Body target;
        Matrix3x2 frame;
        var rb = FindBody();
        // A Rigidbody2D without an Aether body counts as none: host stays null and the collider
        // stands on its own static body.
        var rbBody = rb?.AetherBody;
        if (rb is not null && rbBody is not null)
        {
            // The collider stood alone until now; its static body would otherwise remain in the
            // world.
            if (ownBody is not null)
            {
                world!.Aether.Remove(ownBody);
                ownBody = null;
            }
            host = rb;
            rb.Attached.Add(this);
            target = rbBody;
            frame = rb.BodyFrame();
        }
        else
        {
            frame = PhysicsUnits.FrameOf(w);
            var pos = PhysicsUnits.ToPhysics(new Vector2(frame.M31, frame.M32));
            float angle = PhysicsUnits.UpAngle(frame);
            if (ownBody is null)
            {
                ownBody = world!.Aether.CreateBody(pos, angle, BodyType.Static);
                ownBody.Tag = this;
            }
            else ownBody.SetTransform(pos, angle);
            target = ownBody;
        }

        // Local to world, then world to body. With the object at x = 5 and the body at x = 3, both
        // unrotated and unscaled, the shape is baked 2 units to the right of the body.
        builtRelative = w * PhysicsUnits.Inverse(frame);
        shapeBuffer.Clear();
        AddShapes(builtRelative, shapeBuffer);
        if (shapeBuffer.Count == 0 && !reportedBadShape)
        {
            reportedBadShape = true;
            Log.Error($"Collider on '{Name}' has an empty or degenerate shape; it collides with nothing.");
        }
        for (int i = 0; i < shapeBuffer.Count; i++)
        {
            var f = target.CreateFixture(shapeBuffer[i]);
            f.Tag = this;
            f.IsSensor = triggerValue;
            fixtures.Add(f);
        }
        shapeBuffer.Clear();
        // Forget the cached layer and material, so that the call below writes both to the new
        // fixtures.
        builtLayer = -1;
        builtMaterial = null;
        ApplyFilterAndMaterial();
        host?.OnFixturesChanged();
    }

    /// <summary>
    /// Shared by all colliders and emptied around each use, so two Rebuilds must not overlap.
    /// </summary>
    static readonly List<Shape> shapeBuffer = new(8);

    void ApplyFilterAndMaterial()
    {
        if (fixtures.Count == 0) return;
        int layer = gameObject.layer;
        if (layer != builtLayer || builtMatrixVersion != Physics2D.MatrixVersion)
        {
            builtLayer = layer;
            builtMatrixVersion = Physics2D.MatrixVersion;
            // One bit per layer: layer 3 gives 1 << 3 = 8.
            var category = (Category)(1 << layer);
            var collidesWith = (Category)Physics2D.CollisionMaskOf(layer);
            for (int i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].CollisionCategories = category;
                fixtures[i].CollidesWith = collidesWith;
            }
        }
        // The collider's own material wins, then the body's, then the default. The version test
        // below also catches edits inside the same material object.
        var material = materialValue ?? host?.sharedMaterial ?? Physics2D.DefaultMaterial;
        if (!ReferenceEquals(material, builtMaterial) || material.Version != builtMaterialVersion)
        {
            builtMaterial = material;
            builtMaterialVersion = material.Version;
            for (int i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].Friction = material.friction;
                fixtures[i].Restitution = material.bounciness;
            }
            // Contacts mix their friction and restitution when they start; refresh the live ones.
            for (var edge = fixtures[0].Body.ContactList; edge is not null; edge = edge.Next)
            {
                edge.Contact.ResetFriction();
                edge.Contact.ResetRestitution();
            }
        }
    }

    /// <summary>Adds the baked shapes in physics metres; relative maps the object's local space to the body's.</summary>
    private protected abstract void AddShapes(in Matrix3x2 relative, List<Shape> into);

    /// <summary>The shape's outline (or centre and radius) in local space, for bounds.</summary>
    private protected abstract void LocalExtents(in Matrix3x2 toWorld, ref Vector2 min, ref Vector2 max);

    /// <summary>World-space bounding box; readable while the object is inactive.</summary>
    public void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        // Starts inside out, so the first point passed to Grow sets both corners.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        LocalExtents(transform.localToWorld2D, ref min, ref max);
        // No point was added, as with an empty polygon: the box shrinks to the object's position.
        if (min.X > max.X)
        {
            var p = transform.position;
            min = max = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>World-space bounding box at the object's z, flat in z; readable while the object is inactive.</summary>
    public Bounds bounds
    {
        get
        {
            GetWorldBounds(out var min, out var max);
            float z = transform.position.Z;
            var result = new Bounds();
            result.SetMinMax(new Vector3(min, z), new Vector3(max, z));
            return result;
        }
    }

    // Shape helpers shared by the box and polygon colliders.

    private protected static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>
    /// The rows are the images of the x and y axes, so their lengths are the scales whatever the
    /// rotation: scale (2, 3) gives 3.
    /// </summary>
    private protected static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>A polygon from local points: mirrored maps reverse the winding; concave or long outlines are split.</summary>
    private protected static void AddPolygon(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix3x2 relative, List<Shape> into)
    {
        if (local.Length < 3) return;
        var v = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++)
            v.Add(PhysicsUnits.ToPhysics(Vector2.Transform(local[i] + offset, relative)));
        if (relative.GetDeterminant() < 0) v.Reverse();
        float area = v.GetArea();
        // Written as a negated test so that a NaN area is refused along with a flat outline.
        if (!(MathF.Abs(area) > 1e-8f)) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        // Each convex part becomes its own fixture, so a body touching two parts has two contact
        // pairs, each with its own events. Slivers are left out.
        var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetArea()) > 1e-8f) into.Add(new PolygonShape(part, 1f));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;

    /// <summary>World units before scale; the largest axis of the object's scale applies.</summary>
    [SerializeField]
    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    private protected override void AddShapes(in Matrix3x2 relative, List<Shape> into)
    {
        float r = radiusValue * MaxScale(relative);
        // Zero, negative and NaN radii fail the first test, infinity the second; no shape is added
        // and Rebuild logs the error.
        if (!(r > 1e-4f) || !float.IsFinite(r)) return;
        var c = Vector2.Transform(offset, relative);
        into.Add(new CircleShape(r / PhysicsUnits.PerMetre, 1f) { Position = PhysicsUnits.ToPhysics(c) });
    }

    private protected override void LocalExtents(in Matrix3x2 toWorld, ref Vector2 min, ref Vector2 max)
    {
        var c = Vector2.Transform(offset, toWorld);
        float r = radiusValue * MaxScale(toWorld);
        // Two opposite corners are enough: centre (3, 0) with radius 1 adds (2, -1) and (4, 1).
        Grow(c - new Vector2(r), ref min, ref max);
        Grow(c + new Vector2(r), ref min, ref max);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;

    /// <summary>Full width and height in local units.</summary>
    [SerializeField]
    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    void Corners(Span<Vector2> c)
    {
        // Corners run counter-clockwise from the bottom left. One negative size component reverses
        // that, which AddPolygon corrects; a zero one leaves no area and so no shape.
        var h = sizeValue * 0.5f;
        c[0] = new Vector2(-h.X, -h.Y);
        c[1] = new Vector2(h.X, -h.Y);
        c[2] = new Vector2(h.X, h.Y);
        c[3] = new Vector2(-h.X, h.Y);
    }

    private protected override void AddShapes(in Matrix3x2 relative, List<Shape> into)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        AddPolygon(c, offset, relative, into);
    }

    private protected override void LocalExtents(in Matrix3x2 toWorld, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        // All four corners are needed because of rotation: a unit box turned by 45 degrees is
        // about 1.41 wide.
        for (int i = 0; i < 4; i++) Grow(Vector2.Transform(c[i] + offset, toWorld), ref min, ref max);
    }
}

public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] pointsValue =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline in local units, either winding; concave outlines are split into convex parts.</summary>
    [SerializeField]
    public Vector2[] points
    {
        // Returns a copy, so changing an element has no effect until the array is assigned back.
        get => (Vector2[])pointsValue.Clone();
        // Null becomes an empty outline, which gives no fixture.
        set { pointsValue = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    private protected override void AddShapes(in Matrix3x2 relative, List<Shape> into) => AddPolygon(pointsValue, offset, relative, into);

    private protected override void LocalExtents(in Matrix3x2 toWorld, ref Vector2 min, ref Vector2 max)
    {
        // Uses the raw outline, so even two points, too few for a shape, still give bounds.
        for (int i = 0; i < pointsValue.Length; i++) Grow(Vector2.Transform(pointsValue[i] + offset, toWorld), ref min, ref max);
    }
}
