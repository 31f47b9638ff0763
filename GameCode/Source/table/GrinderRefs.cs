/*
 * Holds the references through which a Grinder drives its cloned template, and has no logic of its
 * own. Grinder.Spawn clones the template and passes this binder to the Grinder constructor, which
 * copies the root, the gears' Main transforms, the gradients' parent and the circle colliders into
 * its own fields. Replacing one of those here afterwards therefore doesn't reach the running
 * grinder, while the audio source is read through the binder on each use. The null! initialisers
 * only quiet the nullable checks, so the references must be bound before the constructor runs, as
 * it reads positions at once.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>Binder of the grinder template: four gears, the countdown gradients, sparks and the ice cover.</summary>
[BinderKeys]
public class GrinderRefs : BaseRefs
{
    /// <summary>
    /// Grinder plays this loop when the wait runs out and, from its first tick, keeps enabled in
    /// step with the music setting. Volume falls linearly with the ball's grinderDistance: 15 gives
    /// 0.5, and 30 or more gives silence.
    /// </summary>
    public AudioSource Grinder_0_AudioSource = null!;
    public GrinderRefs Grinder_0_GrinderRefs = null!;
    public CircleCollider2D Gear_0_CircleCollider2D = null!;
    public CircleCollider2D Gear_1_CircleCollider2D = null!;
    public CircleCollider2D Gear_2_CircleCollider2D = null!;
    public CircleCollider2D Gear_3_CircleCollider2D = null!;
    public ParticleSystem GrinderSparks_ParticleSystem = null!;
    public ParticleSystem burst_stars_left_ParticleSystem = null!;
    public ParticleSystem burst_stars_right_ParticleSystem = null!;
    public PolygonCollider2D IcedUp_0_PolygonCollider2D = null!;
    public PolygonCollider2D IcedUp_1_PolygonCollider2D = null!;
    public PolygonCollider2D IcedUp_2_PolygonCollider2D = null!;
    public SpriteRenderer Gear_0_SpriteRenderer = null!;
    public SpriteRenderer Gear_0_FG_SpriteRenderer = null!;
    public SpriteRenderer Gear_0_BG_SpriteRenderer = null!;
    public SpriteRenderer Gear_0_BBG_SpriteRenderer = null!;
    public SpriteRenderer Gear_0_Highlight_SpriteRenderer = null!;
    public SpriteRenderer Gear_1_SpriteRenderer = null!;
    public SpriteRenderer Gear_1_FG_SpriteRenderer = null!;
    public SpriteRenderer Gear_1_BG_SpriteRenderer = null!;
    public SpriteRenderer Gear_1_BBG_SpriteRenderer = null!;
    public SpriteRenderer Gear_1_Highlight_SpriteRenderer = null!;
    public SpriteRenderer Gear_2_SpriteRenderer = null!;
    public SpriteRenderer Gear_2_FG_SpriteRenderer = null!;
    public SpriteRenderer Gear_2_BG_SpriteRenderer = null!;
    public SpriteRenderer Gear_2_BBG_SpriteRenderer = null!;
    public SpriteRenderer Gear_2_Highlight_SpriteRenderer = null!;
    public SpriteRenderer Gear_3_SpriteRenderer = null!;
    public SpriteRenderer Gear_3_FG_SpriteRenderer = null!;
    public SpriteRenderer Gear_3_BG_SpriteRenderer = null!;
    public SpriteRenderer Gear_3_BBG_SpriteRenderer = null!;
    public SpriteRenderer Gear_3_Highlight_SpriteRenderer = null!;
    public SpriteRenderer gradient_drain_SpriteRenderer = null!;
    public SpriteRenderer gradient_tall_SpriteRenderer = null!;
    public SpriteRenderer IcedUp_0_SpriteRenderer = null!;
    public SpriteRenderer IcedUp_1_SpriteRenderer = null!;
    public SpriteRenderer IcedUp_2_SpriteRenderer = null!;
    /// <summary>
    /// Grinder raises this transform and recentres its bounds on it; the y it has at construction
    /// becomes the start of the speed ramp.
    /// </summary>
    public Transform Grinder_0_Transform = null!;
    public Transform Gear_0_Transform = null!;
    /// <summary>
    /// Grinder spins the Main transforms about z: gears 0 and 2 one way, 1 and 3 the other. At 400
    /// degrees per second a 0.02 s tick turns 8 degrees, 4 during the wait and 40 while grinding.
    /// </summary>
    public Transform Gear_0_Main_Transform = null!;
    public Transform Gear_0_FG_Transform = null!;
    public Transform Gear_0_BG_Transform = null!;
    public Transform Gear_0_BBG_Transform = null!;
    public Transform Gear_0_Highlight_Transform = null!;
    public Transform Gear_1_Transform = null!;
    public Transform Gear_1_Main_Transform = null!;
    public Transform Gear_1_FG_Transform = null!;
    public Transform Gear_1_BG_Transform = null!;
    public Transform Gear_1_BBG_Transform = null!;
    public Transform Gear_1_Highlight_Transform = null!;
    public Transform Gear_2_Transform = null!;
    public Transform Gear_2_Main_Transform = null!;
    public Transform Gear_2_FG_Transform = null!;
    public Transform Gear_2_BG_Transform = null!;
    public Transform Gear_2_BBG_Transform = null!;
    public Transform Gear_2_Highlight_Transform = null!;
    public Transform Gear_3_Transform = null!;
    public Transform Gear_3_Main_Transform = null!;
    public Transform Gear_3_FG_Transform = null!;
    public Transform Gear_3_BG_Transform = null!;
    public Transform Gear_3_BBG_Transform = null!;
    public Transform Gear_3_Highlight_Transform = null!;
    /// <summary>
    /// Shows the wait by its local y, which slides from -2706 to 243 as the wait drains; with half
    /// the wait left it is at -1231.5.
    /// </summary>
    public Transform Gradients_Transform = null!;
    public Transform gradient_drain_Transform = null!;
    public Transform gradient_tall_Transform = null!;
    public Transform GrinderSparks_Transform = null!;
    public Transform burst_stars_left_Transform = null!;
    public Transform burst_stars_right_Transform = null!;
    public Transform IceContainer_Transform = null!;
    public Transform IcedUp_0_Transform = null!;
    public Transform IcedUp_1_Transform = null!;
    public Transform IcedUp_2_Transform = null!;

    /// <summary>The grinder's size in world units (authored).</summary>
    public Vector2 grinderApproxSize = new(640f, 200f);
    public AnimationCurve? curve;
}
