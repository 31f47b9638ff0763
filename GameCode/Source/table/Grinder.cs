using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The rising grinder (the members the game instance writes).</summary>
public partial class Grinder : KilnObject
{
    public Transform? main;
    public bool grindingPlayer;
    public float stunTime;
}

public partial class Grinder
{
    public float grindingTime;
    public GrinderRefs? refs;
}

/// <summary>The grinder template's binder (the member the ball reads).</summary>
public class GrinderRefs : BaseRefs
{
    public Transform? IceContainer_Transform;
}
