using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>Drawing operations over an image. Coverage comes from the shape's distance, so edges are anti-aliased.</summary>
public static class Draw
{
    public static void Fill(RgbaImage img, Shape shape, Paint paint) =>
        Cover(img, shape.Min, shape.Max, 1f, p => (Math.Clamp(0.5f - shape.Distance(p), 0f, 1f), paint(p)));

    public static void Fill(RgbaImage img, Shape shape, Color color) => Fill(img, shape, Paints.Solid(color));

    /// <summary>A stroke of the given width centred on the edge.</summary>
    public static void Outline(RgbaImage img, Shape shape, float width, Color color)
    {
        float half = width * 0.5f;
        Cover(img, shape.Min, shape.Max, half + 1f, p => (Math.Clamp(0.5f - (MathF.Abs(shape.Distance(p)) - half), 0f, 1f), color));
    }

    /// <summary>A soft halo outside the shape fading over <paramref name="radius"/> pixels (and full inside).</summary>
    public static void Glow(RgbaImage img, Shape shape, float radius, Color color)
    {
        Cover(img, shape.Min, shape.Max, radius * 2.5f, p =>
        {
            float d = MathF.Max(shape.Distance(p), 0f) / MathF.Max(radius, 1e-3f);
            return (MathF.Exp(-d * d * 1.6f), color);
        });
    }

    /// <summary>A blurred copy of the shape, offset: drop shadows and soft inner shades.</summary>
    public static void Soft(RgbaImage img, Shape shape, float softness, Color color)
    {
        Cover(img, shape.Min, shape.Max, softness + 1f, p =>
        {
            float d = shape.Distance(p);
            float t = Math.Clamp(0.5f - d / MathF.Max(softness, 1e-3f), 0f, 1f);
            return (t * t * (3f - 2f * t), color);
        });
    }

    /// <summary>Paints only where <paramref name="clip"/> covers: gradients and shades kept inside a body.</summary>
    public static void FillClipped(RgbaImage img, Shape shape, Shape clip, Paint paint) =>
        Cover(img, shape.Min, shape.Max, 1f, p =>
            (Math.Clamp(0.5f - shape.Distance(p), 0f, 1f) * Math.Clamp(0.5f - clip.Distance(p), 0f, 1f), paint(p)));

    static void Cover(RgbaImage img, Vector2 min, Vector2 max, float margin, Func<Vector2, (float Coverage, Color Color)> at)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - margin)), y0 = Math.Max(0, (int)MathF.Floor(min.Y - margin));
        int x1 = Math.Min(img.Width - 1, (int)MathF.Ceiling(max.X + margin)), y1 = Math.Min(img.Height - 1, (int)MathF.Ceiling(max.Y + margin));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (coverage, color) = at(new Vector2(x + 0.5f, y + 0.5f));
                if (coverage > 0f) img.Blend(x, y, color, coverage);
            }
    }
}
