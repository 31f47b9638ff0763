/*
 * Times one scene twice, first in a real window and then headless, so that the cost of presenting
 * can be told from the CPU work. Run passes Build to the window host as its start-up callback and
 * reads the FrameClock samples once the host returns. It then builds the same scene again under a
 * headless host and times each frame plus one camera's draw list with its own stopwatch. Both
 * sample lists go through Report, and a last loop measures allocation.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A timed run of the window host (run it under xvfb-run): 2,000 sprites and 5 particle systems of 200
/// particles, unthrottled. Reports the whole frame and, separately, the CPU side of drawing (simulation,
/// culling, sorting and emitting quads) measured headless.
/// </summary>
static class DrawRun
{
    const int Sprites = 2000, Systems = 5, ParticlesEach = 200;

    internal sealed class FrameClock : Behaviour
    {
        public readonly List<double> FrameMs = new(2000);
        readonly Stopwatch watch = Stopwatch.StartNew();
        /// <summary>
        /// Negative until the first Update, which has no earlier frame to measure from; N updates
        /// therefore give N - 1 samples.
        /// </summary>
        double last = -1;

        protected override void Update()
        {
            double now = watch.Elapsed.TotalMilliseconds;
            if (last >= 0) FrameMs.Add(now - last);
            last = now;
        }
    }

    /// <summary>
    /// Takes its angle from the absolute time, so it keeps no state between frames.
    /// </summary>
    sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.localRotation = Rotation.AboutZ(Time.time * 40f);
    }

    public static int Run(string[] args)
    {
        // A missing or non-numeric count falls back to 600 frames.
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        FrameClock? clock = null;
        EngineRuntime.Reset();
        var host = new WindowHost(new WindowHostOptions { MaxFrames = frames, Unthrottled = true, Audio = false, Title = "Glimmerun draw bench" });
        int rc = host.Run(() => clock = Build(withClock: true));
        // A failing window host ends the run with its own code, before the headless half starts.
        if (rc != 0 || clock is null) return rc;
        Report("window frame (draw + present, software GL under xvfb)", clock.FrameMs, skip: 60);

        // The CPU side alone: the same scene headless, timing simulation plus one camera's draw list.
        using var headless = new HeadlessHost();
        Build(withClock: false);
        var cam = Camera.main!;
        var cpu = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            headless.Frame();
            cam.CollectDrawList();
            cpu.Add(sw.Elapsed.TotalMilliseconds);
        }
        Report("headless frame + draw list (CPU only)", cpu, skip: 60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counts this thread's allocations only, after the timed loop has already run the scene,
        // so building it is not included.
        for (int i = 0; i < 120; i++) { headless.Frame(); cam.CollectDrawList(); }
        Console.WriteLine($"allocated over 120 steady headless frames: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        return 0;
    }

    /// <summary>
    /// Builds the scene in whichever host is current. The fixed random seed gives the window and
    /// headless runs the same sprites, as long as the order of the rnd calls is kept. Returns null
    /// without a clock.
    /// </summary>
    internal static FrameClock? Build(bool withClock)
    {
        // The tag is what lets callers find this camera through Camera.main.
        var camGo = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 960;
        cam.backgroundColor = new Color(0.05f, 0.05f, 0.12f, 1);

        var tex = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Distance from the centre in radii: alpha stays 1 up to d = 1/3, falls to 0 at d
                // = 1, and the clamp keeps the corners (d about 1.4) transparent.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
                tex.SetPixel(x, y, new Color(1, 0.8f, 0.3f, Math.Clamp(1.5f - d * 1.5f, 0, 1)));
            }
        tex.Apply();
        var sheet = SpriteSheet.Parse(tex, """{"sprites":[{"name":"dot","x":0,"y":0,"width":64,"height":64}]}""");
        var dot = sheet.Get("dot")!;
        var rnd = new Random(1);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(rnd.Next(-520, 520), rnd.Next(-940, 940), 0);
            go.transform.localScale = new Vector3(40 + rnd.Next(40), 40 + rnd.Next(40), 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = dot;
            r.color = new Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), 1, 0.9f);
            // Neighbouring sprites get different orders, so the draw list has real sorting to do.
            r.sortingOrder = i % 5;
            if (i % 10 == 0) go.AddComponent<Spinner>();
        }
        for (int i = 0; i < Systems; i++)
        {
            // Kept inactive until every setting below is in place.
            var go = new GameObject("fx" + i, active: false);
            go.transform.position = new Vector3(-400 + i * 200, -600, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.sprite = dot;
            ps.maxParticles = ParticlesEach;
            // 100 particles a second living 2 s level off at 200, exactly the cap.
            ps.rateOverTime = ParticlesEach / 2f;
            ps.startLifetime = 2f;
            ps.startSpeed = new MinMax(200, 400);
            ps.startSize = new MinMax(20, 40);
            ps.gravity = new Vector2(0, -200);
            ps.blendMode = BlendMode.Additive;
            ps.colorOverLifetimeEnabled = true;
            ps.sizeOverLifetimeEnabled = true;
            ps.sortingOrder = 10;
            go.SetActive(true);
        }
        return withClock ? new GameObject("Clock").AddComponent<FrameClock>() : null;
    }

    /// <summary>
    /// Drops the first samples as warm-up, but never more than half: 599 samples lose 60, while 40
    /// lose 20.
    /// </summary>
    static void Report(string what, List<double> ms, int skip)
    {
        var steady = ms.Skip(Math.Min(skip, ms.Count / 2)).OrderBy(x => x).ToArray();
        if (steady.Length == 0) return;
        double mean = steady.Average();
        // With 539 samples left, the median is sorted index 269 and p95 index 512.
        Console.WriteLine($"{what}: {steady.Length} frames, mean {mean:F2} ms ({1000 / mean:F0} fps), median {steady[steady.Length / 2]:F2} ms, p95 {steady[(int)(steady.Length * 0.95)]:F2} ms");
    }
}
