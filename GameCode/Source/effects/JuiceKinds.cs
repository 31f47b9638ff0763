/*
 * Timed tweens that change a target's scale, alpha, colour or position, plus a random point helper
 * that the shake uses. The caller fills in the fields, then Begin captures the starting value and
 * works out a rate, each Tick writes a value and moves the timer on, and Finished settles the end
 * state before the base class sets State to 0 and runs the callbacks. State doubles as the phase
 * number, so the tweens with several phases step through 1, 2 and 3 before ending at 0. The pop
 * and the alpha ping-pong own a child tween that they tick themselves and that never enters the
 * registry.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>A uniform point inside the unit circle from the global generator.</summary>
    public static Vector2 RandomInsideUnitCircle()
    {
        float angle = GlobalRandom.value * MathF.Tau;
        // The square root keeps the density even, because area grows with the square of the
        // radius. A draw of 0.25 gives radius 0.5, and that inner disc holds just a quarter of the
        // area; without the root, points would crowd the centre.
        float radius = MathF.Sqrt(GlobalRandom.value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    /// <summary>Uniform scale from <see cref="StartScale"/> (-1: the current x scale) to <see cref="TargetScale"/>.</summary>
    public sealed class ScaleJuice : BaseJuice
    {
        public float StartScale = -1f;
        public float TargetScale;

        public override eJuiceType Type => eJuiceType.Scale;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            // The sentinel is overwritten with the scale found, so a second Begin starts from that
            // same value instead of reading the target again. Only x is read, while SetScale
            // writes all three axes.
            if (StartScale == -1f) StartScale = TargetT?.localScale.X ?? 1f;
            SetScale(StartScale);
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            // Finished sets State to 0, so this test also ends the tick for a target that was lost
            // just above.
            if (State != 1) return;
            // The value is written before the timer moves. With Duration 0.5 and ticks of 0.25 s
            // the rate is 2: the first tick shows parameter 0, the second shows 0.5 and reaches 1,
            // and Finished then writes the end value. With Duration 0 the start and the end are
            // both written within one tick.
            SetScale(Mathf.Lerp(StartScale, TargetScale, Param(StateTimer)));
            StateTimer = Advance(StateTimer, Speed, dt);
            if (StateTimer >= 1f) Finished();
        }

        public override void Finished()
        {
            StateTimer = 0f;
            // Lands exactly on the end value, whatever the last step or the curve gave. A target
            // that is only inactive still receives it, since TargetT asks just that it be alive;
            // for a destroyed one nothing is written.
            SetScale(TargetScale);
            base.Finished();
        }
    }

    /// <summary>Alpha from <see cref="StartAlpha"/> (-1: the current alpha) to <see cref="TargetAlpha"/>.</summary>
    public sealed class FadeJuice : BaseJuice
    {
        public float StartAlpha = -1f;
        public float TargetAlpha;

        public override eJuiceType Type => eJuiceType.Fade;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            // JuiceFadeItOut relies on this sentinel to fade from whatever alpha is showing. A
            // target with no graphic, renderer or canvas group reads as 0.
            if (StartAlpha == -1f) StartAlpha = GetAlpha();
            SetAlpha(StartAlpha);
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            if (State != 1) return;
            SetAlpha(Mathf.Lerp(StartAlpha, TargetAlpha, Param(StateTimer)));
            StateTimer = Advance(StateTimer, Speed, dt);
            if (StateTimer >= 1f) Finished();
        }

        public override void Finished()
        {
            StateTimer = 0f;
            // Also runs when the fade is cut short, so an interrupted fade still leaves a living
            // target at its end alpha.
            SetAlpha(TargetAlpha);
            base.Finished();
        }
    }

    /// <summary>Moves the target in world or parent space to a <see cref="Displacement"/> from where it starts.</summary>
    public sealed class MoveJuice : BaseJuice
    {
        /// <summary>
        /// Begin, Tick and Finished must all use the same space, because StartPos and TargetPos are
        /// stored in it.
        /// </summary>
        public Space RelativeTo = Space.Self;
        public Displacement Offset;
        public Vector3 StartPos;
        public Vector3 TargetPos;

        public override eJuiceType Type => eJuiceType.Move;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            StartPos = TargetT?.GetPosition(RelativeTo) ?? Vector3.Zero;
            // The end point is fixed here once, so later changes to Offset have no effect until
            // the next Begin. Z stays as it was: from (5, 2, 3), an x offset of 10 ends at (15, 2,
            // 3), and an absolute x of 0 ends at (0, 2, 3).
            TargetPos = Offset.GetValueFrom(StartPos);
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            if (State != 1) return;
            SetPosition(Vector3.Lerp(StartPos, TargetPos, Param(StateTimer)), RelativeTo);
            StateTimer = Advance(StateTimer, Speed, dt);
            if (StateTimer >= 1f) Finished();
        }

        public override void Finished()
        {
            StateTimer = 0f;
            SetPosition(TargetPos, RelativeTo);
            base.Finished();
        }
    }

    /// <summary>Jumps to a fresh random offset of full amplitude every tick, then back to where it started.</summary>
    public sealed class ShakeJuice : BaseJuice
    {
        public Vector2 Amount;
        public Vector3 OriginalPos;

        public override eJuiceType Type => eJuiceType.Shake;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            // The rest position that each jump is measured from and that Finished restores, so it
            // has to be read before the first tick moves the target.
            OriginalPos = TargetT?.localPosition ?? Vector3.Zero;
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            if (State != 1) return;
            var r = RandomInsideUnitCircle();
            // Offsets from the rest position, not from the last jump, so the target cannot wander
            // off. Each axis stays within its Amount, and any other write to the local position
            // during the shake is overwritten here.
            if (TargetT is { } t) t.localPosition = OriginalPos + new Vector3(r.X * Amount.X, r.Y * Amount.Y, 0f);
            StateTimer = Advance(StateTimer, Speed, dt);
            if (StateTimer >= 1f) Finished();
        }

        public override void Finished()
        {
            if (TargetT is { } t) t.localPosition = OriginalPos;
            base.Finished();
        }
    }

    /// <summary>Scales up by <see cref="PopAmount"/> and back over <see cref="BaseJuice.Duration"/>, both halves linear, through a child scale.</summary>
    public sealed class PopJuice : BaseJuice
    {
        /// <summary>
        /// Added to the scale, not multiplied: 0.5 takes a scale of 1 to 1.5 and a scale of 2 to
        /// 2.5.
        /// </summary>
        public float PopAmount;
        public float OriginalScale;

        public override eJuiceType Type => eJuiceType.Pop;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            float x = TargetT?.localScale.X ?? 1f;
            OriginalScale = x;
            // The child plays one half at a time, so it gets half the duration. For scale 1,
            // PopAmount 0.5 and Duration 0.2 it goes from 1 to 1.5 in 0.1 s, then back in another
            // 0.1 s. Being unregistered, it does not count as a Scale juice on the target.
            var child = new ScaleJuice
            {
                Target = Target,
                Duration = Duration * 0.5f,
                StartScale = x,
                TargetScale = x + PopAmount,
                IgnoreTimescale = IgnoreTimescale,
            };
            child.Begin();
            ChildJuice = child;
        }

        public ScaleJuice? BeginScaleDown()
        {
            // Swapping the ends and beginning again reuses the same child for the way down; its
            // Begin writes the peak scale, which is where the first half stopped.
            if (ChildJuice is not ScaleJuice child) return null;
            (child.StartScale, child.TargetScale) = (child.TargetScale, child.StartScale);
            child.Begin();
            return child;
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            // Covers both a pop not yet begun (-1) and one that the exit check has just finished
            // (0).
            if (State <= 0 || ChildJuice is null) return;
            ChildJuice.Tick(dt);
            if (!ChildJuice.IsFinished) return;
            // State 1 is the way up and 2 the way down. The second half gets its first tick in the
            // next frame.
            if (State == 1)
            {
                State = 2;
                BeginScaleDown();
            }
            else Finished();
        }

        public override void Finished()
        {
            // Restores the scale found at Begin even when the pop is cut off near its peak, so an
            // interrupted pop does not leave the target enlarged.
            SetScale(OriginalScale);
            base.Finished();
        }
    }

    /// <summary>Hidden (<see cref="EndAlpha"/>) for the first half, at <see cref="StartAlpha"/> for the second; plain seconds.</summary>
    public sealed class FlickerAlphaJuice : BaseJuice
    {
        public float StartAlpha = -1f;
        public float EndAlpha;
        public float halfDur;

        public override eJuiceType Type => eJuiceType.FlickerAlpha;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            SetAlpha(EndAlpha);
            // The timer counts seconds here, not a 0..1 fraction, so Speed is not used. Duration
            // 0.2 gives 0.1 s hidden and 0.1 s shown.
            halfDur = Duration * 0.5f;
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            if (State == 1)
            {
                StateTimer += dt;
                // Time beyond the half is dropped, and the else-if leaves the second half to a
                // later tick, so each half lasts at least one tick even with Duration 0.
                if (StateTimer >= halfDur)
                {
                    State = 2;
                    StateTimer = 0f;
                    SetAlpha(StartAlpha);
                }
            }
            else if (State == 2)
            {
                StateTimer += dt;
                if (StateTimer >= halfDur) Finished();
            }
        }
    }

    /// <summary>Tints towards <see cref="TargetColor"/>, and with <see cref="PingPong"/> back again.</summary>
    public sealed class ColorJuice : BaseJuice
    {
        public Color? StartColor;
        public Color TargetColor;
        public bool PingPong;
        public bool IgnoreAlpha;
        public float Speed2;
        /// <summary>
        /// Length of the way back in a ping-pong; JuiceColorIt sets it equal to Duration, so the
        /// full round takes twice that.
        /// </summary>
        public float Duration2;

        public override eJuiceType Type => eJuiceType.Color;

        public override void Begin()
        {
            // Begun again half-way through a ping-pong, it starts on its way back.
            State = PingPong && StateTimer > 0f ? 2 : 1;
            StateTimer = 0f;
            Speed = RateOf(Duration);
            if (PingPong) Speed2 = RateOf(Duration2);
            var c = GetColor();
            // Kept once set, so beginning again returns to the first colour rather than to a
            // half-tinted one.
            StartColor ??= c;
            // Gives the target colour the alpha showing now, so that the tint leads to that alpha
            // instead of the one passed in.
            if (IgnoreAlpha) TargetColor.a = c.a;
            SetColor(StartColor.Value);
        }

        public override void Tick(float dt)
        {
            if (ExitCondition()) Finished();
            var start = StartColor ?? TargetColor;
            if (State == 1)
            {
                SetColor(Color.Lerp(start, TargetColor, Param(StateTimer)));
                StateTimer = Advance(StateTimer, Speed, dt);
                // Strictly greater, so a timer that lands exactly on 1 takes one more tick, which
                // draws the full target colour. With Duration 0.5 and ticks of 0.25 s the
                // parameters drawn are 0, 0.5 and 1.
                if (StateTimer > 1f)
                {
                    StateTimer = 0f;
                    SetColor(TargetColor);
                    if (PingPong) State = 2;
                    else Finished();
                }
            }
            else if (State == 2)
            {
                SetColor(Color.Lerp(TargetColor, start, Param(StateTimer)));
                StateTimer = Advance(StateTimer, Speed2, dt);
                if (StateTimer > 1f) Finished();
            }
        }

        public override void Finished()
        {
            StateTimer = 0f;
            // A ping-pong ends on the colour it started from and a one-way tint on its target,
            // also when it is finished early.
            SetColor(PingPong ? StartColor ?? TargetColor : TargetColor);
            base.Finished();
        }
    }

    /// <summary>Fades between two alphas for as long as its target lives, then restores the alpha it found.</summary>
    public sealed class FadePingPongJuice : BaseJuice
    {
        public float Alpha1;
        public float Alpha2;
        public float Alpha0;

        public override eJuiceType Type => eJuiceType.FadePingPong;

        public override void Begin()
        {
            State = 1;
            StateTimer = 0f;
            // Must be read before the child begins and starts writing alpha, since Finished puts
            // this value back.
            Alpha0 = GetAlpha();
            // The first leg runs from the alpha found (-1) to Alpha1, so there is no jump at the
            // start. Duration is the length of one leg, not of the whole effect.
            var child = new FadeJuice
            {
                Target = Target,
                Renderer = Renderer,
                IgnoreTimescale = IgnoreTimescale,
                Duration = Duration,
                StartAlpha = -1f,
                TargetAlpha = Alpha1,
            };
            child.Begin();
            ChildJuice = child;
        }

        public override void Tick(float dt)
        {
            if (ExitCondition())
            {
                Finished();
                return;
            }
            if (State <= 0 || ChildJuice is not FadeJuice child) return;
            child.Tick(dt);
            if (!child.IsFinished) return;
            // State 1 means the leg just finished was heading for Alpha1, and 2 that it was
            // heading for Alpha2. Both ends are set anew, because Begin replaced the child's -1
            // with the alpha it found.
            if (State == 1)
            {
                child.StartAlpha = Alpha1;
                child.TargetAlpha = Alpha2;
                State = 2;
            }
            else
            {
                child.StartAlpha = Alpha2;
                child.TargetAlpha = Alpha1;
                State = 1;
            }
            child.Begin();
        }

        public override void Finished()
        {
            // Makes a repeated call harmless: the alpha is restored and the callbacks run once per
            // Begin.
            if (State == 0) return;
            SetAlpha(Alpha0);
            base.Finished();
        }
    }

    /// <summary>Raises a value from <see cref="V1"/> to <see cref="V2"/>, holds it, and lowers it again, through <see cref="SetValue"/>.</summary>
    public sealed class NumericModifierJuice : BaseJuice
    {
        /// <summary>
        /// The resting value: it is where the rise starts, where the fall ends and what Finished
        /// writes.
        /// </summary>
        public float V1;
        public float V2;
        public float Speed2;
        public Action<float>? SetValue;

        public override eJuiceType Type => eJuiceType.NumericModifier;

        /// <summary>An unregistered modifier that fades a canvas group in, holds it for <paramref name="VisibleDuration"/> and fades it out.</summary>
        public static NumericModifierJuice CanvasAlpha(CanvasGroup Group, float InDuration, float OutDuration, float VisibleDuration) => new()
        {
            SetValue = v => { if (EngineObject.Exists(Group)) Group.alpha = v; },
            V1 = 0f,
            V2 = 1f,
            Speed = RateOf(InDuration),
            Speed2 = RateOf(OutDuration),
            Duration = VisibleDuration,
        };

        public override void Begin()
        {
            // Calling Begin again does not restart a visible value. During the hold it changes
            // nothing, and the hold is not extended; during the rise the next tick jumps to V2 and
            // starts the hold. From the fall, or once finished, it starts over at V1.
            if (State == 2) return;
            if (State == 1)
            {
                StateTimer = 1f;
                return;
            }
            StateTimer = 0f;
            State = 1;
        }

        public override void Tick(float dt)
        {
            // There is no exit check here, unlike in the other tweens: CanvasAlpha sets no Target,
            // and ExitCondition would end such a modifier on its first tick. Its setter checks the
            // canvas group itself.
            switch (State)
            {
                case 1:
                    SetValue?.Invoke(Mathf.Lerp(V1, V2, StateTimer));
                    StateTimer = Advance(StateTimer, Speed, dt);
                    if (StateTimer >= 1f)
                    {
                        SetValue?.Invoke(V2);
                        State = 2;
                        // The timer changes meaning: a 0..1 fraction while rising and falling, but
                        // seconds left during the hold. A hold of 0 still takes one tick.
                        StateTimer = Duration;
                    }
                    break;
                case 2:
                    StateTimer -= dt;
                    if (StateTimer <= 0f)
                    {
                        State = 3;
                        StateTimer = 0f;
                    }
                    break;
                case 3:
                    SetValue?.Invoke(Mathf.Lerp(V2, V1, StateTimer));
                    StateTimer = Advance(StateTimer, Speed2, dt);
                    if (StateTimer >= 1f) Finished();
                    break;
            }
        }

        public override void Finished()
        {
            // The last fall step stops short of V1, so it is written here. Falling from 1 to 0 in
            // 0.5 s with ticks of 0.25 s writes 1, then 0.5, then this 0.
            SetValue?.Invoke(V1);
            State = 0;
            StateTimer = 0f;
            base.Finished();
        }
    }

    /// <summary>A coin that falls, bounces, rests and then flies to a UI target.</summary>
    public sealed class BounceJuice : BaseJuice
    {
        public float GroundY;
        public float EnergyLoss;
        public float Gravity;
        public Transform? FlyUITarget;
        public float FlyDuration;
        /// <summary>
        /// Only decides when the bouncing stops; it does not feed into the velocity. The caller
        /// sets it, and a start at or below 0.05 goes to rest on the first tick.
        /// </summary>
        public float CurrentEnergy;
        public Vector2 Velocity;
        public Vector3 CurveControlPos;
        public Vector3 FlyFromPos;

        public override eJuiceType Type => eJuiceType.Bounce;

        /// <summary>
        /// Worked out afresh on each flight tick, so the coin follows a UI target that moves.
        /// Without a living target it gives the origin.
        /// </summary>
        public Vector2 GetFlyPos() =>
            FlyUITarget is { IsAlive: true } t ? GetWorldPoint(new Vector2(t.position.X, t.position.Y)) : Vector2.Zero;

        public override void Tick(float dt)
        {
            if (ExitCondition())
            {
                base.Finished();
                return;
            }
            var target = TargetT;
            if (target is null) return;
            switch (State)
            {
                case 1:
                    Velocity.Y += Gravity;
                    target.localPosition += new Vector3(Velocity * dt, 0f);
                    var p = target.position;
                    if (p.Y <= GroundY)
                    {
                        // Put back on the ground so that it does not sink below it. With
                        // EnergyLoss 0.5 a velocity of (4, -8) becomes (2, 4), and an energy of 1
                        // needs five landings to fall under 0.05: 0.5, 0.25, 0.125, 0.0625,
                        // 0.03125.
                        target.position = new Vector3(p.X, GroundY, p.Z);
                        Velocity.X -= Velocity.X * EnergyLoss;
                        Velocity.Y = -(Velocity.Y * (1f - EnergyLoss));
                        CurrentEnergy -= CurrentEnergy * EnergyLoss;
                    }
                    if (CurrentEnergy <= 0.05f)
                    {
                        State = 2;
                        // A random rest, so coins that land together do not all take off together.
                        StateTimer = KilnRandom.Inclusive(0.1f, 0.666f);
                    }
                    break;
                case 2:
                    // With nowhere to fly, the coin finishes where it lies, and the finish
                    // callbacks still run.
                    if (!EngineObject.Exists(FlyUITarget))
                    {
                        base.Finished();
                        return;
                    }
                    StateTimer -= dt;
                    if (StateTimer <= 0f)
                    {
                        State = 3;
                        StateTimer = FlyDuration;
                        FlyFromPos = target.position;
                        var mid = KilnVectorExtensions.MidPointRandOffset(new Vector2(FlyFromPos.X, FlyFromPos.Y), GetFlyPos(),
                            KilnRandom.Inclusive(-0.666f, 0.666f), KilnRandom.Inclusive(10.666f, 66.6f));
                        // The control point is chosen once at take-off, so the bend stays put
                        // while the end point may move.
                        CurveControlPos = new Vector3(mid, 0f);
                    }
                    break;
                case 3:
                    // StateTimer counts down from FlyDuration, so v climbs from 0 to 1. A duration
                    // of 0 puts the coin at its target and finishes it in the same tick.
                    float v = FlyDuration > 0f ? 1f - StateTimer / FlyDuration : 1f;
                    var fly = GetFlyPos();
                    target.position = KilnUtils.BezierQuadratic(FlyFromPos, new Vector3(fly, 0f), CurveControlPos, v);
                    if (v >= 0.9f)
                    {
                        // Over the last tenth of the flight, size and alpha drop together from 1
                        // to 0.5; at v = 0.95 both are 0.75. The scale is absolute and replaces
                        // whatever the coin had.
                        float s = Mathf.Lerp(1f, 0.5f, (v - 0.9f) / 0.1f);
                        target.localScale = new Vector3(s, s, s);
                        SetAlpha(s);
                    }
                    StateTimer -= dt;
                    if (StateTimer <= 0f)
                    {
                        StateTimer = 0f;
                        base.Finished();
                    }
                    break;
            }
        }
    }
}
