/*
 * Runs a short session whose screenshot path cannot be created, because a plain file stands where
 * a folder is needed. The host must still return 0, send the quit notice exactly once and log an
 * error that names the screenshot.
 */
namespace Engine.Tests.Window;

[Collection(EngineCollection.Name)]
public class ScreenshotFailureTests
{
    sealed class QuitWatcher : Behaviour
    {
        /// <summary>
        /// Static so the test can read it after the run without holding the component; it must be
        /// zeroed first because it outlives a run.
        /// </summary>
        public static int Quits;
        protected internal override void OnApplicationQuit() => Quits++;
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenIsLoggedAndTheQuitStillRuns()
    {
        WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        var blocker = Path.GetTempFileName();   // a file where the shot's folder would have to be
        try
        {
            QuitWatcher.Quits = 0;
            // Capture starts before the host runs, so errors raised while the screenshot is being
            // saved are recorded.
            using var log = Log.Capture();
            var host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = 270, WindowHeight = 480, MaxFrames = 3, Audio = false,
                ScreenshotPath = Path.Combine(blocker, "shot.png"),
            });

            Assert.Equal(0, host.Run(() => new GameObject("Watcher").AddComponent<QuitWatcher>()));

            Assert.Equal(1, QuitWatcher.Quits);   // the quit notice that saves a game
            Assert.Contains(log.Errors, e => e.Contains("shot.png", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
            EngineRuntime.Reset();
        }
    }
}
