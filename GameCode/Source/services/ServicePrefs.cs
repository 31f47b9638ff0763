/*
 * Keeps string values in a dictionary that mirrors one JSON file. Every access goes through Load,
 * which fills the dictionary once and then returns that same instance, so SetString and DeleteKey
 * edit the shared copy and pass it to Save to write out whole. Read and write errors are logged,
 * not thrown to the caller.
 */
using System.Text.Json;
using Engine;

namespace Glimmerun;

/// <summary>
/// The platform's small store of named values: one JSON file of the data folder, read on first use and rewritten
/// atomically at each change. A file that does not read is kept aside and the store starts empty.
/// </summary>
public static class ServicePrefs
{
    public const string FileName = "prefs.json";

    static Dictionary<string, string>? values;

    /// <summary>
    /// Drops only the copy in memory; the next access reads the file again.
    /// </summary>
    static ServicePrefs() => EngineRuntime.Resetting += () => values = null;

    /// <summary>
    /// The fallback serves absent keys only; a stored empty string is returned as it is.
    /// </summary>
    public static string GetString(string key, string fallback = "") =>
        Load().TryGetValue(key, out var v) ? v : fallback;

    public static bool HasKey(string key) => Load().ContainsKey(key);

    public static void SetString(string key, string value)
    {
        var map = Load();
        map[key] = value ?? "";
        Save(map);
    }

    public static void DeleteKey(string key)
    {
        var map = Load();
        if (map.Remove(key)) Save(map);
    }

    static Dictionary<string, string> Load()
    {
        if (values is not null) return values;
        // Assigned before the read, so a failure leaves an empty store that later calls reuse
        // without reading again. Keys are case-sensitive.
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var path = Storage.PathFor(FileName);
            if (!File.Exists(path)) return values;
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (read is not null)
                foreach (var (k, v) in read)
                    if (k is not null && v is not null) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string? aside = null;
            // If setting the file aside fails with an IOException, aside stays null and the log
            // line leaves out the name.
            try { aside = Storage.KeepAside(Storage.PathFor(FileName), log: false); } catch (IOException) { }
            Log.Error("[Prefs] " + FileName + " does not read (" + e.Message + ")" + (aside is null ? "" : "; kept aside as " + Path.GetFileName(aside)) + "; starting empty.");
        }
        return values;
    }

    static void Save(Dictionary<string, string> map)
    {
        try { Storage.WriteAllTextAtomic(Storage.PathFor(FileName), JsonSerializer.Serialize(map)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory after a failed write, and the next successful Save
            // includes it.
            Log.Error("[Prefs] Could not write " + FileName + ": " + e.Message);
        }
    }
}
