/*
 * Plays runs from cannon shot to end state and checks the game, its objects and the save file.
 * BuiltContent builds the content into a temporary folder that the tests share, and each test
 * opens a Session, which composes the engine on that folder, swaps in ShellServices and starts a
 * GamePlatform. A test then taps and runs frames until the game reaches the awaited state or a
 * time limit passes. Session changes static engine and game settings, so it must be disposed
 * before the next test starts.
 */
using System.Numerics;
using ContentBuilder.Build;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

/// <summary>The shipped content, built once for the class.</summary>
public sealed class BuiltContent : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"glimmerun-shell-data-{Guid.NewGuid():N}");

    public BuiltContent()
    {
        var build = ContentBuild.Run(ShellGame.Repo("content"), Folder, force: true);
        // Throwing from the fixture fails the tests of the class with the build errors as the
        // reason, before any of them runs on incomplete content.
        if (!build.Succeeded) throw new InvalidOperationException(string.Join("\n", build.Errors));
    }

    public void Dispose()
    {
        // A file still in use leaves the temporary folder behind without failing the tests.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Whole runs on the shipped content and the headless host, started as the app starts them.</summary>
[Collection(EngineCollection.Name)]
public class RunScenarioTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    sealed class Session : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly TempDataFolder Data = new();
        public readonly ShellServices Services = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the engine is composed with the built folder.
        /// </summary>
        readonly string? oldReadOnly = Storage.ReadOnlyFolder;

        public Session(string built)
        {
            var setup = GameStartup.Setup(Data.Path);
            setup.ReadOnlyFolder = built;
            EngineStartup.Compose(setup);
            BundleLoader.Folder = built;
            // Has to be set before the frames below run the start action, or the platform would be
            // created with other services.
            GamePlatform.CreateServices = () => Services;
            Scene.Current.SetStart(() =>
            {
                // Created inactive so that the settings are assigned before SetActive wakes the
                // component.
                var host = new GameObject("GamePlatform", null, active: false);
                // The server base points at the local machine, so a run does not depend on a real
                // settings server.
                host.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings
                {
                    IsDebug = true, ResourcesAPI = eResourcesAPI.AssetBundles, SettingsServerBaseURL = "http://127.0.0.1:9",
                };
                host.SetActive(true);
            });
            Host.RunFrames(3);
        }

        public void Dispose()
        {
            // The host goes first and the data folder last, so nothing is still running on the
            // folder when it is removed.
            Host.Dispose();
            if (oldReadOnly is not null) Storage.ReadOnlyFolder = oldReadOnly;
            GamePlatform.CreateServices = () => new GameServices_Google();
            Data.Dispose();
        }
    }

    [Fact]
    public void ARunIsBuiltFiredAndEndsInTheGrinderWithItsScoreKept()
    {
        using var s = new Session(content.Folder);
        Assert.Null(GamePlatform.StartupError);
        var game = GameCode.Game;

        game.StartPlaying();
        Assert.Equal(eGameState.Playing, game.State);
        Assert.NotNull(game.table);
        Assert.NotNull(game.ball);
        Assert.NotNull(game.cannon);
        Assert.Equal(1, game.SaveData.gameSessions);

        s.Host.Tap(new Vector2(540, 960));   // fire
        Assert.True(s.Host.RunUntil(() => game.State == eGameState.GameOver, maxSeconds: 300), $"state {game.State}");

        // Read from disk and not from memory, which shows that the end of the run saved by itself.
        var saved = GameInst.LoadDataFile<SavedData>(s.Data.File("save.json"), true)!;
        Assert.Equal(1, saved.gameSessions);
        // After a single session the best score and the accumulated total are both that run's
        // score.
        Assert.Equal(saved.bestScore, saved.totalAccumScore);
        Assert.Null(game.ball);
        Assert.Null(game.table);
        Assert.Empty(ballDic);
        Assert.True(game.sessionTime > 1f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ABestScorePlacesTheBarAndOwnedBallsChooseThePowerups(int best, bool bar)
    {
        using var s = new Session(content.Folder);
        var game = GameCode.Game;
        game.SaveData.bestScore = best;
        game.SaveData.ballData = new List<BallData> { new(BallType.Default), new(BallType.Ghost), new(BallType.Fire) };
        // Init builds the ball lookup from the list, so it has to follow the assignment. Of the
        // three owned balls only Fire adds a powerup.
        game.SaveData.Init();

        game.StartPlaying();

        Assert.Equal(bar, game.scoreBar is not null);
        Assert.Equal(new[] { "fireball" }, game.currentPowerups);
        if (!bar) return;
        float y = game.scoreBar!.transform.position.Y;
        // Offsets add up over calls: two snaps reach 100000, and the bar moves down by as much.
        // The position is compared to one decimal because floats of that size are about 0.008
        // apart.
        game.PerformGameSnapDown();
        game.PerformGameSnapDown();
        Assert.Equal(100000f, currentSnapOffset);
        Assert.Equal(y - 100000f, game.scoreBar.transform.position.Y, 1);
    }

    [Fact]
    public void AContinueRespawnsTheBallInANewCannonAboveAndPlayResumesWhenTheCameraArrives()
    {
        using var s = new Session(content.Folder);
        // With a video ready the run stops at ContinueOption; the first test leaves this unset and
        // ends in GameOver.
        s.Services.VideoReady = true;
        var game = GameCode.Game;
        game.StartPlaying();
        s.Host.Tap(new Vector2(540, 960));
        Assert.True(s.Host.RunUntil(() => game.State == eGameState.ContinueOption, maxSeconds: 300), $"state {game.State}");
        // Counts the offer; sessionContinues below counts the continue that was taken.
        Assert.Equal(1, game.continueOportunities);

        // The new cannon and the stopped grinder are in place as soon as this call returns, while
        // the change to Playing needs frames to pass.
        game.SetState(eGameState.Continuing);
        Assert.NotNull(game.cannon);
        Assert.False(game.table!.grinder!.grindingPlayer);
        Assert.True(s.Host.RunUntil(() => game.State == eGameState.Playing, maxSeconds: 20), $"state {game.State}");

        Assert.Equal(1, game.sessionContinues);
        Assert.Null(game.ball!.deathDestroyable);
        // The new cannon holds the ball again and fires it as at the start.
        s.Host.Tap(new Vector2(540, 960));
        Assert.True(s.Host.RunUntil(() => game.State != eGameState.Playing, maxSeconds: 300), $"state {game.State}");
    }
}
