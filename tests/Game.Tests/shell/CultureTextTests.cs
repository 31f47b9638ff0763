/*
 * Checks that the game's own language, not the machine's culture, decides how its texts and
 * numbers come out. InCulture switches the thread's culture around one call, so host, store and
 * font work stays outside the switch. One theory follows TOKEN through an unloaded, an English and
 * a French table; the other formats numbers and looks up each resulting character in two shipped
 * fonts.
 */
using System.Globalization;
using Engine;
using Game.Tests.content;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

/// <summary>Texts and numbers the hub makes, on machines whose own culture is not the game's language.</summary>
[Collection(EngineCollection.Name)]
public sealed class CultureTextTests : IClassFixture<ShippedData>
{
    readonly ShippedData data;

    public CultureTextTests(ShippedData data)
    {
        this.data = data;
        Assert.True(data.Build.Succeeded, string.Join("\n", data.Build.Errors));
    }

    /// <summary>
    /// The finally restores the culture even when make throws, so later tests on this thread are
    /// unaffected. Have make return finished values: a lazy sequence would be evaluated after the
    /// culture is back.
    /// </summary>
    static T InCulture<T>(string culture, Func<T> make)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try { return make(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("tr-TR")]   // i capitalises to a dotted I
    [InlineData("az-Latn-AZ")]
    [InlineData("en-US")]
    public void TokensCapitaliseByTheGamesLanguageNotTheMachines(string culture)
    {
        using var host = new HeadlessHost();
        var store = new FakeBundleStore();
        // French has no "mix" line, which forces the fallback checked at the end.
        store.Write("loc", ("English", "play;Tap to fire\nmix;Lights"), ("French", "play;Touchez ici"));
        var game = new GameInst { Resources = new KilnResources(), LOC = new GameLOC() };
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        GameCode.Game = game;

        Assert.Equal("MIX", InCulture(culture, () => TOKEN("mix")));   // nothing loaded yet: the token itself
        game.LOC.Initialize(eLanguage.English);
        Assert.Equal("TAP TO FIRE", InCulture(culture, () => TOKEN("play")));
        game.LOC.Initialize(eLanguage.French);
        Assert.Equal("TOUCHEZ ICI", InCulture(culture, () => TOKEN("play")));
        Assert.Equal("LIGHTS", InCulture(culture, () => TOKEN("mix")));   // the English backup
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("tr-TR")]
    [InlineData("sv-SE")]   // minus as U+2212
    [InlineData("de-CH")]   // groups with U+2019
    [InlineData("fr-FR")]
    public void NumbersHaveGlyphsInBothFonts(string culture)
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = data.Folder;
        // The values cover a sign, zero, both sides of the first thousands group, and sizes up to
        // billions.
        foreach (var value in new[] { -1234, -5, 0, 999, 1234, 56_789, 1_234_567, 2_000_000_000 })
        {
            foreach (var text in InCulture(culture, () => new[] { TEXT_K(value), TEXT(value), Kiln.KilnIntExtensions.ToCommaString(value) }))
                foreach (var name in new[] { "BSFBD", "Arial" })
                {
                    var font = BundleLoader.Load<FontAsset>("fonts", name)!;
                    // Runes rather than chars, so a surrogate pair would be looked up as one code
                    // point.
                    foreach (var rune in text.EnumerateRunes())
                        Assert.True(font.HasGlyph(rune.Value), $"{culture} {name}: U+{rune.Value:X4} of '{text}' has no glyph");
                }
        }
    }
}
