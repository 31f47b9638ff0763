using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The rising hazard: waits, then climbs with a speed that grows with its absolute height, grinds a fallen ball and
/// then offers a continue or ends the run. A stun stops the rise, the wait and the grinding.
/// </summary>
public class Grinder : KilnObject
{
    public const float GRINDER_START_Y = -2706f;
    public const float GRINDER_END_Y = 243f;

    public float maxWait;
    public Vector3 gradientStartPos, gradientEndPos;
    public GrinderRefs refs;
    public GrinderSettings settings;
    public Bounds bounds;
    public Transform main;
    public Transform g0, g1, g2, g3;
    public Transform gradient;
    public CircleCollider2D c0, c1, c2, c3;
    public bool grindingPlayer;
    public float grindingTime;
    public float currentWait;
    public float stunTime;
    public float speed;
    public float startY;
    public float endY;
    public bool dead;
    public GameCode.ShakeJuice? LastDeathShake;

    public Grinder(GrinderRefs refs, GrinderSettings settings)
    {
        this.refs = refs;
        this.settings = settings;
        currentWait = maxWait = settings.startMoveDelay;
        speed = settings.minMoveSpeed;
        main = refs.Grinder_0_Transform;
        g0 = refs.Gear_0_Main_Transform;
        g1 = refs.Gear_1_Main_Transform;
        g2 = refs.Gear_2_Main_Transform;
        g3 = refs.Gear_3_Main_Transform;
        gradient = refs.Gradients_Transform;
        c0 = refs.Gear_0_CircleCollider2D;
        c1 = refs.Gear_1_CircleCollider2D;
        c2 = refs.Gear_2_CircleCollider2D;
        c3 = refs.Gear_3_CircleCollider2D;
        bounds = new Bounds(main.position, new Vector3(refs.grinderApproxSize, 0f));
        if (refs.Grinder_0_AudioSource is { } loop) loop.enabled = false;
        var gp = gradient.position;
        gradientStartPos = new Vector3(gp.X, GRINDER_START_Y, gp.Z);
        gradientEndPos = new Vector3(gp.X, GRINDER_END_Y, gp.Z);
        startY = main.position.Y;
        endY = startY + settings.maxSpeedDist;
    }

    /// <summary>
    /// Clones the settings' template at (x, y, 0). A name with no template falls back to "Grinder_0"; null when
    /// that is missing too.
    /// </summary>
    public static Grinder? Spawn(GrinderSettings? settings, Vector2 spawnPos)
    {
        settings = GrinderSettings.Validated(settings);
        var pos = new Vector3(spawnPos, 0f);
        var refs = TableAssets.Spawn<GrinderRefs>(AB.grinders, settings.prefabName, pos);
        if (refs is null && settings.prefabName != "Grinder_0")
        {
            Log.Error("[Grinder] ==> no template '" + settings.prefabName + "', using Grinder_0");
            refs = TableAssets.Spawn<GrinderRefs>(AB.grinders, "Grinder_0", pos);
        }
        return refs is null ? null : new Grinder(refs, settings);
    }

    /// <summary>
    /// Rising speed at an absolute height (world y plus the snap offset): it ramps from the minimum at startY to the
    /// maximum at endY. Measured from startY, so a grinder made below 0 still ramps the right way.
    /// </summary>
    public float SpeedAt(float absoluteY)
    {
        float span = endY - startY;
        float t = span > 0f ? Math.Clamp((absoluteY - startY) / span, 0f, 1f) : 1f;
        return settings.minMoveSpeed + (settings.maxMoveSpeed - settings.minMoveSpeed) * t;
    }

    public void Tick(float dt)
    {
        if (dead) return;
        var game = GameCode.Game;
        bounds.center = main.position;

        float step = settings.spinSpeed * dt;
        if (currentWait > 0f) step *= 0.5f;
        if (grindingPlayer) step *= 5f;
        g0.Rotate(0f, 0f, step);
        g2.Rotate(0f, 0f, step);
        g1.Rotate(0f, 0f, -step);
        g3.Rotate(0f, 0f, -step);

        stunTime -= dt;
        if (stunTime <= 0f)
        {
            if (currentWait <= 0f && !grindingPlayer)
            {
                float y = main.position.Y;
                speed = SpeedAt(y + GameCode.currentSnapOffset);
                main.position = new Vector3(0f, y + speed * dt, 0f);
            }
            else if (grindingPlayer)
            {
                var shake = game?.Camera?.Shake(16f, 0.2f);
                if (shake is not null) LastDeathShake = shake;
                grindingTime -= dt;
                if (grindingTime > 0f && game?.ball?.faceT is { } face)
                {
                    var p = face.position;
                    face.position = new Vector3(p.X, p.Y - 2f * (game.def?.grindingBallSpeed ?? 0f) * dt, p.Z);
                }
            }
            else
            {
                currentWait -= dt;
                float k = maxWait > 0f ? Math.Clamp(currentWait / maxWait, 0f, 1f) : 0f;
                gradient.localPosition = gradientEndPos + (gradientStartPos - gradientEndPos) * k;
                if (currentWait <= 0f)
                {
                    game?.PlaySound(settings.startupSound);
                    if (refs.Grinder_0_AudioSource is { } loop)
                    {
                        loop.enabled = true;
                        loop.Play();
                    }
                    var lp = gradient.localPosition;
                    gradient.localPosition = new Vector3(lp.X, GRINDER_END_Y, lp.Z);
                }
            }
        }

        if (refs.Grinder_0_AudioSource is { } source)
        {
            bool musicOn = !(game?.SaveData?.musicDisabled ?? false);
            if (source.enabled != musicOn)
            {
                source.enabled = musicOn;
                // Disabling stops the source; once the rise has begun, music coming back restarts the loop.
                if (musicOn && currentWait <= 0f && !source.isPlaying) source.Play();
            }
            if (source.isActiveAndEnabled && musicOn)
                source.volume = 1f - Math.Clamp((game?.ball?.grinderDistance ?? 0f) / 30f, 0f, 1f);
        }

        if (grindingPlayer && grindingTime <= 0f)
        {
            LastDeathShake?.Finished();
            if (game is null) return;
            game.sessionDeaths++;
            if (game.continueOportunities > 0 && game.IsRewardedVideoReady())
            {
                game.continueOportunities--;
                game.SetState(eGameState.ContinueOption);
            }
            else
            {
                dead = true;
                if (!game.TryShowUnlockedBall(EndTheGame)) EndTheGame();
            }
        }
    }

    /// <summary>
    /// A ball that left the table without meeting the gears dies as in them, with no grinding time: the end of
    /// grinding in this grinder's next tick counts the death and offers the continue or ends the run, as usual.
    /// </summary>
    public void TakeLostBall(Ball? ball)
    {
        if (dead || grindingPlayer) return;
        grindingPlayer = true;
        grindingTime = 0f;
        if (ball is null) return;
        if (ball.refs?.Face_CircleCollider2D is { } face) face.enabled = false;
        if (ball.RB is { } body)
        {
            body.isKinematic = true;
            body.velocity = Vector2.Zero;
        }
    }

    public void EndTheGame() => GameCode.Game?.SetState(eGameState.GameOver);

    public void Cleanup() => GameCode.DestroyIt(refs.GameObjectOrNull);

    public void Snap(int dir)
    {
        var p = main.position;
        main.position = new Vector3(p.X, p.Y + dir * GameCode.TABLE_SNAP_Y, p.Z);
    }

    public void EditorUpdate() { }
}
