/*
 * Checks the shipped table, ball and prop definitions against what the game needs, and plays the
 * flippers to prove the layout can be climbed. The tests create a TableRig without a table, since
 * assets are read through it, then spawn single chunks or props by hand. Chunks supplies the chunk
 * names to both theories, and FlipperRows turns a chunk definition into the heights of its flipper
 * pairs. The flip test steps physics, input and flippers itself, frame by frame.
 */
using System.Numerics;
using Engine;
using Game.Tests.Table;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Content;

/// <summary>The shipped table, ball and prop bundles hold what the game looks for, and the table plays as laid out.</summary>
[Collection(EngineCollection.Name)]
public class TableContentTests
{
    /// <summary>
    /// ChunkHeight is checked against the background's size below, and the flip test uses it to
    /// place the chunk stacked on top.
    /// </summary>
    const float ChunkHeight = 1200f, BallRadius = 26f;   // the ball's centre above a row's hinges lands it on that row
    // Where a continue's cannon stands above a chunk's ball spawn point, and the room its shot needs.
    const float CannonHalfWidth = 70f, CannonBelow = 40f, CannonAbove = 320f;

    /// <summary>
    /// Goes through the game's asset lookup, so a rig must be alive when this is called.
    /// </summary>
    static TableDef TableDef() => GetAsset<TableDef>(AB.tabledefs, "table_0", null)!;

    /// <summary>
    /// The start chunk comes first, followed by the chunks that repeat above it.
    /// </summary>
    static IEnumerable<string> ChunkNames(TableDef t) => new[] { t.startChunkDef }.Concat(t.loopChunkDefs);

    static TableChunkDef ChunkDef(string name)
    {
        var def = GetAsset<TableChunkDef>(AB.tablechunkdefs, name, null);
        Assert.True(def is not null, name + ": no definition");
        return def!;
    }

    /// <summary>
    /// xUnit calls this to list the cases, outside any test, so it needs a rig of its own and
    /// disposes it. Only names are handed on; the tests load the definitions afresh in their own
    /// rigs.
    /// </summary>
    public static TheoryData<string> Chunks()
    {
        var data = new TheoryData<string>();
        using var rig = new TableRig(buildTable: false);
        foreach (var n in ChunkNames(TableDef())) data.Add(n);
        return data;
    }

    /// <summary>
    /// A row is a height at which a flipper left of the centre has a partner to the right at
    /// exactly the same Y. Left flippers at -300 and 100 with one right flipper at 100 give the
    /// single row 100 and one pair. Heights are relative to the chunk's centre and are returned
    /// from low to high.
    /// </summary>
    static float[] FlipperRows(TableChunkDef def, out int pairs)
    {
        var left = def.props.Where(p => p.propType == TablePropType.Flipper && p.localPos.X < 0).Select(p => p.localPos.Y).ToList();
        var right = def.props.Where(p => p.propType == TablePropType.Flipper && p.localPos.X > 0).Select(p => p.localPos.Y).ToList();
        pairs = left.Count(y => right.Contains(y));
        return left.Where(y => right.Contains(y)).OrderBy(y => y).ToArray();
    }

    [Theory]
    [MemberData(nameof(Chunks))]
    public void EveryChunkHasItsBackgroundBandsWallsTintsFlipperPairsAndAClearCannonZone(string name)
    {
        using var rig = new TableRig(buildTable: false);
        var def = ChunkDef(name);
        var chunk = TableChunk.Spawn(new Vector2(0, 0), def);
        Assert.True(chunk is not null, name + ": no template or no background");
        var refs = chunk!.refs;

        Assert.Equal(ChunkHeight, refs.background!.bounds.size.Y, 1f);
        Assert.All(refs.color_bands!, b => Assert.NotNull(b));
        foreach (var wall in new[] { refs.wallLeftTransform, refs.wallRightTransform })
        {
            Assert.NotNull(wall);
            Assert.Equal("Table", wall!.gameObject.tag);
            Assert.Equal(LayerMask.NameToLayer("Table"), wall.gameObject.layer);
            Assert.NotNull(wall.GetComponent<BoxCollider2D>());
        }
        foreach (var s in new[] { refs.TableSprite_0, refs.TableSprite_1, refs.TableSprite_2, refs.TableSprite_3, refs.TableSprite_4, refs.TableSprite_5 })
            Assert.NotNull(s);

        var rows = FlipperRows(def, out int pairs);
        Assert.True(pairs >= 1, name + ": no left/right flipper pair at one height");
        // Flippers without a partner, or standing at X 0, make the total larger than twice the
        // pairs: three flippers with one pair fail as 2 against 3.
        Assert.Equal(2 * pairs, def.props.Count(p => p.propType == TablePropType.Flipper));

        // Every solid collider of the chunk and of its props stays out of the continue cannon's zone.
        Assert.NotEmpty(def.ballSpawnPositions);
        // Inactive objects are included, so a collider that is switched on later is checked too.
        // Flippers are left out.
        var solids = refs.GetComponentsInChildren<Collider2D>(includeInactive: true).ToList();
        foreach (var p in chunk.tableProps)
            if (p is not Flipper) solids.AddRange(p.GetTransform().gameObject.GetComponentsInChildren<Collider2D>(includeInactive: true));
        foreach (var spawn in def.ballSpawnPositions)
        {
            // Spawn points are local to the chunk. One that lands at (100, 500) in the world gives
            // a zone from 30 to 170 across and from 460 to 820 up.
            var centre = refs.transform.TransformPoint(spawn);
            float x0 = centre.X - CannonHalfWidth, x1 = centre.X + CannonHalfWidth;
            float y0 = centre.Y - CannonBelow, y1 = centre.Y + CannonAbove;
            foreach (var c in solids)
            {
                if (c.isTrigger) continue;
                var b = c.bounds;
                // The comparisons are strict, so a collider that only touches the edge of the zone
                // does not count.
                bool overlaps = b.max.X > x0 && b.min.X < x1 && b.max.Y > y0 && b.min.Y < y1;
                Assert.False(overlaps, $"{name}: '{c.gameObject.Name}' stands in the cannon zone at {spawn}");
            }
        }
        EngineObject.DestroyImmediate(refs.gameObject);
    }

