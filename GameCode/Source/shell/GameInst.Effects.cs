using Engine;

namespace Glimmerun;

// Members of the game instance that the presentation effects use.
public partial class GameInst
{
    public GameCode.GameObjectPool? DamageTextPool;
    public GameCode.BounceJuicePool? CoinBouncePool;
}

