using System.Numerics;

namespace Engine.Rendering;

/// <summary>The registries of renderers and cameras, and the per-frame simulation of particles and trails.</summary>
internal static class RenderWorld
{
    internal static readonly List<Renderer> Renderers = new(256);
    internal static readonly List<Camera> Cameras = new(4);
    internal static readonly List<ParticleSystem> Particles = new(32);
    internal static readonly List<TrailRenderer> Trails = new(8);
    static bool hooked;

    // At assembly load rather than in a static constructor: sorting layers, gizmos and the default material
    // can be set before any renderer exists, and their reset must not wait for one.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install() => EngineRuntime.Resetting += Reset;
#pragma warning restore CA2255

    internal static void Add(Renderer r)
    {
        EnsureHooked();
        r.registryIndex = Renderers.Count;
        Renderers.Add(r);
        if (r is ParticleSystem ps) Particles.Add(ps);
        else if (r is TrailRenderer tr) Trails.Add(tr);
    }

    internal static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        int last = Renderers.Count - 1;
        Renderers[i] = Renderers[last];
        Renderers[i].registryIndex = i;
        Renderers.RemoveAt(last);
        r.registryIndex = -1;
        if (r is ParticleSystem ps) Particles.Remove(ps);
        else if (r is TrailRenderer tr) Trails.Remove(tr);
    }

    internal static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.LateUpdate += Simulate;
    }

    // After Update, routines and destruction, so emitters see where their objects ended up this frame.
    static void Simulate()
    {
        for (int i = 0; i < Particles.Count; i++)
            if (Particles[i].isActiveAndEnabled) Particles[i].Simulate();
        for (int i = 0; i < Trails.Count; i++)
            if (Trails[i].isActiveAndEnabled) Trails[i].Simulate();
    }

    internal static void ShiftEffects(Vector2 offset, int layerMask)
    {
        for (int i = 0; i < Particles.Count; i++)
            if (((1 << Particles[i].gameObject.layer) & layerMask) != 0) Particles[i].Shift(offset);
        for (int i = 0; i < Trails.Count; i++)
            if (((1 << Trails[i].gameObject.layer) & layerMask) != 0) Trails[i].Shift(offset);
    }

    static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Particles.Clear();
        Trails.Clear();
        // EngineLoop drops its subscribers right after this; hook again on the next registration.
        hooked = false;
        Gizmos.Reset();
        SortingLayers.Reset();
        Material.ResetStatics();
        Camera.ResetStatics();
    }
}
