/*
 * Supplies the plain value types and float arithmetic that layout, bounds tests and animation
 * build on. Rect stores a corner and a size, while Bounds stores a centre and half size, and both
 * derive their other edges on demand, so there is no cached state to keep in step. Their edge
 * rules differ: Rect leaves out its upper edges, Bounds includes them. Mathf is stateless;
 * SmoothDamp hands its velocity back through a ref argument that the caller must pass in again on
 * the next step.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>
    /// The corners are not put in order: swapped arguments give a negative width or height, and
    /// Contains is then false for every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Lower edges are inside and upper edges outside, so a point on the border of two adjoining
    /// rectangles falls in one of them.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons: squares of side 1 at x = 0 and x = 1 merely touch and do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.x < x + width && o.x + o.width > x && o.y < y + height && o.y + o.height > y;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x}, y:{y}, w:{width}, h:{height})");
}

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size but stores half of it; a size of 2 becomes extents of 1.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 mn, Vector3 mx)
    {
        extents = (mx - mn) * 0.5f;
        center = mn + extents;
    }

    /// <summary>
    /// Both corners are read before SetMinMax overwrites them. A box from -1 to 1 in x that takes
    /// in x = 3 ends with centre 1 and extent 2. A default Bounds is a point at the origin, so
    /// growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>
    /// Tests x and y with edges included; z plays no part.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y;

    /// <summary>Overlap in x and y; touching edges count.</summary>
    public readonly bool Intersects2D(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y;

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>Float helpers the engine and game share.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Descending ranges work: from 10 to 0, the
    /// value 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Floor rather than a remainder makes negatives wrap upward: Repeat(-1, 3) is 2. Rounding can
    /// make the result equal length itself, for a tiny negative t for example, so don't use it
    /// unchecked as an exclusive index.
    /// </summary>
    public static float Repeat(float t, float length) => length <= 0 ? 0 : Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Critically damped approach of a target; velocity is kept by the caller between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits how far ahead the target may seem, which caps the speed. A negative maxSpeed
        // would put the lower limit above the upper one, and Math.Clamp throws on that.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (original - current > 0f == output > original)
        {
            output = original;
            // Output now equals the target, so the velocity becomes 0. Without the deltaTime test,
            // a zero step taken while already on the target would compute 0 / 0 and leave NaN in
            // the caller's velocity.
            velocity = deltaTime > 0 ? (output - original) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>The 2D form: the speed limit applies to the vector's length.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector2 change = current - target;
        Vector2 original = target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        // One factor for both axes keeps the direction: a change of (6, 8) with a limit of 5
        // becomes (3, 4).
        if (len > maxChange && len > 0) change *= maxChange / len;
        target = current - change;
        Vector2 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector2 output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target as seen from the start,
        // so it snaps back.
        if (Vector2.Dot(original - current, output - original) > 0)
        {
            output = original;
            velocity = deltaTime > 0 ? (output - original) / deltaTime : Vector2.Zero;
        }
        return output;
    }
}
