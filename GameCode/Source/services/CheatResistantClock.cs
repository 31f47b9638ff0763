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

    /// <summary>Server times outside these years are a faulty server, and near the ends of the calendar the clock could not count on.</summary>
    public static readonly DateTime EarliestServerTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime LatestServerTime = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool IsUsableServerTime(DateTime serverUtc) => serverUtc >= EarliestServerTime && serverUtc < LatestServerTime;

    /// <summary>
    /// From now on the clock reads the server's time (given in UTC), still counted by the stopwatch. A time out of
    /// range is refused with a log line and the clock keeps counting as before.
    /// </summary>
    public bool RebaseTo(DateTime serverUtc)
    {
        if (!IsUsableServerTime(serverUtc))
        {
            Log.Error($"[Clock] Refused the server time {serverUtc:u}: outside {EarliestServerTime:yyyy} to {LatestServerTime:yyyy}; the device's time stays in use.");
            return false;
        }
        var local = DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc).ToLocalTime();
        startLocal = local - Running;
        IsRebased = true;
        return true;
    }

    public void OnPause(bool paused) { }

    public void OnQuit() { }
}
