namespace Engine.Content;

/// <summary>Turns an asset reference (type, bundle, name and an optional sub-asset name) into the asset.</summary>
public interface IAssetResolver
{
    object? Resolve(Type type, string bundle, string asset, string? sub);
}

/// <summary>
/// Opens bundles from the read-only data folder by file name, keeps them open until unloaded,
/// and loads assets from them. A bundle that cannot be opened is tried again at the next request.
/// </summary>
public static class BundleLoader
{
    static readonly Dictionary<string, Bundle> open = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Bundle> resources = new(StringComparer.Ordinal);
    static string? folder;

    static BundleLoader() => EngineRuntime.Resetting += Reset;

    /// <summary>Where bundle files live; the read-only data folder unless set.</summary>
    public static string Folder
    {
        get => folder ?? Storage.ReadOnlyFolder;
        set
        {
            folder = value;
            UnloadAll();
        }
    }

    /// <summary>The folder of the built-in resources, one sub-folder per bundle name.</summary>
    public static string ResourcesFolder => Path.Combine(Folder, "Resources");

    /// <summary>Resolves through the open bundles (opening them on demand).</summary>
    public static IAssetResolver Resolver { get; } = new LoaderResolver();

    /// <summary>The opened bundle, or null when its file is missing or unreadable (no exception; the next call retries).</summary>
    public static Bundle? Open(string bundleName)
    {
        if (open.TryGetValue(bundleName, out var b)) return b;
        if (!IsPlainName(bundleName)) return null;
        var path = Path.Combine(Folder, bundleName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Bundle] Could not read '{bundleName}': {e.Message}");
            return null;
        }
        try
        {
            b = Bundle.FromArchive(bundleName, bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error($"[Bundle] '{bundleName}' is not a readable bundle: {e.Message}");
            return null;
        }
        open[bundleName] = b;
        return b;
    }

    /// <summary>The built-in resources of a bundle name as a bundle (Data/Resources/&lt;name&gt;/), or null.</summary>
    public static Bundle? OpenResources(string bundleName)
    {
        if (resources.TryGetValue(bundleName, out var b)) return b;
        if (!IsPlainName(bundleName)) return null;
        var dir = Path.Combine(ResourcesFolder, bundleName);
        if (!Directory.Exists(dir)) return null;
        try
        {
            b = Bundle.FromFolder(bundleName, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Bundle] Could not list resources of '{bundleName}': {e.Message}");
            return null;
        }
        resources[bundleName] = b;
        return b;
    }

    public static bool IsOpen(string bundleName) => open.ContainsKey(bundleName);

    /// <summary>Every open bundle and built-in resource bundle, as a new list.</summary>
    internal static List<Bundle> OpenBundles()
    {
        var list = new List<Bundle>(open.Count + resources.Count);
        list.AddRange(open.Values);
        list.AddRange(resources.Values);
        return list;
    }

    public static T? Load<T>(string bundleName, string name) where T : class => Open(bundleName)?.Load<T>(name);

    public static object? Load(Type type, string bundleName, string name) => Open(bundleName)?.Load(name, type);

    /// <summary>A request for an asset, polled by its caller; null when the bundle cannot be opened.</summary>
    public static AssetRequest? LoadAsync(Type type, string bundleName, string name)
    {
        var b = Open(bundleName);
        return b is null ? null : new AssetRequest(b.Load(name, type));
    }

    /// <summary>Closes a bundle and forgets its cache; objects already loaded from it stay usable.</summary>
    public static void Unload(string bundleName)
    {
        if (open.Remove(bundleName, out var b)) b.Unload();
        if (resources.Remove(bundleName, out var r)) r.Unload();
    }

    public static void UnloadAll()
    {
        foreach (var b in open.Values) b.Unload();
        foreach (var b in resources.Values) b.Unload();
        open.Clear();
        resources.Clear();
    }

    // Bundle names come from code, but they still never climb out of the data folder.
    static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name is not "." and not ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    static void Reset()
    {
        UnloadAll();
        folder = null;
    }

    sealed class LoaderResolver : IAssetResolver
    {
        public object? Resolve(Type type, string bundle, string asset, string? sub)
        {
            var b = Open(bundle);
            if (b is null) return null;
            return string.IsNullOrEmpty(sub) ? b.Load(asset, type) : b.LoadSubAsset(asset, sub, type);
        }
    }
}

/// <summary>A load that a caller polls: the bundle reads happen in the call, and the request reports done from then on.</summary>
public sealed class AssetRequest
{
    internal AssetRequest(object? asset)
    {
        this.asset = asset;
    }

    public bool isDone => true;
    public float progress => 1f;
    public object? asset { get; }
}
