using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>One sprite waiting for a sheet: its image, pivot (pixels from bottom-left, y up), scale and slicing border.</summary>
public sealed record SpriteSource(string Name, RgbaImage Image, Vector2 Pivot, float PixelsPerUnit = 100f, Vector4 Border = default)
{
    /// <summary>Pivot at the centre.</summary>
    public static SpriteSource Centred(string name, RgbaImage image, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(name, image, new Vector2(image.Width / 2f, image.Height / 2f), pixelsPerUnit, border);
}

/// <summary>Packs sprites into one image with shelf packing (tallest first), leaving transparent gutters so filtering never bleeds.</summary>
public static class SheetPacker
{
    public const int Gutter = 2;

    public static (RgbaImage Image, SpriteSheetData Data) Pack(IReadOnlyList<SpriteSource> sprites, int maxSize = 4096)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new InvalidOperationException($"sprite '{s.Name}' is generated twice");

        // Ties keep the authored order, so packing is stable.
        var order = sprites.Select((s, i) => (s, i)).OrderByDescending(p => p.s.Image.Height).ThenBy(p => p.i).Select(p => p.s).ToList();
        for (int size = 64; size <= maxSize; size *= 2)
        {
            var placed = TryPlace(order, size);
            if (placed is null) continue;
            int height = NextPowerOfTwo(placed.Max(p => p.Y + p.Sprite.Image.Height + Gutter));
            var image = new RgbaImage(size, height);
            var data = new SpriteSheetData { width = size, height = height };
            var bySprite = placed.ToDictionary(p => p.Sprite);
            foreach (var s in sprites)
            {
                var (_, x, y) = bySprite[s];
                image.Blit(s.Image, x, y);
                // Placed in image rows (top down); sheets give rectangles from the bottom-left, y up.
                data.sprites.Add(new SpriteSheetData.SpriteRect
                {
                    name = s.Name, x = x, y = height - y - s.Image.Height, width = s.Image.Width, height = s.Image.Height,
                    pivot = s.Pivot, pixelsPerUnit = s.PixelsPerUnit, border = s.Border,
                });
            }
            return (image, data);
        }
        throw new InvalidOperationException($"sprites do not fit a {maxSize} sheet");
    }

    static List<(SpriteSource Sprite, int X, int Y)>? TryPlace(List<SpriteSource> order, int width)
    {
        var placed = new List<(SpriteSource, int, int)>(order.Count);
        int x = Gutter, y = Gutter, shelf = 0;
        foreach (var s in order)
        {
            int w = s.Image.Width, h = s.Image.Height;
            if (w + 2 * Gutter > width) return null;
            if (x + w + Gutter > width)
            {
                x = Gutter;
                y += shelf + Gutter;
                shelf = 0;
            }
            placed.Add((s, x, y));
            x += w + Gutter;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf + Gutter <= width * 2 ? placed : null;
    }

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
