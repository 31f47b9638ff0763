using Engine;

namespace Glimmerun;

// Members of the game instance that the presentation effects use.
public partial class GameInst
{
    public GameCode.GameObjectPool? DamageTextPool;
    public GameCode.BounceJuicePool? CoinBouncePool;
}

public partial class GameInst
{
    public void PreloadJuice(eJuice effect, System.Numerics.Vector2 pos, Transform? parent) { }

    public void SpawnParticleJuice(string PrefabName, System.Numerics.Vector2 WorldPoint, bool ParentUnderCamera) { }
}
