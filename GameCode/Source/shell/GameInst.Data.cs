using Engine;

namespace Glimmerun;

// The shell's data services the game instance owns: bundles, texts and the static tables.
public partial class GameInst
{
    /// <summary>Enum member names by type and number, filled by <see cref="GameCode.GetEnumName{T}"/>.</summary>
    public Dictionary<(Type, long), string>? EnumNames;

    public GameCode.KilnResources Resources = null!;
    public GameCode.GameLOC LOC = null!;
    public GameCode.GameData Datas = null!;

    /// <summary>The sprites of the loaded sheets by name; a later sheet's sprite replaces an earlier one of the same name.</summary>
    public Dictionary<string, Sprite> spriteDic = new(StringComparer.Ordinal);

    public void LoadSprites(string sheetName)
    {
        var sprites = new List<Sprite>();
        Resources.GetSubAssets(AB.atlas, sheetName, ".png", sprites);
        foreach (var sprite in sprites)
            spriteDic[sprite.Name] = sprite;
    }

    public Sprite? GetSprite(string? name) =>
        !string.IsNullOrEmpty(name) && spriteDic.TryGetValue(name, out var sprite) ? sprite : null;
}
