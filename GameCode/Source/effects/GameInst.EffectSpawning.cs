using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// Effect templates in the main world and in the particle layer, and the bonus stars that fly to the HUD.
public partial class GameInst
{
    // Pools of effect clones by template, one set for the main world and one for the particle layer.
    readonly Dictionary<Template, EffectPool> worldEffects = new(), layerEffects = new();

    /// <summary>
    /// The effect named after the member from bundle juice at (pos, 0) under parent: a pooled clone, or a fresh one
    /// when the template has no pooled life.
    /// </summary>
    public Destroyable? SpawnJuice(eJuice juice, Vector2 pos, Transform? parent = null)
    {
        var name = GetEnumName(juice);
        if (Resources?.GetPrefab(AB.juice, name) is { } template && PoolOf(template, false).Take(new Vector3(pos, 0f), parent) is { } pooled)
            return pooled;
        return SpawnPrefab<Destroyable>(AB.juice, name, new Vector3(pos, 0f), parent);
    }

    /// <summary>
    /// The clones waiting, switched off, in the effect pools: as many as were ever alive at once, so a count of the
    /// scene's objects looking for leaks leaves them aside.
    /// </summary>
    public IEnumerable<Destroyable> PooledEffects()
    {
        foreach (var pools in new[] { worldEffects, layerEffects })
            foreach (var pool in pools.Values)
                foreach (var d in pool.FreeList)
                    if (EngineObject.Exists(d)) yield return d;
    }

