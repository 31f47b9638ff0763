using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One physics step of a table slice: a bullet ball bouncing among 200 static colliders and 8 hinged
/// flippers held up by their motors, with the step's events dispatched to a counting handler.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    sealed class Counter : Behaviour, ICollisionHandler2D, ITriggerHandler2D
    {
        public int Events;
        public void OnCollisionEnter2D(Collision2D c) => Events++;
        public void OnCollisionStay2D(Collision2D c) => Events++;
        public void OnCollisionExit2D(Collision2D c) => Events++;
        public void OnTriggerEnter2D(Collider2D other) => Events++;
        public void OnTriggerStay2D(Collider2D other) => Events++;
        public void OnTriggerExit2D(Collider2D other) => Events++;
    }

    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    Rigidbody2D ball = null!;
    readonly HingeJoint2D[] flippers = new HingeJoint2D[8];
    int steps;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var bouncy = new PhysicsMaterial2D(0.1f, 1f);

        // 200 static colliders: side walls, studs along them (a third are triggers) and a floor, up a 4,000-unit slice.
        for (int i = 0; i < 100; i++)
        {
            var wall = new GameObject($"Wall{i}");
            wall.transform.position = new Vector3(i % 2 == 0 ? -540 : 540, 40 * i, 0);
            var box = wall.AddComponent<BoxCollider2D>();
            box.size = new Vector2(40, 40);
            box.sharedMaterial = bouncy;
        }
        for (int i = 0; i < 99; i++)
        {
            var peg = new GameObject($"Peg{i}");
            peg.transform.position = new Vector3(i % 2 == 0 ? -460 : 460, 100 + i * 40, 0);
            var circle = peg.AddComponent<CircleCollider2D>();
            circle.radius = 15;
            circle.isTrigger = i % 3 == 0;
            circle.sharedMaterial = bouncy;
        }
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(1000, 20);
        floor.GetComponent<BoxCollider2D>()!.sharedMaterial = bouncy;

        for (int i = 0; i < 8; i++)
        {
            var root = new GameObject($"Flipper{i}");
            root.transform.position = new Vector3(i % 2 == 0 ? -300 : 300, 200 + 400 * i, 0);
            root.transform.localScale = new Vector3(i % 2 == 0 ? 1 : -1, 1, 0);
            var main = new GameObject("Main", root.transform);
            var body = main.AddComponent<Rigidbody2D>();
            body.mass = 1f;
            var bat = main.AddComponent<BoxCollider2D>();
            bat.size = new Vector2(200, 30);
            bat.offset = new Vector2(100, 0);
            var hinge = main.AddComponent<HingeJoint2D>();
            hinge.useLimits = true;
            hinge.limits = new JointAngleLimits2D(-30, 25);
            hinge.useMotor = true;
            hinge.motor = new JointMotor2D(i % 2 == 0 ? 2000 : -2000, 10000);
            flippers[i] = hinge;
        }

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(10, 300, 0);
        var rb = this.ball = ball.AddComponent<Rigidbody2D>();
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rb.sharedMaterial = bouncy;
        rb.velocity = new Vector2(300, 1500);
        ball.AddComponent<CircleCollider2D>().radius = 35;
        ball.AddComponent<Counter>();

        world = Physics2D.World;
        host.RunSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // Keeps the slice in play: the flippers swing every half second and the ball is thrown in again
    // every two seconds, as the player and the cannon would.
    [Benchmark]
    public void Step()
    {
        steps++;
        if (steps % 25 == 0)
            for (int i = 0; i < flippers.Length; i++)
            {
                var m = flippers[i].motor;
                flippers[i].motor = new JointMotor2D(-m.motorSpeed, m.maxMotorTorque);
            }
        if (steps % 100 == 0)
        {
            ball.position = new Vector2(10, 300);
            ball.velocity = new Vector2(300, 1500);
        }
        world.Step(0.02f);
        world.Contacts.Dispatch();
    }
}
