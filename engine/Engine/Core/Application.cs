using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>Process-level services: quit, background state, links, device facts.</summary>
public static class Application
{
    public static string version { get; set; } = "1.0.0";

    public static bool isQuitRequested { get; private set; }

    /// <summary>True while the window is minimised or hidden (losing focus alone does not count).</summary>
    public static bool isInBackground { get; private set; }

    public static string persistentDataPath => Storage.DataFolder;

    public static string dataPath => Storage.ReadOnlyFolder;

    public static string deviceModel => $"{RuntimeInformation.OSArchitecture} desktop";

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string systemName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    public static string systemVersion => Environment.OSVersion.Version.ToString();

    /// <summary>Test hook: when set, links go here instead of the system opener.</summary>
    public static Action<string>? LinkOpener { get; set; }

    public static void Quit() => isQuitRequested = true;

    /// <summary>Called by the hosts when the window is minimised or restored; raises the behaviours' pause notice on a real change.</summary>
    public static void SetInBackground(bool background)
    {
        if (background == isInBackground) return;
        isInBackground = background;
        Scene.Current.NotifyPause(background);
    }

    internal static void NotifyQuit() => Scene.Current.NotifyQuit();

    /// <summary>Opens an http, https or mailto link with the system opener, as one argument and never through a shell.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Error($"[Application] Refused to open a link that is not http, https or mailto.");
            return false;
        }
        var text = uri.AbsoluteUri;
        if (LinkOpener is not null)
        {
            LinkOpener(text);
            return true;
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(text) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(text);
            }
            using var _ = Process.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"[Application] Could not open a link: {e.Message}");
            return false;
        }
    }

    /// <summary>URL form escaping: spaces become '+', everything outside the unreserved set is percent-encoded.</summary>
    public static string EscapeURL(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Uri.EscapeDataString(text).Replace("%20", "+");

    internal static void Reset()
    {
        isQuitRequested = false;
        isInBackground = false;
        LinkOpener = null;
    }
}

/// <summary>Results of background work come back here and run on the main thread at the start of a later frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    internal static void Drain()
    {
        // Only what was queued before this frame started; what a callback posts waits a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) when (GameCodeErrors.Caught(null, "MainThread", e)) { }
        }
    }

    internal static void Reset() => queue.Clear();
}
