/*
 * Drives 2D physics end to end in a headless engine host: ray and circle queries, layer filtering,
 * bodies under moving parents, polygon baking, world shifts, and mass, gravity and torque units. A
 * test creates its HeadlessHost first, builds objects with the fixture's Box and Ball helpers or
 * by hand, steps time where motion matters, then reads poses, hits, joint angles or logged
 * contacts. Row supplies the zone and wall that the query tests share. Gravity and the layer
 * matrix are static settings on Physics2D, so tests change them only after the host exists.
 * Distances and speeds are in world units, angles in degrees.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public class QueryAndWorldTests
{
    /// <summary>
    /// Layer indices, not masks: GameObject.layer and IgnoreLayerCollision take the bare number,
    /// while a query mask needs 1 &lt;&lt; index.
    /// </summary>
    const int ZoneLayer = 8, WallLayer = 9;

    // Along +x from the origin: a trigger zone (x 100..140) and a wall (x 300..340), on two layers.
    static (GameObject zone, GameObject wall) Row()
    {
        // Box takes a centre and a full size, so 120 ± 20 gives the faces at 100 and 140. The
        // height of 200 spans y −100 to 100, so a ray along y = 0 crosses both boxes.
        var zone = Box("Zone", new Vector2(120, 0), new Vector2(40, 200), trigger: true);
        zone.layer = ZoneLayer;
        var wall = Box("Wall", new Vector2(320, 0), new Vector2(40, 200));
        wall.layer = WallLayer;
        return (zone, wall);
    }

    [Theory]
    [InlineData(Physics2D.AllLayers, "Zone Wall")]
    [InlineData(1 << WallLayer, "Wall")]
    [InlineData(1 << ZoneLayer, "Zone")]
    [InlineData(1 << 3, "")]
    public void RaycastRespectsTheMaskAndIncludesTriggers(int mask, string expected)
    {
        using var host = new HeadlessHost();
        Row();
        var hits = new RaycastHit2D[8];

        // The direction has length 2 on purpose: the distances checked below must still come out
        // in world units (100 for the zone), so it has to act as a direction only. No frame runs
        // between Row and the query, so new colliders must be visible at once.
        int n = Physics2D.RaycastNonAlloc(Vector2.Zero, new Vector2(2, 0), hits, 1000, mask);

        // Only the first n slots hold results. Joining the names in buffer order also checks that
        // hits are sorted nearest first: "Zone Wall", not "Wall Zone".
        Assert.Equal(expected, string.Join(" ", hits.Take(n).Select(h => h.collider!.Name)));
        if (n > 0)
        {
            float face = hits[0].collider!.Name == "Zone" ? 100f : 300f;
            Assert.InRange(hits[0].distance, face - 1, face + 1);
            Assert.InRange(hits[0].point.X, face - 1, face + 1);
            // The normal points out of the face that was struck, back towards the ray's origin.
            Assert.True(Vector2.Distance(hits[0].normal, -Vector2.UnitX) < 1e-3f);
        }
    }

    [Fact]
    public void RaycastKeepsTheNearestHitsWhenTheBufferIsShortAndStopsAtItsLength()
    {
        using var host = new HeadlessHost();
        Row();
        var one = new RaycastHit2D[1];

        // From x = 1000 going left, the wall's right face at 340 is 660 away and the zone's at 140
        // is 860 away. With one slot the wall must win, whatever order the colliders were created
        // in.
        Assert.Equal(1, Physics2D.RaycastNonAlloc(new Vector2(1000, 0), -Vector2.UnitX, one, 2000));
        Assert.Equal("Wall", one[0].collider!.Name);
        // The zone's face is at 100, so a reach of 99 falls just short and 101 just touches it.
        Assert.Equal(0, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, one, 99f));
        Assert.Equal(1, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, one, 101f));
    }

    [Theory]
    [InlineData(79f, 0)]      // zone's left face is 80 away
    [InlineData(81f, 1)]
    [InlineData(281f, 2)]     // the wall's left face is 280 away
    public void OverlapCircleFindsCollidersWithinItsRadius(float radius, int expected)
    {
        using var host = new HeadlessHost();
        Row();
        var hits = new RaycastHit2D[8];
        var colliders = new Collider2D[8];

        // The two overloads differ only in what they fill, hit details or bare colliders, and must
        // agree on the count.
        Assert.Equal(expected, Physics2D.OverlapCircleNonAlloc(new Vector2(20, 0), radius, hits, Physics2D.AllLayers));
        Assert.Equal(expected, Physics2D.OverlapCircleNonAlloc(new Vector2(20, 0), radius, colliders, Physics2D.AllLayers));
        if (expected > 0)
        {
            // Found by name, so the test does not rely on the order of overlap results. The
            // null-conditional covers buffer slots that were not filled.
            var zoneHit = hits.First(h => h.collider?.Name == "Zone");
            // Distance runs from the circle's centre to the nearest point of the collider, 100 −
            // 20 = 80, and does not depend on the radius: 81 and 281 give the same value.
            Assert.InRange(zoneHit.distance, 79.5f, 80.5f);
            Assert.InRange(zoneHit.point.X, 99.5f, 100.5f);
            Assert.True(Vector2.Distance(zoneHit.normal, -Vector2.UnitX) < 1e-3f);
        }
        // Only radius 281 reaches the wall, so with the wall's mask the 81 case must drop to 0
        // although the zone still overlaps.
        Assert.Equal(expected == 2 ? 1 : 0, Physics2D.OverlapCircleNonAlloc(new Vector2(20, 0), radius, hits, 1 << WallLayer));
    }

    [Fact]
    public void QueriesSkipSwitchedOffCollidersAndBoundsStayReadableWhileInactive()
    {
        using var host = new HeadlessHost();
        var (zone, wall) = Row();
        var hits = new RaycastHit2D[8];
        // Two different ways to switch a collider off: the component's own flag, and the activity
        // of its whole object. Both must take effect on queries without a frame in between.
        zone.GetComponent<BoxCollider2D>()!.enabled = false;
        wall.SetActive(false);

        Assert.Equal(0, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, hits, 1000, Physics2D.AllLayers));
        // An inactive object still answers from its pose and size: 320 ± 20 across and 0 ± 100 up.
        var bounds = wall.GetComponent<BoxCollider2D>()!.bounds;
        Assert.Equal(new Vector3(300, -100, 0), bounds.min);
        Assert.Equal(new Vector3(340, 100, 0), bounds.max);
    }

    [Fact]
    public void LayerMatrixIgnoresCollisionsBetweenNamedPairs()
    {
        using var host = new HeadlessHost();
        Physics2D.IgnoreLayerCollision(ZoneLayer, WallLayer);
        // Set as (8, 9) and read as (9, 8), since the matrix is symmetric. The zone layer's entry
        // with itself must stay untouched.
        Assert.True(Physics2D.GetIgnoreLayerCollision(WallLayer, ZoneLayer));
        Assert.False(Physics2D.GetIgnoreLayerCollision(ZoneLayer, ZoneLayer));
        var ghost = Ball("Ghost", new Vector2(-100, 100));
        ghost.layer = ZoneLayer;
        // The ball keeps its default layer and acts as the control: same height and same floor,
        // but no ignored pair, so it must land.
        var ball = Ball("Ball", new Vector2(100, 100));
        var floor = Box("Floor", Vector2.Zero, new Vector2(600, 20));
        floor.layer = WallLayer;

        host.RunSeconds(1f);

        // The floor spans y −10 to 10. One second of free fall at 981 units per second squared
        // covers about 490 units, so a ghost that passes ends far below −100, while the ball rests
        // with its centre near 30.
        Assert.True(Pos(ghost).Y < -100f, "the ignored pair passes");
        Assert.InRange(Pos(ball).Y, 28f, 31f);
        Assert.Empty(Log(ghost).Events);

        // Turning the pair back on at run time applies to live colliders.
        Physics2D.IgnoreLayerCollision(ZoneLayer, WallLayer, false);
        // Only the position is reset; the speed gathered in the fall is not cleared here, so the
        // ghost has to be stopped by the floor on its way down.
        ghost.transform.position = new Vector3(-100, 100, 0);
        host.RunSeconds(1f);
        Assert.InRange(Pos(ghost).Y, 28f, 31f);
    }

    [Fact]
    public void BodyUnderAMovingParentWritesALocalPoseAndKeepsVelocityWhenTheParentIsMoved()
    {
        using var host = new HeadlessHost();
        // Without gravity the velocity set below is the only thing moving the ball, so the
        // expected positions are plain sums.
        Physics2D.gravity = Vector2.Zero;
        var parent = new GameObject("Holder");
        parent.transform.position = new Vector3(1000, 0, 5);
        parent.transform.localRotation = Rotation.AboutZ(90);
        var ball = Ball("Ball", new Vector2(1000, 0), parent: parent.transform);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(100, 0);

        host.RunSeconds(1f);
        Assert.True(Vector2.Distance(Pos(ball), new Vector2(1100, 0)) < 2f, $"{Pos(ball)}");
        // Local pose under the turned parent: world +x is the parent's −y.
        Assert.True(Vector2.Distance(new Vector2(ball.transform.localPosition.X, ball.transform.localPosition.Y), new Vector2(0, -100)) < 2f);
        // The parent sits at z = 5, yet the ball's world z must stay 0, so the local pose that
        // physics writes has to make up for the parent's depth.
        Assert.Equal(0f, ball.transform.position.Z, 3);

        // Moving the parent carries the ball from (1100, 0) to (1100, 500), and one more second at
        // 100 per second brings it to (1200, 500). The velocity is in world space and must not
        // pick up the jump.
        parent.transform.position = new Vector3(1000, 500, 5);
        host.RunSeconds(1f);
        Assert.True(Vector2.Distance(Pos(ball), new Vector2(1200, 500)) < 3f, $"{Pos(ball)}");
        Assert.True(Vector2.Distance(rb.velocity, new Vector2(100, 0)) < 0.5f);
    }

    [Theory]
    [InlineData(1f, 150f, true)]
    [InlineData(-1f, -150f, true)]    // mirrored: the outline and the hit move to −x
    [InlineData(-1f, 150f, false)]
    [InlineData(1f, 50f, true)]       // under the notch: the ray reaches the foot, not a convex hull
    public void PolygonIsBakedWithTheObjectsScaleAndSplitWhenConcave(float scaleX, float rayX, bool hit)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("L");
        // The sign of scaleX mirrors the outline and the 2 stretches it, so the foot spans x 0 to
        // 200 or −200 to 0. The z scale of 0 must not spoil the bake.
        go.transform.localScale = new Vector3(scaleX * 2, 1, 0);
        // An L: a foot along x from 0 to 100 (×2 by scale) and a post up the left side.
        go.AddComponent<PolygonCollider2D>().points = new[]
        {
            new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 20), new Vector2(20, 20), new Vector2(20, 100), new Vector2(0, 100),
        };
        var hits = new RaycastHit2D[4];

        // The ray drops from y = 60 and should meet the foot's top at y = 20. A convex hull would
        // slope from (40, 100) to (200, 20) and stop the ray at x = 150 already at y = 45; at x =
        // 50 the hull's edge is at 95, so the ray would start inside it.
        int n = Physics2D.RaycastNonAlloc(new Vector2(rayX, 60), -Vector2.UnitY, hits, 100);

        Assert.Equal(hit ? 1 : 0, n);
        if (hit) Assert.InRange(hits[0].point.Y, 19f, 21f);
    }

    /// <summary>
    /// True shifts through Physics2D.ShiftWorld, false moves the root transforms by hand; the same
    /// assertions must hold for both.
    /// </summary>
    public static TheoryData<bool> ShiftModes => new() { true, false };

    [Theory]
    [MemberData(nameof(ShiftModes))]
    public void WorldShiftKeepsRelativePositionsContactsAndJoints(bool throughPhysics)
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 40));
        Box("Floor", Vector2.Zero, new Vector2(400, 20));
        var root = new GameObject("FlipperRoot");
        root.transform.position = new Vector3(500, 0, 0);
        var main = new GameObject("Main", root.transform);
        main.AddComponent<Rigidbody2D>().gravityScale = 0;
        var box = main.AddComponent<BoxCollider2D>();
        box.size = new Vector2(200, 20);
        // The box is 200 long and offset by 100, so it spans x 0 to 200 from Main's origin and
        // swings about its left end.
        box.offset = new Vector2(100, 0);
        var hinge = main.AddComponent<HingeJoint2D>();
        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D(-20, 20);
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D(200, 1e7f);
        // One second lets the ball settle on the floor and the motor push the hinge against a
        // limit, so the position and angle recorded next are steady and can be compared after the
        // shift.
        host.RunSeconds(1f);
        var before = Pos(ball);
        float angle = hinge.jointAngle;

        var offset = new Vector2(0, -50000);
        // Main is left out of the manual list because it is a child of FlipperRoot; adding the
        // offset to both would move it twice.
        if (throughPhysics) Physics2D.ShiftWorld(offset);
        else
            foreach (var go in new[] { ball, GameObject.Find("Floor")!, root })
                go.transform.position += new Vector3(offset, 0);
        host.RunSeconds(1f);

        Assert.True(Vector2.Distance(Pos(ball), before + offset) < 0.5f, $"{Pos(ball)}");
        // An Exit would mean the shift broke the resting contact and rebuilt it, even if the ball
        // ended in the right place.
        Assert.DoesNotContain("Exit", Log(ball).Folded());
        Assert.Equal(angle, hinge.jointAngle, 1);
        Assert.True(Vector2.Distance(main.transform.TransformPoint(Vector2.Zero), new Vector2(500, -50000)) < 1f);
        // Reversing the motor proves that the joint still works after the shift: the arm must
        // travel to the other limit, at −20, instead of just holding its old angle.
        hinge.motor = new JointMotor2D(-200, 1e7f);
        host.RunSeconds(1f);
        Assert.InRange(hinge.jointAngle, -22.5f, -19f);
    }

    [Fact]
    public void WorldShiftAlsoMovesHiddenAndSwitchedOffColliders()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("HiddenSection");
        Box("Wall", Vector2.Zero, new Vector2(100, 20), log: false).transform.SetParent(hidden.transform);
        hidden.SetActive(false);
        var off = Box("Off", new Vector2(300, 0), new Vector2(100, 20), log: false);
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        // A frame runs with both colliders already switched off, so the shift meets them in that
        // settled state.
        host.Frame();

        Physics2D.ShiftWorld(new Vector2(0, -50000));
        hidden.SetActive(true);
        off.GetComponent<BoxCollider2D>()!.enabled = true;
        host.Frame();

        var hits = new RaycastHit2D[2];
        // Each ray starts 100 above a shifted centre and meets the top face at y = −49990 after 90
        // units. A collider left behind at y = 0 is far out of its reach of 200.
        Assert.Equal(1, Physics2D.RaycastNonAlloc(new Vector2(0, -49900), -Vector2.UnitY, hits, 200));
        Assert.Equal(1, Physics2D.RaycastNonAlloc(new Vector2(300, -49900), -Vector2.UnitY, hits, 200));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityScaleAndImpulsesWorkInWorldUnits(float gravityScale)
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Mass is set before the impulse because the change of speed is the impulse divided by the
        // mass at that moment.
        rb.mass = 2f;
        rb.gravityScale = gravityScale;
        rb.AddForce(new Vector2(200, 0), ForceMode2D.Impulse);   // 200 / mass 2 = 100 units per second

        host.RunSeconds(1f);

        Assert.InRange(rb.velocity.X, 99f, 101f);
        // After one second the fall speed is 981 times the scale: 0, 981 or 1962. The sideways
        // speed must stay at 100 in all three cases.
        Assert.InRange(rb.velocity.Y, -981f * gravityScale - 25f, -981f * gravityScale + 25f);
        Assert.InRange(Pos(ball).X, 95f, 105f);
    }

    [Fact]
    public void TorqueImpulseChangesSpinByTorqueOverInertia()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var ball = Ball("Ball", Vector2.Zero, radius: 50);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.angularDrag = 0;
        // A disc of mass 1 and radius 50: inertia ½ m r² = 1250.
        Assert.InRange(rb.inertia, 1240f, 1260f);

        rb.AddTorque(1250f * MathF.PI, ForceMode2D.Impulse);   // π rad/s = 180°/s

        // No step runs after AddTorque, so an impulse must show in angularVelocity immediately.
        // Torque and inertia work in radians while this property reads in degrees.
        Assert.InRange(rb.angularVelocity, 179f, 181f);
    }
}
