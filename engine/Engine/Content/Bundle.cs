using System.Collections.Concurrent;
using System.IO.Compression;

namespace Engine.Content;

/// <summary>One entry of a bundle: "name.kind", where the kind is the extension ("sheet.json" counts as one).</summary>
public sealed class BundleEntry
{
    readonly Func<byte[]> read;

    internal BundleEntry(string fileName, Func<byte[]> read)
    {
        FileName = fileName;
        (Name, Kind) = Split(fileName);
        this.read = read;
    }

    public string FileName { get; }
    public string Name { get; }
    public string Kind { get; }

    public byte[] ReadBytes() => read();

    public static (string Name, string Kind) Split(string fileName)
    {
        const string sheet = ".sheet.json";
        if (fileName.EndsWith(sheet, StringComparison.Ordinal) && fileName.Length > sheet.Length)
            return (fileName[..^sheet.Length], "sheet.json");
        int dot = fileName.LastIndexOf('.');
        return dot <= 0 ? (fileName, "") : (fileName[..dot], fileName[(dot + 1)..]);
    }
}

/// <summary>
/// An opened bundle: a zip archive of flat entries. Lookups by name answer the first entry of that name,
/// whatever its kind. Loaded assets are cached per name and type until the bundle is unloaded.
/// </summary>
public sealed class Bundle
{
    readonly List<BundleEntry> entries;
    readonly Dictionary<string, BundleEntry> firstByName = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object?> cache = new();
    readonly Dictionary<(string, Type), IReadOnlyList<object>> subCache = new();
    readonly Dictionary<(string, Type), Dictionary<string, object>> subByName = new();
    // Work on entries started ahead (decoded images, parsed templates), by entry file name; taken once.
    readonly ConcurrentDictionary<string, Task<object?>> prefetched = new(StringComparer.Ordinal);

    // The archive the entries read from; closed when the bundle is unloaded.
    readonly IDisposable? archive;

    Bundle(string name, List<BundleEntry> entries, IDisposable? archive = null)
    {
        Name = name;
        this.archive = archive;
        this.entries = entries;
        foreach (var e in entries)
            firstByName.TryAdd(e.Name, e);
    }

    public string Name { get; }

    /// <summary>False once unloaded; an unloaded bundle answers nothing.</summary>
    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyList<BundleEntry> Entries => entries;

    public IAssetResolver Resolver { get; set; } = BundleLoader.Resolver;

    public bool Contains(string name) => IsLoaded && firstByName.ContainsKey(name);

    /// <summary>The first entry of the name, any kind.</summary>
    public BundleEntry? Find(string name) => IsLoaded && firstByName.TryGetValue(name, out var e) ? e : null;

    public BundleEntry? Find(string name, string kind)
    {
        if (!IsLoaded) return null;
        foreach (var e in entries)
            if (e.Name == name && e.Kind == kind) return e;
        return null;
    }

    public T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    /// <summary>The first object of the name, in the form its kind loads by default.</summary>
    public object? Load(string name) => Load(name, typeof(object));

    /// <summary>Loads (once) the first entry of the name as the type asked; null when missing or not convertible.</summary>
    public object? Load(string name, Type type)
    {
        if (!IsLoaded || string.IsNullOrEmpty(name)) return null;
        // An untyped load is a load of the kind's default type, so both share one cached object.
        if (type == typeof(object) && firstByName.TryGetValue(name, out var first) && AssetImporters.DefaultType(first.Kind) is { } defaultType)
            type = defaultType;
        if (cache.TryGetValue((name, type), out var cached)) return cached;
        // A definition read untyped is the same object when asked for by its type later.
        if (cache.TryGetValue((name, typeof(object)), out var untyped) && type.IsInstanceOfType(untyped))
            return cache[(name, type)] = untyped;
        object? value = null;
        if (firstByName.TryGetValue(name, out var entry))
        {
            try
            {
                value = AssetImporters.Import(new ImportContext(this, entry, type, Resolver));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[Bundle] {Name}/{entry.FileName}: could not load as {type.Name}: {e.Message}");
            }
            if (value is not null && !type.IsInstanceOfType(value)) value = null;
        }
        cache[(name, type)] = value;
        if (value is not null) cache.TryAdd((name, value.GetType()), value);
        return value;
    }

    /// <summary>Appends the sub-assets of the entry that are T (the sprites of a sheet), in their order.</summary>
    public void LoadSubAssets<T>(string name, List<T> into) where T : class
    {
        foreach (var o in SubAssets(name, typeof(T)))
            if (o is T t) into.Add(t);
    }

