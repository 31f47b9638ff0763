/*
 * Holds the component references of the store screen and one tuning value; UIStoreScreen reads
 * them through its Refs property and tests them for null. Field names join a node name and a
 * component type. The value scrollToSpeed is passed to SmoothDamp as a time, so a larger number
 * makes the glide slower, not faster.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of the store screen (template "IAPShopSubScreen").</summary>
public class UIStoreRefs : BaseRefs
{
    public Canvas? IAPShopSubScreen_Canvas;
    public Canvas? Scrollview_Canvas;
    public CanvasGroup? IAPShopSubScreen_CanvasGroup;
    public IPhoneXSpacer? Header_Content_IPhoneXSpacer;
    public Image? BgScroller_Image;
    public RectMask? Scrollview_RectMask;
    /// <summary>
    /// The store sets this root's scale back to one at each filling.
    /// </summary>
    public RectTransform? IAPShopSubScreen_RectTransform;
    public RectTransform? Panel_Backing_Cloud_RectTransform;
    public RectTransform? opaque_RectTransform;
    public RectTransform? background_frame_RectTransform;
    public RectTransform? Fill_RectTransform;
    public RectTransform? bot_RectTransform;
    public RectTransform? top_RectTransform;
    public RectTransform? left_RectTransform;
    public RectTransform? right_RectTransform;
    public RectTransform? botleft_RectTransform;
    public RectTransform? botright_RectTransform;
    public RectTransform? topleft_RectTransform;
    public RectTransform? topright_RectTransform;
    public RectTransform? Scrollview_RectTransform;
    public RectTransform? ScrollBG_RectTransform;
    /// <summary>
    /// Parent of the spawned group headers. Its X scale also enters the distance between groups in
    /// BuildGroup.
    /// </summary>
    public RectTransform? ScrollContent_RectTransform;
    public RectTransform? BgScroller_RectTransform;
    public RectTransform? ScrollBar_RectTransform;
    public RectTransform? ScrollThumb_RectTransform;
    public RectTransform? faux_mask_top_RectTransform;
    public RectTransform? faux_mask_bot_RectTransform;
    public RectTransform? Header_Content_RectTransform;
    public RectTransform? title_banner_RectTransform;
    public RectTransform? rainbow_right_RectTransform;
    public RectTransform? rainbow_left_RectTransform;
    public RectTransform? TitleText_RectTransform;
    public RectTransform? Holder_RectTransform;
    /// <summary>
    /// Popped as a whole when a watched video has paid its stars.
    /// </summary>
    public RectTransform? star_balance_RectTransform;
    public RectTransform? star_base_RectTransform;
    public RectTransform? star_balance_Text_RectTransform;
    public RectTransform? back_button_RectTransform;
    public RectTransform? BackButton_RectTransform;
    public RectTransform? icon_highlight_RectTransform;
    public TextLabel? TitleText_TextLabel;
    public TextLabel? star_balance_Text_TextLabel;
    /// <summary>
    /// Plays the backing-up sound and closes the store; the back key is handled apart from it, in
    /// the store's Tick.
    /// </summary>
    public UIKilnButton? BackButton_UIKilnButton;
    public UIKilnImage? opaque_UIKilnImage;
    public UIKilnImage? Fill_UIKilnImage;
    public UIKilnImage? bot_UIKilnImage;
    public UIKilnImage? top_UIKilnImage;
    public UIKilnImage? left_UIKilnImage;
    public UIKilnImage? right_UIKilnImage;
    public UIKilnImage? botleft_UIKilnImage;
    public UIKilnImage? botright_UIKilnImage;
    public UIKilnImage? topleft_UIKilnImage;
    public UIKilnImage? topright_UIKilnImage;
    public UIKilnImage? ScrollBG_UIKilnImage;
    public UIKilnImage? ScrollBar_UIKilnImage;
    public UIKilnImage? ScrollThumb_UIKilnImage;
    public UIKilnImage? faux_mask_top_UIKilnImage;
    public UIKilnImage? faux_mask_bot_UIKilnImage;
    public UIKilnImage? rainbow_right_UIKilnImage;
    public UIKilnImage? rainbow_left_UIKilnImage;
    public UIKilnImage? star_base_UIKilnImage;
    public UIKilnImage? BackButton_UIKilnImage;
    public UIKilnImage? icon_highlight_UIKilnImage;
    public UIKilnScrollbar? ScrollBar_UIKilnScrollbar;
    /// <summary>
    /// The store sets its content size, drives its position during a glide and enables it only
    /// while the screen is interactable.
    /// </summary>
    public UIKilnScrollview? Scrollview_UIKilnScrollview;
    public UIKilnText? TitleText_UIKilnText;
    /// <summary>
    /// Written by the store's Tick when the star count differs from the one last shown, not by the
    /// filling itself.
    /// </summary>
    public UIKilnText? star_balance_Text_UIKilnText;
    public UIStoreRefs? IAPShopSubScreen_UIStoreRefs;

    /// <summary>Smoothing time of the store's scroll-to glide.</summary>
    public float scrollToSpeed = 10;
}
