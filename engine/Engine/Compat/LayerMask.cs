/*
 * Wraps an int bit set that converts implicitly to and from int, and passes name lookups on to
 * Layers. Equality and hash rest on the raw bits alone.
 */
namespace Engine.Compat;

/// <summary>A set of layers, one bit per layer number.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    /// <summary>
    /// The int is taken as bits, not as a layer number: 3 means layers 0 and 1, while layer 3 alone
    /// is 1 &lt;&lt; 3, or 8.
    /// </summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames) => new(Layers.GetMask(layerNames));

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
