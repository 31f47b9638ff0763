/*
 * Holds tuning values as plain public fields with no logic. An initialiser gives the value a field
 * has until something else sets it; numbers and vectors without one start at zero, and the
 * material and curves start null.
 */
using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>The game definition "GameDef" of the shared bundle: forces, stun times, camera, slow motion, the cannon and text styles.</summary>
[Serializable]
public partial class GameDef : KilnAsset
{
    public PhysicsMaterial2D? defaultBallMaterial;
    public float gravity = -9.81f;
    public float grindingBallSpeed = 100f;
    public float startFanFairWait = 2f;
    public float grindingTime = 2f;
    public float basketBallBaseForce = 1f;
    public float magnetRadiusBase = 10f;
    public float magnetRadiusGrowth = 1f;
    /// <summary>
    /// Both ends start at 50, so the range is a single speed until one of them is changed.
    /// </summary>
    public float magnetSpeedMin = 50f;
    public float magnetSpeedMax = 50f;
    public float grinderStunTime = 2f;
    /// <summary>Seconds the grinder stands still after a continue.</summary>
    public float interstitialStunTime = 3f;
    public Vector2 ballRespawnOffset;
    public float camMoveTime = 3f;
    public float camMoveMaxSpeed = 3f;
    public AnimationCurve? starScoreZip;
    public float scoreZipTime = 1f;
    public Vector3 scoreZipDestinationOffset;
    public AnimationCurve? highScoreSlowdownCurve;
    public float highScoreSlowdownTime;
    public float highScoreSlowdownAmount = 0.8f;
    public float highScoreTriggerDist = 5f;
    public AnimationCurve? grindBallSlowdownCurve;
    public float grindBallSlowdownTime;
    public float grindBallSlowdownAmount = 0.8f;
    /// <summary>
    /// Both ends start at 0; passing such a range to GameCode.Remap as min1 and max1 would divide
    /// by zero.
    /// </summary>
    public float minTrailMagnitude;
    public float maxTrailMagnitude;
    public float alphaSmoothingTime = 1f;
    public float maxMagnitudeFlipHighlight;
    public float minMagnitudeFlipHighlight;
    public float faceRotationMax = 45f;
    public float massDropPerLevel = 0.05f;
    /// <summary>
    /// Starts as a default instance, like the two text styles below, unlike the nullable curves.
    /// </summary>
    public CannonSettings cannonSettings = new();
    public CmpTextArgs onCollectPowerupText = new();
    public CmpTextArgs onHighscorePowerupText = new();
}
