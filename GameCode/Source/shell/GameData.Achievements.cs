namespace Glimmerun;

public static partial class GameCode
{
    public sealed partial class GameData
    {
        /// <summary>The achievement table.</summary>
        public GameAchData Ach = null!;

        public void InitAchievementData() => Ach = new GameAchData();
    }
}
