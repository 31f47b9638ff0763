using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public enum TablePropType
{
    Flipper = 0,
    Pickup = 1,
    Powerup = 2,
    Visual = 3,
}

/// <summary>What every object placed on a table chunk offers its chunk.</summary>
public interface ITableProp
{
    TablePropType GetPropType();
    /// <summary>Per-frame work while its chunk is visible; dt is the unscaled frame time.</summary>
    void Tick(float dt);
    void Cleanup();
    /// <summary>True when the chunk should remove the prop now.</summary>
    bool Dead();
    void SetActive(bool Value);
    Transform GetTransform();
}

/// <summary>A pickup, power-up or decoration cloned from the table props bundle.</summary>
public class TableProp : KilnObject, ITableProp
{
    public TablePropRefs refs;
    public Transform t;
    public Collider2D? collider;
    public int instanceId;
    /// <summary>The key in <see cref="GameCode.propDic"/>; −1 without a collider.</summary>
    public int colliderInstanceId = -1;
    public bool dead;
    public bool collected;

    public TableProp(TablePropRefs refs)
    {
        this.refs = refs;
        instanceId = refs.GetInstanceID();
        collider = refs.gameObject.GetComponentInChildren<Collider2D>(includeInactive: true);
        colliderInstanceId = collider is null ? -1 : collider.GetInstanceID();
        GameCode.propDic[colliderInstanceId] = this;
        t = refs.transform;
    }

    /// <summary>Clones the template at (x, y, 0); null when it is missing.</summary>
    public static TableProp? Spawn(Vector2 spawnPos, string? prefabName)
    {
        var refs = TableAssets.Spawn<TablePropRefs>(AB.tableprops, prefabName, new Vector3(spawnPos, 0f));
        return refs is null ? null : new TableProp(refs);
    }

    public void Kill() => dead = true;

    public TablePropType GetPropType() => refs.type;

    public void Tick(float dt) { }

    public void Cleanup()
    {
        if (EngineObject.Exists(refs)) GameCode.DestroyIt(refs.gameObject);
    }

    public bool Dead() => dead;

    public void SetActive(bool Value)
    {
        if (EngineObject.Exists(refs)) refs.gameObject.SetActiveIfNot(Value);
    }

    public Transform GetTransform() => t;

    public void EditorUpdate() { }
}

/// <summary>The binder and authored settings on a table prop's root.</summary>
public class TablePropRefs : BaseRefs
{
    public TablePropType type = TablePropType.Pickup;
    public SpriteRenderer? mainSprite;
    public SpriteRenderer? shadowSprite;
    public bool rotateMainSprite;
    public bool floatMainUpAndDown;
    /// <summary>Bobbing height in world units.</summary>
    public float floatAmount = 1f;
    public bool animateMain;
    public float animationFrames;
    /// <summary>A power-up's ball type name.</summary>
    public string? ballDef;
    public Vector2 shadOff;
    public List<SpawnableJuice> onCollectJuice = new();
    public PlatformEffector2D[] platformEffectors = [];
    public int starWorth;

    protected override void Awake()
    {
        base.Awake();
        mainSprite = transform.Find("main")?.GetComponent<SpriteRenderer>();
        shadowSprite = transform.Find("shadow")?.GetComponent<SpriteRenderer>();
        platformEffectors = gameObject.GetComponentsInChildren<PlatformEffector2D>(includeInactive: true);
        SetPlatformEffectors();
        if (shadowSprite is not null)
        {
            var p = shadowSprite.transform.localPosition;
            shadOff = new Vector2(p.X, p.Y);
        }
    }

    public void SetPlatformEffectors()
    {
        bool on = GamePlatform.platformEffectorsEnabled;
        for (int i = 0; i < platformEffectors.Length; i++)
            if (EngineObject.Exists(platformEffectors[i]) && platformEffectors[i].enabled != on)
                platformEffectors[i].enabled = on;
    }

    protected override void Update()
    {
        base.Update();
        SetPlatformEffectors();
        if (mainSprite is null) return;
        float s = MathF.Sin(Time.time);
        if (rotateMainSprite)
        {
            var rot = Rotation.Euler(0f, 0f, 45f * s);
            mainSprite.transform.rotation = rot;
            if (shadowSprite is not null) shadowSprite.transform.rotation = rot;
        }
        if (floatMainUpAndDown)
        {
            mainSprite.transform.localPosition = new Vector3(0f, floatAmount * s, 0f);
            if (shadowSprite is not null)
                shadowSprite.transform.localPosition = new Vector3(shadOff.X, floatAmount * s + shadOff.Y, 0f);
        }
    }
}

/// <summary>A booster trigger in a chunk: throws a slow ball upwards and keeps accelerating it while inside.</summary>
public class Thruster : KilnScript, ITriggerHandler2D
{
    /// <summary>Raised each time a ball enters any thruster.</summary>
    public static event Action? onBallHitThruster;

    /// <summary>Velocity given to a ball entering slower than <see cref="minFallSpeed"/>.</summary>
    public Vector2 upForce;
    public float minFallSpeed;
    /// <summary>Growth of <see cref="curAccel"/> per second.</summary>
    public float accel;
    /// <summary>Vertical speed added at each physics step the ball stays inside.</summary>
    public float curAccel;
    public Rigidbody2D? ballRigidbody2D;

    protected override void Update() => curAccel += KilnTime.dt * accel;

    void CacheBody(Collider2D other)
    {
        if (!EngineObject.Exists(ballRigidbody2D))
            ballRigidbody2D = other.attachedRigidbody;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObjectOrNull is not { } go || !go.CompareTag(CollisionDispatch.TagBall)) return;
        onBallHitThruster?.Invoke();
        CacheBody(other);
        var p = go.transform.position;
        go.transform.position = new Vector3(transform.position.X, p.Y, p.Z);
        if (EngineObject.Exists(ballRigidbody2D) && ballRigidbody2D!.velocity.Y < minFallSpeed)
            ballRigidbody2D.velocity = upForce;
        curAccel = 1f;
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (other.GameObjectOrNull is not { } go || !go.CompareTag(CollisionDispatch.TagBall)) return;
        CacheBody(other);
        if (EngineObject.Exists(ballRigidbody2D))
            ballRigidbody2D!.velocity = new Vector2(0f, ballRigidbody2D.velocity.Y + curAccel);
    }

    public void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Drops every listener (tests and run teardown).</summary>
    internal static void ClearListeners() => onBallHitThruster = null;
}
