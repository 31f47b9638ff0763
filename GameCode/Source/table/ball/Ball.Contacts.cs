/*
 * Turns the ball's contacts and triggers into sounds, effects, face changes and changes of state,
 * and runs what the Magnet, Ice and Basket types do. The constructor subscribes the handlers to
 * the face's collision relay, so they run whenever the relay raises its events, while Tick calls
 * BallTypeTick each step. The contact handlers share GameInst.genericContactPoints as a scratch
 * buffer, which holds good only until the next GetContacts call. A pickup or a spent save may
 * switch the definition through SetBall, and from then on def and ballType describe the new type,
 * even inside the same handler.
 */
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// What the ball does when it touches something, and what its power-up types do while they last.
public partial class Ball
{
    static readonly eAudio[] HappyVoices = [eAudio.BallVoiceHappy_0, eAudio.BallVoiceHappy_1, eAudio.BallVoiceHappy_2, eAudio.BallVoiceHappy_3];

    /// <summary>Stars and power-ups credited by this ball.</summary>
    public int propsCollected;

    /// <summary>Raised once per credited prop: the autoplay bench and the tests check that no prop is credited twice.</summary>
    public static event Action<TableProp>? PropCredited;

    public void OnEnterFlipper(Collision2D contact)
    {
        // A hit puts the exclaim countdown back to its last rolled length, so the idle voice does
        // not speak right on top of the hit.
        ResetExclaimTime();
        DrawContacts(contact);
        PlayHitSound(contact, def.hitFlipperSound);
        // With no contact points the buffer may still hold those of an earlier contact, so neither
        // effect nor squash is made then.
        if (contact.GetContacts(GameInst.genericContactPoints) > 0)
            HitEffect(GameInst.genericContactPoints[0].point, contact, eJuice.FlipperHit);
    }

    public void OnExitFlipper(Collision2D contact)
    {
        var v = RB.velocity;
        // Only a ball that leaves upwards counts as flipped; one that rolls off or drops away gets
        // no flash, voice or happy face.
        if (!(v.Y > 0f)) return;
        var gd = GDef;
        float s = BallMath.FlipHighlight(v.Length(), gd.minMagnitudeFlipHighlight, gd.maxMagnitudeFlipHighlight);
        Flash(s, s);
        // Baseball picks its sound by the upward speed alone. The other types play the flipper's
        // super sound when it has one. Both go straight to the audio, past the voice cooldown,
        // whereas the happy voice goes through PlaySound and is dropped while an earlier voice
        // still blocks it.
        if (ballType == BallType.Baseball)
            Game?.Audio?.Play(v.Y < def.smallVelocityTrigger ? def.smallFlipperHit : def.largeFlipperHit, 1f, 1f);
        else if (GameCode.GetFlipper(contact.collider.GetInstanceID()) is { def.superFlipSound: var super } && super != eAudio.None)
        {
            Game?.Audio?.Play(eAudio.BallVoiceLaunch, 1f, 1f);
            Game?.Audio?.Play(super, 1f, 1f);
        }
        else PlaySound(HappyVoices.RandomValue(), 2f);
        faceCombinations?.FaceSwitch(FaceCombinations.HitFlipperHappy, 0.5f, false);
    }

    public void OnEnterWall(Collision2D contact)
    {
        ResetExclaimTime();
        DrawContacts(contact);
        PlayHitSound(contact, def.hitWallSound);
        if (contact.GetContacts(GameInst.genericContactPoints) <= 0) return;
        var first = GameInst.genericContactPoints[0];
        HitEffect(first.point, contact, eJuice.WallHit);
        // Slime gets a new velocity worked out from the present one and the wall's normal. The
        // first contact point stands for the whole contact.
        if (def.type == BallType.Slime)
            RB.velocity = BallMath.SlimeWallVelocity(RB.velocity, first.normal);
    }

