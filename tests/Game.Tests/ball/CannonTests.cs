/*
 * Follows the cannon from holding the ball, through the shot, to its own removal. Load puts a ball
 * into a cannon and Frame advances both in the order of play, so tests count frames to measure
 * time. A shot has two stages: shot turns true when it is triggered, and finished when the ball
 * has left. KilnTime.GlobalScale and currentSnapOffset are static, so tests that change them
 * restore them in a finally block.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

[Collection(EngineCollection.Name)]
public class CannonTests
{
    /// <summary>
    /// Equal minimum and maximum make the wait exact. The default of 100 s is 6000 frames, far
    /// longer than the tests that use it run, so the cannon does not fire by itself in them.
    /// </summary>
    static CannonSettings Settings(float rotMax = 45f, float wait = 100f) => new()
    {
        cannonRotMax = rotMax, cannonRotSpeed = 1f, shootTimeMin = wait, shootTimeMax = wait, cannonForce = 2000f, perfectCutoff = 0.1f,
    };

    static Cannon Load(BallStage stage, CannonSettings settings)
    {
        // SetBallToCannon takes no ball, so the ball must be spawned and the cannon stored in the
        // game before it is called.
        stage.SpawnBall(new Vector2(0, 0));
        var cannon = Cannon.Spawn(settings, new Vector2(0, -400)) ?? throw new InvalidOperationException("no cannon");
        stage.Game.cannon = cannon;
        cannon.SetBallToCannon();
        return cannon;
    }

    /// <summary>A frame of the playing state's order: input, physics, the cannon; the ball only once it is out.</summary>
    static void Frame(BallStage stage, Cannon cannon)
    {
        stage.Game.Input.Tick(BallStage.Dt, stage.Settings, stage.Touches, 0f, Screen.width, Screen.height);
        stage.Host.Frame();
        cannon.Tick(Time.deltaTime);
        if (cannon.finished) stage.Ball.Tick(Time.deltaTime);
    }

    [Fact]
    public void TheCannonHoldsTheBallOnItsSwayingBarrel()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings());
        var ball = stage.Ball;
        Assert.True(ball.RB.isKinematic);
        Assert.Same(cannon.pivot, ball.refs.transform.parent);
        Assert.Equal(cannon.pivot!.position.Y + 110f, ball.refs.transform.position.Y, 2);
        Assert.Equal(-400f + 100f, cannon.refs.transform.position.Y, 2);

        for (int i = 0; i < 30; i++) Frame(stage, cannon);
        // The sway is the maximum angle times the sine of the elapsed time: 30 frames are 0.5 s,
        // so 45 * sin(0.5) is about 21.6 degrees. The ball sits 110 along the barrel, which puts
        // it about 102 above the pivot.
        float expected = 45f * MathF.Sin(30 * BallStage.Dt);
        Assert.Equal(expected, Rotation.PlanarAngle(cannon.pivot.rotation) * 180f / MathF.PI, 1);
        Assert.False(cannon.shot);
        Assert.Equal(cannon.pivot.position.Y + 110f * MathF.Cos(expected * MathF.PI / 180f), ball.WorldPosition.Y, 0);
    }

    [Fact]
    public void ATouchFiresAndTheBallLeavesAfterATenthOfARealSecondAlsoInSlowMotion()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings());
        try
        {
            // At a tenth of normal speed, a delay of 0.1 s in game time would take about 60
            // frames. Leaving after 5 to 7 shows that the delay runs on real time.
            KilnTime.GlobalScale = 0.1f;
            stage.Touches.Add(new Touch { fingerId = 0, position = new Vector2(200, 900), phase = TouchPhase.Began });
            Frame(stage, cannon);
            Assert.True(cannon.shot);
            stage.Touches.Clear();
            int frames = 0;
            while (!cannon.finished && frames < 60) { Frame(stage, cannon); frames++; }
            Assert.InRange(frames, 5, 7);                  // 0.1 s of real time at 60 frames a second
            Assert.False(stage.Ball.RB.isKinematic);
            Assert.True(stage.Ball.refs.Face_CircleCollider2D!.enabled);
            Assert.Null(stage.Ball.refs.transform.parent);
            Assert.True(stage.Ball.RB.velocity.Y > 500f, "launched up");
        }
        finally { KilnTime.GlobalScale = 1f; }
    }

    [Fact]
    public void AnUprightBarrelIsAPerfectShotThatStillLeansRight()
    {
        using var stage = new BallStage();
        // A maximum angle of 0 keeps the barrel upright whenever it fires, so the outcome does not
        // hang on the timing.
        var cannon = Load(stage, Settings(rotMax: 0f, wait: 0.05f));
        while (!cannon.finished) Frame(stage, cannon);
        var v = stage.Ball.RB.velocity;
        // The lean is a small share of the upward speed, about 0.01 to 0.02: a ball rising at 2000
        // drifts right at 20 to 40.
        Assert.InRange(v.X / v.Y, 0.0099f, 0.0201f);
        Assert.Same(FaceCombinations.GetPickupHappy, stage.Ball.faceCombinations!.current);
    }

    [Fact]
    public void ASwungBarrelIsNoPerfectShotAndFiresByItselfWhenItsWaitRunsOut()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings(rotMax: 45f, wait: MathF.PI / 2f));   // fires at the sway's right limit
        int frames = 0;
        while (!cannon.shot && frames < 200) { Frame(stage, cannon); frames++; }
        // A quarter of the sway is 1.571 s or 94.2 frames, so the shot falls on a whole frame
        // beside it; the 0.02 s margin is a little over one frame.
        Assert.InRange(frames * BallStage.Dt, MathF.PI / 2f - 0.02f, MathF.PI / 2f + 0.02f);
        while (!cannon.finished) Frame(stage, cannon);
        var v = stage.Ball.RB.velocity;
        // At 45 degrees X would equal -Y. The 0.6 accepts any lean to the left beyond about 31
        // degrees.
        Assert.True(v.X < -0.6f * v.Y, "along the barrel, up and to the left: " + v);
        Assert.NotSame(FaceCombinations.GetPickupHappy, stage.Ball.faceCombinations!.current);
    }

    [Fact]
    public void ALaunchDueAfterTheRunWasTornDownDoesNothing()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings(wait: 0.01f));
        // The wait of 0.01 s is shorter than one frame, so this single frame triggers the shot
        // while the launch is still pending.
        Frame(stage, cannon);
        Assert.True(cannon.shot);
        cannon.Cleanup();
        stage.Ball.Cleanup();
        // Twenty frames are a third of a second, well past the 0.1 s launch delay, so a launch
        // that survived the cleanup would show.
        for (int i = 0; i < 20; i++) stage.Host.Frame();
        Assert.False(cannon.finished);
    }

    [Fact]
    public void TheWorldSnapMovesTheHeldBallOnceWithItsCannon()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings());
        float y = stage.Ball.WorldPosition.Y, cannonY = cannon.refs.transform.position.Y;
        try
        {
            // The held ball passes the snap on to its cannon, so both have already moved by one
            // table snap when the cannon's own call comes.
            stage.Ball.Snap(-1);                            // the world snap's own order: the ball, and no cannon step
            Assert.Equal(y - TABLE_SNAP_Y, stage.Ball.WorldPosition.Y, 1);
            cannon.Snap(-1);                                // a second call within the same snap moves nothing
            Assert.Equal(cannonY - TABLE_SNAP_Y, cannon.refs.transform.position.Y, 1);
            // Advancing the offset marks this snap as done. Without it the cannon would take the
            // next call for a repeat and stay put.
            currentSnapOffset += TABLE_SNAP_Y;

            cannon.Snap(-1);                                // the next snap moves it again
            stage.Ball.Snap(-1);
            Assert.Equal(y - 2 * TABLE_SNAP_Y, stage.Ball.WorldPosition.Y, 1);
        }
        finally { currentSnapOffset = 0f; }
    }

    [Fact]
    public void TheCannonRemovesItselfTwoSecondsAfterTheShot()
    {
        using var stage = new BallStage();
        var cannon = Load(stage, Settings(wait: 0.01f));
        // The limit is 130 frames, about 2.17 s: the two seconds and the short wait, with a few
        // frames to spare. The loop ends early once the cannon has cleared itself from the game.
        for (int i = 0; i < 60 * 2 + 10 && stage.Game.cannon is not null; i++) Frame(stage, cannon);
        Assert.Null(stage.Game.cannon);
        stage.Host.Frame();                                // destroyed at the end of a frame
        Assert.False(cannon.refs.IsAlive);
    }
}
