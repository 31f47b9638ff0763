/*
 * Follows a font from its definition through a content build to the loaded FontAsset. The build
 * receives the rasteriser, the language bundle and the rule that pulls texts out of a table as
 * options, and bakes the characters those texts use. The load then reads the build's output
 * folder, and the checks compare the glyph set with the texts.
 */
using System.Text;
using ContentPipeline;

namespace Engine.Tests.Content;

[Collection(EngineCollection.Name)]
public class FontBakeTests
{
    [Fact]
    public void ABuildBakesEachFontOverTheLanguageTablesAndTheLoaderTakesItReadyMade()
    {
        using var content = new ContentFolder();
        var dejaVu = File.ReadAllBytes(Path.Combine(UI.FontAtlasTests.FontFolder(), "DejaVuSans-Bold.ttf"));
        Directory.CreateDirectory(Path.Combine(content.Content, "fonts"));
        File.WriteAllBytes(Path.Combine(content.Content, "fonts", "DejaVuSans-Bold.ttf"), dejaVu);
        content.Write("fonts/Plain.asset", """{ "$type": "FontDefinition", "fonts": ["DejaVuSans-Bold"], "pointSize": 32, "extraCharacters": "ß" }""");
        content.Write("loc/English.txt", "title;Épée\nplay;Go\n");
        var build = content.Build(tweak: o =>
        {
            o.FontRasterizer = SdfFontRasterizer.Rasterize;
            o.LanguageBundle = "loc";
            // Keeps what follows the first semicolon: "title;Épée" gives "Épée". The empty piece
            // after the last newline has no semicolon and is filtered out.
            o.LanguageTexts = table => table.Split('\n').Where(l => l.Contains(';')).Select(l => l[(l.IndexOf(';') + 1)..]);
        });
        Assert.True(build.Succeeded, string.Join("\n", build.Errors));

        using var host = new HeadlessHost();   // no rasteriser: only a baked atlas can have an image
        BundleLoader.Folder = content.Data;
        using var log = Log.Capture();
        var font = BundleLoader.Load<FontAsset>("fonts", "Plain");

        Assert.NotNull(font);
        Assert.Empty(log.Errors);
        Assert.Equal(TextureFormat.Alpha8, font.atlas?.format);
        Assert.Equal(32f, font.PointSize);
        // The texts as shown and in capitals, the extra characters, printable ASCII: and nothing else.
        foreach (var c in "ÉpéeÉPÉEßGO~")
            Assert.True(font.HasGlyph(c), $"'{c}'");
        Assert.False(font.HasGlyph('ñ'));
        // 95 is the printable ASCII range, space to '~'. Capitals of "Épée" add no letter beyond É
        // and ASCII, so three characters remain besides the ellipsis.
        Assert.Equal(95 + 1 + 3, font.GlyphCount);   // ASCII, the ellipsis, then É é ß
        Assert.True(font.TryGetGlyph('W', out var w) && w.advance > 0 && w.atlasRect.width > 0);
    }
}
