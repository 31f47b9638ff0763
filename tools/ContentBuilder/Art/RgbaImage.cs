using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>A CPU image kept as premultiplied float RGBA, so layers composite exactly; written out as straight 8-bit RGBA.</summary>
public sealed class RgbaImage
{
    readonly Vector4[] pixels;

    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row 0 is the top row, as PNG stores it.</summary>
    public Vector4 this[int x, int y]
    {
        get => pixels[y * Width + x];
        set => pixels[y * Width + x] = value;
    }

    /// <summary>Source-over with a straight-alpha colour scaled by coverage.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(color.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var d = ref pixels[y * Width + x];
        var src = new Vector4(color.r * a, color.g * a, color.b * a, a);
        d = src + d * (1f - a);
    }

    /// <summary>Copies another image in at (dx, dy), replacing what is there.</summary>
    public void Blit(RgbaImage src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                int tx = dx + x, ty = dy + y;
                if ((uint)tx < (uint)Width && (uint)ty < (uint)Height) this[tx, ty] = src[x, y];
            }
    }

    /// <summary>Straight-alpha RGBA bytes, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            float inv = a > 0f ? 1f / a : 0f;
            bytes[i * 4 + 0] = ToByte(p.X * inv);
            bytes[i * 4 + 1] = ToByte(p.Y * inv);
            bytes[i * 4 + 2] = ToByte(p.Z * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
}
