/*
 * Lets callers of IBundleStore and IAssetBundle load through the static BundleLoader, wrapping
 * each opened bundle in an adapter that forwards to it.
 */
using Engine;

namespace Glimmerun;

/// <summary>The engine's bundles as the game's loader sees them: bundle files in Data/, resources in Data/Resources/.</summary>
public sealed class EngineBundleStore : IBundleStore
{
    public static readonly EngineBundleStore Instance = new();

    public string Folder => BundleLoader.Folder;

    /// <summary>
    /// Null from the loader stays null. Each successful call makes a new Adapter, so opening one
    /// bundle twice gives two different objects; compare names, not references.
    /// </summary>
    public IAssetBundle? Open(string bundleName) => BundleLoader.Open(bundleName) is { } b ? new Adapter(b) : null;

    public IAssetBundle? OpenResources(string bundleName) => BundleLoader.OpenResources(bundleName) is { } b ? new Adapter(b) : null;

    public void Unload(string bundleName) => BundleLoader.Unload(bundleName);

    sealed class Adapter(Bundle bundle) : IAssetBundle
    {
        public bool IsLoaded => bundle.IsLoaded;

        public object? Load(string name, Type type) => bundle.Load(name, type);

        public void LoadSubAssets(string name, Type type, List<object> into) => bundle.LoadSubAssets(name, type, into);
    }
}
