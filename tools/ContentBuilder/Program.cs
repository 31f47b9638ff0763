/*
 * Runs one content build from the command line and turns its outcome into an exit code: 0 for
 * success or --help, 1 for a failed build, 2 for wrong usage.
 */
using ContentBuilder.Build;

namespace ContentBuilder;

static class Program
{
    static int Main(string[] args)
    {
        // Options are filtered out first, so --force may stand before, between or after the two
        // directories.
        var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        bool force = args.Contains("--force");
        if (paths.Length != 2 || args.Contains("--help"))
        {
            Console.Error.WriteLine("usage: ContentBuilder <content dir> <output Data dir> [--force]");
            return args.Contains("--help") ? 0 : 2;
        }
        var result = ContentBuild.Run(paths[0], paths[1], force, Console.Out);
        foreach (var e in result.Errors)
            Console.Error.WriteLine($"error: {e}");
        if (!result.Succeeded) Console.Error.WriteLine($"ContentBuilder: {result.Errors.Count} problem(s); no bundles written.");
        return result.Succeeded ? 0 : 1;
    }
}
