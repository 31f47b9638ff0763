/*
 * Adds a null-tolerant emptiness test and lookups that return a fallback for a missing key.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kiln;

public static class KilnDictionaryExtensions
{
    public static bool IsNullOrEmpty<K, V>([NotNullWhen(false)] this IDictionary<K, V>? dic) => dic is null || dic.Count == 0;

    public static V? ValueOrDefault<K, V>(this IDictionary<K, V> dictionary, K key) =>
        dictionary.TryGetValue(key, out var value) ? value : default;

    /// <summary>
    /// A key stored with a null value returns null, not defaultValue.
    /// </summary>
    public static V ValueOrDefault<K, V>(this IDictionary<K, V> dictionary, K key, V defaultValue) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValue;
}
