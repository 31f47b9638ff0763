/*
 * Checks the fonts and font materials that the shipped content yields. ShippedData builds the
 * content once into a temporary folder and points the font importer at the game's language tables;
 * xUnit shares it among the tests of FontBundleTests and disposes it after them. A test starts a
 * headless host, sets BundleLoader.Folder and captures the log before it loads anything. Three
 * tests read the shipped bundles, and the last writes a bundle of damaged fonts into a subfolder
 * to see how loading fails.
 */
using System.Text;
using ContentBuilder.Build;
using ContentPipeline;
using Glimmerun;

namespace Game.Tests.content;

/// <summary>The shipped content built once for the font tests of one run.</summary>
public sealed class ShippedData : IDisposable
{
    public static string ContentDir => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"glimmerun-fonts-{Guid.NewGuid():N}");
    /// <summary>
    /// The result is kept rather than asserted here, so the test class can report the build's
    /// errors itself.
    /// </summary>
    public BuildResult Build { get; }

    public ShippedData()
    {
        Build = ContentBuild.Run(ContentDir, Folder, force: true);
        UseGameLanguageTables();
    }

    /// <summary>The fonts cover the game's language tables, as the game's start-up says.</summary>
    public static void UseGameLanguageTables()
    {
        // The tables come from the game's own start-up setup, so the tests cannot drift from it.
        // They are stored in static fields, and ShowcaseWindowTests sets them again after
        // resetting the engine.
        var setup = GameStartup.Setup(null);
        FontImporter.LanguageBundle = setup.LanguageBundle;
        FontImporter.LanguageTexts = setup.LanguageTexts;
    }

    /// <summary>
    /// Deletes recursively, which also removes the subfolder with the damaged bundle.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}

[Collection(EngineCollection.Name)]
public class FontBundleTests : IClassFixture<ShippedData>
{
    /// <summary>
    /// Font and variant names join with an underscore, as in Arial_Red, giving twelve materials.
    /// </summary>
    static readonly string[] Fonts = ["BSFBD", "Arial"];
    static readonly string[] Variants = ["White", "Red", "Green", "Yellow", "Blue", "Outline"];

    readonly ShippedData data;

    /// <summary>
    /// xUnit creates the class anew for a test, so a failed build stops each one here with the
    /// build's messages instead of a puzzling missing font.
    /// </summary>
    public FontBundleTests(ShippedData data)
    {
        this.data = data;
        Assert.True(data.Build.Succeeded, string.Join("\n", data.Build.Errors));
    }

