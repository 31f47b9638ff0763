/*
 * Owns one ball from Spawn to Cleanup. Spawn clones the template and checks its parts before the
 * constructor registers the ball, hooks up its contact handlers, applies the definition and
 * records the rest pose of the layers. Tick then reads position and velocity from the scene in
 * each step and derives score, timers, voices, trail and sensor pushes from them. A change of type
 * goes through SetBall and SetDefSettings, which keep the body, sprites, particles and ballType in
 * line with def. Cleanup undoes the event subscriptions and destroys the scene object.
 */
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The run's ball: owns the ball's scene object and its current definition. The physics engine moves it; this
/// object turns its height into the score, keeps the power-up timer and drives its face, trail and voices.
/// </summary>
public partial class Ball : KilnObject
{
    public const string DEFAULT_BALL = "Ball_Default";
    public const float SOUND_COOLDOWN = 1.5f;
    public const float SOUND_THRUSTER_COOLDOWN = 1f;
    public const float SOUND_SCREAM_COOLDOWN = 15f;
    public const float RAND_EXCLAIM_TIME_MIN = 1.5f;
    public const float RAND_EXCLAIM_TIME_MAX = 2f;
    /// <summary>Rays of the falling scream: no floor within this many units below the ball.</summary>
    const float ScreamRayLength = 1000f;

    /// <summary>The definition a fresh ball, an expired power-up and a continue take; developer commands change it.</summary>
    public static string DefaultBall = DEFAULT_BALL;
    public static float nudgeXAmount = 20f;
    // World units per second squared for a full tilt on a ball of the default mass: half the table's gravity.
    public static float tiltXAmount = 700f;
    /// <summary>
    /// Filled by DefaultDef. A failed load leaves null here, so the next read tries again. It stays
    /// with "Ball_Default" even when DefaultBall names another ball.
    /// </summary>
    public static BallDef? CachedDefaultDef;

    public BallRefs refs;
    public BallDef def;
    public Rigidbody2D RB;
    public Transform faceT;
    public Transform squishT;
    public Transform[] squishables;
    public Vector2[] squishablesOrigScale;
    public Vector2[] squishablesOrigPos;
    public Quaternion[] squishablesOrigRot;
    public ParticleSystem? powerupParticles;
    /// <summary>
    /// Instance id of the face's circle collider, under which the ball is listed in
    /// GameCode.ballDic.
    /// </summary>
    public int instanceId;
    public RectInfo rect;
    public float startHeight;
    /// <summary>Highest absolute height reached: world y plus the snap offset.</summary>
    public float topHeight;
    /// <summary>The run's distance in whole metres.</summary>
    public int score;
    /// <summary>
    /// Runs down in Tick and on below zero; only a value above zero protects the ball.
    /// </summary>
    public float invincibleTime;
    /// <summary>
    /// Unit vector of the velocity, or zero when there is no usable direction.
    /// </summary>
    public Vector2 dir;
    public Vector2 lastDir;
    public Vector2 lastPos;
    public Vector2 curVelocity;
    public float curMagnitude;
    public Vector2 lastVelocity;
    public float lastYDiff;
    /// <summary>Metres above the grinder.</summary>
    public float grinderDistance;
    /// <summary>
    /// Shared by the voices that go through PlaySound. Like the two cooldowns below it runs on
    /// below zero, and only a value above zero blocks.
    /// </summary>
    public float soundCooldown;
    public float thrusterCooldown;
    public float screamCooldown;
    /// <summary>
    /// The length last rolled, which ResetExclaimTime puts back into exclaimTime after a hit.
    /// </summary>
    public float lastRolledExclaimTime;
    public float exclaimTime;
    public BallType ballType = BallType.Default;
    public float timeLeftInPowerup;
    public float ballTypeActionTime;
    public float magnetRadius;
    /// <summary>
    /// Loaded from the owned level when the Basket ball is taken and spent in BasketTap.
    /// </summary>
    public int basketballTapsLeft;
    public int bowlingBallHits;
    public Destroyable? deathDestroyable;
    public eAudio[] exclaims;
    public Vector2 originalScale;
    public Vector2 goalSquash;
    public float squashTimeMax;
    public float squashTime;
    public bool handlingSquash;
    public FaceCombinations? faceCombinations;
    public KilnAnimator? ballAnim;
    public int kilnSpriteCount;
    public List<KilnSprite> kilnSprites = new();
    public GradientAlphaKey[] origRendererAlphaKeys = [];
    /// <summary>
    /// Working copy that TickTrail changes in each step. The original keys stay untouched as the
    /// full-strength reference.
    /// </summary>
    public GradientAlphaKey[] curRendererAlphaKeys = [];
    public float currentAlphaV;
    /// <summary>
    /// Blink state for BallRules.TickPowerup, which gets it by reference together with the timer.
    /// </summary>
    public float Flicker;

