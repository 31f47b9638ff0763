namespace Engine.Core;

/// <summary>The writable data folder and atomic file writes.</summary>
public static class Storage
{
    /// <summary>The name a program has until it sets its own.</summary>
    public const string DefaultAppName = "EngineApp";

    static string appName = DefaultAppName;

    /// <summary>Names the per-user data folder; the program sets it at start, before the folder is first used.</summary>
    public static string AppName
    {
        get => appName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value != Path.GetFileName(value) || value is "." or "..")
                throw new ArgumentException($"'{value}' is not a plain folder name.", nameof(value));
            appName = value;
        }
    }

    /// <summary>The variable that overrides the data folder: the app name in capitals, then _DATA_DIR.</summary>
    public static string DataDirVariable => appName.ToUpperInvariant() + "_DATA_DIR";

    static string? dataFolder;

    /// <summary>The writable folder: --data-dir, else the NAME_DATA_DIR variable, else the OS's per-user data folder.</summary>
    public static string DataFolder
    {
        get
        {
            if (dataFolder is null) Configure(null);
            return dataFolder!;
        }
    }

    /// <summary>The read-only data beside the executable (bundles, resources).</summary>
    public static string ReadOnlyFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// Picks the writable folder: --data-dir, else the NAME_DATA_DIR variable, else the per-user folder. A folder
    /// asked for that cannot be one throws <see cref="DataFolderException"/>: it is never swapped for another, so
    /// the player's own folder is not read or written by mistake. A per-user folder that cannot be made is logged
    /// and a temporary one is taken.
    /// </summary>
    public static void Configure(string? dataDirArgument)
    {
        var (chosen, from) = !string.IsNullOrWhiteSpace(dataDirArgument) ? (dataDirArgument, "--data-dir")
            : Environment.GetEnvironmentVariable(DataDirVariable) is { Length: > 0 } env ? (env, DataDirVariable)
            : (null, null);
        if (chosen is not null)
        {
            if (TryUse(chosen, out var problem)) return;
            throw new DataFolderException($"cannot use '{chosen}' ({from}) as the data folder: {problem}");
        }
        if (TryUse(DefaultFolder(), out var defaultProblem)) return;
        var temp = Path.Combine(Path.GetTempPath(), AppName);
        Log.Error($"[Storage] Cannot use '{DefaultFolder()}' as the data folder ({defaultProblem}); keeping data in '{temp}' for this session.");
        TryUse(temp, out _);
        dataFolder ??= Path.GetFullPath(temp);
    }

    static bool TryUse(string folder, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(full);
            dataFolder = full;
            RemoveStaleTemporaries(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Why nothing can be written in the data folder, or null when a file can be made there (checked by writing and
    /// removing a small temporary of the same naming as the atomic writes').
    /// </summary>
    public static string? WriteProblem()
    {
        var folder = DataFolder;
        var probe = Path.Combine(folder, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.WriteByte(0);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(probe);
            return e.Message;
        }
    }

    static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, AppName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
    }

    /// <summary>A path for a file name inside the data folder. The name must be a plain file name.</summary>
    public static string PathFor(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(DataFolder, fileName);
    }

    static readonly System.Text.RegularExpressions.Regex temporaryName = new(@"^\..+\.(\d+)\.[0-9a-f]{32}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Removes the temporaries of atomic writes that a process killed mid-write left in the folder (top level only):
    /// those of our own naming whose process is gone. A running process's temporaries are its business.
    /// </summary>
    internal static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        string[] files;
        try { files = Directory.GetFiles(folder, ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var f in files)
        {
            var m = temporaryName.Match(Path.GetFileName(f));
            if (!m.Success || !int.TryParse(m.Groups[1].ValueSpan, out int pid) || IsRunning(pid)) continue;
            try
            {
                File.Delete(f);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) Log.Info($"[Storage] Removed {removed} unfinished write(s) left by an earlier run.");
        return removed;
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Writes through a temporary file in the same folder, flushed to disk, then renamed over the old one.</summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllTextAtomic(string path, string text) =>
        WriteAtomic(path, s =>
        {
            using var w = new StreamWriter(s, new System.Text.UTF8Encoding(false), leaveOpen: true);
            w.Write(text);
        });

    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAtomic(path, s => s.Write(bytes));

    /// <summary>Writes atomically; logs the failure at error level and answers false instead of throwing.</summary>
    public static bool TryWriteAllTextAtomic(string path, string text)
    {
        try
        {
            WriteAllTextAtomic(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Storage] Could not write '{Path.GetFileName(path)}': {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a whole text file; false when missing or unreadable.</summary>
    public static bool TryReadAllText(string path, out string text)
    {
        text = "";
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Storage] Could not read '{Path.GetFileName(path)}': {e.Message}");
            return false;
        }
    }

    /// <summary>Renames an unreadable file aside with a ".bad" suffix (numbered when one exists) and answers the new path.</summary>
    public static string? KeepAside(string path, bool log = true)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var target = path + ".bad";
            for (int n = 1; File.Exists(target); n++)
                target = $"{path}.{n}.bad";
            File.Move(path, target);
            if (log) Log.Error($"[Storage] Kept unreadable '{Path.GetFileName(path)}' aside as '{Path.GetFileName(target)}'.");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (log) Log.Error($"[Storage] Could not keep '{Path.GetFileName(path)}' aside: {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static void Reset() => dataFolder = null;
}

/// <summary>A data folder that was asked for (argument or variable) and cannot be used; the message says which and why.</summary>
public sealed class DataFolderException(string message) : IOException(message);