    /// <summary>
    /// Collects a star or power-up. The prop is marked collected and its trigger switched off here, before anything
    /// else, so a prop is credited once even when the ball re-enters it before its chunk removes it.
    /// </summary>
    public void OnEnterPickupTrigger(Collider2D other)
    {
        var prop = GameCode.GetProp(other.GetInstanceID());
        if (prop is null || prop.collected) return;
        prop.collected = true;
        if (prop.collider is { } c) c.enabled = false;
        propsCollected++;
        PropCredited?.Invoke(prop);

        var refs = prop.refs;
        var at = prop.t.position;
        var at2 = new Vector2(at.X, at.Y);
        var game = Game;
        game?.SpawnJuice(refs.onCollectJuice, at2, null);

        // An empty ballDef marks a prop that is no power-up. When SetBall finds no definition it
        // returns null, and the timer, counters and text are all skipped, but any stars below are
        // still credited.
        if (!string.IsNullOrEmpty(refs.ballDef) && SetBall(refs.ballDef) is { } powerDef)
        {
            int? level = game?.GetBallData(powerDef.type)?.level;
            // Must follow SetBall, which zeroes this timer when it is given the default ball's
            // name. The level is null without a game or without data for the type.
            timeLeftInPowerup = BallMath.PowerupDuration(powerDef.activeTimeBase, powerDef.activeTimeGrowth, level);
            if (game is not null)
            {
                game.sessionPowerups += 1;
                game.SaveData.totalPowerupsCollected += 1;
            }
            BallFx.ShowPowerupText(PowerupText(powerDef.type), powerDef.onCollectTextColors, at);
            faceCombinations?.FaceSwitch(FaceCombinations.GetPickupHappy, 0.5f, false);
            game?.Audio?.Play(eAudio.CollectPickUp, 1f, 1f);
            game?.SpawnParticleJuice("PickupHit", WorldPosition2, inParticleSpace: false);
        }

        int w = refs.starWorth;
        if (w > 0)
        {
            // def is read after the switch above, so a prop that brings both the Shining ball and
            // stars has its own stars counted by the Shining rule.
            int n = BallMath.StarsForPickup(w, def.type == BallType.Shining, game?.sessionDoubleStars ?? false);
            faceCombinations?.FaceSwitch(FaceCombinations.GetPickupHappy, 0.5f, false);
            if (n > 0) BallFx.FlyBonusStars(at, n);
            if (game is not null) game.sessionStars += n;
            // Reports the credited count, not the prop's worth: a worth of 1 credited as 2 is sent
            // as "X_2".
            Metrics.Submit(MetricType.Star_Pickedup, "Type", StarPickupType(n));
        }
        prop.Kill();
    }

    static readonly string[] starPickupTypes = new string[16];

