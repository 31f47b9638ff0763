using Glimmerun;

namespace Glimmerun.App;

static class Program
{
    static int Main(string[] args)
    {
        // The readers start-up uses warm up on a worker from the first moment.
        GameStartup.WarmReaders();
        var options = StartupOptions.Parse(args, out var problem);
        if (options is null) return Usage(problem);
        if (options.Help) return Usage(null);
        // The whole log on stderr: info lines would otherwise go to stdout.
        if (options.Log) Console.SetOut(Console.Error);
        // Marks before the game's log switch are kept until it is decided; only --log asks for them.
        if (options.Log) StartupClock.Hold();
        StartupClock.Mark("runtime");

        // The log switch is known before anything starts (the data folder, the window, the sound device, the
        // services), so a build that logs nothing prints nothing.
        var settings = KilnGameSettings.ReadFile(KilnGameSettings.BuildSettingsPath);
        if (options.Dev) settings.IsCheat = true;
        logWanted = GameInst.LogWanted(settings, options);
        Log.Enabled = logWanted;

        // A data folder asked for that cannot be one stops here, before any save is read or written anywhere.
        Storage.AppName = GameAssembly.Name;
        try { Storage.Configure(options.DataDir); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Glimmerun: {e.Message}");
            return 2;
        }

        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            script = InputScript.Load(inputFile, out var scriptProblem);
            if (script is null) return Usage(scriptProblem);
        }

        using var stopSignals = StopSignals.Register();
        try
        {
            int code = options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
            if (GamePlatform.StartupError is { } stopped)
            {
                Console.Error.WriteLine($"Glimmerun: start-up stopped: {stopped}");
                return 1;
            }
            int errors = Math.Max(gameCodeErrors, GameCodeErrors.Count);
            if (errors > 0)
            {
                // The shipped settings switch the log off, so the count at least always reaches stderr.
                Console.Error.WriteLine($"Glimmerun: game code failed {errors} time(s){(options.Log ? "" : "; --log shows where")}.");
                return code == 0 ? 1 : code;
            }
            // Progress that could not be saved was told on stderr when it happened; the exit code says so too.
            if (saveFailed) return code == 0 ? 1 : code;
            return code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Glimmerun: stopped by an error: {e}");
            return 1;
        }
    }

    // Read before the headless host's reset clears the engine's count.
    static int gameCodeErrors;
    static bool saveFailed;

    static bool logWanted = true;

    static void Prepare(StartupOptions options)
    {
        EngineRuntime.Resetting += () => gameCodeErrors = Math.Max(gameCodeErrors, GameCodeErrors.Count);
        // The host's reset switched the log back on.
        Log.Enabled = logWanted;
        EngineStartup.Compose(GameStartup.Setup(options.DataDir));
        GameStartup.Prefetch();
        if (options.Seed is { } seed) GlobalRandom.Seed(seed);
        GamePlatform.Options = options;
        Gizmos.enabled = options.Dev;
        StartupClock.Mark("engine setup");
    }

    static int RunHeadless(StartupOptions options, InputScript? script)
    {
        using var host = new HeadlessHost(1f / 60f);
        Prepare(options);
        Scene.Current.SetStart(() => BuildScene(options));
        var shots = new List<string>();
        for (int frame = 0; frame < options.Frames && !Application.isQuitRequested; frame++)
        {
            script?.Apply(frame, host.Input, shots);
            host.Frame();
            TakeShots(shots);
        }
        // Web requests still in flight finish first (at most 10 s), so a short run keeps what the server answered.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (GameCode.GameServer.InFlight > 0 && waited.Elapsed.TotalSeconds < 10 && !Application.isQuitRequested) host.Frame();
        if (options.Screenshot is { Length: > 0 } last) TakeShot(last);
        saveFailed = GameInst.SaveFailedThisSession;
        return 0;
    }

    static int RunWindow(StartupOptions options, InputScript? script)
    {
        Prepare(options);
        var shots = new List<string>();
        // --screenshot writes the last frame's canvas, as a script's shot lines do (not the letterboxed window).
        int lastFrame = options.Screenshot is { Length: > 0 } && options.Frames > 0 ? options.Frames - 1 : -1;
        var window = new WindowHostOptions
        {
            MaxFrames = options.Frames,
            BeforeFrame = script is null ? null : (frame, raw) => script.Apply(frame, raw, shots),
            AfterFrame = script is null && lastFrame < 0 ? null : frame =>
            {
                TakeShots(shots);
                if (frame == lastFrame) TakeShot(options.Screenshot!);
            },
        };
        int code = new WindowHost(window).Run(() => BuildScene(options));
        saveFailed = GameInst.SaveFailedThisSession;
        return code;
    }

    static void TakeShots(List<string> shots)
    {
        foreach (var path in shots) TakeShot(path);
        shots.Clear();
    }

    /// <summary>The canvas of the frame just drawn (1080 x 1920) as a PNG file.</summary>
    static void TakeShot(string path)
    {
        var png = ScreenCapture.CaptureCanvasPng();
        if (png is null)
        {
            Console.Error.WriteLine($"Glimmerun: no screenshot '{path}': this host draws nothing (the window host does).");
            return;
        }
        try
        {
            Storage.WriteAllBytesAtomic(path, png);
            Log.Info($"[Shot] {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Glimmerun: could not write the screenshot '{path}': {e.Message}");
        }
    }

    /// <summary>The game's one scene: the host object, built inactive so its settings are in place before it wakes.</summary>
    static void BuildScene(StartupOptions options)
    {
        var settings = KilnGameSettings.ReadFile(KilnGameSettings.BuildSettingsPath);
        if (options.Dev) settings.IsCheat = true;
        var host = new GameObject("GamePlatform", null, active: false);
        var platform = host.AddComponent<GamePlatform>();
        platform.GameSettingsValue = settings;
        host.SetActive(true);
    }

    static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine($"Glimmerun: {problem}");
        Console.Error.WriteLine(StartupOptions.Usage);
        return problem is null ? 0 : 2;
    }
}
