/*
 * Checks that the UI elements load with a template and binder, then drives the end screen through
 * its buttons. Each test gets its own ScreenGame, disposed afterwards, and works by opening or
 * clicking, running frames so that transitions can finish, and then asserting on element states
 * and texts.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class UIEndTests : IDisposable
{
    readonly ScreenGame g = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void EveryPlayersElementOfTheTableHasItsShippedTemplateAndBinder()
    {
        // Cleared first, so the final check on errors covers only what loading the elements logs.
        g.Logs.Clear();
        var expected = new Dictionary<eUIElement, Type>
        {
            [eUIElement.OptionsSubscreen] = typeof(UIOptionsRefs), [eUIElement.LeaderBoard] = typeof(UILeaderboardRefs),
            [eUIElement.EndScreen] = typeof(UIEndRefs), [eUIElement.StoreSubscreen] = typeof(UIStoreRefs),
            [eUIElement.LanguageSubscreen] = typeof(UILanguageRefs), [eUIElement.IAPDetails] = typeof(IAPDescRefs),
        };
        // Walks the enum from 0 up to Count, so a newly added element without a template fails
        // here without this test being edited.
        for (var type = (eUIElement)0; type < eUIElement.Count; type++)
        {
            // The debug popup of cheat builds comes with the developer tools.
            if (type == eUIElement.Debug) continue;
            var e = g.UI.LoadElement(type);
            Assert.True(e is { IsLoaded: true }, $"{type} has no template");
            Assert.NotNull(e!.RefsValue);
            // Elements outside the table above only need some binder; those in it must have
            // exactly the listed type.
            if (expected.TryGetValue(type, out var binder)) Assert.IsType(binder, e.RefsValue);
        }
        Assert.IsType<UIEnd>(g.Element<UIElement>(eUIElement.EndScreen));
        Assert.IsType<UILeaderboard>(g.Element<UIElement>(eUIElement.LeaderBoard));
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void TheEndScreenShowsTheRunAndItsButtonsOpenTheirScreens()
    {
        g.Game.SaveData.bestScore = 812;
        var end = g.Open<UIEnd>(eUIElement.EndScreen, new UIEndContent { finalScore = 345 });
        var r = end.Refs!;

        Assert.Equal("YOUR DISTANCE\n345m", r.DistanceText_Outline_UIKilnText!.text);
        Assert.Equal("YOUR DISTANCE\n345m", r.DistanceText_Dropshadow_UIKilnText!.text);
        Assert.Equal(GetBestScoreText(), r.BestText_NoOutline_UIKilnText!.text);
        Assert.Equal(UIScreens.MusicOn, r.EndScreen_AudioSource!.enabled);
        // Sampled before the frames run: the sun must have turned by itself after ten of them.
        float turn = r.ultrasun2_RectTransform!.localEulerAngles.Z;
        g.Frames(10);
        Assert.NotEqual(turn, r.ultrasun2_RectTransform.localEulerAngles.Z);

        // The back key does nothing here; the buttons open their screens over it.
        g.Host.PressBack();
        g.Frames(10);
        Assert.True(end.IsOpened);
        ScreenGame.Click(r.LeaderboardButton_UIKilnButton);
        var board = g.Element<UILeaderboard>(eUIElement.LeaderBoard);
        // Waits for the opening to finish, since the back key check below means something only on
        // an opened board.
        Assert.True(g.Host.RunUntil(() => board.IsOpened, 2f));
        g.Host.PressBack();
        g.Frames(10);
        // The back key leaves the leaderboard open as well; its own back button is what closes it.
        Assert.True(board.IsOpened);
        ScreenGame.Click(board.Refs!.BackButton_UIKilnButton);
        g.Frames(30);
        Assert.True(board.IsClosed);

        ScreenGame.Click(r.IAPButton_UIKilnButton);
        g.Frames(30);
        Assert.True(g.Element<UIStoreScreen>(eUIElement.StoreSubscreen).IsOpened);
        Assert.False(end.IsClosed);
    }

    [Fact]
    public void AgainClosesTheEndScreenAndStartsARun()
    {
        // The open elements are collapsed and given 30 frames to go, so the end screen opens
        // without them.
        g.UI.CollapseElements();
        g.Frames(30);
        var end = g.Open<UIEnd>(eUIElement.EndScreen, new UIEndContent { finalScore = 10 });
        ScreenGame.Click(end.Refs!.AgainButton_UIKilnButton);
        g.Frames(30);
        Assert.True(end.IsClosed);
        Assert.Equal(eGameState.Playing, g.Game.State);
        // Closing must also switch off the audio source, which follows the music setting while the
        // screen is open.
        Assert.False(end.Refs.EndScreen_AudioSource!.enabled);
    }
}