    /// <summary>The definition "Ball_Default", loaded once without a fallback.</summary>
    public static BallDef? DefaultDef =>
        CachedDefaultDef ??= GameCode.Game?.Resources?.GetAsset<BallDef>(AB.balldefs, DEFAULT_BALL, ".asset");

    public Vector3 WorldPosition => faceT.position;

    public bool Invincible => invincibleTime > 0f;

    public Sprite? BaseSprite
    {
        get => refs.bg_SpriteRenderer?.sprite;
        set { if (refs.bg_SpriteRenderer is { } r) r.sprite = value; }
    }

    /// <summary>
    /// Clones the ball template at the spawn point with the default definition. Null, with a log line, when the
    /// template or the "Ball_Default" definition is missing: the run goes on without a ball rather than crash.
    /// </summary>
    public static Ball? Spawn(Vector2 spawnPos)
    {
        var refs = GameCode.SpawnPrefab<BallRefs>(AB.balls, "Ball", Vector3.Zero, null);
        if (refs is null)
        {
            Log.Error("[Ball] The template \"Ball\" of the balls bundle is missing; no ball.");
            return null;
        }
        // The clone appears at the origin. With the trail off and cleared, the move to the spawn
        // point draws no streak.
        if (refs.Base_TrailRenderer is { } trail)
        {
            trail.enabled = false;
            trail.Clear();
        }
        refs.transform.position = new Vector3(spawnPos, 0f);
        var def = GameCode.GetAsset<BallDef>(AB.balldefs, DefaultBall, DEFAULT_BALL);
        // The constructor uses the checked parts without testing them for null, so this check must
        // come first. The clone is destroyed on failure, so no half-built ball stays in the scene.
        if (def is null || !HasParts(refs))
        {
            Log.Error("[Ball] No \"" + DefaultBall + "\" definition or a template without its face; no ball.");
            GameCode.DestroyIt(refs.gameObject);
            return null;
        }
        var ball = new Ball(refs, def);
        ball.startHeight = ball.topHeight = spawnPos.Y;
        return ball;
    }

    /// <summary>
    /// The parts the constructor cannot do without. The other renderers and transforms may be
    /// missing and are tested where they are used.
    /// </summary>
    static bool HasParts(BallRefs r) =>
        r.Face_Rigidbody2D is not null && r.Face_CircleCollider2D is not null && r.Face_Transform is not null
        && r.Squish_Transform is not null && r.Face_CollisionDispatch is not null;

    /// <summary>A ball without a scene object of its own, for tests that place only a face.</summary>
    internal Ball()
    {
        // The scene parts are null, so members that touch the body or the face fail until a test
        // sets them. The empty arrays let the squash loops run over nothing. This ball is not
        // listed in ballDic and subscribes to nothing.
        refs = null!;
        def = new BallDef();
        RB = null!;
        faceT = null!;
        squishT = null!;
        squishables = [];
        squishablesOrigScale = [];
        squishablesOrigPos = [];
        squishablesOrigRot = [];
        exclaims = [];
        rect = new RectInfo(default(Bounds));
    }

