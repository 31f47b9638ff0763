/*
 * Provides two small value types for spatial tests, each storing a minimal form and computing its
 * corners on demand. The box keeps a centre and half sizes, the rectangle an origin and full size.
 * Their containment rules differ: the box includes all its faces, while the rectangle leaves out
 * its far edges. Equality compares the stored floats exactly, with no tolerance.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>An axis-aligned box: a centre and half sizes.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>A box of the given centre and full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        // Resizes around the fixed centre: a size of 4 on an axis stores 2, reaching 2 to each
        // side.
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is built from them. On one axis, min 2 and max 6
        // give extent 2 and centre 4.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        // A point on a face counts as inside. With a negative extent on an axis, lo exceeds hi and
        // no point passes.
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A 2D rectangle: an origin (its minimum corner when width and height are positive) and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public readonly float xMin => x;
    public readonly float yMin => y;
    /// <summary>
    /// With a negative width this lies below xMin; nothing is reordered.
    /// </summary>
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Half-open, so two rectangles sharing an edge do not both claim a point on it: x 0 with width
    /// 10 holds 0 but not 10. Zero or negative width or height holds nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
