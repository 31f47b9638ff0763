using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The run's cannon (members the table and camera read).</summary>
public partial class Cannon : KilnObject
{
    public Transform? pivot;
}
