/*
 * Holds the component references of the in-game HUD and has no logic of its own. A field name
 * joins a node name and a component type, so one node can have several fields: PauseButton has a
 * RectTransform, a button and an image. The fields are nullable, so readers test them before use.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of the in-game HUD (template "ScreenHud").</summary>
public class UIScreenHudRefs : BaseRefs
{
    public Canvas? ScreenHud_Canvas;
    public CanvasGroup? ScreenHud_CanvasGroup;
    public DebugEnabler? DebugButton_DebugEnabler;
    public IPhoneXSpacer? Header_IPhoneXSpacer;
    public RectTransform? ScreenHud_RectTransform;
    public RectTransform? DebugButton_RectTransform;
    public RectTransform? FPSValue_RectTransform;
    public RectTransform? Header_RectTransform;
    public RectTransform? StarIcon_RectTransform;
    public RectTransform? PauseButton_RectTransform;
    public RectTransform? PauseIcon_RectTransform;
    public RectTransform? StarValue_RectTransform;
    public RectTransform? BestHeight_RectTransform;
    public RectTransform? NewBestHeight_RectTransform;
    public RectTransform? PersonalBest_RectTransform;
    public RectTransform? Footer_RectTransform;
    /// <summary>
    /// The text nodes are bound twice, as TextLabel here and as UIKilnText below. In the options
    /// popup the first carries the font material and the second takes the text.
    /// </summary>
    public TextLabel? FPSValue_TextLabel;
    public TextLabel? StarValue_TextLabel;
    public TextLabel? BestHeight_TextLabel;
    public TextLabel? NewBestHeight_TextLabel;
    public TextLabel? PersonalBest_TextLabel;
    public UIKilnButton? DebugButton_UIKilnButton;
    public UIKilnButton? PauseButton_UIKilnButton;
    public UIKilnImage? DebugButton_UIKilnImage;
    public UIKilnImage? StarIcon_UIKilnImage;
    public UIKilnImage? PauseButton_UIKilnImage;
    public UIKilnImage? PauseIcon_UIKilnImage;
    public UIKilnImage? Footer_UIKilnImage;
    public UIKilnText? FPSValue_UIKilnText;
    public UIKilnText? StarValue_UIKilnText;
    public UIKilnText? BestHeight_UIKilnText;
    public UIKilnText? NewBestHeight_UIKilnText;
    public UIKilnText? PersonalBest_UIKilnText;
    public UIScreenHudRefs? ScreenHud_UIScreenHudRefs;
}
