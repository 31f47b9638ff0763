using Kiln;

namespace Glimmerun;

/// <summary>Base of every definition asset loaded by name from a bundle (".asset").</summary>
public class KilnAsset
{
}
