/*
 * Runs the development server from the command line until SIGINT or SIGTERM arrives. Main reads
 * the options, settles on a settings file, starts the server with that file's text and queues the
 * gifts given, then waits on a task that the signal handler completes. A bad option or missing
 * settings file ends the run through Usage before any server starts, so its result is the exit
 * code.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerun.DevServer;

static class Program
{
    static async Task<int> Main(string[] args)
    {
        int port = 0;
        string? settingsPath = null;
        var gifts = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read again as an option: with "--port
            // 8080" i goes from 0 to 1, and the loop moves on to 2. At the end of args it returns
            // null, which the cases reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--port":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out port) || port is < 0 or > 65535)
                        return Usage("--port takes a port number (0 lets the system pick)");
                    break;
                case "--settings":
                    settingsPath = Next();
                    if (string.IsNullOrEmpty(settingsPath)) return Usage("--settings takes a JSON file");
                    break;
                case "--gift":
                    var gift = Next();
                    if (string.IsNullOrEmpty(gift)) return Usage("--gift takes a gift text such as \"title=Hi|message=Welcome|stars+100\"");
                    gifts.Add(gift);
                    break;
                case "--help" or "-h":
                    return Usage(null);
                default:
                    return Usage($"unknown option '{args[i]}'");
            }
        }

        // The search runs only without --settings; a given path that does not exist is an error,
        // not a reason to search.
        settingsPath ??= FindShippedSettings();
        if (settingsPath is null || !File.Exists(settingsPath))
            return Usage("no settings file: pass --settings FILE (the plain JSON of the remote settings)");
        var json = await File.ReadAllTextAsync(settingsPath);

        await using var server = await DevServer.StartAsync(json, port);
        // No player id is passed, so these go in order to whoever checks next, after any gifts
        // queued for that player.
        foreach (var g in gifts) server.QueueGift(g);
        Console.WriteLine($"Glimmerun development server on {server.BaseAddress}");
        Console.WriteLine($"  settings: {settingsPath}");
        Console.WriteLine($"  play against it: dotnet run --project app -- --server {server.BaseAddress}");
        Console.WriteLine("  players: GET /admin/players   runs: GET /admin/sessions   gift: POST /admin/gift[?player=ID] with the gift text");
        Console.WriteLine("Press Ctrl+C to stop.");
        var done = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            // Suppresses the default termination, so Main can resume and dispose the server.
            context.Cancel = true;
            // A second signal may arrive before Main returns; SetResult would throw then.
            done.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await done.Task;
        Console.WriteLine("Stopped.");
        return 0;
    }

    // The repository's plain copy of the shipped settings, found from the build output upwards.
    static string? FindShippedSettings()
    {
        // The nearest match wins; Parent is null at the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "serversettings", "ServerSettings.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine($"DevServer: {problem}");
        Console.Error.WriteLine("usage: DevServer [--port N] [--settings FILE.json] [--gift TEXT]...");
        // Requested help exits with 0, a usage error with 2.
        return problem is null ? 0 : 2;
    }
}
