using System.Buffers.Binary;
using System.Numerics;

namespace Engine.UI;

/// <summary>How one SDF shader draws a label: face, outline and underlay. Labels share one and may take a copy.</summary>
public sealed class FontMaterial
{
    public string name;
    public Color faceColor = Color.white;
    /// <summary>Grows (positive) or thins the face, in SDF distance units (-1..1).</summary>
    public float faceDilate;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness in SDF distance units (0..1); 0 draws none.</summary>
    public float outlineWidth;
    public Color underlayColor = new(0, 0, 0, 0);
    /// <summary>Underlay shift in em fractions (x right, y up).</summary>
    public Vector2 underlayOffset;
    /// <summary>Underlay blur, 0 (hard) to 1.</summary>
    public float underlaySoftness;

    public FontMaterial(string name = "Default") => this.name = name;

    public const string FaceColor = "_FaceColor", FaceDilate = "_FaceDilate", OutlineColor = "_OutlineColor",
        OutlineWidth = "_OutlineWidth", UnderlayColor = "_UnderlayColor", UnderlayOffsetX = "_UnderlayOffsetX",
        UnderlayOffsetY = "_UnderlayOffsetY", UnderlaySoftness = "_UnderlaySoftness";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, FontMaterial> fromAssets = new();

    /// <summary>
    /// The text settings a material asset (shader "sdf-text", the fonts' "&lt;Font&gt;_&lt;variant&gt;" .mat files)
    /// carries under the names above; one object per material, so labels given the same asset share it.
    /// Values the material lacks keep their defaults.
    /// </summary>
    public static FontMaterial From(Material material)
    {
        if (fromAssets.TryGetValue(material, out var known)) return known;
        var m = new FontMaterial(material.Name);
        if (material.HasProperty(FaceColor)) m.faceColor = material.GetColor(FaceColor);
        if (material.HasProperty(FaceDilate)) m.faceDilate = material.GetFloat(FaceDilate);
        if (material.HasProperty(OutlineColor)) m.outlineColor = material.GetColor(OutlineColor);
        if (material.HasProperty(OutlineWidth)) m.outlineWidth = material.GetFloat(OutlineWidth);
        if (material.HasProperty(UnderlayColor)) m.underlayColor = material.GetColor(UnderlayColor);
        m.underlayOffset = new Vector2(
            material.HasProperty(UnderlayOffsetX) ? material.GetFloat(UnderlayOffsetX) : 0,
            material.HasProperty(UnderlayOffsetY) ? material.GetFloat(UnderlayOffsetY) : 0);
        if (material.HasProperty(UnderlaySoftness)) m.underlaySoftness = material.GetFloat(UnderlaySoftness);
        fromAssets.AddOrUpdate(material, m);
        return m;
    }

    /// <summary>A separate copy; renaming or changing it never touches this one.</summary>
    public FontMaterial Clone(string? newName = null)
    {
        var m = (FontMaterial)MemberwiseClone();
        m.name = newName ?? name;
        return m;
    }
}

/// <summary>One glyph of a font atlas, in atlas pixels at the font's point size.</summary>
public struct FontGlyph
{
    public int codepoint;
    /// <summary>Where the glyph image sits in the atlas (pixels, origin bottom-left).</summary>
    public Rect atlasRect;
    /// <summary>Left of the image from the pen position.</summary>
    public float bearingX;
    /// <summary>Top of the image below the line's top.</summary>
    public float top;
    public float advance;
}

/// <summary>A font atlas built ahead by the content build: metrics and glyphs (the image is the PNG entry beside it).</summary>
public sealed class FontAtlasData
{
    public float pointSize, lineHeight, ascent;
    public Rect solidRect;
    public List<FontGlyph> glyphs = new();
    public List<int> missing = new();
}

