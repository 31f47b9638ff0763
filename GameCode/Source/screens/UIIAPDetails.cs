/*
 * Shows one store power-up in a popup and carries out its purchase. SetContent stores the binder
 * and the content, prepares the portrait ball and calls RefreshContent, which works out from the
 * game whether the item is free to unlock, locked, upgradable or maxed. That result is captured in
 * the Buy button's handler, so each successful purchase calls RefreshContent again to renew both
 * the display and the handler. The store screen is reached through UIStoreScreen.instance and may
 * be absent.
 */
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>What the details popup shows: a power-up item of the store and the card that was tapped.</summary>
public class UIIAPDetailsContent
{
    public IAPDef? iap;
    public CmpIAPRefs? iapRefs;
}

/// <summary>
/// One power-up of the store: a live portrait, the name with the level, the description and the price. Its Buy
/// button collects, unlocks or upgrades as the store card does, then refreshes the popup and the store behind it.
/// </summary>
public class UIIAPDetails : UIElement
{
    public IAPDescRefs? refs;
    public UIIAPDetailsContent? content;
    /// <summary>
    /// The portrait, spawned at the first valid content and then reused: later openings only change
    /// its type through SetDef. It stays null when the template has no container, and the popup
    /// then works without it.
    /// </summary>
    public CmpBall? ball;

    const float FaceTime = 0.5f;

    public IAPDescRefs? Refs => RefsValue as IAPDescRefs;

    public override void SetCallbacks()
    {
        Refs?.BackButton_UIKilnButton?.Subscribe(() =>
        {
            Close();
            UISounds.Play(eAudio.UIBackingUp);
        });
    }

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        refs = Refs;
        // Content of another type, or without an item, leaves the earlier content, portrait and
        // texts as they were.
        if (RawContent is not UIIAPDetailsContent c || c.iap is null) return;
        content = c;
        var type = c.iap.ballUpgradeType;
        if (ball is not null) ball.SetDef(type);
        else if (refs?.BallContainer_RectTransform is { } container) ball = CmpBall.Spawn(type, container);
        RefreshContent();
    }

    static void Show(Component? c, bool value) => c?.gameObject.SetActive(value);

    /// <summary>
    /// Puts the optional parts into a known state first, then turns on what the current case needs;
    /// without that reset, parts from the previous item or from before a purchase would stay
    /// visible.
    /// </summary>
    public void RefreshContent()
    {
        var r = refs;
        var item = content?.iap;
        if (r is null || item is null || Game is not { } game) return;
        var type = item.ballUpgradeType;

        Show(r.StarCostIcon_RectTransform, false);
        Show(r.BuyText_Outline_RectTransform, false);
        Show(r.UnlockNow_RectTransform, false);
        Show(r.BuyButton_RectTransform, true);
        Show(r.button_buy_RectTransform, true);

        bool locked = !game.IsBallUnlocked(type);
        var entry = game.GetUnlockBallDef(type);
        var goal = game.GetCurrentGoalUnlock();
        var data = game.GetBallData(type);
        // Free only if the item is locked, its unlock entry is the very object that is the current
        // goal, and progress has reached 1. A locked item that isn't the goal shows its price
        // whatever the progress.
        bool canUnlockFree = locked && entry is not null && ReferenceEquals(entry, goal) && game.GetCurrentBallUnlockProgress() >= 1;
        // An item without ball data is never maxed and is shown as level 1 below.
        bool maxed = !locked && data is not null && data.level >= game.MaxBallLevel;

        if (canUnlockFree) SetText(r.UnlockNow_UIKilnText, TOKEN("generic_unlock"), r.UnlockNow_RectTransform);
        else
        {
            Show(r.StarCostIcon_RectTransform, true);
            Show(r.BuyText_Outline_RectTransform, true);
            int price = locked ? entry?.unlockCost ?? 0 : game.GetBallUpgradeCost(type);
            if (r.BuyText_Outline_UIKilnText is { } priceText) priceText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (maxed)
            {
                Show(r.button_buy_RectTransform, false);
                SetText(r.UnlockNow_UIKilnText, TOKEN("maxed"), r.UnlockNow_RectTransform);
            }
        }
        Show(r.UnlockIcon_RectTransform, locked);

        int level = data?.level ?? 1;
        var token = item.nameToken ?? "";
        if (r.TitleText_Outline_UIKilnText is { } title) title.text = TOKEN(token, level);
        // The description's key is built from the name's: "powerup_fire" gives
        // "powerup_fire_desc".
        if (r.DescText_Outline_UIKilnText is { } desc) desc.text = TOKEN(token + "_desc");

        // The handler keeps the values of this moment. After an unlock the next refresh passes
        // locked as false, which sends Buy to its upgrade branch.
        r.BuyButton_UIKilnButton?.Subscribe(() => Buy(type, canUnlockFree, locked));
        if (maxed)
        {
            Show(r.BuyButton_RectTransform, false);
            r.BuyButton_UIKilnButton?.Subscribe(() => PlayBallAnimation(FaceCombinations.GetPickupHappy, FaceTime, true));
        }
    }

    static void SetText(UIKilnText? label, string text, RectTransform? holder)
    {
        Show(holder, true);
        if (label is not null) label.text = text;
    }

    void Buy(BallType type, bool canUnlockFree, bool locked)
    {
        if (Game is not { } game) return;
        var store = UIStoreScreen.instance;
        if (canUnlockFree)
        {
            PlayBallAnimation(FaceCombinations.GetPickupHappy, FaceTime, true);
            game.Ach?.Tick(eAchType.UnlockPowerups, 1);
            Metrics.Submit(MetricType.Powerup_UnlockProgress, "Type", GetEnumName(type));
            // Takes no type and acts on the current goal, so this branch relies on RefreshContent
            // having matched the item to that goal.
            game.UnlockCurrentBallGoal(false);
            store?.FanfareFX();
            store?.RefreshCmpIaps();
            RefreshContent();
        }
        else if (locked)
        {
            if (game.TryUnlockBall(type, out bool shortOfStars))
            {
                PlayBallAnimation(FaceCombinations.GetPickupHappy, FaceTime, true);
                store?.FanfareFX();
                store?.RefreshCmpIaps();
                RefreshContent();
            }
            else
            {
                // A refusal for lack of stars also closes the popup and hands over to the store;
                // any other refusal only changes the portrait's face.
                if (shortOfStars) HandleOutOfFunds();
                PlayBallAnimation(FaceCombinations.MissPickupSad, FaceTime, true);
            }
        }
        else if (game.TryUpgradeBall(type, out bool shortOfStars))
        {
            store?.RefreshCmpIaps();
            game.Ach?.Tick(eAchType.UpgradePowerups, 1);
            PlayBallAnimation(FaceCombinations.GetPickupHappy, FaceTime, true);
            store?.FanfareFX();
            RefreshContent();
        }
        else
        {
            if (shortOfStars) HandleOutOfFunds();
            PlayBallAnimation(FaceCombinations.HitWall, FaceTime, true);
        }
    }

    public void HandleOutOfFunds()
    {
        Close();
        UIStoreScreen.instance?.ShowOutOfFunds();
    }

    public void PlayBallAnimation(FaceCombination face, float time, bool force) => ball?.faceCombos?.FaceSwitch(face, time, force);

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened) return;
        // The portrait gets its tick here only while the popup is fully open, not during opening
        // or closing.
        ball?.Tick(dt);
        TryEscapeClose();
    }
}
