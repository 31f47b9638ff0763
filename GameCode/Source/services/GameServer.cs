using Kiln;

namespace Glimmerun;

/// <summary>The web-server client (members the table reads).</summary>
public partial class GameServer : KilnObject
{
    public KilnServerSettings? Settings = new();
}
