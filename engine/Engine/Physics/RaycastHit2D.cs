using System.Numerics;

namespace Engine.Physics;

/// <summary>A query hit in world units. Converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>Share of the ray's length at the hit (0 for overlap hits).</summary>
    public float fraction;
    public Collider2D? collider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
