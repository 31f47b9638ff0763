/*
 * Draws service overlays in a real window and judges the result by counting pixels. Both tests run
 * a window for a fixed number of frames, open the overlay in the start callback, then decode the
 * screenshot and count pixels within colour ranges. A zero exit code and an empty error log are
 * required before the picture is examined. The engine is reset before and after, so that its state
 * does not carry over between tests, and the screenshot is deleted even when a check fails.
 */
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>The platform's own screens in the real window: a list in the game's popup look, and a video in progress over one.</summary>
[Collection(EngineCollection.Name)]
public class OverlayWindowTests
{
    [SkippableFact]
    public void TheAchievementListDrawsItsPanelRowsAndOkayButton()
    {
        // Either an X11 or a Wayland display is enough; the test is skipped only when both
        // variables are empty.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        // The random part of the name keeps test runs that share the temp folder from overwriting
        // each other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-list-{Guid.NewGuid():N}.png");
        // Names a folder that must already exist. The picture is copied there before the pixel
        // checks, so it can still be looked at when one of them fails.
        var keep = Environment.GetEnvironmentVariable("GLIMMERUN_KEEP_SHOTS");
        try
        {
            EngineRuntime.Reset();
            UIRenderer.Install();
            using var log = Log.Capture();
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 5, ScreenshotPath = shot, Audio = false });
            Assert.Equal(0, host.Run(() =>
            {
                BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
                // The first four entries are unlocked (i < 4), which is what puts gold rows on
                // screen for the count below.
                var achievements = new GameCode.GameAchData().Items
                    .Select((a, i) => new PlatformAchievement(a.Id_Google, "Climber " + (i + 1), "Climb " + a.TargetValue + " m in one run", i < 4, default))
                    .ToList();
                ServiceOverlays.ShowAchievements(achievements);
            }));
            Assert.Empty(log.Errors);
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "list.png"), true);
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            int gold = 0, green = 0, cream = 0;
            for (int i = 0; i < w * h; i++)
            {
                // Pixels are stored as four bytes in the order red, green, blue, alpha, so pixel i
                // starts at i * 4. Alpha is not looked at.
                byte r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
                // The three ranges cannot overlap: green needs red below 150 while the others need
                // it above 230, and gold needs blue below 150 while cream needs it above 180. A
                // pixel therefore adds to one counter at most.
                if (r > 230 && g > 180 && g < 235 && b < 150) gold++;   // the unlocked rows
                if (g > 170 && r < 150 && b < 150) green++;             // the okay button
                if (r > 235 && g > 220 && b > 180 && b < 235) cream++;  // the popup's panel
            }
            Assert.True(gold > 1500, $"unlocked rows {gold}");
            Assert.True(green > 2000, $"okay button {green}");
            // For a picture of 540 by 960 the panel must cover more than 103,680 pixels, a fifth
            // of the window.
            Assert.True(cream > w * h / 5, $"panel {cream}");
        }
        finally
        {
            EngineRuntime.Reset();
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheVideoOverlayDrawsItsFrameProgressAndLabels()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-overlay-{Guid.NewGuid():N}.png");
        var keep = Environment.GetEnvironmentVariable("GLIMMERUN_KEEP_SHOTS");
        try
        {
            EngineRuntime.Reset();
            UIRenderer.Install();
            using var log = Log.Capture();
            // At 60 frames a second, 150 frames last 2.5 s, an eighth of the 20 s video. At 0.1 s
            // a frame they last 15 s, so the video is still open when the picture is taken.
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 150, ScreenshotPath = shot, Audio = false });
            // Assigned inside the start callback; the null check after Run shows that the callback
            // got as far as opening the video.
            VideoAdOverlay? video = null;
            Assert.Equal(0, host.Run(() =>
            {
                BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
                // Opened first, so that the video has another overlay beneath it.
                ServiceOverlays.ShowLeaderboard(new[] { new PlatformScore("Player", 1234, true), new PlatformScore("Mia", 980, false) });
                // The video plays on real time, and a loaded machine's frames count up to 0.1 s each: 20 s stays
                // open for all 150 frames and still fills a bar on the left at 60 frames a second.
                video = VideoAdOverlay.Show("CHARTBOOST", "REWARDED VIDEO", 20f, null, null);
            }));
            Assert.NotNull(video);
            Assert.Empty(log.Errors);
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "overlay.png"), true);

            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            // Counts matching pixels in a box whose right and bottom edges are excluded. It does
            // no clipping, so the box must lie inside the picture.
            int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int o = (y * w + x) * 4;
                        if (match(rgba[o], rgba[o + 1], rgba[o + 2])) n++;
                    }
                return n;
            }
            // The cyan progress bar fills from the left (window pixels, top-down).
            int barY = h / 2 + 210;
            // With a height of 960 the bar's middle is row 690. The box is 130 by 16, or 2080
            // pixels, and more than 200 of them must be cyan.
            Assert.True(Count(70, barY - 8, 200, barY + 8, (r, g, b) => b > 200 && g > 170 && r < 140) > 200, "progress filled on the left");
            // The gold frame and headline, and white text.
            Assert.True(Count(0, 0, w, h, (r, g, b) => r > 220 && g > 170 && b < 110) > 2000, "gold frame and headline");
            // The box is given in fixed pixels for the 540 by 960 window, so another window size
            // or a moved text needs new numbers here.
            Assert.True(Count(40, 530, 500, 600, (r, g, b) => r > 230 && g > 230 && b > 230) > 300, "the pitch text");
        }
        finally
        {
            EngineRuntime.Reset();
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
