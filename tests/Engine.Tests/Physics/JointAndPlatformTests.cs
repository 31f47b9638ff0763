using System.Numerics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public class JointAndPlatformTests
{
    // A bat 200 long pinned at its root's origin, under a parent that may be mirrored.
    static (GameObject root, Rigidbody2D body, HingeJoint2D hinge) Bat(bool mirrored, Vector2 at = default)
    {
        var root = new GameObject("FlipperRoot");
        root.transform.position = new Vector3(at, 0);
        root.transform.localScale = new Vector3(mirrored ? -1 : 1, 1, 0);
        var main = new GameObject("Main", root.transform);
        var body = main.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var box = main.AddComponent<BoxCollider2D>();
        box.size = new Vector2(200, 20);
        box.offset = new Vector2(100, 0);
        var hinge = main.AddComponent<HingeJoint2D>();
        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D(30f, -20f);   // given unordered on purpose
        hinge.useMotor = true;
        return (root, body, hinge);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HingeMotorStopsAtEachLimit(bool mirrored)
    {
        using var host = new HeadlessHost();
        var (root, body, hinge) = Bat(mirrored);
        var main = root.transform.GetChild(0);
        float sign = mirrored ? -1 : 1;

        // The shape is mirrored with its object: at rest a ray down at x = ±100 finds the bat.
        var hits = new RaycastHit2D[4];
        Assert.Equal(1, Physics2D.RaycastNonAlloc(new Vector2(sign * 100, 100), -Vector2.UnitY, hits, 200));
        Assert.Equal(0, Physics2D.RaycastNonAlloc(new Vector2(-sign * 100, 100), -Vector2.UnitY, hits, 200));

        hinge.motor = new JointMotor2D(360f, 1e7f);   // positive: the body turns clockwise
        host.RunSeconds(1f);
        // Aether lets a limit give by its angular slop (2°) under a strong motor.
        Assert.InRange(hinge.jointAngle, 29f, 32.5f);
        Assert.InRange(body.rotation, -32.5f, -29f);
        var tip = main.TransformPoint(new Vector2(200, 0));
        // Clockwise by 30°: the right-pointing bat dips, the mirrored (left-pointing) one rises.
        Assert.True(Vector2.Distance(tip, new Vector2(sign * 173.2f, -sign * 100f)) < 8f, $"tip {tip}");

        hinge.motor = new JointMotor2D(-360f, 1e7f);
        host.RunSeconds(1f);
        Assert.InRange(hinge.jointAngle, -22.5f, -19f);
        // The pin holds: the body's pivot is still at the root's origin.
        Assert.True(main.TransformPoint(Vector2.Zero).Length() < 1f);
    }

    [Fact]
    public void HingeAnchorFollowsItsParent()
    {
        using var host = new HeadlessHost();
        var (root, _, hinge) = Bat(mirrored: false);
        var main = root.transform.GetChild(0);
        hinge.motor = new JointMotor2D(360f, 1e7f);
        host.RunSeconds(0.5f);

        root.transform.position = new Vector3(300, 400, 0);
        host.RunSeconds(0.5f);

        Assert.True(Vector2.Distance(main.TransformPoint(Vector2.Zero), new Vector2(300, 400)) < 1f);
        Assert.InRange(hinge.jointAngle, 29f, 32.5f);
    }

    [Fact]
    public void LimitsStayWithTheAuthoredPoseWhenTheBatIsSwitchedOffAndOn()
    {
        using var host = new HeadlessHost();
        var (root, body, hinge) = Bat(mirrored: false);
        hinge.motor = new JointMotor2D(360f, 1e7f);
        host.RunSeconds(1f);
        Assert.InRange(body.rotation, -32.5f, -29f);

        // A table section leaves the view and comes back while its bat rests on a limit.
        root.SetActive(false);
        host.Frame();
        root.SetActive(true);
        hinge.motor = new JointMotor2D(-360f, 1e7f);
        host.RunSeconds(1f);

        Assert.InRange(hinge.jointAngle, -22.5f, -19f);
        Assert.InRange(body.rotation, 19f, 22.5f);
    }

    [Fact]
    public void HingedBarLeftAloneSwingsDownUnderGravity()
    {
        using var host = new HeadlessHost();
        var (root, body, hinge) = Bat(mirrored: false);
        body.gravityScale = 1f;
        hinge.useMotor = false;
        hinge.useLimits = false;
        var main = root.transform.GetChild(0);

        host.RunSeconds(2f);

        // The bar's weight acts at its middle, 100 from the pin, so it hangs (or swings) well below it.
        var tip = main.TransformPoint(new Vector2(200, 0));
        Assert.True(tip.Y < -120f, $"tip {tip}");
        Assert.True(main.TransformPoint(Vector2.Zero).Length() < 1f);
    }

    [Fact]
    public void ForceOnABodyWithAnOffCentreShapeMovesItWithoutTurningIt()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var go = new GameObject("Lopsided");
        var rb = go.AddComponent<Rigidbody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(100, 20);
        box.offset = new Vector2(150, 0);   // the centre of mass sits 150 to the right of the origin

        for (int i = 0; i < 30; i++)
        {
            rb.AddForce(new Vector2(0, 5000f * rb.mass));
            host.Frame();
        }

        Assert.True(go.transform.position.Y > 50f, $"y {go.transform.position.Y}");
        Assert.InRange(rb.rotation, -0.01f, 0.01f);
        Assert.InRange(rb.angularVelocity, -0.01f, 0.01f);
    }

    static GameObject OneWayPlatform(string name = "Platform")
    {
        var platform = Box(name, Vector2.Zero, new Vector2(300, 20));
        platform.AddComponent<PlatformEffector2D>();
        return platform;
    }

    [Fact]
    public void BallRisingThroughAOneWayPlatformRaisesNothingThenLandsOnIt()
    {
        using var host = new HeadlessHost();
        var platform = OneWayPlatform();
        var ball = Ball("Ball", new Vector2(0, -100));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 900);
        float heightAtFirstEvent = float.NaN;
        Log(ball).OnEnter = _ => heightAtFirstEvent = Pos(ball).Y;

        host.RunSeconds(3f);

        Assert.True(heightAtFirstEvent > 25f, $"first event at y {heightAtFirstEvent}");
        Assert.InRange(Pos(ball).Y, 28f, 31f);
        Assert.Equal("Enter:Platform Stay:Platform", Log(ball).Folded());
        Assert.Equal("Enter:Ball Stay:Ball", Log(platform).Folded());
        Assert.True(Vector2.Distance(Log(ball).LastNormal, Vector2.UnitY) < 1e-3f);
    }

    // A platform 300 × 20 at the origin, turned and with an arc; a ball 200 away on one side flies at it with no gravity.
    [Theory]
    [InlineData(90f, 180f, -1f, 0f, false)]   // turned left: its top faces -x, so a ball from -x lands
    [InlineData(90f, 180f, 1f, 0f, true)]     // ... and one from +x comes from below and passes
    [InlineData(-90f, 180f, 1f, 0f, false)]   // turned right: its top faces +x
    [InlineData(0f, 90f, 0f, -1f, true)]      // a narrow arc still lets a ball through from below
    [InlineData(0f, 90f, 0f, 1f, false)]      // ... and holds one from above
    [InlineData(0f, 270f, -1f, 0f, false)]    // a wide arc makes the ends solid
    [InlineData(0f, 120f, -1f, 0f, true)]     // an arc short of a half turn lets the ends through
    public void OneWayPlatformsJudgeFromTheirOwnUpAndArc(float degrees, float arc, float fromX, float fromY, bool passes)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var platform = Box("Platform", Vector2.Zero, new Vector2(300, 20), degrees);
        platform.AddComponent<PlatformEffector2D>().surfaceArc = arc;
        var side = new Vector2(fromX, fromY);
        // Ends are reached along the platform's long axis, faces across it.
        float distance = fromX != 0 && degrees == 0 ? 300f : 200f;
        var ball = Ball("Ball", side * distance);
        ball.GetComponent<Rigidbody2D>()!.velocity = -side * 600f;

        host.RunSeconds(1.5f);

        // Passing carries the ball right across to the other side; landing keeps it on its own.
        float along = Vector2.Dot(Pos(ball), side);
        if (passes) Assert.True(along < -100f, $"ball at {Pos(ball)} should have passed");
        else Assert.True(along > 0f, $"ball at {Pos(ball)} should have been held");
    }

    [Fact]
    public void SwitchedOffPlatformLetsABallFallThroughSilently()
    {
        using var host = new HeadlessHost();
        var platform = OneWayPlatform();
        platform.GetComponent<PlatformEffector2D>()!.enabled = false;
        var ball = Ball("Ball", new Vector2(0, 100));

        host.RunSeconds(1f);

        Assert.True(Pos(ball).Y < -100f);
        Assert.Empty(Log(ball).Events);
    }

    [Fact]
    public void PassDecisionIsKeptForTheContactsLife()
    {
        using var host = new HeadlessHost();
        var platform = OneWayPlatform();
        Physics2D.gravity = Vector2.Zero;
        var ball = Ball("Ball", new Vector2(0, -60));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 100);
        // Inside the platform, switching it off and on again does not make the ball land.
        host.RunSeconds(0.45f);
        platform.GetComponent<PlatformEffector2D>()!.enabled = false;
        host.Frame();
        platform.GetComponent<PlatformEffector2D>()!.enabled = true;
        host.RunSeconds(1f);

        Assert.True(Pos(ball).Y > 40f);
        Assert.Empty(Log(ball).Events);
    }
}
