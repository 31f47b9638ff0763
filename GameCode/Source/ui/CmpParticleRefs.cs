/*
 * Holds the images, transforms and particle system of the particle template, filled by name in
 * BaseRefs.Awake when the instance wakes; it adds no behaviour.
 */
using Engine;

namespace Glimmerun;

/// <summary>Binder of the particle component (template "CmpParticle").</summary>
public class CmpParticleRefs : BaseRefs
{
    public CmpParticleRefs? CmpParticle_CmpParticleRefs;
    public ParticleSystem? Particles_ParticleSystem;
    public RectTransform? CmpParticle_RectTransform;
    public RectTransform? Shadow_RectTransform;
    public RectTransform? Main_RectTransform;
    public RectTransform? Glow_RectTransform;
    public Transform? Particles_Transform;
    public UIKilnImage? Shadow_UIKilnImage;
    public UIKilnImage? Main_UIKilnImage;
    public UIKilnImage? Glow_UIKilnImage;
}
