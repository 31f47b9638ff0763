using System.Numerics;
using Engine;

namespace Glimmerun;

// Members of the game instance that the ball calls and the effects own (stand-ins until the effects land).
public partial class GameInst
{
    /// <summary>Clones the effect template named after the member from the juice bundle; null when it is missing.</summary>
    public Destroyable? SpawnJuice(eJuice juice, Vector2 pos, Transform? parent)
    {
        var go = GameCode.SpawnPrefab(AB.juice, juice.ToString(), new Vector3(pos, 0f), parent);
        return go?.GetComponent<Destroyable>();
    }

    public void SpawnJuice(List<SpawnableJuice>? juices, Vector2 pos, Transform? parent)
    {
        if (juices is null) return;
        foreach (var j in juices)
        {
            if (j.soundFx != eAudio.None) Audio?.Play(j.soundFx, 1f, 1f);
            SpawnJuice(j.type, pos + j.spawnOffset, parent);
        }
    }

    public Vector3 WorldToParticleCam(Vector3 worldPoint) => worldPoint;

    /// <summary>Credits the stars at once while no flight exists to carry them.</summary>
    public void SpawnBonusStars(Vector2 startPos, Vector2 endPos, float radius, int min, int max, Transform? popLabelT, float popAmount) =>
        ModStars(min);
}
