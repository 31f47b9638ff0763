using System.Numerics;
using Kiln;

namespace Glimmerun;

/// <summary>The endless table of a run (the members the game instance calls).</summary>
public class Table : KilnObject
{
    public readonly List<TableChunk> chunks = new();
    public Vector2 startSpawnPos;
    public Grinder? grinder;

    public bool Init(string tableDefName) => false;

    public TableChunk? SpawnInRandomTopChunk() => null;

    public void Tick(float dt1, float dt2) { }

    public void Snap(int dir) { }

    public void ShowVisibleChunks() { }

    public void Cleanup() { }
}
