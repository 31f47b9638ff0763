using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The ball's numbers as plain functions: hit feedback, trail, mass per level, power-up counts and the magnet's pull.
/// The ball reads its tuning from definitions and hands it here, so the rules are tested without a scene.
/// </summary>
public static class BallMath
{
    /// <summary>Saved levels may reach 100; a mass drop per level must never leave a ball weightless or negative.</summary>
    public const float MinMassFactor = 0.1f;

    /// <summary>
    /// Volume of a hit sound. The fraction divides by the upper impulse, not by the range, so the default tuning
    /// (volumes 0..1, impulses 1 and 800) plays an impact of 401 at exactly 0.5.
    /// </summary>
    public static float HitSoundVolume(float impact, float hitImpulseMin, float hitImpulseMax, float hitSoundMin, float hitSoundMax)
    {
        float f = impact > hitImpulseMin && hitImpulseMax != 0f ? (impact - hitImpulseMin) / hitImpulseMax : 0f;
        return Mathf.Lerp(hitSoundMin, hitSoundMax, Mathf.Clamp01(f));
    }

    /// <summary>The share of an impact within a range: 0 at min, 1 at max; an empty range counts as full.</summary>
    public static float RangeFraction(float value, float min, float max) =>
        max == min ? 1f : Mathf.Clamp01((value - min) / (max - min));

    /// <summary>Uniform scale of a hit effect: a quarter of its size for weak impacts, full size at the top of the range.</summary>
    public static float HitEffectScale(float impact, float hitImpulseMin, float hitImpulseMax, float authoredScale) =>
        MathF.Max(0.25f * authoredScale, authoredScale * RangeFraction(impact, hitImpulseMin, hitImpulseMax));

    /// <summary>Squash strength 0..1; 0 (no squash) at or below the lower impulse.</summary>
    public static float SquashStrength(float impact, float minImpulse, float maxImpulse)
    {
        if (!(impact > minImpulse)) return 0f;
        return maxImpulse == minImpulse ? 1f : (impact - minImpulse) / (maxImpulse - minImpulse);
    }

    /// <summary>Flash strength of a ball leaving a flipper at the given speed.</summary>
    public static float FlipHighlight(float speed, float minMagnitude, float maxMagnitude) =>
        RangeFraction(speed, minMagnitude, maxMagnitude);

    /// <summary>Trail strength 0..1 by speed; a maximum of 0 or less switches the trail off.</summary>
    public static float TrailStrength(float speed, float minTrailMagnitude, float maxTrailMagnitude) =>
        maxTrailMagnitude > 0f ? Mathf.Clamp01((speed - minTrailMagnitude) / maxTrailMagnitude) : 0f;

    /// <summary>Mass of a Baseball or Fire ball at a level: lighter per level, never below <see cref="MinMassFactor"/> of its mass.</summary>
    public static float MassForLevel(float mass, int level, float massDropPerLevel) =>
        mass * MathF.Max(1f - level * massDropPerLevel, MinMassFactor);

    /// <summary>Seconds a power-up lasts: the base, plus the growth per level above 1 when the type is owned.</summary>
    public static float PowerupDuration(float activeTimeBase, float activeTimeGrowth, int? ownedLevel) =>
        ownedLevel is int level ? activeTimeBase + activeTimeGrowth * (level - 1) : activeTimeBase;

    /// <summary>The Magnet's pull radius: the base, widened per level above 1 when the type is owned.</summary>
    public static float MagnetRadius(float radiusBase, float radiusGrowth, int? ownedLevel) =>
        ownedLevel is int level ? radiusBase + (level - 1) * radiusGrowth : radiusBase;

    /// <summary>Stars credited for a pickup: every star counts double, a Shining ball adds one, after a continue all of it twice.</summary>
    public static int StarsForPickup(int starWorth, bool shining, bool doubleStars)
    {
        int n = 2 * starWorth + (shining ? 1 : 0);
        return doubleStars ? n * 2 : n;
    }

    /// <summary>
    /// One step of the magnet's pull on a pickup at <paramref name="prop"/> towards the ball: fast close by, slow at
    /// the rim. A pickup already on the ball stays put instead of taking a NaN direction.
    /// </summary>
    public static Vector2 MagnetStep(Vector2 ball, Vector2 prop, float radius, float speedMin, float speedMax, float dt)
    {
        var d = SafeNormalize(ball - prop);
        float t = radius > 0f ? Mathf.Clamp01(Vector2.Distance(prop, ball) / radius) : 1f;
        float speed = Mathf.Lerp(speedMax, speedMin, t);
        return prop + d * speed * dt;
    }

    /// <summary>The unit vector of v, or zero for a zero (or non-finite) vector.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }

