namespace Engine.Rendering;

/// <summary>Screenshots of the logical canvas. Headless hosts have no canvas and answer null or false.</summary>
public static class ScreenCapture
{
    /// <summary>Set by a host with a display: the canvas of the last drawn frame as PNG.</summary>
    internal static Func<byte[]?>? Provider;

    public static byte[]? CaptureCanvasPng() => Provider?.Invoke();

    /// <summary>Writes the canvas as a PNG file (atomically); false when there is no canvas or the write fails.</summary>
    public static bool CaptureCanvasToFile(string path)
    {
        var png = CaptureCanvasPng();
        if (png is null) return false;
        try
        {
            Storage.WriteAllBytesAtomic(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Notice($"[Screen] Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
