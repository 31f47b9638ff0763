using System.Collections.Concurrent;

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
    // Bundles being opened ahead on worker threads; the first Open of the name takes the result.
    static readonly ConcurrentDictionary<string, Task<Bundle?>> opening = new(StringComparer.Ordinal);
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
        if (opening.TryRemove(bundleName, out var ahead))
        {
            Bundle? ready = null;
            try { ready = ahead.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            // Opened ahead: the same bundle a plain open makes. Anything that went wrong is found again below.
            if (ready is not null)
            {
                open[bundleName] = ready;
                return ready;
            }
        }
        var path = Path.Combine(Folder, bundleName);
        Stream source;
        try
        {
            if (!File.Exists(path)) return null;
            source = OpenArchive(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Bundle] Could not read '{bundleName}': {e.Message}");
            return null;
        }
        try
        {
            b = Bundle.FromStream(bundleName, source);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            source.Dispose();
            Log.Error($"[Bundle] '{bundleName}' is not a readable bundle: {e.Message}");
            return null;
        }
        open[bundleName] = b;
        return b;
    }

    /// <summary>
    /// Opens a bundle on a worker thread ahead of its first <see cref="Open"/>, and there decodes the named images
    /// (entries NAME.png; <paramref name="alphaImages"/> to their alpha channel only, as font atlases load) and parses the
    /// named templates (NAME.prefab), so the loads that ask for them later find the work done. Loads and their logs stay
    /// where they were: a bundle or entry that fails ahead is simply read again, and reports then.
    /// </summary>
    public static void Prefetch(string bundleName, IEnumerable<string>? images = null, IEnumerable<string>? alphaImages = null, IEnumerable<string>? templates = null)
    {
        if (!IsPlainName(bundleName)) return;
        var rgba = images?.ToArray() ?? [];
        var alpha = alphaImages?.ToArray() ?? [];
        var trees = templates?.ToArray() ?? [];
        void Start(Bundle b)
        {
            foreach (var name in rgba) b.Prefetch(name + ".png", e => Texture.DecodedImage.Of(e.ReadBytes(), alphaOnly: false));
            foreach (var name in alpha) b.Prefetch(name + ".png", e => Texture.DecodedImage.Of(e.ReadBytes(), alphaOnly: true));
            foreach (var name in trees) b.Prefetch(name + ".prefab", e => PrefetchedTemplate.Parse(e));
        }
        // Already open: the entries' work starts now. Being opened ahead: it starts once the bundle is open.
        if (open.TryGetValue(bundleName, out var opened))
        {
            Start(opened);
            return;
        }
        if (opening.TryGetValue(bundleName, out var pending))
        {
            opening[bundleName] = pending.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && t.Result is { } b) Start(b);
                return t.Result;
            }, TaskScheduler.Default);
            return;
        }
        var path = Path.Combine(Folder, bundleName);
        opening[bundleName] = Task.Run(() =>
        {
            if (!File.Exists(path)) return null;
            Stream? source = null;
            Bundle b;
            try { b = Bundle.FromStream(bundleName, source = OpenArchive(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
            {
                source?.Dispose();
                return null;
            }
            Start(b);
            return b;
        });
    }

    /// <summary>Ends prefetching: bundles not yet asked for are no longer opened ahead, and results nothing took are dropped.</summary>
    public static void EndPrefetch()
    {
        foreach (var name in opening.Keys) Log.Info($"[Bundle] '{name}' was opened ahead and not asked for.");
        opening.Clear();
        foreach (var b in open.Values)
            foreach (var entry in b.DropPrefetched()) Log.Info($"[Bundle] {b.Name}/{entry} was read ahead and not asked for.");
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
        opening.TryRemove(bundleName, out _);
        if (open.Remove(bundleName, out var b)) b.Unload();
        if (resources.Remove(bundleName, out var r)) r.Unload();
    }

    public static void UnloadAll()
    {
        opening.Clear();
        foreach (var b in open.Values) b.Unload();
        foreach (var b in resources.Values) b.Unload();
        open.Clear();
        resources.Clear();
    }

    /// <summary>Bundle files up to this size are read into memory whole; larger ones (sounds, fonts) stay on disk.</summary>
    internal static long InMemoryBundleBytes = 1L << 20;

    // A small bundle is read whole and the file let go. A large one is read entry by entry from the open file, so
    // its unread entries cost no memory; the file may still be replaced or deleted meanwhile, and the bundle keeps
    // reading what it opened.
    static Stream OpenArchive(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        if (file.Length > InMemoryBundleBytes) return file;
        try
        {
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return new MemoryStream(bytes, writable: false);
        }
        finally
        {
            file.Dispose();
        }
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
