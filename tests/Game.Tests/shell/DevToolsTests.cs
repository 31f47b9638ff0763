/*
 * Exercises the debugging aids: the frame counter, timed gizmo drawings, rectangle gizmos and the
 * bench timer. The counter is ticked by hand with chosen frame times, while the others run under a
 * headless host. Gizmo calls keep something only while Gizmos.enabled is true, so tests that
 * expect shapes set it first.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class DevToolsTests
{
    [Theory]
    [InlineData(60, 1f / 60f, 60)]
    [InlineData(30, 1f / 30f, 30)]
    public void TheFrameCounterPublishesFramesPerSecond(int frames, float dt, int fps)
    {
        var dbg = new GameDebug();
        for (int i = 0; i < frames - 1; i++) dbg.Tick(dt);
        Assert.Equal(0, dbg.FPS);   // not before a full second
        // The last tick is 1% longer so that float rounding cannot leave the sum just under a
        // second: 59/60 + 1.01/60 is about 1.0002.
        dbg.Tick(dt * 1.01f);
        Assert.Equal(fps, dbg.FPS);
    }

    [Fact]
    public void ALongFrameDoesNotCarryIntoTheNextSecond()
    {
        var dbg = new GameDebug();
        dbg.Tick(0.5f);
        dbg.Tick(2.5f);
        // Two frames over 3 seconds publish 2, the plain frame count, and the 2 surplus seconds
        // are dropped instead of being kept in the ticker.
        Assert.Equal((2, 0, 0f), (dbg.FPS, dbg.FrameCounter, dbg.FrameTicker));
    }

    [Fact]
    public void TimedDrawingsLiveTheirTimeOnlyWhereADrawingPassExists()
    {
        using var host = new HeadlessHost();
        GlobalGizmos.WireSphere(Vector2.Zero, 20, Color.red);
        Assert.Empty(GlobalGizmos.gizmoActions);   // no drawing pass, nothing kept

        Gizmos.enabled = true;
        int drawnOnce = 0;
        GlobalGizmos.Push(() => drawnOnce++, 0f);
        GlobalGizmos.WireSphere(Vector2.Zero, 20, Color.red);
        host.Frame();
        GlobalGizmos.Draw();
        GlobalGizmos.Draw();
        // A drawing with zero time is still drawn once, by the first Draw, and is gone by the
        // second.
        Assert.Equal(1, drawnOnce);
        host.RunSeconds(9f);
        GlobalGizmos.Draw();
        // The sphere remains after 9 seconds and is gone after about 10.1, which brackets its
        // default lifetime.
        Assert.Single(GlobalGizmos.gizmoActions);
        host.RunSeconds(1.1f);
        GlobalGizmos.Draw();
        Assert.Empty(GlobalGizmos.gizmoActions);
    }

    [Fact]
    public void RectanglesFromCornersStoreCentreAndSize()
    {
        using var host = new HeadlessHost();
        Gizmos.enabled = true;   // shapes queue only where a drawing pass runs
        GameGizmos.WireRect2(Vector3.Zero, new Vector3(10, 4, 0), Color.red);
        Assert.Equal((new Vector3(5, 2, 0), new Vector3(10, 4, 0)), (GameGizmos.WireRects[0].Center, GameGizmos.WireRects[0].Size));
    }

    [Fact]
    public void TheBenchReportsMinutesSecondsAndMilliseconds()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        Bench.Begin("load", true);
        Bench.Report(TimeSpan.FromMilliseconds(65250));
        // 65250 ms is 1 minute and 5 seconds, but Ms shows the whole span, not the 250 left over.
        Assert.Equal("[BENCH (load)] ==> Min: 1 Sec: 5 Ms: 65250", Bench.results);
        Assert.Equal(new[] { Bench.results }, capture.Infos);
    }
}