    [Fact]
    public void TheTableAlwaysHasAKindToPlaceAndGatesTheRestByHeight()
    {
        using var rig = new TableRig(buildTable: false);
        var table = TableDef();
        var loops = table.loopChunkDefs.Select(ChunkDef).ToList();
        Assert.True(loops.Count >= 7, "at least seven loop kinds");
        // With a count of zero, some kind must pass both at the very bottom and at a great height;
        // otherwise the table would have nothing to place there.
        Assert.Contains(loops, d => Glimmerun.Table.PassesGates(d, 0, 0f));
        Assert.Contains(loops, d => Glimmerun.Table.PassesGates(d, 0, 200_000f));
        // A minimum distance of zero or less and a spawn limit of zero or less are taken as no
        // gate.
        Assert.True(loops.Count(d => d.minDistToSpawn <= 0f && d.maxSpawnCount <= 0) >= 2, "two kinds are never gated");
        Assert.True(loops.Count(d => d.minDistToSpawn > 0f) >= 4, "the rest open up with height");
    }

    // A ball dropped onto a resting bat and flipped as the autoplayer flips reaches the next row up: the next pair in
    // the same chunk, or the lowest pair of a chunk stacked on top.
    [Theory]
    [MemberData(nameof(Chunks))]
    public void AWellTimedFlipSendsTheBallToTheNextRow(string name)
    {
        using var rig = new TableRig(buildTable: false);
        // The rig builds no table here, so the test applies the table definition's gravity itself.
        Physics2D.gravity = new Vector2(0f, TableDef().gravity);
        var def = ChunkDef(name);
        var rows = FlipperRows(def, out _);
        // The lowest row among all loop chunks, measured from a chunk's centre. Indexing the first
        // row needs every loop chunk to have at least one pair.
        var lowestAnywhere = TableDef().loopChunkDefs.Select(ChunkDef).Min(d => FlipperRows(d, out _)[0]);
        const float bottom = 40_000f;
        var chunk = TableChunk.Spawn(new Vector2(0, bottom), def)!;
        // Row heights count from the centre, while the chunk is placed by its bottom edge: 40000 +
        // 600 = 40600.
        float centreY = bottom + ChunkHeight / 2f;

        for (int r = 0; r < rows.Length; r++)
        {
            float rowY = centreY + rows[r];
            // Above the top row the target lies in the next chunk, whose centre is at 40000 + 1200
            // + 600 = 41800. With a lowest row of -400 that makes 41400.
            float nextY = r + 1 < rows.Length ? centreY + rows[r + 1] : bottom + ChunkHeight + ChunkHeight / 2f + lowestAnywhere;
            var left = chunk.flippers.First(f => !f.def.isRightFlipper && Math.Abs(f.t.position.Y - rowY) < 1f);
            // Starts 90 to the right of the left hinge and 160 above it, so that the ball falls
            // onto the bat.
            var ball = MakeBall(new Vector2(left.t.position.X + 90f, rowY + 160f));
            float top = float.MinValue, topX = 0f;
            bool flipped = false;
            for (int i = 0; i < 240; i++)
            {
                var p = ball.position;
                float along = p.X - left.t.position.X;
                // Height above the resting bat, which slopes down at about 30 degrees (tangent
                // 0.577). At 90 along, its line is 52 below the hinge; left of the hinge no slope
                // is applied.
                float up = p.Y - (left.t.position.Y - MathF.Max(along, 0f) * 0.577f);
                // Triggers when the ball is falling and close above the bat, and then stays set,
                // so the button remains held as the ball flies off.
                if (ball.velocity.Y <= 0f && along > -30f && along < 170f && up > -10f && up < 60f) flipped = true;
                // Held until frame 200 at the latest, then released while the ball is still
                // followed up to frame 240, four seconds in all.
                rig.Host.Input.LeftHeld = flipped && i < 200;
                rig.Host.Frame(1f / 60f);
                rig.Game.Input.Tick(1f / 60f);
                // With no table in the rig, the flippers are ticked by hand, after the input they
                // read has been updated.
                foreach (var f in chunk.flippers) f.Tick(1f / 60f);
                // Only heights after the flip count, so the drop from 160 cannot pass for a
                // result.
                if (flipped && ball.position.Y > top) { top = ball.position.Y; topX = ball.position.X; }
            }
            Assert.True(flipped, $"{name}: the ball never came to the bat of row {rows[r]}");
            Assert.True(top > nextY, $"{name}: a flip from row {rows[r]} reached {top - rowY:F0} above it (at x {topX:F0}), the next row is {nextY - rowY:F0} up");
            EngineObject.DestroyImmediate(ball.gameObject);
            rig.Host.Input.LeftHeld = false;
            // Half a second with the button released lets the bats fall back to rest before the
            // next row is tried.
            for (int i = 0; i < 30; i++) rig.Host.Frame(1f / 60f);
        }
    }

