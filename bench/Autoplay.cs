using System.Diagnostics;
using System.Globalization;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Bench;

/// <summary>
/// "autoplay --runs N --seed S [--player flippers|idle] [--continues] [--soak] [--max-run SECONDS]": whole runs of
/// the game headless, started as the app starts it, played by <see cref="AutoPlayer"/> until the grinder ends them.
/// Prints per run the height, the props collected, the continues taken and the time until the grinder, then the
/// median, p10 and p90 height, the share of runs that reach the flipper pair above the start chunk, the bytes
/// allocated per frame of free flight (all of them, and those of frames in which the table builds no chunk) and the
/// wall time per simulated minute (the only line that changes between equal seeds). Exits 1 when a prop is credited
/// twice or the saved best differs from the best run.
/// With --continues the services always have a rewarded video, every video is watched to the end and the bench says
/// yes to each continue offer. --soak plays with continues and also fails when a run outlasts --max-run seconds of
/// game time (default 600) or when the live scene objects (effect clones waiting in their pools aside) on the title
/// screen after a run differ from those after the first run; it prints the longest run, the live objects at the start
/// and the end and the peak memory.
/// </summary>
static class Autoplay
{
    const float Dt = 1f / 60f;
    const float MaxRunSeconds = 600f;

    sealed class Options
    {
        public int Runs = 50, Seed = 1;
        public bool Idle, Continues, Soak;
        public float MaxRun = MaxRunSeconds;
    }

    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 1; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag == "--continues")
            {
                o.Continues = true;
                continue;
            }
            if (flag == "--soak")
            {
                o.Continues = o.Soak = true;
                continue;
            }
            string? value = i + 1 < args.Length ? args[++i] : null;
            bool ok = value is not null && flag switch
            {
                "--runs" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out o.Runs) && o.Runs > 0,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed),
                "--player" => value is "flippers" or "idle" && ((o.Idle = value == "idle") || true),
                "--max-run" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxRun)
                               && float.IsFinite(o.MaxRun) && o.MaxRun > 0f,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"autoplay: bad option {flag} {value}");
                return 2;
            }
        }

        var dataDir = Path.Combine(Path.GetTempPath(), $"glimmerun-autoplay-{Guid.NewGuid():N}");
        try { return Play(o, dataDir); }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    static int Play(Options o, string dataDir)
    {
        int runs = o.Runs, seed = o.Seed;
        bool idle = o.Idle;
        using var host = new HeadlessHost(Dt);
        Storage.Configure(dataDir);
        GlobalRandom.Seed(seed);
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        ProjectSettings.LoadAndApply();
        GamePlatform.CreateServices = o.Continues ? () => new WatchingServices() : () => new QuietServices();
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
        int reachedPair = 0, best = 0, continues = 0, tooLong = 0, leaks = 0;
        double simulated = 0, longest = 0;
        long allocated = 0;
        int flightFrames = 0;
        long steadyAllocated = 0;
        int steadyFrames = 0;
        bool grewLast = false;
        int liveAtStart = LiveObjects(), liveBaseline = -1, liveAtEnd = liveAtStart;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"autoplay: {runs} runs, seed {seed}, player {(idle ? "idle" : "flippers")}{(o.Continues ? ", continues" : "")}{(o.Soak ? ", soak" : "")}");
        Console.WriteLine("run  height(m)  props  continues  grinder(s)");
        // Without the soak a run is cut at ten minutes, silently; the soak's bound is a failure.
        float bound = o.Soak ? o.MaxRun : MaxRunSeconds;
        for (int r = 0; r < runs; r++)
        {
            credited.Clear();
            game.StartPlaying();
            var ball = game.ball;
            float pairY = PairAboveStart(game);
            int frames = 0;
            while (game.State != eGameState.GameOver && frames < bound / Dt)
            {
                if (game.State == eGameState.ContinueOption)
                {
                    if (!o.Continues) game.SetState(eGameState.GameOver);
                    else if (game.UI?.GetActiveElement() is UIContinue { State: eUIElementState.Opened, watchingAd: false } offer) offer.OnYes();
                }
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
            longest = Math.Max(longest, frames * Dt);
            continues += game.sessionContinues;
            // The ball object outlives the run's teardown; its best height is absolute, the pair's y is the start's.
            int height = ball?.score ?? 0;
            float highest = ball?.topHeight ?? float.MinValue;
            heights.Add(height);
            grinderTimes.Add((int)MathF.Round(game.sessionTime * 10f));
            best = Math.Max(best, height);
            if (highest >= pairY) reachedPair++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r + 1,3}  {height,9}  {credited.Count,5}  {game.sessionContinues,9}  {game.sessionTime,10:F1}"));
            if (o.Soak && game.State != eGameState.GameOver)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"FAIL: run {r + 1} still {game.State} after {frames * Dt:F0} s: {Where(game)}"));
                tooLong++;
                // End it as the pause screen's quit would, so the next run starts from the title.
                game.SetState(eGameState.GameOver);
            }
            // Back on the title screen, as after a real game over; the run's last effects finish meanwhile.
            host.RunFrames(o.Soak ? 300 : 5);
            if (o.Soak)
            {
                liveAtEnd = LiveObjects();
                if (liveBaseline < 0) liveBaseline = liveAtEnd;
                else if (liveAtEnd != liveBaseline)
                {
                    Console.WriteLine($"FAIL: {liveAtEnd} live scene objects after run {r + 1}, {liveBaseline} after the first");
                    leaks++;
                }
            }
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

        int failures = tooLong + leaks;
        if (o.Continues) Console.WriteLine($"continues taken: {continues}");
        if (o.Soak)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest run {longest:F1} s of game time (bound {o.MaxRun:F0} s)"));
            Console.WriteLine($"live scene objects: {liveAtStart} before the first run, {liveBaseline} after it, {liveAtEnd} after the last");
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB, managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB"));
        }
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

    /// <summary>Scene objects alive, inactive ones and children included.</summary>
    /// <summary>Scene objects, the effect clones waiting in their pools aside (bounded by the most alive at once).</summary>
    static int LiveObjects()
    {
        int n = 0;
        foreach (var root in Scene.Current.RootObjects) n += Count(root.transform);
        if (Game is { } game)
            foreach (var d in game.PooledEffects()) n -= Count(d.transform);
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            for (int i = 0; i < t.childCount; i++) c += Count(t.GetChild(i));
            return c;
        }
    }

    /// <summary>Where a run that would not end left its ball, grinder and table.</summary>
    static string Where(GameInst game)
    {
        var ball = game.ball?.faceT is { IsAlive: true } f ? f.position : default;
        float grinder = game.table?.grinder?.main.position.Y ?? float.NaN;
        int chunks = game.table?.chunks.Count ?? 0;
        float low = chunks > 0 ? game.table!.chunks[0].rectInfo.MinY : float.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"ball ({ball.X:F0}, {ball.Y:F0}), grinder y {grinder:F0}, {chunks} chunks from y {low:F0}, {LiveObjects()} live objects");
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

/// <summary>Services whose rewarded video is always ready and always watched to the end.</summary>
sealed class WatchingServices : OfflineServices
{
    public override bool Ads_IsVideoReady() => true;
    public override void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback?.Invoke(true);
}
