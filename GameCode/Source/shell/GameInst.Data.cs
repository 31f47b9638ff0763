namespace Glimmerun;

// The shell's data services the game instance owns: bundles, texts and the static tables.
public partial class GameInst
{
    /// <summary>Enum member names by type and number, filled by <see cref="GameCode.GetEnumName{T}"/>.</summary>
    public Dictionary<(Type, long), string>? EnumNames;

    public GameCode.KilnResources Resources = null!;
    public GameCode.GameLOC LOC = null!;
    public GameCode.GameData Datas = null!;
}
