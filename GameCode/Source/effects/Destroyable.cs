using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Ends an effect's life: destroys its object <see cref="destroyTime"/> seconds after each enable, or with
/// <see cref="onlyDisable"/> switches it off once, that long after it was made. A pooled effect goes back to its pool
/// instead of being destroyed. An effect whose particles run on real time (the particle layer over paused screens)
/// also counts its life in real time.
/// </summary>
public class Destroyable : KilnScript
{
    public float destroyTime = 10f;
    public bool onlyDisable;

    bool realTime;
    [NonSerialized] internal GameCode.EffectPool? pool;
    [NonSerialized] internal Quaternion spawnRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 spawnScale = Vector3.One;
    float lifeLeft;

    protected override void Awake()
    {
        var systems = GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in systems)
            if (ps.useUnscaledTime) realTime = true;
        if (onlyDisable)
        {
            var go = gameObject;
            GameCode.RunDelayed(destroyTime, () => { if (go.IsAlive) go.SetActive(false); });
        }
    }

    protected override void OnEnable()
    {
        if (onlyDisable) return;
        if (pool is not null)
        {
            lifeLeft = destroyTime;
            return;
        }
        ScheduleDestroy();
    }

    // Apart from OnEnable: the closure's capture would otherwise be allocated on every enable, pooled ones included.
    void ScheduleDestroy()
    {
        var go = gameObject;
        if (realTime) GameCode.RunDelayed(destroyTime, () => GameCode.DestroyIt(go));
        else EngineObject.Destroy(go, destroyTime);
    }

    protected override void Update()
    {
        if (pool is null) return;
        lifeLeft -= realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (lifeLeft <= 0f) pool.Return(this);
    }

    protected override void OnDestroy() => pool?.Forget(this);
}

/// <summary>Render layer numbers by name, looked up when first used.</summary>
public static class LayerIDs
{
    public static readonly int Default = Find("Default", 0);
    public static readonly int IgnoreTransition = Find("IgnoreTransition", 8);
    public static readonly int RawRender = Find("RawRender", 9);

    static int Find(string name, int fallback)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        Log.Error("[LayerIDs] The render layer \"" + name + "\" is not in the project settings; using " + fallback + ".");
        return fallback;
    }
}
