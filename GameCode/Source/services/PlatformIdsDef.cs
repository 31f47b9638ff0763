using Engine;

namespace Glimmerun;

/// <summary>One achievement as the game-services platform knows it: its id there and what its list shows.</summary>
[Serializable]
public sealed class PlatformAchievementDef
{
    /// <summary>The game's own id, 1 to 30.</summary>
    public int id;
    public string googleId = "";
    public string name = "";
    public string description = "";
}

/// <summary>
/// The ids the game-services platform gives the game ("PlatformIds" in bundle serversettings): the leaderboard and the
/// thirty achievements, with the names and descriptions the platform's own list shows.
/// </summary>
public sealed class PlatformIdsDef : KilnAsset
{
    public const string AssetName = "PlatformIds";
    public const string DefaultLeaderboardId = "CgkI_glimmerun_best_height";

    public string leaderboardId = DefaultLeaderboardId;
    public List<PlatformAchievementDef> achievements = new();

    /// <summary>The loaded ids, or none before the achievement table is built or when the asset is missing.</summary>
    public static PlatformIdsDef? Current { get; internal set; }

    static PlatformIdsDef() => EngineRuntime.Resetting += () => Current = null;

    public PlatformAchievementDef? Find(int id)
    {
        if (achievements is null) return null;
        foreach (var a in achievements)
            if (a is not null && a.id == id) return a;
        return null;
    }
}