    public Ball(BallRefs refs, BallDef def)
    {
        exclaims =
        [
            eAudio.BallVoiceExclaim_0, eAudio.BallVoiceExclaim_1, eAudio.BallVoiceExclaim_2, eAudio.BallVoiceExclaim_3,
            eAudio.BallVoiceExclaim_4, eAudio.BallVoiceExclaim_5, eAudio.BallVoiceExclaim_6,
        ];
        this.refs = refs;
        RB = refs.Face_Rigidbody2D!;
        instanceId = refs.Face_CircleCollider2D!.GetInstanceID();
        GameCode.ballDic[instanceId] = this;
        this.def = def;
        if (GameCode.ballAnims is { } anims && refs.bg_SpriteRenderer is { } bgR)
            ballAnim = new KilnAnimator(anims, refs.transform, bgR, null, 0f);

        // Each handler added here is removed in Cleanup; change the two lists together.
        var relay = refs.Face_CollisionDispatch!;
        relay.onFlipperEnterHit += OnEnterFlipper;
        relay.onFlipperExitHit += OnExitFlipper;
        relay.onPickupEnterTrigger += OnEnterPickupTrigger;
        relay.onPowerupEnterHit += OnEnterPowerup;
        relay.onWallEnterHit += OnEnterWall;
        relay.onGrinderEnterTrigger += OnEnterGrinderTrigger;
        relay.onGrinderStayTrigger += OnStayGrinderTrigger;
        relay.onSlowMotionEnterTrigger += OnEnterSlowMotionCollider;
        relay.onSoundEffectEnterTrigger += OnEnterSoundEffectCollider;
        // Only the newest ball reacts to thrusters.
        Thruster.ClearListeners();
        Thruster.onBallHitThruster += HitThruster;

        deathDestroyable = null;
        screamCooldown = 3f;
        faceT = refs.Face_Transform!;
        squishT = refs.Squish_Transform!;
        // Comes after ballAnim is made, because it starts the definition's animation on it, and
        // before rect is measured, because it sets the sprite whose bounds are taken.
        SetDefSettings();
        rect = refs.bg_SpriteRenderer is { } bg ? new RectInfo(bg.bounds) : new RectInfo(default(Bounds));

        // A metre is 100 world units and the bar stands one metre above the best score: a best of
        // 41 puts it at 4200.
        if (GameCode.Game is { State: eGameState.Playing } && HighScoreBar.instance is { IsAlive: true } bar)
            bar.SetPosition(new Vector3(0f, (GameCode.Game.SaveData.bestScore + 1) * 100f, 0f));

        // The face needs all four renderers. Without them faceCombinations stays null, and callers
        // skip their face changes.
        if (refs.EyesUpper_SpriteRenderer is { } eu && refs.EyesLower_SpriteRenderer is { } el
            && refs.MouthUpper_SpriteRenderer is { } mu && refs.MouthLower_SpriteRenderer is { } ml)
        {
            faceCombinations = new FaceCombinations(eu, el, mu, ml);
            faceCombinations.SetCurrentDefault(FaceCombinations.Idle);
        }

        foreach (var r in refs.renderers)
        {
            var sprite = new KilnSprite();
            // A missing renderer still gets an entry, only without Init, so the list keeps the
            // order and length of refs.renderers.
            if (r is not null) sprite.Init(r);
            kilnSprites.Add(sprite);
        }
        kilnSpriteCount = kilnSprites.Count;

        // Only the length for later resets is rolled. exclaimTime itself starts at zero, so the
        // first Tick already asks for an exclaim unless a hit resets it before.
        lastRolledExclaimTime = KilnRandom.Inclusive(RAND_EXCLAIM_TIME_MIN, RAND_EXCLAIM_TIME_MAX);
        if (refs.Base_TrailRenderer is { } trail)
        {
            curRendererAlphaKeys = trail.colorGradient.alphaKeys;
            // Needs an array of its own, because TickTrail writes into the current one.
            origRendererAlphaKeys = (GradientAlphaKey[])curRendererAlphaKeys.Clone();
        }

        var fs = faceT.localScale;
        originalScale = new Vector2(fs.X, fs.Y);
        // Gives the squash parent the face's scale, so layers keep their size when they move
        // between the two.
        squishT.localScale = new Vector3(originalScale, 0f);
        squishables =
        [
            refs.bg_Transform!, refs.BallShadow_Transform!, refs.Highlight_Transform!, refs.Highlight2_Transform!, refs.Shadow_Transform!,
        ];
        // The three arrays share their index with squishables. They must be filled while the
        // layers are at rest, since UnparentSquishables restores exactly these values after each
        // squash.
        squishablesOrigScale = new Vector2[squishables.Length];
        squishablesOrigPos = new Vector2[squishables.Length];
        squishablesOrigRot = new Quaternion[squishables.Length];
        for (int i = 0; i < squishables.Length; i++)
        {
            var s = squishables[i];
            // A layer the template lacks stays null in the list, and the squash loops skip it
            // likewise.
            if (s is null) continue;
            squishablesOrigScale[i] = new Vector2(s.localScale.X, s.localScale.Y);
            squishablesOrigPos[i] = new Vector2(s.localPosition.X, s.localPosition.Y);
            squishablesOrigRot[i] = s.localRotation;
        }
    }

