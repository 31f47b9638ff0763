using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class TableTests
{
    [Theory]
    // minDist (m), againDist (m), maxCount, lastSpawned (units), count so far, build height (units), placed
    [InlineData(20f, 0f, 0, 0f, 0, 1999f, false)]
    [InlineData(20f, 0f, 0, 0f, 0, 2000f, true)]
    [InlineData(0f, 0f, 3, 0f, 2, 9000f, true)]
    [InlineData(0f, 0f, 3, 0f, 3, 9000f, false)]
    [InlineData(0f, 0f, 0, 0f, 99, 9000f, true)]        // 0 = unlimited
    [InlineData(0f, 36f, 0, 1000f, 1, 4599f, false)]
    [InlineData(0f, 36f, 0, 1000f, 1, 4600f, true)]
    [InlineData(0f, 36f, 3, 1000f, 0, 1001f, true)]     // not yet placed this run: only the minimum height gates
    [InlineData(60f, 36f, 3, 1000f, 0, 5999f, false)]   // ... and that one always
    [InlineData(0f, 0f, 0, 1000f, 5, 1001f, true)]      // 0 = no distance gate
    public void ChunksAreGatedByHeightCountAndRepeatDistance(float minDist, float again, int maxCount, float last, int count, float height, bool placed)
    {
        var def = new TableChunkDef { minDistToSpawn = minDist, canSpawnAgainDist = again, maxSpawnCount = maxCount, lastSpawnedDist = last };
        Assert.Equal(placed, Glimmerun.Table.PassesGates(def, count, height));
    }

    [Theory]
    [InlineData(-256f, true)]     // ends exactly 256 below the camera's bottom: still visible
    [InlineData(-256.5f, false)]
    [InlineData(2000f, true)]
    public void VisibilityCountsTheMarginInclusively(float chunkTopBelowCamera, bool visible)
    {
        var cam = new Bounds(new Vector3(0, 5000, 0), new Vector3(600, 1080, 0));
        float camBottom = 5000 - 540;
        var chunk = new Bounds(new Vector3(0, camBottom + chunkTopBelowCamera - 600, 0), new Vector3(600, 1200, 0));
        Assert.Equal(visible, Glimmerun.Table.TestIntersect(cam, chunk, Glimmerun.Table.VisibleMargin));
    }

    [Fact]
    public void AClimbStacksChunksWithoutGapsAndPlacesEachKindOnlyFromItsGate()
    {
        using var rig = new TableRig();
        var t = rig.Table;
        var lowest = new Dictionary<string, float>();
        var seen = new HashSet<TableChunk>();
        float lastTop = float.NaN;
        int most = 0;
        for (float y = 0; y < 40000; y += 25)
        {
            rig.Camera.Position = new Vector2(0, y);
            t.Tick(1f / 60f, 1f / 60f);
            most = Math.Max(most, t.chunks.Count);
            foreach (var c in t.chunks)
            {
                if (!seen.Add(c)) continue;
                if (!float.IsNaN(lastTop)) Assert.Equal(lastTop - Glimmerun.Table.ChunkOverlap, c.rectInfo.MinY, 2);
                lastTop = c.rectInfo.MaxY;
                var name = c.def.scenePrefab;
                if (!lowest.ContainsKey(name)) lowest[name] = c.rectInfo.MinY;
            }
        }

        Assert.Equal(0f, lowest["Chunk_Start"]);
        foreach (var (name, bottom) in lowest)
        {
            var def = GetAsset<TableChunkDef>(AB.tablechunkdefs, name, null)!;
            Assert.True(bottom >= def.minDistToSpawn * 100f, $"{name} placed at {bottom}");
        }
        Assert.True(lowest.Count >= 4, "every kind appears in 400 m");
        // The grinder has not risen (it waits), so chunks stay; the camera's 256 margin keeps only a few active.
        Assert.True(t.chunks.Count(c => c.CachedEnabled == true) <= 4);
    }

    [Fact]
    public void ChunksWhollyBelowTheGrinderGoOnlyOnceOutOfView()
    {
        using var rig = new TableRig(grinder: new GrinderSettings { startMoveDelay = 0f, minMoveSpeed = 3000f, maxMoveSpeed = 3000f });
        var t = rig.Table;
        var start = t.botChunk!;
        rig.Camera.Position = new Vector2(0, 540);
        for (int i = 0; i < 40 && t.chunks.Contains(start); i++)
        {
            rig.Camera.Position = new Vector2(0, MathF.Max(540, t.grinder!.main.position.Y + 540));
            t.Tick(0.05f, 0.05f);
            if (t.chunks.Contains(start))
                Assert.True(start.rectInfo.MaxY >= t.grinder.bounds.min.Y || Glimmerun.Table.TestIntersect(rig.Camera.WorldBounds, start.rectInfo.B, 256f));
        }
        Assert.DoesNotContain(start, t.chunks);
        Assert.True(!start.refs.IsAlive || start.refs.gameObject.IsMarkedForDestroy);
        Assert.Same(t.chunks[0], t.botChunk);
    }

    [Fact]
    public void ALoopListThatCannotBePlacedAnswersNoneAtOnce()
    {
        using var rig = new TableRig();
        rig.Table.tableDef!.loopChunkDefs = ["Chunk_Bumpers", "", "Chunk_Bumpers"];   // gated at 60 m
        int count = rig.Table.chunks.Count;

        Assert.Null(rig.Table.SpawnInRandomTopChunk());
        Assert.Equal(count, rig.Table.chunks.Count);
        rig.Table.tableDef.loopChunkDefs = [];
        Assert.Null(rig.Table.SpawnInRandomTopChunk());
    }

    [Fact]
    public void AMissingTableDefinitionOrStartChunkIsReportedAndBuildsNothing()
    {
        using var rig = new TableRig(buildTable: false);
        using var log = Log.Capture();
        var t = new Glimmerun.Table();

        Assert.False(t.Init("table_missing"));
        Assert.Empty(t.chunks);
        Assert.Null(t.grinder);
        Assert.Contains(log.Errors, e => e.Contains("table_missing"));
        Assert.Null(t.SpawnInChunk(""));
        Assert.Contains(log.Errors, e => e.Contains("SpawnInChunk chunkDef name == null/empty"));
    }

    [Fact]
    public void ChunksAreColouredByTheBandOfTheirBuildHeight()
    {
        using var rig = new TableRig();
        var def = rig.Table.tableDef!;
        foreach (var c in rig.Table.chunks)
        {
            def.GetColorsAtDistance((c.rectInfo.MinY) / 100f, out var c1, out var c2, out var c3);
            Assert.Equal(c3, c.refs.background!.color);
            Assert.Equal(c1, c.refs.color_bands![0]!.color);
            Assert.Equal(c2, c.refs.color_bands![1]!.color);
            Assert.Equal(c1, c.refs.TableSprite_2!.color);
        }
    }
}
