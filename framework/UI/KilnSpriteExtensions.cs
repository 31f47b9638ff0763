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
        var rt = image.rectTransform;
        var pixels = rt.rect.size * sprite.pixelsPerUnit;
        rt.pivot = new Vector2(sprite.pivot.X / pixels.X, sprite.pivot.Y / pixels.Y);
    }
}
