namespace Engine.UI;

/// <summary>
/// A font of the fonts bundle: {"$type": "FontDefinition", "fonts": ["DejaVuSans-Bold", ...]} names its TTF entries
/// in fallback order. Loaded as a <see cref="FontAsset"/>, it becomes an atlas for every codepoint the language
/// tables use, plus <see cref="extraCharacters"/>.
/// </summary>
public sealed class FontDefinition
{
    /// <summary>TTF entry names of the same bundle; each codepoint comes from the first that has it.</summary>
    public List<string> fonts = new();
    /// <summary>Pixel size the atlas is rasterised at.</summary>
    public int pointSize = 48;
    /// <summary>Texts shown in this font that no language table holds (native language names, for one).</summary>
    public string extraCharacters = "";
}

/// <summary>Turns font definitions into atlases over the codepoints of the language tables.</summary>
public static class FontImporter
{
    /// <summary>The bundle whose text entries are the language tables; the program sets it at start (null: none).</summary>
    public static string? LanguageBundle
    {
        get => languageBundle;
        set { lock (gate) { languageBundle = value; languageCodepoints = null; } }
    }

    /// <summary>The texts one language table shows, in the program's own table format; null takes every line whole.</summary>
    public static Func<string, IEnumerable<string>>? LanguageTexts
    {
        get => languageTexts;
        set { lock (gate) { languageTexts = value; languageCodepoints = null; } }
    }

    static string? languageBundle;
    static Func<string, IEnumerable<string>>? languageTexts;

    static readonly object gate = new();
    static SortedSet<int>? languageCodepoints;
    static bool resetHooked;

    /// <summary>
    /// Every codepoint of the language tables, their upper-case forms too (screens show tokens in capitals), plus
    /// printable ASCII. Worked out once, from the first font load.
    /// </summary>
    public static IReadOnlyCollection<int> LanguageCodepoints()
    {
        lock (gate)
        {
            if (languageCodepoints is not null) return languageCodepoints;
            if (!resetHooked)
            {
                resetHooked = true;
                EngineRuntime.Resetting += () => { lock (gate) languageCodepoints = null; };
            }
            var set = new SortedSet<int>();
            for (int c = 0x20; c < 0x7F; c++) set.Add(c);
            set.Add(0x2026);   // ellipsis, for overflow
            if (languageBundle is { } bundleName)
            {
                var tables = BundleLoader.Open(bundleName);
                if (tables is null) Log.Error($"[Fonts] Bundle '{bundleName}' is missing; fonts cover printable ASCII only.");
                else
                    foreach (var entry in tables.Entries)
                    {
                        if (entry.Kind != "txt") continue;
                        // A damaged table is logged by the bundle and left out.
                        try { AddTable(set, ContentText.Decode(entry.ReadBytes())); }
                        catch (InvalidDataException) { }
                    }
            }
            languageCodepoints = set;
            return set;
        }
    }

    /// <summary>
    /// The codepoints a font must hold for these language tables (read with the given format, null: whole lines) and
    /// extra texts: printable ASCII, the ellipsis, and every text in its own case and in capitals. The content build
    /// bakes atlases over the same set the loader would ask for.
    /// </summary>
    public static SortedSet<int> CodepointsFor(IEnumerable<string> tables, Func<string, IEnumerable<string>>? texts, string extraCharacters)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        set.Add(0x2026);
        foreach (var table in tables)
            foreach (var text in texts?.Invoke(table) ?? table.Split('\n'))
            {
                AddText(set, text);
                AddText(set, text.ToUpperInvariant());
            }
        AddText(set, extraCharacters);
        AddText(set, extraCharacters.ToUpperInvariant());
        return set;
    }

    /// <summary>The name of a font's baked atlas entries (".asset" with the glyphs, ".png" with the image).</summary>
    public static string BakedName(string font) => font + ".Atlas";

    static void AddTable(SortedSet<int> set, string table)
    {
        foreach (var text in languageTexts?.Invoke(table) ?? table.Split('\n'))
        {
            AddText(set, text);
            AddText(set, text.ToUpperInvariant());
        }
    }

    static void AddText(SortedSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Read(text, ref i);
            if (cp >= 0x20) set.Add(cp);
        }
    }

    /// <summary>The font of a definition entry, or null (logged) when the record or all of its TTFs are unreadable.</summary>
    internal static FontAsset? Import(ImportContext c)
    {
        var where = $"{c.Bundle.Name}/{c.Entry.FileName}";
        if (DefinitionAssets.Read(c.ReadText(), typeof(FontDefinition), c.Resolver, where, Log.Error) is not FontDefinition def)
            return null;
        if (LoadBaked(c, where) is { } baked) return baked;
        var sources = new List<FontAsset.Source>(def.fonts.Count);
        foreach (var name in def.fonts)
        {
            if (c.Bundle.Find(name, "ttf") is not { } ttf)
                Log.Error($"[Fonts] {where}: bundle '{c.Bundle.Name}' has no font '{name}.ttf'; skipped.");
            else if (ttf.ReadBytes() is var bytes && TrueTypeInfo.TryRead(bytes) is null)
                Log.Error($"[Fonts] {where}: '{name}.ttf' is not a readable TrueType font; skipped.");
            else sources.Add(new FontAsset.Source(name, bytes));
        }
        if (sources.Count == 0)
        {
            Log.Error($"[Fonts] {where}: names no readable font of the bundle.");
            return null;
        }
        var codepoints = new SortedSet<int>(LanguageCodepoints());
        AddText(codepoints, def.extraCharacters);
        AddText(codepoints, def.extraCharacters.ToUpperInvariant());
        return FontAsset.Build(c.Entry.Name, sources, codepoints, Math.Clamp(def.pointSize, 8, 128));
    }

    // A content build baked the atlas: glyphs and image load as they stand, no font is rasterised at start.
    static FontAsset? LoadBaked(ImportContext c, string where)
    {
        var name = BakedName(c.Entry.Name);
        if (c.Bundle.Find(name, "asset") is not { } dataEntry || c.Bundle.Find(name, "png") is not { } imageEntry) return null;
        try
        {
            var data = DefinitionAssets.Read(ContentText.Decode(dataEntry.ReadBytes()), typeof(FontAtlasData), c.Resolver, where, Log.Error) as FontAtlasData;
            var atlas = data is null ? null
                : c.Bundle.TakePrefetched<Texture.DecodedImage>(imageEntry) is { AlphaOnly: true } ahead ? Texture.FromDecoded(ahead, name)
                : Texture.FromAlphaPng(imageEntry.ReadBytes(), name);
            if (data is not null && atlas is not null) return FontAsset.FromBaked(c.Entry.Name, data, atlas);
        }
        catch (InvalidDataException) { }
        Log.Error($"[Fonts] {where}: its baked atlas is unreadable; building the font at load instead.");
        return null;
    }

    /// <summary>A font material (shader "sdf-text") of a .mat entry, shared through the bundle's cached material.</summary>
    internal static FontMaterial? ImportMaterial(ImportContext c)
    {
        if (c.Bundle.Load<Material>(c.Entry.Name) is not { } material) return null;
        if (material.shaderName != Shaders.SdfText)
            Log.Error($"[Fonts] {c.Bundle.Name}/{c.Entry.FileName}: shader '{material.shaderName}' is not '{Shaders.SdfText}'; read as a font material anyway.");
        return FontMaterial.From(material);
    }
}
