/*
 * Builds and runs the store. SetContent destroys the cards of the last filling and calls
 * BuildGroup for the enabled groups, which spawns the cards; the card overload of SetContent then
 * fills a card from its item and the save. The card buttons lead to Upgrade, Unlock, GoalAction or
 * Watch, and a successful purchase refills the cards in place. Tick does the work that spans
 * frames: refilling after a catalogue change, the glide to a ready card, the video reward and the
 * star balance. The video answer only sets flags, which Tick consumes.
 */
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>The store's content; nothing makes one and the store ignores it.</summary>
public class UIStoreScreenContent : KilnObject
{
    public string Title = "";
    public string Message = "";
    public Action? OkayCallback;
}

/// <summary>
/// The store: a scrolling list of the catalogue's star offers and one card per ball type, rebuilt at every opening.
/// Cards unlock, upgrade or collect the goal ball; the video card pays stars for a watched rewarded video. A store
/// opened with a goal ball waiting glides down to it and pops the ready cards.
/// </summary>
public class UIStoreScreen : UIElement
{
    /// <summary>The store of the last filling; the details popup reaches the store through it.</summary>
    public static UIStoreScreen? instance;

    /// <summary>
    /// Runs once, at the first use of the type, so the handler is added a single time. It drops the
    /// reference so that a store from before an engine reset is not reached through it.
    /// </summary>
    static UIStoreScreen() => EngineRuntime.Resetting += () => instance = null;

    /// <summary>
    /// This list and the next two record what the store has spawned. A filling destroys their
    /// objects before it clears them, as the store finds its old objects through these lists.
    /// </summary>
    public List<CmpIAPGroupRefs> groups = new();
    public List<CmpIAPRefs> iaps = new();
    public List<CmpBall> iapBalls = new();
    /// <summary>
    /// The same balls as in iapBalls, by type, so that a button action can find the face to change.
    /// </summary>
    public Dictionary<BallType, CmpBall> iapBallsDic = new();
    /// <summary>
    /// Goal cards found complete while being filled. The first one starts the glide, and the cards
    /// here pop when it ends.
    /// </summary>
    public List<CmpIAPRefs> readyToCollect = new();
    public IAPDef? adWatchDef;
    /// <summary>
    /// True from the request until the answer. It blocks a second request and makes Tick hold back
    /// the star balance and the back key.
    /// </summary>
    public bool watchingAd;
    /// <summary>
    /// Set by the video answer and lowered by the next Tick of the opened store, so one answer is
    /// handled once.
    /// </summary>
    public bool doneWatchingAd;
    public bool successfullyWatchedAd;
    public float finalSize;
    public CmpIAPRefs? cmpToScrollTo;
    public bool scrollingTo;
    /// <summary>
    /// Scroll positions of a glide run from 0, the top, to 1, the end of the list.
    /// </summary>
    public float goalScrollPos;
    public float curScrollPos;
    public float scrollV;

    /// <summary>The catalogue and its power-up items as the last filling saw them; a new one refills an open store.</summary>
    IAPShopDef? filledShop;
    /// <summary>
    /// Kept beside filledShop because the item array can be replaced while the shop object stays
    /// the same.
    /// </summary>
    IAPDef[]? filledPowerups;
    /// <summary>
    /// The start value stands for "nothing shown yet": no real balance equals it, so the first Tick
    /// writes even a 0.
    /// </summary>
    int shownStars = int.MinValue;

    const float GroupSpacing = 60f;
    const float FirstGroupLift = 31f;
    const float ListPadding = 40f;
    const float PowerupIconScale = 2.2f;
    const float FaceTime = 0.5f;

    public UIStoreRefs? Refs => RefsValue as UIStoreRefs;

    static IServices? Services => PlatformServices.Current;

    // A language change does not re-text the store: it is rebuilt at its next opening.
    public override void OnLOCChanged() { }

    public void SetLOCTokens() { }

    public override void SetCallbacks()
    {
        Refs?.BackButton_UIKilnButton?.Subscribe(() =>
        {
            UISounds.Play(eAudio.UIBackingUp);
            Close();
        });
    }

