/*
 * Drives a real window for a few frames and checks the pictures and log lines that come out. Two
 * tests run WindowHost in this process: one feeds an input script through the frame hooks, the
 * other asks for a screenshot at a path that cannot be written. The third starts the built game
 * through dotnet and compares two PNG files it leaves behind. With neither DISPLAY nor
 * WAYLAND_DISPLAY set, the tests are skipped. The in-process tests use static engine state, so
 * they call EngineRuntime.Reset before building the host and again in finally.
 */
using System.Numerics;
using Glimmerun;

namespace Game.Tests.Shell;

/// <summary>Scripted input and shots through the real window host's frame hooks.</summary>
[Collection(EngineCollection.Name)]
public class ScriptedWindowTests
{
    [SkippableFact]
    public void AScriptPressesInTheWindowAndAShotLineWritesThePictureOfThatFrame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var folder = Path.Combine(Path.GetTempPath(), $"glimmerun-script-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "f4.png");
        try
        {
            var script = InputScript.Parse($"2 down 100 200\n4 shot {shot}\n5 up 100 200\n", out _)!;
            var shots = new List<string>();
            var pressedOn = new List<int>();
            EngineRuntime.Reset();
            // The two hooks share the shots list: Apply adds a path before the frame, and
            // AfterFrame writes the finished canvas there. Eight frames, 0 to 7, leave some after
            // the release on 5, so a button that stayed down would show up in pressedOn.
            var host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = 270, WindowHeight = 480, MaxFrames = 8, Audio = false,
                BeforeFrame = (frame, raw) => script.Apply(frame, raw, shots),
                AfterFrame = frame =>
                {
                    if (Input.GetMouseButton(0)) pressedOn.Add(frame);
                    foreach (var path in shots) ScreenCapture.CaptureCanvasToFile(path);
                    // Without this, each later frame would capture to f4.png again and the file
                    // would no longer hold frame 4.
                    shots.Clear();
                },
            });
            Assert.Equal(0, host.Run(() =>
            {
                var cam = new GameObject("Camera").AddComponent<Camera>();
                cam.backgroundColor = new Color(0f, 1f, 0f, 1f);
            }));

            // The button counts as held from its down line on frame 2 and is already up when frame
            // 5 is read, so 5 is not in the list.
            Assert.Equal(new[] { 2, 3, 4 }, pressedOn);
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            // Byte offset of the centre pixel, at four bytes a pixel: a 1080 by 1920 picture gives
            // (960 * 1080 + 540) * 4 = 4149360. Red is at o, green at o + 1.
            int o = (h / 2 * w + w / 2) * 4;
            Assert.True(rgba[o + 1] > 200 && rgba[o] < 60, $"green canvas, got {rgba[o]},{rgba[o + 1]},{rgba[o + 2]}");
        }
        finally
        {
            EngineRuntime.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void AnUnwritableScreenshotSaysSoOnceWithTheLogOff()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var blocker = Path.GetTempFileName();
        var shot = Path.Combine(blocker, "last.png");   // under a file: no folder can be made for it
        try
        {
            EngineRuntime.Reset();
            // Switched off after the reset and before the run, so the line captured below proves
            // that this error gets through a disabled log.
            Log.Enabled = false;
            using var log = Log.Capture();
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 270, WindowHeight = 480, MaxFrames = 2, Audio = false, ScreenshotPath = shot });
            // A screenshot that cannot be written does not fail the run: the exit code is still 0.
            Assert.Equal(0, host.Run(() => new GameObject("Camera").AddComponent<Camera>()));

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            // Only the start is compared, because the text after the colon is the reason for the
            // failure and may differ between systems.
            Assert.StartsWith($"[Window] Could not write the screenshot {shot}: ", line.Message);
        }
        finally
        {
            EngineRuntime.Reset();
            File.Delete(blocker);
        }
    }

    [SkippableFact]
    public void TheScreenshotFlagAndAShotLineOfTheLastFrameWriteTheSameCanvasPicture()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        // The game as shipped, in its own process: --screenshot and the script's shot line see the same frame.
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        // The test's output folder sits in one named after the build configuration, so a Debug
        // test run looks for a Debug build of the game, which must exist already.
        var app = ShellGame.Repo("app", "bin", config, "net10.0", "Glimmerun.dll");
        Assert.True(File.Exists(app), $"the game is built at {app}");
        var folder = Path.Combine(Path.GetTempPath(), $"glimmerun-shots-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string flag = Path.Combine(folder, "flag.png"), line = Path.Combine(folder, "line.png"), script = Path.Combine(folder, "in.txt");
            // Frames count from 0, so 29 is the last of the 30 that --frames asks for, the one
            // --screenshot also pictures.
            File.WriteAllText(script, $"29 shot {line}\n");
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { app, "--frames", "30", "--screenshot", flag, "--input", script, "--data-dir", Path.Combine(folder, "d"), "--seed", "1" })
                start.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(start)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading them one after the other could hang both processes once the game filled
            // the pipe nobody was reading.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the game quit after its frames");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");

            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(flag), out int w, out int h, out var a1, out var error), error);
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(line), out int w2, out int h2, out var a2, out error), error);
            Assert.Equal((1080, 1920), (w, h));
            Assert.Equal((w, h), (w2, h2));
            // The decoded pixels are compared, not the files, so a difference in PNG encoding
            // alone would not matter.
            Assert.True(a1.AsSpan().SequenceEqual(a2), "the same picture");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
