/*
 * Drives the debug popup through real clicks, the back key and running frames. Open and CloseFully
 * frame most tests; between them the tests check the rows built from GameDebug's marked members,
 * the refresh of the read-outs and the pause the popup puts on a run. Closing undoes only a pause
 * that opening made, and it also saves the game.
 */
using Engine;
using Game.Tests.Screens;
using Glimmerun;
using Kiln;

namespace Game.Tests.DevTools;

[Collection(EngineCollection.Name)]
public class UIDebugTests
{
    static UIDebug Open(ScreenGame g) => g.Open<UIDebug>(eUIElement.Debug);

    /// <summary>
    /// The click only starts the closing, so frames run until the popup reports itself closed; it
    /// fails if that takes longer than the limit of 2.
    /// </summary>
    static void CloseFully(ScreenGame g, UIDebug popup)
    {
        ScreenGame.Click(popup.Refs!.CloseButton_UIKilnButton);
        Assert.True(g.Host.RunUntil(() => popup.IsClosed, 2f));
    }

    [Fact]
    public void TheRowsAreBuiltOnceFromTheMarkedMembersAndTheCommandsRun()
    {
        using var g = new ScreenGame();
        g.Game.DBG.FPS = 0;
        var popup = Open(g);
        Assert.Equal(["FPS", "TiltAmount", "TiltTriggerDist"], popup.FieldList.Select(f => f.Name));
        Assert.Equal(36, popup.FunctionList.Count);
        // Every row has its own widget, each command button is labelled with its words.
        Assert.Equal(3, popup.FieldList.Select(f => f.Label).Distinct().Count());
        Assert.Equal(36, popup.FunctionList.Select(f => f.Button).Distinct().Count());
        var add = popup.FunctionList.Single(f => f.Name == "Add1000Stars");
        Assert.Equal("Add1000Stars", add.Button!.GetComponentInChildren<UIKilnText>(true)!.text);
        Assert.Equal("Ad Mob Rewarded Ad", popup.FunctionList[12].Name);

        int stars = g.Game.SaveData.stars;
        ScreenGame.Click(add.Button);
        Assert.Equal(stars + 1000, g.Game.SaveData.stars);

        // Opened: the text read-outs are refreshed at once; the frame counter is the game's.
        g.Frames(2);
        Assert.Equal("TiltAmount = 700", popup.FieldList[1].Label!.text);
        Assert.StartsWith("FPS = ", popup.FieldList[0].Label!.text);

        CloseFully(g, popup);
        // Opening again returns the same popup, and the count must still be 36: rows built a
        // second time would double it.
        var again = Open(g);
        Assert.Same(popup, again);
        Assert.Equal(36, again.FunctionList.Count);
        Assert.False(popup.Refs!.TabButtons[2]!.interactable);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void ANullReadOutShowsTheNullFormAndOtherTabsDoNotRefresh()
    {
        using var g = new ScreenGame();
        var popup = Open(g);
        // Leaving the first tab stops the automatic refresh, so the null set next survives the
        // frames and only the explicit UpdateFields call shows it.
        popup.ClickedTab(1);
        g.Game.DBG.TiltAmount = null;
        g.Frames(70);   // over a second of real time
        popup.UpdateFields();
        // The null form has no space before the equals sign, unlike "TiltAmount = 700".
        Assert.Equal("TiltAmount= <null>", popup.FieldList[1].Label!.text);
        Assert.True(popup.Refs!.TabLayouts[1]!.gameObject.activeSelf);
        Assert.False(popup.Refs.TabLayouts[0]!.gameObject.activeSelf);
        // Returning to the first tab refreshes from the sources, which replaces the null with 700
        // within one frame.
        popup.ClickedTab(0);
        g.Frames(1);
        Assert.Equal("TiltAmount = 700", popup.FieldList[1].Label!.text);
    }

    [Fact]
    public void OpeningOverARunFreezesItAndClosingResumesAndSaves()
    {
        using var g = new ScreenGame();
        g.Game.State = eGameState.Playing;
        var popup = Open(g);
        // Opening over a run changes three things together: the state, the physics simulation and
        // the global time scale. Closing has to restore all three.
        Assert.Equal((eGameState.Paused, false, 0f), (g.Game.State, Physics2D.simulated, KilnTime.GlobalScale));
        g.Game.SaveData.bestScore = 200;   // the command does not save; closing does
        CloseFully(g, popup);
        Assert.Equal((eGameState.Playing, true, 1f), (g.Game.State, Physics2D.simulated, KilnTime.GlobalScale));
        Assert.Equal(200, g.Game.LoadSaveData().bestScore);
    }

    [Fact]
    public void ClosingLeavesAPauseItDidNotMakeAndTheBackKeyCloses()
    {
        using var g = new ScreenGame();
        // From the title: no state changes either way.
        var title = g.Game.State;
        Assert.NotEqual(eGameState.Playing, title);
        var popup = Open(g);
        Assert.Equal(title, g.Game.State);
        g.Host.Input.BackPressed = true;
        Assert.True(g.Host.RunUntil(() => popup.IsClosed, 2f));
        Assert.Equal(title, g.Game.State);

        // Someone else's pause stays when the popup closes.
        g.Game.State = eGameState.Paused;
        // State and time scale are set by hand before opening, so the popup finds a game already
        // paused and must leave both as they were.
        KilnTime.GlobalScale = 0f;
        popup = Open(g);
        CloseFully(g, popup);
        Assert.Equal((eGameState.Paused, 0f), (g.Game.State, KilnTime.GlobalScale));
        // The time scale is static, so it is set back for the tests that follow.
        KilnTime.GlobalScale = 1f;
    }
}
