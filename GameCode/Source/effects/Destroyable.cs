using Kiln;

namespace Glimmerun;

/// <summary>Destroys its scene object a set time after it is enabled (members the ball reads).</summary>
public class Destroyable : KilnScript
{
}