/// <summary>What text layout needs of a font; <see cref="FontAsset"/> answers it, tests may fake it.</summary>
public interface IFontMetrics
{
    /// <summary>The pixel size the metrics below are given at.</summary>
    float PointSize { get; }
    float LineHeight { get; }
    /// <summary>Distance from a line's top to its baseline.</summary>
    float Ascent { get; }
    bool TryGetGlyph(int codepoint, out FontGlyph glyph);
}

/// <summary>
/// An SDF font atlas merged from several TTFs: each codepoint comes from the first font that has it. Built once at
/// load for exactly the codepoints asked for, so CJK tables stay small.
/// </summary>
public sealed class FontAsset : IFontMetrics
{
    /// <summary>A TTF and its name, in the order fonts are asked for a codepoint.</summary>
    public readonly record struct Source(string Name, byte[] Data);

    /// <summary>What a rasteriser is asked to build.</summary>
    public sealed class BuildRequest
    {
        public required string Name;
        public required IReadOnlyList<Source> Fonts;
        /// <summary>Codepoints grouped by the font (index into <see cref="Fonts"/>) that covers them.</summary>
        public required IReadOnlyList<int>[] CodepointsByFont;
        public int PointSize = 48;
        /// <summary>Distance field spread in pixels at the point size: how far outlines and underlays can reach.</summary>
        public int Padding = 8;
    }

    /// <summary>Rasterises the glyphs into an atlas; the backend installs it.</summary>
    internal static Func<BuildRequest, FontAsset, bool>? Rasterizer { get; set; }

    readonly Dictionary<int, FontGlyph> glyphs = new();
    readonly List<int> missing = new();

    public string name { get; }
    public float PointSize { get; internal set; }
    public float LineHeight { get; internal set; }
    public float Ascent { get; internal set; }
    /// <summary>The distance field, one channel (edge at 128).</summary>
    public Texture? atlas { get; internal set; }
    /// <summary>A fully inside block of the atlas, for underlines and strikes.</summary>
    public Rect solidRect { get; internal set; }
    /// <summary>The material labels get unless they name their own.</summary>
    public FontMaterial material { get; set; }
    /// <summary>Codepoints asked for that no source font has.</summary>
    public IReadOnlyList<int> MissingCodepoints => missing;
    public int GlyphCount => glyphs.Count;

    public FontAsset(string name)
    {
        this.name = name;
        material = new FontMaterial(name + "_Default");
        PointSize = 48;
        LineHeight = 48;
        Ascent = 38;
    }

    public bool TryGetGlyph(int codepoint, out FontGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);
    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>For rasterisers: records a packed glyph.</summary>
    public void AddGlyph(in FontGlyph glyph) => glyphs[glyph.codepoint] = glyph;

    public void SetAtlas(Texture texture, Rect solid, float pointSize, float lineHeight, float ascent)
    {
        atlas = texture;
        solidRect = solid;
        PointSize = pointSize;
        LineHeight = lineHeight;
        Ascent = ascent;
    }

