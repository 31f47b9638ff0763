/*
 * Tests the ball details popup by opening it from a store card and comparing its visible parts,
 * price and texts with the state of the saved game. The tests change the save first and then call
 * OpenDetails, so the popup opens on the state under test. The purchase tests go on to click the
 * buy button and check the save, the popup and, in most cases, the store behind it.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class UIIAPDetailsTests : IDisposable
{
    readonly ScreenGame g = new();

    public void Dispose() => g.Dispose();

    SavedData Save => g.Game.SaveData;

    /// <summary>The store open and the details of a ball's card open over it, as a tap on the card does.</summary>
    (UIStoreScreen Store, UIIAPDetails Details) OpenDetails(BallType type)
    {
        var store = g.Open<UIStoreScreen>(eUIElement.StoreSubscreen);
        // Single throws unless exactly one card carries this ball, so a missing or doubled card
        // fails at this point.
        var card = store.iaps.Single(c => c.currentDef!.ballUpgradeType == type);
        ScreenGame.Click(card.main_UIKilnButton);
        var details = g.Element<UIIAPDetails>(eUIElement.IAPDetails);
        Assert.True(g.Host.RunUntil(() => details.IsOpened, 2f));
        return (store, details);
    }

    /// <summary>
    /// Joins the names of the active parts in the order of the array, not of the screen. The
    /// strings in States must keep that order, or an equal set of parts still compares as
    /// different.
    /// </summary>
    static string Shown(IAPDescRefs r)
    {
        var parts = new (string Name, RectTransform? Rect)[]
        {
            ("UnlockIcon", r.UnlockIcon_RectTransform), ("StarCostIcon", r.StarCostIcon_RectTransform),
            ("BuyText", r.BuyText_Outline_RectTransform), ("UnlockNow", r.UnlockNow_RectTransform),
            ("button_buy", r.button_buy_RectTransform), ("BuyButton", r.BuyButton_RectTransform),
        };
        return string.Join(" ", parts.Where(p => p.Rect!.gameObject.activeSelf).Select(p => p.Name));
    }

    /// <summary>
    /// Columns are the state, the ball, the visible parts, the price or text token, and the level
    /// expected in the title. Only the owned and maxed cases also write that level into the save.
    /// </summary>
    public static TheoryData<string, BallType, string, string, int> States => new()
    {
        { "locked", BallType.Rubber, "UnlockIcon StarCostIcon BuyText button_buy BuyButton", "300", 1 },
        { "goal reached", BallType.Baseball, "UnlockIcon UnlockNow button_buy BuyButton", "generic_unlock", 1 },
        { "goal short", BallType.Baseball, "UnlockIcon StarCostIcon BuyText button_buy BuyButton", "150", 1 },
        { "owned", BallType.Rubber, "StarCostIcon BuyText button_buy BuyButton", "185", 3 },
        { "maxed", BallType.Rubber, "StarCostIcon BuyText UnlockNow", "maxed", 10 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheDetailsShowTheBallsState(string state, BallType type, string shown, string priceOrToken, int level)
    {
        // "locked" has no case because it uses the save as it starts. The two goal cases differ
        // only in distance: 250 reaches the Baseball goal, 10 does not.
        switch (state)
        {
            case "goal reached": Save.currentGoalDist = 250; break;
            case "goal short": Save.currentGoalDist = 10; break;
            case "owned":
            case "maxed":
                Save.UnlockBall(type);
                g.Game.GetBallData(type)!.level = level;
                break;
        }
        var (_, details) = OpenDetails(type);
        var r = details.Refs!;

        Assert.Equal(shown, Shown(r));
        // A leading digit marks a price, so "185" is compared as it stands with the buy text.
        // Anything else is a token, so "maxed" is looked up and compared with the UnlockNow text.
        if (char.IsDigit(priceOrToken[0])) Assert.Equal(priceOrToken, r.BuyText_Outline_UIKilnText!.text);
        else Assert.Equal(TOKEN(priceOrToken), r.UnlockNow_UIKilnText!.text);
        // The token comes from the enum name in lower case: Rubber gives "powerup_rubber", and its
        // description "powerup_rubber_desc".
        var token = "powerup_" + GetEnumName(type).ToLowerInvariant();
        Assert.Equal(TOKEN(token, level), r.TitleText_Outline_UIKilnText!.text);
        Assert.Equal(TOKEN(token + "_desc"), r.DescText_Outline_UIKilnText!.text);
        Assert.NotEqual(token + "_desc", r.DescText_Outline_UIKilnText.text.ToLowerInvariant());   // a real text
    }

    [Fact]
    public void BuyingUnlocksThenShowsTheOwnedStateAndTheStoreCardChangesBehind()
    {
        Save.stars = 1000;
        var (store, details) = OpenDetails(BallType.Rubber);
        var r = details.Refs!;

        ScreenGame.Click(r.BuyButton_UIKilnButton);

        // 1000 stars less the unlock price of 300. No frames run after the click, so the purchase
        // and the new display must both be done within it.
        Assert.Equal(700, Save.stars);
        Assert.Equal("StarCostIcon BuyText button_buy BuyButton", Shown(r));
        Assert.Equal(g.Game.GetBallUpgradeCost(BallType.Rubber).ToString(), r.BuyText_Outline_UIKilnText!.text);
        Assert.Equal(TOKEN("powerup_rubber", 1), r.TitleText_Outline_UIKilnText!.text);
        var card = store.iaps.Single(c => c.currentDef!.ballUpgradeType == BallType.Rubber);
        Assert.True(card.Title_RectTransform!.gameObject.activeSelf);
        Assert.False(card.UnlockDim_RectTransform!.gameObject.activeSelf);

        // The next press upgrades: the display ran again after the unlock.
        ScreenGame.Click(r.BuyButton_UIKilnButton);
        // The unlock left the ball at level 1, so a second press on the same button must make it
        // 2, paid from the remaining 700 stars.
        Assert.Equal(2, g.Game.GetBallData(BallType.Rubber)!.level);
    }

    [Fact]
    public void AReachedGoalIsCollectedFreeFromTheDetails()
    {
        Save.currentGoalDist = 250;
        var (store, details) = OpenDetails(BallType.Baseball);

        ScreenGame.Click(details.Refs!.BuyButton_UIKilnButton);

        // No stars are set in this test, so the unlock has to go through on a balance of 0.
        Assert.Equal(0, Save.stars);
        Assert.True(g.Game.IsBallUnlocked(BallType.Baseball));
        // Collecting uses up the goal: the distance returns to 0 and the index moves on to the
        // next one.
        Assert.Equal(0, Save.currentGoalDist);
        Assert.Equal(1, Save.currentGoalIndex);
        Assert.Equal("StarCostIcon BuyText button_buy BuyButton", Shown(details.Refs));
        var card = store.iaps.Single(c => c.currentDef!.ballUpgradeType == BallType.Baseball);
        Assert.False(card.IAPNotif_RectTransform!.gameObject.activeSelf);
    }

    [Fact]
    public void ShortOfStarsThePopupClosesAndTheOkayOpensOverTheStore()
    {
        // 10 stars are below the Rubber price of 300, so the click must leave the balance
        // untouched.
        Save.stars = 10;
        var (_, details) = OpenDetails(BallType.Rubber);

        ScreenGame.Click(details.Refs!.BuyButton_UIKilnButton);
        g.Frames(30);

        Assert.Equal(10, Save.stars);
        Assert.True(details.IsClosed);
        var okay = g.Element<UIOkay>(eUIElement.UIOkay);
        Assert.True(okay.IsOpened);
        Assert.Equal(TOKEN("lack_funds"), okay.Refs!.DescText_Outline_UIKilnText!.text);
        // The sequence is compared in order, with the okay popup last, on top of the store. The
        // details popup must be gone from the list, not just hidden.
        Assert.Equal(new[] { eUIElement.TitleScreen, eUIElement.StoreSubscreen, eUIElement.UIOkay },
            g.UI.ActiveElements.Select(e => e.Type));
    }

    [Fact]
    public void ASecondBallReusesThePortraitAndTheBackKeyCloses()
    {
        var (_, details) = OpenDetails(BallType.Rubber);
        // Keeps the reference so that the second opening can be shown to reuse this very object
        // with another ball's definition.
        var portrait = details.ball;
        Assert.Equal(BallType.Rubber, portrait!.def!.type);
        g.Host.PressBack();
        g.Frames(30);
        Assert.True(details.IsClosed);

        var store = g.Element<UIStoreScreen>(eUIElement.StoreSubscreen);
        ScreenGame.Click(store.iaps.Single(c => c.currentDef!.ballUpgradeType == BallType.Golf).main_UIKilnButton);
        g.Frames(30);
        Assert.Same(portrait, details.ball);
        Assert.Equal(BallType.Golf, details.ball!.def!.type);
        // Passing true counts inactive children too, so a second portrait left hidden in the
        // container would fail here.
        Assert.Single(details.Refs!.BallContainer_RectTransform!.GetComponentsInChildren<CmpBallRefs>(true));
    }
}
