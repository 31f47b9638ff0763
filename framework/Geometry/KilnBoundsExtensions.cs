using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Named points of an axis-aligned box, re-centring, random points and clamping. There is no bottom-left point.</summary>
public static class KilnBoundsExtensions
{
    public static Vector3 TopLeft(this Bounds Bound) => new(Bound.center.X - Bound.extents.X, Bound.center.Y + Bound.extents.Y, Bound.center.Z);
    public static Vector3 TopCenter(this Bounds Self) => new(Self.center.X, Self.center.Y + Self.extents.Y, Self.center.Z);
    public static Vector3 TopRight(this Bounds Self) => new(Self.center.X + Self.extents.X, Self.center.Y + Self.extents.Y, Self.center.Z);
    public static Vector3 BottomCenter(this Bounds Self) => new(Self.center.X, Self.center.Y - Self.extents.Y, Self.center.Z);
    public static Vector3 BottomRight(this Bounds Self) => new(Self.center.X + Self.extents.X, Self.center.Y - Self.extents.Y, Self.center.Z);
    public static Vector3 CenterLeft(this Bounds Bound) => new(Bound.center.X - Bound.extents.X, Bound.center.Y, Bound.center.Z);
    public static Vector3 CenterRight(this Bounds Self) => new(Self.center.X + Self.extents.X, Self.center.Y, Self.center.Z);

    /// <summary>A moved copy; the box passed in is a value and stays as it was.</summary>
    public static Bounds SetCenter(this Bounds b, Vector3 newCenter)
    {
        b.center = newCenter;
        return b;
    }

    /// <summary>A uniform point of the box's x-y rectangle, edges included, x drawn before y.</summary>
    public static Vector2 RandomPointWithinBounds(this Bounds b) =>
        new Vector2(b.center.X, b.center.Y).RandomXYOffset(b.extents.X, b.extents.Y);

    public static Vector2 ClampedPositionInBounds(this Bounds b, Vector2 v)
    {
        var min = b.min;
        var max = b.max;
        // Min then max, so a box with negative extents answers instead of throwing.
        return new Vector2(MathF.Min(MathF.Max(v.X, min.X), max.X), MathF.Min(MathF.Max(v.Y, min.Y), max.Y));
    }
}
