/*
 * Checks the ball, rule and cannon formulas with plain numbers; no stage or physics runs here.
 * BallMathTests covers strengths, masses, stars and directions, BallRulesTests the rules that
 * carry state from call to call through ref values, and CannonMathTests the aim and launch. Many
 * cases sit on an edge, such as an empty range, a zero vector or an oversized level, where a plain
 * formula would give NaN, zero or a negative.
 */
using System.Numerics;
using Glimmerun;

namespace Game.Tests.Balls;

public class BallMathTests
{
    [Theory]
    [InlineData(401f, 0.5f)]     // the default tuning's own example: (401 − 1) / 800
    [InlineData(0.5f, 0f)]       // below the lower impulse: the quietest volume
    [InlineData(1f, 0f)]         // at it: still nothing to scale
    [InlineData(5000f, 1f)]      // far above: clamped
    public void HitSoundFollowsTheImpactOverTheUpperImpulse(float impact, float expected)
    {
        // The divisor is the upper impulse itself, not the width of the range: 400 / 799 would be
        // 0.5006 and fail at four decimals.
        Assert.Equal(expected, BallMath.HitSoundVolume(impact, 1f, 800f, 0f, 1f), 4);
    }

    [Fact]
    public void HitSoundWithAZeroUpperImpulseIsTheQuietestVolumeNotNaN()
    {
        // The lower bound is zero too, so only the zero divisor is in play; the result must be the
        // minimum volume passed in, 0.2.
        Assert.Equal(0.2f, BallMath.HitSoundVolume(50f, 0f, 0f, 0.2f, 1f));
    }

    [Theory]
    [InlineData(1f, 1f, 800f, 0.25f)]     // a weak impact shows a quarter of the effect
    [InlineData(800f, 1f, 800f, 1f)]      // the top of the range shows it whole
    [InlineData(400.5f, 1f, 800f, 0.5f)]
    [InlineData(30f, 100f, 100f, 1f)]     // an empty range counts as full, never NaN
    public void HitEffectScalesWithTheImpactFromAQuarterUp(float impact, float min, float max, float expected)
    {
        // The full scale is 2, so the rows give fractions of it. The quarter is a floor, not the
        // start of the slope: 400.5 is halfway and gives 0.5, where a blend from 0.25 to 1 would
        // give 0.625.
        Assert.Equal(expected * 2f, BallMath.HitEffectScale(impact, min, max, 2f), 4);
    }

    [Theory]
    [InlineData(100f, 0f)]     // equal bounds: nothing at or below them
    [InlineData(100.01f, 1f)]  // and full strength above
    [InlineData(1000f, 1f)]
    public void SquashWithTheDefaultEqualBoundsIsAllOrNothing(float impact, float expected)
    {
        // Compared without a tolerance, because only exactly 0 or 1 may come out when the range
        // has no width.
        Assert.Equal(expected, BallMath.SquashStrength(impact, 100f, 100f));
    }

    [Fact]
    public void EmptyRangesAndAZeroTrailMaximumGiveFiniteStrengths()
    {
        Assert.Equal(1f, BallMath.FlipHighlight(300f, 0f, 0f));      // a game definition with no flip range
        // Here the width of the range divides: (150 − 100) / (200 − 100).
        Assert.Equal(0.5f, BallMath.FlipHighlight(150f, 100f, 200f));
        Assert.Equal(0f, BallMath.TrailStrength(900f, 0f, 0f));       // maximum 0: trail off
        // The trail divides by its maximum instead: (600 − 100) / 1000 is 0.5, while dividing by
        // the width would give 0.556.
        Assert.Equal(0.5f, BallMath.TrailStrength(600f, 100f, 1000f));
        Assert.Equal(1f, BallMath.TrailStrength(5000f, 100f, 1000f));
    }

    [Theory]
    [InlineData(1, 0.95f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 0.1f)]      // exactly weightless by the plain formula
    [InlineData(100, 0.1f)]     // a saved level far past the maximum
    public void MassDropsPerLevelButNeverToZero(int level, float expectedFactor)
    {
        // The factor is 1 − level × 0.05, held at 0.1 or more: level 10 gives 0.5, and level 100
        // would give −4 without the floor.
        Assert.Equal(2f * expectedFactor, BallMath.MassForLevel(2f, level, 0.05f), 4);
    }

