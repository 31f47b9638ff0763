using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The run's ball (members the table reads).</summary>
public partial class Ball : KilnObject
{
    public BallType ballType = BallType.Default;
    /// <summary>Metres above the grinder.</summary>
    public float grinderDistance;
    public Transform? faceT;
    public static string DefaultBall = "Ball_Default";
    public BallRefs? refs;
    public Rigidbody2D? RB;
    public int score;
    public Destroyable? deathDestroyable;

    public static Ball? Spawn(System.Numerics.Vector2 spawnPos) => null;

    public void Tick(float dt) { }

    public void SetFacePosition() { }

    public BallDef? SetBall(string ballDef) => null;

    public void SwitchFace(FaceCombination newFace, float time, bool forcePlay) { }

    public void Snap(int dir) { }

    public void Cleanup() { }
}
