using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>Text-free icons drawn in a square of the given size, in one colour, centred.</summary>
public static class Icons
{
    public static Shape Play(float size)
    {
        float s = size;
        // Nudged right so the triangle's visual centre sits in the middle.
        return Shape.Polygon(new Vector2(s * 0.34f, s * 0.22f), new Vector2(s * 0.80f, s * 0.5f), new Vector2(s * 0.34f, s * 0.78f)).Grow(s * 0.04f);
    }

    public static Shape Pause(float size) =>
        Shape.RoundedRect(new Vector2(size * 0.26f, size * 0.22f), new Vector2(size * 0.43f, size * 0.78f), size * 0.05f)
            .Union(Shape.RoundedRect(new Vector2(size * 0.57f, size * 0.22f), new Vector2(size * 0.74f, size * 0.78f), size * 0.05f));

    public static Shape Close(float size)
    {
        float a = size * 0.27f, b = size * 0.73f, w = size * 0.085f;
        return Shape.Capsule(new Vector2(a, a), new Vector2(b, b), w).Union(Shape.Capsule(new Vector2(b, a), new Vector2(a, b), w));
    }

    public static Shape Check(float size)
    {
        float w = size * 0.085f;
        return Shape.Capsule(new Vector2(size * 0.24f, size * 0.52f), new Vector2(size * 0.42f, size * 0.70f), w)
            .Union(Shape.Capsule(new Vector2(size * 0.42f, size * 0.70f), new Vector2(size * 0.77f, size * 0.30f), w));
    }

    public static Shape Star(float size) => Shape.Star(new Vector2(size / 2f, size * 0.53f), size * 0.42f, size * 0.19f, 5, size * 0.04f);

    /// <summary>A filled icon with a soft drop shade, for use on buttons.</summary>
    public static RgbaImage Render(Func<float, Shape> icon, int size, Color color)
    {
        var img = new RgbaImage(size, size);
        var shape = icon(size);
        Draw.Soft(img, shape.Offset(new Vector2(0, size * 0.03f)), size * 0.05f, Palette.Shadow);
        Draw.Fill(img, shape, color);
        return img;
    }
}
