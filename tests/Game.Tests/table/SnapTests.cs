/*
 * Checks that moving the whole world down by TABLE_SNAP_Y cannot be seen from the camera. The
 * first test builds a tall table with a resting ball and sparks, records positions relative to the
 * camera, forces a snap through the table's Tick, and compares the two records. The second calls
 * PerformGameSnapDown while the cannon holds the ball. Both rely on currentSnapOffset, a static
 * that holds the height already taken away.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because
/// currentSnapOffset is shared by all of them.
/// </summary>
[Collection(EngineCollection.Name)]
public class SnapTests
{
    static Vector2 P(Transform t) => new(t.position.X, t.position.Y);

    [Fact]
    public void ABuildHeightOfExactlyTheSnapStepMovesEverythingDownTogetherWithoutContactEvents()
    {
        using var rig = new TableRig();
        var t = rig.Table;
        // Extra chunks put the top one well above the start, so the snap is tested on a table with
        // several chunks.
        for (int i = 0; i < 5; i++) t.SpawnInRandomTopChunk();
        var top = t.topChunk!;
        rig.Camera.Position = new Vector2(0, top.rectInfo.MidCenter.Y);

        // A ball at rest on a block of the top chunk, and a world-space spark shower near it.
        var block = new GameObject("ledge") { tag = "Table", layer = 11 };
        // Parented without keeping its world position, so the local offset below counts from the
        // chunk and the ledge moves when the chunk does.
        block.transform.SetParent(top.refs.transform, false);
        block.transform.localPosition = new Vector3(-150, -260, 0);   // clear of every chunk's bumpers and boosters
        block.AddComponent<BoxCollider2D>().size = new Vector2(160, 20);
        var face = new GameObject("Face") { tag = "Ball", layer = 10 };
        // The ledge's top is at -260 + 10 = -250 and the radius is 40, so the ball comes to rest
        // at -210, ten units below where it starts.
        face.transform.position = new Vector3(-150, top.rectInfo.MidCenter.Y - 200, 0);
        face.AddComponent<Rigidbody2D>();
        face.AddComponent<CircleCollider2D>().radius = 40;
        var dispatch = face.AddComponent<CollisionDispatch>();
        var events = new List<string>();
        dispatch.onWallEnterHit += _ => events.Add("enter");
        dispatch.onWallExitHit += _ => events.Add("exit");
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.transform.position = new Vector3(0, top.rectInfo.MidCenter.Y, 0);
        // World-space particles do not follow their transform, so the snap has to shift them
        // separately. With no speed, no further emission and a long life, their bounds stay still
        // otherwise.
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.startSpeed = 0f;
        sparks.startLifetime = 100f;
        sparks.rateOverTime = 0f;
        sparks.Emit(20);

        // The camera is held on the top chunk (no follow rule: the ball here is not a run's ball).
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Host.Frame(1f / 60f);
                rig.Camera.Position = new Vector2(0, top.rectInfo.MidCenter.Y);
                t.Tick(1f / 60f, 1f / 60f);
            }
        }
        Frames(90);
        // Exactly one enter and no exit shows that the ball has landed and lies still before the
        // snap.
        Assert.True(events.SequenceEqual(new[] { "enter" }), $"events {string.Join(",", events)}; ball at {face.transform.position.Y}, ledge at {block.transform.position.Y}, active {block.activeInHierarchy}");

        var cam = rig.Camera.Position;
        var before = new List<Vector2>();
        // Everything is stored relative to the camera, so a snap that moves all of it by the same
        // amount gives an equal list. Rectangles and bounds are recorded beside the transforms, to
        // catch one moving without the other.
        void Record(List<Vector2> into, Vector2 c)
        {
            into.Clear();
            foreach (var chunk in t.chunks)
            {
                into.Add(P(chunk.refs.transform) - c);
                into.Add(new Vector2(0, chunk.rectInfo.MinY) - c);
                foreach (var prop in chunk.tableProps) into.Add(P(prop.GetTransform()) - c);
                foreach (var f in chunk.flippers)
                {
                    into.Add(P(f.refs.Main) - c);
                    // The rotation is stored without an offset, because a snap must not turn a
                    // bat.
                    into.Add(new Vector2(f.refs.rb2D.rotation, 0));
                }
            }
            into.Add(P(t.grinder!.main) - c);
            into.Add(new Vector2(t.grinder.bounds.center.X, t.grinder.bounds.center.Y) - c);
            into.Add(new Vector2(sparks.bounds.center.X, sparks.bounds.center.Y) - c);
            into.Add(P(face.transform) - c);
        }
        Record(before, cam);
        int chunkCount = t.chunks.Count;

        // Reaching the step exactly is enough to trigger the snap in the next table tick. No
        // engine frame runs in between, so physics cannot blur the comparison.
        t.currentY = TABLE_SNAP_Y;
        rig.Game.Input.Tick(1f / 60f);
        t.Tick(1f / 60f, 1f / 60f);
        face.transform.position -= new Vector3(0, TABLE_SNAP_Y, 0);   // the ball's own snap

        Assert.Equal(0f, t.currentY);
        Assert.Equal(TABLE_SNAP_Y, currentSnapOffset);
        Assert.Equal(cam.Y - TABLE_SNAP_Y, rig.Camera.Position.Y);
        Assert.Equal(cam.Y - TABLE_SNAP_Y + 540, rig.Camera.Max.Y);
        var after = new List<Vector2>();
        Record(after, rig.Camera.Position);
        // The lists are compared by index, which only makes sense if no chunk was added or
        // removed.
        Assert.Equal(chunkCount, t.chunks.Count);
        for (int i = 0; i < before.Count; i++) Assert.True(Vector2.Distance(before[i], after[i]) < 0.05f, $"item {i}: {before[i]} → {after[i]}");

        // Half a second of physics after the move would bring out an exit or a second enter if the
        // snap had broken the contact.
        Frames(30);
        Assert.Equal(new[] { "enter" }, events);
        Assert.True(Math.Abs(face.transform.position.Y - (top.rectInfo.MidCenter.Y - 210)) < 2f, "the ball still rests on its ledge");
        // Gates and colours keep the absolute height: the next chunk is coloured by its height above the start.
        var next = t.SpawnInRandomTopChunk()!;
        // The height taken away is added back before the lookup; without it the chunk would be
        // compared with the colours of a much lower place.
        t.tableDef!.GetColorsAtDistance((next.rectInfo.MinY + TABLE_SNAP_Y) / 100f, out _, out _, out var c3);
        Assert.Equal(c3, next.refs.background!.color);
    }

    [Fact]
    public void ASnapWhileTheCannonHoldsTheBallMovesBothOnceWithTheCamera()
    {
        using var rig = new TableRig();
        var game = rig.Game;
        InitBallDefs();
        game.ball = Ball.Spawn(rig.Table.startSpawnPos);
        var g = rig.Table.grinder!.main.position;
        game.cannon = Cannon.Spawn(game.def.cannonSettings, new Vector2(g.X, g.Y));
        Assert.NotNull(game.ball);
        Assert.NotNull(game.cannon);
        // The ball is loaded and the camera moved before anything is measured, so the offsets
        // below describe the state the snap starts from.
        game.cannon!.SetBallToCannon();
        game.UpdateCameraPos();
        var cam = rig.Camera.Position;
        var pivot = P(game.cannon.pivot!) - cam;
        var face = P(game.ball!.faceT) - cam;

        // A ball moved both along with the cannon and on its own would end up a whole step too
        // low, which the face check would show.
        game.PerformGameSnapDown();

        Assert.Equal(cam.Y - TABLE_SNAP_Y, rig.Camera.Position.Y);
        Assert.True(Vector2.Distance(pivot, P(game.cannon.pivot!) - rig.Camera.Position) < 0.05f);
        Assert.True(Vector2.Distance(face, P(game.ball.faceT) - rig.Camera.Position) < 0.05f);
        game.ball.Cleanup();
        game.cannon.Cleanup();
        game.ball = null;
        game.cannon = null;
    }
}
