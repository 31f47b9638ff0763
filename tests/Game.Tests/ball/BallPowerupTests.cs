/*
 * Plays the ball's power-ups on a BallStage that steps the physics, so pickups, walls and the
 * grinder act through contacts. A test gives the stage its owned balls and levels, spawns the
 * ball, sets a definition with SetBall or lets a pickup do it, then throws the ball with Place and
 * advances with Step, Run or RunUntil. Where only timers, touches or pulls matter, the ball is
 * made kinematic so that it hangs still. SetBall comes before timeLeftInPowerup is set by hand,
 * and each stage is disposed at the end of its test.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Balls;

/// <summary>The ball on the shipped template and definitions: pickups, power-ups and the grinder, through real contacts.</summary>
[Collection(EngineCollection.Name)]
public class BallPowerupTests
{
    [Theory]
    [InlineData("baseball", BallType.Baseball, 0, 10f)]     // not owned: the base time
    [InlineData("magnetball", BallType.Magnet, 3, 14f)]     // owned at 3: 12 + 2 × 1
    [InlineData("bowlingball", BallType.Bowling, 2, 16.5f)] // 15 + 1 × 1.5
    public void APowerupPickupTurnsTheBallForItsOwnedTime(string template, BallType type, int level, float duration)
    {
        // Level 0 stands for no owned entry at all, not for an entry with level 0.
        using var stage = level > 0 ? new BallStage(new BallData(type, level)) : new BallStage();
        stage.SpawnBall(new Vector2(0, 300));
        var prop = stage.Prop(template, new Vector2(0, 0));
        stage.Place(new Vector2(0, 300), new Vector2(0, -600));

        Assert.True(stage.RunUntil(() => stage.Ball.ballType == type, 2f));
        // The timer may already have run for a step or so when the condition is seen, hence the
        // small range below the full time.
        Assert.InRange(stage.Ball.timeLeftInPowerup, duration - 0.05f, duration);
        Assert.Equal(1, stage.Game.sessionPowerups);
        Assert.Equal(1, stage.Game.SaveData.totalPowerupsCollected);
        Assert.True(prop.collected && prop.dead);
        // With the collider off, the same pickup can't be touched again.
        Assert.False(prop.collider!.enabled);
    }

    [Fact]
    public void ThePowerupEndsOnItsTimerBackOnTheDefaultBallOnce()
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 0));
        // The ball hangs still, so only the timer can change its definition.
        stage.Ball.RB.isKinematic = true;
        stage.Ball.SetBall("Ball_Fire");
        stage.Ball.timeLeftInPowerup = 0.5f;
        int switches = 0;
        var last = stage.Ball.def;
        // The loop has to outlast the half second on the timer, with steps to spare in which a
        // second switch would be counted.
        for (int i = 0; i < 90; i++)
        {
            stage.Step();
            if (!ReferenceEquals(stage.Ball.def, last)) switches++;
            last = stage.Ball.def;
        }
        Assert.Equal(BallType.Default, stage.Ball.ballType);
        Assert.Equal(1, switches);
    }

    [Theory]
    [InlineData(1, 0.64f)]      // the definition's 0.8 less 5 % per level
    [InlineData(4, 0.64f)]
    [InlineData(100, 0.08f)]    // a damaged save's level: lighter, never weightless
    public void BaseballAndFireBallsLoseMassWithTheirLevel(int level, float baseballMassAtFour)
    {
        using var stage = new BallStage(new BallData(BallType.Baseball, level), new BallData(BallType.Fire, level));
        stage.SpawnBall(Vector2.Zero);
        stage.Ball.SetBall("Ball_Baseball");
        // Level 1 gives 0.8 × 0.95 = 0.76. The other rows bring their own mass: 0.8 × 0.8 = 0.64
        // at level 4, and 0.8 × 0.1 = 0.08 at level 100, where the floor holds.
        float expected = level == 1 ? 0.8f * 0.95f : baseballMassAtFour;
        Assert.Equal(expected, stage.Ball.RB.mass, 3);
        stage.Ball.SetBall("Ball_Fire");
        // The same rule on a base mass of 0.9: 0.72 at level 4 and 0.09 at level 100.
        Assert.Equal(0.9f * Math.Max(1f - level * 0.05f, 0.1f), stage.Ball.RB.mass, 3);
        stage.Ball.SetBall("Ball_Baseball");
        Assert.Equal(expected, stage.Ball.RB.mass, 3);   // from the definition again, not compounded
    }

    [Fact]
    public void ABasketBallAtLevelTwoJumpsThreeTimesTowardsTheTouchThenReverts()
    {
        using var stage = new BallStage(new BallData(BallType.Basket, 2));
        stage.SpawnBall(new Vector2(0, 0));
        stage.Ball.SetBall("Ball_Basket");
        // Far longer than the test runs, so the ball can only revert because its jumps are used
        // up.
        stage.Ball.timeLeftInPowerup = 30f;
        Assert.Equal(2, stage.Ball.basketballTapsLeft);
        // One finger held down for the whole test: the ball jumps again by itself whenever its
        // pause is over.
        stage.Touches.Add(new Touch { fingerId = 0, position = new Vector2(540, 200), phase = TouchPhase.Stationary });

        var tapTimes = new List<float>();
        float t = 0f, lastAction = stage.Ball.ballTypeActionTime;
        for (int i = 0; i < 300 && stage.Ball.ballType == BallType.Basket; i++)
        {
            // Only the position is put back. The velocity is handed through, so the jumps still
            // act on the body.
            stage.Place(new Vector2(0, 0), stage.Ball.RB.velocity);    // keep it over the touch
            stage.Step();
            t += BallStage.Dt;
            // ballTypeActionTime moves forward with each jump, which is how a jump is noticed from
            // outside.
            if (stage.Ball.ballTypeActionTime > lastAction) tapTimes.Add(t);
            lastAction = stage.Ball.ballTypeActionTime;
        }
        Assert.Equal(BallType.Default, stage.Ball.ballType);
        // Two taps left allow three jumps, the last one being the jump that ends the power-up.
        Assert.Equal(3, tapTimes.Count);
        // At least 0.6 seconds lie between jumps; the 0.001 covers rounding in the summed step
        // times.
        Assert.True(tapTimes[1] - tapTimes[0] >= 0.6f - 1e-3f && tapTimes[2] - tapTimes[1] >= 0.6f - 1e-3f);
        // Reverting clears the timer, although most of the 30 seconds were left.
        Assert.Equal(0f, stage.Ball.timeLeftInPowerup);
    }

    [Fact]
    public void ABasketBallDoesNotJumpWhileTheGrinderGrindsIt()
    {
        using var stage = new BallStage(new BallData(BallType.Basket, 2));
        stage.SpawnBall(new Vector2(0, 0));
        stage.Ball.SetBall("Ball_Basket");
        stage.Ball.RB.isKinematic = true;
        stage.Grinder.grindingPlayer = true;
        stage.Touches.Add(new Touch { fingerId = 0, position = new Vector2(540, 200), phase = TouchPhase.Stationary });
        // One second is longer than the 0.6 between jumps, so a held touch would have had time to
        // act.
        stage.Run(1f);
        Assert.Equal(2, stage.Ball.basketballTapsLeft);
    }

    [Fact]
    public void ABowlingBallAtLevelTwoSurvivesTwoGrinderEntriesThenIsGround()
    {
        using var stage = new BallStage(new BallData(BallType.Bowling, 2));
        stage.SpawnBall(new Vector2(0, 600));
        stage.Ball.SetBall("Ball_Bowling");
        stage.GrinderTrigger(new Vector2(0, 0), new Vector2(1000, 100));
        int entries = 0;
        // Counting the entries lets FallIn wait for a new one instead of taking the last one for
        // it.
        stage.Ball.refs.Face_CollisionDispatch!.onGrinderEnterTrigger += _ => entries++;

        // Drops the ball from just above the gears and returns as soon as an entry is reported, so
        // the asserts see the state right after it.
        void FallIn()
        {
            stage.Place(new Vector2(0, 160), new Vector2(0, -900));
            int before = entries;
            Assert.True(stage.RunUntil(() => entries > before, 1f));
        }

        FallIn();
        // Level 2 starts with two saves and this entry spends one.
        Assert.Equal(1, stage.Ball.bowlingBallHits);
        Assert.True(stage.Ball.RB.velocity.Y > 0f, "thrown back up");
        Assert.Equal(stage.Game.def.grinderStunTime, stage.Grinder.stunTime);

        FallIn();                                   // within the second of invincibility: thrown back, nothing spent
        Assert.Equal(1, stage.Ball.bowlingBallHits);
        Assert.Equal(BallType.Bowling, stage.Ball.ballType);

        // Longer than the second of invincibility, so the next entry costs a save again.
        stage.Run(1.1f);
        FallIn();                                   // the last save: back to the default ball
        Assert.Equal(BallType.Default, stage.Ball.ballType);

        // The last save makes the ball invincible too; without this wait the default ball would be
        // thrown back, not ground.
        stage.Run(1.1f);
        FallIn();
        Assert.True(stage.Grinder.grindingPlayer);
        // While it is ground the ball has no collider and no free body, so it can't fall on or
        // touch the gears again.
        Assert.False(stage.Ball.refs.Face_CircleCollider2D!.enabled);
        Assert.True(stage.Ball.RB.isKinematic);
    }

    [Fact]
    public void APowerupEndedEarlyStopsItsTimerSoItNeitherBlinksNorEndsAgain()
    {
        using var stage = new BallStage(new BallData(BallType.Bowling, 1));
        stage.SpawnBall(new Vector2(0, 600));
        stage.Ball.SetBall("Ball_Bowling");
        // More than the second the fall may take, so the power-up can only end through the spent
        // save.
        stage.Ball.timeLeftInPowerup = 5f;
        stage.GrinderTrigger(new Vector2(0, 0), new Vector2(1000, 100));
        stage.Place(new Vector2(0, 160), new Vector2(0, -900));
        Assert.True(stage.RunUntil(() => stage.Ball.ballType == BallType.Default, 1f));   // its only save spent
        // Written as "not above zero" because a stopped timer may stand at zero or below.
        Assert.False(stage.Ball.timeLeftInPowerup > 0f);

        // A continue puts the ball back on the default definition the same way.
        stage.Ball.SetBall("Ball_Fire");
        stage.Ball.timeLeftInPowerup = 3f;
        stage.Ball.SetBall(Ball.DefaultBall);
        Assert.False(stage.Ball.timeLeftInPowerup > 0f);
    }

    [Fact]
    public void TwoGearsEnteredInOneStepGrindTheBallOnce()
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 600));
        // Both triggers cover x 0 and have their top at the same height, so the ball falling there
        // reaches them in the same step.
        stage.GrinderTrigger(new Vector2(-30, 0), new Vector2(200, 100));
        stage.GrinderTrigger(new Vector2(30, 0), new Vector2(200, 100));
        int entries = 0;
        stage.Ball.refs.Face_CollisionDispatch!.onGrinderEnterTrigger += _ => entries++;
        stage.Place(new Vector2(0, 120), new Vector2(0, -2000));
        stage.Run(0.5f);
        // The first entry starts the grinding, and the second contact of that step must then be
        // dropped.
        Assert.Equal(1, entries);
        Assert.True(stage.Grinder.grindingPlayer);
    }

    [Fact]
    public void AnIceBallStunsTheGrinderButNotWhileItIsBeingGround()
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 0));
        stage.Ball.RB.isKinematic = true;
        stage.Ball.SetBall("Ball_Ice");
        stage.Ball.timeLeftInPowerup = 5f;
        stage.Step();
        // A single step with the ice ball is enough to set the stun.
        Assert.Equal(2f, stage.Grinder.stunTime);

        // Cleared by hand, so a value above zero at the end could only come from a new stun.
        stage.Grinder.stunTime = 0f;
        stage.Grinder.grindingPlayer = true;
        stage.Run(0.2f);
        Assert.Equal(0f, stage.Grinder.stunTime);
    }

    [Fact]
    public void AMagnetPullsStarsWithinItsLevelledRadiusOnly()
    {
        using var stage = new BallStage(new BallData(BallType.Magnet, 3));
        stage.SpawnBall(new Vector2(0, 0));
        stage.Ball.RB.isKinematic = true;
        stage.Ball.SetBall("Ball_Magnet");
        var near = stage.Prop("star", new Vector2(180, 0));
        // The near edge of this star is at 235 − 22 = 213.
        var far = stage.Prop("star", new Vector2(0, -235));    // the star's own trigger reaches 22 further: just out of 210
        var power = stage.Prop("iceball", new Vector2(-150, 0));
        stage.Run(0.1f);

        // The base radius of 170 and 20 for each of the two levels above the first.
        Assert.Equal(170f + 2 * 20f, stage.Ball.magnetRadius);
        Assert.True(near.t.position.X < 180f - 5f, "pulled in");
        // The pull runs straight along the line to the ball, so a star level with it keeps its
        // height.
        Assert.Equal(0f, near.t.position.Y, 3);
        Assert.Equal(-235f, far.t.position.Y);
        Assert.Equal(-150f, power.t.position.X);                // power-ups stay put
    }

    [Theory]
    [InlineData("Ball_Default", false, 2)]
    [InlineData("Ball_Shining", false, 3)]
    [InlineData("Ball_Default", true, 4)]
    [InlineData("Ball_Shining", true, 6)]
    public void AStarIsWorthDoubleAndAShiningBallAddsOne(string ball, bool afterContinue, int stars)
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 300));
        stage.Ball.SetBall(ball);
        // Sets the flag a continue would set, without playing one.
        stage.Game.sessionDoubleStars = afterContinue;
        stage.Prop("star", Vector2.Zero);
        stage.Place(new Vector2(0, 300), new Vector2(0, -600));
        Assert.True(stage.RunUntil(() => stage.Game.sessionStars > 0, 2f));
        // The star is worth 1: doubled to 2, plus 1 for shining, then doubled again after a
        // continue, so 6 at most.
        Assert.Equal(stars, stage.Game.sessionStars);
        Assert.Equal(stars, stage.Game.SaveData.stars);     // no HUD to fly to: credited at once
    }

    [Fact]
    public void AStarIsCreditedOnceAlsoWhenTheBallComesBackThroughIt()
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 300));
        var star = stage.Prop("star", Vector2.Zero);
        for (int pass = 0; pass < 3; pass++)
        {
            // The passes go down, up and down again through the star at the origin.
            stage.Place(new Vector2(0, pass % 2 == 0 ? 300 : -300), new Vector2(0, pass % 2 == 0 ? -900 : 900));
            stage.Run(0.7f);
        }
        // One star at its double worth; a second credit would make it 4.
        Assert.Equal(2, stage.Game.sessionStars);
        Assert.Equal(1, stage.Ball.propsCollected);
        Assert.False(star.collider!.enabled);
    }

    [Fact]
    public void ASlimeBallDropsItsSidewaysSpeedAtAWallAndKeepsItsFall()
    {
        // The default ball gets the same throw as a control: it shows that this wall does bounce a
        // ball back.
        foreach (var (def, slime) in new[] { ("Ball_Slime", true), ("Ball_Default", false) })
        {
            using var stage = new BallStage();
            stage.SpawnBall(new Vector2(0, 0));
            stage.Ball.SetBall(def);
            stage.Wall(new Vector2(300, 0), new Vector2(40, 2000));
            Vector2? after = null;
            // The velocity is read inside the wall event, so the slime's change must already be
            // done when this handler runs.
            stage.Ball.refs.Face_CollisionDispatch!.onWallEnterHit += _ => after = stage.Ball.RB.velocity;
            stage.Place(new Vector2(0, 0), new Vector2(1200, -300));
            Assert.True(stage.RunUntil(() => after is not null, 1f));
            if (slime)
            {
                // A slime ball keeps one unit of sideways speed, so the range allows one either
                // way.
                Assert.InRange(after!.Value.X, -1.001f, 1.001f);
                Assert.True(after.Value.Y < 0f, "still falling: " + after.Value);
            }
            else Assert.True(after!.Value.X < -200f, "a plain ball bounces back: " + after.Value);
        }
    }

    [Fact]
    public void TheScoreIsTheAbsoluteHeightInMetresAcrossAWorldSnap()
    {
        using var stage = new BallStage();
        stage.SpawnBall(new Vector2(0, 0));
        stage.Ball.RB.isKinematic = true;
        void At(float y)
        {
            // The ball is kinematic and moved by hand; the step after it lets the ball take up its
            // new height.
            stage.Ball.RB.position = new Vector2(0, y);
            stage.Step();
        }
        // The offset is static and would shift the heights in later tests, so it is reset even
        // when an assert fails.
        try
        {
            At(199.9f);
            Assert.Equal((1, 1), (stage.Ball.score, stage.Game.SaveData.currentGoalDist));
            At(200f);                                       // crossing a metre adds exactly one
            Assert.Equal((2, 2), (stage.Ball.score, stage.Game.SaveData.currentGoalDist));
            At(49990f);
            Assert.Equal(499, stage.Ball.score);

            // The offset and the ball must move together: the offset grows by 50000 while the ball
            // goes from 49990 to −10, so their sum stays the same.
            GameCode.currentSnapOffset += GameCode.TABLE_SNAP_Y;
            stage.Ball.Snap(-1);
            Assert.Equal(-10f, stage.Ball.faceT.position.Y, 2);
            stage.Step();
            Assert.Equal((499, 499), (stage.Ball.score, stage.Game.SaveData.currentGoalDist));   // no jump
            Assert.Equal(0f, stage.Game.sessionContinueDist);

            stage.Game.sessionContinues = 1;                // after a continue the new metres count twice over
            At(201f);
            // 201 + 50000 is 50201, metre 502: three more than 499, and those three alone go into
            // sessionContinueDist.
            Assert.Equal((502, 502), (stage.Ball.score, stage.Game.SaveData.currentGoalDist));
            Assert.Equal(3f, stage.Game.sessionContinueDist);
            At(-20000f);                                    // falling back never lowers the score
            Assert.Equal(502, stage.Ball.score);
            // The top height includes the offset and keeps its highest value, although the ball is
            // now at 30000.
            Assert.Equal(50201f, stage.Ball.topHeight, 1);
        }
        finally { GameCode.currentSnapOffset = 0f; }
    }
}
