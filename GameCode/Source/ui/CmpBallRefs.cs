/*
 * Gives CmpBall typed access to the parts of a ball portrait and holds no logic of its own. When
 * the object wakes, BaseRefs.Awake walks the instance's tree and fills the fields by name, before
 * CmpBall.SetDef uses the images.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of the ball portrait (template "CmpBall").</summary>
public class CmpBallRefs : BaseRefs
{
    public CmpBallRefs? CmpBall_CmpBallRefs;
    public RectTransform? CmpBall_RectTransform;
    public RectTransform? shadow_RectTransform;
    public RectTransform? base_RectTransform;
    public RectTransform? highlight_RectTransform;
    public RectTransform? eyesLower_RectTransform;
    public RectTransform? eyesUpper_RectTransform;
    public RectTransform? shadowmask_RectTransform;
    public RectTransform? cheeks_RectTransform;
    public RectTransform? higherlight_RectTransform;
    public RectTransform? mouthLower_RectTransform;
    public RectTransform? mouthUpper_RectTransform;
    /// <summary>
    /// Image layers that CmpBall.SetDef paints from the ball definition. The eye and mouth pairs go
    /// to FaceCombinations, which is built only when all four are bound.
    /// </summary>
    public UIKilnImage? shadow_UIKilnImage;
    public UIKilnImage? base_UIKilnImage;
    public UIKilnImage? highlight_UIKilnImage;
    public UIKilnImage? eyesLower_UIKilnImage;
    public UIKilnImage? eyesUpper_UIKilnImage;
    public UIKilnImage? shadowmask_UIKilnImage;
    public UIKilnImage? cheeks_UIKilnImage;
    public UIKilnImage? higherlight_UIKilnImage;
    public UIKilnImage? mouthLower_UIKilnImage;
    public UIKilnImage? mouthUpper_UIKilnImage;
}