    [Theory]
    [InlineData(1, false, false, 2)]
    [InlineData(1, true, false, 3)]
    [InlineData(1, false, true, 4)]
    [InlineData(1, true, true, 6)]
    [InlineData(5, false, false, 10)]
    public void StarsCountDoubleShiningAddsOneAndAContinueDoublesAll(int worth, bool shining, bool afterContinue, int expected)
    {
        // The shining star is added before the continue doubles: (1 × 2 + 1) × 2 = 6, not 5.
        Assert.Equal(expected, BallMath.StarsForPickup(worth, shining, afterContinue));
    }

    [Fact]
    public void PowerupDurationAndMagnetRadiusGrowOnlyForOwnedLevels()
    {
        // Null means not owned and gives the base value, as level 1 does. Each level above the
        // first adds one step: 10 + 3 × 2 = 16 seconds, and 300 + 2 × 50 = 400 for the radius.
        Assert.Equal(10f, BallMath.PowerupDuration(10f, 2f, null));
        Assert.Equal(10f, BallMath.PowerupDuration(10f, 2f, 1));
        Assert.Equal(16f, BallMath.PowerupDuration(10f, 2f, 4));
        Assert.Equal(300f, BallMath.MagnetRadius(300f, 50f, null));
        Assert.Equal(400f, BallMath.MagnetRadius(300f, 50f, 3));
    }

    [Fact]
    public void MagnetPullsFastCloseBySlowAtTheRimAndLeavesAPickupOnTheBallInPlace()
    {
        var ball = new Vector2(0, 0);
        var near = BallMath.MagnetStep(ball, new Vector2(10, 0), 100f, 200f, 1000f, 0.01f);
        var rim = BallMath.MagnetStep(ball, new Vector2(100, 0), 100f, 200f, 1000f, 0.01f);
        // At a tenth of the radius the speed is nine tenths of the fast one and one tenth of the
        // slow one: 920 × 0.01 = 9.2, which leaves the pickup at 0.8.
        Assert.Equal(10f - 1000f * 0.01f * 0.9f - 200f * 0.01f * 0.1f, near.X, 3);
        Assert.Equal(100f - 2f, rim.X, 3);
        Assert.Equal(0f, near.Y);

        // With no distance there is no direction to pull in, and dividing by the length would give
        // NaN.
        var onBall = BallMath.MagnetStep(ball, ball, 100f, 200f, 1000f, 0.01f);
        Assert.Equal(ball, onBall);
        var zeroRadius = BallMath.MagnetStep(ball, new Vector2(0, 5), 0f, 200f, 1000f, 0.01f);
        Assert.True(float.IsFinite(zeroRadius.Y));
    }

    [Theory]
    [InlineData(0f, 0f, -45f)]      // at rest: leans by the full amount
    [InlineData(0f, 1f, 0f)]        // straight up
    [InlineData(0f, -1f, 0f)]       // straight down is mirrored to up
    [InlineData(1f, 1f, -45f)]
    [InlineData(-1f, 1f, 45f)]
    [InlineData(1f, 0.1f, -45f)]    // clamped
    public void FaceTiltsAlongTheFlightClampedToTheMaximum(float x, float y, float expected)
    {
        // Normalized first because the ball at rest has a zero vector. A flight to the right tilts
        // negative, one to the left positive.
        var dir = BallMath.SafeNormalize(new Vector2(x, y));
        Assert.Equal(expected, BallMath.FaceTilt(dir, 45f), 3);
    }

    [Fact]
    public void SlimeKeepsItsVerticalSpeedAndLosesTheSideways()
    {
        // One unit of sideways speed stays, pointing against the given normal, rather than none.
        Assert.Equal(new Vector2(-1f, 350f), BallMath.SlimeWallVelocity(new Vector2(-800f, 350f), new Vector2(1f, 0f)));
    }
}

/// <summary>
/// RaiseHeight and TickPowerup change the caller's variables, so the order of the calls within a
/// test matters.
/// </summary>
public class BallRulesTests
{
    [Fact]
    public void HeightsBecomeWholeMetresThatNeverGoDown()
    {
        float top = 0f;
        int score = 0;
        // The return value is the number of metres gained by this call, at 100 units a metre.
        Assert.Equal(1, BallRules.RaiseHeight(ref top, ref score, 199.9f));
        Assert.Equal(1, score);
        Assert.Equal(0, BallRules.RaiseHeight(ref top, ref score, 150f));     // falling back
        Assert.Equal(199.9f, top);
        Assert.Equal(1, BallRules.RaiseHeight(ref top, ref score, 200f));     // crossing a metre: one more
        Assert.Equal(2, score);
        Assert.Equal(0, BallRules.RaiseHeight(ref top, ref score, 250f));
        Assert.Equal(3, BallRules.RaiseHeight(ref top, ref score, 560f));     // a jump of several metres counts them all
        Assert.Equal(5, score);
    }

