using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Glimmerun;

public enum AnalyticsResult { Ok = 0, InvalidData = 1, TooManyItems = 2, AnalyticsDisabled = 3 }

/// <summary>What the game asks of an analytics service: send one custom event with named parameters.</summary>
public interface IAnalyticsClient
{
    /// <summary>The parameters are read during the call and not kept.</summary>
    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Writes out what is waiting (pause and quit).</summary>
    void Flush();
}

/// <summary>
/// Analytics that never leave the machine: each event becomes one JSON line of "analytics.jsonl" in the data folder.
/// Lines wait in memory and are appended on pause, quit or when enough have gathered; a file past its size limit is
/// rotated to "analytics.1.jsonl", so the log never grows without bound.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const int MaxParameters = 10;

    public long MaxFileBytes { get; set; } = 1024 * 1024;
    public int FlushEvery { get; set; } = 32;
    public bool Enabled { get; set; } = true;

    readonly List<string> pending = new();

    public int PendingCount => pending.Count;

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Enabled) return AnalyticsResult.AnalyticsDisabled;
        if (string.IsNullOrWhiteSpace(name)) return AnalyticsResult.InvalidData;
        if (parameters is not null && parameters.Count > MaxParameters) return AnalyticsResult.TooManyItems;

        // The map is the caller's reusable record: the line is made now, from the values as they are.
        var line = FormatLine(DateTime.UtcNow, name, parameters);
        if (line is null) return AnalyticsResult.InvalidData;
        pending.Add(line);
        if (Log.Enabled) Log.Info("[Analytics] " + line);
        if (pending.Count >= FlushEvery) Flush();
        return AnalyticsResult.Ok;
    }

    public void Flush()
    {
        if (pending.Count == 0) return;
        try
        {
            var path = Storage.PathFor(FileName);
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
                File.Move(path, Storage.PathFor(RotatedFileName), overwrite: true);
            var text = new StringBuilder();
            foreach (var line in pending) text.Append(line).Append('\n');
            File.AppendAllText(path, text.ToString(), new UTF8Encoding(false));
            pending.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics are worth less than the player's time: drop them rather than retry every frame.
            Log.Error("[Analytics] Could not write the event log: " + e.Message);
            pending.Clear();
        }
    }

    // One writer and buffer per thread, reset for each line.
    [ThreadStatic] static System.Buffers.ArrayBufferWriter<byte>? lineBuffer;
    [ThreadStatic] static Utf8JsonWriter? lineWriter;

    internal static string? FormatLine(DateTime utc, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var buffer = lineBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var w = lineWriter ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (utc.TryFormat(time, out int written, "O", CultureInfo.InvariantCulture)) w.WriteString("time", time[..written]);
        else w.WriteString("time", utc.ToString("O", CultureInfo.InvariantCulture));
        w.WriteString("event", name);
        if (parameters is not null && parameters.Count > 0)
        {
            w.WriteStartObject("params");
            if (parameters is Dictionary<string, object> map)
            {
                foreach (var (key, value) in map)
                    if (!WriteParameter(w, key, value)) return null;
            }
            else
            {
                foreach (var (key, value) in parameters)
                    if (!WriteParameter(w, key, value)) return null;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static bool WriteParameter(Utf8JsonWriter w, string key, object? value)
    {
        if (string.IsNullOrEmpty(key)) return false;
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case string text: w.WriteString(key, text); break;
            case IFormattable f: w.WriteString(key, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, value.ToString()); break;
        }
        return true;
    }
}