    static Rigidbody2D MakeBall(Vector2 at)
    {
        // Created inactive and switched on last, so the body enters the simulation with its tag,
        // layer, position and collider already set.
        var go = new GameObject("TestBall", active: false);
        go.tag = "Ball";
        go.layer = LayerMask.NameToLayer("Ball");
        go.transform.position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 1f;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = BallRadius;
        col.sharedMaterial = new PhysicsMaterial2D { friction = 0.3f, bounciness = 0.4f };
        go.SetActive(true);
        return rb;
    }

    static readonly string[] Collectables = ["smallStar", "star", "star_big", "baseball", "basketball", "bowlingball", "fireball", "iceball", "magnetball", "shiningball", "slimeball"];

    [Fact]
    public void EveryCollectableIsAPickupTriggerFirstAndPlacedPropsAreSolidTable()
    {
        using var rig = new TableRig(buildTable: false);
        foreach (var name in Collectables)
        {
            var prop = TableProp.Spawn(new Vector2(0, 0), name);
            Assert.True(prop is not null, name);
            var first = prop!.collider;
            // A small star may have no collider at all; if it has one, it must be a trigger. The
            // other collectables need a trigger on the Pickup layer.
            if (name == "smallStar")
                Assert.True(first is null || first.isTrigger, name + ": a small star is not solid");
            else
            {
                Assert.True(first is { isTrigger: true }, name + ": first collider is not a trigger");
                Assert.Equal("Pickup", first!.gameObject.tag);
                Assert.Equal(LayerMask.NameToLayer("Pickup"), first.gameObject.layer);
            }
            // A power-up names the ball it turns into, and that definition has to exist in the
            // ball bundle.
            if (prop.refs.type == TablePropType.Powerup)
                Assert.NotNull(GetAsset<BallDef>(AB.balldefs, prop.refs.ballDef, null));
            // Removed at once, because the next prop is spawned at the same place.
            EngineObject.DestroyImmediate(prop.refs.gameObject);
        }
        foreach (var name in new[] { "bumper", "ledge", "ledge_r" })
        {
            var prop = TableProp.Spawn(new Vector2(0, 0), name)!;
            Assert.True(prop.collider is { isTrigger: false }, name);
            Assert.Equal("Table", prop.collider!.gameObject.tag);
            Assert.Equal(LayerMask.NameToLayer("Table"), prop.collider.gameObject.layer);
            EngineObject.DestroyImmediate(prop.refs.gameObject);
        }
    }

    [Fact]
    public void ThirteenBallTypesEachLookTheirOwn()
    {
        using var rig = new TableRig(buildTable: false);
        // Asset names are built from the enum's names for the values 0 to 12, so renaming a ball
        // type without its asset shows up as a null here.
        var defs = Enumerable.Range(0, 13).Select(i => GetAsset<BallDef>(AB.balldefs, "Ball_" + (BallType)i, null)).ToList();
        Assert.All(defs, d => Assert.NotNull(d));
        // Catches a definition copied from another ball without changing its type, and the next
        // check does the same for its sprite.
        Assert.Equal(13, defs.Select(d => d!.type).Distinct().Count());
        Assert.Equal(13, defs.Select(d => d!.baseSprite?.Name).Distinct().Count());
    }
}
