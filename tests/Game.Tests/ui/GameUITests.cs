/*
 * Drives the UI manager frame by frame and checks how elements open, close, stack, queue and
 * answer the back key, along with its overlays, click shield, element table and sprite lookup. A
 * test shows or requests an element, steps the fixture until a state or a length of time is
 * reached, then asserts on state, stack order or scale. Transitions advance on ticks, so an
 * element stays Opening or Closing until frames are run. The fixture puts its game and UI into the
 * statics of GameCode; sharing one collection keeps the tests that use them from running side by
 * side.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class GameUITests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so a test starts with a freshly
    /// initialized UI and an empty stack.
    /// </summary>
    readonly UIFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// ShowElement gives null when an element has no template and the ! hides that, so pass types
    /// the fixture has a template for.
    /// </summary>
    UIElement Show(eUIElement type, bool collapse = false, object? content = null) => f.UI.ShowElement(type, collapse, content)!;

    void OpenFully(eUIElement type, bool collapse = false)
    {
        var e = Show(type, collapse);
        // FramesUntil returns -1 after 600 frames, ten seconds of 1/60 s steps, so a transition
        // that hangs fails here instead of looping on.
        Assert.True(f.FramesUntil(() => e.IsOpened) >= 0);
    }

    [Fact]
    public void APopupOverTheHudOpensOnRealTimeWhileTheGameIsPaused()
    {
        OpenFully(eUIElement.Hud);
        var hud = f.Element(eUIElement.Hud);
        // Set once the HUD has opened: from here scaled time stands still, and the popup can move
        // on unscaled time alone.
        KilnTime.GlobalScale = 0;

        var pause = Show(eUIElement.PauseSubscreen);

        // Two different reasons: the HUD is covered by the popup, and the popup is still opening.
        Assert.False(hud.IsInteractable);
        Assert.False(pause.IsInteractable);
        Assert.Equal(hud.T!.GetSiblingIndex() + 2, pause.T!.GetSiblingIndex());   // the shield's slot between them
        Assert.Equal(eUIElementState.Opening, pause.State);
        f.Frames(5);                                          // 0.083 s of real time
        Assert.Equal(eUIElementState.Opening, pause.State);
        // Six frames would land right on 0.1 s, where rounding decides; seven in all make about
        // 0.117 s.
        f.Frames(2);                                          // 0.1 s has passed (frame times are not exact)
        Assert.True(pause.IsOpened);
        Assert.True(pause.IsInteractable);
        Assert.Equal(1f, pause.Alpha, 3);
    }

    [Fact]
    public void CollapseClosesWhatIsOpenAndTheClosedElementLeavesTheStackAfterItsTransition()
    {
        OpenFully(eUIElement.Hud);
        var hud = f.Element(eUIElement.Hud);
        var title = Show(eUIElement.TitleScreen, collapse: true);

        Assert.Equal(eUIElementState.Closing, hud.State);
        // A closing element keeps its place beneath the new one until it reaches Closed.
        Assert.Equal(new[] { hud, title }, f.UI.ActiveElements);
        int frames = f.FramesUntil(() => hud.IsClosed);
        // 0.15 s is nine frames at 1/60 s, with one frame of slack on either side.
        Assert.InRange(frames, 8, 10);                        // 0.15 s of shrinking
        Assert.Equal(new[] { title }, f.UI.ActiveElements);
        Assert.False(hud.T!.gameObject.activeSelf);
        // Closing leaves the shrunken scale in place, so the next opening has to reset it.
        Assert.Equal(0.25f, hud.Scale, 2);
        Assert.True(f.FramesUntil(() => title.IsInteractable) >= 0);

        // The next opening starts again from full size.
        Show(eUIElement.Hud);
        Assert.True(hud.Scale >= 1f);
    }

    [Fact]
    public void CollapseLeavesAnOpeningElementBeneathAndShowingAnOpenElementChangesNothing()
    {
        var hud = Show(eUIElement.Hud);
        var pause = Show(eUIElement.PauseSubscreen, collapse: true);
        Assert.Equal(eUIElementState.Opening, hud.State);
        Assert.Equal(new[] { hud, pause }, f.UI.ActiveElements);

        f.Frames(10);
        // Seeded so that the -1 below proves ShowElement reset the id, although it returned the
        // open element without reopening it.
        hud.RequestId = 42;
        var again = f.UI.ShowElement(eUIElement.Hud, false, new object());
        Assert.Same(hud, again);
        Assert.Null(hud.RawContent);                          // no new content for an element that is not closed
        Assert.Equal(-1, hud.RequestId);
        Assert.Equal(2, f.UI.ActiveElements.Count);
    }

    [Fact]
    public void QueuedRequestsShowOneAfterTheOtherAndTheQueueEmptiesWhenNoneIsPending()
    {
        // A request just joins the queue; the UI tick shows it, hence the Frame call before the
        // first asserts.
        f.UI.RequestElement(eUIElement.PauseSubscreen, null);
        f.UI.RequestElement(eUIElement.ContinueScreen, null);
        var pause = f.Element(eUIElement.PauseSubscreen);
        var cont = f.Element(eUIElement.ContinueScreen);

        f.Frame();
        Assert.Equal(eUIElementState.Opening, pause.State);
        Assert.True(cont.IsClosed);
        f.FramesUntil(() => pause.IsOpened);
        pause.Close();
        int frames = f.FramesUntil(() => pause.IsClosed);
        // Zero would mean that Close skipped the transition, -1 that the transition did not end.
        Assert.True(frames > 0);
        // The request step follows the stack pass: the second shows in the very frame the first reached Closed.
        Assert.Equal(eUIElementState.Opening, cont.State);
        Assert.Equal(cont, f.UI.GetActiveElement());

        f.Frame();
        Assert.Empty(f.UI.ShowRequests);                      // emptied although the second is still open
    }

    [Fact]
    public void TheBackKeyPausesFromTheHudResumesFromPauseAndSkipsACoveredElement()
    {
        f.Game.State = eGameState.Playing;
        OpenFully(eUIElement.Hud);
        var hud = f.Element(eUIElement.Hud);

        // PressBack runs one frame, and within it the game state changes and the pause popup
        // starts to open.
        f.PressBack();
        Assert.Equal(eGameState.Paused, f.Game.State);
        Assert.True(hud.IsOpened);                            // the HUD never closes on the back key
        var pause = f.Element(eUIElement.PauseSubscreen);
        Assert.Equal(eUIElementState.Opening, pause.State);

        f.FramesUntil(() => pause.IsOpened);
        Assert.False(hud.TryEscapeClose());                   // covered: not interactable
        f.PressBack();
        Assert.Equal(eUIElementState.Closing, pause.State);
        Assert.Equal(eGameState.Playing, f.Game.State);
        Assert.True(hud.IsOpened);
    }

    [Fact]
    public void TheClickShieldFadesInUnderShieldedPopupsAndOutWhenAnUnshieldedElementShows()
    {
        var shield = f.UI.ClickShield!;
        Show(eUIElement.PauseSubscreen);
        Assert.Equal(eFadeState.FadingIn, shield.State);
        Assert.True(shield.IgnoreTimescale);
        KilnTime.GlobalScale = 0;
        // Thirteen frames are about 0.217 s, just past the 0.2 s fade.
        f.Frames(13);                                         // 0.2 s of real time
        Assert.Equal(eFadeState.Visible, shield.State);
        Assert.Equal(0.5f, shield.Image!.alpha, 3);

        f.Element(eUIElement.PauseSubscreen).Close();
        // A third of a second, longer than a whole fade, so a fade-out set off by the close would
        // show up.
        f.Frames(20);
        Assert.Equal(eFadeState.Visible, shield.State);       // closing does not touch the shield

        // The time scale is still zero, so the fade-out below runs on real time too.
        Show(eUIElement.Hud);
        Assert.Equal(eFadeState.FadingOut, shield.State);
        f.Frames(13);
        Assert.Equal(eFadeState.Invisible, shield.State);
        Assert.Equal(0f, shield.Image!.alpha, 3);
        Assert.False(shield.Canvas!.enabled);
    }

    [Fact]
    public void AnElementWithoutItsTemplateIsRefusedWithALogLine()
    {
        // The fixture has a template for neither element. StoreSubscreen is looked up under a
        // different template name, and that name is what the log line carries.
        Assert.Null(f.UI.ShowElement(eUIElement.StoreSubscreen, false, null));
        Assert.Null(f.UI.LoadElement(eUIElement.OptionsSubscreen));
        Assert.Contains(f.Log.Errors, e => e.Contains("IAPShopSubScreen", StringComparison.Ordinal));
        Assert.Contains(f.Log.Errors, e => e.Contains("OptionsSubscreen", StringComparison.Ordinal));
        Assert.Empty(f.UI.ActiveElements);
        // No assert follows: the point is that ticking after the refusals does not throw.
        f.Frames(3);
    }

    [Fact]
    public void TheElementTableNamesAllThirteenScreensWithTheirPresets()
    {
        Assert.Equal(13, f.UI.AllElements.Length);
        // Index and enum value must agree, because the fixture's Element finds an element by
        // indexing this array with its type.
        for (int i = 0; i < 13; i++) Assert.Equal((eUIElement)i, f.UI.AllElements[i].Type);
        var pause = f.Element(eUIElement.PauseSubscreen).Data;
        // Flags are compared as plain integers, so renumbering the enum's bits fails here even if
        // the member names stay.
        Assert.Equal(18, (int)pause.Flags);
        Assert.Equal(new Vector2(0.05f, 0.15f), pause.TScaleDuration);
        Assert.Equal(10, (int)f.Element(eUIElement.Hud).Data.Flags);
        var debug = f.Element(eUIElement.Debug).Data;
        Assert.Equal(34, (int)debug.Flags);
        Assert.Equal(eUIPosition.MidRight, debug.TPosOut);
        Assert.Equal(new Vector2(0.25f, 0.25f), debug.TSlideDuration);
        Assert.True(f.Element(eUIElement.TitleScreen).IsLoaded);     // preloaded
        // Its template exists, but initialization did not load it: apart from preloaded screens,
        // loading waits until an element is needed.
        Assert.False(f.Element(eUIElement.PauseSubscreen).IsLoaded);
    }

    [Fact]
    public void AMissingSpriteIsAskedForAgainEachTime()
    {
        Assert.Null(f.UI.GetSprite("nope"));          // no atlas at all
        Assert.Null(f.UI.GetSprite("nope"));
        Assert.Empty(f.UI.AtlasLookup);

        var texture = new Texture(1, 1);
        var star = Sprite.Create(texture, 100f, "star");
        f.UI.DefaultIcon = Sprite.Create(texture, 100f, "default");
        f.UI.Atlas = new Dictionary<string, Sprite>(System.StringComparer.Ordinal) { ["star"] = star };
        // With an atlas present, a miss falls back to DefaultIcon instead of null.
        Assert.Same(f.UI.DefaultIcon, f.UI.GetSprite("late"));
        Assert.Same(star, f.UI.GetSprite("star"));

        // The miss was not remembered: a sprite that turns up later is found.
        var late = Sprite.Create(texture, 100f, "late");
        f.UI.Atlas["late"] = late;
        Assert.Same(late, f.UI.GetSprite("late"));
        // A hit is: it is answered from the lookup without the atlas.
        f.UI.Atlas.Remove("star");
        Assert.Same(star, f.UI.GetSprite("star"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]                                       // replaced while still opening
    public void AReplacedOverlayFinishesClosingAndIsHidden(bool openedFirst)
    {
        f.UI.ShowOverlay(eUIElement.Hud, null);
        var hud = f.Element(eUIElement.Hud);
        if (openedFirst) Assert.True(f.FramesUntil(() => hud.IsOpened) >= 0);
        // Overlay points at the new element at once, while the old one still has to be ticked
        // through its closing; dropped too early, it would stay visible.
        f.UI.ShowOverlay(eUIElement.PauseSubscreen, null);
        var pause = f.Element(eUIElement.PauseSubscreen);
        Assert.Same(pause, f.UI.Overlay);

        Assert.True(f.FramesUntil(() => hud.IsClosed, max: 120) >= 0);
        Assert.False(hud.T!.gameObject.activeSelf);
        Assert.Empty(f.UI.LeavingOverlays);
        Assert.Same(pause, f.UI.Overlay);
        // Overlays are kept apart from the element stack.
        Assert.Empty(f.UI.ActiveElements);
    }
}
