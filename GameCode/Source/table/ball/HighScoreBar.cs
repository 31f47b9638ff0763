using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The glass tube across the table at the best height: "before" until the run's score reaches the best score,
/// then, once, "after" (shattered glass and fireworks). The bar that woke last is the instance; any other bar hides.
/// </summary>
[BinderKeys]
public class HighScoreBar : Behaviour
{
    public static HighScoreBar? instance;

    public BoxCollider2D? Highscore_Prefab_BoxCollider2D;
    public BoxCollider2D? Before_Highscore_BoxCollider2D;
    public Destroyable? Highscore_achieved_Destroyable;
    public HighScoreBar? Highscore_Prefab_HighScoreBar;
    public ParticleSystem? Highscore_achieved_ParticleSystem;
    public ParticleSystem? glass_shatter_ParticleSystem;
    public ParticleSystem? burst_stars_ParticleSystem;
    public ParticleSystem? firework_eruption_ParticleSystem;
    public ParticleSystem? burst_glows_shatter_ParticleSystem;
    public ParticleSystem? burst_glows_ParticleSystem;
    public SoundEffectTrigger? Before_Highscore_SoundEffectTrigger;
    public SpriteRenderer? glass_left_SpriteRenderer;
    public SpriteRenderer? glass_right_SpriteRenderer;
    public SpriteRenderer? tube_SpriteRenderer;
    public SpriteRenderer? tube_shadow_SpriteRenderer;
    public SpriteRenderer? tube_extra_SpriteRenderer;
    public Transform? Highscore_Prefab_Transform;
    public Transform? After_Highscore_Transform;
    public Transform? Highscore_achieved_Transform;
    public Transform? glass_shatter_Transform;
    public Transform? burst_stars_Transform;
    public Transform? firework_eruption_Transform;
    public Transform? burst_glows_shatter_Transform;
    public Transform? glass_left_Transform;
    public Transform? glass_right_Transform;
    public Transform? Before_Highscore_Transform;
    public Transform? tube_Transform;
    public Transform? tube_shadow_Transform;
    public Transform? burst_glows_Transform;
    public Transform? tube_extra_Transform;

    /// <summary>Armed: waiting for the score to reach <see cref="goalScore"/>.</summary>
    public bool highScoreSet;
    public int goalScore = -1;
    public float startY;

    protected override void Awake()
    {
        Bind();
        // The root's box only marks the bar's extent for the table's culling: the ball passes through it.
        if (Highscore_Prefab_BoxCollider2D is { } root) root.isTrigger = true;
        // Unarmed in its "before" look: the start-up bar is never handed a best score, yet a new player's first run
        // shows it at 1 m. A run's own bar gets its content at once.
        After_Highscore_Transform?.gameObject.SetActive(false);
        Before_Highscore_Transform?.gameObject.SetActive(true);
        highScoreSet = false;
        if (instance is { } previous && !ReferenceEquals(previous, this) && EngineObject.Exists(previous))
            previous.gameObject.SetActive(false);
        instance = this;
    }

    protected override void OnEnable()
    {
        // Only the current bar shows; the start-up copy stays hidden once a run has its own.
        if (instance is not null && !ReferenceEquals(instance, this) && EngineObject.Exists(instance))
            gameObject.SetActive(false);
    }

    void Bind()
    {
        var go = gameObject;
        go.Name = go.Name.Replace("(Clone)", "").Replace(" ", "");
        var keys = ComponentKeys.Collect(go);
        foreach (var f in GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (!typeof(Component).IsAssignableFrom(f.FieldType) || !f.Name.Contains('_')) continue;
            if (keys.TryGetValue(f.Name, out var c) && f.FieldType.IsInstanceOfType(c)) f.SetValue(this, c);
            else Log.Error("[INSTAFINDER] -- Object: " + go.Name + " Didn't have key in components: " + f.Name);
        }
    }

    public void SetContent(int highScore, float startY)
    {
        goalScore = highScore;
        this.startY = startY;
        After_Highscore_Transform?.gameObject.SetActive(false);
        if (highScore <= 0)
        {
            Before_Highscore_Transform?.gameObject.SetActive(false);
            highScoreSet = false;
            return;
        }
        Before_Highscore_Transform?.gameObject.SetActive(true);
        highScoreSet = true;
    }

    public void SetPosition(Vector3 pos)
    {
        if (Highscore_Prefab_Transform is { } t) t.position = pos;
        else transform.position = pos;
    }

    /// <summary>True once, when an armed bar's goal is reached: the glass shatters.</summary>
    public bool SetScore(int score)
    {
        if (!highScoreSet || score < goalScore) return false;
        highScoreSet = false;
        After_Highscore_Transform?.gameObject.SetActive(true);
        Before_Highscore_Transform?.gameObject.SetActive(false);
        return true;
    }

    public void Cleanup()
    {
        if (EngineObject.Exists(this)) EngineObject.Destroy(gameObject);
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
