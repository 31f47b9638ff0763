/*
 * Indexes the entries of a build by bundle and name, to answer whether a reference points at
 * something that will be packed. The constructor fills both tables and the checks only read them,
 * so entries added afterwards are unknown here.
 */
using System.Text;

namespace ContentPipeline;

/// <summary>Answers asset references from the entries being built, so a dangling reference fails the build.</summary>
sealed class SourceCatalog : IAssetCatalog
{
    /// <summary>
    /// Bundle, then entry name, to kind; one kind is kept per name.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> kindByName = new(StringComparer.Ordinal);
    readonly Dictionary<(string, string), SpriteSheetData?> sheets = new();

    public SourceCatalog(IEnumerable<string> bundles, IEnumerable<(string Bundle, string FileName, byte[] Bytes)> entries)
    {
        // Every bundle gets a table, so Check can tell an empty bundle from an unknown one.
        foreach (var b in bundles) kindByName[b] = new(StringComparer.Ordinal);
        // BundleWriter sorts the same way. Ball.png comes before Ball.sheet.json, so Ball counts
        // as a png and its sheet is found through sheets.
        foreach (var (bundle, fileName, bytes) in entries.OrderBy(e => e.FileName, StringComparer.Ordinal))
        {
            var (name, kind) = BundleEntry.Split(fileName);
            // The first entry of a name is the one a load finds, as in the built archive.
            kindByName[bundle].TryAdd(name, kind);
        }
        foreach (var (bundle, fileName, bytes) in entries)
        {
            var (name, kind) = BundleEntry.Split(fileName);
            if (kind != "sheet.json") continue;
            // A failed read is not reported here, because Validate parses each sheet itself.
            JsonDialect.TryDeserialize<SpriteSheetData>(Encoding.UTF8.GetString(bytes), out var sheet, out _);
            sheets[(bundle, name)] = sheet;
        }
    }

    public bool AnyBundleHas(string asset)
    {
        foreach (var names in kindByName.Values)
            if (names.ContainsKey(asset)) return true;
        return false;
    }

    /// <summary>
    /// Returns null for a sound reference, otherwise the message to show.
    /// </summary>
    public string? Check(Type type, string bundle, string asset, string? sub)
    {
        if (!kindByName.TryGetValue(bundle, out var names)) return $"no bundle is named '{bundle}'";
        if (!names.TryGetValue(asset, out var kind)) return $"bundle '{bundle}' has no entry named '{asset}'";
        // Types other than these three are accepted with any kind.
        if (type == typeof(Template) && kind != "prefab") return $"'{asset}' is a .{kind}, not a template";
        if (type == typeof(FontAsset) && kind != "asset") return $"'{asset}' is a .{kind}, not a font definition";
        if (type == typeof(FontMaterial) && kind != "mat") return $"'{asset}' is a .{kind}, not a font material";
        if (sub is null) return null;
        if (!sheets.TryGetValue((bundle, asset), out var sheet) || sheet is null) return $"'{asset}' has no sprite sheet to take '{sub}' from";
        return sheet.Find(sub) is null ? $"sheet '{asset}' has no sprite '{sub}'" : null;
    }
}
