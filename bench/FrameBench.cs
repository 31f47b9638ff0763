/*
 * Measures the cost of a headless frame in which every child object both turns and moves. Setup
 * builds the objects under one root, and the benchmark then advances that same scene again and
 * again, so state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One headless frame with 1,000 scene objects, each carrying one updating behaviour.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Spinner : Behaviour
    {
        float angle;

        protected override void Update()
        {
            // Scaled by the frame's time step, so speed does not depend on frame rate.
            angle += 90f * Time.deltaTime;
            transform.localRotation = Rotation.AboutZ(angle);
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, p.Y + Time.deltaTime, p.Z);
        }
    }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("Root");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject($"Object{i}", root.transform);
            go.AddComponent<Spinner>();
        }
        // Runs start-up work before anything is measured.
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame();
}
