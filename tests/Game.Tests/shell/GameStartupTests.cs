/*
 * Follows start-up from a first launch to the title screen, and through the ways it can be altered
 * or stopped. ShellGame supplies the host, data folder, fake services, asset store and captured
 * logs. Tests prepare these first and then call Start, because saves, cached settings, assets and
 * layer names are read during start-up. Failures are observed through GamePlatform.StartupError
 * and the logged errors rather than a thrown exception.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class GameStartupTests
{
    [Fact]
    public void AFirstLaunchMakesASaveSignsInOnceAndWaitsOnTheTitle()
    {
        using var g = new ShellGame().Start();

        Assert.Null(GamePlatform.StartupError);
        Assert.Same(g.Game, g.Platform!.GameInstance);
        Assert.Same(g.Game.UI, GameCode.UI);
        Assert.Same(g.Game.Datas, GameCode.Datas);
        Assert.Equal(eGameState.Loading, g.Game.State);
        Assert.True(File.Exists(g.Data.File("save.json")));
        // Counted rather than flagged, so a repeated init, sign-in or cloud load fails too.
        Assert.Equal((1, 1, 1), (g.Services.Inits, g.Services.SignIns, g.Services.CloudLoads));
        Assert.True(g.Game.SaveData.didInitialAuth && g.Game.SaveData.socialLinked);
        Assert.Equal(new[] { eUIElement.TitleScreen }, g.OpenScreens());
        // Masks follow the shipped layer numbers.
        Assert.Equal(1 << Layers.NameToLayer("Ball"), g.Game.BallCollisionMask);
        // A mask has one bit per layer, so the three collidable layers are combined with OR.
        Assert.Equal((1 << Layers.NameToLayer("Flipper")) | (1 << Layers.NameToLayer("Table")) | (1 << Layers.NameToLayer("Grinder")),
            g.Game.CollisionMaskCollidable);
    }

    [Fact]
    public void ASceneReloadStartsANewGameOnTheSameServices()
    {
        using var g = new ShellGame().Start();
        var first = g.Game;
        Scene.Current.Reload();
        // Gives the reload frames in which to replace the scene and start the new game.
        g.Host.RunFrames(2);

        Assert.NotSame(first, g.Game);
        Assert.Same(g.Game, GamePlatform.GetInstance()!.GameInstance);
        // The services outlive the scene: the game instance is new, yet Init has still run only
        // once.
        Assert.Equal(1, g.Services.Inits);
    }

    [Fact]
    public void AnEngineResetForgetsTheGamesRegistries()
    {
        using (var g = new ShellGame().Start())
        {
            // The static registries are filled by hand so that the empty checks below prove a
            // reset, not merely that nothing was added.
            ballDefs[BallType.Fire] = new BallDef();
            activeCmpText.Add(new CmpText());
        }
        using var host = new HeadlessHost();
        Assert.Empty(ballDefs);
        Assert.Empty(activeCmpText);
        Assert.Null(GameCode.Game);
        Assert.Null(GamePlatform.Services);
    }

    [Fact]
    public void ALaterLaunchWhoseFirstSignInDidNotLinkDoesNotSignInAgain()
    {
        using var g = new ShellGame();
        // The sign-in completes without linking, so socialLinked cannot be what prevents a second
        // attempt.
        g.Services.SignInResult = false;
        g.Start();
        Assert.False(g.Game.SaveData.socialLinked);

        // A second launch on the same data folder.
        g.Host.Frame();
        g.Game.Initialize(ref GameCode.UI, ref GameCode.Datas);
        // The count stays at 1 from the first launch, so an attempt counts as made even when it
        // did not link.
        Assert.Equal(1, g.Services.SignIns);
    }

    [Fact]
    public void TheSavedLanguageChoosesTheTexts()
    {
        using var g = new ShellGame();
        // Written before Start, since the language is taken from the save while the game
        // initialises.
        GameInst.SaveDataFile(g.Data.File("save.json"), new SavedData { Language = eLanguage.French, bestScore = 42 }, true);
        g.Start();

        Assert.Equal("RECORD : 42", GetBestScoreText());
    }

    [Fact]
    public void ACachedSettingsFileIsAppliedAtStart()
    {
        using var g = new ShellGame();
        GameInst.SaveDataFile(g.Data.File("settings.json"), new KilnServerSettings { maxLevel = 5 }, true);
        g.Start();

        // Without a cached file the value is 10, as the corrupt-file test shows, so 5 can only
        // come from the cache.
        Assert.Equal(5, g.Game.MaxBallLevel);
    }

    [Fact]
    public void ACorruptCachedSettingsFileIsKeptAsideAndStartUpCompletesOnDefaults()
    {
        using var g = new ShellGame();
        File.WriteAllText(g.Data.File("settings.json"), "not a settings file");
        g.Start();

        Assert.Null(GamePlatform.StartupError);
        // The unreadable file is renamed with ".bad" added rather than lost, and the values below
        // are the built-in defaults.
        Assert.True(File.Exists(g.Data.File("settings.json.bad")));
        Assert.Equal(10, g.Game.MaxBallLevel);
        Assert.Equal(2, g.Game.Server.Settings.continueShowCount);
        Assert.True(g.Game.Server.Settings.useAccelerometerTilt);
    }

    [Theory]
    [InlineData("GameDef")]
    [InlineData("Camera")]
    [InlineData("ParticleCamera")]
    [InlineData("UIRoot")]
    public void AMissingCoreAssetStopsStartUpWithOneClearError(string missing)
    {
        using var g = new ShellGame();
        // Writing the bundle with no entries empties it, which makes UIRoot the missing asset. The
        // shared bundle is then left complete, because the filter below matches none of its names.
        if (missing == "UIRoot") g.Store.Write("ui");
        var shared = new List<(string, object)> { ("GameDef", new GameDef()) };
        foreach (var name in new[] { "Camera", "ParticleCamera" })
            shared.Add((name, Template.Parse(File.ReadAllText(ShellGame.Repo("content", "shared", name + ".prefab")), name)!));
        // Replaces the shared bundle with all its core assets except the one under test.
        g.Store.Write("shared", shared.Where(e => e.Item1 != missing).ToArray());
        g.Start();

        Assert.Contains($"\"{missing}\"", GamePlatform.StartupError);
        // Exactly one stop error is allowed, so a failure that sets off further stop messages
        // would fail here.
        Assert.Single(g.Logs.Errors, e => e.StartsWith("[Startup] Stopped: ", StringComparison.Ordinal));
        Assert.True(Application.isQuitRequested);
        g.Host.RunFrames(3);   // the host keeps running frames without touching the half-built game
        g.Host.Dispose();      // the run's end, after which the app reads the stop to exit non-zero
        Assert.Contains($"\"{missing}\"", GamePlatform.StartupError);
    }

    [Fact]
    public void AMissingLayerStopsStartUpNamingIt()
    {
        using var g = new ShellGame();
        // With its name blanked the layer can no longer be looked up. This has to happen before
        // Start, which builds the collision masks from layer names.
        Layers.SetName(Layers.NameToLayer("Grinder"), "");
        g.Start();

        Assert.Contains("\"Grinder\"", GamePlatform.StartupError);
    }

    [Fact]
    public void ABuildThatIsNeitherCheatNorDebugLogsNothingFromStartUpOn()
    {
        using var g = new ShellGame();
        g.Settings.IsDebug = false;
        // Services that log as they start, as the shipped ones do: they start before the game instance.
        GamePlatform.CreateServices = () => new ChattyServices();
        // Drops whatever was logged while the test was being set up, so the check covers only
        // start-up and the frames after it.
        g.Logs.Clear();
        g.Start();
        g.Host.RunFrames(5);

        Assert.Empty(g.Logs.Lines);
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void TheFrameAfterStartUpTheParticleCameraSitsAtTheUIRootInFront()
    {
        using var g = new ShellGame();
        g.Start();
        var root = new GameObject("UIRoot");
        root.transform.position = new System.Numerics.Vector3(540, 960, 0);
        g.Game.UI.RootT = root.transform;
        // The platform's update is off for this frame, so the frame tick does not place the camera: start-up must.
        g.Platform!.enabled = false;
        g.Host.Frame();

        // X and Y come from the root, while z is -10.
        Assert.Equal(new System.Numerics.Vector3(540, 960, -10), g.Game.ParticleCameraT!.position);
        Assert.Equal(1 << LayerIDs.RawRender, g.Game.ParticleCamera!.cullingMask);
    }
}

/// <summary>
/// Logs from Init, which runs before the game instance exists, so it catches logging that is
/// switched off only once the game starts.
/// </summary>
sealed class ChattyServices : OfflineServices
{
    public override void Init() => Log.Info("[ChattyServices] INITIALIZED");
}
