namespace Engine.Core;

public enum LogLevel { Info, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's two-level log with a global switch. Secrets never go through it.</summary>
public static class Log
{
    sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(message);
            else Console.Out.WriteLine(message);
        }
    }

    static readonly ILogSink consoleSink = new ConsoleSink();
    static ILogSink sink = consoleSink;

    /// <summary>When false, nothing is logged at either level.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message)
    {
        if (Enabled) sink.Write(LogLevel.Info, message);
    }

    public static void Error(string message)
    {
        if (Enabled) sink.Write(LogLevel.Error, message);
    }

    /// <summary>
    /// A line the user must see whatever the switch says (progress that cannot be saved, a screenshot not written):
    /// written at error level, so it lands on stderr, even while logging is off.
    /// </summary>
    public static void Notice(string message) => sink.Write(LogLevel.Error, message);

    /// <summary>Routes every line into a capture until it is disposed (tests).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(sink);
        sink = capture;
        return capture;
    }

    internal static void Restore(ILogSink previous) => sink = previous;

    internal static void Reset()
    {
        sink = consoleSink;
        Enabled = true;
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    readonly ILogSink previous;
    readonly List<(LogLevel Level, string Message)> lines = new();

    internal LogCapture(ILogSink previous) => this.previous = previous;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Infos => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Clear() => lines.Clear();

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Dispose() => Log.Restore(previous);
}
