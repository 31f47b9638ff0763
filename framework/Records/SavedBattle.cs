/*
 * Plain data holders for battle progress, a level and the outcome of an offline simulation; they
 * hold no logic beyond the result's text form.
 */
namespace Kiln;

/// <summary>Battle progress counters.</summary>
[Serializable]
public class SavedBattle : KilnObject
{
    public int GroupIndex;
    public int GlobalWaveNumber;
    public int LocalWaveNumber;
    public int TotalEnemies;
    public int TotalWaves;
    public int TotalGold;
}

[Serializable]
public class SomeData : KilnObject
{
    /// <summary>
    /// A new instance starts at level 1, not 0.
    /// </summary>
    public int level = 1;
}

/// <summary>What an offline simulation produced over <see cref="DeltaTime"/> seconds.</summary>
public class OfflineSimResult : KilnObject
{
    public bool Success;
    public int KillCount;
    public int WaveAdvance;
    public int GoldEarned;
    public float DeltaTime;

    /// <summary>
    /// The cast drops the fraction, so 59.9 shows as 59; a failed result leaves the counts out.
    /// </summary>
    public override string ToString() => Success
        ? string.Format("SimResult: Kills={0}, WaveAdvance={1}, Gold={2}, DeltaTime={3} seconds", KillCount, WaveAdvance, GoldEarned, (int)DeltaTime)
        : string.Format("SimResult: Failed. DeltaTime={0} seconds", (int)DeltaTime);
}
