/*
 * Carries the parts of a store group header together with the catalogue group it stands for.
 * BaseRefs.Awake fills the component fields by name on waking; def has no underscore key and is
 * plain data to be set separately.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of a store group header (template "CmpIAPGroup").</summary>
public class CmpIAPGroupRefs : BaseRefs
{
    public CmpIAPGroupRefs? CmpIAPGroup_CmpIAPGroupRefs;
    public RectTransform? CmpIAPGroup_RectTransform;
    public RectTransform? Title_RectTransform;
    public RectTransform? TitleText_RectTransform;
    /// <summary>
    /// The digit belongs to the object's name, so the key for the first icon is Icon_0 plus the
    /// component type. Renaming a field or its object alone breaks the match.
    /// </summary>
    public RectTransform? Icon_0_RectTransform;
    public RectTransform? IconMain_0_RectTransform;
    public RectTransform? IconBase_0_RectTransform;
    public RectTransform? Icon_1_RectTransform;
    public RectTransform? IconMain_1_RectTransform;
    public RectTransform? IconBase_1_RectTransform;
    public RectTransform? Items_RectTransform;
    public TextLabel? TitleText_TextLabel;
    public UIBounce? IconMain_0_UIBounce;
    public UIBounce? IconBase_0_UIBounce;
    public UIBounce? IconMain_1_UIBounce;
    public UIBounce? IconBase_1_UIBounce;
    public UIKilnImage? IconMain_0_UIKilnImage;
    public UIKilnImage? IconBase_0_UIKilnImage;
    public UIKilnImage? IconMain_1_UIKilnImage;
    public UIKilnImage? IconBase_1_UIKilnImage;
    public UIKilnLayout? Items_UIKilnLayout;
    public UIKilnLayoutElement? Title_UIKilnLayoutElement;
    public UIKilnText? TitleText_UIKilnText;

    /// <summary>The catalogue group the header shows.</summary>
    public IAPDefGroup? def;
}
