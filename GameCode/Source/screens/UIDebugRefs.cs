/*
 * Holds the component references of a debug popup with three tabs and gathers the tab parts into
 * arrays. The single fields may be null and nothing in this class assigns them; OnBound reads them
 * and builds TabButtons and TabLayouts, so code that uses the arrays must run after it.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of the debug popup (template "PopupDebug").</summary>
public class UIDebugRefs : BaseRefs
{
    /// <summary>
    /// Each single field's name ends in its declared type, so one element can have several fields:
    /// CloseButton has a RectTransform, a UIKilnButton and a UIKilnImage.
    /// </summary>
    public Canvas? PopupDebug_Canvas;
    public Canvas? Scrollview_Canvas;
    public CanvasGroup? PopupDebug_CanvasGroup;
    public RectMask? Scrollview_RectMask;
    public RectTransform? PopupDebug_RectTransform;
    public RectTransform? Background_RectTransform;
    public RectTransform? CloseButton_RectTransform;
    public RectTransform? Text_RectTransform;
    public RectTransform? TabButtons_RectTransform;
    public RectTransform? TabSelection_RectTransform;
    public RectTransform? TabButton_1_RectTransform;
    public RectTransform? TabButton_2_RectTransform;
    public RectTransform? TabButton_3_RectTransform;
    public RectTransform? Scrollview_RectTransform;
    public RectTransform? ScrollBG_RectTransform;
    public RectTransform? ScrollBar_RectTransform;
    public RectTransform? ScrollThumb_RectTransform;
    public RectTransform? ScrollContent_RectTransform;
    public RectTransform? TabLayout_1_RectTransform;
    public RectTransform? DebugField_RectTransform;
    public RectTransform? TabLayout_2_RectTransform;
    public RectTransform? DebugFunction_RectTransform;
    public RectTransform? TabLayout_3_RectTransform;
    public TextLabel? Text_TextLabel;
    public TextLabel? DebugField_TextLabel;
    public UIDebugRefs? PopupDebug_UIDebugRefs;
    public UIKilnButton? CloseButton_UIKilnButton;
    public UIKilnButton? TabButton_1_UIKilnButton;
    public UIKilnButton? TabButton_2_UIKilnButton;
    public UIKilnButton? TabButton_3_UIKilnButton;
    public UIKilnButton? DebugFunction_UIKilnButton;
    public UIKilnImage? Background_UIKilnImage;
    public UIKilnImage? CloseButton_UIKilnImage;
    public UIKilnImage? TabSelection_UIKilnImage;
    public UIKilnImage? TabButton_1_UIKilnImage;
    public UIKilnImage? TabButton_2_UIKilnImage;
    public UIKilnImage? TabButton_3_UIKilnImage;
    public UIKilnImage? ScrollBG_UIKilnImage;
    public UIKilnImage? ScrollBar_UIKilnImage;
    public UIKilnImage? ScrollThumb_UIKilnImage;
    public UIKilnImage? DebugFunction_UIKilnImage;
    public UIKilnLayout? TabLayout_1_UIKilnLayout;
    public UIKilnLayout? TabLayout_2_UIKilnLayout;
    public UIKilnLayout? TabLayout_3_UIKilnLayout;
    public UIKilnScrollbar? ScrollBar_UIKilnScrollbar;
    public UIKilnScrollview? Scrollview_UIKilnScrollview;
    public UIKilnText? Text_UIKilnText;
    public UIKilnText? DebugField_UIKilnText;

    /// <summary>
    /// Index i stands for tab i + 1 in both arrays: TabButtons[1] and TabLayouts[1] both come from
    /// the _2 fields. Until OnBound runs they hold three nulls, so indexes 0 to 2 are valid from
    /// the start.
    /// </summary>
    public UIKilnButton?[] TabButtons = new UIKilnButton?[3];
    public UIKilnLayout?[] TabLayouts = new UIKilnLayout?[3];

    protected override void OnBound()
    {
        // A missing part keeps its slot as null, so the other tabs don't shift. These are new
        // arrays with the values of this moment; a later change to a single field doesn't reach
        // them.
        TabButtons = [TabButton_1_UIKilnButton, TabButton_2_UIKilnButton, TabButton_3_UIKilnButton];
        TabLayouts = [TabLayout_1_UIKilnLayout, TabLayout_2_UIKilnLayout, TabLayout_3_UIKilnLayout];
    }
}
