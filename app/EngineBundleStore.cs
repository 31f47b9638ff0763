/*
 * Passes the game's bundle requests to the engine's static BundleLoader and wraps each opened
 * bundle in an Adapter that forwards its loads. A bundle the loader returns as null stays null.
 */
using Engine;
using Glimmerun;

namespace Glimmerun.App;

/// <summary>The game's bundle loader reads through the engine's: bundle files in Data/, resources in Data/Resources/.</summary>
sealed class EngineBundleStore : IBundleStore
{
    public string Folder => BundleLoader.Folder;

    /// <summary>
    /// A successful call makes a new Adapter, so two opens of one name are not the same reference.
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