    /// <summary>Builds an atlas for the distinct codepoints of the given texts (plus printable ASCII).</summary>
    public static FontAsset Build(string name, IReadOnlyList<Source> fonts, IEnumerable<string> texts, int pointSize = 48)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        set.Add(0x2026);   // ellipsis, for overflow
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = Codepoints.Read(text, ref i);
                if (cp >= 0x20) set.Add(cp);
            }
        }
        return Build(name, fonts, set, pointSize);
    }

    public static FontAsset Build(string name, IReadOnlyList<Source> fonts, IEnumerable<int> codepoints, int pointSize = 48) =>
        Build(name, fonts, codepoints, pointSize, Rasterizer);

    /// <summary>The font a content build baked: its glyphs and metrics, and the atlas image read beside them.</summary>
    public static FontAsset FromBaked(string name, FontAtlasData data, Texture atlas)
    {
        var asset = new FontAsset(name);
        foreach (var g in data.glyphs) asset.glyphs[g.codepoint] = g;
        asset.missing.AddRange(data.missing);
        asset.SetAtlas(atlas, data.solidRect, data.pointSize, data.lineHeight, data.ascent);
        return asset;
    }

    /// <summary>What a content build keeps of a built font.</summary>
    public FontAtlasData ToBaked()
    {
        var data = new FontAtlasData { pointSize = PointSize, lineHeight = LineHeight, ascent = Ascent, solidRect = solidRect };
        foreach (var g in glyphs.Values) data.glyphs.Add(g);
        data.glyphs.Sort(static (a, b) => a.codepoint.CompareTo(b.codepoint));
        data.missing.AddRange(missing);
        return data;
    }

    /// <summary>Builds with the given rasteriser (null: metrics only), whatever the backend installed.</summary>
    public static FontAsset Build(string name, IReadOnlyList<Source> fonts, IEnumerable<int> codepoints, int pointSize, Func<BuildRequest, FontAsset, bool>? rasterizer)
    {
        var asset = new FontAsset(name);
        var infos = new TrueTypeInfo?[fonts.Count];
        for (int i = 0; i < fonts.Count; i++)
        {
            infos[i] = TrueTypeInfo.TryRead(fonts[i].Data);
            if (infos[i] is null) Log.Error($"[Fonts] '{fonts[i].Name}' is not a readable TrueType font; skipped.");
        }
        var byFont = new List<int>[fonts.Count];
        for (int i = 0; i < byFont.Length; i++) byFont[i] = new List<int>();
        foreach (int cp in codepoints)
        {
            int owner = -1;
            for (int i = 0; i < infos.Length && owner < 0; i++)
                if (infos[i]?.HasGlyph(cp) == true) owner = i;
            if (owner >= 0) byFont[owner].Add(cp);
            else if (cp != 0x2026) asset.missing.Add(cp);
        }
        if (asset.missing.Count > 0)
            Log.Error($"[Fonts] '{name}': {asset.missing.Count} codepoints are in none of its fonts (first U+{asset.missing[0]:X4}).");

        var request = new BuildRequest { Name = name, Fonts = fonts, CodepointsByFont = byFont, PointSize = pointSize };
        if (rasterizer is null)
        {
            // Headless: advances and line metrics from the font tables, so layout and measuring still hold.
            Log.Info($"[Fonts] No rasteriser installed; '{name}' has metrics but no atlas.");
            asset.FillMetricsOnly(infos, byFont, pointSize);
        }
        else if (!rasterizer(request, asset))
            Log.Error($"[Fonts] '{name}' could not be rasterised.");
        return asset;
    }

    /// <summary>
    /// The pixel size a fallback font is rasterised at so its em matches the first font's. Fonts are scaled so that
    /// ascender − descender fills the size, and a font with tall line metrics (the CJK fallback's are 12 % taller than
    /// the display font's) would otherwise draw its glyphs smaller than the text around them.
    /// </summary>
    public static float MatchedPixelSize(TrueTypeInfo first, TrueTypeInfo font, float pointSize)
    {
        float firstEm = pointSize * first.UnitsPerEm / (first.Ascender - first.Descender);
        return firstEm * (font.Ascender - font.Descender) / font.UnitsPerEm;
    }

    void FillMetricsOnly(TrueTypeInfo?[] infos, List<int>[] byFont, int pointSize)
    {
        TrueTypeInfo? first = null;
        for (int f = 0; f < infos.Length; f++)
        {
            if (infos[f] is not { } info || info.Ascender - info.Descender <= 0) continue;
            float size = first is null ? pointSize : MathF.Round(MatchedPixelSize(first, info, pointSize));
            float scale = size / (info.Ascender - info.Descender);
            if (first is null)
            {
                PointSize = pointSize;
                Ascent = info.Ascender * scale;
                LineHeight = pointSize + info.LineGap * scale;
                first = info;
            }
            foreach (int cp in byFont[f])
                AddGlyph(new FontGlyph { codepoint = cp, advance = info.AdvanceWidth(info.GlyphIndex(cp)) * scale });
        }
    }
}

