/*
 * Checks the shipped content against what the screens ask for: texts for their tokens in each
 * language, a template file for each screen class, and font glyphs for grouped star counts. The
 * ShippedData fixture is shared by the tests of this class, and the constructor asserts that its
 * build succeeded, so a failed build shows its own errors first. The text and template tests read
 * the content folder, while the glyph test loads fonts from the built bundles.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.content;
using Glimmerun;

namespace Game.Tests.Screens;

/// <summary>The screens' content as shipped: templates, texts in every language, and the glyphs they need.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenContentTests : IClassFixture<ShippedData>
{
    readonly ShippedData data;

    public ScreenContentTests(ShippedData data)
    {
        this.data = data;
        Assert.True(data.Build.Succeeded, string.Join("\n", data.Build.Errors));
    }

    /// <summary>Every text these screens show.</summary>
    static readonly string[] Tokens =
    [
        "best_dist", "tap_play", "generic_ohno", "quit_question", "generic_yes", "generic_no", "generic_okay", "pause_title",
        "generic_resume", "generic_quit", "generic_continue", "generic_plus", "generic_unlocked_ball", "generic_unlocked_instructions",
        .. Enumerable.Range(0, (int)BallType.Count).Select(i => "powerup_" + ((BallType)i).ToString().ToLowerInvariant()),
    ];

    /// <summary>
    /// ToDictionary throws on a repeated key, so a table that lists a token twice fails the test as
    /// well.
    /// </summary>
    static Dictionary<string, string> Table(string language) =>
        GameCode.GameLOC.ParseTable(File.ReadAllText(Path.Combine(ShippedData.ContentDir, "loc", language + ".txt"), Encoding.UTF8))
            .ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void EveryTokenTheScreensShowHasATextInEveryLanguage()
    {
        var missing = new List<string>();
        // Count is the exclusive end of the languages. Gaps are collected, not asserted one by
        // one, so a single run names them all.
        for (var lang = eLanguage.English; lang < eLanguage.Count; lang++)
        {
            var table = Table(lang.ToString());
            foreach (var token in Tokens)
                if (!table.TryGetValue(token, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add(lang + ": " + token);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryBuiltScreenHasItsTemplateAndTheFloatingComponentsTheirs()
    {
        var ui = new GameUI();
        ui.InitUIElementsData();
        var folder = Path.Combine(ShippedData.ContentDir, "ui");
        // The element list comes from a bare GameUI without a running host; only its data is
        // needed here.
        foreach (var e in ui.AllElements)
        {
            // Screens still on the plain element come with their own class, and must then bring their template.
            if (e.GetType() == typeof(UIElement)) continue;
            Assert.True(File.Exists(Path.Combine(folder, e.Data.PrefabName + ".prefab")), $"{e.Type}: no template {e.Data.PrefabName}");
        }
        foreach (var name in new[] { "UIRoot", "CmpText", "CmpBall" })
            Assert.True(File.Exists(Path.Combine(folder, name + ".prefab")), name);
    }

    [Theory]
    [InlineData("fr-FR")]   // groups with U+202F
    [InlineData("ru-RU")]   // groups with U+00A0
    [InlineData("en-US")]
    public void StarCountsInTheCulturesGroupingHaveGlyphsInBothFonts(string culture)
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = data.Folder;
        // Grouped follows the current culture, so the culture is switched for the test and put
        // back in the finally block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var text = UIScreens.Grouped(1234567);
            // The number has seven digits, so a longer text must hold separators; 1,234,567 has
            // nine characters.
            Assert.True(text.Length > 7, text);               // grouped
            foreach (var name in new[] { "BSFBD", "Arial" })
            {
                var font = BundleLoader.Load<FontAsset>("fonts", name)!;
                // Goes by code point, so the separators are looked up like the digits.
                foreach (var rune in text.EnumerateRunes())
                    Assert.True(font.HasGlyph(rune.Value), $"{name}: U+{rune.Value:X4} of '{text}' has no glyph");
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
