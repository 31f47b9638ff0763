using System.Diagnostics;
using Engine;

namespace Glimmerun;

/// <summary>
/// A clock the player cannot move by changing the device time: the local time at start plus a monotonic stopwatch,
/// moved onto the server's time once that is known. One instance for the process; it may be missing.
/// </summary>
public sealed class CheatResistantClock
{
    public static CheatResistantClock? Instance { get; private set; }

    static CheatResistantClock() => EngineRuntime.Resetting += () => Instance = null;

    readonly Stopwatch watch = Stopwatch.StartNew();
    DateTime startLocal;

    public bool IsRebased { get; private set; }

    /// <summary>Test hook: the stopwatch's reading; the real one by default.</summary>
    public Func<TimeSpan>? Elapsed { get; set; }

    CheatResistantClock(DateTime startLocal) => this.startLocal = startLocal;

    public static CheatResistantClock Init() => Instance ??= new CheatResistantClock(DateTime.Now);

    TimeSpan Running => Elapsed?.Invoke() ?? watch.Elapsed;

    public DateTime LocalNow => startLocal + Running;

    /// <summary>From now on the clock reads the server's time (given in UTC), still counted by the stopwatch.</summary>
    public void RebaseTo(DateTime serverUtc)
    {
        var local = DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc).ToLocalTime();
        startLocal = local - Running;
        IsRebased = true;
    }

    public void OnPause(bool paused) { }

    public void OnQuit() { }
}
