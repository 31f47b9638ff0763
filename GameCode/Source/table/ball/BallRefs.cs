using Engine;

namespace Glimmerun;

/// <summary>
/// The binder on the root of the ball template "Ball": one field per component the ball drives, each named by its
/// key (child object, underscore, component type). The engine's particle system draws itself, so the particle
/// systems double as their renderers.
/// </summary>
[BinderKeys]
public class BallRefs : BaseRefs
{
    public BallRefs? Ball_BallRefs;
    public CircleCollider2D? Face_CircleCollider2D;
    public CollisionDispatch? Face_CollisionDispatch;
    /// <summary>Ends the best-height sparkle a few seconds after the celebration switches it on.</summary>
    public Destroyable? HighscoreBall_particletrail_Destroyable;

    public ParticleSystem? HighscoreBall_particletrail_ParticleSystem;
    public ParticleSystem? aura_effects_shines_ParticleSystem;
    public ParticleSystem? aura_effects_stars_ParticleSystem;
    public ParticleSystem? aura_effects_circles_ParticleSystem;
    public ParticleSystem? glowing_aura_ParticleSystem;
    public ParticleSystem? lines_particlesystem_redo_ParticleSystem;
    public ParticleSystem? Ball_particletrail_ParticleSystem;

    public Rigidbody2D? Face_Rigidbody2D;

    public SpriteRenderer? Shadow_SpriteRenderer;
    public SpriteRenderer? Highlight_SpriteRenderer;
    public SpriteRenderer? Highlight2_SpriteRenderer;
    public SpriteRenderer? BallShadow_SpriteRenderer;
    public SpriteRenderer? bg_SpriteRenderer;
    public SpriteRenderer? EyesLower_SpriteRenderer;
    public SpriteRenderer? EyesUpper_SpriteRenderer;
    public SpriteRenderer? Cheeks_SpriteRenderer;
    public SpriteRenderer? MouthLower_SpriteRenderer;
    public SpriteRenderer? MouthUpper_SpriteRenderer;

    public TrailRenderer? Base_TrailRenderer;

    public Transform? Ball_Transform;
    public Transform? Face_Transform;
    public Transform? HighscoreBall_particletrail_Transform;
    public Transform? aura_effects_shines_Transform;
    public Transform? aura_effects_stars_Transform;
    public Transform? aura_effects_circles_Transform;
    public Transform? glowing_aura_Transform;
    public Transform? lines_particlesystem_redo_Transform;
    public Transform? Ball_particletrail_Transform;
    public Transform? Ball_bonustrail_Transform;
    public Transform? Shadow_Transform;
    public Transform? Highlight_Transform;
    public Transform? Highlight2_Transform;
    public Transform? BallShadow_Transform;
    public Transform? bg_Transform;
    public Transform? Base_Transform;
    public Transform? EyesLower_Transform;
    public Transform? EyesUpper_Transform;
    public Transform? Cheeks_Transform;
    public Transform? MouthLower_Transform;
    public Transform? MouthUpper_Transform;
    public Transform? Squish_Transform;

    /// <summary>The ten sprite layers, then the trail: each gets a highlight effect.</summary>
    public Renderer?[] renderers = [];

    protected override void Awake()
    {
        base.Awake();
        renderers =
        [
            Shadow_SpriteRenderer, Highlight_SpriteRenderer, Highlight2_SpriteRenderer, BallShadow_SpriteRenderer, bg_SpriteRenderer,
            EyesLower_SpriteRenderer, EyesUpper_SpriteRenderer, Cheeks_SpriteRenderer, MouthLower_SpriteRenderer, MouthUpper_SpriteRenderer,
            Base_TrailRenderer,
        ];
    }
}
