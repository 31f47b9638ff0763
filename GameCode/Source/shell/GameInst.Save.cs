using System.Text;
using Engine;
using Kiln;

namespace Glimmerun;

// The save record's files: "save.json" in the data folder, the record's JSON enciphered.
public partial class GameInst
{
    public const string SaveFileName = "save.json";

    public SavedData SaveData = new();

    public string GetSavePath() => Storage.PathFor(SaveFileName);

    /// <summary>
    /// The saved record, or a new one written at once. A file that cannot be read is kept aside (never overwritten)
    /// and a new record starts. The caller runs <see cref="SavedData.Init"/>.
    /// </summary>
    public SavedData LoadSaveData()
    {
        string path;
        try { path = GetSavePath(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error loading file " + SaveFileName + ": " + e.Message);
            return new SavedData();
        }

        if (File.Exists(path))
        {
            var loaded = LoadDataFile<SavedData>(path, true);
            if (loaded is not null)
            {
                loaded.Normalise();
                return loaded;
            }
        }
        var fresh = new SavedData();
        // An unreadable file that could not be moved aside stays untouched until the player's next change.
        if (File.Exists(path))
            Log.Error("[Save] The unreadable save could not be kept aside; a new record starts in memory.");
        else if (!SaveDataFile(path, fresh, true, out var error))
            NoticeSaveFailure(error);
        return fresh;
    }

    /// <summary>Whether a save failed in this process; the app's exit code says so.</summary>
    public static bool SaveFailedThisSession { get; private set; }

    // A session is the process: a scene reload makes a new game instance, not a new notice.
    static bool saveFailureNoticed;

    static GameInst() => EngineRuntime.Resetting += () => SaveFailedThisSession = saveFailureNoticed = false;

    /// <summary>The player has been told that progress cannot be saved (once a session).</summary>
    public bool SaveFailureNoticed => saveFailureNoticed;

    bool saveFailureToastDue;

    /// <summary>
    /// The first failed save of a session tells the player: a toast in the game and one line on stderr whatever
    /// the log switch says. The game goes on; later failures are only logged.
    /// </summary>
    void NoticeSaveFailure(string? reason)
    {
        SaveFailedThisSession = true;
        if (saveFailureNoticed) return;
        saveFailureNoticed = true;
        Log.Notice($"Glimmerun: progress cannot be saved: {reason}");
        // Before the language tables are up the toast waits for them.
        if (LOC is null) saveFailureToastDue = true;
        else ShowSaveFailureToast();
    }

    void ShowSaveFailureToast()
    {
        saveFailureToastDue = false;
        Toasts.Show(GameCode.TOKEN("save_failed_title"), GameCode.TOKEN("save_failed_text"));
    }

    /// <summary>At start, once the language is known: a data folder that takes no file is told as a failed save is.</summary>
    void CheckDataFolderAtStart()
    {
        if (!saveFailureNoticed)
        {
            string? problem;
            try { problem = Storage.WriteProblem(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { problem = e.Message; }
            if (problem is not null) NoticeSaveFailure($"nothing can be written in '{Storage.DataFolder}': {problem}");
        }
        if (saveFailureToastDue) ShowSaveFailureToast();
    }

    /// <summary>Writes the current record; answers false (already logged) when it could not.</summary>
    public bool SaveGame()
    {
        string path;
        try { path = GetSavePath(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error saving file " + SaveFileName + ": " + e.Message);
            NoticeSaveFailure(e.Message);
            return false;
        }
        if (SaveDataFile(path, SaveData, true, out var error)) return true;
        NoticeSaveFailure(error);
        return false;
    }

    /// <summary>
    /// The record's JSON, enciphered when asked, replacing the file atomically: a failed or interrupted write
    /// leaves the old file whole. Failures are logged and answered with false.
    /// </summary>
    public static bool SaveDataFile<T>(string path, T record, bool encrypt) => SaveDataFile(path, record, encrypt, out _);

    /// <summary>As above, with why the write failed (the file and the reason) in <paramref name="error"/>.</summary>
    public static bool SaveDataFile<T>(string path, T record, bool encrypt, out string? error)
    {
        error = null;
        try
        {
            Storage.WriteAtomic(path, stream =>
            {
                var json = JsonDialect.Serialize(record);
                var text = encrypt ? KilnStringExtensions.EncryptString(json) : json;
                stream.Write(new UTF8Encoding(false).GetBytes(text));
            });
            return true;
        }
        catch (Exception e)
        {
            error = $"cannot write '{path}': {Reason(e)}";
            Log.Error("Error saving file " + path + ": " + Reason(e));
            return false;
        }
    }

    // One line: the exception's message, never its stack.
    static string Reason(Exception e) => e.Message;

    /// <summary>
    /// The record in the file, or null: no file, or one that cannot be read, deciphered or parsed. An unreadable
    /// file is logged and kept aside, so whatever replaces it never destroys the player's data.
    /// </summary>
    public static T? LoadDataFile<T>(string path, bool encrypt) where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            var json = encrypt ? KilnStringExtensions.DecryptString(text) : text;
            return JsonDialect.Deserialize<T>(json) ?? throw new InvalidDataException("The file holds no record.");
        }
        catch (Exception e)
        {
            var aside = Storage.KeepAside(path, log: false);
            Log.Error("Error loading file " + path + ": " + Reason(e)
                      + (aside is null ? "; it could not be kept aside" : "; kept aside as " + Path.GetFileName(aside)));
            return null;
        }
    }

    /// <summary>The current record as plain JSON bytes, for the cloud copy.</summary>
    public byte[]? GetCloudSaveBytes()
    {
        var json = JsonDialect.Serialize(SaveData);
        return string.IsNullOrEmpty(json) ? null : Encoding.UTF8.GetBytes(json);
    }

    /// <summary>A record from cloud bytes, brought into range; null for no bytes or bytes that are no record. The caller runs Init.</summary>
    public SavedData? LoadCloudBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        if (!JsonDialect.TryDeserialize<SavedData>(Encoding.UTF8.GetString(bytes), out var record, out var error))
        {
            Log.Error("[Save] The cloud copy is not a save record: " + error);
            return null;
        }
        record!.Normalise();
        return record;
    }

    public void ToggleSound()
    {
        SaveData.soundDisabled = !SaveData.soundDisabled;
        SaveGame();
    }

    public void ToggleMusic()
    {
        SaveData.musicDisabled = !SaveData.musicDisabled;
        if (SaveData.musicDisabled) Audio?.musicPlayer?.StopAll();
        SaveGame();
    }
}
