/*
 * Measures that a physics scene in steady state allocates no managed memory. The scene keeps a
 * ball resting on a floor inside a trigger zone, beside four motor-driven bats on limited hinges,
 * while Counter handles the ball's events and casts queries each frame. A warm-up run comes before
 * the measured frames, so one-time costs stay out of the result.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public class PhysicsAllocationTests
{
    // Counts events without allocating, and queries every frame into fixed buffers.
    sealed class Counter : Behaviour, ICollisionHandler2D, ITriggerHandler2D
    {
        readonly RaycastHit2D[] hits = new RaycastHit2D[16];
        readonly ContactPoint2D[] points = new ContactPoint2D[2];
        public int Events;

        /// <summary>
        /// Adds the number of contact points copied into the fixed array, so one callback can raise
        /// Events by more than one.
        /// </summary>
        public void OnCollisionEnter2D(Collision2D c) => Events += c.GetContacts(points);
        public void OnCollisionStay2D(Collision2D c) => Events += c.GetContacts(points);
        public void OnCollisionExit2D(Collision2D c) => Events++;
        public void OnTriggerEnter2D(Collider2D other) => Events++;
        public void OnTriggerStay2D(Collider2D other) => Events++;
        public void OnTriggerExit2D(Collider2D other) => Events++;

        protected override void Update()
        {
            var p = new Vector2(transform.position.X, transform.position.Y);
            Physics2D.RaycastNonAlloc(p, -Vector2.UnitY, hits, 500f, Physics2D.AllLayers);
            Physics2D.OverlapCircleNonAlloc(p, 300f, hits, Physics2D.AllLayers);
        }
    }

    [Fact]
    public void SteadyStateStepsWithContactsTriggersJointsAndQueriesAllocateNothing()
    {
        using var host = new HeadlessHost();
        // The usual log is left out because EventLog builds a string for each event, which would
        // itself allocate.
        var resting = Ball("Resting", new Vector2(0, 40), log: false);
        var counter = resting.AddComponent<Counter>();
        Box("Floor", Vector2.Zero, new Vector2(2000, 20), log: false);
        Box("Zone", new Vector2(0, 40), new Vector2(100, 100), trigger: true, log: false);
        for (int i = 0; i < 4; i++)
        {
            var bat = new GameObject($"Bat{i}");
            bat.transform.position = new Vector3(300 + i * 300, 300, 0);
            bat.AddComponent<Rigidbody2D>();
            var box = bat.AddComponent<BoxCollider2D>();
            box.size = new Vector2(200, 20);
            box.offset = new Vector2(100, 0);
            var hinge = bat.AddComponent<HingeJoint2D>();
            hinge.useLimits = true;
            hinge.limits = new JointAngleLimits2D(-30, 30);
            hinge.useMotor = true;
            hinge.motor = new JointMotor2D(300, 1e6f);
        }
        // Lets the ball land and gives first-use compilation and buffer growth time to happen
        // before the measurement.
        host.RunFrames(60);

        // This counter covers the calling thread only, so allocations on other threads do not show
        // up in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: a scene that raised no events would also allocate
        // nothing.
        Assert.True(counter.Events > 100, "the scene really raises events");
        Assert.Equal(0, allocated);
    }
}
