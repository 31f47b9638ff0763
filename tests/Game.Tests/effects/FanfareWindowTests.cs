/*
 * Plays the game in a real window and checks that a particle effect spawned during a run can be
 * seen on screen. Callbacks around each frame script the run: play starts at frame 40, a first
 * shot follows frame 149, the effect spawns before frame 150, and a second shot follows frame 175.
 * They hand their findings to the assertions through captured locals and two temporary PNG files,
 * which NewConfetti compares. Without a display the test is skipped.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>The particle layer in the real window: the best-height fanfare bursts over the table during a run.</summary>
[Collection(EngineCollection.Name)]
public class FanfareWindowTests
{
    [SkippableFact]
    public void TheFanfareShowsInTheParticleLayerOverTheTable()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var before = Path.Combine(Path.GetTempPath(), $"glimmerun-fanfare-before-{Guid.NewGuid():N}.png");
        var after = Path.Combine(Path.GetTempPath(), $"glimmerun-fanfare-{Guid.NewGuid():N}.png");
        // Names an optional folder, which must already exist, for copies of the shots; the
        // temporary files themselves are deleted at the end.
        var keep = Environment.GetEnvironmentVariable("GLIMMERUN_KEEP_SHOTS");
        using var data = new TempDataFolder();
        Transform? fanfare = null;
        // Starts as a state other than Playing, so the assertion fails if the spawn callback never
        // gets that far.
        eGameState stateAtFanfare = eGameState.Loading;
        try
        {
            EngineRuntime.Reset();
            EngineStartup.Compose(GameStartup.Setup(data.Path));
            GlobalRandom.Seed(3);
            // The frame limit of 176 lets the shot after frame 175 be taken before the window
            // closes.
            var host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = 540, WindowHeight = 960, MaxFrames = 176, Audio = false,
                BeforeFrame = (frame, raw) =>
                {
                    // Start a run from the title screen (at once, whatever its opening time), then celebrate over the table.
                    if (frame == 40)
                    {
                        GameCode.Game.UI.AllElements[(int)eUIElement.TitleScreen].SetState(eUIElementState.Closed);
                        GameCode.Game.StartPlaying();
                    }
                    if (frame == 150 && GameCode.Game.ParticleCamera is { } cam)
                    {
                        // The spawn point is the middle of the view's lower y edge, taken from the
                        // camera so that it follows the table as the run scrolls.
                        var view = cam.ViewBounds;
                        GameCode.Game.SpawnParticleJuice("Highscore_fanfare", new Vector2(view.center.X, view.min.Y), true);
                        stateAtFanfare = GameCode.Game.State;
                        var t = GameCode.Game.ParticleCameraT!;
                        // The newest child is last, and the count is checked first so that an
                        // empty layer gives null and a clear assertion failure.
                        fanfare = t.childCount > 0 ? t.GetChild(t.childCount - 1) : null;
                    }
                },
                AfterFrame = frame =>
                {
                    // Frame 149 is the last one without the effect; by frame 175 it has had 25
                    // more frames to spread.
                    if (frame == 149) ScreenCapture.CaptureCanvasToFile(before);
                    if (frame == 175) ScreenCapture.CaptureCanvasToFile(after);
                },
            });
            Assert.Equal(0, host.Run(() =>
            {
                // The object is created inactive so that the settings are in place before the
                // component becomes active.
                var go = new GameObject("GamePlatform", null, active: false);
                go.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings { SettingsServerBaseURL = "http://127.0.0.1:9" };
                go.SetActive(true);
            }));
            if (!string.IsNullOrEmpty(keep))
            {
                File.Copy(before, Path.Combine(keep, "fanfare-before.png"), true);
                File.Copy(after, Path.Combine(keep, "fanfare.png"), true);
            }
            Assert.Equal(eGameState.Playing, stateAtFanfare);
            Assert.NotNull(fanfare);
            Assert.StartsWith("Highscore_fanfare", fanfare!.Name);
            Assert.Equal(LayerIDs.RawRender, fanfare.gameObject.layer);
            int confetti = NewConfetti(before, after);
            Assert.True(confetti > 1500, $"{confetti} confetti pixels appeared");
        }
        finally
        {
            // Runs after a failed assertion too, so engine state and temporary files do not leak
            // into later tests.
            EngineRuntime.Reset();
            foreach (var f in new[] { before, after })
                if (File.Exists(f)) File.Delete(f);
        }
    }

    // Strongly coloured pixels (the confetti's pinks, golds, cyans and greens) that were not there before.
    static int NewConfetti(string beforePath, string afterPath)
    {
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(beforePath), out int w, out int h, out var was, out var error), error);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(afterPath), out int w2, out int h2, out var now, out error), error);
        // One index walks both images, so they must have the same size.
        Assert.Equal((w, h), (w2, h2));
        int n = 0;
        for (int i = 0; i < w * h; i++)
        {
            // Pixels are four bytes each, and the fourth is ignored.
            int r = now[i * 4], g = now[i * 4 + 1], b = now[i * 4 + 2];
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            int change = Math.Abs(r - was[i * 4]) + Math.Abs(g - was[i * 4 + 1]) + Math.Abs(b - was[i * 4 + 2]);
            // A pixel of 255, 80, 160 over a former 60, 60, 60 has a spread of 175 and a change of
            // 315, so it counts. White has a spread of 0 and does not, however much it changed.
            if (max > 200 && max - min > 110 && change > 150) n++;
        }
        return n;
    }
}
