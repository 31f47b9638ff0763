using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Stage marks for the start-up log: each line gives the stage's milliseconds, the time since the process
/// started, and the process's resident and peak memory. Marks count once a program called <see cref="Hold"/>, or
/// from <see cref="Release"/> on when the log is on; elsewhere they do nothing.
/// </summary>
public static class StartupClock
{
    static readonly Stopwatch sinceLast = Stopwatch.StartNew();
    static DateTime? processStart;
    static bool on, held;
    static readonly List<string> pending = new();

    /// <summary>Keeps the marks until <see cref="Release"/>: the program decides later whether it logs.</summary>
    public static void Hold() => on = held = true;

    /// <summary>Logs the kept marks when the log is on, drops them otherwise; later marks log at once while it is on.</summary>
    public static void Release()
    {
        held = false;
        on |= Log.Enabled;
        if (on && Log.Enabled)
            foreach (var line in pending) Log.Info(line);
        pending.Clear();
    }

    /// <summary>Logs "[Startup] STAGE | N ms (at T ms), RSS, peak and heap MiB" and restarts the stage timer.</summary>
    public static void Mark(string stage)
    {
        double ms = sinceLast.Elapsed.TotalMilliseconds;
        if (on && (held || Log.Enabled))
        {
            var (rss, peak) = ReadMemoryMiB();
            var line = $"[Startup] {stage} | {ms:F0} ms (at {SinceProcessStartMs():F0} ms), {rss:F0} MiB, peak {peak:F0} MiB, heap {GC.GetTotalMemory(false) / 1048576.0:F0} MiB";
            if (held) pending.Add(line);
            else Log.Info(line);
        }
        sinceLast.Restart();
    }

    static double SinceProcessStartMs()
    {
        if (processStart is null)
        {
            try { processStart = Process.GetCurrentProcess().StartTime; }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { processStart = DateTime.Now; }
        }
        return (DateTime.Now - processStart.Value).TotalMilliseconds;
    }

    /// <summary>Resident and peak resident memory from /proc where there is one, else the working set twice.</summary>
    static (double Rss, double Peak) ReadMemoryMiB()
    {
        double rss = Environment.WorkingSet / 1048576.0, peak = rss;
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = KiB(line) / 1024.0;
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = KiB(line) / 1024.0;
                }
        }
        catch (IOException) { }
        return (rss, peak);

        static double KiB(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > 1 && double.TryParse(parts[1], out double v) ? v : 0;
        }
    }
}
