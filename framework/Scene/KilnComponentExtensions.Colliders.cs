/*
 * Looks on a component's own game object for a 2D collider.
 */
using Engine;

namespace Kiln;

public static partial class KilnComponentExtensions
{
    public static Collider2D? GetCollider(this Component c) => c.gameObject.GetComponent<Collider2D>();
}