    /// <summary>Appends the sub-assets of the entry that are of the type, in their order.</summary>
    public void LoadSubAssets(string name, Type type, List<object> into)
    {
        foreach (var o in SubAssets(name, type))
            if (type.IsInstanceOfType(o)) into.Add(o);
    }

    /// <summary>One named sub-asset of an entry, or null.</summary>
    public object? LoadSubAsset(string name, string subName, Type type)
    {
        SubAssets(name, type);
        return subByName.TryGetValue((name, type), out var map) && map.TryGetValue(subName, out var o) ? o : null;
    }

    IReadOnlyList<object> SubAssets(string name, Type type)
    {
        if (!IsLoaded || string.IsNullOrEmpty(name)) return Array.Empty<object>();
        if (subCache.TryGetValue((name, type), out var list)) return list;
        list = Array.Empty<object>();
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (firstByName.TryGetValue(name, out var entry))
        {
            try
            {
                list = AssetImporters.ImportSubAssets(new ImportContext(this, entry, type, Resolver), out var nameOf);
                if (nameOf is not null)
                    foreach (var o in list)
                        map[nameOf(o)] = o;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[Bundle] {Name}/{entry.FileName}: could not split into {type.Name}: {e.Message}");
                list = Array.Empty<object>();
            }
        }
        subCache[(name, type)] = list;
        subByName[(name, type)] = map;
        return list;
    }

    /// <summary>
    /// Starts, on a worker thread, the work an importer would do on an entry: <paramref name="work"/> gets the entry
    /// and must only read it (entries may be read from any thread). A missing entry starts nothing.
    /// </summary>
    internal void Prefetch(string fileName, Func<BundleEntry, object?> work)
    {
        if (!IsLoaded) return;
        BundleEntry? entry = null;
        foreach (var e in entries)
            if (e.FileName == fileName) { entry = e; break; }
        if (entry is null || prefetched.ContainsKey(fileName)) return;
        var found = entry;
        prefetched[fileName] = Task.Run(() => work(found));
    }

