using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>The cannon's tuning, held in the game definition.</summary>
[Serializable]
public class CannonSettings
{
    public eAudio cannonSoundFx = eAudio.None;
    /// <summary>Impulse multiplier of the launch.</summary>
    public float cannonForce = 10f;
    /// <summary>Seconds before the cannon fires by itself, drawn once per cannon.</summary>
    public float shootTimeMin = 5f;
    public float shootTimeMax = 9f;
    /// <summary>World units above the spawn point.</summary>
    public float cannonSpawnY = 100f;
    /// <summary>World units of the held ball above the pivot.</summary>
    public float ballYOffset = 110f;
    /// <summary>Sway amplitude, degrees.</summary>
    public float cannonRotMax = 45f;
    /// <summary>Sway angular frequency, radians per second.</summary>
    public float cannonRotSpeed = 1f;
    /// <summary>A shot is perfect when the barrel's sideways component is at most this.</summary>
    public float perfectCutoff = 0.1f;
    public bool useSlowBurst;
    public AnimationCurve? slowCurve;
    public float slowTime;
    public float slowAmount;
    public KilnSprite.HighlightArgs? shootHighlight;
}

/// <summary>
/// Holds the ball on a swaying barrel and fires on a touch or after a random wait; the ball leaves 0.1 s of real
/// time after the shot, and the cannon removes itself two seconds after it.
/// </summary>
public partial class Cannon : KilnObject
{
    public float DESPAWN_TIME = 2f;
    public float curDespawn;
    public TablePropRefs refs;
    public CannonSettings settings;
    public Transform? pivot;
    public SpriteRenderer? spriteRenderer;
    public KilnSprite sprite = new();
    public float curTime;
    public float curTimeLeftTillAutoShoot;
    public bool shot;
    public bool finished;
    /// <summary>Set by <see cref="Cleanup"/>: a launch still waiting for its 0.1 s then does nothing.</summary>
    public bool cleanedUp;
    /// <summary>The ball this cannon holds; the launch releases this one and no other.</summary>
    public Ball? heldBall;

    public static Cannon? Spawn(CannonSettings settings, Vector2 spawnPos)
    {
        var refs = GameCode.SpawnPrefab<TablePropRefs>(AB.tableprops, "cannon", Vector3.Zero, null);
        if (refs is null) return null;
        var cannon = new Cannon(refs, settings);
        refs.transform.position = new Vector3(spawnPos.X, spawnPos.Y + settings.cannonSpawnY, 0f);
        return cannon;
    }

    /// <summary>A cannon without a scene object, for tests that place only a pivot.</summary>
    internal Cannon()
    {
        refs = null!;
        settings = new CannonSettings();
    }

    public Cannon(TablePropRefs refs, CannonSettings settings)
    {
        DESPAWN_TIME = 2f;
        this.refs = refs;
        this.settings = settings;
        pivot = refs.transform.Find("mainPivot");
        spriteRenderer = pivot?.gameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (spriteRenderer is not null) sprite.Init(spriteRenderer);
        curTimeLeftTillAutoShoot = KilnRandom.Inclusive(settings.shootTimeMin, settings.shootTimeMax);
        curDespawn = DESPAWN_TIME;
    }

    /// <summary>Takes the game's ball onto the barrel: kinematic, trail off, until the launch.</summary>
    public void SetBallToCannon()
    {
        if (GameCode.Game?.ball is not { } ball || pivot is null) return;
        heldBall = ball;
        var root = ball.refs.transform;
        root.SetParent(pivot, worldPositionStays: false);
        var p = pivot.position;
        root.position = new Vector3(p.X, p.Y + settings.ballYOffset, p.Z);
        ball.faceT.localPosition = Vector3.Zero;
        ball.SetFacePosition();
        ball.RB.isKinematic = true;
        ball.RB.velocity = Vector2.Zero;
        if (ball.refs.Base_TrailRenderer is { } trail) trail.enabled = false;
        ball.refs.Ball_particletrail_Transform?.gameObject.SetActive(false);
    }

    public void Tick(float dt)
    {
        sprite.Apply();
        if (heldBall is { } held)
            for (int i = 0; i < held.kilnSprites.Count; i++) held.kilnSprites[i].Apply();

        if (shot)
        {
            curDespawn -= dt;
            if (curDespawn <= 0f)
            {
                Cleanup();
                if (GameCode.Game is { } game && ReferenceEquals(game.cannon, this)) game.cannon = null;
            }
            return;
        }

        curTimeLeftTillAutoShoot -= dt;
        curTime += dt;
        if (pivot is not null)
            pivot.rotation = Rotation.AboutZ(CannonMath.SwayDegrees(curTime, settings.cannonRotMax, settings.cannonRotSpeed));

        var input = GameCode.Game?.Input;
        if ((input is not null && (input.touchingLeft || input.touchingRight)) || curTimeLeftTillAutoShoot <= 0f)
            Shoot();
    }