    EffectPool PoolOf(Template template, bool particleLayer)
    {
        var pools = particleLayer ? layerEffects : worldEffects;
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new EffectPool { Prefab = template };
            if (particleLayer)
            {
                pool.LayerParent = ParticleCameraT;
                pool.Layer = LayerIDs.RawRender;
            }
            pools[template] = pool;
        }
        return pool;
    }

    /// <summary>A collect entry: its sound first (so it plays even when the effect is missing), then the effect at pos + offset.</summary>
    public Destroyable? SpawnJuice(SpawnableJuice? spawnableJuice, Vector2 pos, Transform? parent = null)
    {
        if (spawnableJuice is null) return null;
        if (spawnableJuice.soundFx != eAudio.None) Audio?.Play(spawnableJuice.soundFx, 1f, 1f);
        return SpawnJuice(spawnableJuice.type, pos + spawnableJuice.spawnOffset, parent);
    }

    public void SpawnJuice(List<SpawnableJuice>? list, Vector2 pos, Transform? parent = null)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) SpawnJuice(list[i], pos, parent);
    }

    /// <summary>
    /// Spawns the effect and puts it away at once, so its template is loaded, and a clone is waiting in its pool,
    /// before it is needed. One that cannot be pooled is destroyed.
    /// </summary>
    public void PreloadJuice(eJuice juice, Vector2 pos, Transform? parent = null)
    {
        var d = SpawnJuice(juice, pos, parent);
        if (d is null) return;
        if (d.pool is { } pool) pool.Return(d);
        else EngineObject.DestroyImmediate(d.gameObject);
    }

    /// <summary>
    /// Shows a particle template of bundle juice in the particle layer. With <paramref name="inParticleSpace"/> the point
    /// is already in particle space (the UI, the store, bonus stars, fanfares); without it, it is a point of the main
    /// world (the ball) and is converted here, the one place that does so. Every caller says which.
    /// </summary>
    public void SpawnParticleJuice(string name, Vector2 point, bool inParticleSpace)
    {
        var template = Resources?.GetPrefab(AB.juice, name);
        if (template is null) return;
        if (!inParticleSpace) point = ToVector2(WorldToParticleCam(new Vector3(point, 0f)));
        SpawnParticle(template, point, true);
    }

    /// <summary>
    /// A clone of the template in particle space at the point: a pooled one when the template has a pooled life, else
    /// a fresh clone moved there.
    /// </summary>
    public Transform? SpawnParticle(Template? template, Vector2 WorldPoint, bool ParentUnderCamera = false)
    {
        if (template is null) return null;
        if (EngineObject.Exists(ParticleCameraT) && PoolOf(template, true).Take(new Vector3(WorldPoint, 0f), null) is { } pooled)
        {
            UI?.RootRefs?.ParticleRender_RectTransform?.SetAsLastSibling();
            return pooled.transform;
        }
        var t = template.Instantiate((Transform?)null).transform;
        SetObjectToParticleSpace(t, WorldPoint);
        return t;
    }

    /// <summary>
    /// Parents the object under the particle camera at (point, 0) on the layer only that camera draws, and moves the
    /// UI's particle image to the top so the layer shows above every screen. Colliders are switched off: the particle
    /// layer is drawn, not played on.
    /// </summary>
    public void SetObjectToParticleSpace(Transform? t, Vector2 WorldPoint)
    {
        if (!EngineObject.Exists(t)) return;
        UI?.RootRefs?.ParticleRender_RectTransform?.SetAsLastSibling();
        if (ParticleCameraT is { IsAlive: true } cam) t!.SetParent(cam, true);
        t!.position = new Vector3(WorldPoint, 0f);
        t.gameObject.SetLayerRecursive(LayerIDs.RawRender);
        t.gameObject.GetComponentsInChildren(true, particleColliders);
        for (int i = 0; i < particleColliders.Count; i++) particleColliders[i].enabled = false;
        particleColliders.Clear();
    }

    readonly List<Collider2D> particleColliders = new();

    /// <summary>The main camera's screen point of a world point, read back by the particle camera (x and y matter).</summary>
    public Vector3 WorldToParticleCam(Vector3 WorldPoint)
    {
        var main = Camera?.Refs?.MainCamera_Camera;
        if (main is not { IsAlive: true } || ParticleCamera is not { IsAlive: true } particle) return WorldPoint;
        var screen = main.WorldToScreenPoint(WorldPoint);
        screen.Z = 0f;
        return particle.ScreenToWorldPoint(screen);
    }

    public Template? GetSpawnablePrefab() => Resources?.GetPrefab(AB.effects, "Spawnable");

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>The shared start of one call's stars: each star's spawn point walks on from the previous one.</summary>
    sealed class BonusStarFlight
    {
        public Vector2 startPos, endPos;
        public float radius;
        public Transform? popLabelT;
        public Action? launch;
    }

    /// <summary>
    /// Stars that pop out of the pickup in particle space and fly to the HUD's counter, 0.05 s of real time apart; each
    /// arrival pops the counter and adds one star. Real time and unscaled flights: they arrive while paused too.
    /// </summary>
    public void SpawnBonusStars(Vector2 startPos, Vector2 endPos, float radius = 150f, int min = 1, int max = 1,
        Transform? popLabelT = null, float popAmount = 0.5f)
    {
        int count = max <= min ? min : KilnRandom.Exclusive(min, max);
        var flight = new BonusStarFlight { startPos = startPos, endPos = endPos, radius = radius, popLabelT = popLabelT };
        flight.launch = () => LaunchBonusStar(flight);
        for (int i = 0; i < count; i++) RunDelayed(i * 0.05f, flight.launch);
    }

    void LaunchBonusStar(BonusStarFlight flight)
    {
        flight.startPos += RandomInsideUnitCircle() * flight.radius;
        var star = TableProp.Spawn(flight.startPos, "smallStar");
        if (star is null || !EngineObject.Exists(star.refs))
        {
            // The run counted the star; a missing visual does not take it away.
            StarArrived(flight, null);
            return;
        }
        var t = star.refs.transform;
        SetObjectToParticleSpace(t, flight.startPos);
        JuicePopIt(t, 1f, 0.3f);
        var move = JuiceMoveItWorld(t, ToPosition(flight.endPos), 1f, true, Curves?.bulgeOut, eCallback.None, () => StarArrived(flight, star));
        if (move is null) StarArrived(flight, star);
        SpawnParticleJuice("PickupHit", flight.startPos, inParticleSpace: true);
    }

    void StarArrived(BonusStarFlight flight, TableProp? star)
    {
        JuicePopIt(flight.popLabelT, 0.5f, 0.1f);
        ModStars(1);
        star?.Cleanup();
    }
}
