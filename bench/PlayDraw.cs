using System.Diagnostics;
using System.Globalization;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Bench;

/// <summary>
/// "play [--frames N] [--seed S] [--block B]": the game in the window (run it under xvfb-run), unthrottled and silent,
/// played by <see cref="AutoPlayer"/> from its start-up. Frames of play alternate in blocks of B between the particle
/// layer as the game has it and the layer removed (its camera and its image switched off), so both are timed side by
/// side in one run; the first frames after each switch are not counted. Prints both mean and median frame times and
/// their ratio.
/// </summary>
static class PlayDraw
{
    const int SettleFrames = 3;

    public static int Run(string[] args)
    {
        int frames = 3000, seed = 1, block = 60;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--frames" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--seed" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--block" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out block) && block > SettleFrames,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"play: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }
        var dataDir = Path.Combine(Path.GetTempPath(), $"glimmerun-play-{Guid.NewGuid():N}");
        try { return Play(frames, seed, block, dataDir); }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    static int Play(int frames, int seed, int block, string dataDir)
    {
        EngineRuntime.Reset();
        EngineStartup.Compose(GameStartup.Setup(dataDir));
        GlobalRandom.Seed(seed);
        GamePlatform.CreateServices = () => new QuietServices();
        var player = new AutoPlayer();
        var with = new List<double>();
        var without = new List<double>();
        var watch = Stopwatch.StartNew();
        bool removed = false, timing = false;
        int inBlock = 0, started = -1, over = 0;

        void Before(int frame, RawInput raw)
        {
            var game = Game;
            if (game is null || GamePlatform.StartupError is not null) return;
            if (started < 0 && frame >= 10)
            {
                Log.Enabled = false;
                // No distance goals: their popup waits for a click nobody makes here.
                game.Server.Settings.ballUnlockDefs?.Clear();
                game.Server.Settings.ballUnlocksDic?.Clear();
                started = frame;
                game.StartPlaying();
            }
            if (started < 0) return;
            if (game.State == eGameState.ContinueOption) game.SetState(eGameState.GameOver);
            // Back on the title for a few frames, as after a real game over, then the next run.
            over = game.State == eGameState.GameOver ? over + 1 : 0;
            if (over > 5) game.StartPlaying();
            player.Apply(game, raw);
            timing = game.State == eGameState.Playing;
            if (!timing) return;
            if (inBlock == block)
            {
                inBlock = 0;
                removed = !removed;
                SetLayer(game, !removed);
            }
            inBlock++;
        }

        // Frame to frame: input, the engine's frame, drawing and the swap.
        double last = -1;
        void After(int frame)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            if (timing && last >= 0 && inBlock > SettleFrames) (removed ? without : with).Add(now - last);
            last = timing ? now : -1;
        }

        var host = new WindowHost(new WindowHostOptions
        {
            MaxFrames = frames, Unthrottled = true, Audio = false, Title = "Glimmerun play bench",
            BeforeFrame = Before, AfterFrame = After,
        });
        int rc = host.Run(() =>
        {
            var platform = new GameObject("GamePlatform", null, active: false);
            platform.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings
            {
                ResourcesAPI = eResourcesAPI.AssetBundles,
                SettingsServerBaseURL = "http://127.0.0.1:9",
            };
            platform.SetActive(true);
        });
        if (rc != 0) return rc;
        if (GamePlatform.StartupError is { } stopped)
        {
            Console.Error.WriteLine("play: the game did not start: " + stopped);
            return 1;
        }
        if (with.Count == 0 || without.Count == 0)
        {
            Console.Error.WriteLine("play: too few frames of play to compare; raise --frames");
            return 1;
        }
        Console.WriteLine($"play: {frames} window frames, seed {seed}, blocks of {block} frames alternating");
        var a = Report("frame of play, particle layer as the game has it", with);
        var b = Report("frame of play, particle layer removed", without);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio with / removed: mean {a.mean / b.mean:F3}, median {a.median / b.median:F3}"));
        return 0;
    }

    /// <summary>Switches the particle camera and the image that shows its texture on or off.</summary>
    static void SetLayer(GameInst game, bool on)
    {
        if (game.ParticleCamera is { IsAlive: true } cam) cam.enabled = on;
        if (game.UI?.RootRefs?.ParticleRender_RawImage is { } image) image.enabled = on;
    }

    static (double mean, double median) Report(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double mean = sorted.Average(), median = sorted[sorted.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {sorted.Length} frames, mean {mean:F2} ms, median {median:F2} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:F2} ms"));
        return (mean, median);
    }
}
