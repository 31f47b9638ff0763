namespace Glimmerun;

/// <summary>The game's static hub.</summary>
public static partial class GameCode
{
    /// <summary>The one game instance; set when the game starts.</summary>
    public static GameInst Game = null!;
    public static GameData Datas = null!;
    public static IPlatform Platform = null!;
}
