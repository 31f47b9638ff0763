/*
 * Builds the achievement table, then overlays the ids from the platform id asset on it and on the
 * two leaderboard fields. The asset is reached through the hub's Game, so its Resources must be
 * set before this runs.
 */
using Engine;

namespace Glimmerun;

public static partial class GameCode
{
    public sealed partial class GameData
    {
        /// <summary>The achievement table.</summary>
        public GameAchData Ach = null!;

        /// <summary>Builds the table and gives it the platform's ids from "PlatformIds" (serversettings); built-in ids without it.</summary>
        public void InitAchievementData()
        {
            Ach = new GameAchData();
            var ids = Game?.Resources?.GetAsset<PlatformIdsDef>(AB.serversettings, PlatformIdsDef.AssetName, ".asset");
            if (ids is null)
            {
                Log.Error("[Achievements] No platform ids in bundle serversettings; using the built-in ones.");
                return;
            }
            PlatformIdsDef.Current = ids;
            // An entry whose id is not found, or whose googleId is empty, keeps the Id_Google it
            // was built with.
            foreach (var def in Ach.Items)
                if (ids.Find(def.Id) is { googleId.Length: > 0 } platform) def.Id_Google = platform.googleId;
            if (!string.IsNullOrEmpty(ids.leaderboardId))
            {
                GameInst.GoogleLeaderboardId = ids.leaderboardId;
                UITitleScreen.LeaderboardId = ids.leaderboardId;
            }
        }
    }
}
