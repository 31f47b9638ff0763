
/*
 * Opens a window that is wider in proportion than the canvas, runs sixty frames and checks the
 * canvas size, its colour and the black bars. A small component reports each update to the test,
 * which takes a canvas capture in mid-run; the window screenshot is examined after the host
 * returns. The display check here is also used by the other window tests.
 */
namespace Engine.Tests.Window;

/// <summary>Opens the real window; needs a display (run the tests under xvfb-run on a machine without one).</summary>
[Collection(EngineCollection.Name)]
public class WindowSmokeTests
{
    /// <summary>
    /// Either variable is enough; the test is skipped only when both are unset or empty. Skip.If
    /// works by throwing, so callers need SkippableFact, and they call it first, before touching
    /// the engine.
    /// </summary>
    internal static void RequireDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display; run under xvfb-run");

    [SkippableFact]
    public void SixtyFramesShowTheCanvasInsideBlackLetterboxBars()
    {
        RequireDisplay();
        EngineRuntime.Reset();
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-smoke-{Guid.NewGuid():N}.png");
        var canvasColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        try
        {
            // A window wider than the canvas's 9:16 leaves bars left and right.
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 800, MaxFrames = 60, ScreenshotPath = shot, CanvasColor = canvasColor });
            int frames = 0;
            (int, int) target = default;
            byte[]? capture = null;
            Assert.Equal(0, host.Run(() => new GameObject("Counter").AddComponent<FrameCounter>().OnFrame = () =>
            {
                // The counter rises on every update, but the capture happens only on the 30th,
                // when earlier frames have already been drawn.
                if (++frames != 30) return;
                target = host.CanvasTargetSize;
                capture = ScreenCapture.CaptureCanvasPng();
            }));
            Assert.Equal(60, frames);
            // The canvas is drawn at the window's pixels (1080 × 1920 scaled by 800 / 1920), and captured at its logical size.
            Assert.Equal((450, 800), target);
            Assert.True(PngCodec.TryDecode(capture!, out int cw, out int ch, out var rgba, out _));
            Assert.Equal((1080, 1920), (cw, ch));
            // The middle pixel of the 1080-wide capture, four bytes each. Red should be 0.2 × 255
            // = 51 and blue 0.6 × 255 = 153, and the ranges allow a few steps around them.
            int mid = (960 * 1080 + 540) * 4;
            Assert.InRange(rgba[mid], 45, 58);
            Assert.InRange(rgba[mid + 2], 147, 160);

            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(800, image.Height);
                var centre = Raylib_cs.Raylib.GetImageColor(image, 270, 400);
                Assert.InRange(centre.R, 45, 58);
                Assert.InRange(centre.G, 96, 108);
                Assert.InRange(centre.B, 147, 160);
                // The canvas is 450 wide in a 540 window, which leaves (540 - 450) / 2 = 45 pixels
                // on each side, so x = 5 is inside the left bar.
                var bar = Raylib_cs.Raylib.GetImageColor(image, 5, 400);
                Assert.Equal((byte)0, bar.R);
                Assert.Equal((byte)0, bar.G);
                Assert.Equal((byte)0, bar.B);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
            EngineRuntime.Reset();
        }
    }

    sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent has returned, so the null check in Update covers a component
        /// that has no callback yet.
        /// </summary>
        public Action? OnFrame;
        protected override void Update() => OnFrame?.Invoke();
    }
}