    public void Shoot()
    {
        if (shot) return;
        shot = true;
        var game = GameCode.Game;
        if (settings.useSlowBurst) game?.StartBulletTime(settings.slowTime, settings.slowAmount, settings.slowCurve);
        game?.Audio?.Play(settings.cannonSoundFx, 1f, 1f);
        game?.Camera?.Shake(1f, 0.2f, false);
        if (pivot is not null) GameCode.JuicePopIt(pivot, 0.1f, 0.1f, false, null, eCallback.None, null);
        if (spriteRenderer is not null)
        {
            var lp = spriteRenderer.transform.localPosition;
            spriteRenderer.transform.localPosition = new Vector3(lp.X, lp.Y - 10f, lp.Z);
        }
        if (settings.shootHighlight is { } h)
        {
            sprite.Highlight(h.color, h.highlightMax, h.time, h.curve, null, 0f);
            if (heldBall is { } held)
                for (int i = 0; i < held.kilnSprites.Count; i++) held.kilnSprites[i].Highlight(h.color, h.highlightMax, h.time, h.curve, null, 0f);
        }
        GameCode.RunDelayed(0.1f, Launch);
        if (heldBall is { } ball && game?.SpawnJuice(eJuice.WallHit, Flat(ball.refs.transform.position), null) is { } wall && pivot is not null)
        {
            wall.transform.up = pivot.up;
            // 180 % of the effect as authored: our effects are drawn in table units, not at a hundredth of them.
            wall.transform.localScale = wall.transform.localScale * 1.8f;
        }
    }

    /// <summary>The release, 0.1 s of real time after the shot. A run torn down meanwhile leaves nothing to launch.</summary>
    void Launch()
    {
        if (cleanedUp || finished || heldBall is not { } ball || !EngineObject.Exists(ball.refs) || pivot is null || !EngineObject.Exists(pivot)) return;
        var game = GameCode.Game;
        var up = pivot.up;
        game?.Audio?.Play(eAudio.BallVoiceLaunch, 1f, 1f);
        if (game?.SpawnJuice(eJuice.CannonConfetti, Flat(ball.WorldPosition), null) is { } confetti) confetti.transform.up = up;

        finished = true;
        var root = ball.refs.transform;
        root.SetParent(null, worldPositionStays: true);
        root.rotation = Quaternion.Identity;
        ball.RB.isKinematic = false;
        if (ball.refs.Face_CircleCollider2D is { } face) face.enabled = true;
        if (ball.refs.Base_TrailRenderer is { } trail) trail.enabled = true;
        ball.refs.Ball_particletrail_Transform?.gameObject.SetActive(true);

        var d = BallMath.SafeNormalize(new Vector2(up.X, up.Y));
        float r = KilnRandom.Inclusive(0.01f, 0.02f);
        if (CannonMath.IsPerfect(d.X, settings.perfectCutoff))
        {
            game?.Audio?.Play(eAudio.NewRecordHeight, 1f, 1f);
            ball.SwitchFace(FaceCombinations.GetPickupHappy, 0.5f, false);
            var below = ball.WorldPosition;
            below.Y -= 50f;
            BallFx.ShowCentredText(GameCode.TOKEN("generic_perfect"), below, spawn: true);
            BallFx.Fanfare();
        }
        ball.RB.AddForce(CannonMath.LaunchImpulse(d, r, settings.cannonForce), ForceMode2D.Impulse);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public void Cleanup()
    {
        cleanedUp = true;
        if (refs is not null && EngineObject.Exists(refs)) GameCode.DestroyIt(refs.gameObject);
    }

    float snappedAtOffset = float.NaN;

    /// <summary>
    /// The world shift. The held ball is a child of the barrel, so it moves with it. A second call within the same
    /// snap (the snap offset has not moved on yet) does nothing, so the cannon moves exactly once whoever calls it.
    /// </summary>
    public void Snap(int dir)
    {
        if (refs is null || !EngineObject.Exists(refs) || snappedAtOffset == GameCode.currentSnapOffset) return;
        snappedAtOffset = GameCode.currentSnapOffset;
        var p = refs.transform.position;
        p.Y += dir * GameCode.TABLE_SNAP_Y;
        refs.transform.position = p;
    }

    public void EditorUpdate() { }
}
