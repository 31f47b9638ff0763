using Kiln;

namespace Glimmerun;

/// <summary>One chunk of the table (the members the game instance reads).</summary>
public class TableChunk : KilnObject
{
    public RectInfo? rectInfo;
}