    static GameInst? Game => GameCode.Game;

    /// <summary>
    /// Without a running game a default GameDef stands in, so tuning values can be read without a
    /// null check.
    /// </summary>
    static GameDef GDef => GameCode.Game?.def ?? DefaultGameDef;
    static readonly GameDef DefaultGameDef = new();

    // ---- Definition ------------------------------------------------------------------------------------------

    /// <summary>Switches to the named definition (or "Ball_Default"); null, changing nothing, when neither exists.</summary>
    public BallDef? SetBall(string ballDef)
    {
        // Falls back to "Ball_Default" when the name is unknown, so the definition returned may
        // not be the one asked for.
        var next = GameCode.GetAsset<BallDef>(AB.balldefs, ballDef, DEFAULT_BALL);
        if (next is null) return null;
        // Back on the default ball (timer, last Bowling save, last Basket jump, continue): no power-up left to run.
        if (ballDef == DefaultBall) timeLeftInPowerup = 0f;
        def = next;
        SetDefSettings();
        return def;
    }

    public void SetDefSettings()
    {
        // The mass starts again from the definition at each switch. SetBallTypeSpecifics lowers it
        // from here, and without this reset the drops would add up.
        RB.mass = def.mass;
        RB.gravityScale = def.gravityScale;
        RB.sharedMaterial = def.alternateMaterial ?? GDef.defaultBallMaterial;

        SetSprite(refs.bg_SpriteRenderer, def.baseSprite);
        SetSprite(refs.Cheeks_SpriteRenderer, def.cheekSprite);
        SetSprite(refs.Highlight_SpriteRenderer, def.highlightLowerSprite);
        SetSprite(refs.Highlight2_SpriteRenderer, def.highlightUpperSprite);
        SetSprite(refs.Shadow_SpriteRenderer, def.shadowSprite);
        if (refs.EyesLower_SpriteRenderer is { } eyes) eyes.color = def.eyeColour;
        if (refs.MouthLower_SpriteRenderer is { } mouth) mouth.color = def.openMouthColour;

        if (!string.IsNullOrEmpty(def.animName) && ballAnim is not null)
            ballAnim.PlayByName(def.animName, 0, false);

        // The type and its data must be set before SetBallTypeSpecifics at the end, which reads
        // both.
        ballType = def.type;
        GameCode.currentBallData = Game?.GetBallData(def.type);

        // The old type's particles go before new ones are made, so two sets never run together.
        if (powerupParticles is not null)
        {
            GameCode.DestroyIt(powerupParticles.gameObject);
            powerupParticles = null;
        }
        // A null name, or one shorter than two characters, means the type has no particles.
        if (def.ballPowerupParticles is { Length: >= 2 } particles && refs.Ball_bonustrail_Transform is { } bonus)
        {
            powerupParticles = GameCode.SpawnPrefab<ParticleSystem>(AB.juice, particles, Vector3.Zero, bonus);
            if (powerupParticles is not null) powerupParticles.transform.localPosition = Vector3.Zero;
        }
        SetBallTypeSpecifics();
    }

    static void SetSprite(SpriteRenderer? r, Sprite? sprite)
    {
        if (r is not null) r.sprite = sprite;
    }

    /// <summary>The owned level of the current type: lighter Baseball and Fire balls, Basket taps, Bowling saves.</summary>
    public void SetBallTypeSpecifics()
    {
        // Without data for the type, the definition's mass and the earlier tap and save counts
        // stay as they are.
        if (GameCode.currentBallData is not { } data) return;
        int level = data.level;
        switch (ballType)
        {
            case BallType.Baseball:
            case BallType.Fire:
                RB.mass = BallMath.MassForLevel(RB.mass, level, GDef.massDropPerLevel);
                break;
            case BallType.Basket:
                basketballTapsLeft = level;
                break;
            case BallType.Bowling:
                bowlingBallHits = level;
                break;
        }
    }

    // ---- Step ------------------------------------------------------------------------------------------------

