using System.Numerics;

namespace Engine.Rendering;

/// <summary>The registries of renderers and cameras, and the per-frame simulation of particles and trails.</summary>
internal static class RenderWorld
{
    internal static readonly SlotList<Renderer> Renderers = new(static r => r.registryIndex, static (r, i) => r.registryIndex = i, 256);
    internal static readonly SlotList<Camera> Cameras = new(static c => c.registryIndex, static (c, i) => c.registryIndex = i, 4);
    // A renderer is at most one of a particle system or a trail, so one slot field serves both lists.
    internal static readonly SlotList<ParticleSystem> Particles = new(static p => p.kindIndex, static (p, i) => p.kindIndex = i, 32);
    internal static readonly SlotList<TrailRenderer> Trails = new(static t => t.kindIndex, static (t, i) => t.kindIndex = i, 8);

    // At assembly load rather than in a static constructor: sorting layers, gizmos and the default material
    // can be set before any renderer exists, and their reset must not wait for one.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        EngineRuntime.Resetting += Reset;
        EngineLoop.InstallService(FramePhase.ParticlesAndTrails, Simulate);
    }
#pragma warning restore CA2255

    internal static void Add(Renderer r)
    {
        Renderers.Add(r);
        if (r is ParticleSystem ps) Particles.Add(ps);
        else if (r is TrailRenderer tr) Trails.Add(tr);
    }

    internal static void Remove(Renderer r)
    {
        Renderers.Remove(r);
        if (r is ParticleSystem ps) Particles.Remove(ps);
        else if (r is TrailRenderer tr) Trails.Remove(tr);
    }

    // After Update, routines and destruction, so emitters see where their objects ended up this frame.
    static void Simulate()
    {
        for (int i = 0; i < Particles.Count; i++)
            if (Particles[i]!.isActiveAndEnabled) Particles[i]!.Simulate();
        for (int i = 0; i < Trails.Count; i++)
            if (Trails[i]!.isActiveAndEnabled) Trails[i]!.Simulate();
    }

    internal static void ShiftEffects(Vector2 offset, int layerMask)
    {
        for (int i = 0; i < Particles.Count; i++)
            if (((1 << Particles[i]!.gameObject.layer) & layerMask) != 0) Particles[i]!.Shift(offset);
        for (int i = 0; i < Trails.Count; i++)
            if (((1 << Trails[i]!.gameObject.layer) & layerMask) != 0) Trails[i]!.Shift(offset);
    }

    static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Particles.Clear();
        Trails.Clear();
        Gizmos.Reset();
        SortingLayers.Reset();
        Material.ResetStatics();
        Camera.ResetStatics();
    }
}
