/*
 * Builds Paint closures and the colour arithmetic behind them. Linear and Radial turn a position
 * into a fraction, ease it through Smooth and pass it to Mix. Mix clamps its fraction itself
 * because Lighten, Darken and other callers reach it without going through Smooth.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>A colour per pixel position: flat, or a gradient between palette colours.</summary>
public delegate Color Paint(Vector2 p);

public static class Paints
{
    public static Paint Solid(Color c) => _ => c;

    /// <summary>From <paramref name="c0"/> at <paramref name="from"/> to <paramref name="c1"/> at <paramref name="to"/>, smoothed.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color c0, Color c1)
    {
        var axis = to - from;
        // The floor avoids dividing by zero when both endpoints coincide; axis is then zero as
        // well, so the fraction is 0 and c0 is returned.
        float len2 = MathF.Max(axis.LengthSquared(), 1e-6f);
        return p => Mix(c0, c1, Smooth(Vector2.Dot(p - from, axis) / len2));
    }

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        p => Mix(inner, outer, Smooth(Vector2.Distance(p, centre) / MathF.Max(radius, 1e-3f)));

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public static Color WithAlpha(this Color c, float a) => new(c.r, c.g, c.b, a);

    public static Color Lighten(this Color c, float t) => Mix(c, new Color(1, 1, 1, c.a), t);

    public static Color Darken(this Color c, float t) => Mix(c, new Color(0, 0, 0, c.a), t);

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
