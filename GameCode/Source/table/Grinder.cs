using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The rising grinder (the members the game instance writes).</summary>
public class Grinder : KilnObject
{
    public Transform? main;
    public bool grindingPlayer;
    public float stunTime;
}