    [Fact]
    public void AbsoluteHeightsCarryTheScoreAcrossAWorldSnap()
    {
        float top = 0f;
        int score = 0;
        const float snap = 50000f;
        BallRules.RaiseHeight(ref top, ref score, 49990f);       // world y 49990, no offset yet
        Assert.Equal(499, score);
        // The world moves down by 50,000 while the offset grows by as much: the same place, the same height.
        Assert.Equal(0, BallRules.RaiseHeight(ref top, ref score, -10f + snap));
        // 10 + 50000 is 50010, so metre 500 is crossed once.
        Assert.Equal(1, BallRules.RaiseHeight(ref top, ref score, 10f + snap));
        Assert.Equal(500, score);
    }

    [Fact]
    public void APowerupBlinksInItsLastSecondsQuickerAndQuickerAndExpiresOnce()
    {
        float left = 10f, flicker = 0f;
        var blinks = new List<float>();
        int expired = 0;
        // Twelve seconds of ticks against a timer of ten, so a second expiry would show.
        for (int i = 0; i < 1200; i++)
        {
            var e = BallRules.TickPowerup(ref left, ref flicker, 0.01f);
            if (e == PowerupTimerEvent.Blink) blinks.Add(left);
            if (e == PowerupTimerEvent.Expired) expired++;
        }
        Assert.Equal(1, expired);
        Assert.True(left <= 0f);
        Assert.InRange(blinks[0], 3.98f, 4f);
        // The slack of 0.011 is a little over one tick, as blinks can only fall on whole ticks.
        for (int i = 2; i < blinks.Count; i++)
            Assert.True(blinks[i - 1] - blinks[i] <= blinks[i - 2] - blinks[i - 1] + 0.011f, "blinks quicken");
        Assert.True(blinks.Count > 8);
    }

    [Theory]
    [InlineData(0.5f, BallType.Default, GrinderOutcome.Blast)]
    [InlineData(0.5f, BallType.Bowling, GrinderOutcome.Blast)]
    [InlineData(0f, BallType.Bowling, GrinderOutcome.BowlingSave)]
    [InlineData(0f, BallType.Ice, GrinderOutcome.Death)]
    [InlineData(-0.2f, BallType.Default, GrinderOutcome.Death)]
    public void TheGrinderThrowsBackAnInvincibleBallSparesABowlingBallAndGrindsTheRest(float invincible, BallType type, GrinderOutcome expected)
    {
        // Invincibility is looked at before the ball type, so a bowling ball with time left is
        // blasted back and spends no save.
        Assert.Equal(expected, BallRules.OnGrinderEntry(invincible, type));
    }
}

public class CannonMathTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(MathF.PI / 2f, 45f)]
    [InlineData(MathF.PI * 1.5f, -45f)]
    public void TheBarrelSwaysBetweenItsLimits(float time, float expected)
    {
        // The sway is a sine of the time: a quarter turn gives +45 degrees, three quarters −45.
        Assert.Equal(expected, CannonMath.SwayDegrees(time, 45f, 1f), 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]       // the edge counts
    [InlineData(-0.1f, true)]
    [InlineData(0.1001f, false)]
    public void APerfectShotIsWithinTheCutoffOfVertical(float x, bool perfect)
    {
        Assert.Equal(perfect, CannonMath.IsPerfect(x, 0.1f));
    }

    [Fact]
    public void AnUprightBarrelStillSendsTheBallSlightlyRight()
    {
        // The sideways nudge is 0.015 × 10 = 0.15 and leaves the upward part at exactly 10, so the
        // result is not normalized again.
        var impulse = CannonMath.LaunchImpulse(new Vector2(0, 1), 0.015f, 10f);
        Assert.Equal(0.15f, impulse.X, 4);
        Assert.Equal(10f, impulse.Y, 4);

        // A barrel that already leans gets no nudge: the direction is only brought to length 1 and
        // multiplied by the force.
        var tilted = CannonMath.LaunchImpulse(new Vector2(-0.5f, 0.5f), 0.015f, 10f);
        Assert.Equal(-MathF.Sqrt(0.5f) * 10f, tilted.X, 3);
        Assert.Equal(new Vector2(0.015f, 1f) * 10f, CannonMath.LaunchImpulse(Vector2.Zero, 0.015f, 10f));
    }
}
