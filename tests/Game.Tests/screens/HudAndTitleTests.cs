/*
 * Drives the in-run HUD and the title screen frame by frame over their real template files, and
 * checks what the labels show and when Play is accepted. The constructor fills the fixture's
 * template table before it initialises the UI, then installs a platform with scripted ads. Each
 * test opens a screen, changes the game state that the screen reads, such as the ball, the save
 * data or the new-best flag, then steps frames and reads the labels back.
 */
using System.Numerics;
using Engine;
using Game.Tests.UI;
using Glimmerun;
using Kiln;

namespace Game.Tests.Screens;

/// <summary>The HUD and the title on their shipped templates (assets left out), stepped on the headless host.</summary>
[Collection(EngineCollection.Name)]
public sealed class HudAndTitleTests : IDisposable
{
    /// <summary>
    /// The fixture does not initialise the UI itself here, so the constructor can register its
    /// templates first.
    /// </summary>
    readonly UIFixture f = new(initialize: false);

    public HudAndTitleTests()
    {
        foreach (var name in new[] { "ScreenHud", "TitleScreen" })
            f.Templates[name] = File.ReadAllText(Path.Combine(Shell.ShellGame.Repo("content", "ui"), name + ".prefab"));
        foreach (var name in new[] { "OptionsSubscreen", "IAPShopSubScreen" })
            f.Templates[name] = UIFixture.Element(name);
        f.UI.Initialize(null);
        GameCode.Platform = new ScreenPlatform(new ScriptedAds());
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Hands the HUD over once it reports open, so frame counts in the tests start after the
    /// opening.
    /// </summary>
    UIHudScreen OpenHud()
    {
        var hud = (UIHudScreen)f.UI.ShowElement(eUIElement.Hud)!;
        f.FramesUntil(() => hud.IsOpened);
        return hud;
    }

    [Fact]
    public void TheNewBestLabelCyclesItsOwnColoursWithoutTouchingOtherLabels()
    {
        var hud = OpenHud();
        var r = hud.refs!;
        // One material sits on both labels, so a colour written to it instead of to a copy would
        // show on the other label.
        var shared = new FontMaterial("Shared") { underlayColor = Color.black };
        r.NewBestHeight_TextLabel!.fontSharedMaterial = shared;
        r.BestHeight_TextLabel!.fontSharedMaterial = shared;
        hud.SetContent(null);                                // the label takes its copy at the filling
        f.Game.ball = new Ball { score = 12 };
        f.Game.sessionNewHighscore = true;

        // Seven frames at 60 a second are about 0.117 s, past the step at 0.1 s and short of the
        // next at 0.2 s.
        f.Frames(7);                                         // one step after 0.1 s
        var own = r.NewBestHeight_TextLabel.fontSharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal(hud.highScoreColors[1], own.faceColor);
        Assert.Equal(hud.highScoreColors[2], own.outlineColor);
        Assert.Equal(hud.highScoreColors[0], own.underlayColor);
        Assert.Equal(Color.black, shared.underlayColor);
        // While the new-best flag is set, the new-best row takes the place of the ordinary height
        // row.
        Assert.True(r.NewBestHeight_RectTransform!.gameObject.activeSelf);
        Assert.False(r.BestHeight_RectTransform!.gameObject.activeSelf);
        Assert.Equal("12m", r.NewBestHeight_UIKilnText!.text);
    }

    [Fact]
    public void TheNextRunsNewBestLabelStartsInTheTemplatesColours()
    {
        var hud = OpenHud();
        // The local function goes through the label at each call, so it also sees a material that
        // was exchanged in between.
        var label = hud.refs!.NewBestHeight_TextLabel!;
        (Color, Color, Color) Colours()
        {
            var m = label.fontSharedMaterial!;
            return (m.faceColor, m.outlineColor, m.underlayColor);
        }
        var template = Colours();
        f.Game.ball = new Ball { score = 12 };
        f.Game.sessionNewHighscore = true;
        // 14 frames are about 0.23 s, which covers the steps at 0.1 s and 0.2 s.
        f.Frames(14);                                        // two colour steps
        Assert.NotEqual(template, Colours());

        hud.Close();
        f.FramesUntil(() => hud.IsClosed);
        f.Game.sessionNewHighscore = false;
        OpenHud();
        Assert.Equal(template, Colours());
        f.Game.sessionNewHighscore = true;                   // a new best again, before the first step
        // One frame is about 0.017 s, so the label is already visible but its first step at 0.1 s
        // is not due.
        f.Frames(1);
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal(template, Colours());
    }

    [Fact]
    public void TextsChangeOnlyWithTheirValuesAndTheFrameRateShowsWithoutABall()
    {
        var hud = OpenHud();
        var r = hud.refs!;
        f.Game.DBG = new GameDebug { FPS = 58 };
        f.Frame();
        Assert.Equal("FPS: 58", r.FPSValue_UIKilnText!.text);
        Assert.Equal("0m", r.BestHeight_UIKilnText!.text);   // the template's, untouched without a ball

        f.Game.ball = new Ball { score = 137 };
        f.Game.SaveData.stars = 1500;
        f.Frame();
        Assert.Equal("137m", r.BestHeight_UIKilnText.text);
        Assert.Equal(UIScreens.Grouped(1500), r.StarValue_UIKilnText!.text);
        // A planted text reveals any rewrite: it survives while the stars stay at 1500, and goes
        // once the cache has forgotten the last value.
        r.StarValue_UIKilnText.text = "x";
        f.Frame();
        Assert.Equal("x", r.StarValue_UIKilnText.text);      // unchanged value: not rewritten
        hud.Cache!.Reset();
        f.Frame();
        Assert.Equal(UIScreens.Grouped(1500), r.StarValue_UIKilnText.text);
    }

    [Fact]
    public void ClimbingMetresAlreadyShownBuildsNoNewStrings()
    {
        var hud = OpenHud();
        var r = hud.refs!;
        var ball = f.Game.ball = new Ball();
        // Ticks the HUD directly, so the fixture's own frame work stays out of the allocation
        // count taken below.
        for (int m = 0; m < 300; m++) { ball.score = m; hud.Tick(1f / 60f); }   // the first climb
        Assert.Equal("299m", r.BestHeight_UIKilnText!.text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int m = 0; m < 300; m++) { ball.score = m; hud.Tick(1f / 60f); }   // the next run over the same metres
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("299m", r.BestHeight_UIKilnText.text);
        Assert.Equal("70000m", UIHudScreen.MetresText(70000));                 // past the cache
    }

    [Fact]
    public void TheBestDistanceShowsFromTheSecondRunOn()
    {
        f.Game.SaveData.gameSessions = 1;
        var hud = OpenHud();
        Assert.False(hud.refs!.PersonalBest_RectTransform!.gameObject.activeSelf);
        hud.Close();
        f.FramesUntil(() => hud.IsClosed);
        // The count changes while the HUD is closed, so the reopening has to pick it up.
        f.Game.SaveData.gameSessions = 2;
        OpenHud();
        Assert.True(hud.refs!.PersonalBest_RectTransform!.gameObject.activeSelf);
    }

    [Fact]
    public void PlayWaitsOneSecondAfterEachOpeningWhileOptionsWorkAtOnce()
    {
        var title = (UITitleScreen)f.UI.ShowElement(eUIElement.TitleScreen)!;
        f.FramesUntil(() => title.IsOpened);
        // Pressed right after opening, Play must leave the title open and the game in Loading, and
        // the store press must open nothing.
        title.OnPlay();
        Assert.True(title.IsOpened);
        Assert.Equal(eGameState.Loading, f.Game.State);
        title.OnStore();
        Assert.DoesNotContain(f.UI.ActiveElements, e => e.Type == eUIElement.StoreSubscreen);
        title.Refs!.OptionsButton_UIKilnButton!.onClick.Invoke();
        var options = Assert.Single(f.UI.ActiveElements, e => e.Type == eUIElement.OptionsSubscreen);
        options.Close();
        f.FramesUntil(() => options.IsClosed);
        // 61 frames are just over one second, enough for the guard to run out.
        f.Frames(61);
        // Starting from zero, a count of 1 afterwards proves that this press started the run.
        f.Game.SaveData.gameSessions = 0;
        title.OnPlay();
        Assert.Equal(eUIElementState.Closing, title.State);
        Assert.Equal(1, f.Game.SaveData.gameSessions);     // a run started

        f.FramesUntil(() => title.IsClosed);
        f.UI.ShowElement(eUIElement.TitleScreen);
        f.FramesUntil(() => title.IsOpened);
        // The timer counts down from 1, so the range leaves room for about six frames since the
        // opening.
        Assert.InRange(title.curCanStartTime, 0.9f, 1f);    // the guard restarts at every opening
    }
}
