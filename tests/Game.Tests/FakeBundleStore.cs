/*
 * Serves asset bundles from dictionaries, so code that loads bundles can be tested without files
 * on disk. Write and Delete change what is stored, Open hands out one shared live bundle per name
 * until Unload drops it, and OpenResources reads from a separate set of its own.
 */
using Glimmerun;

namespace Game.Tests;

/// <summary>Bundles in memory: a "file" per bundle name holding named entries; counts how often each is opened.</summary>
public sealed class FakeBundleStore : IBundleStore
{
    readonly Dictionary<string, Dictionary<string, object>> files = new();
    readonly Dictionary<string, Dictionary<string, object>> resources = new();
    readonly Dictionary<string, FakeBundle> open = new();

    public Dictionary<string, int> Opens { get; } = new();

    public string Folder => "/fake/Data";

    public void Write(string bundle, params (string Name, object Value)[] entries) =>
        files[bundle] = entries.ToDictionary(e => e.Name, e => e.Value);

    public void Delete(string bundle) => files.Remove(bundle);

    public void WriteResource(string bundle, string name, object value)
    {
        if (!resources.TryGetValue(bundle, out var map)) resources[bundle] = map = new();
        map[name] = value;
    }

    public bool IsOpen(string bundle) => open.ContainsKey(bundle);

    public IAssetBundle? Open(string bundleName)
    {
        if (open.TryGetValue(bundleName, out var b)) return b;
        if (!files.TryGetValue(bundleName, out var entries)) return null;
        // Reached only by a real open, as a bundle still open has returned above: Open, Open,
        // Unload, Open counts 2.
        Opens[bundleName] = Opens.GetValueOrDefault(bundleName) + 1;
        // The copy freezes the contents, so a later Write shows only after an Unload and another
        // Open.
        return open[bundleName] = new FakeBundle(new Dictionary<string, object>(entries));
    }

    /// <summary>
    /// Not counted or tracked as open, and it shares the stored map, so a later WriteResource shows
    /// through.
    /// </summary>
    public IAssetBundle? OpenResources(string bundleName) =>
        resources.TryGetValue(bundleName, out var entries) ? new FakeBundle(entries) : null;

    public void Unload(string bundleName)
    {
        // Whoever still holds the bundle gets nothing more from it.
        if (open.Remove(bundleName, out var b)) b.IsLoaded = false;
    }

    sealed class FakeBundle(Dictionary<string, object> entries) : IAssetBundle
    {
        public bool IsLoaded { get; set; } = true;

        /// <summary>
        /// An array stands for sub-assets and is found only through LoadSubAssets.
        /// </summary>
        public object? Load(string name, Type type) =>
            IsLoaded && entries.TryGetValue(name, out var v) && v is not object[] && type.IsInstanceOfType(v) ? v : null;

        public void LoadSubAssets(string name, Type type, List<object> into)
        {
            if (IsLoaded && entries.TryGetValue(name, out var v) && v is object[] subs)
                foreach (var s in subs)
                    if (type.IsInstanceOfType(s)) into.Add(s);
        }
    }
}