    public void Tick(float dt)
    {
        if (refs.bg_SpriteRenderer is { } bg) rect.Set(bg.bounds);
        var wp = faceT.position;
        var p = new Vector2(wp.X, wp.Y);

        // Brings the base and the squash parent to the face before TickSquash works on them.
        SetFacePosition();
        for (int i = 0; i < kilnSprites.Count; i++) kilnSprites[i].Apply();
        faceCombinations?.Tick(dt);
        TickSquash(dt);

        exclaimTime -= dt;
        if (exclaimTime <= 0f) PlayRandomExclaim();

        // The offset makes the height independent of world shifts: y 300 with an offset of 50,000
        // counts as 50,300.
        TickHeight(p.Y + GameCode.currentSnapOffset);

        var v = RB.velocity;
        dir = BallMath.SafeNormalize(v);
        if (refs.Base_Transform is { } baseT)
            baseT.rotation = Rotation.AboutZ(BallMath.FaceTilt(dir, GDef.faceRotationMax));

        soundCooldown -= dt;
        thrusterCooldown -= dt;
        screamCooldown -= dt;
        invincibleTime -= dt;

        TickAnimations(dt);

        // 100 world units make a metre: a ball at y 1250 over a grinder at 250 is 10 metres away.
        // Without a grinder the last value stays.
        if (Game?.table?.grinder?.main is { } grinderMain)
            grinderDistance = (wp.Y - grinderMain.position.Y) / 100f;

        lastPos = p;
        // Set before the scream and the trail, which work from these fields.
        curVelocity = v;
        curMagnitude = v.Length();

        TickFallingScream(p);
        TickPowerupTimer(dt);
        // Follows the power-up timer, so a type that has just expired does not act once more in
        // this step.
        BallTypeTick(dt);
        TickTrail();

        lastDir = dir;
        // The difference must be taken before lastVelocity is overwritten on the next line.
        lastYDiff = curVelocity.Y - lastVelocity.Y;
        lastVelocity = curVelocity;

        TickAccelerometer();
    }

    /// <summary>Raises the best height and the score; reaching the best score celebrates once.</summary>
    void TickHeight(float h)
    {
        // Updates topHeight and score through the references and returns the metres gained.
        // Without a gain, the goal, continue distance and score bar are left alone.
        int gained = BallRules.RaiseHeight(ref topHeight, ref score, h);
        if (gained <= 0) return;
        if (Game is { } game)
        {
            game.SaveData.currentGoalDist += gained;
            // Distance counts as continued only once the run has used a continue.
            if (game.sessionContinues >= 1) game.sessionContinueDist += gained;
        }
        if (HighScoreBar.instance is { IsAlive: true } bar && bar.SetScore(score))
            CelebrateBestHeight();
    }

    void TickFallingScream(Vector2 p)
    {
        // A cooldown still running, a ball not falling, or a direction without a vertical part
        // ends the check before any ray is cast.
        if (screamCooldown > 0f || !(curVelocity.Y < 0f) || dir.Y == 0f || Game is not { } game) return;
        float e = refs.bg_SpriteRenderer is { } bg ? bg.bounds.extents.X : 0f;
        int mask = game.CollisionMaskCollidable;
        var hits = GameInst.genericCollisionHits;
        // Three rays run along the flight direction, from the centre and from both sides of the
        // sprite. One hit is enough to stay quiet, so a ball about to land on its edge does not
        // scream.
        if (Physics2D.RaycastNonAlloc(p, dir, hits, ScreamRayLength, mask) > 0) return;
        if (Physics2D.RaycastNonAlloc(p - new Vector2(e, 0f), dir, hits, ScreamRayLength, mask) > 0) return;
        if (Physics2D.RaycastNonAlloc(p + new Vector2(e, 0f), dir, hits, ScreamRayLength, mask) > 0) return;
        faceCombinations?.FaceSwitch(FaceCombinations.Scared, 3f, false);
        game.Audio?.Play(def.soundFalling, 1f, 1f, 10f);
        // Started only by a real scream; until then the rays are cast again in each falling step.
        screamCooldown = SOUND_SCREAM_COOLDOWN;
    }

    void TickPowerupTimer(float dt)
    {
        switch (BallRules.TickPowerup(ref timeLeftInPowerup, ref Flicker, dt))
        {
            case PowerupTimerEvent.Expired:
                // Also clears the timer and restores the default sprite, so it does not matter in
                // which blink phase the time ran out.
                SetBall(DefaultBall);
                Game?.SpawnParticleJuice("PickupHit", WorldPosition2, inParticleSpace: false);
                break;
            case PowerupTimerEvent.Blink:
                var defaultSprite = DefaultDef?.baseSprite;
                // Each blink shows the other sprite: the default one if the power-up's is on the
                // ball, and the power-up's if the default one is. Only the sprite changes, not the
                // type or the physics.
                BaseSprite = ReferenceEquals(BaseSprite, defaultSprite) ? def.baseSprite : defaultSprite;
                break;
        }
    }

