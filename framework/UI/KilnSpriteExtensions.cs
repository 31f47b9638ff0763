using System.Numerics;
using Engine;

namespace Kiln;

public static partial class KilnSpriteExtensions
{
    /// <summary>
    /// Shows the sprite in the image at its native size with the image's pivot on the sprite's own pivot,
    /// so pictures with different pivots swapped on one image each sit where their pivot says. Null clears the image.
    /// </summary>
    public static void SetToUIRenderer(this Sprite? sprite, Image image)
    {
        image.sprite = sprite;
        if (sprite is null) return;
        image.SetNativeSize();
        // The sprite's pivot is in its own pixels; the rect's is a fraction of its size, whatever the canvas scale.
        var size = sprite.rect.size;
        if (size.X <= 0 || size.Y <= 0) return;
        image.rectTransform.pivot = new Vector2(sprite.pivot.X / size.X, sprite.pivot.Y / size.Y);
    }

    /// <summary>The sprite's rectangle in texture coordinates: (scale x, scale y, offset x, offset y).</summary>
    public static Vector4 GetUVVec4(this Sprite s)
    {
        var t = s.texture;
        return new Vector4(s.rect.width / t.width, s.rect.height / t.height, s.rect.x / t.width, s.rect.y / t.height);
    }

    /// <summary>Width of the sprite's own bounds in world units at scale 1.</summary>
    public static float GetWidth(this Sprite It) => It.bounds.size.X;

    public static float GetHeight(this Sprite It) => It.bounds.size.Y;

    /// <summary>The pixels under the sprite's rectangle (cut to whole pixels), rows from the bottom, each left to right.</summary>
    public static Color[] GetColors(this Sprite This)
    {
        int x0 = (int)This.rect.x, y0 = (int)This.rect.y, w = (int)This.rect.width, h = (int)This.rect.height;
        var colors = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                colors[y * w + x] = This.texture.GetPixel(x0 + x, y0 + y);
        return colors;
    }

    /// <summary>Every renderer counts as inside the camera's view.</summary>
    public static bool WithinCamBounds(this SpriteRenderer sr) => true;
}
