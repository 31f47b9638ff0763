using Engine;

namespace Kiln;

public static partial class KilnComponentExtensions
{
    /// <summary>The sprite renderer on the object itself, or null.</summary>
    public static SpriteRenderer? GetRenderer(this Component c) => c.gameObject.GetComponent<SpriteRenderer>();

    public static SpriteRenderer? GetRenderer(this GameObject go) => go.GetComponent<SpriteRenderer>();

    /// <summary>The sprite renderers of the object and its active descendants.</summary>
    public static SpriteRenderer[] GetRenderers(this Component c) => c.gameObject.GetComponentsInChildren<SpriteRenderer>();

    public static SpriteRenderer[] GetRenderers(this GameObject go) => go.GetComponentsInChildren<SpriteRenderer>();
}
