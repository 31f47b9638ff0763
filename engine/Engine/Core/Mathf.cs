/*
 * Stateless overlap tests and float math, ending in a smoothing step for moving values. Each
 * SmoothDamp call advances one step, so the caller feeds the returned value back as current on the
 * next call. The float overload without a speed limit forwards to the full one with an infinite
 * limit. The Vector2 form repeats the steps on whole vectors instead of running per axis, so its
 * limit and overshoot test follow the direction of travel.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Box and rectangle helpers the renderers use on top of the core geometry types.</summary>
public static class GeometryExtensions
{
    public static Rect RectFromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, unlike in
    /// Intersects2D.
    /// </summary>
    public static bool Overlaps(this Rect a, Rect b) => b.x < a.x + a.width && b.x + b.width > a.x && b.y < a.y + a.height && b.y + b.height > a.y;

    /// <summary>Overlap in x and y; touching edges count.</summary>
    public static bool Intersects2D(this Bounds a, Bounds b) =>
        MathF.Abs(a.center.X - b.center.X) <= a.extents.X + b.extents.X && MathF.Abs(a.center.Y - b.center.Y) <= a.extents.Y + b.extents.Y;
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
    /// Equal ends return 0 instead of dividing by zero. Reversed ends work: a 10, b 0, v 2.5 gives
    /// 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Floor makes negatives wrap upward: t -30 with length 360 gives 330. The clamp absorbs
    /// round-off, so length itself is a possible result.
    /// </summary>
    public static float Repeat(float t, float length) => length <= 0 ? 0 : Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Critically damped approach of a target; velocity is kept by the caller between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without an exponential call: x = 1 gives 1 / 2.715, about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (original - current > 0f == output > original)
        {
            output = original;
            // The difference is zero here, so velocity ends at 0; the check avoids 0 / 0, which is
            // NaN.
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
        // Shortens the vector but keeps its direction; an infinite limit never enters this branch.
        if (len > maxChange && len > 0) change *= maxChange / len;
        target = current - change;
        Vector2 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector2 output = target + (change + temp) * exp;
        // A positive dot product means output lies beyond the target as seen from current.
        if (Vector2.Dot(original - current, output - original) > 0)
        {
            output = original;
            velocity = deltaTime > 0 ? (output - original) / deltaTime : Vector2.Zero;
        }
        return output;
    }
}
