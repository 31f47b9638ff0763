using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The run's cannon (members the table and camera read).</summary>
public partial class Cannon : KilnObject
{
    public Transform? pivot;
    public bool finished;

    public static Cannon? Spawn(CannonSettings settings, System.Numerics.Vector2 spawnPos) => null;

    public void SetBallToCannon() { }

    public void Tick(float dt) { }

    public void Cleanup() { }
}

/// <summary>The cannon's tuning.</summary>
public class CannonSettings
{
}
