/*
 * Builds font atlases from the fonts in the content folder and checks that they cover the text
 * samples and language tables, that metrics work without a rasteriser, and that the distance field
 * has the right values. FontFolder and ShippedFonts supply the real font files, and MaxInside
 * looks into the finished atlas pixels. FontAsset.Rasterizer is static and one test sets it to
 * null, so a test that needs an atlas installs the rasteriser before calling Build.
 */
using System.Text;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class FontAtlasTests
{
    /// <summary>
    /// Walks up from the test binaries until a parent holds content/fonts with the known font in
    /// it. Testing for the file rather than the folder skips an unrelated folder of the same name,
    /// and running past the root throws.
    /// </summary>
    internal static string FontFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, "DejaVuSans-Bold.ttf"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/fonts not found above the test binaries");
    }

    /// <summary>
    /// The order is significant: an earlier font takes precedence for a codepoint, and the tests
    /// below index this array as Latin, Chinese/Japanese, then Hangul.
    /// </summary>
    internal static FontAsset.Source[] ShippedFonts()
    {
        var dir = FontFolder();
        return new[] { "DejaVuSans-Bold.ttf", "DroidSansFallbackFull.ttf", "NanumBarunGothicBold.ttf" }
            .Select(n => new FontAsset.Source(n, File.ReadAllBytes(Path.Combine(dir, n)))).ToArray();
    }

    const string Russian = "НОВЫЙ РЕКОРД! Сыграть ещё раз? Ёжик съел щавель.";
    const string Chinese = "新纪录！再玩一次？商店、设置、语言。";
    const string Korean = "새로운 기록! 다시 플레이할까요? 상점 설정 언어";
    const string Japanese = "しんきろく！もういちど？ ショップ・せってい・ゲンゴ";

    [Fact]
    public void EveryCodepointOfTheLanguageSamplesHasAGlyphInTheMergedAtlas()
    {
        using var host = new HeadlessHost();
        SdfFontRasterizer.Install();
        var samples = new[] { Russian, Chinese, Korean, Japanese, "Café déjà vu, Ñandú, Straße" };
        var font = FontAsset.Build("Merged", ShippedFonts(), samples);

        Assert.Empty(font.MissingCodepoints);
        Assert.NotNull(font.atlas);
        var atlas = font.atlas!;
        foreach (var text in samples)
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                Assert.True(font.TryGetGlyph(cp, out var g), $"U+{cp:X4} '{rune}' has no glyph");
                // Whitespace needs a glyph for its advance but has no pixels to pack. The cast to
                // char is exact because the samples hold no codepoint above U+FFFF.
                if (char.IsWhiteSpace((char)cp)) continue;
                // A packed glyph lies inside the atlas and its SDF has an inside.
                Assert.True(g.atlasRect.width > 0 && g.atlasRect.height > 0, $"U+{cp:X4} was dropped from the atlas");
                Assert.True(g.atlasRect.xMax <= atlas.width && g.atlasRect.yMax <= atlas.height);
                // 128 marks the outline in the field, so a higher value proves that at least one
                // pixel lies inside the shape.
                Assert.True(MaxInside(atlas, g.atlasRect) > 128, $"U+{cp:X4} is empty");
            }
        // Only what was asked for: far from every ideograph of the fallback font.
        Assert.InRange(font.GlyphCount, 95, 300);
    }

    [Fact]
    public void EveryCodepointOfTheShippedLanguageTablesHasAGlyph()
    {
        using var host = new HeadlessHost();
        SdfFontRasterizer.Install();
        // The language tables sit in loc, next to the fonts folder.
        var loc = Path.Combine(Path.GetDirectoryName(FontFolder())!, "loc");
        var texts = new List<string>();
        foreach (var file in Directory.GetFiles(loc, "*.txt"))
            foreach (var line in File.ReadAllLines(file))
            {
                // Only the first semicolon separates key from text, so "key;One; two" gives "One;
                // two". Lines without one are skipped.
                int sep = line.IndexOf(';');
                if (sep < 0) continue;
                texts.Add(line[(sep + 1)..]);
                texts.Add(line[(sep + 1)..].ToUpperInvariant());   // screens show their texts in upper case
            }
        // Guards against an empty pass: with no tables read, the loop below would check nothing.
        Assert.True(texts.Count > 100);

        var font = FontAsset.Build("AllLanguages", ShippedFonts(), texts);

        Assert.Empty(font.MissingCodepoints);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
            {
                Assert.True(font.TryGetGlyph(rune.Value, out var g), $"U+{rune.Value:X4} '{rune}' has no glyph");
                Assert.True(g.atlasRect.width > 0 || Rune.IsWhiteSpace(rune), $"U+{rune.Value:X4} '{rune}' was dropped from the atlas");
            }
    }

    [Fact]
    public void WithoutARasteriserAFontStillMeasuresFromItsTables()
    {
        using var host = new HeadlessHost();
        // Build works from whatever rasteriser is set when it is called. With none it still fills
        // glyph advances and line metrics but leaves the atlas null, so the two builds have to
        // happen on either side of Install.
        FontAsset.Rasterizer = null;
        var metricsOnly = FontAsset.Build("Headless", ShippedFonts(), new[] { "WIDE iii 新" });
        SdfFontRasterizer.Install();
        var rasterised = FontAsset.Build("Drawn", ShippedFonts(), new[] { "WIDE iii 新" });

        Assert.Null(metricsOnly.atlas);
        foreach (var cp in new[] { 'W', 'i', ' ', '新' })
        {
            Assert.True(metricsOnly.TryGetGlyph(cp, out var a));
            Assert.True(rasterised.TryGetGlyph(cp, out var b));
            Assert.InRange(a.advance, b.advance - 1, b.advance + 1);   // the rasteriser rounds to whole pixels
        }
        Assert.Equal(rasterised.LineHeight, metricsOnly.LineHeight, 2);
        Assert.Equal(rasterised.Ascent, metricsOnly.Ascent, 2);
    }

    [Fact]
    public void EachCodepointComesFromTheFirstFontThatHasIt()
    {
        var fonts = ShippedFonts();
        var latin = TrueTypeInfo.TryRead(fonts[0].Data)!;
        var cjk = TrueTypeInfo.TryRead(fonts[1].Data)!;
        var hangul = TrueTypeInfo.TryRead(fonts[2].Data)!;
        Assert.True(latin.HasGlyph('Ж') && latin.HasGlyph('é'));
        // Gaps matter as much as coverage here: the first font lacks 新 and the second lacks 새, so
        // a lookup in array order has to move on to a later font for them.
        Assert.False(latin.HasGlyph('新'));
        Assert.True(cjk.HasGlyph('新') && cjk.HasGlyph('し'));
        Assert.False(cjk.HasGlyph('새'));
        Assert.True(hangul.HasGlyph('새'));
        // Unreadable or null data gives null instead of an exception.
        Assert.Null(TrueTypeInfo.TryRead(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 }));
        Assert.Null(TrueTypeInfo.TryRead(null));
    }

    /// <summary>
    /// Highest alpha in the rect, with the max edges excluded. An empty rect gives 0, which fails
    /// the caller's check.
    /// </summary>
    static int MaxInside(Texture atlas, Rect r)
    {
        int max = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                max = Math.Max(max, atlas.GetPixel(x, y).A8);
        return max;
    }
}

