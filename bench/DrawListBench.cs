using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>The CPU side of drawing the draw-run scene: one headless frame (particles simulated) and one camera's sorted draw list.</summary>
[MemoryDiagnoser]
public class DrawListBench
{
    HeadlessHost host = null!;
    Camera cam = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        DrawRun.Build(withClock: false);
        cam = Camera.main!;
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int FrameAndDrawList()
    {
        host.Frame();
        return cam.CollectDrawList().ItemCount;
    }
}
