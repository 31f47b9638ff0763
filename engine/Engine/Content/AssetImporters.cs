using System.Text;

namespace Engine.Content;

/// <summary>What an importer sees: the entry, its bundle and the type that was asked for.</summary>
public sealed class ImportContext
{
    internal ImportContext(Bundle bundle, BundleEntry entry, Type requestedType, IAssetResolver resolver)
    {
        Bundle = bundle;
        Entry = entry;
        RequestedType = requestedType;
        Resolver = resolver;
    }

    public Bundle Bundle { get; }
    public BundleEntry Entry { get; }
    public Type RequestedType { get; }

    /// <summary>Resolves asset references met while importing (a material's texture, a definition's sprite).</summary>
    public IAssetResolver Resolver { get; }

    public byte[] ReadBytes() => Entry.ReadBytes();

    public string ReadText() => ContentText.Decode(Entry.ReadBytes());

    /// <summary>Another entry of the same name and the given kind, for example the "sheet.json" beside a "png".</summary>
    public bool TryReadSibling(string kind, out byte[] bytes)
    {
        var e = Bundle.Find(Entry.Name, kind);
        bytes = e?.ReadBytes() ?? Array.Empty<byte>();
        return e is not null;
    }
}

/// <summary>
/// How entry bytes become assets, by entry kind ("png", "sheet.json", "wav", "mat", "ttf", "prefab", "asset", "txt")
/// and by the asset type asked for. Rendering, audio and UI code register their types here.
/// </summary>
public static class AssetImporters
{
    sealed record Importer(string Kind, Type AssetType, Func<ImportContext, object?> Import);
    sealed record SubImporter(string Kind, Type AssetType, Func<ImportContext, IReadOnlyList<object>> Import, Func<object, string> NameOf);

    static readonly List<Importer> importers = new();
    static readonly List<SubImporter> subImporters = new();
    static readonly object gate = new();

    static AssetImporters() => RegisterBuiltIns();

    /// <summary>Registers (or replaces) how entries of a kind become a T. The type registered last for a kind is what an untyped load gives.</summary>
    public static void Register<T>(string kind, Func<ImportContext, T?> import) where T : class =>
        Register(kind, typeof(T), c => import(c));

    public static void Register(string kind, Type assetType, Func<ImportContext, object?> import)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        lock (gate)
        {
            int i = importers.FindIndex(x => x.Kind == kind && x.AssetType == assetType);
            var entry = new Importer(kind, assetType, import);
            if (i >= 0) importers.RemoveAt(i);
            importers.Insert(0, entry);
        }
    }

    /// <summary>Registers how an entry splits into named sub-assets (the sprites of a sheet).</summary>
    public static void RegisterSubAssets<T>(string kind, Func<ImportContext, IReadOnlyList<T>> import, Func<T, string> nameOf) where T : class
    {
        lock (gate)
        {
            subImporters.RemoveAll(x => x.Kind == kind && x.AssetType == typeof(T));
            subImporters.Add(new SubImporter(kind, typeof(T), c => import(c), o => nameOf((T)o)));
        }
    }

    /// <summary>True when some importer produces this type (or a type derived from it).</summary>
    public static bool CanImport(Type type)
    {
        lock (gate)
        {
            foreach (var i in importers)
                if (type.IsAssignableFrom(i.AssetType)) return true;
            foreach (var s in subImporters)
                if (type.IsAssignableFrom(s.AssetType)) return true;
        }
        return false;
    }

    /// <summary>The type an untyped load of this kind gives, or null when the importer decides (definitions).</summary>
    internal static Type? DefaultType(string kind)
    {
        Type? first = null;
        lock (gate)
            foreach (var i in importers)
            {
                if (i.Kind != kind) continue;
                // Definitions name their own type, even when a typed importer (fonts) shares their kind.
                if (i.AssetType == typeof(object)) return null;
                first ??= i.AssetType;
            }
        return first;
    }

    internal static object? Import(ImportContext context)
    {
        var kind = context.Entry.Kind;
        var wanted = context.RequestedType;
        Importer? chosen = null;
        lock (gate)
        {
            foreach (var i in importers)
                if (i.Kind == kind && i.AssetType == wanted) { chosen = i; break; }
            if (chosen is null)
                foreach (var i in importers)
                    if (i.Kind == kind && wanted.IsAssignableFrom(i.AssetType)) { chosen = i; break; }
        }
        if (chosen is not null) return chosen.Import(context);
        // Every entry can be read as its bytes or as text.
        if (wanted == typeof(byte[])) return context.ReadBytes();
        if (wanted == typeof(string)) return context.ReadText();
        // An importer registered for object reads its own type from the entry (definition assets).
        lock (gate)
            foreach (var i in importers)
                if (i.Kind == kind && i.AssetType == typeof(object)) { chosen = i; break; }
        return chosen?.Import(context);
    }

    internal static IReadOnlyList<object> ImportSubAssets(ImportContext context, out Func<object, string>? nameOf)
    {
        SubImporter? chosen = null;
        lock (gate)
        {
            foreach (var s in subImporters)
                if (s.Kind == context.Entry.Kind && context.RequestedType.IsAssignableFrom(s.AssetType)) { chosen = s; break; }
        }
        nameOf = chosen?.NameOf;
        return chosen?.Import(context) ?? Array.Empty<object>();
    }

    // Registered in reverse order of preference: later registrations win untyped loads.
    static void RegisterBuiltIns()
    {
        Register("prefab", typeof(Template), c => c.Bundle.TakePrefetched<PrefetchedTemplate>(c.Entry) is { } ahead
            ? ahead.Report(Log.Error) : Template.Parse(c.ReadText(), c.Entry.Name, Log.Error));
        Register("asset", typeof(object), c => DefinitionAssets.Read(c.ReadText(), c.RequestedType, c.Resolver, $"{c.Bundle.Name}/{c.Entry.FileName}", Log.Error));
        Register("txt", typeof(string), c => c.ReadText());
        Register("sheet.json", typeof(SpriteSheetData), c => SpriteSheetData.Parse(c.ReadText(), $"{c.Bundle.Name}/{c.Entry.FileName}", Log.Error));
        Register("mat", typeof(MaterialData), c => MaterialData.Parse(c.ReadText(), $"{c.Bundle.Name}/{c.Entry.FileName}", Log.Error));
        Register("ttf", typeof(byte[]), c => c.ReadBytes());
        // A sheet's name finds its image first; asking that entry for the sheet reads the JSON beside it.
        Register("png", typeof(SpriteSheetData), c => c.TryReadSibling("sheet.json", out var json)
            ? SpriteSheetData.Parse(ContentText.Decode(json), $"{c.Bundle.Name}/{c.Entry.Name}.sheet.json", Log.Error) : null);
        Register("png", typeof(byte[]), c => c.ReadBytes());
        Register("wav", typeof(byte[]), c => c.ReadBytes());
        RenderingImporters.Register();
    }
}

static class ContentText
{
    static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>UTF-8 without its byte-order mark.</summary>
    public static string Decode(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return strict.GetString(bytes, skip, bytes.Length - skip);
    }
}
