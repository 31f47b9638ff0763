using System.Globalization;
using Engine;

namespace Glimmerun.App;

static class Program
{
    static int Main(string[] args)
    {
        var options = new WindowHostOptions();
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = Next();
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out options.MaxFrames) || options.MaxFrames < 0)
                        return Usage("--frames takes a whole number of frames");
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    if (string.IsNullOrEmpty(options.ScreenshotPath)) return Usage("--screenshot takes a file name");
                    break;
                case "--help" or "-h":
                    return Usage(null);
                default:
                    return Usage($"unknown option '{args[i]}'");
            }
        }

        Storage.Configure(dataDir);
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Glimmerun.GameAssembly).Assembly);
        ProjectSettings.LoadAndApply();
        UIRenderer.Install();
        return new WindowHost(options).Run(BuildScene);
    }

    static void BuildScene()
    {
        _ = new GameObject("Main");
        BundleLoader.Load<Template>("shared", "Showcase")?.Instantiate();
    }

    static int Usage(string? problem)
    {
        if (problem is not null) Console.Error.WriteLine($"Glimmerun: {problem}");
        Console.Error.WriteLine("usage: Glimmerun [--data-dir DIR] [--frames N] [--screenshot FILE.png]");
        return problem is null ? 0 : 2;
    }
}
