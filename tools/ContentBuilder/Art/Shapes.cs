using System.Numerics;

namespace ContentBuilder.Art;

/// <summary>
/// A shape as a signed distance in pixels (negative inside) with the box it lives in, so every edge gets
/// exact anti-aliasing and outlines, glows and shadows come from the same function.
/// Coordinates are image pixels, y down.
/// </summary>
public sealed class Shape
{
    public Shape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        Distance = distance;
        Min = min;
        Max = max;
    }

    public Func<Vector2, float> Distance { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static Shape Circle(Vector2 centre, float radius) =>
        new(p => Vector2.Distance(p, centre) - radius, centre - new Vector2(radius), centre + new Vector2(radius));

    public static Shape Ellipse(Vector2 centre, Vector2 radii) =>
        // Scaled-circle approximation: exact on the axes, close enough elsewhere for soft art.
        new(p =>
        {
            var q = (p - centre) / radii;
            float k = q.Length();
            return (k - 1f) * MathF.Min(radii.X, radii.Y);
        }, centre - radii, centre + radii);

    public static Shape RoundedRect(Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, min, max);
    }

    public static Shape Capsule(Vector2 a, Vector2 b, float radius) =>
        new(p =>
        {
            var pa = p - a;
            var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
            return (pa - ba * h).Length() - radius;
        }, Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));

    /// <summary>A capsule whose ends have different radii: flippers, tapered posts.</summary>
    public static Shape TaperedCapsule(Vector2 a, float ra, Vector2 b, float rb)
    {
        var min = Vector2.Min(a - new Vector2(ra), b - new Vector2(rb));
        var max = Vector2.Max(a + new Vector2(ra), b + new Vector2(rb));
        return new(p =>
        {
            var pb = b - a;
            p -= a;
            float h = Vector2.Dot(pb, pb);
            var q = new Vector2(MathF.Abs(Vector2.Dot(p, new Vector2(pb.Y, -pb.X))), Vector2.Dot(p, pb)) / h;
            float bb = ra - rb;
            var c = new Vector2(MathF.Sqrt(MathF.Max(h - bb * bb, 0f)), bb);
            float k = c.X * q.Y - c.Y * q.X;
            float m = Vector2.Dot(c, q);
            float n = Vector2.Dot(q, q);
            if (k < 0f) return MathF.Sqrt(h * n) - ra;
            if (k > c.X) return MathF.Sqrt(h * (n + 1f - 2f * q.Y)) - rb;
            return m - ra;
        }, min, max);
    }

    /// <summary>A ring of the given thickness centred on the radius.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        new(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f,
            centre - new Vector2(radius + thickness), centre + new Vector2(radius + thickness));

    /// <summary>Everything on the side of the line through <paramref name="point"/> that <paramref name="normal"/> points away from.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 normal, Vector2 min, Vector2 max)
    {
        var n = Vector2.Normalize(normal);
        return new(p => Vector2.Dot(p - point, n), min, max);
    }

    public static Shape Polygon(params Vector2[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new(p => PolygonDistance(points, p), min, max);
    }

    /// <summary>A star with rounded joins: outer and inner radii, point count, first point straight up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5, float rounding = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.PI / points;
            float r = (i % 2 == 0 ? outer : inner) - rounding;
            v[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(v).Grow(rounding);
    }

    /// <summary>Grows (positive) or shrinks the shape; growing a sharp shape rounds its corners.</summary>
    public Shape Grow(float amount) => new(p => Distance(p) - amount, Min - new Vector2(amount), Max + new Vector2(amount));

    public Shape Offset(Vector2 by) => new(p => Distance(p - by), Min + by, Max + by);

    public Shape Union(Shape other) => new(p => MathF.Min(Distance(p), other.Distance(p)), Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Shape Subtract(Shape other) => new(p => MathF.Max(Distance(p), -other.Distance(p)), Min, Max);

    public Shape Intersect(Shape other) => new(p => MathF.Max(Distance(p), other.Distance(p)), Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }
}
