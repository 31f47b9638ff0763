/*
 * Draws the shipped showcase template in a real window and judges the result by its pixels. The
 * test builds the content into a temporary folder, resets the engine, runs a window host for five
 * frames and decodes the screenshot it leaves. It then probes single points for the ball, star and
 * background and counts matching pixels for the title and the play button. The coordinates hold
 * only for the 540 x 960 window set here.
 */
using ContentBuilder.Build;

namespace Game.Tests.content;

/// <summary>The shipped showcase template, built from content/ and cloned, reaches the real window, its texts in the bundled fonts.</summary>
[Collection(EngineCollection.Name)]
public class ShowcaseWindowTests
{
    [SkippableFact]
    public void TheShowcaseTemplateDrawsItsGeneratedSpritesAndItsTitle()
    {
        // Either an X11 or a Wayland display will do; with neither, the test counts as skipped and
        // not as failed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var contentDir = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        var dataDir = Path.Combine(Path.GetTempPath(), $"glimmerun-showcase-{Guid.NewGuid():N}");
        var shot = Path.Combine(dataDir, "shot.png");
        try
        {
            var build = ContentBuild.Run(contentDir, dataDir, force: true);
            Assert.True(build.Succeeded, string.Join("\n", build.Errors));
            // Earlier tests leave engine state behind, so it is cleared first. The language tables
            // are set after the reset and before the host loads a font.
            EngineRuntime.Reset();
            ShippedData.UseGameLanguageTables();
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 5, ScreenshotPath = shot, Audio = false });
            GameObject? clone = null;
            using var log = Log.Capture();
            Assert.Equal(0, host.Run(() =>
            {
                BundleLoader.Folder = dataDir;
                ProjectSettings.Load(dataDir).Apply();
                // A template that fails to load leaves clone null, which the check after the run
                // reports.
                clone = BundleLoader.Load<Template>("shared", "Showcase")?.Instantiate();
            }));
            Assert.NotNull(clone);
            Assert.Empty(log.Errors);

            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out _, out var rgba, out var error), error);
            (byte r, byte g, byte b) At(int x, int y)
            {
                // Pixels are rows of four bytes from the top left: (270, 385) starts at (385 * 540
                // + 270) * 4 = 832680.
                int o = (y * w + x) * 4;
                return (rgba[o], rgba[o + 1], rgba[o + 2]);
            }
            // The ball sits one unit above the centre (50 screenshot pixels), probed above its eyes; the star crowns the scene.
            var ball = At(270, 385);
            Assert.True(ball.r > 180 && ball.g > 180 && ball.b > 180, $"steel ball {ball}");
            var star = At(270, 222);
            Assert.True(star.r > 200 && star.g > 120 && star.b < 110, $"gold star {star}");
            // The title's fat berry rim and white face, and the gold line under the play button (window pixels, top-down).
            int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(At(x, y))) n++;
                return n;
            }
            // The differences of the three channels are added up: (250, 100, 140) is 5 + 8 + 2 =
            // 15 away from the berry colour and matches.
            static bool Near((byte r, byte g, byte b) p, int r, int g, int b) => Math.Abs(p.r - r) + Math.Abs(p.g - g) + Math.Abs(p.b - b) < 40;
            // The region has 46000 pixels. The lower bound catches a missing rim, and the upper
            // one a region flooded with the colour.
            Assert.InRange(Count(40, 60, 500, 160, p => Near(p, 0xFF, 0x5C, 0x8A)), 1500, 30000);
            Assert.InRange(Count(40, 60, 500, 160, p => Near(p, 0xFF, 0xFF, 0xFF)), 1500, 30000);
            Assert.InRange(Count(150, 870, 390, 920, p => Near(p, 0xFF, 0xC9, 0x3C)), 300, 8000);
            Assert.Equal(0, Count(40, 160, 500, 180, p => Near(p, 0xFF, 0x5C, 0x8A)));   // nothing spills below the title
            var background = At(30, 60);
            Assert.True(background.r < 60 && background.b > background.r + 20, $"ink background {background}");
        }
        finally
        {
            // Resets the engine for the tests that follow, even when an assertion failed.
            EngineRuntime.Reset();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }
}
