using Engine;

namespace Glimmerun;

/// <summary>Binder of the UI root: root canvas and scaler, click shield, particle image, event system (template "UIRoot").</summary>
public class UIRootRefs : BaseRefs
{
    public Canvas? UIRoot_Canvas;
    public Canvas? ClickShield_Canvas;
    public CanvasScaler? UIRoot_CanvasScaler;
    public EventSystem? EventSystem_EventSystem;
    public RawImage? ParticleRender_RawImage;
    public RectTransform? UIRoot_RectTransform;
    public RectTransform? ClickShield_RectTransform;
    public RectTransform? ParticleRender_RectTransform;
    public Transform? EventSystem_Transform;
    public UIKilnButton? ClickShield_UIKilnButton;
    public UIKilnImage? ClickShield_UIKilnImage;
    public UIRootRefs? UIRoot_UIRootRefs;
}
