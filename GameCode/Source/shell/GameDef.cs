using Kiln;

namespace Glimmerun;

/// <summary>The game definition "GameDef" of the shared bundle (members the table reads).</summary>
public partial class GameDef : KilnAsset
{
    public float grindingBallSpeed = 100f;
    public float interstitialStunTime = 2f;
    public float camMoveTime = 3f;
    public float camMoveMaxSpeed = 3f;
    public float startFanFairWait = 0.5f;
}
