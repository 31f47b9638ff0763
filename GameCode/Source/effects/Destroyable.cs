using Engine;

namespace Glimmerun;

/// <summary>Removes its scene object a set time after it is enabled.</summary>
public class Destroyable : Behaviour
{
}
