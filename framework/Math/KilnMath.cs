using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Small numeric helpers. Rounding goes to the nearest integer, halves to even.</summary>
public static class KilnMath
{
    // Above this many pieces the length is summed over equal pieces instead, so long curves still end quickly.
    const int MaxBezierPieces = 10_000;

    public static int Round(float Value) => (int)MathF.Round(Value, MidpointRounding.ToEven);

    /// <summary>Nearest multiple of the step; a step of 0 rounds to the nearest integer.</summary>
    public static int RoundToNearest(float Value, int Nearest) => Nearest == 0 ? Round(Value) : Nearest * Round(Value / Nearest);

    /// <summary>The multiple of the step at or above the value; a step of 0 rounds up to an integer.</summary>
    public static int RoundUpToNearest(float Value, int Nearest) => Nearest == 0 ? Ceil(Value) : Nearest * Ceil(Value / Nearest);

    public static int Floor(float Value) => (int)MathF.Floor(Value);

    public static int Ceil(float Value) => (int)MathF.Ceiling(Value);

    public static float Normalize(float Value)
    {
        if (float.IsNaN(Value))
        {
            Log.Error("Normalizing NAN value!");
            return 0f;
        }
        return Math.Clamp(Value, 0f, 1f);
    }

    /// <summary>Overlap on x and y, touching edges included; z is ignored.</summary>
    public static bool IsOverlappingAABB(Bounds B1, Bounds B2)
    {
        var min1 = B1.min;
        var max1 = B1.max;
        var min2 = B2.min;
        var max2 = B2.max;
        return IsOverlappingAABB(new Vector2(min1.X, min1.Y), new Vector2(max1.X, max1.Y), new Vector2(min2.X, min2.Y), new Vector2(max2.X, max2.Y));
    }

    public static bool IsOverlappingAABB(Vector2 Min1, Vector2 Max1, Vector2 Min2, Vector2 Max2) =>
        Min1.X <= Max2.X && Min2.X <= Max1.X && Min1.Y <= Max2.Y && Min2.Y <= Max1.Y;

    public static bool IsOverlappingPoint(Vector2 Min, Vector2 Max, Vector2 Point) =>
        Min.X <= Point.X && Point.X <= Max.X && Min.Y <= Point.Y && Point.Y <= Max.Y;

    /// <summary>Strictly inside: a point exactly at the radius is outside.</summary>
    public static bool InRadius(Vector3 point, Vector3 center, float radius) => Vector3.DistanceSquared(point, center) < radius * radius;

    public static Vector3 QuardBezierPoint(float t, Vector3 start, Vector3 mid, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * mid + t * t * end;
    }

    /// <summary>
    /// Approximate length from pieces of 0.001 units of straight distance, the last partial piece left out.
    /// A curve that would need more than 10,000 pieces is summed over 10,000 equal pieces instead.
    /// </summary>
    public static float Bezier2DLength(Vector3 start, Vector3 mid, Vector3 end)
    {
        float distance = Vector3.Distance(start, end);
        float step = 0.001f / distance;
        if (!(step < 1f))
            return 0f;

        if (distance * 1000f <= MaxBezierPieces)
        {
            float sum = 0f;
            for (float c = step; c < 1f; c += step)
                sum += Vector3.Distance(QuardBezierPoint(c - step, start, mid, end), QuardBezierPoint(c, start, mid, end));
            return sum;
        }

        double total = 0;
        var previous = start;
        for (int i = 1; i <= MaxBezierPieces; i++)
        {
            var point = QuardBezierPoint(i / (float)MaxBezierPieces, start, mid, end);
            total += Vector3.Distance(previous, point);
            previous = point;
        }
        return (float)total;
    }

    public static float Remap(float Value, float Range1Min, float Range1Max, float Range2Min, float Range2Max) =>
        (Value - Range1Min) / (Range1Max - Range1Min) * (Range2Max - Range2Min) + Range2Min;

    public static float Remap(float Value, Vector2 Range1, Vector2 Range2) => Remap(Value, Range1.X, Range1.Y, Range2.X, Range2.Y);

    public static float RemapClamped(float Value, float Range1Min, float Range1Max, float Range2Min, float Range2Max)
    {
        float t = Math.Clamp((Value - Range1Min) / (Range1Max - Range1Min), 0f, 1f);
        return t * (Range2Max - Range2Min) + Range2Min;
    }

    public static float RemapNormalized(float Value, float Range1Min, float Range1Max, float Range2Min, float Range2Max) =>
        RemapClamped(Value, Range1Min, Range1Max, Range2Min, Range2Max);

    /// <summary>One step towards the target at accel per real second; never overshoots.</summary>
    public static float IncrementTowards(float n, float target, float accel)
    {
        if (n == target)
            return n;
        float s = target - n >= 0f ? 1f : -1f;
        float next = n + s * (Time.unscaledDeltaTime * accel);
        float after = target - next >= 0f ? 1f : -1f;
        return after == s ? next : target;
    }
}
