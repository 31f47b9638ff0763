using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>A table: its start and loop chunks, gravity, music and colour bands by height.</summary>
public class TableDef : KilnAsset
{
    /// <summary>World y gravity during a run, in world units per second squared.</summary>
    public float gravity = -9.81f;
    public string startChunkDef = "";
    public List<string> loopChunkDefs = new();
    /// <summary>Authored only: a run takes its grinder settings from the remote settings.</summary>
    public GrinderSettings grinderSettings = new();
    public DistanceBasedMusicData distanceBasedMusic = new();
    public List<DistanceBasedColor> distanceBasedColors = DefaultColors();

    /// <summary>The colours of the last band in the list whose distance (metres) is reached; white without one.</summary>
    public void GetColorsAtDistance(float currentDistance, out Color color1, out Color color2, out Color color3)
    {
        color1 = color2 = color3 = Color.white;
        var bands = distanceBasedColors;
        if (bands is null) return;
        for (int i = bands.Count - 1; i >= 0; i--)
        {
            var band = bands[i];
            if (band is null || band.activeDistance > currentDistance) continue;
            color1 = band.color1;
            color2 = band.color2;
            color3 = band.color3;
            return;
        }
    }

    static List<DistanceBasedColor> DefaultColors()
    {
        (float d, string a, string b, string c)[] rows =
        [
            (0, "91E5FFFF", "F1BCD0FF", "EFEFEFFF"),
            (100, "8AF8D8FF", "91E5FFFF", "EFEFEFFF"),
            (200, "FFCBF3FF", "8AF8D8FF", "EFEFEFFF"),
            (300, "FFD0BAFF", "FFCBF3FF", "EFEFEFFF"),
            (400, "EAE6B7FF", "FFD0BAFF", "EFEFEFFF"),
            (500, "F6CCFFFF", "EAE6B7FF", "EFEFEFFF"),
            (600, "9AF8F8FF", "F6CCFFFF", "EFEFEFFF"),
            (700, "FFBCBCFF", "9AF8F8FF", "EFEFEFFF"),
            (800, "9EFFD3FF", "FFBCBCFF", "EFEFEFFF"),
            (900, "F1BCD0FF", "9EFFD3FF", "EFEFEFFF"),
            (1000, "8AF8D8FF", "91E5FFFF", "EFEFEFFF"),
        ];
        var list = new List<DistanceBasedColor>(rows.Length);
        foreach (var r in rows)
            list.Add(new DistanceBasedColor(r.d, KilnUtils.HexToColor(r.a), KilnUtils.HexToColor(r.b), KilnUtils.HexToColor(r.c)));
        return list;
    }
}

/// <summary>A chunk: its template, the heights at which it may appear and the props it places.</summary>
public class TableChunkDef : KilnAsset
{
    public string scenePrefab = "";
    /// <summary>Metres of absolute build height from which the chunk may be placed.</summary>
    public float minDistToSpawn;
    /// <summary>Metres between two placements in a run; 0 = no gate.</summary>
    public float canSpawnAgainDist;
    /// <summary>Placements per run at most; 0 = unlimited.</summary>
    public int maxSpawnCount;
    /// <summary>Run-time: absolute build height (world units) after the last placement.</summary>
    public float lastSpawnedDist;
    public PhysicsMaterial2D? wallPhysics;
    public Sprite? wallLeft, wallRight, wallBottom, background;
    /// <summary>Ball start points in the chunk's local space.</summary>
    public List<Vector2> ballSpawnPositions = new();
    public List<TableChunkPropDef> props = new();
}

/// <summary>One prop a chunk places.</summary>
[Serializable]
public class TableChunkPropDef
{
    public TablePropType propType;
    /// <summary>A flipper's definition name.</summary>
    public string? defName;
    /// <summary>A pickup's or decoration's template in the table props bundle.</summary>
    public string? prefabName;
    public Vector2 localPos;
    public Vector2 randLocalOffset_0, randLocalOffset_1;
    /// <summary>Percent; 0 = always placed.</summary>
    public float spawnChance;
    public bool flipX, flipY;

    public TableChunkPropDef Clone() => new()
    {
        propType = propType,
        localPos = localPos,
        defName = string.IsNullOrEmpty(defName) ? null : new string(defName),
        prefabName = string.IsNullOrEmpty(prefabName) ? null : new string(prefabName),
    };
}

/// <summary>An authored local position; nothing reads it.</summary>
public class TableObjectDef : KilnAsset
{
    public Vector2 localPosition;
}

/// <summary>An effect and a sound played together, e.g. when a prop is collected.</summary>
[Serializable]
public class SpawnableJuice
{
    public eJuice type;
    public eAudio soundFx;
    public Vector2 spawnOffset;
}

/// <summary>A trigger tagged "SoundEffect": the ball entering it plays the sound once and switches it off.</summary>
public class SoundEffectTrigger : KilnScript
{
    public eAudio soundEffect;
}
