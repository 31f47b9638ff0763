using System.Diagnostics;
using System.Globalization;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Bench;

/// <summary>
/// "autoplay --runs N --seed S [--player flippers|idle]": whole runs of the game headless, started as the app starts
/// it, played by <see cref="AutoPlayer"/> until the grinder ends them. Prints per run the height, the props collected
/// and the time until the grinder, then the median, p10 and p90 height, the share of runs that reach the flipper pair
/// above the start chunk, the bytes allocated per frame of free flight (all of them, and those of frames in which the
/// table builds no chunk) and the wall time per simulated minute (the only line that changes between equal seeds).
/// Exits 1 when a prop is credited twice or the saved best differs from the best run.
/// </summary>
static class Autoplay
{
    const float Dt = 1f / 60f;
    const float MaxRunSeconds = 600f;

    public static int Run(string[] args)
    {
        int runs = 50, seed = 1;
        bool idle = false;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--runs" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0,
                "--seed" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--player" => args[i + 1] is "flippers" or "idle" && ((idle = args[i + 1] == "idle") || true),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"autoplay: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }

        var dataDir = Path.Combine(Path.GetTempPath(), $"glimmerun-autoplay-{Guid.NewGuid():N}");
        try { return Play(runs, seed, idle, dataDir); }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    static int Play(int runs, int seed, bool idle, string dataDir)
    {
        using var host = new HeadlessHost(Dt);
        Storage.Configure(dataDir);
        GlobalRandom.Seed(seed);
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        ProjectSettings.LoadAndApply();
        GamePlatform.CreateServices = () => new QuietServices();
        var credited = new HashSet<TableProp>();
        int twice = 0;
        Ball.PropCredited += p => { if (!credited.Add(p)) twice++; };

        var platform = new GameObject("GamePlatform", null, active: false);
        platform.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings
        {
            ResourcesAPI = eResourcesAPI.AssetBundles,
            SettingsServerBaseURL = "http://127.0.0.1:9",
        };
        platform.SetActive(true);
        host.RunFrames(10);
        Log.Enabled = false;
        var game = Game;
        if (game is null || GamePlatform.StartupError is { } stopped)
        {
            Console.Error.WriteLine("autoplay: the game did not start: " + GamePlatform.StartupError);
            return 1;
        }
        // No distance goals: their popup waits for a click nobody makes here.
        game.Server.Settings.ballUnlockDefs?.Clear();
        game.Server.Settings.ballUnlocksDic?.Clear();

        var player = new AutoPlayer { Idle = idle };
        var heights = new List<int>();
        var grinderTimes = new List<int>();
        int reachedPair = 0, best = 0;
        double simulated = 0;
        long allocated = 0;
        int flightFrames = 0;
        long steadyAllocated = 0;
        int steadyFrames = 0;
        bool grewLast = false;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"autoplay: {runs} runs, seed {seed}, player {(idle ? "idle" : "flippers")}");
        Console.WriteLine("run  height(m)  props  grinder(s)");
        for (int r = 0; r < runs; r++)
        {
            credited.Clear();
            game.StartPlaying();
            var ball = game.ball;
            float pairY = PairAboveStart(game);
            int frames = 0;
            while (game.State != eGameState.GameOver && frames < MaxRunSeconds / Dt)
            {
                if (game.State == eGameState.ContinueOption) game.SetState(eGameState.GameOver);
                player.Apply(game, host.Input);
                bool flying = game.cannon is null && game.ball is { RB.isKinematic: false };
                var top = game.table?.topChunk;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                if (flying)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    allocated += bytes;
                    flightFrames++;
                    // A new chunk is cloned in the frame the table grows; its bodies join the physics world in the next.
                    bool grew = !ReferenceEquals(top, game.table?.topChunk);
                    if (!grew && !grewLast)
                    {
                        steadyAllocated += bytes;
                        steadyFrames++;
                    }
                    grewLast = grew;
                }
                frames++;
            }
            simulated += frames * Dt;
            // The ball object outlives the run's teardown; its best height is absolute, the pair's y is the start's.
            int height = ball?.score ?? 0;
            float highest = ball?.topHeight ?? float.MinValue;
            heights.Add(height);
            grinderTimes.Add((int)MathF.Round(game.sessionTime * 10f));
            best = Math.Max(best, height);
            if (highest >= pairY) reachedPair++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r + 1,3}  {height,9}  {credited.Count,5}  {game.sessionTime,10:F1}"));
            // Back on the title screen, as after a real game over.
            host.RunFrames(5);
        }
        double wall = clock.Elapsed.TotalSeconds;

        heights.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"height median {Percentile(heights, 0.5)} m, p10 {Percentile(heights, 0.1)} m, p90 {Percentile(heights, 0.9)} m"));
        grinderTimes.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"time until the grinder median {Percentile(grinderTimes, 0.5) / 10.0:F1} s, p10 {Percentile(grinderTimes, 0.1) / 10.0:F1} s, p90 {Percentile(grinderTimes, 0.9) / 10.0:F1} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reached the flipper pair above the start: {reachedPair}/{runs} ({100.0 * reachedPair / runs:F0}%)"));

        int failures = 0;
        if (twice > 0)
        {
            Console.WriteLine($"FAIL: {twice} prop(s) credited twice");
            failures++;
        }
        var saved = GameInst.LoadDataFile<SavedData>(game.GetSavePath(), true);
        if (saved is null || saved.bestScore != best)
        {
            Console.WriteLine($"FAIL: the saved best is {saved?.bestScore.ToString(CultureInfo.InvariantCulture) ?? "missing"}, the best run {best}");
            failures++;
        }
        else Console.WriteLine($"saved best {saved.bestScore} m = the best run");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per frame of free flight (whole game): {allocated / Math.Max(flightFrames, 1)} bytes over {flightFrames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  of which in frames the table does not grow in: {steadyAllocated / Math.Max(steadyFrames, 1)} bytes per frame over {steadyFrames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wall time {wall:F2} s for {simulated / 60.0:F1} simulated minutes: {wall / Math.Max(simulated / 60.0, 1e-9):F2} s per simulated minute"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>World y of the lowest flipper pair above the start chunk; the start chunk's own pair flanks the cannon.</summary>
    static float PairAboveStart(GameInst game)
    {
        if (game.table is not { } table) return float.MaxValue;
        float startTop = table.chunks.Count > 0 ? table.chunks[0].rectInfo.MaxY : 0f;
        float best = float.MaxValue;
        foreach (var chunk in table.chunks)
            foreach (var f in chunk.flippers)
                if (f.t.position.Y > startTop && f.t.position.Y < best) best = f.t.position.Y;
        return best == float.MaxValue ? startTop + 220f : best;
    }

    static int Percentile(List<int> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Round(p * (sorted.Count - 1), MidpointRounding.ToEven);
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}

/// <summary>Services that answer at once and never have a video: the grinder ends every run without a continue.</summary>
sealed class QuietServices : OfflineServices
{
}
