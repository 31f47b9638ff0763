/*
 * Tests the language screen: its list of entries, the effect of choosing one, and the ways out to
 * the options. Open and Entries give the tests the live screen and its entries in child order,
 * which the list test matches by index with the language table. Choosing an entry must change the
 * texts and fonts of screens that are already open and write the language to the save, which is
 * proved by restarting the game.
 */
using Kiln;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class UILanguageScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then releases the game that is
    /// current at the end.
    /// </summary>
    ScreenGame g = new();

    public void Dispose() => g.Dispose();

    UILanguageScreen Open()
    {
        var screen = g.Open<UILanguageScreen>(eUIElement.LanguageSubscreen);
        g.Frames(2);
        return screen;
    }

    /// <summary>
    /// Returns the direct children in sibling order, so index 0 is English and index 8 Japanese.
    /// </summary>
    static List<Transform> Entries(UILanguageScreen screen)
    {
        var content = screen.Refs!.content_RectTransform!;
        var list = new List<Transform>();
        for (int i = 0; i < content.childCount; i++) list.Add(content.GetChild(i));
        return list;
    }

    static TextLabel Label(Transform entry) => entry.gameObject.GetComponentInChildren<TextLabel>(true)!;

    [Fact]
    public void NineEntriesInTheirOrderEachNameInItsOwnFontWithItsFlagFromTheTop()
    {
        var screen = Open();
        var entries = Entries(screen);

        // Cuts the prefix off each object name, so "CmpLang_french" gives "french", and compares
        // the order as well as the names.
        Assert.Equal(new[] { "english", "french", "italian", "german", "spanish", "russian", "chinese", "korean", "japanese" },
            entries.Select(e => e.gameObject.Name["CmpLang_".Length..]));
        var rows = g.Game.Datas.Languages;
        for (int i = 0; i < entries.Count; i++)
        {
            var label = Label(entries[i]);
            Assert.Equal(rows[i].LocalName, label.text);
            Assert.Equal(rows[i].FontName, label.font!.name);
            // Goes by code point instead of by char, so a character stored as a surrogate pair is
            // looked up as one glyph. Spaces are let off.
            foreach (var c in rows[i].LocalName.EnumerateRunes())
                Assert.True(c.Value == ' ' || label.font.HasGlyph(c.Value), $"{rows[i].LocalName}: no glyph for {c}");
            var flag = entries[i].GetChild("flag", true)!.GetComponent<UIKilnImage>()!;
            Assert.Equal(rows[i].FlagName, flag.sprite!.Name);
        }
        Assert.Equal(0f, screen.Refs!.languages_scrollview_UIKilnScrollview!.ScrollPosition, 3);
        // Nine entries at more than 100 units each; a content left at a smaller size fails.
        Assert.True(screen.Refs.content_RectTransform!.Size.Y > 9 * 100);   // sized to the entries, so it scrolls

        // A second opening keeps the same entries.
        screen.CloseThis();
        g.Frames(30);
        var again = Open();
        // Compares the transforms themselves, so entries rebuilt with the same names would not
        // pass.
        Assert.Equal(entries, Entries(again));
    }

    [Theory]
    [InlineData("russian", eLanguage.Russian, "Arial")]
    [InlineData("japanese", eLanguage.Japanese, "Arial")]
    [InlineData("english", eLanguage.English, "BSFBD")]
    public void ChoosingALanguageRetextsAndRefontsTheStackAndIsSaved(string entryName, eLanguage language, string font)
    {
        // Fetched before the choice, to show that a screen already open below gets the new text
        // and font without being reopened.
        var title = g.Element<UITitleScreen>(eUIElement.TitleScreen);
        var screen = Open();
        var entry = Entries(screen).Single(e => e.gameObject.Name == "CmpLang_" + entryName);

        ScreenGame.Click(entry.gameObject.GetComponent<UIKilnButton>());
        g.Frames(2);

        Assert.Equal(language, g.Game.SaveData.Language);
        var playText = title.Refs!.PlayButtonText_UIKilnText!;
        Assert.Equal(TOKEN("tap_play"), playText.text);
        Assert.Equal(font, playText.TextComponent!.font!.name);
        var heading = screen.Refs!.TitleText_Outline_UIKilnText!;
        Assert.Equal(TOKEN("lang_title"), heading.text);
        Assert.Equal(font, heading.TextComponent!.font!.name);
        Assert.Equal(font, screen.Refs.button_confirm_text_Outline_UIKilnText!.TextComponent!.font!.name);
        // The right font name is not enough: each character of the translated heading needs a
        // glyph in it.
        foreach (var c in heading.text.EnumerateRunes())
            Assert.True(heading.TextComponent.font.HasGlyph(c.Value), $"no glyph for {c} in {font}");
        // The entries keep their own fonts; the screen stays open.
        Assert.Equal("BSFBD", Label(Entries(screen)[0]).font!.name);
        Assert.Equal("Arial", Label(Entries(screen)[8]).font!.name);
        Assert.True(screen.IsOpened);
        // The TOKEN checks above would also pass if the lookup still returned English, so the
        // other languages must show something different from the English word.
        if (language != eLanguage.English) Assert.NotEqual("Language", heading.text, System.StringComparer.OrdinalIgnoreCase);

        // Saved: a restart comes up in the chosen language.
        g = g.Restart();
        // The restarted game has its own elements, so the title screen is looked up again instead
        // of using the one fetched earlier.
        Assert.Equal(language, g.Game.SaveData.Language);
        Assert.Equal(TOKEN("tap_play"), g.Element<UITitleScreen>(eUIElement.TitleScreen).Refs!.PlayButtonText_UIKilnText!.text);
    }

    [Fact]
    public void ConfirmBackAndTheBackKeyCloseAndReopenTheOptionsInTheNewLanguage()
    {
        var screen = Open();
        ScreenGame.Click(Entries(screen)[3].gameObject.GetComponent<UIKilnButton>());   // German
        ScreenGame.Click(screen.Refs!.button_confirm_UIKilnButton);
        g.Frames(30);
        var options = g.Element<UIOptions>(eUIElement.OptionsSubscreen);
        Assert.True(screen.IsClosed);
        Assert.True(options.IsOpened);
        // A literal instead of a TOKEN lookup, so the options are shown to be really in German.
        Assert.Equal("OPTIONEN", options.Refs!.TitleText_UIKilnText!.text);

        // The options are closed before each further way out, so that finding them open again
        // proves that this exit reopened them.
        options.Close();
        g.Frames(30);
        Open();
        // Still uses the screen from the first opening, so reopening has to bring back the same
        // object.
        ScreenGame.Click(screen.Refs.BackButton_UIKilnButton);
        g.Frames(30);
        Assert.True(options.IsOpened);

        options.Close();
        g.Frames(30);
        Open();
        g.Host.PressBack();
        g.Frames(30);
        Assert.True(screen.IsClosed);
        Assert.True(options.IsOpened);
    }
}
