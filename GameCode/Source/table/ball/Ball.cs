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
}