/// <summary>The few tables of a TrueType file a font merge needs: which codepoints it maps and its line metrics.</summary>
public sealed class TrueTypeInfo
{
    readonly byte[] data;
    readonly int cmapSubtable;
    readonly int cmapFormat;
    readonly int hheaOffset = -1, hmtx = -1;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    TrueTypeInfo(byte[] data, int cmapSubtable, int cmapFormat, int unitsPerEm, int ascender, int descender, int lineGap, int hhea, int hmtx)
    {
        this.data = data;
        hheaOffset = hhea;
        this.hmtx = hmtx;
        this.cmapSubtable = cmapSubtable;
        this.cmapFormat = cmapFormat;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    /// <summary>Null when the bytes are not a TrueType font with a Unicode character map.</summary>
    public static TrueTypeInfo? TryRead(byte[]? data)
    {
        try
        {
            if (data is null || data.Length < 12) return null;
            uint version = U32(data, 0);
            if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F) return null;
            int numTables = U16(data, 4);
            int cmap = -1, head = -1, hhea = -1, hmtx = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                uint tag = U32(data, rec);
                int offset = (int)U32(data, rec + 8);
                if (tag == 0x636D6170) cmap = offset;        // 'cmap'
                else if (tag == 0x68656164) head = offset;   // 'head'
                else if (tag == 0x68686561) hhea = offset;   // 'hhea'
                else if (tag == 0x686D7478) hmtx = offset;   // 'hmtx'
            }
            if (cmap < 0 || head < 0 || hhea < 0) return null;
            int best = -1, bestFormat = 0, bestRank = -1;
            int count = U16(data, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(data, rec), encoding = U16(data, rec + 2);
                int sub = cmap + (int)U32(data, rec + 4);
                int format = U16(data, sub);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (0, _, 12) => 3,
                    (3, 1, 4) => 2,
                    (0, _, 4) => 1,
                    _ => -1,
                };
                if (rank > bestRank) { bestRank = rank; best = sub; bestFormat = format; }
            }
            if (best < 0) return null;
            return new TrueTypeInfo(data, best, bestFormat, U16(data, head + 18),
                (short)U16(data, hhea + 4), (short)U16(data, hhea + 6), (short)U16(data, hhea + 8), hhea, hmtx);
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>A glyph's advance in font units (0 when the tables cannot say).</summary>
    public int AdvanceWidth(int glyphIndex)
    {
        try
        {
            if (hmtx < 0 || hheaOffset < 0) return 0;
            int metrics = U16(data, hheaOffset + 34);
            if (metrics == 0) return 0;
            int i = Math.Min(glyphIndex, metrics - 1);
            return U16(data, hmtx + i * 4);
        }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    public int GlyphIndex(int codepoint)
    {
        try
        {
            return cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (IndexOutOfRangeException) { return 0; }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    int Format12(int cp)
    {
        int groups = (int)U32(data, cmapSubtable + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = cmapSubtable + 16 + mid * 12;
            uint start = U32(data, g), end = U32(data, g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(data, g + 8) + (uint)cp - start);
        }
        return 0;
    }

    int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(data, cmapSubtable + 6);
        int ends = cmapSubtable + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = U16(data, ends + s);
            if (cp > end) continue;
            int start = U16(data, starts + s);
            if (cp < start) return 0;
            int delta = (short)U16(data, deltas + s);
            int rangeOffset = U16(data, ranges + s);
            if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
            int at = ranges + s + rangeOffset + (cp - start) * 2;
            int glyph = U16(data, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}

static class Codepoints
{
    /// <summary>The codepoint at i, advancing i past a surrogate pair; a lone surrogate reads as U+FFFD.</summary>
    public static int Read(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
