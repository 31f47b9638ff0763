using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>
/// Pure helpers on 2D and 3D vectors. Angles are degrees, counter-clockwise from +x. "Mod" adds.
/// The random ones draw from the global generator, x before y.
/// </summary>
public static class KilnVectorExtensions
{
    const float DegToRad = 0.017453292f;
    const float RadToDeg = 57.29578f;
    const float NormalizeEpsilon = 0.00001f;

    // Per-component edits

    public static Vector2 SetX(this Vector2 v, float newX) => new(newX, v.Y);
    public static Vector2 SetY(this Vector2 v, float newY) => new(v.X, newY);
    public static Vector2 AddX(this Vector2 v, float f) => new(v.X + f, v.Y);
    public static Vector2 AddY(this Vector2 v, float f) => new(v.X, v.Y + f);
    public static Vector2 AddXY(this Vector2 v, float x, float y) => new(v.X + x, v.Y + y);
    public static Vector2 Flip(this Vector2 v) => new(-v.X, -v.Y);
    public static Vector2 FlipX(this Vector2 v) => new(-v.X, v.Y);
    public static Vector2 FlipY(this Vector2 v) => new(v.X, -v.Y);

    public static Vector3 SetX(this Vector3 v, float newX) => new(newX, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float newY) => new(v.X, newY, v.Z);
    public static Vector3 SetZ(this Vector3 v, float newZ) => new(v.X, v.Y, newZ);
    public static Vector3 SetXY(this Vector3 v, float newX, float newY) => new(newX, newY, v.Z);
    public static Vector3 ModX(this Vector3 v, float modX) => new(v.X + modX, v.Y, v.Z);
    public static Vector3 ModY(this Vector3 v, float modY) => new(v.X, v.Y + modY, v.Z);
    public static Vector3 ModXY(this Vector3 v, float modX, float modY) => new(v.X + modX, v.Y + modY, v.Z);
    public static Vector3 FlipX(this Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Vector2 Vec2(this Vector3 v) => new(v.X, v.Y);

    // Arithmetic

    public static Vector2 Add(this Vector2 v, float f) => new(v.X + f, v.Y + f);
    public static Vector2 Subtract(this Vector2 v, float f) => new(v.X - f, v.Y - f);

    /// <summary>Adds to x and y only; z is left alone (unlike Subtract).</summary>
    public static Vector3 Add(this Vector3 v, float f) => new(v.X + f, v.Y + f, v.Z);

    /// <summary>Subtracts from all three components (unlike Add).</summary>
    public static Vector3 Subtract(this Vector3 v, float f) => new(v.X - f, v.Y - f, v.Z - f);

    public static Vector2 AddOffset(this Vector2 v, Vector2 other) => v + other;

    /// <summary>A 2D result: z is dropped.</summary>
    public static Vector2 AddOffset(this Vector3 v, Vector2 offset) => new(v.X + offset.X, v.Y + offset.Y);

    public static Vector2 Mul(this Vector2 first, Vector2 second) => new(first.X * second.X, first.Y * second.Y);

    /// <summary>z of the result is always 0.</summary>
    public static Vector3 Mul(this Vector3 first, Vector3 second) => new(first.X * second.X, first.Y * second.Y, 0f);

    public static Vector2 MidPoint(this Vector2 a, Vector2 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
    public static Vector3 MidPoint(this Vector3 a, Vector3 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, (a.Z + b.Z) * 0.5f);

    /// <summary>Component-wise reciprocal; a zero component gives an infinity.</summary>
    public static Vector3 Reverse(this Vector3 v) => new(1f / v.X, 1f / v.Y, 1f / v.Z);

    /// <summary>Each component to the nearest whole number, halves to even.</summary>
    public static Vector3 Round(this Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public static Vector2 Clamp(this Vector2 v, Vector2 min, Vector2 max) =>
        new(v.X < min.X ? min.X : v.X > max.X ? max.X : v.X, v.Y < min.Y ? min.Y : v.Y > max.Y ? max.Y : v.Y);

    /// <summary>A 2D result; t is not clamped and z is ignored.</summary>
    public static Vector2 LerpUnClamped(this Vector3 a, Vector3 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    // Geometry

    /// <summary>Turns counter-clockwise by degrees.</summary>
    public static Vector2 Rotate(this Vector2 dir, float degrees)
    {
        float r = degrees * DegToRad;
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        return new Vector2(dir.X * cos - dir.Y * sin, dir.Y * cos + dir.X * sin);
    }

    public static Vector2 RotatePointAroundPivot(this Vector2 point, Vector2 pivot, float angle)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * DegToRad);
        var offset = Vector3.Transform(new Vector3(point - pivot, 0f), turn);
        return pivot + new Vector2(offset.X, offset.Y);
    }

    /// <summary>The heading in degrees, 0 ≤ angle &lt; 360; the zero vector gives 0.</summary>
    public static float DirectionToAngle(this Vector2 dir)
    {
        float a = MathF.Atan2(dir.Y, dir.X) * RadToDeg;
        if (dir.X < 0f) a += 360f;
        while (a < 0f) a += 360f;
        return a % 360f;
    }

    /// <summary>The heading from start to end, −180 to 180, not normalised; z ignored.</summary>
    public static float DegreesToVec3(this Vector3 start, Vector3 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * RadToDeg;

    public static Vector2 FlipPointVertically(this Vector2 point, Vector2 pivot) => new(point.X, pivot.Y + (pivot.Y - point.Y));
    public static Vector2 FlipPointHorizontally(this Vector2 point, Vector2 pivot) => new(pivot.X + (pivot.X - point.X), point.Y);
    public static Vector3 FlipPointVertically(this Vector3 point, Vector3 pivot) => new(point.X, pivot.Y + (pivot.Y - point.Y), point.Z);
    public static Vector3 FlipPointHorizontally(this Vector3 point, Vector3 pivot) => new(pivot.X + (pivot.X - point.X), point.Y, point.Z);

    public static bool IsInFieldOfViewVec2(this Vector2 start, Vector2 end, Vector2 lookDir, float fieldOfView) =>
        UnsignedAngle(end - start, lookDir) < fieldOfView * 0.5f;

    public static bool IsInFieldOfViewVec3(this Vector3 start, Vector3 end, Vector2 lookDir, float fieldOfView) =>
        UnsignedAngle(new Vector2(end.X - start.X, end.Y - start.Y), lookDir) < fieldOfView * 0.5f;

    /// <summary>A point beside the middle of a–b: the direction a→b turned by rotation, times the length × offsetAmount.</summary>
    public static Vector2 MidPointRandOffset(this Vector2 a, Vector2 b, float offsetAmount, float rotation)
    {
        var mid = (a + b) * 0.5f;
        var dir = Rotate(Normalized(b - a), rotation);
        return mid + dir * (Vector2.Distance(a, b) * offsetAmount);
    }

    /// <summary>The point of toCam's world that sits where pos sits in fromCam's view (same viewport position and depth).</summary>
    public static Vector3 WorldToCamWorld(this Camera fromCam, Camera toCam, Vector3 pos) =>
        toCam.ViewportToWorldPoint(fromCam.WorldToViewportPoint(pos));

    // Distance and comparison

    public static float SqrDistanceToV2(this Vector2 v, Vector2 to) => Vector2.DistanceSquared(v, to);
    public static float SqrDistanceToV3(this Vector3 v, Vector3 to) => Vector3.DistanceSquared(v, to);

    /// <summary>A point up to 0.001 outside the circle still counts.</summary>
    public static bool InRadius(this Vector2 point, Vector2 center, float radius) => radius >= Vector2.Distance(point, center) - 0.001f;

    /// <summary>Strictly inside, no tolerance.</summary>
    public static bool InRadius(this Vector3 point, Vector3 center, float radius) => Vector3.DistanceSquared(center, point) < radius * radius;

    /// <summary>Lengths approximately equal and directions within angleError degrees; two zero vectors are not equal.</summary>
    public static bool ApproxEqual(this Vector3 a, Vector3 b, float angleError)
    {
        if (!Approximately(a.Length(), b.Length()))
            return false;
        // In doubles: in floats cos(0.001°) is 1 and a vector's own normalised dot can land an ulp below it.
        double c = Math.Cos(angleError * (double)DegToRad);
        return c <= UnitDot(a, b);
    }

    static double UnitDot(Vector3 a, Vector3 b)
    {
        double la = Math.Sqrt((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z);
        double lb = Math.Sqrt((double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z);
        if (la <= NormalizeEpsilon || lb <= NormalizeEpsilon)
            return 0;
        return ((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z) / (la * lb);
    }

    public static bool ApproxEqual(this Vector3 a, Vector3 b) => ApproxEqual(a, b, 0.001f);

    public static bool ApproxEqual(this Vector2 a, Vector2 b) => ApproxEqual(new Vector3(a, 0f), new Vector3(b, 0f), 0.001f);

    // Random

    public static float Random2(this Vector2 value) => U(value.X, value.Y);
    public static Vector2 Randomize(this Vector2 v) => new(U(-v.X, v.X), U(-v.Y, v.Y));
    public static Vector2 RandomizeX(this Vector2 v) => new(U(-v.X, v.X), v.Y);
    public static Vector2 RandomizeY(this Vector2 v) => new(v.X, U(-v.Y, v.Y));
    public static Vector2 RandomXOffset(this Vector2 v, float xOffset) => new(v.X + U(-xOffset, xOffset), v.Y);
    public static Vector2 RandomYOffset(this Vector2 v, float yOffset) => new(v.X, v.Y + U(-yOffset, yOffset));

    public static Vector2 RandomXYOffset(this Vector2 v, float xOffset, float yOffset)
    {
        float x = U(-xOffset, xOffset);
        return new Vector2(v.X + x, v.Y + U(-yOffset, yOffset));
    }

    public static Vector2 RandomXYOffset(this Vector2 v, Vector2 offset) => RandomXYOffset(v, offset.X, offset.Y);

    public static Vector3 RandomXYOffset(this Vector3 v, float x, float y)
    {
        float dx = U(-x, x);
        return new Vector3(v.X + dx, v.Y + U(-y, y), v.Z);
    }

    public static Vector3 RandomXYOffset(this Vector3 v, Vector2 amount) => RandomXYOffset(v, amount.X, amount.Y);

    /// <summary>minX is a distance below v.x and maxX a distance above it, not absolute limits.</summary>
    public static Vector3 RandX(this Vector3 v, float minX, float maxX) => new(U(v.X - minX, v.X + maxX), v.Y, v.Z);
    public static Vector3 RandX(this Vector3 v, float amount) => new(U(v.X - amount, v.X + amount), v.Y, v.Z);
    public static Vector3 RandY(this Vector3 v, float minY, float maxY) => new(v.X, U(v.Y - minY, v.Y + maxY), v.Z);
    public static Vector3 RandY(this Vector3 v, float amount) => new(v.X, U(v.Y - amount, v.Y + amount), v.Z);

    public static Vector3 RandXY(this Vector3 v, float minX, float maxX, float minY, float maxY)
    {
        float x = U(v.X - minX, v.X + maxX);
        return new Vector3(x, U(v.Y - minY, v.Y + maxY), v.Z);
    }

    public static Vector3 RandXY(this Vector3 v, float amount) => RandXY(v, amount, amount, amount, amount);

    public static Vector2 RandomFlipX(this Vector2 v) => GlobalRandom.value >= 0.5f ? new Vector2(-v.X, v.Y) : v;
    public static Vector2 RandomFlipY(this Vector2 v) => GlobalRandom.value >= 0.5f ? new Vector2(v.X, -v.Y) : v;

    /// <summary>Always two draws, x first.</summary>
    public static Vector2 RandomFlipXY(this Vector2 v)
    {
        bool flipX = GlobalRandom.value >= 0.5f;
        bool flipY = GlobalRandom.value >= 0.5f;
        return new Vector2(flipX ? -v.X : v.X, flipY ? -v.Y : v.Y);
    }

    // Both ends possible; a reversed range works too.
    static float U(float a, float b) => GlobalRandom.Range(a, b);

    static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float dot = Math.Clamp(Vector2.Dot(Normalized(from), Normalized(to)), -1f, 1f);
        return MathF.Acos(dot) * RadToDeg;
    }

    static bool Approximately(float p, float q) =>
        MathF.Abs(q - p) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(p), MathF.Abs(q)), float.Epsilon * 8f);
}
