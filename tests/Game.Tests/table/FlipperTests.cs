/*
 * Runs flippers against real physics and checks their angles, drawn shadows, input sides, kick
 * timing and contact with balls. Most tests build a TableRig without a table, spawn a left and a
 * right flipper with Pair, and advance them with Run, which steps the engine, then the input, then
 * both flippers. Held buttons are set on the host's input and take effect in the following frames.
 * The last test uses a built table and ticks its chunks instead, so the flipper is driven by its
 * own chunk.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class FlipperTests
{
    // A left and a right flipper from the built definitions, ticked like a visible chunk ticks them, at 60 frames a second.
    static (Flipper left, Flipper right) Pair(TableRig rig)
    {
        var left = Flipper.Spawn(new Vector2(-225, 0), "Flipper_0")!;
        var right = Flipper.Spawn(new Vector2(225, 0), "Flipper_R")!;
        // Later checks rely on which side each definition belongs to, so a swapped definition
        // fails here and not in some angle comparison.
        Assert.False(left.def.isRightFlipper);
        Assert.True(right.def.isRightFlipper);
        return (left, right);
    }

    static void Run(TableRig rig, Flipper a, Flipper b, int frames)
    {
        // The engine polls input and steps physics, then the game ticks: the order of a real frame.
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Frame(1f / 60f);
            rig.Game.Input.Tick(1f / 60f);
            a.Tick(1f / 60f);
            b.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// Degrees read from the physics body, positive being anticlockwise. A resting left bat is
    /// therefore negative and a resting right bat positive.
    /// </summary>
    static float Angle(Flipper f) => f.refs.rb2D.rotation;

    [Fact]
    public void BothFlippersRestAndRiseToMirrorImageAngles()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        // Both stops come from the left definition; the right bat is only compared with the left
        // one's negated angle.
        float lower = left.def.lowerAngle, upper = left.def.upperAngle;

        // At rest each tip hangs below its hinge (the left bat turned clockwise, the right one anticlockwise);
        // pressed, each rises to its upper stop; released, both fall back. The stops allow the solver's slop.
        void Mirrored(float expectedLeft)
        {
            Assert.Equal(-Angle(left), Angle(right), 0.5f);
            Assert.Equal(expectedLeft, Angle(left), 3f);
        }
        // Sixty frames give the bats a full second to fall and settle; the rise below gets half a
        // second.
        Run(rig, left, right, 60);
        Mirrored(lower);

        rig.Host.Input.LeftHeld = rig.Host.Input.RightHeld = true;
        Run(rig, left, right, 30);
        Mirrored(upper);

        rig.Host.Input.LeftHeld = rig.Host.Input.RightHeld = false;
        Run(rig, left, right, 60);
        Mirrored(lower);
    }

    // The angle at which a transform draws its x axis, in degrees; a mirrored parent shows in it.
    static float DrawnAngle(Transform t)
    {
        // The first row of the matrix is the image of the x axis, so Atan2 of its y and x parts is
        // the drawn heading. An unturned child under a parent scaled by -1 in x comes out at 180
        // degrees, not 0.
        var m = t.localToWorld2D;
        return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
    }

    static float AngleGap(float a, float b)
    {
        // The remainder keeps the sign of a - b, so both directions need wrapping. For 179 and
        // -179 the difference 358 becomes -2, and the gap is 2 degrees.
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    [Fact]
    public void EachShadowIsDrawnAtItsBatsAngleAtRestAndRaised()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        // Keeps each bat's drawn angle for both looks, so the end of the test can compare rest
        // with raised after the bats have moved.
        var drawn = new Dictionary<(Flipper, bool), float>();
        void Check(bool raised)
        {
            foreach (var f in new[] { left, right })
            {
                float bat = DrawnAngle(f.refs.mainR!.transform);
                float shadow = DrawnAngle(f.refs.shadR!.transform);
                Assert.True(AngleGap(bat, shadow) < 0.5f,
                    $"{(f.def.isRightFlipper ? "right" : "left")} {(raised ? "raised" : "at rest")}: bat drawn at {bat}, shadow at {shadow}");
                drawn[(f, raised)] = bat;
            }
        }
        Run(rig, left, right, 60);
        Check(raised: false);
        rig.Host.Input.LeftHeld = rig.Host.Input.RightHeld = true;
        Run(rig, left, right, 30);
        Check(raised: true);

        // The bats really turned between the two looks, and the right one is the mirror image of the left.
        foreach (var f in new[] { left, right })
            Assert.True(AngleGap(drawn[(f, false)], drawn[(f, true)]) > 40f);
        // Mirroring in the vertical axis turns a heading of a into 180 - a. If the left bat is
        // drawn at 30 degrees, the right one must be drawn at 150.
        Assert.True(AngleGap(drawn[(left, true)], 180f - drawn[(right, true)]) < 1f);
    }

    [Fact]
    public void EveryTickGivesTheBatTheDefinitionsMassAndMaterial()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        // The test edits the definition object itself, so the old values are kept here and put
        // back in the finally block even when an assertion fails.
        var (shipped, shippedMass) = (left.def.physicsMaterial, left.def.mass);
        try
        {
            var grippy = new PhysicsMaterial2D { friction = 0.9f, bounciness = 0f };
            left.def.physicsMaterial = grippy;
            left.def.mass = 7f;
            // A single frame must be enough, because the flipper takes mass and material from its
            // definition on each tick and not only when it spawns.
            Run(rig, left, right, 1);
            Assert.Same(grippy, left.refs.rb2D.sharedMaterial);
            Assert.Equal(7f, left.refs.rb2D.mass, 3);

            left.def.physicsMaterial = null;                 // a definition without one takes the body's off too
            Run(rig, left, right, 1);
            Assert.Null(left.refs.rb2D.sharedMaterial);
        }
        finally
        {
            left.def.physicsMaterial = shipped;
            left.def.mass = shippedMass;
        }
    }

    [Fact]
    public void EachHalfOfTheScreenDrivesTheFlippersOnItsOwnSide()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        // Lets both bats settle first, so the signs checked below come from the press and not from
        // the spawn pose.
        Run(rig, left, right, 30);

        rig.Host.Input.LeftHeld = true;   // a touch in the left half
        Run(rig, left, right, 36);
        Assert.True(left.flipped);
        Assert.False(right.flipped);
        // The same sign means opposite things here: above zero the left bat has been raised, while
        // the right bat is above zero when it rests.
        Assert.True(Angle(left) > 0f);
        Assert.True(Angle(right) > 0f);   // still resting, tip down
    }

    [Fact]
    public void AHeldFlipperStaysPutWhenAHeavyBallLandsOnIt()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        rig.Host.Input.LeftHeld = true;
        Run(rig, left, right, 30);
        // Taken after half a second of holding, when the bat is at its upper stop, so any later
        // difference is due to the ball.
        float held = Angle(left);

        var ball = new GameObject("Face") { tag = "Ball", layer = 10 };
        // The ball starts 105 units to the right of the left flipper's spawn point, with its
        // underside at 120 - 45 = 75.
        ball.transform.position = new Vector3(-120, 120, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.mass = 3;
        ball.AddComponent<CircleCollider2D>().radius = 45;
        Run(rig, left, right, 40);

        Assert.True(ball.transform.position.Y > 0f, "the ball rests on the bat");
        Assert.Equal(held, Angle(left), 0.01f);
        // Shows that the kick phase was over, so the bat was holding and not still being driven
        // upwards when the angle was compared.
        Assert.True(left.flipTime >= Flipper.FLIP_TIME_COMPLETE);
    }

    [Theory]
    [InlineData(BallType.Default)]
    [InlineData(BallType.Ghost)]   // passes one-way platforms, never the bats
    public void AFallingBallLandsOnARestingBat(BallType type)
    {
        using var rig = new TableRig(buildTable: false);
        // This Ball only carries the type that the game looks at; the body that falls is the
        // separate Face object built below.
        rig.Game.ball = new Ball { ballType = type };
        var (left, right) = Pair(rig);
        Run(rig, left, right, 5);

        var ball = new GameObject("Face") { tag = "Ball", layer = 10 };
        ball.transform.position = new Vector3(-120, 150, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        // Continuous detection sweeps the body along its path, so a fast ball is not stepped
        // straight through the thin bat.
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        ball.AddComponent<CircleCollider2D>().radius = 52;
        Run(rig, left, right, 36);

        // The upper bound matters as much as the lower one: a ball that never fell would also be
        // above zero.
        Assert.True(ball.transform.position.Y > 0f && ball.transform.position.Y < 150f, $"the ball fell through the bat to y {ball.transform.position.Y}");
    }

    [Fact]
    public void AFastHeavyBallDoesNotKnockARestingBatOffItsStop()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        Run(rig, left, right, 10);
        float rest = Angle(left);

        var ball = new GameObject("Face") { tag = "Ball", layer = 10 };
        ball.transform.position = new Vector3(-120, 200, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.mass = 2.4f;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        ball.AddComponent<CircleCollider2D>().radius = 52;
        // At 4000 units a second the ball covers about 67 units in one frame, more than its own
        // radius of 52.
        rb.velocity = new Vector2(0, -4000);
        float worst = 0f;
        // Advances one frame at a time and keeps the largest deviation, because a bat that was
        // knocked away and sprang back would pass a check made only at the end.
        for (int i = 0; i < 20; i++)
        {
            Run(rig, left, right, 1);
            worst = MathF.Max(worst, MathF.Abs(Angle(left) - rest));
        }
        Assert.True(worst < 3f, $"knocked {worst} degrees off its stop");
        Assert.Equal(rest, Angle(left), 0.5f);
    }

    [Fact]
    public void ReleasingAndPressingAgainRestartsTheKick()
    {
        using var rig = new TableRig(buildTable: false);
        var (left, right) = Pair(rig);
        rig.Host.Input.LeftHeld = true;
        Run(rig, left, right, 30);
        rig.Host.Input.LeftHeld = false;
        // One released frame must clear flipTime completely. The next pressed frame then shows
        // exactly one sixtieth of a second, which proves that the count restarted instead of
        // carrying on from the first press.
        Run(rig, left, right, 1);
        Assert.Equal(0f, left.flipTime);
        rig.Host.Input.LeftHeld = true;
        Run(rig, left, right, 1);
        Assert.Equal(1f / 60f, left.flipTime, 4);
    }

    [Fact]
    public void AFlickLaunchesABallRestingOnTheBatUpTheTable()
    {
        // Needs the built table, since the flipper under test belongs to the first chunk and is
        // ticked through it.
        using var rig = new TableRig();
        var chunks = rig.Table.chunks;
        var left = chunks[0].flippers[0];
        var hinge = left.refs.Main.position;
        var face = new GameObject("Face") { tag = "Ball", layer = 10 };
        face.transform.position = new Vector3(hinge.X + 100, hinge.Y + 40, 0);
        var rb = face.AddComponent<Rigidbody2D>();
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        face.AddComponent<CircleCollider2D>().radius = 52;
        // Same order as Run, engine then input then game, but it ticks whole chunks, so everything
        // they own takes part.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Host.Frame(1f / 60f);
                rig.Game.Input.Tick(1f / 60f);
                foreach (var c in chunks) c.Tick(1f / 60f);
            }
        }
        Frames(12);
        Assert.InRange(face.transform.position.Y, hinge.Y, hinge.Y + 100);   // caught by the resting bat

        rig.Host.Input.LeftHeld = true;
        float fastest = 0f;
        // Gravity slows the ball once it has left the bat, so the peak over a quarter of a second
        // is recorded and not the final speed.
        for (int i = 0; i < 15; i++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, rb.velocity.Y);
        }
        Assert.True(fastest > 2000f, $"launched at {fastest} units/s");
        Assert.True(rb.velocity.X > 0f, "towards the middle of the table");
    }
}
