using Engine;

namespace Glimmerun;

/// <summary>The glass bar at the best height (members the table reads).</summary>
public partial class HighScoreBar : Behaviour
{
    public static HighScoreBar? instance;
}
