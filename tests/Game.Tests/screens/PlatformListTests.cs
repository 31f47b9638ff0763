/*
 * Shows the platform leaderboard over the running game in three languages, checks its texts,
 * fonts, materials and sprites, and then checks who answers each Back press. The language goes
 * into GamePlatform.Options before ScreenGame is built, because the game picks it up while
 * starting; disposing ScreenGame puts default options back.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

/// <summary>The platform's leaderboard list as the title's trophy button shows it, over the real game.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlatformListTests
{
    [Theory]
    [InlineData(eLanguage.German, "BSFBD")]
    [InlineData(eLanguage.Russian, "Arial")]
    [InlineData(eLanguage.Japanese, "Arial")]
    public void TheLeaderboardSpeaksTheLanguageInTheGamesLookAndOneBackOnlyClosesIt(eLanguage language, string font)
    {
        GamePlatform.Options = new StartupOptions { Lang = language.ToString() };
        using var g = new ScreenGame();
        var title = g.Element<UIElement>(eUIElement.TitleScreen);
        // The title has to be able to take Back itself, or the check that the list took the first
        // press would prove nothing.
        Assert.True(title.IsOpened && title.IsInteractable);

        ServiceOverlays.ShowLeaderboard([new PlatformScore("Player", 1234, true), new PlatformScore("Mia", 980, false)]);
        g.Frames(2);
        var list = ServiceOverlays.Current!;
        var labels = list.GetComponentsInChildren<TextLabel>();
        var texts = labels.Select(l => l.text).ToList();
        Assert.Contains(TOKEN("leaderboard_title"), texts);
        Assert.Contains(TOKEN("leaderboard_subtitle"), texts);
        Assert.Contains(TOKEN("generic_okay"), texts);
        // For other languages the filter lets the whole list through, so an untranslated heading
        // fails; for English it would leave nothing to check.
        Assert.DoesNotContain("LEADERBOARD", texts.Where(_ => language != eLanguage.English));
        Assert.All(labels, l => Assert.Equal(font, l.font?.name));
        Assert.All(labels, l => Assert.Equal(font + "_White", l.fontSharedMaterial?.name));
        // The popups' frame, banner and buttons, not plain boxes.
        var sprites = list.GetComponentsInChildren<Image>().Select(i => i.sprite?.Name).ToHashSet();
        Assert.Superset(new HashSet<string?> { "panel", "banner", "stud", "button_green", "round_white", "icon_back" }, sprites);

        // One Back closes the list and nothing else; the next one is the title's.
        g.Host.PressBack();
        // Ten frames give a quit question raised by the same press time to appear.
        g.Frames(10);
        Assert.Null(ServiceOverlays.Current);
        Assert.True(g.Element<UIElement>(eUIElement.UIOkay).IsClosed, "the quit question opened with the list's Back");
        Assert.True(title.IsOpened);
        g.Host.PressBack();
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.UIOkay).IsOpened, 2f));
    }
}
