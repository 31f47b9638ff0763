/*
 * Runs small physics scenes and checks where bodies end up and which contact and trigger events
 * both sides receive. Each test creates a HeadlessHost first, builds its scene with the helpers of
 * PhysicsFixture, advances time through the host, then reads positions and the EventLog of the
 * objects. Handlers hooked into a log let a test change the scene in the middle of event delivery,
 * which is where lost, stale or unpaired events would show. Distances are in world units, and the
 * expected numbers assume a gravity of 981 units/s² unless a test sets it to zero.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// Physics2D.gravity and Physics2D.simulated are static, so a test that writes them would disturb
/// another running beside it.
/// </summary>
[Collection(EngineCollection.Name)]
public class ContactTests
{
    [Fact]
    public void BallDroppedOnBoxComesToRestOnIt()
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 200));
        var floor = Box("Floor", Vector2.Zero, new Vector2(400, 20));

        // The ball's centre falls from 200 to 30, which takes sqrt(2 × 170 / 981) ≈ 0.59 s, so
        // more than two seconds remain for it to settle.
        host.RunSeconds(3f);

        var rb = ball.GetComponent<Rigidbody2D>()!;
        Assert.InRange(Pos(ball).Y, 28f, 31f);            // floor top 10 + radius 20
        Assert.InRange(rb.velocity.Length(), 0f, 1f);
        Assert.Equal("Enter:Floor Stay:Floor", Log(ball).Folded());
        Assert.Equal("Enter:Ball Stay:Ball", Log(floor).Folded());
        // Each side's normal points from the other collider towards it.
        Assert.True(Vector2.Distance(Log(ball).LastNormal, Vector2.UnitY) < 1e-3f);
        Assert.True(Vector2.Distance(Log(floor).LastNormal, -Vector2.UnitY) < 1e-3f);
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("body position")]
    [InlineData("floor moved away")]
    public void SleepingBallMovedOrLeftWithoutFloorFalls(string move)
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 100));
        var floor = Box("Floor", Vector2.Zero, new Vector2(400, 20));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        host.RunSeconds(4f);
        // The ball has to be asleep before the move. If it were still awake it would fall anyway,
        // and the test would not show that the change wakes it.
        Assert.False(rb.IsAwake());

        switch (move)
        {
            case "transform": ball.transform.position = new Vector3(0, 1000, 0); break;
            case "body position": rb.position = new Vector2(0, 1000); break;
            default: floor.transform.position = new Vector3(1000, 0, 0); break;
        }
        // Read after the move, so the drop is measured from 1000 when the ball was teleported and
        // from about 30 when the floor was taken away. Free fall for 0.3 s covers about 0.5 × 981
        // × 0.09 ≈ 44 units, well over the 20 asked for.
        float from = Pos(ball).Y;
        host.RunSeconds(0.3f);

        Assert.True(Pos(ball).Y < from - 20f, $"y {Pos(ball).Y} from {from}");
    }

    [Fact]
    public void EnterCarriesTheImpactVelocityAndPoint()
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 200));
        Box("Floor", Vector2.Zero, new Vector2(400, 20));
        Collision2D? seen = null;
        Vector2 relVel = default, point = default;
        // The values are taken inside the callback, so the asserts check what a handler sees at
        // the moment of impact. Setting seen also ends the RunUntil below.
        Log(ball).OnEnter = c =>
        {
            seen = c;
            relVel = c.relativeVelocity;
            point = c.GetContact(0).point;
        };

        host.RunUntil(() => seen is not null, 2f);

        // Fallen 170 units: v = sqrt(2 g h) ≈ 578 units/s; the floor's velocity minus the ball's points up.
        Assert.InRange(relVel.Y, 520f, 640f);
        Assert.InRange(MathF.Abs(relVel.X), 0f, 1f);
        // The floor is 20 high and centred on 0, so its top face, where the ball touches, is at y
        // = 10.
        Assert.InRange(point.Y, 8f, 12f);
    }

    /// <summary>
    /// The names pick the branch in the test below. Its last else builds the motor-swung flipper,
    /// so a name added here without a branch of its own would silently test that flipper again.
    /// </summary>
    public static TheoryData<string> FastTargets => new() { "wall", "flipper", "resting light flipper" };

    [Theory]
    [MemberData(nameof(FastTargets))]
    public void FastBallNeverPassesThrough(string target)
    {
        using var host = new HeadlessHost();
        // Without gravity the ball keeps the speed given to it below, and only the hit can change
        // it.
        Physics2D.gravity = Vector2.Zero;
        var bouncy = new PhysicsMaterial2D(0.2f, 0.8f);
        GameObject ball;
        if (target == "wall")
        {
            Box("Wall", new Vector2(0, 0), new Vector2(400, 4)).GetComponent<BoxCollider2D>()!.sharedMaterial = bouncy;
            // The bullet flag selects continuous collision detection. At 8000 units/s the ball's
            // centre crosses the 4-unit wall in 0.0005 s, so checking overlaps only at the end of
            // each step could miss the wall entirely.
            ball = Ball("Ball", new Vector2(0, 600), radius: 10, bullet: true);
        }
        else if (target == "resting light flipper")
        {
            // A bat of a tenth of the ball's mass, held on its lower stop by its motor.
            var bat = new GameObject("Flipper");
            bat.AddComponent<Rigidbody2D>().mass = 0.1f;
            var shape = bat.AddComponent<BoxCollider2D>();
            shape.size = new Vector2(200, 16);
            // Half the length as offset puts the hinge at the bat's left end: the shape covers x
            // from 0 to 200, and the ball at x = 150 comes down near the free end.
            shape.offset = new Vector2(100, 0);
            var hinge = bat.AddComponent<HingeJoint2D>();
            hinge.useMotor = true;
            hinge.motor = new JointMotor2D(10000f, 10000f);
            hinge.useLimits = true;
            // The positive motor speed turns the bat clockwise, towards the limit at 0. It
            // therefore lies flat and pressed against that stop when the ball arrives.
            hinge.limits = new JointAngleLimits2D(-25f, 0f);
            // No bounce here: a bouncy hit this fast knocks a bat this light off its stop.
            ball = Ball("Ball", new Vector2(150, 300), radius: 10, bullet: true);
        }
        else
        {
            // A bat hinged at its left end, swung upwards by its motor as the ball comes down.
            var bat = new GameObject("Flipper");
            var body = bat.AddComponent<Rigidbody2D>();
            // As heavy as the ball: a bat ten times lighter is knocked off its stop by a ball this fast.
            body.mass = 1f;
            var shape = bat.AddComponent<BoxCollider2D>();
            shape.size = new Vector2(200, 16);
            shape.offset = new Vector2(100, 0);
            shape.sharedMaterial = bouncy;
            var hinge = bat.AddComponent<HingeJoint2D>();
            hinge.useMotor = true;
            // A negative speed turns the bat anticlockwise, so its free end rises towards the ball
            // until the limit at -45.
            hinge.motor = new JointMotor2D(-600f, 1e7f);
            hinge.useLimits = true;
            hinge.limits = new JointAngleLimits2D(-45f, 0f);
            ball = Ball("Ball", new Vector2(150, 300), radius: 10, bullet: true);
        }
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(0, -8000);

        float lowest = float.MaxValue;
        // The height is sampled on every frame because a ball that sank through and was pushed
        // back out would look fine at the end of the run.
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, Pos(ball).Y);
        }

        // The ball's centre never gets below the target's bottom face.
        float bottom = target == "wall" ? -2f : -8f;
        Assert.True(lowest > bottom, $"ball reached y {lowest}");
        Assert.True(rb.velocity.Y > -1f, "the ball was stopped or thrown back");
        // Only the kind of the first entry is compared, since the name after it differs between
        // wall and flipper.
        Assert.StartsWith("Enter:", Log(ball).Folded());
    }

    [Fact]
    public void TriggerRaisesEnterStayExitInOrderOnBothSides()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("Zone", Vector2.Zero, new Vector2(100, 100), trigger: true);
        var ball = Ball("Ball", new Vector2(-200, 0));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(400, 0);

        // The zone covers x from -50 to 50 and the ball's radius is 20, so at 400 units/s they
        // touch from x = -70 (0.325 s) to x = 70 (0.675 s). Unslowed, the ball ends near x = 400,
        // which the check for 300 below relies on.
        host.RunSeconds(1.5f);

        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone TriggerExit:Zone", Log(ball).Folded());
        Assert.Equal("TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball", Log(zone).Folded());
        Assert.True(Pos(ball).X > 300f, "a trigger does not stop the ball");
    }

    [Fact]
    public void DisablingATouchingTriggerRaisesExitAndStopsStays()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("Zone", Vector2.Zero, new Vector2(100, 100), trigger: true);
        var ball = Ball("Ball", Vector2.Zero);
        host.RunSeconds(0.2f);
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone", Log(ball).Folded());

        // The ball rests in the middle of the zone and does not leave it, so the exit can come
        // only from the collider being disabled.
        zone.GetComponent<BoxCollider2D>()!.enabled = false;
        host.RunSeconds(0.2f);
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone TriggerExit:Zone", Log(ball).Folded());
        Assert.Equal("TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball", Log(zone).Folded());

        // Enabling the collider again counts as a new touch: a second enter has to come before any
        // further stay.
        zone.GetComponent<BoxCollider2D>()!.enabled = true;
        host.RunSeconds(0.2f);
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone TriggerExit:Zone TriggerEnter:Zone TriggerStay:Zone", Log(ball).Folded());
    }

    [Fact]
    public void DestroyingATouchingColliderRaisesExitOnTheOtherSide()
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 40));
        var floor = Box("Floor", Vector2.Zero, new Vector2(400, 20));
        host.RunSeconds(1f);

        EngineObject.Destroy(floor);
        host.RunSeconds(0.5f);

        // Only the ball's log is read, because the floor's log is destroyed together with the
        // floor.
        Assert.Equal("Enter:Floor Stay:Floor Exit:Floor", Log(ball).Folded());
        Assert.True(Pos(ball).Y < 0f, "the ball falls once the floor is gone");
    }

    [Fact]
    public void HandlerThatMakesTheBallKinematicAndTeleportsItLeavesConsistentEvents()
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 200));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.mass = 2f;
        rb.gravityScale = 0.5f;
        var material = new PhysicsMaterial2D(0.1f, 0.3f);
        rb.sharedMaterial = material;
        Box("Floor", Vector2.Zero, new Vector2(400, 20));
        // Changes body type, velocity and position while the enter event is still being delivered.
        // The ball is then far from the floor, so the exit must follow with no stay between.
        Log(ball).OnEnter = _ =>
        {
            rb.isKinematic = true;
            rb.velocity = Vector2.Zero;
            ball.transform.position = new Vector3(1000, 500, 0);
        };

        host.RunSeconds(2f);
        Assert.Equal("Enter:Floor Exit:Floor", Log(ball).Folded());
        // Exact equality works because a kinematic body with zero velocity is moved by neither
        // gravity nor the solver.
        Assert.Equal(new Vector2(1000, 500), Pos(ball));

        // Back to dynamic: mass, gravity scale and material are still those set before.
        Log(ball).OnEnter = null;
        rb.bodyType = RigidbodyType2D.Dynamic;
        ball.transform.position = new Vector3(0, 200, 0);
        Assert.Equal(2f, rb.mass);
        Assert.True(rb.inertia > 0f);
        host.RunSeconds(0.5f);
        // Half gravity for half a second gives 981 × 0.5 × 0.5 ≈ 245 units/s downwards. The ball
        // has fallen only about 61 of its 170 units by then, so it has not yet touched the floor.
        Assert.InRange(rb.velocity.Y, -981f * 0.5f * 0.5f - 20f, -981f * 0.5f * 0.5f + 20f);
        host.RunSeconds(2f);
        // Compares the first three raw entries and not the folded log, because stays follow the
        // second enter. With fewer than three entries the indexing itself fails the test.
        Assert.Equal("Enter:Floor Exit:Floor Enter:Floor", Log(ball).Events[0] + " " + Log(ball).Events[1] + " " + Log(ball).Events[2]);
        Assert.InRange(Pos(ball).Y, 28f, 31f);
    }

    [Fact]
    public void EventOfAColliderSwitchedOffByAnEarlierHandlerIsDropped()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        // Both zones cover the ball's spawn point, so both enters arrive in the first batch.
        var first = Box("First", new Vector2(-30, 0), new Vector2(100, 100), trigger: true);
        var second = Box("Second", new Vector2(30, 0), new Vector2(100, 100), trigger: true);
        var ball = Ball("Ball", Vector2.Zero);
        Log(ball).OnTrigger = other =>
        {
            // Switches off whichever zone is not being reported, so the test does not depend on
            // the order in which the two enters are delivered.
            var off = other.gameObject == first ? second : first;
            off.GetComponent<BoxCollider2D>()!.enabled = false;
        };

        host.RunSeconds(0.2f);

        var log = Log(ball).Folded();
        Assert.Single(Log(ball).Events, e => e.StartsWith("TriggerEnter:"));
        // The zone that was switched off had not been announced to the ball, so an exit for it
        // would have no matching enter. The other zone still holds the ball.
        Assert.DoesNotContain("TriggerExit", log);
        Assert.True(Log(first).Events.Count == 0 || Log(second).Events.Count == 0, "one zone never saw the ball");
    }

    [Theory]
    [InlineData("simulated off")]
    [InlineData("body destroyed")]
    public void BodySwitchedOffByAnEarlierHandlerLeavesEveryZoneBalanced(string how)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var first = Box("First", new Vector2(-30, 0), new Vector2(100, 100), trigger: true);
        var second = Box("Second", new Vector2(30, 0), new Vector2(100, 100), trigger: true);
        var ball = Ball("Ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Whichever zone hears of the ball first takes it out of the simulation, as a capture hole would.
        Action<Collider2D> capture = _ =>
        {
            // Both zones share this handler. In the destroyed case a second call would find the
            // body already gone, so it must return before touching it.
            if (!rb.IsAlive) return;
            if (how == "simulated off") rb.simulated = false;
            else EngineObject.DestroyImmediate(rb);
        };
        Log(first).OnTrigger = capture;
        Log(second).OnTrigger = capture;

        host.RunSeconds(0.2f);

        foreach (var zone in new[] { first, second })
        {
            var events = Log(zone).Events;
            int enters = events.Count(e => e.StartsWith("TriggerEnter:"));
            int exits = events.Count(e => e.StartsWith("TriggerExit:"));
            // Balanced means either one enter and one exit, or none of both for a zone whose event
            // was dropped. An enter alone would leave the zone believing it still holds the ball.
            Assert.True(enters == exits, $"{zone.Name}: {Log(zone).Folded()}");
        }
    }

    [Fact]
    public void HandlerThatDestroysAnObjectDropsItsLaterEventsInTheBatch()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var first = Box("First", new Vector2(-30, 0), new Vector2(100, 100), trigger: true);
        var second = Box("Second", new Vector2(30, 0), new Vector2(100, 100), trigger: true);
        var ball = Ball("Ball", Vector2.Zero);
        // Whichever zone reports first destroys the other, as a collected pickup would be.
        Log(ball).OnTrigger = other => EngineObject.Destroy(other.gameObject == first ? second : first);

        host.RunSeconds(0.2f);

        Assert.Single(Log(ball).Events, e => e.StartsWith("TriggerEnter:"));
        // Exactly one zone survives. If the later event had still been delivered, its handler
        // would have destroyed the first zone as well.
        Assert.True(first.IsAlive != second.IsAlive);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.2f, true)]    // more than 1 adds energy on each bounce
    public void BouncinessAboveOneSendsTheBallHigherThanItFell(float bounciness, bool higher)
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 200));
        ball.GetComponent<Rigidbody2D>()!.sharedMaterial = new PhysicsMaterial2D(0.4f, bounciness);
        Box("Floor", Vector2.Zero, new Vector2(400, 20));

        float peakAfterBounce = float.MinValue;
        bool bounced = false;
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            bounced |= Log(ball).Events.Count > 0;
            // The peak counts only from the first contact on. A bounce of 1.2 multiplies the
            // height by 1.44, so a fall of 170 becomes a rise of about 245 and the centre reaches
            // about 275, past the 200 it started from. With 0 it stays near 30.
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, Pos(ball).Y);
        }

        Assert.Equal(higher, peakAfterBounce > 200f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a child collider passing through a trigger tells its body's object too
    public void EventsReachTheBodyObjectAndTheColliderObject(bool floorIsTrigger)
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("BallBody");
        ball.transform.position = new Vector3(0, 100, 0);
        ball.AddComponent<Rigidbody2D>();
        var bodyLog = ball.AddComponent<EventLog>();
        // The child has a collider but no Rigidbody2D, so its shape must attach to the parent's
        // body. Both objects carry a log so the deliveries can be compared.
        var shape = new GameObject("BallShape", ball.transform);
        shape.AddComponent<CircleCollider2D>().radius = 20;
        var shapeLog = shape.AddComponent<EventLog>();
        Box("Floor", Vector2.Zero, new Vector2(400, 20), trigger: floorIsTrigger);

        host.RunSeconds(1f);

        Assert.Same(ball.GetComponent<Rigidbody2D>(), shape.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.True(Pos(ball).Y < 100f, "the child's shape moves with the body");
        Assert.StartsWith(floorIsTrigger ? "TriggerEnter:Floor" : "Enter:Floor", shapeLog.Folded());
        if (floorIsTrigger) Assert.Contains("TriggerExit:Floor", shapeLog.Folded());
        // Both logs must match entry for entry, in number and order, not just in kind.
        Assert.Equal(shapeLog.Events, bodyLog.Events);
    }

    [Fact]
    public void BodyAddedLaterTakesOverTheCollidersAlreadyStandingAlone()
    {
        using var host = new HeadlessHost();
        var crate = Box("Crate", new Vector2(0, 200), new Vector2(40, 40));
        Box("Floor", Vector2.Zero, new Vector2(400, 20));
        host.RunSeconds(0.5f);
        // A collider without a body is not moved by gravity, so the height is still exactly 200.
        Assert.Equal(200f, Pos(crate).Y);

        crate.AddComponent<Rigidbody2D>();
        host.RunSeconds(2f);

        Assert.InRange(Pos(crate).Y, 28f, 32f);   // boxes keep Aether's 1-unit skin each
        Assert.StartsWith("Enter:Floor", Log(crate).Folded());
    }

    [Fact]
    public void SwitchingPhysicsOffStopsStepsAndCallbacks()
    {
        using var host = new HeadlessHost();
        var ball = Ball("Ball", new Vector2(0, 40));
        Box("Floor", Vector2.Zero, new Vector2(400, 20));
        host.RunSeconds(0.5f);
        // The ball is resting by now and would gain stay entries with each step, so an unchanged
        // count shows that callbacks have stopped too.
        int events = Log(ball).Events.Count;
        var p = Pos(ball);

        Physics2D.simulated = false;
        host.RunSeconds(0.5f);

        Assert.Equal(events, Log(ball).Events.Count);
        Assert.Equal(p, Pos(ball));
    }
}
