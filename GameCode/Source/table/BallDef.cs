using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The three colours of a floating text.</summary>
[Serializable]
public class FontColorEffect
{
    public Color face = Color.white;
    public Color outline = Color.black;
    public Color underlay = Color.red;
}

/// <summary>A ball type's definition: physics, looks, sounds, hit and squash tuning, power-up time.</summary>
public class BallDef : KilnAsset
{
    public BallType type = BallType.Default;
    public float mass = 1f;
    public float gravityScale = 1f;
    /// <summary>Impulse of a blast away from the grinder; x gets a random sign.</summary>
    public Vector2 onContinueJoltForce = new(0.2f, 15f);
    public PhysicsMaterial2D? alternateMaterial;
    public Sprite? baseSprite;
    public string? animName;
    public Sprite? shadowSprite;
    public Sprite? highlightLowerSprite;
    public Sprite? highlightUpperSprite;
    public Sprite? cheekSprite;
    /// <summary>Template in the juice bundle carried under the ball; shorter than 2 characters means none.</summary>
    public string? ballPowerupParticles;
    public string? eyeColorHex, openMouthColorHex, closedMouthColorHex;
    public Color eyeColour = new(0, 0, 0, 0);
    public Color openMouthColour = new(0, 0, 0, 0);
    public Color closedMouthColour = new(0, 0, 0, 0);
    public eAudio hitFlipperSound = eAudio.BallFlipperedShort;
    public eAudio hitWallSound = eAudio.BallFlippered;
    public eAudio soundLaunch = eAudio.BallVoiceLaunch;
    public eAudio soundScared = eAudio.BallVoiceScared;
    public eAudio soundDeath = eAudio.BallVoiceDeath;
    public eAudio soundFalling = eAudio.BallVoiceFalling;
    public float fallingVelocity = 1400f;
    public float hitSoundMin = 0f, hitSoundMax = 1f;
    public float hitImpulseMin = 1f, hitImpulseMax = 800f;
    public eAudio smallFlipperHit = eAudio.BallFlippered;
    public float smallVelocityTrigger = 600f;
    public eAudio largeFlipperHit = eAudio.BallFlippered;
    /// <summary>Seconds a power-up of this type lasts at level 1.</summary>
    public float activeTimeBase = 10f;
    /// <summary>Seconds added per level above 1.</summary>
    public float activeTimeGrowth = 1f;
    public float actionTime = 1f;
    public bool overrideDefaultSquash;
    public AnimationCurve? squashCurve;
    public float squashAmountMin = 0.05f, squashAmountMax = 0.2f;
    public float squashTimeMin = 0.1f, squashTimeMax = 0.4f;
    public float squashMinImpuse = 100f, squashMaxImpuse = 100f;
    public KilnSprite.HighlightArgs? onHitHighlight;
    public FontColorEffect onCollectTextColors = new();
}
