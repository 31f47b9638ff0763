using System.Diagnostics;
using System.Globalization;
using Engine;
using Glimmerun;

namespace Bench;

/// <summary>
/// "transition [--wait FRAMES] [--seconds S]" (under xvfb-run): the game in its window as the app starts it, left on
/// the title for FRAMES frames (default 120), then Play is tapped and the run goes on for S seconds (default 10).
/// Prints the longest frame and the frame that allocated most, on the title, over the tap and the first second of the
/// run, and over the first S seconds, with the frames over 33 ms and over 1 MiB of allocation.
/// </summary>
static class Transition
{
    const double SlowMs = 33.0;
    const long BigBytes = 1L << 20;

    readonly record struct FrameCost(int Frame, double Ms, long Bytes, double DrawMs, FramePhase TopPhase, double TopPhaseMs);

    public static int Run(string[] args)
    {
        int wait = 120;
        double seconds = 10;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--wait" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out wait) && wait >= 10,
                "--seconds" => double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"transition: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }
        var dataDir = Path.Combine(Path.GetTempPath(), $"glimmerun-transition-{Guid.NewGuid():N}");
        try { return Measure(wait, seconds, dataDir); }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    static int Measure(int wait, double seconds, string dataDir)
    {
        EngineRuntime.Reset();
        EngineStartup.Compose(GameStartup.Setup(dataDir));
        GamePlatform.CreateServices = () => new QuietServices();
        // The Play button, in canvas pixels from the bottom left.
        var script = InputScript.Parse($"{wait} tap 540 520", out _)!;
        var shots = new List<string>();
        var costs = new List<FrameCost>();
        var watch = new Stopwatch();
        long before = 0;
        int phases = (int)FramePhase.Draw + 1;
        var phaseStart = new double[phases];
        EngineLoop.PhaseStarting += phase => phaseStart[(int)phase] = watch.Elapsed.TotalMilliseconds;
        int runFrames = (int)Math.Ceiling(seconds * 60);
        int playingFrom = -1;
        var options = new WindowHostOptions
        {
            MaxFrames = wait + 2 + runFrames,
            Title = "Glimmerun transition bench",
            BeforeFrame = (frame, raw) =>
            {
                script.Apply(frame, raw, shots);
                Array.Fill(phaseStart, double.NaN);
                before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
            },
            AfterFrame = frame =>
            {
                double end = watch.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Each phase lasts until the next one that ran; the draw (with the wait for the frame rate) until the end.
                var top = FramePhase.Input;
                double topMs = 0, next = end;
                for (int p = phases - 1; p >= 0; p--)
                {
                    if (double.IsNaN(phaseStart[p])) continue;
                    if (next - phaseStart[p] > topMs) (top, topMs) = ((FramePhase)p, next - phaseStart[p]);
                    next = phaseStart[p];
                }
                double draw = double.IsNaN(phaseStart[phases - 1]) ? 0 : end - phaseStart[phases - 1];
                costs.Add(new FrameCost(frame, end, bytes, draw, top, topMs));
                if (playingFrom < 0 && GameCode.Game?.State == eGameState.Playing) playingFrom = frame;
            },
        };
        int rc = new WindowHost(options).Run(() =>
        {
            var settings = KilnGameSettings.ReadFile(KilnGameSettings.BuildSettingsPath);
            // Nothing answers here, so the settings download fails at once instead of waiting on the network.
            settings.SettingsServerBaseURL = "http://127.0.0.1:9";
            var host = new GameObject("GamePlatform", null, active: false);
            host.AddComponent<GamePlatform>().GameSettingsValue = settings;
            host.SetActive(true);
        });
        if (rc != 0) return rc;
        if (playingFrom < 0)
        {
            Console.Error.WriteLine($"transition: the tap on frame {wait} did not start a run");
            return 1;
        }
        Console.WriteLine($"transition: tap on frame {wait}, run from frame {playingFrom}, {runFrames} frames of run");
        Report("title (frames 10 until the tap)", costs.Where(c => c.Frame >= 10 && c.Frame < wait));
        Report("tap and the first second of the run", costs.Where(c => c.Frame >= wait && c.Frame < wait + 60));
        Report($"tap and the first {seconds:F0} s of the run", costs.Where(c => c.Frame >= wait));
        return 0;
    }

    static void Report(string what, IEnumerable<FrameCost> frames)
    {
        var list = frames.ToList();
        if (list.Count == 0) return;
        var longest = list.MaxBy(c => c.Ms);
        var hungriest = list.MaxBy(c => c.Bytes);
        var sorted = list.Select(c => c.Ms).Order().ToList();
        var beforeDraw = list.Select(c => c.Ms - c.DrawMs).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {list.Count} frames, median {sorted[sorted.Count / 2]:F1} ms; longest frame {longest.Ms:F1} ms (frame {longest.Frame}, {longest.Bytes / 1048576.0:F2} MiB allocated, " +
            $"{longest.TopPhase} {longest.TopPhaseMs:F1} ms of it, drawing {longest.DrawMs:F1} ms); " +
            $"most allocated {hungriest.Bytes / 1048576.0:F2} MiB (frame {hungriest.Frame}, {hungriest.Ms:F1} ms); " +
            $"over {SlowMs:F0} ms: {list.Count(c => c.Ms > SlowMs)}, over 1 MiB: {list.Count(c => c.Bytes > BigBytes)}; " +
            $"before drawing: median {beforeDraw[beforeDraw.Count / 2]:F1} ms, longest {beforeDraw[^1]:F1} ms, over {SlowMs:F0} ms: {list.Count(c => c.Ms - c.DrawMs > SlowMs)}"));
    }
}
