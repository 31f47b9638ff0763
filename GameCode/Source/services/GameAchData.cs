using Kiln;

namespace Glimmerun;

/// <summary>The achievement kinds.</summary>
public enum eAchType
{
    ReachDistance = 0,
    CollectStars = 1,
    CollectPowerups = 2,
    UnlockPowerups = 3,
    UpgradePowerups = 4,
    TimesPlayed = 5,
    Count = 6,
}

/// <summary>One achievement: a tier of a kind, earned when its progress reaches <see cref="TargetValue"/>.</summary>
[Serializable]
public sealed class AchDef
{
    /// <summary>1 to 30; the key of its progress record in the save.</summary>
    public int Id;
    public eAchType Type;
    public long TargetValue;
    public string Id_Google = "";
    public string Id_IOS = "";

    public override string ToString() => string.Format("{0} ({1})", Type, TargetValue);
}

public static partial class GameCode
{
    /// <summary>The fixed table of the 30 achievements: five tiers of each of six kinds.</summary>
    public sealed class GameAchData : GameDataRecord<AchDef>
    {
        public sealed class AchDefValueComparer : IComparer<AchDef>
        {
            public static readonly AchDefValueComparer Instance = new();

            public int Compare(AchDef? x, AchDef? y) =>
                x is null ? (y is null ? 0 : -1) : y is null ? 1 : x.TargetValue.CompareTo(y.TargetValue);
        }

        public List<AchDef>[]? LookupByType;

        public GameAchData()
        {
            var rows = new List<AchDef>(30);
            void Tier(eAchType type, string iosStem, params long[] targets)
            {
                for (int i = 0; i < targets.Length; i++)
                {
                    int id = rows.Count + 1;
                    rows.Add(new AchDef
                    {
                        Id = id, Type = type, TargetValue = targets[i],
                        Id_IOS = iosStem + i,
                        // Replaced by the platform's ids from "PlatformIds" when the bundle has them.
                        Id_Google = LocalAchievementIds.Prefix + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
                    });
                }
            }
            Tier(eAchType.ReachDistance, "glm_dist_", 2500, 5000, 7500, 10000, 15000);
            Tier(eAchType.CollectStars, "glm_stars_", 250, 500, 750, 1000, 1500);
            Tier(eAchType.CollectPowerups, "glm_pup_collect_", 50, 100, 150, 200, 250);
            Tier(eAchType.UnlockPowerups, "glm_pup_unlock_", 1, 5, 10, 15, 20);
            Tier(eAchType.UpgradePowerups, "glm_pup_upgrade_", 5, 10, 15, 20, 25);
            Tier(eAchType.TimesPlayed, "glm_plays_", 2, 5, 7, 10, 14);
            Items = rows.ToArray();
        }

        /// <summary>The definitions of one kind, ascending by target; built on first use and kept.</summary>
        public List<AchDef> GetAllOfType(eAchType AchType)
        {
            LookupByType ??= new List<AchDef>[(int)eAchType.Count];
            int slot = (int)AchType;
            if (slot < 0 || slot >= LookupByType.Length) return new List<AchDef>();
            if (LookupByType[slot] is { } kept) return kept;
            var list = new List<AchDef>(5);
            foreach (var def in Items)
                if (def.Type == AchType) list.Add(def);
            list.Sort(AchDefValueComparer.Instance);
            LookupByType[slot] = list;
            return list;
        }
    }
}

/// <summary>The built-in platform ids, the same as the shipped "PlatformIds".</summary>
public static class LocalAchievementIds
{
    public const string Prefix = "CgkI_glimmerun_ach_";
    public const string Leaderboard = PlatformIdsDef.DefaultLeaderboardId;
}
