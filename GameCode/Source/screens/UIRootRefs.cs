using Engine;

namespace Glimmerun;

/// <summary>Binder of the UI root (the members the effects use).</summary>
public class UIRootRefs : BaseRefs
{
    public RawImage? ParticleRender_RawImage;
    public RectTransform? UIRoot_RectTransform;
    public RectTransform? ParticleRender_RectTransform;
}