    void TickTrail()
    {
        var gd = GDef;
        float s = BallMath.TrailStrength(curMagnitude, gd.minTrailMagnitude, gd.maxTrailMagnitude);
        if (refs.Base_TrailRenderer is { } trail && curRendererAlphaKeys.Length == origRendererAlphaKeys.Length)
        {
            // SmoothDamp divides by the smoothing time, so a tuning value of zero is raised to a
            // tiny one.
            float smooth = MathF.Max(gd.alphaSmoothingTime, 1e-4f);
            for (int i = 0; i < curRendererAlphaKeys.Length; i++)
            {
                // Strength scales each key's own alpha: at 0.5 a key of 0.8 heads for 0.4, which
                // keeps the shape of the fade.
                float target = s * origRendererAlphaKeys[i].alpha;
                curRendererAlphaKeys[i].alpha = Mathf.SmoothDamp(curRendererAlphaKeys[i].alpha, target, ref currentAlphaV, smooth, Time.deltaTime);
                curRendererAlphaKeys[i].time = origRendererAlphaKeys[i].time;
            }
            trail.colorGradient.alphaKeys = curRendererAlphaKeys;
        }
        if (refs.Ball_particletrail_ParticleSystem is { } particles)
            particles.rateOverDistance = s * 0.05f;
    }

    void TickAccelerometer()
    {
        if (Game is not { } game || game.Server?.Settings is not { } settings) return;
        var input = game.Input;
        // Nudge takes precedence: with both settings on, tilt is not read. In either mode left
        // wins if both sides are reported.
        if (settings.useAccelerometerNudge)
        {
            if (input.nudgedLeft) NudgeBall(-1);
            else if (input.nudgedRight) NudgeBall(1);
        }
        else if (settings.useAccelerometerTilt)
        {
            if (input.tiltingLeft) TiltBall(-1);
            else if (input.tiltingRight) TiltBall(1);
        }
    }

    Vector2 WorldPosition2
    {
        get
        {
            var w = faceT.position;
            return new Vector2(w.X, w.Y);
        }
    }

    public void SetFacePosition()
    {
        var lp = faceT.localPosition;
        var flat = new Vector3(lp.X, lp.Y, 0f);
        if (refs.Base_Transform is { } baseT) baseT.localPosition = flat;
        // Follows the face outside a squash as well as during one, so the deformed layers stay
        // with the moving ball.
        squishT.localPosition = flat;
    }

    public void SwitchFace(FaceCombination newFace, float time, bool forcePlay) =>
        faceCombinations?.FaceSwitch(newFace, time, forcePlay);

    public void TickAnimations(float dt)
    {
        if (!string.IsNullOrEmpty(def.animName) && ballAnim is not null) ballAnim.Tick(dt);
    }

    /// <summary>
    /// A single impulse that ignores the mass, so a heavier ball is moved less than a light one;
    /// compare TiltBall.
    /// </summary>
    public void NudgeBall(int dir) => RB.AddForce(new Vector2(dir * nudgeXAmount, 0f), ForceMode2D.Impulse);

    /// <summary>A push for this step in proportion to the ball's mass; skipped without a usable default mass.</summary>
    public void TiltBall(int dir)
    {
        float baseMass = DefaultDef?.mass ?? 0f;
        if (!(baseMass > 0f)) return;
        // Scaling by mass gives every type the same sideways acceleration. With a default mass of
        // 1, a ball of mass 2 gets a force of 1400, and 1400 / 2 is again 700.
        RB.AddForce(new Vector2(dir * (RB.mass / baseMass) * tiltXAmount, 0f));
    }

