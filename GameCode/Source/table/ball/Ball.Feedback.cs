/*
 * Answers a hit in proportion to its speed. HitEffect spawns an impact effect and may start a
 * squash, which Tick then carries on through TickSquash until its time is up. During a squash the
 * sprite layers hang under squishT, whose turned and uneven scale deforms them; afterwards they
 * return to faceT with the local values the constructor recorded. handlingSquash tells which
 * parent holds them, so it must change together with the parenting.
 */
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// How the ball answers a hit: a sound by the impact speed, an impact effect, a squash along the normal, a flash.
public partial class Ball
{
    /// <summary>The squash tuning: this definition's when it overrides the default's, else the Default ball's.</summary>
    BallDef SquashDef => def.overrideDefaultSquash ? def : GameCode.defaultBallDef ?? def;

    public void PlayHitSound(Collision2D contact, eAudio sound)
    {
        // The relative speed includes the other body's motion, so a swinging flipper hits harder
        // than a resting one.
        float a = contact.relativeVelocity.Length();
        float volume = BallMath.HitSoundVolume(a, def.hitImpulseMin, def.hitImpulseMax, def.hitSoundMin, def.hitSoundMax);
        Game?.Audio?.Play(sound, volume, 1f);
    }

    public void HitEffect(Vector2 point, Collision2D contact, eJuice hitType)
    {
        faceCombinations?.FaceSwitch(FaceCombinations.HitWall, 0.1f, false);
        float a = contact.relativeVelocity.Length();
        var normal = contact.contactCount > 0 ? contact.GetContact(0).normal : Vector2.UnitY;
        // A hit below hitImpulseMin spawns no effect, yet it can still squash the ball, as the
        // squash has limits of its own.
        if (a >= def.hitImpulseMin && Game?.SpawnJuice(hitType, point, null) is { } effect)
        {
            var t = effect.transform;
            float s = BallMath.HitEffectScale(a, def.hitImpulseMin, def.hitImpulseMax, t.localScale.X);
            t.localScale = new Vector3(s, s, s);
            t.up = new Vector3(normal, 0f);
        }
        var d = SquashDef;
        float force = BallMath.SquashStrength(a, d.squashMinImpuse, d.squashMaxImpuse);
        if (force > 0f) Squash(normal, force);
    }

    public void Squash(Vector2 dir, float force)
    {
        // A squash still running is undone first, or the layers would carry its deformation into
        // the new one.
        if (handlingSquash) UnparentSquishables();
        squishT.localPosition = faceT.localPosition;
        squishT.localScale = new Vector3(originalScale.X, originalScale.Y, 0f);
        handlingSquash = true;
        // Turned before the layers are attached, so they keep their present pose.
        squishT.up = new Vector3(dir.X, dir.Y, 0f);
        for (int i = 0; i < squishables.Length; i++)
            squishables[i]?.SetParent(squishT, worldPositionStays: true);
        squashTime = 0f;
        var d = SquashDef;
        float f = Mathf.Clamp01(force);
        squashTimeMax = Mathf.Lerp(d.squashTimeMin, d.squashTimeMax, f);
        float amount = Mathf.Lerp(d.squashAmountMin, d.squashAmountMax, f);
        // Y lies along the normal: scale (1, 1) with amount 0.2 aims at (1.2, 0.8), flat against
        // the surface and wider across it.
        goalSquash = new Vector2(originalScale.X + amount, originalScale.Y - amount);
        // Shows the curve's start at once. With a squash time of zero it ends the squash here.
        TickSquash(0f);
    }

    public void TickSquash(float dt)
    {
        if (!handlingSquash) return;
        squashTime += dt;
        float u = squashTimeMax > 0f ? Mathf.Clamp01(squashTime / squashTimeMax) : 1f;
        float c = SquashDef.squashCurve is { length: > 0 } curve ? curve.Evaluate(u) : u;
        if (squashTime >= squashTimeMax)
        {
            handlingSquash = false;
            squishT.localScale = new Vector3(originalScale, 0f);
            UnparentSquishables();
            return;
        }
        var s = originalScale + (goalSquash - originalScale) * c;
        squishT.localScale = new Vector3(s.X, s.Y, 0f);
    }

    public void UnparentSquishables()
    {
        for (int i = 0; i < squishables.Length; i++)
        {
            var s = squishables[i];
            if (s is null) continue;
            s.SetParent(faceT, worldPositionStays: true);
            // Writing the recorded values back keeps rounding errors from building up over many
            // squashes.
            s.localRotation = squishablesOrigRot[i];
            s.localPosition = new Vector3(squishablesOrigPos[i], 0f);
            s.localScale = new Vector3(squishablesOrigScale[i], 0f);
        }
    }

    /// <summary>Highlights every layer with the Default ball's flash, scaled in strength and length.</summary>
    public void Flash(float maxScale, float timeScale)
    {
        var h = GameCode.defaultBallDef?.onHitHighlight;
        if (h is null) return;
        for (int i = 0; i < kilnSprites.Count; i++)
            kilnSprites[i].Highlight(h.color, h.highlightMax * maxScale, h.time * timeScale, h.curve, null, 0f);
    }
}