    /// <summary>
    /// Rebuilds the whole list. Tick calls it again on an open store when the catalogue changes, so
    /// it must leave nothing of the last filling behind.
    /// </summary>
    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        instance = this;
        var r = Refs;
        if (r is null) return;
        if (r.TitleText_UIKilnText is { } title) title.text = TOKEN("iap_title");
        // Emptied before the cards are built, because filling a complete goal card adds it here.
        readyToCollect.Clear();
        Metrics.Submit(MetricType.Shop_Click);

        foreach (var g in groups) DestroyIt(g.gameObject);
        foreach (var b in iapBalls) DestroyIt(b.refs?.gameObject);
        foreach (var c in iaps) DestroyIt(c.gameObject);
        groups.Clear();
        iapBalls.Clear();
        iaps.Clear();
        iapBallsDic.Clear();
        // A glide of an earlier opening never carries into this one.
        scrollingTo = false;
        cmpToScrollTo = null;
        scrollV = 0;
        curScrollPos = 0;
        goalScrollPos = 0;

        var scroll = r.Scrollview_UIKilnScrollview;
        scroll?.SetContentSize(0);
        scroll?.ResetPosition();
        if (r.IAPShopSubScreen_RectTransform is { } root) root.localScale = Vector3.One;
        shownStars = int.MinValue;

        var shop = Game?.iapShopDef;
        // Remembered even when null, so that a catalogue arriving later counts as a change and
        // Tick refills the store.
        filledShop = shop;
        filledPowerups = shop?.powerups?.iAPDefs;
        float y = 0;
        if (shop is not null && r.ScrollContent_RectTransform is { } content)
        {
            // The order is fixed, and BuildGroup treats index 0 in its own way. If the star
            // bundles are missing or disabled, the power-ups still have index 1 and keep their
            // title.
            var order = new[] { shop.starBundles, shop.powerups };
            for (int i = 0; i < order.Length; i++)
            {
                var group = order[i];
                if (group is null || !group.enabled) continue;
                y = BuildGroup(group, i, content, y);
            }
        }

        // Going down the list makes y negative, so the padding is subtracted before the sign is
        // dropped: y = -900 gives 940, an empty list gives 40.
        finalSize = MathF.Abs(y - ListPadding);
        scroll?.SetContentSize(finalSize);
        scroll?.ResetPosition();
        if (groups.Count > 0 && groups[0].CmpIAPGroup_RectTransform is { } first) first.anchoredPosition = Vector2.Zero;

