/*
 * Exercises the endless table: the gates that decide whether a chunk may be placed, the stacking
 * and removal of chunks as the camera and grinder climb, and the colours, music and props that
 * depend on height. The gate and visibility rules are tested as pure static functions. The other
 * tests create a TableRig, move the camera or ball by hand and call Table.Tick directly, which
 * leaves out physics and the camera's follow rule. Heights are in units, definitions in metres, at
 * 100 units to the metre.
 */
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
        // Each gate is inclusive and each must pass. A minimum of 20 m opens at 2000 units; a
        // repeat distance of 36 m after a chunk at 1000 opens at 1000 + 3600 = 4600. With a
        // maximum of 3, a count of 2 still passes and 3 does not.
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
        // The chunk is 1200 high, so putting its centre 600 lower makes its top land exactly at
        // camBottom plus the parameter. With the camera's bottom at 4460, -256 gives a top of
        // 4204, which just touches the margin, while -256.5 misses it.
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
            // Steps of 25 units up to 40000 give 1600 ticks, small enough for the table to build
            // chunk by chunk ahead of the camera.
            rig.Camera.Position = new Vector2(0, y);
            t.Tick(1f / 60f, 1f / 60f);
            most = Math.Max(most, t.chunks.Count);
            foreach (var c in t.chunks)
            {
                // Chunks remain listed over many ticks, so each is examined once, when first seen.
                // The list runs from bottom to top, which makes the previously seen chunk the one
                // directly below; NaN marks that there is none yet.
                if (!seen.Add(c)) continue;
                if (!float.IsNaN(lastTop)) Assert.Equal(lastTop - Glimmerun.Table.ChunkOverlap, c.rectInfo.MinY, 2);
                lastTop = c.rectInfo.MaxY;
                var name = c.def.scenePrefab;
                // Chunks are built upwards, so the first bottom edge recorded for a kind is also
                // its lowest.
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
        // No start delay and equal minimum and maximum speeds make the grinder rise at once and at
        // a fixed pace, so the start chunk is overtaken within the 40 ticks allowed.
        using var rig = new TableRig(grinder: new GrinderSettings { startMoveDelay = 0f, minMoveSpeed = 3000f, maxMoveSpeed = 3000f });
        var t = rig.Table;
        var start = t.botChunk!;
        rig.Camera.Position = new Vector2(0, 540);
        for (int i = 0; i < 40 && t.chunks.Contains(start); i++)
        {
            // The camera's centre stays 540 above the grinder and never drops under 540, so the
            // view climbs along and the start chunk eventually leaves it.
            rig.Camera.Position = new Vector2(0, MathF.Max(540, t.grinder!.main.position.Y + 540));
            t.Tick(0.05f, 0.05f);
            // While the start chunk is still listed, at least one reason to keep it must hold: its
            // top reaches the grinder's lower edge, or it lies in view including the margin of
            // 256.
            if (t.chunks.Contains(start))
                Assert.True(start.rectInfo.MaxY >= t.grinder.bounds.min.Y || Glimmerun.Table.TestIntersect(rig.Camera.WorldBounds, start.rectInfo.B, 256f));
        }
        Assert.DoesNotContain(start, t.chunks);
        // Destruction may be deferred, so an object that is only marked for destruction also
        // counts as gone.
        Assert.True(!start.refs.IsAlive || start.refs.gameObject.IsMarkedForDestroy);
        Assert.Same(t.chunks[0], t.botChunk);
    }

    [Fact]
    public void ALoopListThatCannotBePlacedAnswersNoneAtOnce()
    {
        using var rig = new TableRig();
        // The freshly built table ends below that gate, so both named entries are refused and the
        // blank one names nothing. The call must then give up with null and leave the chunk list
        // unchanged, instead of drawing again without end. An empty list gives null too.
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
        // Capture starts after the rig is built, so the errors checked below come from these calls
        // alone.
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
            // The bottom edge of the chunk, converted to metres, picks the band: a chunk starting
            // at 12000 units is coloured for 120 m. The first colour is shared by band 0 and
            // TableSprite_2.
            def.GetColorsAtDistance((c.rectInfo.MinY) / 100f, out var c1, out var c2, out var c3);
            Assert.Equal(c3, c.refs.background!.color);
            Assert.Equal(c1, c.refs.color_bands![0]!.color);
            Assert.Equal(c2, c.refs.color_bands![1]!.color);
            Assert.Equal(c1, c.refs.TableSprite_2!.color);
        }
    }

    [Fact]
    public void MusicFollowsTheBallsHeightWithACooldownAndTheFirstTrackOnlyAfterTheGrindersWait()
    {
        using var rig = new TableRig();
        var t = rig.Table;
        var ball = new Ball();
        rig.Game.ball = ball;
        Assert.Equal(eAudio.Music_01, t.currentMusic);        // a run opens on the second track

        ball.grinderDistance = 10f;                            // the first track's band, but the grinder still waits
        t.Tick(0.1f, 0.1f);
        Assert.Equal(eAudio.Music_01, t.currentMusic);

        ball.grinderDistance = 320f;
        t.Tick(0.1f, 0.1f);
        Assert.Equal(eAudio.Music_02, t.currentMusic);
        ball.grinderDistance = 450f;
        t.Tick(0.1f, 0.1f);
        Assert.Equal(eAudio.Music_02, t.currentMusic);        // the cross-fade cooldown holds it
        // Twenty ticks of 0.1 make 2 seconds, enough for the cooldown to run out and let the track
        // for 450 m start.
        for (int i = 0; i < 20; i++) t.Tick(0.1f, 0.1f);
        Assert.Equal(eAudio.Music_03, t.currentMusic);

        ball.grinderDistance = 10f;
        // Ending the wait lifts the block on the first track. The stun of 100 far outlasts the 2.5
        // seconds of ticks that follow.
        t.grinder!.currentWait = 0f;
        t.grinder.stunTime = 100f;
        for (int i = 0; i < 25; i++) t.Tick(0.1f, 0.1f);
        Assert.Equal(eAudio.Music_00, t.currentMusic);
        rig.Game.ball = null;
    }

    [Fact]
    public void PropsArePlacedByChanceAtTheirOffsetAndMirroredOnRequest()
    {
        using var rig = new TableRig();
        // Five definitions give two or three props. The 100 percent star and the flipper appear
        // each time, the flipper even though its chance is left unset; the first star appears in
        // about half the runs, and the last two yield nothing.
        var def = new TableChunkDef
        {
            scenePrefab = "Chunk_Loop_0",
            props =
            [
                new() { propType = TablePropType.Pickup, prefabName = "star", localPos = new(0, 100), spawnChance = 50 },
                new() { propType = TablePropType.Pickup, prefabName = "star", localPos = new(-100, 0), spawnChance = 100,
                        randLocalOffset_0 = new(-10, 0), randLocalOffset_1 = new(10, 0) },
                new() { propType = TablePropType.Flipper, defName = "Flipper_R", localPos = new(200, -300), flipX = true },
                new() { propType = TablePropType.Pickup, prefabName = "no_such_prop" },
                new() { propType = TablePropType.Powerup, localPos = new(0, 0) },   // no owned power-ups: skipped
            ],
        };
        int halves = 0;
        const int Runs = 60;
        for (int i = 0; i < Runs; i++)
        {
            var chunk = TableChunk.Spawn(new Vector2(0, 100000 + i * 1300), def)!;
            var root = chunk.refs.transform.position;
            halves += chunk.tableProps.Count == 3 ? 1 : 0;
            // Props are listed in definition order and the flipper comes last, so the second from
            // the end is the certain star whether or not the first one appeared. Its X is -100
            // plus a random offset between -10 and 10, hence the range below.
            var sure = (TableProp)chunk.tableProps[^2];
            Assert.InRange(sure.t.position.X - root.X, -110f, -90f);
            Assert.Equal(root.Y, sure.t.position.Y, 2);
            var flipper = chunk.flippers.Single();
            Assert.True(flipper.t.localScale.X > 0f, "a right flipper mirrored once more draws as a left one");
            chunk.Cleanup();
        }
        // Of 60 runs, 15 to 45 may hold the 50 percent star, a wide band around the expected 30.
        Assert.InRange(halves, Runs / 4, Runs * 3 / 4);
    }
}
