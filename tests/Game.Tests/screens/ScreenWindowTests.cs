/*
 * Runs the game in a real window once per listed screen and fails on a startup error, a tagged UI
 * error in the log, a missing element or a wrong colour at one probed pixel. Each case resets and
 * composes the engine, sets the static start options, runs the window for a limited number of
 * frames, and only then reads the log, the active elements and the screenshot. The engine and
 * GamePlatform keep static state, so the finally block has to put it back for whichever test runs
 * next.
 */
using Engine;
using Engine.Raylib;
using Game.Tests.content;
using Glimmerun;

namespace Game.Tests.Screens;

/// <summary>The game in the real window, opened on each main-road screen with the shipped content.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenWindowTests : IClassFixture<ShippedData>
{
    readonly ShippedData data;

    public ScreenWindowTests(ShippedData data)
    {
        this.data = data;
        // A failed content build stops each case here with the build's own errors, before it can
        // show up as missing assets on a screen.
        Assert.True(data.Build.Succeeded, string.Join("\n", data.Build.Errors));
    }

    // Probes in window pixels (540 x 960, half the canvas) on something each screen must draw.
    [SkippableTheory]
    [InlineData("TitleScreen", 170, 700, "green")]     // the play button, beside its icon
    [InlineData("Hud", 488, 52, "blue")]               // the pause button
    [InlineData("PauseSubscreen", 270, 470, "cream")]  // the card between the switches and Resume
    [InlineData("ContinueScreen", 228, 405, "gold")]   // the countdown disc, beside its digit
    [InlineData("UIOkay", 270, 610, "green")]          // the okay button
    public void EachMainScreenDrawsWithoutBinderOrAssetErrors(string element, int x, int y, string colour)
    {
        // Either display variable is enough. With neither set the case counts as skipped, not
        // failed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        using var saves = new TempDataFolder();
        var shot = saves.File(element + ".png");
        try
        {
            EngineRuntime.Reset();
            EngineStartup.Compose(GameStartup.Setup(saves.Path));
            ShippedData.UseGameLanguageTables();
            GamePlatform.Options = new StartupOptions { Open = element };
            GamePlatform.CreateServices = () => new ScriptedAds();
            using var log = Log.Capture();
            var host = new WindowHost(new WindowHostOptions { MaxFrames = 50, ScreenshotPath = shot, Audio = false, Unthrottled = true });
            Assert.Equal(0, host.Run(() =>
            {
                BundleLoader.Folder = data.Folder;
                ProjectSettings.Load(data.Folder).Apply();
                // Created inactive so that the settings are in place before SetActive(true) brings
                // the component to life.
                var go = new GameObject("GamePlatform", null, active: false);
                go.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings
                {
                    IsDebug = true, ResourcesAPI = eResourcesAPI.AssetBundles, SettingsServerBaseURL = "http://127.0.0.1:9",
                };
                go.SetActive(true);
            }));
            Assert.Null(GamePlatform.StartupError);
            // Only errors carrying one of these tags fail the test; other logged errors are let
            // through.
            var ui = log.Errors.Where(e => e.Contains("[INSTAFINDER]") || e.Contains("[GameUI]") || e.Contains("[UIElement]")
                || e.Contains("[UIDevViews]") || e.Contains("[Fonts]") || e.Contains("[CmpBall] The ui bundle")).ToList();
            Assert.Empty(ui);
            Assert.Contains(GameCode.UI.ActiveElements, e => e.Type.ToString() == element || element == "UIOkay" && e.Type == eUIElement.UIOkay);

            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out _, out var rgba, out var error), error);
            // Four bytes per pixel, row after row. With a width of 540 the pause button probe at
            // (488, 52) starts at byte (52 * 540 + 488) * 4 = 114272.
            int o = (y * w + x) * 4;
            (int r, int g, int b) p = (rgba[o], rgba[o + 1], rgba[o + 2]);
            // Channels are compared by margin, so shading does not matter: (60, 180, 90) is green
            // because 180 is above both 100 and 110. An unknown colour name gives false and fails
            // the case.
            bool ok = colour switch
            {
                "green" => p.g > p.r + 40 && p.g > p.b + 20,
                "blue" => p.b > p.r + 60 && p.b > p.g,
                "cream" => p.r > 220 && p.g > 200 && p.b > 160 && p.b < p.r,
                "gold" => p.r > 200 && p.g > 140 && p.b < 120,
                _ => false,
            };
            Assert.True(ok, $"{element}: expected {colour} at ({x}, {y}), found {p}");
        }
        finally
        {
            EngineRuntime.Reset();
            GamePlatform.Options = new StartupOptions();
            GamePlatform.CreateServices = () => new GameServices_Google();
        }
    }
}