    /// <summary>"X_n", the pickup event's type; the small counts are made once.</summary>
    internal static string StarPickupType(int n)
    {
        // The cast to uint checks both bounds at once: -1 becomes 4294967295, so negative counts
        // and those from 16 up are built afresh, while 0 to 15 use the array.
        if ((uint)n >= (uint)starPickupTypes.Length) return "X_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return starPickupTypes[n] ??= "X_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The power-up names shown on collect, made again when the language changes.
    static readonly Dictionary<BallType, string> powerupTexts = new();
    static object? powerupTextsLanguage;
    static System.Globalization.CultureInfo? powerupTextsCulture;

    /// <summary>The power-up's name in capitals up to any markup, with "!".</summary>
    internal static string PowerupText(BallType type)
    {
        var loc = GameCode.Game?.LOC;
        // The cached texts belong to one language and one culture, compared by reference. Without
        // a game both are null, and texts made then are thrown away as soon as a real language
        // appears.
        if (!ReferenceEquals(powerupTextsLanguage, loc?.PrimaryLanguage) || !ReferenceEquals(powerupTextsCulture, loc?.TextCulture))
        {
            powerupTexts.Clear();
            powerupTextsLanguage = loc?.PrimaryLanguage;
            powerupTextsCulture = loc?.TextCulture;
        }
        if (!powerupTexts.TryGetValue(type, out var text))
        {
            // The text is cut at the first '<' before the "!" is added, so the mark is not lost
            // with the markup.
            text = GameCode.TOKEN("powerup_" + GameCode.GetEnumName(type).ToLowerInvariant()).RemoveAllAfterFirstChar('<') + "!";
            powerupTexts[type] = text;
        }
        return text;
    }

    /// <summary>
    /// Only reports the touch. Switching the definition and crediting the prop happen in
    /// OnEnterPickupTrigger.
    /// </summary>
    public void OnEnterPowerup(Collision2D contact)
    {
        DrawContacts(contact);
        if (GameCode.GetProp(contact.collider.GetInstanceID()) is { } prop)
            Metrics.Submit(MetricType.Powerup_PickedUp, "Type", prop.refs.ballDef ?? "");
    }

    public void OnEnterGrinderTrigger(Collider2D other)
    {
        ResetExclaimTime();
        var gd = GDef;
        Game?.StartBulletTime(gd.grindBallSlowdownTime, gd.grindBallSlowdownAmount, gd.grindBallSlowdownCurve);
        faceCombinations?.FaceSwitch(FaceCombinations.FallInGrinder, 3f, true);
        var grinder = Game?.table?.grinder;
        // Slow motion and the scared face have already started, so a rescued ball gets them too.
        // Blast and BowlingSave return from inside the switch; every other outcome falls through
        // to the death below.
        switch (BallRules.OnGrinderEntry(invincibleTime, ballType))
        {
            case GrinderOutcome.Blast:
                BlastAwayFromGrider();
                return;
            case GrinderOutcome.BowlingSave:
                // One second of protection, which Tick counts down. OnGrinderEntry is given what
                // is left of it at the next touch.
                invincibleTime = 1f;
                BlastAwayFromGrider();
                Game?.Audio?.Play(eAudio.PowerUpBowlingBallGrinder, 1f, 1f);
                Game?.Camera?.Shake(2f, 0.4f, false);
                if (grinder is not null) grinder.stunTime = gd.grinderStunTime;
                // Hits start at the owned level. With level 2 the first save leaves 1 and the
                // second leaves 0, which brings back the default ball.
                bowlingBallHits -= 1;
                if (bowlingBallHits <= 0) SetBall(DefaultBall);
                return;
        }
        // The confetti handle also marks that the death has been shown, so confetti and voice are
        // not repeated on a later entry. It stays null if nothing was spawned, and the next entry
        // then tries again.
        if (deathDestroyable is null)
        {
            deathDestroyable = Game?.SpawnJuice(eJuice.DeathConfetti, WorldPosition2, null);
            Game?.Audio?.Play(eAudio.RolloDeath, 1f, 1f);
        }
        Game?.Audio?.Play(def.soundDeath, 1f, 1f);
        if (grinder is not null)
        {
            // BallTypeTick reads this flag too: while it is set, Ice no longer stuns the grinder.
            grinder.grindingPlayer = true;
            grinder.grindingTime = gd.grindingTime;
        }
        // With the face collider off, a second grinder trigger entered in the same step is dropped by the engine.
        if (refs.Face_CircleCollider2D is { } face) face.enabled = false;
        // A kinematic body is not pulled by gravity but would keep gliding at its velocity, hence
        // the zero on the next line.
        RB.isKinematic = true;
        RB.velocity = Vector2.Zero;
        Game?.Camera?.Shake(5f, 0.4f, false);
    }

    public void OnStayGrinderTrigger(Collider2D other) { }

    public void BlastAwayFromGrider()
    {
        faceCombinations?.FaceSwitch(FaceCombinations.Surprised, 0.5f, false);
        // Clearing the velocity first makes the launch depend on the impulse and the mass alone,
        // not on how fast the ball fell in. Only the sideways part gets a random sign.
        RB.velocity = Vector2.Zero;
        RB.rotation = 0f;
        faceT.up = Vector3.UnitY;
        var jolt = def.onContinueJoltForce;
        RB.AddForce(new Vector2(jolt.X.RandFlip(), jolt.Y), ForceMode2D.Impulse);
    }

    public void OnEnterSlowMotionCollider(Collider2D other)
    {
        // Switching the collider off lets it slow the game once rather than at each pass of the
        // ball.
        other.enabled = false;
        var gd = GDef;
        Game?.StartBulletTime(gd.highScoreSlowdownTime, gd.highScoreSlowdownAmount, gd.highScoreSlowdownCurve);
    }

    public void OnEnterSoundEffectCollider(Collider2D other)
    {
        other.enabled = false;
        if (other.GetComponent<SoundEffectTrigger>() is { } trigger && trigger.soundEffect != eAudio.None)
            Game?.Audio?.Play(trigger.soundEffect, 1f, 1f);
    }

    public void HitThruster()
    {
        ResetExclaimTime();
        faceCombinations?.FaceSwitch(FaceCombinations.Surprised, 0.5f, false);
        Game?.Audio?.Play(eAudio.Thruster, 1f, 1f);
        PlayThrusterSound();
        Flash(1f, 1f);
    }

    // ---- Power-up types --------------------------------------------------------------------------------------

    public void BallTypeTick(float dt)
    {
        var grinder = Game?.table?.grinder;
        // Set from the current type in each step, so the ice disappears after a switch to another
        // type without any clean-up in SetBall.
        if (grinder?.refs?.IceContainer_Transform is { } ice)
            ice.gameObject.SetActiveIfNot(ballType == BallType.Ice);
        // Runs down for every type and may go below zero. BasketTap sets it again as the wait
        // before the next tap.
        ballTypeActionTime -= dt;
        switch (ballType)
        {
            case BallType.Magnet:
                var gd = GDef;
                magnetRadius = BallMath.MagnetRadius(gd.magnetRadiusBase, gd.magnetRadiusGrowth, GameCode.currentBallData?.level);
                // The radius is kept in a field because MagnetPull, called for the pickups found,
                // needs it too. The delegate is made once, which avoids an allocation in each
                // step.
                Game?.CheckCircleCollisionVsPickup(WorldPosition2, magnetRadius, magnetPull ??= MagnetPull);
                break;
            case BallType.Ice:
                // Stunned while the power-up lasts, but not while the ball is being ground: the grinder must finish.
                if (grinder is not null && !grinder.grindingPlayer) grinder.stunTime = 2f;
                break;
            case BallType.Basket:
                if (BallRules.CanBasketTap(ballTypeActionTime, grinder?.grindingPlayer ?? false)) BasketTap();
                break;
        }
    }

    Action<RaycastHit2D, TableProp?>? magnetPull;

    void BasketTap()
    {
        if (Game is not { } game) return;
        // Touches are screen points: find the nearest to where the ball is drawn.
        var cam = Camera.main;
        var ballWorld = WorldPosition;
        var ballScreen = cam?.WorldToScreenPoint(ballWorld) ?? ballWorld;
        // Without a touch the method leaves here, before a tap is spent or the wait is started.
        if (game.Input.GetClosestTouchToPos(new Vector2(ballScreen.X, ballScreen.Y)) is not { } touch) return;

        game.Audio?.Play(eAudio.PowerUpBasketBall, 1f, 1f);
        var q3 = cam?.ScreenToWorldPoint(new Vector3(touch.position, 0f)) ?? new Vector3(touch.position, 0f);
        var q = new Vector2(q3.X, q3.Y);
        // Points from the touch to the ball. It is zero when the two coincide, and the effects
        // below are then skipped for want of a direction.
        var d = BallMath.SafeNormalize(WorldPosition2 - q);
        RB.rotation = 0f;
        faceT.rotation = Quaternion.Identity;
        faceT.up = Vector3.UnitY;
        // The upward speed is replaced, not added to, so a tap lifts a falling ball as strongly as
        // a rising one. Sideways speed is kept, and the side of the touch only turns the effects.
        RB.velocity = new Vector2(RB.velocity.X, GDef.basketBallBaseForce);
        game.Camera?.Shake(1f, 0.2f, false);
        if (d != Vector2.Zero)
        {
            if (game.SpawnJuice(eJuice.WallHit, q, null) is { } wall) wall.transform.up = new Vector3(d, 0f);
            if (game.SpawnJuice(eJuice.FlipperHit, WorldPosition2, null) is { } flip) flip.transform.up = new Vector3(-d, 0f);
        }
        ballTypeActionTime = def.actionTime;
        basketballTapsLeft -= 1;
        // The test is below zero, so a level gives one tap more than its number: with level 1 the
        // count goes to 0 on the first tap and to -1 on the second, which still lifts the ball and
        // then ends the power-up.
        if (basketballTapsLeft < 0)
        {
            // SetBall clears the timer only when it finds a definition, so it is cleared here as
            // well.
            timeLeftInPowerup = 0f;
            SetBall(DefaultBall);
            game.SpawnParticleJuice("PickupHit", WorldPosition2, inParticleSpace: false);
        }
    }

    /// <summary>Draws a pickup in the magnet's radius towards the ball; power-ups and decorations stay put.</summary>
    public void MagnetPull(RaycastHit2D hit, TableProp? prop)
    {
        if (prop is null || prop.collected || prop.refs.type != TablePropType.Pickup) return;
        var c3 = prop.t.position;
        // Moves the prop itself by one step's distance. Collecting it is still left to
        // OnEnterPickupTrigger.
        var moved = BallMath.MagnetStep(WorldPosition2, new Vector2(c3.X, c3.Y), magnetRadius, GDef.magnetSpeedMin, GDef.magnetSpeedMax, KilnTime.dt);
        prop.t.position = new Vector3(moved, 0f);
    }

    /// <summary>Developer markers at the contact points, only where a developer drawing pass runs.</summary>
    public void DrawContacts(Collision2D contact)
    {
        if (!GlobalGizmos.HasDrawingPass) return;
        // This overwrites the shared buffer, so callers fetch their own points after this call.
        int n = contact.GetContacts(GameInst.genericContactPoints);
        for (int i = 0; i < n; i++)
            GlobalGizmos.WireSphere(GameInst.genericContactPoints[i].point, 20f, Color.red);
    }
}
