using System.Numerics;
using Engine;

namespace Kiln;

public static partial class KilnTransformExtensions
{
    /// <summary>
    /// Shifts Self's direct children (but those in IgnoreList) so the point at Pivot × extents from ChildCenter lands on Self's
    /// world position. The world offset is added to the local positions as it is, and to Self's 2D collider offset.
    /// </summary>
    public static void PivotToChild(this Transform Self, Vector3 ChildCenter, Vector3 ChildExtents, Vector3 Pivot, IList<Transform>? IgnoreList = null)
    {
        var target = new Vector3(ChildCenter.X + ChildExtents.X * Pivot.X, ChildCenter.Y + ChildExtents.Y * Pivot.Y, 0f);
        var offset = Self.position - target;
        if (offset.LengthSquared() == 0f) return;
        for (int i = 0; i < Self.childCount; i++)
        {
            var child = Self.GetChild(i);
            if (IgnoreList is not null && IgnoreList.Contains(child)) continue;
            child.localPosition += offset;
        }
        if (Self.gameObject.GetComponent<Collider2D>() is { } collider)
            collider.offset += new Vector2(offset.X, offset.Y);
    }

    public static void PivotToChild(this Transform Self, Bounds ChildBounds, Vector3 Pivot, IList<Transform>? IgnoreList = null) =>
        Self.PivotToChild(ChildBounds.center, ChildBounds.extents, Pivot, IgnoreList);
}
