using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Glimmerun;

/// <summary>
/// Times a block: <c>using (Bench.Begin("name", true)) { ... }</c>. One shared stopwatch and name, so a nested
/// measurement restarts the outer one.
/// </summary>
public sealed class Bench : IDisposable
{
    public static readonly Bench bench = new();
    public static readonly Stopwatch stopwatch = new();
    public static string name = "";
    public static string results = "";
    public static TimeSpan lastTimeSpan;
    public static bool debugLog;

    public static Bench Begin(string _name, bool showLog)
    {
        name = _name;
        stopwatch.Restart();
        debugLog = showLog;
        return bench;
    }

    public void Dispose()
    {
        stopwatch.Stop();
        Report(stopwatch.Elapsed);
    }

    internal static void Report(TimeSpan elapsed)
    {
        lastTimeSpan = elapsed;
        results = "[BENCH (" + name + ")] ==> Min: " + elapsed.Minutes + " Sec: " + elapsed.Seconds + " Ms: "
                  + elapsed.TotalMilliseconds.ToString(CultureInfo.CurrentCulture);
        if (debugLog) Log.Info(results);
    }
}