    /// <summary>
    /// Yields the text after the first semicolon of a line, once as written and once in capitals:
    /// "play;Jouer é" gives "Jouer é" and "JOUER É". The capitals matter because they can need
    /// glyphs that the written text never uses. Lines without a semicolon are skipped, and later
    /// semicolons stay in the text.
    /// </summary>
    static IEnumerable<(string Table, string Text)> LanguageTexts()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.ContentDir, "loc"), "*.txt").Order(StringComparer.Ordinal))
            foreach (var line in File.ReadAllLines(file, Encoding.UTF8))
            {
                int sep = line.IndexOf(';');
                if (sep < 0) continue;
                yield return (Path.GetFileName(file), line[(sep + 1)..]);
                yield return (Path.GetFileName(file), line[(sep + 1)..].ToUpperInvariant());
            }
    }

    [Fact]
    public void BothFontsLoadFromTheBundleAndCoverEveryLanguageTable()
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = data.Folder;
        using var log = Log.Capture();

        var texts = LanguageTexts().ToList();
        // A table only counts if it has at least one line with a semicolon, so an emptied file
        // fails here too.
        Assert.Equal(9, texts.Select(t => t.Table).Distinct().Count());
        foreach (var name in Fonts)
        {
            var font = BundleLoader.Load<FontAsset>("fonts", name);
            Assert.NotNull(font);
            // A second load must return the same object rather than build the atlas again.
            Assert.Same(font, BundleLoader.Load<FontAsset>("fonts", name));
            Assert.Equal(name, font.name);
            Assert.Empty(font.MissingCodepoints);
            foreach (var (table, text) in texts)
                foreach (var rune in text.EnumerateRunes())
                    Assert.True(font.HasGlyph(rune.Value), $"{name}: U+{rune.Value:X4} '{rune}' of {table} has no glyph");
            // The atlas holds what the tables use, not the fallback font's tens of thousands of ideographs.
            Assert.False(font.HasGlyph('龍'));
            Assert.InRange(font.GlyphCount, 400, 1000);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryFontHasEveryColourVariantAndUntypedLoadsKeepTheirKinds()
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = data.Folder;
        using var log = Log.Capture();

        // Collects the face colours of the display font's five plain variants. If two shared a
        // colour, the set would end with four entries and the count below would fail.
        var faces = new HashSet<Color>();
        foreach (var font in Fonts)
            foreach (var variant in Variants)
            {
                var name = $"{font}_{variant}";
                var m = BundleLoader.Load<FontMaterial>("fonts", name);
                Assert.NotNull(m);
                Assert.Same(m, BundleLoader.Load<FontMaterial>("fonts", name));
                Assert.Equal(name, m.name);   // a colour swap reads the variant after the first "_"
                // An opaque face with some outline is required of all variants; a face in the
                // outline's colour would hide the rim, so the two must differ.
                Assert.True(m.faceColor.a > 0.99f && m.outlineWidth > 0, name);
                Assert.NotEqual(m.faceColor, m.outlineColor);
                if (font == "BSFBD" && variant != "Outline") faces.Add(m.faceColor);
            }
        Assert.Equal(5, faces.Count);
        var outline = BundleLoader.Load<FontMaterial>("fonts", "BSFBD_Outline")!;
        Assert.True(outline.outlineWidth > BundleLoader.Load<FontMaterial>("fonts", "BSFBD_White")!.outlineWidth);

        // A font shares the definitions' kind and a font material the sprites' kind: neither takes over untyped loads.
        var fonts = BundleLoader.Open("fonts")!;
        Assert.IsType<Material>(fonts.Load("BSFBD_White"));
        Assert.Equal(Shaders.SdfText, ((Material)fonts.Load("BSFBD_White")!).shaderName);
        // The list is compared in order, so moving a fallback font ahead of another fails as well.
        Assert.Equal(["DejaVuSans-Bold", "DroidSansFallbackFull", "NanumBarunGothicBold"], Assert.IsType<FontDefinition>(fonts.Load("Arial")).fonts);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void IdeographsDrawAtTheDisplayFontsEmWithRimsThatKeepTheirStrokesOpen()
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = data.Folder;
        var display = TrueTypeInfo.TryRead(File.ReadAllBytes(Path.Combine(ShippedData.ContentDir, "fonts", "DejaVuSans-Bold.ttf")))!;
        // The request is created only to read its default padding, which is the distance field's
        // spread in pixels; the empty values just satisfy the initialiser.
        var spread = new FontAsset.BuildRequest { Name = "", Fonts = [], CodepointsByFont = [] }.Padding;
        foreach (var name in Fonts)
        {
            var font = BundleLoader.Load<FontAsset>("fonts", name)!;
            // The point size spans ascender to descender, not one em, so it is converted. With
            // 1000 units per em, ascender 900, descender -300 and size 60, the em is 60 * 1000 /
            // 1200 = 50 pixels.
            float em = font.PointSize * display.UnitsPerEm / (display.Ascender - display.Descender);
            foreach (var cp in "軽飛アの")
            {
                // A full-width glyph advances one em: the same size as the Latin text around it.
                Assert.True(font.TryGetGlyph(cp, out var g), $"{name}: {cp}");
                // The band of three percent leaves room for rounding while still catching a
                // fallback font scaled by its own line height.
                Assert.True(g.advance / em is > 0.97f and < 1.03f, $"{name}: {cp} advances {g.advance / em:0.000} em");
                // It sits on the same line as a capital: their middles within a sixth of an em.
                Assert.True(font.TryGetGlyph('H', out var h));
                // Both middles are taken from the glyph's top and its atlas height, so equal
                // padding on the two cancels out in the difference.
                float middle = g.top + g.atlasRect.height / 2, capMiddle = h.top + h.atlasRect.height / 2;
                Assert.True(MathF.Abs(middle - capMiddle) < em / 6, $"{name}: {cp} sits {middle - capMiddle:0.0} px off the capitals' middle");
            }
        }
        // The looks of the CJK font: a rim reaching at most 5 % of an em beyond the face.
        var cjk = BundleLoader.Load<FontAsset>("fonts", "Arial")!;
        float cjkEm = cjk.PointSize * display.UnitsPerEm / (display.Ascender - display.Descender);
        foreach (var variant in Variants)
        {
            var m = BundleLoader.Load<FontMaterial>("fonts", "Arial_" + variant)!;
            // A width of 1 reaches the end of the field's spread; dilation grows the face by a quarter of it.
            float reach = (m.outlineWidth * 0.5f + MathF.Max(0, m.faceDilate) * 0.25f) * 2 * spread;
            // With an outline width of 0.2, no dilation and a spread of 5, the reach is 0.1 * 2 *
            // 5 = 1 pixel, or 2 % of a 50-pixel em. Dilation of 0.2 would add half a pixel;
            // negative dilation counts as zero.
            Assert.True(reach / cjkEm <= 0.05f, $"Arial_{variant}: the rim reaches {reach / cjkEm:P0} of an em");
        }
    }

    [Fact]
    public void BrokenOrMissingFontsAnswerNullWithALogLine()
    {
        using var host = new HeadlessHost();
        // Lies inside the shared folder but holds its own fonts bundle, so the shipped one stays
        // intact for the other tests.
        var folder = Path.Combine(data.Folder, "broken");
        Directory.CreateDirectory(folder);
        // The language tables are wanted in this folder too, because BundleLoader.Folder is about
        // to point here.
        File.Copy(Path.Combine(data.Folder, "loc"), Path.Combine(folder, "loc"), overwrite: true);
        var dejaVu = File.ReadAllBytes(Path.Combine(ShippedData.ContentDir, "fonts", "DejaVuSans-Bold.ttf"));
        static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        // The entries fail in different ways: a missing font beside a good one, only a missing
        // font, bytes that are no font, an asset of another type, and JSON cut off midway.
        // Plain_White is a sound material for comparison.
        File.WriteAllBytes(Path.Combine(folder, "fonts"), BundleWriter.Write(
        [
            ("DejaVuSans-Bold.ttf", dejaVu),
            ("Garbage.ttf", Utf8("not a font at all")),
            ("HalfThere.asset", Utf8("""{ "$type": "FontDefinition", "fonts": ["Gone", "DejaVuSans-Bold"] }""")),
            ("NoneThere.asset", Utf8("""{ "$type": "FontDefinition", "fonts": ["Gone"] }""")),
            ("OnlyGarbage.asset", Utf8("""{ "$type": "FontDefinition", "fonts": ["Garbage"] }""")),
            ("NotAFont.asset", Utf8("""{ "$type": "MaterialData", "shader": "sprite" }""")),
            ("Corrupt.asset", Utf8("""{ "$type": "FontDefinition", "fonts": [""")),
            ("Plain_White.mat", Utf8("""{ "shader": "sdf-text", "colors": { "_FaceColor": "FFC93C" } }""")),
        ]));
        BundleLoader.Folder = folder;
        using var log = Log.Capture();

        // A missing TTF is skipped and named; the ones left still make the font.
        var half = BundleLoader.Load<FontAsset>("fonts", "HalfThere");
        // The Cyrillic letter shows that the remaining font really supplied glyphs, and that the
        // result is more than an empty asset.
        Assert.True(half is not null && half.HasGlyph('Ж'));
        Assert.Contains(log.Errors, e => e.Contains("Gone"));

        foreach (var name in new[] { "NoneThere", "OnlyGarbage", "NotAFont", "Corrupt", "NoSuchFont" })
        {
            // Cleared for each name, so an error left by the previous one cannot satisfy the
            // check. NoSuchFont has no entry in the bundle, and for it only the null is required.
            log.Clear();
            var font = BundleLoader.Load<FontAsset>("fonts", name);
            Assert.Null(font);
            if (name != "NoSuchFont") Assert.NotEmpty(log.Errors);
        }
        Assert.Null(BundleLoader.Load<FontMaterial>("fonts", "Plain_Red"));

        // What a screen's template meets: a missing font or material is reported and the label keeps drawing.
        log.Clear();
        var template = Template.Parse("""
            { "name": "Label", "rect": {}, "components": [ { "$type": "Canvas" } ],
              "children": [ { "name": "Text", "rect": {}, "components": [ { "$type": "TextLabel", "text": "OK",
                  "font": { "bundle": "fonts", "asset": "Comic" }, "fontSharedMaterial": { "bundle": "fonts", "asset": "Comic_White" } } ] } ] }
            """, "Label", Log.Error)!;
        var label = template.Instantiate().transform.Find("Text")!.GetComponent<TextLabel>()!;
        Assert.Null(label.font);
        // The label asked for a material that does not exist, yet must still have one to draw
        // with.
        Assert.NotNull(label.fontMaterial);
        // The space after Comic keeps this from matching the message about Comic_White, which is
        // checked separately.
        Assert.Contains(log.Errors, e => e.Contains("fonts/Comic ") && e.Contains(nameof(FontAsset)));
        Assert.Contains(log.Errors, e => e.Contains("fonts/Comic_White") && e.Contains(nameof(FontMaterial)));
        // FFC93C is 255, 201, 60, so green is 201 / 255 = 0.788 and blue 60 / 255 = 0.235. The hex
        // value has no alpha, and it must come out as 1.
        Assert.Equal(new Color(1, 0.788f, 0.235f, 1), BundleLoader.Load<FontMaterial>("fonts", "Plain_White")!.faceColor, new ColorComparer());
    }

    sealed class ColorComparer : IEqualityComparer<Color>
    {
        /// <summary>
        /// A channel may differ by less than 0.01, a little over two steps of an 8-bit value.
        /// </summary>
        public bool Equals(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f && MathF.Abs(a.a - b.a) < 0.01f;
        /// <summary>
        /// Colours that count as equal must share a hash, and near values cannot be hashed apart
        /// reliably, so the hash is constant.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