/// <summary>
/// Works on plain byte arrays, so it needs neither a host nor the shared collection.
/// </summary>
public class SignedDistanceTests
{
    [Fact]
    public void TheFieldIsHalfAtTheEdgeAndFallsOffEvenlyOverTheSpread()
    {
        // A 10×10 solid square.
        var coverage = Enumerable.Repeat((byte)255, 100).ToArray();
        var field = SignedDistance.FromCoverage(coverage, 10, 10, spread: 8, out int w, out int h);
        // The field gains the spread on every side: 10 + 2 × 8 = 26. The square therefore covers
        // indices 8 to 17.
        Assert.Equal((26, 26), (w, h));
        byte At(int x, int y) => field[y * w + x];
        // A row through the middle of the square, so that near the left side the left edge is the
        // closest one.
        int row = 13;
        Assert.InRange(At(8, row), 128, 140);          // first inside pixel, half a pixel in
        Assert.InRange(At(7, row), 116, 128);          // first outside pixel
        Assert.InRange(At(0, row), 0, 12);             // near zero at the spread's end (7.5 px out)
        // 128 + 4.5 × 127 / 8 is about 199.
        Assert.InRange(At(13, row), 190, 205);         // 4.5 px inside the centre
        // Even steps outside: about 127/8 per pixel.
        Assert.InRange(At(6, row) - At(5, row), 14, 18);
        // Diagonal distance is Euclidean, not city-block: 3 px out on each axis is ~4.2 px away.
        Assert.InRange(At(5, 5), 128 - (int)(4.7 * 127 / 8), 128 - (int)(3.7 * 127 / 8));
    }
}
