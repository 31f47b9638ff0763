/*
 * Runs the store screen in a test game and checks what its cards show, what a purchase or a
 * watched video does to the save, how the list scrolls, and how a changed catalogue is taken in.
 * Most tests follow one path: prepare the save, open the store, click a card, then read the card
 * and the balance. The preparation comes first because cards are filled on opening; a later change
 * to the save shows after RefreshCmpIaps. Giving the shop a new definitions array makes an open
 * store build new cards, so a card held from before is then stale. Videos wait for an answer from
 * the test.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class UIStoreScreenTests : IDisposable
{
    readonly ScreenGame g = new();

    public void Dispose() => g.Dispose();

    SavedData Save => g.Game.SaveData;

    UIStoreScreen OpenStore() => g.Open<UIStoreScreen>(eUIElement.StoreSubscreen);

    /// <summary>
    /// Looks the card up anew on each call, so it also finds the right one after a refill. Single
    /// throws when no card or more than one has the type, which makes a duplicate card fail the
    /// test.
    /// </summary>
    static CmpIAPRefs Card(UIStoreScreen store, BallType type) => store.iaps.Single(c => c.currentDef!.ballUpgradeType == type);

    /// <summary>
    /// The video card is found by its name token, as it does not stand for a particular ball.
    /// </summary>
    static CmpIAPRefs VideoCard(UIStoreScreen store) => store.iaps.Single(c => c.currentDef!.nameToken == IAPDef.WatchAdToken);

    /// <summary>
    /// Turns a card into a string of its visible parts, in the fixed order of the array, so one
    /// comparison covers both what is shown and what is hidden. It reads activeSelf, the part's own
    /// switch, so a card that the scroll view has switched off still reports its state.
    /// </summary>
    static string Shown(CmpIAPRefs c)
    {
        var parts = new (string Name, RectTransform? Rect)[]
        {
            ("Title", c.Title_RectTransform), ("StarCost", c.StarCost_RectTransform), ("NowText", c.NowText_RectTransform),
            ("Price", c.Price_RectTransform), ("UnlockDim", c.UnlockDim_RectTransform), ("UnlockIcon", c.UnlockIcon_RectTransform),
            ("UnlockBar", c.UnlockBar_RectTransform), ("Unlock", c.Unlock_RectTransform), ("IAPNotif", c.IAPNotif_RectTransform),
            ("BuyButton", c.BuyButton_RectTransform),
        };
        return string.Join(" ", parts.Where(p => p.Rect!.gameObject.activeSelf).Select(p => p.Name));
    }

    // The shipped economy: the first goal is the baseball (250 m, 150 stars); the rubber ball (300) comes later;
    // an upgrade costs a quarter of the unlock price + 40 + 35 per level above 1; the top level is 10.
    public static TheoryData<string, BallType, string, string, string> CardStates => new()
    {
        { "owned", BallType.Rubber, "Title StarCost NowText BuyButton", "upgrade_now", "185" },
        { "maxed", BallType.Rubber, "Title Price", "", "" },
        { "locked", BallType.Rubber, "StarCost NowText UnlockDim UnlockIcon BuyButton", "unlock_now", "300" },
        { "goal short", BallType.Baseball, "StarCost NowText UnlockDim UnlockBar BuyButton", "unlock_now", "150" },
        { "goal reached", BallType.Baseball, "UnlockDim UnlockBar Unlock IAPNotif BuyButton", "", "150" },
    };

    [Theory]
    [MemberData(nameof(CardStates))]
    public void CardsShowTheStateOfTheirBall(string state, BallType type, string shown, string nowToken, string cost)
    {
        // The save is prepared before the store opens. "locked" has no case here because a fresh
        // save already has the rubber ball locked and the baseball as its goal.
        switch (state)
        {
            // The ball is unlocked first so that there is data to set a level on. At level 3 the
            // next upgrade costs 300 / 4 + 40 + 35 × 2 = 185, the cost in the table.
            case "owned": Save.UnlockBall(type); g.Game.GetBallData(type)!.level = 3; break;
            case "maxed": Save.UnlockBall(type); g.Game.GetBallData(type)!.level = g.Game.MaxBallLevel; break;
            case "goal short": Save.currentGoalDist = 100; break;
            case "goal reached": Save.currentGoalDist = 250; break;
        }
        var store = OpenStore();
        var card = Card(store, type);

        Assert.Equal(shown, Shown(card));
        // An empty expectation means that the state makes no promise about that text, so it is not
        // compared.
        if (nowToken != "") Assert.Equal(TOKEN(nowToken), card.NowText_UIKilnText!.text);
        if (cost != "") Assert.Equal(cost, card.StarCostText_UIKilnText!.text);
        Assert.Equal(0f, card.Bundle_icon_UIKilnImage!.color.a);   // the portrait stands in for the icon
        Assert.True(store.iapBallsDic.ContainsKey(type));
        switch (state)
        {
            case "owned":
                Assert.Equal(TOKEN("powerup_rubber", 3), card.Title_UIKilnText!.text);
                break;
            case "maxed":
                Assert.Equal(TOKEN("maxed"), card.Price_UIKilnText!.text);
                // A maxed card must lose its buy listener, not just hide the button, or a click
                // could still reach the purchase.
                Assert.Equal(0, card.BuyButton_UIKilnButton!.onClick.ListenerCount);
                Assert.Equal(1, card.main_UIKilnButton!.onClick.ListenerCount);   // the details still open
                break;
            case "goal short":
                // 100 m of the 250 m goal fills 0.4 of the bar, compared to three decimals.
                Assert.Equal(0.4f, card.UnlockAmount_Image!.fillAmount, 3);
                Assert.Equal("100 / 250m", card.UnlockValue_UIKilnText!.text);
                Assert.Empty(store.readyToCollect);
                break;
            case "goal reached":
                Assert.Equal(1f, card.UnlockAmount_Image!.fillAmount, 3);
                Assert.Equal("button_green_ui", card.BuyButton_UIKilnImage!.sprite!.Name);
                // The list holds the card itself and nothing else, since one goal is current at a
                // time.
                Assert.Equal(new[] { card }, store.readyToCollect);
                break;
        }
    }

    [Fact]
    public void UnlockingChargesSavesAndTurnsTheCardToOwned()
    {
        // 1000 stars less the unlock price of 300 leave the 700 checked below.
        Save.stars = 1000;
        var store = OpenStore();
        var card = Card(store, BallType.Rubber);

        ScreenGame.Click(card.BuyButton_UIKilnButton);

        Assert.Equal(700, Save.stars);
        Assert.True(g.Game.IsBallUnlocked(BallType.Rubber));
        // The card was looked up before the click, so this also shows that a purchase refills the
        // existing card and does not replace it.
        Assert.Equal("Title StarCost NowText BuyButton", Shown(card));
        Assert.Equal(TOKEN("powerup_rubber", 1), card.Title_UIKilnText!.text);
        // The save file holds it: a fresh load sees the ball and the balance.
        var reloaded = g.Game.LoadSaveData();
        reloaded.Init();
        Assert.Equal(700, reloaded.stars);
        Assert.True(reloaded.ballDataDic.ContainsKey(BallType.Rubber));
    }

    [Fact]
    public void ShortOfStarsNothingIsChargedAndTheOkayPopupSaysSo()
    {
        // One star short of the price of 300, the closest balance that must still be refused.
        Save.stars = 299;
        var store = OpenStore();

        ScreenGame.Click(Card(store, BallType.Rubber).BuyButton_UIKilnButton);
        // The popup needs frames to open before its state can be read.
        g.Frames(30);

        Assert.Equal(299, Save.stars);
        Assert.False(g.Game.IsBallUnlocked(BallType.Rubber));
        var okay = g.Element<UIOkay>(eUIElement.UIOkay);
        Assert.True(okay.IsOpened);
        Assert.Equal(TOKEN("generic_ohno"), okay.Refs!.TitleText_Outline_UIKilnText!.text);
        Assert.Equal(TOKEN("lack_funds"), okay.Refs.DescText_Outline_UIKilnText!.text);
    }

    [Fact]
    public void TheLastUpgradeLeavesAMaxedCardWithoutBuy()
    {
        Save.stars = 10_000;
        Save.UnlockBall(BallType.Rubber);
        // One level below the top, so a single purchase reaches the maximum.
        g.Game.GetBallData(BallType.Rubber)!.level = g.Game.MaxBallLevel - 1;
        var store = OpenStore();
        var card = Card(store, BallType.Rubber);
        // Read before the click, because the purchase raises the level the cost depends on. From
        // level 9 it is 75 + 40 + 35 × 8 = 395.
        int cost = g.Game.GetBallUpgradeCost(BallType.Rubber);

        ScreenGame.Click(card.BuyButton_UIKilnButton);

        Assert.Equal(10_000 - cost, Save.stars);
        Assert.Equal(g.Game.MaxBallLevel, g.Game.GetBallData(BallType.Rubber)!.level);
        Assert.Equal("Title Price", Shown(card));
        // The buy listener is gone after the last upgrade, so further clicks cannot charge again.
        Assert.Equal(0, card.BuyButton_UIKilnButton!.onClick.ListenerCount);
    }

    [Fact]
    public void AReachedGoalIsCollectedFreeAndAShortOneIsPaidKeepingItsDistance()
    {
        Save.stars = 500;
        // Exactly the goal distance counts as reached, so the ball is free and the 500 stars stay.
        Save.currentGoalDist = 250;
        var store = OpenStore();
        ScreenGame.Click(Card(store, BallType.Baseball).BuyButton_UIKilnButton);

        Assert.Equal(500, Save.stars);
        Assert.True(g.Game.IsBallUnlocked(BallType.Baseball));
        // Collecting moves on to the next goal and starts its distance at 0.
        Assert.Equal(1, Save.currentGoalIndex);
        Assert.Equal(0, Save.currentGoalDist);
        Assert.Equal("Title StarCost NowText BuyButton", Shown(Card(store, BallType.Baseball)));
        // The next goal (the rubber ball) now shows its bar.
        Assert.Contains("UnlockBar", Shown(Card(store, BallType.Rubber)));

        // The distance changes while the store is open, so the cards need a refresh. As 120 falls
        // short of the goal, the click pays the price: 500 - 300 = 200 stars, and the distance
        // stays at 120 instead of starting again.
        Save.currentGoalDist = 120;
        store.RefreshCmpIaps();
        ScreenGame.Click(Card(store, BallType.Rubber).BuyButton_UIKilnButton);

        Assert.Equal(200, Save.stars);
        Assert.True(g.Game.IsBallUnlocked(BallType.Rubber));
        Assert.Equal(120, Save.currentGoalDist);
    }

    [Fact]
    public void AStoreWithAReadyCardGlidesToTheBottomInUnderASecondAndPopsIt()
    {
        Save.currentGoalDist = 250;
        // Shown directly instead of through OpenStore, so that the glide is caught at its start,
        // with the list still at 0, the top.
        var store = (UIStoreScreen)g.UI.ShowElement(eUIElement.StoreSubscreen)!;
        Assert.True(store.scrollingTo);
        Assert.Equal(0f, store.Refs!.Scrollview_UIKilnScrollview!.ScrollPosition);

        // RunUntil steps the host until the glide ends and gives false if 1.2 seconds pass first.
        Assert.True(g.Host.RunUntil(() => !store.scrollingTo, 1.2f));
        Assert.Equal(1f, store.Refs.Scrollview_UIKilnScrollview.ScrollPosition, 1);
        // The pop must sit on the ready card's own transform; a pop on another card would not
        // count.
        Assert.Contains(g.Game.JuiceList, j => j.TargetT == Card(store, BallType.Baseball).transform && j.Type == eJuiceType.Pop);

        // Without a ready card the list stays at the top; a reopening never carries the old glide.
        store.Close();
        g.Frames(30);
        Save.currentGoalDist = 0;
        // Plants a leftover glide flag with no card ready, which opening the store has to clear.
        store.scrollingTo = true;
        OpenStore();
        Assert.False(store.scrollingTo);
        Assert.Equal(0f, store.Refs.Scrollview_UIKilnScrollview.ScrollPosition);
    }

    [Fact]
    public void ADragScrollsTheListAndOnlyAPressWithoutADragOpensACard()
    {
        var store = OpenStore();
        var scroll = store.Refs!.Scrollview_UIKilnScrollview!;
        var card = Card(store, BallType.Rubber);
        // The scroll view switches off cards it has scrolled out of view, so the canvas comes from the list itself.
        var canvas = scroll.gameObject.GetComponentInParent<Canvas>()!;
        // Gives the centre of a card on the screen: the midpoint of two opposite corners,
        // converted by the canvas. Call it again after scrolling, as the result holds for the
        // current position alone.
        Vector2 OnScreen(CmpIAPRefs c)
        {
            var corners = ((RectTransform)c.transform).GetWorldCorners();
            var p = (corners[0] + corners[2]) * 0.5f;
            return canvas.WorldToScreen(new Vector2(p.X, p.Y));
        }

        // A drag that starts and ends on cards scrolls the list and opens nothing.
        var start = OnScreen(card);
        g.Host.Press(start);
        g.Host.DragTo(start + new Vector2(0, 500), frames: 20);
        // Taken while the finger is still down, so the check after the release can tell whether
        // the list springs back.
        float dragged = scroll.ScrollPosition;
        Assert.True(dragged > 0.1f, $"the drag left the list at {dragged}");
        g.Host.Release();
        g.Frames(30);
        Assert.True(scroll.ScrollPosition >= dragged - 0.01f, $"the list went back to {scroll.ScrollPosition} from {dragged}");
        Assert.True(g.Element<UIElement>(eUIElement.IAPDetails).IsClosed);

        // A press and release on the same spot opens the card's details; closing them leaves the list where it was.
        float before = scroll.ScrollPosition;
        // After the drag the first card may be out of view, so the tap goes to the visible card
        // whose centre is nearest to a height of 960. Switched-off cards are skipped because they
        // could not receive it.
        var middle = store.iaps.Where(c => c.gameObject.activeInHierarchy).MinBy(c => MathF.Abs(OnScreen(c).Y - 960))!;
        g.Host.Tap(OnScreen(middle));
        g.Frames(30);
        var details = g.Element<UIIAPDetails>(eUIElement.IAPDetails);
        Assert.True(details.IsOpened);
        // The details must hold the very definition of the tapped card, which proves that the tap
        // hit the intended one.
        Assert.Same(middle.currentDef, details.content?.iap);
        g.Host.PressBack();
        g.Frames(30);
        Assert.True(details.IsClosed);
        Assert.Equal(before, scroll.ScrollPosition, 2);

        // The catalogue arriving late (the settings download answers a few seconds after start) refills the open
        // store under the player's finger; the list stays where the drag left it.
        middle = store.iaps.Find(c => c.currentDef == middle.currentDef)!;
        var at = OnScreen(middle);
        g.Host.Press(at);
        g.Host.DragTo(at + new Vector2(0, 200), frames: 10);
        float held = scroll.ScrollPosition;
        var shop = g.Game.iapShopDef!;
        // The same definitions in a new array: the changed reference is enough to refill the
        // store, and the kept definitions still let the new card be matched to the old one.
        shop.powerups.iAPDefs = shop.powerups.iAPDefs.ToArray();
        // The refill happens in these frames, before the release, so the drag is still under way
        // when its cards are replaced.
        g.Frames(2);
        g.Host.Release();
        // Without new cards the position check below would prove nothing about a refill.
        Assert.NotSame(middle, store.iaps.Find(c => c.currentDef == middle.currentDef));
        Assert.Equal(held, scroll.ScrollPosition, 2);
        Assert.True(details.IsClosed);
    }

    // The amount of one video, from the dearest upgrade of an owned ball: the bounds give the bound itself.
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 5)]
    [InlineData(41, 20)]
    [InlineData(100, 50)]
    [InlineData(101, 100)]
    public void AVideoPaysBetweenTheBounds(int highestUpgradeCost, int stars)
    {
        // The bounds apply to the cost, not to the payout. A cost of 9 is below 10 and pays 10,
        // while a cost of 10 is within and pays half, 5. 41 gives 20.5 and pays 20, 100 pays 50,
        // and 101 is above the upper bound and pays 100.
        var ads = new AdSettings { adStarsMin = 10, adStarsMax = 100, adReductionPercent = 0.5f };
        Assert.Equal(stars, UIStoreScreen.StarAmountFor(highestUpgradeCost, ads));
    }

    [Fact]
    public void AWatchedVideoPaysOnceAtTheNextOpenTickAndASkippedOneNothing()
    {
        // Set before opening, because a card takes its video state when it is filled.
        g.Services.VideoReady = true;
        var store = OpenStore();
        var card = VideoCard(store);
        int amount = store.GetStarAdWatchAmount(card.currentDef);
        Assert.Equal(14, amount);                                 // the default ball's 40-star upgrade × 0.35
        Assert.Equal("+14", card.Price_UIKilnText!.text);
        Assert.True(card.main_UIKilnButton!.interactable);

        ScreenGame.Click(card.main_UIKilnButton);
        ScreenGame.Click(card.main_UIKilnButton);                 // a second tap while the video runs only clicks
        Assert.Equal(1, g.Services.VideoRequests);
        Assert.True(store.watchingAd);

        g.Services.AnswerVideo(true);
        Assert.Equal(0, Save.stars);                              // paid in the tick, not in the answer
        g.Frames(2);
        Assert.Equal(14, Save.stars);
        // Thirty more open ticks must not pay the same video again.
        g.Frames(30);
        Assert.Equal(14, Save.stars);
        Assert.Equal("14", store.Refs!.star_balance_Text_UIKilnText!.text);

        ScreenGame.Click(card.main_UIKilnButton);
        g.Services.AnswerVideo(false);
        g.Frames(5);
        Assert.Equal(14, Save.stars);
        // A skipped video still has to end the watching state, or the card would stay blocked.
        Assert.False(store.watchingAd);
        Assert.True(card.main_UIKilnButton.interactable);
    }

    [Fact]
    public void WithoutAReadyVideoTheVideoCardCannotBeTappedUntilTheNextFilling()
    {
        var store = OpenStore();
        var card = VideoCard(store);
        Assert.False(card.main_UIKilnButton!.interactable);
        // The video becomes ready after the cards were filled. Ten frames do not change the card;
        // the refresh below does.
        g.Services.VideoReady = true;
        g.Frames(10);
        Assert.False(card.main_UIKilnButton.interactable);
        store.RefreshCmpIaps();
        Assert.True(card.main_UIKilnButton.interactable);
    }

    [Fact]
    public void RemoteCatalogueFaultsLeaveItemsOutWithALogLineAndARebuildRefillsTheOpenStore()
    {
        var settings = g.Game.Server.Settings;
        // An unlock entry for a type the game has no ball for, and a catalogue that repeats a type and names one
        // without an unlock entry.
        settings.ballUnlockDefs.Add(new BallUnlockDef { type = (BallType)42, tokenName = "powerup_mystery", unlockCost = 5, sortOrder = 99 });
        // Puts the changed settings to use before the store opens, so the first filling already
        // includes type 42.
        g.Game.SetCurrentServerSettings();
        // The first item repeats the rubber ball already in the catalogue, the second names a ball
        // without an unlock entry; each must be dropped with its own error.
        var extra = new[]
        {
            new IAPDef { nameToken = "powerup_rubber", ballUpgradeType = BallType.Rubber },
            new IAPDef { nameToken = "powerup_default", ballUpgradeType = BallType.Default },
        };
        var shop = g.Game.iapShopDef!;
        var store = OpenStore();
        // This count includes the card for type 42, so after the rebuild an equal count means that
        // neither extra item got a card.
        int before = store.iaps.Count;
        var firstRubber = Card(store, BallType.Rubber);

        // Assigning a new array is what the open store notices; no refresh is called here.
        shop.powerups.iAPDefs = shop.powerups.iAPDefs.Concat(extra).ToArray();
        g.Frames(2);

        Assert.NotSame(firstRubber, Card(store, BallType.Rubber));  // refilled with new cards
        Assert.Equal(before, store.iaps.Count);                   // the repeat and the entry-less item are left out
        Assert.Contains(g.Errors(), e => e.Contains("Rubber twice"));
        Assert.Contains(g.Errors(), e => e.Contains("Default has no unlock entry"));
        // The type without a ball shows an empty portrait instead of failing.
        Assert.Contains(store.iaps, c => c.currentDef!.ballUpgradeType == (BallType)42);
        Assert.Contains(g.Errors(), e => e.StartsWith("[CmpBall] No ball definition"));
        Assert.True(store.IsOpened);
    }
}