    /// <summary>The world shift: the face and its body move by dir × 50,000; heights stay absolute.</summary>
    public void Snap(int dir)
    {
        // The world snap has no step of its own for the cannon: it moves with the ball, once per snap. A ball still
        // on the barrel is the cannon's child, so the cannon's move carries it.
        if (Game?.cannon is { } cannon)
        {
            cannon.Snap(dir);
            if (!cannon.finished && ReferenceEquals(cannon.heldBall, this)) return;
        }
        var p = faceT.position;
        p.Y += dir * GameCode.TABLE_SNAP_Y;
        faceT.position = p;
        // The body is moved along with the transform so that physics goes on from the new place.
        // Velocity is untouched, and the flight continues.
        RB.position = new Vector2(p.X, p.Y);
        SetFacePosition();
        // Without this the trail would draw a streak across the whole shift.
        refs.Base_TrailRenderer?.Clear();
    }

    public void Cleanup()
    {
        // Comes before the early return because the event is static and would keep a dead ball
        // referenced. Removing a handler that was never added does nothing.
        Thruster.onBallHitThruster -= HitThruster;
        if (refs is null) return;   // a test ball without a scene object
        var relay = refs.Face_CollisionDispatch;
        if (relay is not null)
        {
            relay.onFlipperEnterHit -= OnEnterFlipper;
            relay.onFlipperExitHit -= OnExitFlipper;
            relay.onPickupEnterTrigger -= OnEnterPickupTrigger;
            relay.onPowerupEnterHit -= OnEnterPowerup;
            relay.onWallEnterHit -= OnEnterWall;
            relay.onGrinderEnterTrigger -= OnEnterGrinderTrigger;
            relay.onGrinderStayTrigger -= OnStayGrinderTrigger;
            relay.onSlowMotionEnterTrigger -= OnEnterSlowMotionCollider;
            relay.onSoundEffectEnterTrigger -= OnEnterSoundEffectCollider;
        }
        // The scene object may already be gone, for instance with its scene, and is then not
        // destroyed a second time.
        if (EngineObject.Exists(refs)) GameCode.DestroyIt(refs.gameObject);
    }

    // ---- Voices ----------------------------------------------------------------------------------------------

    public void PlaySound(eAudio sound, float cd)
    {
        // A voice that comes too early is dropped, not queued, and does not lengthen the wait.
        if (soundCooldown > 0f) return;
        Game?.Audio?.Play(sound, 1f, 1f);
        soundCooldown = cd;
    }

    public void PlayRandomExclaim()
    {
        float r = KilnRandom.Inclusive(RAND_EXCLAIM_TIME_MIN, RAND_EXCLAIM_TIME_MAX);
        // The next countdown starts even if the voice below is blocked, so a silent try is
        // repeated only after 1.5 to 2 seconds.
        lastRolledExclaimTime = exclaimTime = r;
        PlaySound(exclaims.RandomValue(), SOUND_COOLDOWN);
    }

    public void ResetExclaimTime() => exclaimTime = lastRolledExclaimTime;

    /// <summary>
    /// Changes the length used by the next reset; the countdown already running goes on unchanged.
    /// </summary>
    public void SetExclaimTime() => lastRolledExclaimTime = KilnRandom.Inclusive(RAND_EXCLAIM_TIME_MIN, RAND_EXCLAIM_TIME_MAX);

    static readonly eAudio[] LaunchVoices = [eAudio.BallVoiceLaunch, eAudio.BallVoiceLaunch_1, eAudio.BallVoiceLaunch_2, eAudio.BallVoiceLaunch_3];

    public void PlayThrusterSound()
    {
        if (thrusterCooldown > 0f) return;
        PlaySound(LaunchVoices.RandomValue(), SOUND_COOLDOWN);
        // Set even when PlaySound stayed silent because of the shared cooldown, so a thruster
        // voice is tried at most once a second.
        thrusterCooldown = SOUND_THRUSTER_COOLDOWN;
    }

    // ---- Best height -----------------------------------------------------------------------------------------

    void CelebrateBestHeight()
    {
        if (Game is not { } game) return;
        game.sessionNewHighscore = true;
        // The record trail is part of the template and is only switched on here. A template
        // without it skips this step.
        refs.HighscoreBall_particletrail_Transform?.gameObject.SetActive(true);
        faceCombinations?.FaceSwitch(FaceCombinations.GetNewHighScore, 1f, true);
        game.Audio?.Play(eAudio.NewRecordHeight, 1f, 1f);
        BallFx.Fanfare();

        BallFx.ShowNewBest(WorldPosition);
        if (BallFx.HudNewBestLabel() is { } label) GameCode.JuicePopIt(label, 0.5f, 0.2f, false, null, eCallback.None, null);
    }
}