        // Only a goal ball ready to collect starts a glide; otherwise the store opens at the top.
        if (readyToCollect.Count > 0)
        {
            scrollingTo = true;
            scrollV = 0;
            cmpToScrollTo = readyToCollect[0];
            curScrollPos = 0;
            goalScrollPos = 1;
        }
    }

    /// <summary>
    /// Spawns one group at height y and returns the height for the next one. If the header cannot
    /// be spawned, y comes back unchanged and the group takes no room.
    /// </summary>
    float BuildGroup(IAPDefGroup group, int index, RectTransform content, float y)
    {
        var header = Game?.SpawnCmp<CmpIAPGroupRefs>("IAPGroup", new Vector3(0, y, 0), content);
        if (header is null)
        {
            Log.Error("[UIStore] The ui bundle has no \"CmpIAPGroup\" template; the store list stays empty.");
            return y;
        }
        groups.Add(header);
        header.def = group;
        if (header.CmpIAPGroup_RectTransform is { } hrt) hrt.anchoredPosition = new Vector2(0, y);
        SetContent(header, group);

        bool powerups = group.iAPType == IAPType.Powerups;
        // New for each call, so a type counts as repeated only within its own group.
        var seen = new HashSet<BallType>();
        foreach (var item in group.iAPDefs)
        {
            if (item is null || !item.IsShown) continue;
            var type = item.ballUpgradeType;
            // Items without a ball type, such as star offers, skip both checks and may repeat.
            if (type != BallType.None)
            {
                // Remote data: a repeated type or a type the unlock list lacks would give a card that cannot work.
                if (!seen.Add(type))
                {
                    Log.Error($"[UIStore] The catalogue lists {GetEnumName(type)} twice; the first item is kept.");
                    continue;
                }
                if (Game?.GetUnlockBallDef(type) is null)
                {
                    Log.Error($"[UIStore] {GetEnumName(type)} has no unlock entry in the remote settings; its item is left out.");
                    continue;
                }
            }
            var card = Game?.SpawnCmp<CmpIAPRefs>("IAP", Vector3.Zero, header.Items_RectTransform);
            if (card is null)
            {
                Log.Error("[UIStore] The ui bundle has no \"CmpIAP\" template; the group stays empty.");
                break;
            }
            // Must come before the card is filled: SetContent returns at once on a card without an
            // item.
            card.currentDef = item;
            // The ball is spawned as a child of the icon node and takes the place of the flat
            // picture, whose alpha the card filling sets to 0.
            if (powerups && type != BallType.None && card.Bundle_icon_RectTransform is { } icon)
            {
                icon.localScale = new Vector3(PowerupIconScale, PowerupIconScale, 1);
                var ball = CmpBall.Spawn(type, icon);
                iapBalls.Add(ball);
                iapBallsDic[type] = ball;
            }
            SetContent(card);
            iaps.Add(card);
        }

        // Measured after the cards are in, since they decide the height. Without a layout the
        // height counts as 0 and only the spacing is added.
        float h = 0;
        if (header.Items_UIKilnLayout is { } layout) h = layout.PerformLayout().size.Y;
        float s = content.localScale.X;
        // At scale 1 the factor is 1, so a height of 500 moves y down by 560. At scale 0.8 the
        // factor is 1.2 and the step 672.
        y -= (2 - s) * (h + GroupSpacing);

        // The star bundles show no title, and their items move up by FirstGroupLift. The returned
        // y is not changed by this.
        if (index == 0)
        {
            header.Title_RectTransform?.gameObject.SetActive(false);
            if (header.Items_RectTransform is { } items)
            {
                var p = items.localPosition;
                items.localPosition = new Vector3(p.X, p.Y + FirstGroupLift, p.Z);
            }
        }
        return y;
    }

    /// <summary>A group header: its title and the two icon pairs.</summary>
    public void SetContent(CmpIAPGroupRefs header, IAPDefGroup group)
    {
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        if (header.TitleText_UIKilnText is { } title) title.text = TOKEN(group.iAPTitleToken ?? "");
        var main = Game?.GetSprite(group.titleIconMain ?? "");
        var baseSprite = Game?.GetSprite(group.titleIconBase ?? "");
        SetSprite(header.IconMain_0_UIKilnImage, main);
        SetSprite(header.IconMain_1_UIKilnImage, main);
        SetSprite(header.IconBase_0_UIKilnImage, baseSprite);
        SetSprite(header.IconBase_1_UIKilnImage, baseSprite);
    }

    static void SetSprite(UIKilnImage? image, Sprite? sprite)
    {
        if (image is not null) image.sprite = sprite;
    }

    static void Show(Component? c, bool value) => c?.gameObject.SetActive(value);

    static void SetText(UIKilnText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fills one card from its item and the save data: what it shows and what its two buttons do.</summary>
    public void SetContent(CmpIAPRefs card)
    {
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        var item = card.currentDef;
        if (item is null) return;
        var game = Game;

        // A card is refilled in place after purchases, so its optional parts are hidden first and
        // the branches below show what fits the present state. Otherwise parts of the former state
        // would stay visible.
        Show(card.StarCost_RectTransform, false);
        Show(card.UnlockBar_RectTransform, false);
        Show(card.Unlock_RectTransform, false);
        Show(card.Price_RectTransform, false);
        Show(card.IAPNotif_RectTransform, false);
        Show(card.UnlockDim_RectTransform, false);
        Show(card.UnlockIcon_RectTransform, false);
        Show(card.NowText_RectTransform, false);
        Show(card.Currency_icon_RectTransform, false);
        Show(card.Bonus_RectTransform, false);
        Show(card.Title_price_RectTransform, false);
        Show(card.BuyButton_RectTransform, true);
        Show(card.Title_RectTransform, !string.IsNullOrEmpty(item.nameToken));

        // Counted from the remembered position, not the current one, so that refilling does not
        // add the offset again: 10 with an offset of 5 stays at 15.
        if (card.Bundle_icon_RectTransform is { } iconRT) iconRT.anchoredPosition = card.originalBundleIconPos + item.iconOffset;
        if (card.Bundle_icon_UIKilnImage is { } icon)
        {
            icon.sprite = game?.GetSprite(item.iconImage ?? "");
            if (icon.sprite is not null) icon.SetNativeSize();
            icon.alpha = 1;
        }

        var buy = card.BuyButton_UIKilnButton;
        var buyImage = card.BuyButton_UIKilnImage;
        // The buy button is off unless the item has a ball type; the branch below turns it on
        // again.
        if (buy is not null) buy.enabled = false;
        if (buyImage is not null) buyImage.raycastTarget = false;
        // An empty action for now; ball cards and a ready video card bind a real one further down.
        card.main_UIKilnButton?.Subscribe(static () => { });
        if (card.main_UIKilnButton is { } mainButton) mainButton.interactable = true;

        var type = item.ballUpgradeType;
        if (!string.IsNullOrEmpty(item.nameToken) && type == BallType.None) SetText(card.Title_UIKilnText, TOKEN(item.nameToken));

        if (type != BallType.None && game is not null)
        {
            var entry = game.GetUnlockBallDef(type);
            var goal = game.GetCurrentGoalUnlock();
            // Made transparent, not inactive: the spawned ball is a child of this node and would
            // vanish with it.
            if (card.Bundle_icon_UIKilnImage is { } portraitIcon) portraitIcon.alpha = 0;
            if (buy is not null) buy.enabled = true;
            if (buyImage is not null) buyImage.raycastTarget = true;
            card.main_UIKilnButton?.Subscribe(card, ShowDetails);
            // Without an unlock entry there is no name or cost to show, so the card offers only
            // the details popup.
            if (entry is null) return;

            if (game.IsBallUnlocked(type))
            {
                // An unlocked ball without saved data counts as level 1.
                int level = game.GetBallData(type)?.level ?? 1;
                Show(card.Title_RectTransform, true);
                SetText(card.Title_UIKilnText, TOKEN(entry.tokenName ?? "", level));
                Show(card.StarCost_RectTransform, true);
                SetText(card.StarCostText_UIKilnText, Number(game.GetBallUpgradeCost(type)));
                buy?.Subscribe(card, Upgrade);
                // With a maximum of 5, level 4 still offers the upgrade; at level 5 the cost and
                // the button are hidden and the price field says "maxed".
                if (level < game.MaxBallLevel)
                {
                    Show(card.NowText_RectTransform, true);
                    SetText(card.NowText_UIKilnText, TOKEN("upgrade_now"));
                }
                else
                {
                    Show(card.StarCost_RectTransform, false);
                    Show(card.BuyButton_RectTransform, false);
                    buy?.Subscribe(null);
                    Show(card.Price_RectTransform, true);
                    SetText(card.Price_UIKilnText, TOKEN("maxed"));
                }
            }
            else
            {
                Show(card.UnlockDim_RectTransform, true);
                Show(card.Title_RectTransform, false);
                Show(card.NowText_RectTransform, true);
                SetText(card.NowText_UIKilnText, TOKEN("unlock_now"));
                SetText(card.Unlock_UIKilnText, TOKEN("generic_unlock"));
                SetText(card.StarCostText_UIKilnText, Number(entry.unlockCost));
                // Compares the objects themselves. With no current goal the test is false, and the
                // ball is offered as a plain paid unlock.
                if (ReferenceEquals(entry, goal))
                {
                    float p = game.GetCurrentBallUnlockProgress();
                    Show(card.UnlockBar_RectTransform, true);
                    if (card.UnlockAmount_Image is { } fill) fill.fillAmount = p;
                    // Progress is a fraction: 0.4 fills the bar to 40 percent and shows the cost,
                    // while 1 or more shows the unlock label, the notice and the green button.
                    bool complete = p >= 1;
                    Show(card.Unlock_RectTransform, complete);
                    Show(card.StarCost_RectTransform, !complete);
                    SetText(card.UnlockValue_UIKilnText, game.GetCurrentBallUnlockProgressStr());
                    if (complete)
                    {
                        Show(card.IAPNotif_RectTransform, true);
                        if (buyImage is not null) buyImage.sprite = game.GetSprite("button_green_ui") ?? buyImage.sprite;
                        // Tells the store's filling that a ball is waiting, which starts the glide
                        // once the list is built.
                        readyToCollect.Add(card);
                        Show(card.NowText_RectTransform, false);
                    }
                    buy?.Subscribe(card, complete, GoalAction);
                }
                else
                {
                    Show(card.UnlockIcon_RectTransform, true);
                    Show(card.StarCost_RectTransform, true);
                    buy?.Subscribe(card, Unlock);
                }
            }
        }

        // The whole card is the button here. It shows the amount the video would pay now and can
        // be tapped only if a video was ready at this filling.
        if (item.nameToken == IAPDef.WatchAdToken)
        {
            Show(card.Price_RectTransform, true);
            SetText(card.Price_UIKilnText, "+" + Number(GetStarAdWatchAmount(item)));
            bool ready = Services?.Ads_IsVideoReady() ?? false;
            if (card.main_UIKilnButton is { } watch)
            {
                watch.interactable = ready;
                if (ready) watch.Subscribe(item, Watch);
            }
        }
    }

    /// <summary>
    /// Refills the living cards without spawning anything, so the scroll position and the balls
    /// stay as they are.
    /// </summary>
    public void RefreshCmpIaps()
    {
        for (int i = 0; i < iaps.Count; i++)
            if (iaps[i] is { IsAlive: true } card) SetContent(card);
    }

    void ShowDetails(CmpIAPRefs card)
    {
        if (card.currentDef is not { } item) return;
        UI?.ShowElement(eUIElement.IAPDetails, false, new UIIAPDetailsContent { iap = item, iapRefs = card });
    }

    /// <summary>
    /// TryUpgradeBall decides and pays. A success refills the cards, as level, cost and the video
    /// amount may have changed; the out-of-funds popup appears only when the stars were the reason
    /// for the refusal.
    /// </summary>
    void Upgrade(CmpIAPRefs card)
    {
        var type = card.currentDef?.ballUpgradeType ?? BallType.None;
        if (Game is not { } game) return;
        if (game.TryUpgradeBall(type, out bool shortOfStars))
        {
            var p = card.transform.position;
            UpdateFX(new Vector2(p.X, p.Y));
            RefreshCmpIaps();
            game.Ach?.Tick(eAchType.UpgradePowerups, 1);
            PlayBallAnimation(type, FaceCombinations.GetPickupHappy, FaceTime, true);
            FanfareFX();
        }
        else
        {
            if (shortOfStars) ShowOutOfFunds();
            PlayBallAnimation(type, FaceCombinations.HitWall, FaceTime, true);
        }
    }

    /// <summary>
    /// Works as Upgrade does, for a locked ball. The refill turns the card into an upgrade card and
    /// moves the goal display if the goal changed.
    /// </summary>
    void Unlock(CmpIAPRefs card)
    {
        var type = card.currentDef?.ballUpgradeType ?? BallType.None;
        if (Game is not { } game) return;
        if (game.TryUnlockBall(type, out bool shortOfStars))
        {
            PlayBallAnimation(type, FaceCombinations.GetPickupHappy, FaceTime, true);
            RefreshCmpIaps();
            FanfareFX();
        }
        else
        {
            if (shortOfStars) ShowOutOfFunds();
            PlayBallAnimation(type, FaceCombinations.MissPickupSad, FaceTime, true);
        }
    }

    // The goal as it stood at the card's last filling: reached collects it free, short pays like any unlock.
    void GoalAction(CmpIAPRefs card, bool complete)
    {
        if (!complete)
        {
            Unlock(card);
            return;
        }
        var type = card.currentDef?.ballUpgradeType ?? BallType.None;
        if (Game is not { } game) return;
        // The happy face comes first; if the collecting then fails, the forced sad face below
        // replaces it.
        PlayBallAnimation(type, FaceCombinations.GetPickupHappy, FaceTime, true);
        game.Ach?.Tick(eAchType.UnlockPowerups, 1);
        Metrics.Submit(MetricType.Powerup_UnlockProgress, "Type", GetEnumName(type));
        bool collected = game.UnlockCurrentBallGoal(false);
        FanfareFX();
        if (collected) RefreshCmpIaps();
        else PlayBallAnimation(type, FaceCombinations.MissPickupSad, FaceTime, true);
    }

    void Watch(IAPDef item)
    {
        UISounds.Play(eAudio.UIPositiveButton);
        // The sound plays on each tap, but while an answer is pending no second video is asked
        // for.
        if (!watchingAd) WatchAdForStars(item);
    }

    public void ShowOutOfFunds() => UI?.ShowOkay(TOKEN("generic_ohno"), TOKEN("lack_funds"), null);

    public void FanfareFX()
    {
        if (Game is not { ParticleCamera: { } cam } game) return;
        var bottom = cam.GetCameraBounds().BottomCenter();
        game.SpawnParticleJuice("Highscore_fanfare", new Vector2(bottom.X, bottom.Y), inParticleSpace: true);
    }

    /// <summary>"PickupHit" at a point of the UI, which the particle layer shares.</summary>
    public void UpdateFX(Vector2 uiPoint) => Game?.SpawnParticleJuice("PickupHit", uiPoint, inParticleSpace: true);

    /// <summary>
    /// A type without a spawned ball is ignored.
    /// </summary>
    public void PlayBallAnimation(BallType type, FaceCombination face, float time, bool force)
    {
        if (iapBallsDic.TryGetValue(type, out var ball)) ball.faceCombos?.FaceSwitch(face, time, force);
    }

    /// <summary>
    /// Stars for one watched video: the dearest upgrade of an owned ball, held to the remote bounds; between them
    /// a share of it. The bounds give the bound itself.
    /// </summary>
    public int GetStarAdWatchAmount(IAPDef? item)
    {
        // Without a save or owned balls the cost stays 0. Missing remote settings are replaced by
        // the defaults of AdSettings.
        var game = Game;
        int a = 0;
        if (game?.SaveData?.ballData is { } owned)
            foreach (var b in owned)
                if (b is not null) a = Math.Max(a, game.GetBallUpgradeCost(b.type));
        var ads = game?.Server?.Settings?.adSettings ?? new AdSettings();
        return StarAmountFor(a, ads);
    }

    public static int StarAmountFor(int highestUpgradeCost, AdSettings ads)
    {
        // With bounds 50 and 500 and a factor of 0.5, a cost of 40 gives 50, 300 gives 150 and 600
        // gives 500. The tests are strict, so a cost equal to a bound goes on to the share.
        if (highestUpgradeCost < ads.adStarsMin) return ads.adStarsMin;
        if (highestUpgradeCost > ads.adStarsMax) return ads.adStarsMax;
        // The float product truncated; held inside 0..int.MaxValue, where a plain cast of a huge product turns negative.
        double amount = Math.Truncate((double)(highestUpgradeCost * ads.adReductionPercent));
        return amount >= int.MaxValue ? int.MaxValue : amount <= 0 ? 0 : (int)amount;
    }

    public void WatchAdForStars(IAPDef item)
    {
        // Kept for Tick, which pays the reward in a later step and needs the item then.
        adWatchDef = item;
        // Set before the call: a refused request is answered inside it.
        watchingAd = true;
        var services = Services;
        if (services is null)
        {
            // Takes the same way as a refused video, so watchingAd is lowered again.
            OnVideoAnswer(false);
            return;
        }
        services.Ads_ShowVideo(OnVideoAnswer, eAdNetwork.Auto);
    }

    /// <summary>
    /// Only notes the result. Stars, save and effects wait for Tick, which runs them while the
    /// store is open.
    /// </summary>
    void OnVideoAnswer(bool watched)
    {
        watchingAd = false;
        doneWatchingAd = true;
        successfullyWatchedAd = watched;
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        var r = Refs;
        // Set before the state test below, so that scrolling is also locked while the store is not
        // open.
        if (r?.Scrollview_UIKilnScrollview is { } scroll) scroll.enabled = IsInteractable;
        if (State != eUIElementState.Opened || r is null) return;

        // A settings download replaced the catalogue under the open store.
        if (!ReferenceEquals(Game?.iapShopDef, filledShop) || !ReferenceEquals(Game?.iapShopDef?.powerups?.iAPDefs, filledPowerups))
        {
            Log.Info("[UIStore] The catalogue changed; refilling the store.");
            // The player may be scrolling or reading further down: the new list keeps the old one's place.
            var view = r.Scrollview_UIKilnScrollview;
            // Read before the refill, which resets the scroll position.
            float kept = view?.ScrollPosition ?? 0;
            SetContent(RawContent);
            // A glide started by the refill drives the position itself, so the old place is
            // restored only without one.
            if (!scrollingTo && view is not null) view.ScrollPosition = kept;
        }

        for (int i = 0; i < iapBalls.Count; i++) iapBalls[i].Tick(dt);

        if (scrollingTo)
        {
            // The speed lives in scrollV between ticks; a filling sets it to 0 so that a new glide
            // starts from rest.
            curScrollPos = Mathf.SmoothDamp(curScrollPos, goalScrollPos, ref scrollV, r.scrollToSpeed, dt);
            if (r.Scrollview_UIKilnScrollview is { } view) view.ScrollPosition = curScrollPos;
            // The damping only creeps towards its goal, so a distance under 0.01 counts as
            // arrived: 0.992 ends the glide, 0.98 does not.
            if (MathF.Abs(goalScrollPos - curScrollPos) < 0.01f)
            {
                if (cmpToScrollTo is not null)
                    foreach (var card in readyToCollect)
                        if (card is { IsAlive: true }) JuicePopIt(card.transform, 0.2f, 0.2f);
                scrollingTo = false;
            }
        }

        if (doneWatchingAd)
        {
            // Lowered before the reward is paid, so the following ticks do not pay it again.
            doneWatchingAd = false;
            if (successfullyWatchedAd)
            {
                successfullyWatchedAd = false;
                Log.Info("[UIStore] ==> Watched Ad... Rewarding Stars");
                if (adWatchDef is not null && Game is { } game)
                {
                    foreach (var ball in iapBalls) ball.faceCombos?.FaceSwitch(FaceCombinations.GetPickupHappy, FaceTime, true);
                    // Worked out anew from the present save, then used for the metric and the
                    // payment alike, so both agree.
                    int amount = GetStarAdWatchAmount(adWatchDef);
                    UISounds.Play(eAudio.StarPickup);
                    Metrics.Submit(MetricType.Reward_Watch, "StarsRewarded", amount);
                    game.ModStars(amount);
                    // Saved straight after the stars are added, so the reward does not depend on a
                    // later save.
                    game.SaveGame();
                    JuicePopIt(r.star_balance_RectTransform, 0.1f, 0.1f);
                    RefreshCmpIaps();
                }
            }
        }

        // While a video is pending, the shown balance stays and the back key cannot close the
        // store.
        if (watchingAd) return;

        int stars = GetPlayerStarCount();
        // The text is written only on a change, which spares formatting the number at each tick.
        if (stars != shownStars && r.star_balance_Text_UIKilnText is { } balance)
        {
            shownStars = stars;
            balance.text = stars.ToCommaString();
        }

        TryEscapeClose();
    }
}
