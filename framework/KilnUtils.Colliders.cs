using System.Numerics;
using Engine;

namespace Kiln;

public static partial class KilnUtils
{
    /// <summary>Fits Target's 2D box collider to its sprite: the offset from the world bounds' centre in local space, the size in world units.</summary>
    public static void AdjustColliderToSprite(Transform Target)
    {
        var box = Target.gameObject.GetComponent<BoxCollider2D>();
        var renderer = Target.gameObject.GetComponent<SpriteRenderer>();
        if (box is null || renderer is null) return;
        var b = renderer.bounds;
        var local = Target.InverseTransformPoint(b.center);
        box.offset = new Vector2(local.X, local.Y);
        box.size = new Vector2(b.size.X, b.size.Y);
    }
}
