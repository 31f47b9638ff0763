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
}
