using Engine;

namespace Glimmerun;

/// <summary>Progress toward one achievement.</summary>
[Serializable]
public sealed class SavedAch
{
    public int Id;
    public long CurrentValue;
}

/// <summary>
/// The player's saved record. The file holds its JSON, fields in declaration order; <see cref="ballDataDic"/>
/// is rebuilt from <see cref="ballData"/> and never written.
/// </summary>
[Serializable]
public sealed class SavedData
{
    /// <summary>No upgrade path goes this high; a saved level above it is damage, not progress.</summary>
    public const int LevelCeiling = 100;

    public int PlayerId;
    public eLanguage Language = eLanguage.English;
    public int DebugToggles;
    public int bestScore;
    public long totalAccumScore;
    public int stars;
    public List<BallData>? ballData;
    public bool soundDisabled;
    public bool musicDisabled;
    public bool didInitialAuth;
    public bool socialLinked;
    [NonSerialized] public Dictionary<BallType, BallData> ballDataDic = new();
    public int currentGoalIndex;
    public int currentGoalDist;
    public float interstitialWatchTime;
    public List<SavedAch> achList = new();
    public int uniqueDaysPlayed;
    public int currentDaysInARow;
    public int highestDaysInARow;
    public int lastDayPlayed = -1;
    /// <summary>Days since 1 January of year 1 of the last day played, -1 before the first; unlike
    /// <see cref="lastDayPlayed"/> (a day of the year) it keeps counting across the turn of a year.</summary>
    public int lastDayNumberPlayed = -1;
    public int totalStarsCollected;
    public int totalPowerupsCollected;
    public int gameSessions;

    /// <summary>After a load or a fresh start: a record that never had balls gets the Default ball.</summary>
    public void Init()
    {
        ballData ??= new List<BallData> { new(BallType.Default) };
        RemakeBallDataDic();
    }

    /// <summary>Maps each type to its first entry in <see cref="ballData"/>.</summary>
    public void RemakeBallDataDic()
    {
        ballDataDic ??= new Dictionary<BallType, BallData>();
        ballDataDic.Clear();
        if (ballData is null) return;
        foreach (var b in ballData)
            ballDataDic.TryAdd(b.type, b);
    }

    /// <summary>Adds a level-1 ball of the type unless it is owned. Does not save.</summary>
    public void UnlockBall(BallType type)
    {
        if (ballDataDic.ContainsKey(type)) return;
        (ballData ??= new List<BallData>()).Add(new BallData(type));
        RemakeBallDataDic();
    }

    /// <summary>The record for an achievement id, appended at 0 when new. Does not save.</summary>
    public SavedAch GetAch(int id)
    {
        foreach (var a in achList)
            if (a.Id == id) return a;
        var added = new SavedAch { Id = id };
        achList.Add(added);
        return added;
    }

    /// <summary>
    /// Brings a record read from outside (file or cloud) into range, logging each repair: the cipher only
    /// obscures the file, so anything in it may have been edited. Answers whether anything changed.
    /// </summary>
    public bool Normalise()
    {
        bool changed = false;
        if (Language < eLanguage.English || Language >= eLanguage.Count)
        {
            Log.Error($"[Save] Language {(int)Language} is not one of ours; using English.");
            Language = eLanguage.English;
            changed = true;
        }
        if (achList is null)
        {
            achList = new List<SavedAch>();
            changed = true;
        }
        else if (achList.RemoveAll(a => a is null) > 0)
        {
            Log.Error("[Save] Dropped empty achievement entries.");
            changed = true;
        }
        if (ballData is not null)
        {
            int dropped = ballData.RemoveAll(b => b is null || b.type < BallType.Default || b.type >= BallType.Count);
            if (dropped > 0)
            {
                Log.Error($"[Save] Dropped {dropped} ball entries of no known type.");
                changed = true;
            }
            foreach (var b in ballData)
            {
                int level = Math.Clamp(b.level, 1, LevelCeiling);
                if (level == b.level) continue;
                Log.Error($"[Save] Ball {b.type} had level {b.level}; now {level}.");
                b.level = level;
                changed = true;
            }
        }
        return changed;
    }
}
