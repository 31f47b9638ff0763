using System.Numerics;

namespace Engine.Compat;

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(direction);
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public BoxCollider collider;
}

/// <summary>
/// A 3D box for the one 3D query the framework offers (a ray from the camera). Boxes stay axis-aligned:
/// the centre follows the transform, the size its scale, rotation is ignored.
/// </summary>
public sealed class BoxCollider : Component
{
    static readonly List<BoxCollider> all = new();

    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool enabled = true;

    internal static List<BoxCollider> All => all;

    internal override void OnAttached() => all.Add(this);

    internal override void OnRemoved() => all.Remove(this);

    internal static void ResetAll() => all.Clear();
}

/// <summary>The 3D ray cast over <see cref="BoxCollider"/>s.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static Physics() => EngineRuntime.Resetting += BoxCollider.ResetAll;

    /// <summary>The nearest box the ray enters within maxDistance on an enabled collider of an active object in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var box in BoxCollider.All)
        {
            if (!box.enabled || !box.IsAlive || !box.gameObject.activeInHierarchy) continue;
            if ((layerMask & (1 << box.gameObject.layer)) == 0) continue;
            var t = box.transform;
            var c = t.TransformPoint(box.center);
            var half = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
            if (!Enter(ray, c - half, c + half, out float d) || d > best) continue;
            best = d;
            found = true;
            hit = new RaycastHit { point = ray.GetPoint(d), distance = d, collider = box };
        }
        return found;
    }

    // Slab test; a ray starting inside the box enters it at distance 0.
    static bool Enter(Ray ray, Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.origin[axis], d = ray.direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) { distance = 0; return false; }
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) { distance = 0; return false; }
        }
        distance = near;
        return true;
    }
}
