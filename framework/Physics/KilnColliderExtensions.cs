using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Half size, size, world box and shape settings of 2D box and circle colliders.</summary>
public static class KilnColliderExtensions
{
    public static Vector2 GetExtents(this BoxCollider2D This) => This.size * 0.5f;

    /// <summary>Replaces the given components of the size; an absent one keeps its value.</summary>
    public static void SetSize(this BoxCollider2D This, float? X = null, float? Y = null)
    {
        var s = This.size;
        This.size = new Vector2(X ?? s.X, Y ?? s.Y);
    }

    /// <summary>The offset taken to world space as the centre; the extents are half the local size, untouched by scale or rotation.</summary>
    public static Bounds GetWorldBounds(this BoxCollider2D Collider)
    {
        var centre = Collider.transform.TransformPoint(new Vector3(Collider.offset, 0f));
        return new Bounds(centre, new Vector3(Collider.size, 0f));
    }

    public static void Set(this CircleCollider2D? collider, float radius, Vector2 offset)
    {
        if (!EngineObject.Exists(collider)) return;
        collider!.radius = radius;
        collider.offset = offset;
    }
}