    /// <summary>The result of the work started ahead on the entry, waiting for it; null when none was started, it failed or is no T.</summary>
    internal T? TakePrefetched<T>(BundleEntry entry) where T : class
    {
        if (!prefetched.TryRemove(entry.FileName, out var task)) return null;
        try { return task.GetAwaiter().GetResult() as T; }
        // The importer then does the work itself, and reports what goes wrong.
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>Drops the results nothing took; answers their entry names.</summary>
    internal List<string> DropPrefetched()
    {
        var names = new List<string>(prefetched.Keys);
        prefetched.Clear();
        return names;
    }

    // While a sweep runs the cache holds its assets only through these; see UnusedAssets.
    List<((string, Type) Key, WeakReference Value)>? weakAssets;
    List<((string, Type) Key, WeakReference[] Items, string[]? Names)>? weakSubs;

    /// <summary>Lets go of every cached asset, keeping only weak references, until <see cref="EndSweep"/>.</summary>
    internal void BeginSweep()
    {
        weakAssets = new List<((string, Type), WeakReference)>(cache.Count);
        foreach (var (key, value) in cache)
            if (value is not null) weakAssets.Add((key, new WeakReference(value)));
        foreach (var (key, _) in weakAssets) cache.Remove(key);

        weakSubs = new List<((string, Type), WeakReference[], string[]?)>(subCache.Count);
        foreach (var (key, list) in subCache)
        {
            if (list.Count == 0) continue;
            var items = new WeakReference[list.Count];
            for (int i = 0; i < items.Length; i++) items[i] = new WeakReference(list[i]);
            string[]? names = null;
            if (subByName.TryGetValue(key, out var map) && map.Count > 0)
            {
                // Names by position, so the map can be rebuilt from the items that survive.
                var nameOf = new Dictionary<object, string>(map.Count, ReferenceEqualityComparer.Instance);
                foreach (var (n, o) in map) nameOf.TryAdd(o, n);
                names = new string[list.Count];
                for (int i = 0; i < list.Count; i++) names[i] = nameOf.GetValueOrDefault(list[i])!;
            }
            weakSubs.Add((key, items, names));
        }
        foreach (var (key, _, _) in weakSubs)
        {
            subCache.Remove(key);
            subByName.Remove(key);
        }
    }

    /// <summary>
    /// Takes back what survived the collection; the rest is forgotten and loads afresh when asked for. A set of
    /// sub-assets comes back only whole. Answers how many entries were forgotten.
    /// </summary>
    internal int EndSweep()
    {
        int dropped = 0;
        if (weakAssets is not null)
            foreach (var (key, value) in weakAssets)
            {
                if (value.Target is { } alive) cache[key] = alive;
                else dropped++;
            }
        if (weakSubs is not null)
            foreach (var (key, items, names) in weakSubs)
            {
                var list = new object[items.Length];
                bool whole = true;
                for (int i = 0; i < items.Length && whole; i++)
                    if (items[i].Target is { } o) list[i] = o;
                    else whole = false;
                if (!whole)
                {
                    dropped++;
                    continue;
                }
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                if (names is not null)
                    for (int i = 0; i < list.Length; i++)
                        if (names[i] is { } n) map[n] = list[i];
                subCache[key] = list;
                subByName[key] = map;
            }
        weakAssets = null;
        weakSubs = null;
        return IsLoaded ? dropped : 0;
    }

    /// <summary>How many assets the cache holds (for checks of the sweep).</summary>
    public int CachedCount => cache.Count + subCache.Count;

    /// <summary>Forgets the cache. Assets already handed out are plain objects and keep their data.</summary>
    internal void Unload()
    {
        IsLoaded = false;
        if (archive is not null)
            lock (archive) archive.Dispose();
        prefetched.Clear();
        cache.Clear();
        subCache.Clear();
        subByName.Clear();
    }

    const long MaxEntryBytes = 256L << 20;
    const long MaxBundleBytes = 512L << 20;

    /// <summary>Reads a bundle archive from its bytes.</summary>
    public static Bundle FromArchive(string name, byte[] archiveBytes) => FromStream(name, new MemoryStream(archiveBytes, writable: false));

    /// <summary>Reads a bundle archive from a seekable stream, which the bundle owns and closes when unloaded.</summary>
    public static Bundle FromStream(string name, Stream archiveStream)
    {
        // The archive stays open and each entry inflates when it is first read: a bundle of sounds or fonts costs
        // no more than its archive until something loads from it.
        var zip = new ZipArchive(archiveStream, ZipArchiveMode.Read);
        // Sizes come from the headers; a few small entries claiming the most each may still add up past memory.
        long claimed = 0;
        foreach (var z in zip.Entries)
            if (z.Length is >= 0 and <= MaxEntryBytes) claimed += z.Length;
        if (claimed > MaxBundleBytes)
        {
            zip.Dispose();
            throw new InvalidDataException($"its entries claim {claimed} bytes in all");
        }
        var list = new List<BundleEntry>(zip.Entries.Count);
        foreach (var z in zip.Entries)
        {
            // Flat archives only; a path inside a bundle is a builder fault, not a file to look for.
            if (z.FullName.Length == 0 || z.FullName.Contains('/') || z.FullName.Contains('\\'))
            {
                Log.Error($"[Bundle] {name}: entry '{z.FullName}' is not a plain name; skipped.");
                continue;
            }
            // A damaged header can claim any size; nothing we ship comes near this.
            if (z.Length is < 0 or > MaxEntryBytes)
            {
                Log.Error($"[Bundle] {name}: entry '{z.FullName}' claims {z.Length} bytes; skipped.");
                continue;
            }
            var entry = z;
            list.Add(new BundleEntry(z.FullName, () => ReadChecked(name, zip, entry)));
        }
        return new Bundle(name, list, zip);
    }

    // A damaged entry is refused as if it were missing: altered bytes must not pass for content.
    static byte[] ReadChecked(string bundle, ZipArchive zip, ZipArchiveEntry z)
    {
        var data = new byte[z.Length];
        lock (zip)
        {
            try
            {
                using var s = z.Open();
                s.ReadExactly(data);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ObjectDisposedException)
            {
                Log.Error($"[Bundle] {bundle}: entry '{z.FullName}' cannot be read ({e.Message}).");
                throw new InvalidDataException($"entry '{z.FullName}' cannot be read", e);
            }
        }
        if (Crc32.Of(data) != z.Crc32)
        {
            Log.Error($"[Bundle] {bundle}: entry '{z.FullName}' is damaged (its checksum does not match); refused.");
            throw new InvalidDataException($"entry '{z.FullName}' is damaged");
        }
        return data;
    }

    /// <summary>A bundle over the files of a folder (the built-in resources), in ordinal name order.</summary>
    public static Bundle FromFolder(string name, string folder)
    {
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<BundleEntry>(files.Length);
        foreach (var f in files)
        {
            var path = f;
            list.Add(new BundleEntry(Path.GetFileName(f), () => File.ReadAllBytes(path)));
        }
        return new Bundle(name, list);
    }

    /// <summary>A bundle made in memory (tests, tools).</summary>
    public static Bundle FromEntries(string name, IEnumerable<(string FileName, byte[] Bytes)> files)
    {
        var list = new List<BundleEntry>();
        foreach (var (fileName, bytes) in files)
        {
            var data = bytes;
            list.Add(new BundleEntry(fileName, () => data));
        }
        return new Bundle(name, list);
    }
}
