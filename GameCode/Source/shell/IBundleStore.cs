namespace Glimmerun;

/// <summary>What the bundle loader needs of the engine's bundles: open one by file name, load by entry name, close it.</summary>
public interface IBundleStore
{
    /// <summary>The folder the bundle files are read from.</summary>
    string Folder { get; }

    /// <summary>The bundle file of that name, opened; null when it cannot be opened (the caller may try again later).</summary>
    IAssetBundle? Open(string bundleName);

    /// <summary>The built-in resources filed under the bundle's name, or null.</summary>
    IAssetBundle? OpenResources(string bundleName);

    void Unload(string bundleName);
}

/// <summary>An opened bundle. Names are entry names, never paths.</summary>
public interface IAssetBundle
{
    bool IsLoaded { get; }

    /// <summary>The first entry of the name as the type asked, or null.</summary>
    object? Load(string name, Type type);

    /// <summary>Appends the entry's sub-assets of the type (the sprites of a sheet), in order.</summary>
    void LoadSubAssets(string name, Type type, List<object> into);
}
