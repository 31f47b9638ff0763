using BenchmarkDotNet.Running;

namespace Bench;

static class Program
{
    static int Main(string[] args)
    {
        // "draw [frames]": the timed window run of the draw benchmark (needs a display; use xvfb-run).
        if (args.Length > 0 && args[0] == "draw") return DrawRun.Run(args);
        // "tablewalk --metres N --seed S": the headless climb through the table content.
        if (args.Length > 0 && args[0] == "tablewalk") return TableWalk.Run(args);
        // "autoplay --runs N --seed S [--player idle]": whole runs headless under a simple flipper policy.
        if (args.Length > 0 && args[0] == "autoplay") return Autoplay.Run(args);
        // "transition [--wait FRAMES] [--seconds S]": the title, the tap on Play and the run's first seconds in the window.
        if (args.Length > 0 && args[0] == "transition") return Transition.Run(args);
        // "play [--frames N] [--seed S] [--block B]": the game in the window, the particle layer on and off (xvfb-run).
        if (args.Length > 0 && args[0] == "play") return PlayDraw.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