    /// <summary>
    /// Z rotation in degrees of the ball's "Base": along the flight direction (upwards, a falling ball mirrored),
    /// clamped to ±max. A ball at rest leans by −max.
    /// </summary>
    public static float FaceTilt(Vector2 dir, float faceRotationMax)
    {
        var d = dir.Y < 0f ? -dir : dir;
        float a = d.DirectionToAngle();
        return Math.Clamp(a - 90f, -faceRotationMax, faceRotationMax);
    }

    /// <summary>Velocity after a Slime ball meets a wall: the vertical speed stays, the sideways one drops to the normal's.</summary>
    public static Vector2 SlimeWallVelocity(Vector2 velocity, Vector2 contactNormal) => new(-contactNormal.X, velocity.Y);

    /// <summary>The whole metres of an absolute height in world units.</summary>
    public static int MetresOf(float absoluteHeight) => (int)MathF.Floor(absoluteHeight / 100f);
}

/// <summary>What the grinder does to a ball that falls in.</summary>
public enum GrinderOutcome
{
    /// <summary>Still invincible from an earlier save: thrown back up.</summary>
    Blast = 0,
    /// <summary>A Bowling ball spends one of its saves and stuns the grinder.</summary>
    BowlingSave = 1,
    /// <summary>The ball is ground.</summary>
    Death = 2,
}

/// <summary>What a power-up's timer asks of the ball in one step.</summary>
public enum PowerupTimerEvent
{
    None = 0,
    /// <summary>Swap the body sprite between the power-up's and the default ball's.</summary>
    Blink = 1,
    /// <summary>The power-up ran out this step.</summary>
    Expired = 2,
}

public static class BallRules
{
    /// <summary>Seconds before the end of a power-up at which the body starts to blink.</summary>
    public const float BlinkFrom = 4f;

    public static GrinderOutcome OnGrinderEntry(float invincibleTime, BallType ballType)
    {
        if (invincibleTime > 0f) return GrinderOutcome.Blast;
        return ballType == BallType.Bowling ? GrinderOutcome.BowlingSave : GrinderOutcome.Death;
    }

    /// <summary>
    /// Advances the power-up clock by dt. Expires exactly once (the timer then rests at or below 0); in the last
    /// <see cref="BlinkFrom"/> seconds it blinks, each blink waiting 0.15 × the time then left, so the blinks quicken.
    /// </summary>
    public static PowerupTimerEvent TickPowerup(ref float timeLeftInPowerup, ref float flicker, float dt)
    {
        if (!(timeLeftInPowerup > 0f)) return PowerupTimerEvent.None;
        timeLeftInPowerup -= dt;
        if (timeLeftInPowerup <= 0f) return PowerupTimerEvent.Expired;
        if (timeLeftInPowerup >= BlinkFrom) return PowerupTimerEvent.None;
        flicker -= dt;
        if (!(flicker < 0f)) return PowerupTimerEvent.None;
        flicker = timeLeftInPowerup * 0.15f;
        return PowerupTimerEvent.Blink;
    }

    /// <summary>
    /// Raises the best height and the score to an absolute height h (world units). Answers the whole metres gained,
    /// which count towards the distance goal; a lower height changes nothing.
    /// </summary>
    public static int RaiseHeight(ref float topHeight, ref int score, float h)
    {
        if (!(h > topHeight)) return 0;
        topHeight = h;
        int m = BallMath.MetresOf(h);
        if (m <= score) return 0;
        int gained = m - score;
        score = m;
        return gained;
    }

    /// <summary>Whether a Basket ball may jump now: its action cooldown is over and the grinder is not grinding it.</summary>
    public static bool CanBasketTap(float ballTypeActionTime, bool grinderGrindingBall) =>
        ballTypeActionTime <= 0f && !grinderGrindingBall;
}

/// <summary>The cannon's sway, its perfect-shot window and the launch impulse.</summary>
public static class CannonMath
{
    /// <summary>Barrel angle in degrees after curTime seconds of sway.</summary>
    public static float SwayDegrees(float curTime, float cannonRotMax, float cannonRotSpeed) =>
        cannonRotMax * MathF.Sin(curTime * cannonRotSpeed);

    /// <summary>A shot is perfect when the barrel's sideways component is within the cutoff (inclusive).</summary>
    public static bool IsPerfect(float upX, float perfectCutoff) => perfectCutoff >= MathF.Abs(upX);

    /// <summary>
    /// The launch impulse along the barrel's up vector. The sideways part never drops below minSideways
    /// (0.01..0.02, drawn by the caller), to the right when the barrel stands exactly upright, so a ball never
    /// climbs a perfectly vertical line back into the cannon's mouth.
    /// </summary>
    public static Vector2 LaunchImpulse(Vector2 up, float minSideways, float cannonForce)
    {
        var d = BallMath.SafeNormalize(up);
        if (d == Vector2.Zero) d = Vector2.UnitY;
        float s = d.X < 0f ? -1f : 1f;
        float h = MathF.Max(MathF.Abs(d.X), minSideways);
        return new Vector2(s * h, d.Y) * cannonForce;
    }
}
