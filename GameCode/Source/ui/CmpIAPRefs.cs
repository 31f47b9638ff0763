/*
 * Gives typed access to the parts of one store card and remembers one position from its template.
 * BaseRefs.Awake first binds the component fields by name, then calls OnBound, which reads the
 * bundle icon's starting place. The current item is plain data beside the bound fields and plays
 * no part in the binding.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of a store card (template "CmpIAP").</summary>
public class CmpIAPRefs : BaseRefs
{
    public CmpIAPRefs? CmpIAP_CmpIAPRefs;
    /// <summary>
    /// The field name must end in the component type it is declared with: these two are Image,
    /// while the card's other pictures are UIKilnImage. Change type and name together, or the key
    /// no longer matches.
    /// </summary>
    public Image? UnlockAmountBG_Image;
    public Image? UnlockAmount_Image;
    public LayoutElement? CmpIAP_LayoutElement;
    public RectTransform? CmpIAP_RectTransform;
    public RectTransform? main_RectTransform;
    public RectTransform? IconGlow_RectTransform;
    public RectTransform? Bundle_icon_RectTransform;
    public RectTransform? Currency_icon_RectTransform;
    public RectTransform? UnlockDim_RectTransform;
    public RectTransform? UnlockIcon_RectTransform;
    public RectTransform? BuyButton_RectTransform;
    public RectTransform? UpgradeContainer_RectTransform;
    public RectTransform? UnlockBar_RectTransform;
    public RectTransform? UnlockAmountBG_RectTransform;
    public RectTransform? UnlockAmount_RectTransform;
    public RectTransform? UnlockValue_RectTransform;
    public RectTransform? NowText_RectTransform;
    public RectTransform? StarCost_RectTransform;
    public RectTransform? StarCostIcon_RectTransform;
    public RectTransform? StarCostText_RectTransform;
    public RectTransform? Unlock_RectTransform;
    public RectTransform? IAPNotif_RectTransform;
    public RectTransform? Price_RectTransform;
    public RectTransform? Title_RectTransform;
    public RectTransform? Title_price_RectTransform;
    public RectTransform? Bonus_RectTransform;
    public TextLabel? UnlockValue_TextLabel;
    public TextLabel? NowText_TextLabel;
    public TextLabel? StarCostText_TextLabel;
    public TextLabel? Unlock_TextLabel;
    public TextLabel? Price_TextLabel;
    public TextLabel? Title_TextLabel;
    public TextLabel? Title_price_TextLabel;
    public TextLabel? Bonus_TextLabel;
    public UIBounce? UnlockIcon_UIBounce;
    public UIBounce? NowText_UIBounce;
    public UIBounce? IAPNotif_UIBounce;
    public UIKilnButton? main_UIKilnButton;
    public UIKilnButton? BuyButton_UIKilnButton;
    public UIKilnImage? main_UIKilnImage;
    public UIKilnImage? IconGlow_UIKilnImage;
    public UIKilnImage? Bundle_icon_UIKilnImage;
    public UIKilnImage? Currency_icon_UIKilnImage;
    public UIKilnImage? UnlockDim_UIKilnImage;
    public UIKilnImage? UnlockIcon_UIKilnImage;
    public UIKilnImage? BuyButton_UIKilnImage;
    public UIKilnImage? StarCostIcon_UIKilnImage;
    public UIKilnImage? IAPNotif_UIKilnImage;
    public UIKilnText? UnlockValue_UIKilnText;
    public UIKilnText? NowText_UIKilnText;
    public UIKilnText? StarCostText_UIKilnText;
    public UIKilnText? Unlock_UIKilnText;
    public UIKilnText? Price_UIKilnText;
    public UIKilnText? Title_UIKilnText;
    public UIKilnText? Title_price_UIKilnText;
    public UIKilnText? Bonus_UIKilnText;

    /// <summary>The catalogue item the card shows.</summary>
    public IAPDef? currentDef;

    /// <summary>Where the bundle icon sits in the template, kept for the store's own motion.</summary>
    public System.Numerics.Vector2 originalBundleIconPos;

    /// <summary>
    /// Runs inside Awake, right after the keys are bound, so the icon's transform is already
    /// available and nothing that moves the card after waking has touched the position yet.
    /// </summary>
    protected override void OnBound()
    {
        // Without a bundle icon in the template the stored position stays at zero. The value is
        // read once, so later motion can return to it without drifting.
        if (Bundle_icon_RectTransform is { } icon) originalBundleIconPos = icon.anchoredPosition;
    }
}
