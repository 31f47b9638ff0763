namespace Engine.Core;

/// <summary>The logical portrait canvas. Every screen value is in its pixels, origin bottom-left, y up.</summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Raised after the canvas size setting changes.</summary>
    public static event Action? SizeChanged;

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Kept for callers that set it; the desktop never dims the screen on its own.</summary>
    public static int sleepTimeout { get; set; } = -1;

    public static void SetCanvasSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        SizeChanged?.Invoke();
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        SizeChanged = null;
    }
}
