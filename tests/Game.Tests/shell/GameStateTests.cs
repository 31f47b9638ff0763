/*
 * Covers the game's state machine and what hangs on it: time scale, physics, input, screens,
 * saving, bullet time and camera shake. Tests start a ShellGame, bring it into a run with
 * EnterPlaying, then drive it through SetState, the host's background and quit calls, or a stop
 * signal. Results are read from the live game, or from save.json when the point is that progress
 * reached the disk. Tests that dispose the host midway keep the save path beforehand and dispose
 * the ShellGame in a finally block.
 */
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class GameStateTests
{
    /// <summary>
    /// A null input column means the flag is not checked. A null screen means the open screens must
    /// not change, and a null pause event means none may be raised.
    /// </summary>
    public static TheoryData<eGameState, eGameState, float, bool, bool?, eUIElement?, bool?> Entries => new()
    {
        // from, to, time scale, physics on, input disabled, screen, pause event
        { eGameState.Loading, eGameState.Playing, 1f, true, false, eUIElement.Hud, null },
        { eGameState.Playing, eGameState.Paused, 0f, false, null, eUIElement.PauseSubscreen, true },
        { eGameState.Paused, eGameState.Playing, 1f, true, false, eUIElement.Hud, false },
        { eGameState.Playing, eGameState.ContinueOption, 0f, false, null, eUIElement.ContinueScreen, null },
        { eGameState.ContinueOption, eGameState.Playing, 1f, true, false, eUIElement.Hud, false },
        { eGameState.ContinueOption, eGameState.Continuing, 1f, false, null, eUIElement.Hud, false },
        { eGameState.Playing, eGameState.GameOver, 1f, false, true, eUIElement.TitleScreen, null },
        { eGameState.Playing, eGameState.Loading, 1f, true, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachStateDoesItsEntryWork(eGameState from, eGameState to, float scale, bool physics, bool? inputDisabled,
        eUIElement? screen, bool? pauseEvent)
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        if (from != eGameState.Loading) g.EnterPlaying();
        // Paused and ContinueOption are entered from Playing, so those rows take two steps to
        // reach their starting state.
        if (from is eGameState.Paused or eGameState.ContinueOption) game.SetState(from);
        var before = g.OpenScreens();
        var events = new List<bool>();
        // Subscribed only after the starting state is reached, so events from getting there are
        // not counted.
        game.OnGamePause += events.Add;

        game.SetState(to);

        Assert.Equal(to, game.State);
        Assert.Equal(scale, KilnTime.GlobalScale);
        Assert.Equal(physics, Physics2D.simulated);
        if (inputDisabled is { } disabled) Assert.Equal(disabled, game.Input.IsDisabled);
        if (screen is { } shown)
        {
            Assert.Contains(shown, g.OpenScreens());
        }
        else Assert.Equal(before, g.OpenScreens());
        // Comparing whole lists also catches an event raised twice, not just one with the wrong
        // value.
        Assert.Equal(pauseEvent is null ? new List<bool>() : new List<bool> { pauseEvent.Value }, events);
    }

    [Theory]
    [InlineData(eGameState.Playing)]
    [InlineData((eGameState)6)]
    [InlineData((eGameState)(-1))]
    public void TheCurrentStateOrAnUnknownOneIsIgnored(eGameState asked)
    {
        using var g = new ShellGame().Start();
        g.EnterPlaying();
        var before = g.OpenScreens();
        int raised = 0;
        g.Game.OnGamePause += _ => raised++;

        // A refused request returns false and leaves state, screens and pause listeners untouched.
        Assert.False(g.Game.SetState(asked));
        Assert.Equal(eGameState.Playing, g.Game.State);
        Assert.Equal(before, g.OpenScreens());
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AContinueCreditsTheRunsStarsOnceAndDoublesThem()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        g.EnterPlaying();
        game.SaveData.stars = 100;
        game.sessionStars = 15;
        game.SetState(eGameState.ContinueOption);

        game.SetState(eGameState.Continuing);

        // The 15 stars are credited before they are doubled: 100 + 15 = 115 saved, then 15 * 2 =
        // 30 for the session. Doubling first would have credited 130.
        Assert.Equal(115, game.SaveData.stars);
        Assert.Equal(30, game.sessionStars);
        Assert.Equal(1, game.sessionContinues);
        Assert.True(game.sessionDoubleStars);
        // Continue time counts from here on.
        game.SetState(eGameState.Playing);
        g.Host.RunFrames(60);
        // Sixty frames are about one second of play; the range absorbs rounding and a frame at
        // either edge.
        Assert.InRange(game.sessionContinueTime, 0.98f, 1.02f);
    }

    [Fact]
    public void GameOverKeepsTheRunSavesTicksAchievementsSavesAgainAndShowsTheTitle()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        g.EnterPlaying();
        game.SaveData.bestScore = 0;
        game.sessionStars = 7;
        game.sessionPowerups = 2;
        var path = g.Data.File("save.json");

        game.SetState(eGameState.GameOver);

        // Read back from disk, because the live SaveData would look right even if nothing had been
        // written.
        var saved = GameInst.LoadDataFile<SavedData>(path, true)!;
        // The 7 session stars are all of the total, as this save has no earlier runs. The
        // achievement check below looks for the same 7.
        Assert.Equal(7, saved.totalStarsCollected);
        // Achievement progress is in the file, not only in memory.
        Assert.Contains(saved.achList, a => a.CurrentValue == 7);
        Assert.Contains(eUIElement.TitleScreen, g.OpenScreens());
        Assert.True(game.Input.IsDisabled);
        // An abandoned run without a ball scores 0: no new best, nothing submitted.
        Assert.Equal(0, saved.bestScore);
        Assert.Empty(g.Services.Scores);
    }

    [Fact]
    public void TheAppGoingToTheBackgroundSavesARunAndItStaysPausedOnReturn()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        g.EnterPlaying();
        game.SaveData.stars = 33;

        g.Host.SetInBackground(true);
        // Checked before the app returns to the foreground, so the save must have been made on the
        // way out.
        Assert.Equal(33, GameInst.LoadDataFile<SavedData>(g.Data.File("save.json"), true)!.stars);
        Assert.Equal(eGameState.Paused, game.State);
        g.Host.SetInBackground(false);
        g.Host.RunFrames(3);

        Assert.Equal(eGameState.Paused, game.State);
        // The services are told of both changes, leaving and returning, although the run itself
        // stays paused.
        Assert.Equal(new List<bool> { true, false }, g.Services.PauseNotices);
        Assert.True(game.HandledFirstUnpause);
    }

    [Fact]
    public void TheBackgroundOnTheTitleNeitherSavesNorChangesTheState()
    {
        using var g = new ShellGame().Start();
        // Start-up has already written a save, so it is removed first; a file found afterwards
        // could only come from going to the background.
        File.Delete(g.Data.File("save.json"));
        g.Host.SetInBackground(true);

        Assert.Equal(eGameState.Loading, g.Game.State);
        Assert.False(File.Exists(g.Data.File("save.json")));
    }

    [Fact]
    public void ClosingTheWindowMidRunKeepsTheStarsCreditedInTheRun()
    {
        // Not a using declaration: the host is disposed inside the test, the save is read after
        // that, and only then is the whole ShellGame disposed.
        var g = new ShellGame().Start();
        var path = g.Data.File("save.json");
        try
        {
            g.EnterPlaying();
            g.Game.ModStars(12);
            g.Host.Dispose();   // the host's quit, as when the window closes

            Assert.Equal(12, GameInst.LoadDataFile<SavedData>(path, true)!.stars);
            Assert.Equal(1, g.Services.Quits);
            // Quitting sends a single pause notice, with no matching resume.
            Assert.Equal(new List<bool> { true }, g.Services.PauseNotices);
        }
        finally { g.Dispose(); }
    }

    [Theory]
    [InlineData(eGameState.Paused, false)]           // the pause menu open
    [InlineData(eGameState.ContinueOption, false)]   // the grinder's offer on screen
    [InlineData(eGameState.ContinueOption, true)]    // ... with its video playing
    [InlineData(eGameState.Playing, true)]
    public void ClosingTheWindowInAnyPartOfARunKeepsItsStars(eGameState state, bool videoShowing)
    {
        var g = new ShellGame().Start();
        var path = g.Data.File("save.json");
        try
        {
            g.EnterPlaying();
            g.Game.ModStars(12);
            // For the Playing row this does nothing, since the run is already in that state.
            g.Game.SetState(state);
            // Set by hand to stand for a video or another app in front; the stars must be saved
            // regardless of it.
            g.Game.IsInterruptedByExternalApp = videoShowing;
            g.Host.Dispose();

            Assert.Equal(12, GameInst.LoadDataFile<SavedData>(path, true)!.stars);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void AStopSignalMidRunQuitsThroughTheHostAndKeepsTheStars()
    {
        var g = new ShellGame().Start();
        var path = g.Data.File("save.json");
        try
        {
            g.EnterPlaying();
            g.Game.ModStars(7);
            var first = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
            // True means the signal was taken over: Cancel stops the runtime's default
            // termination, and the quit request lets the host shut down in order, which is when
            // the save happens.
            Assert.True(StopSignals.OnSignal(first));
            Assert.True(first.Cancel);                 // the process is not ended under the frame
            Assert.True(Application.isQuitRequested);
            var second = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGINT);
            Assert.False(StopSignals.OnSignal(second));
            Assert.False(second.Cancel);               // a second one while quitting ends it at once
            g.Host.Dispose();

            Assert.Equal(7, GameInst.LoadDataFile<SavedData>(path, true)!.stars);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void BulletTimeSlowsByRealTimeAndEndsAtScaleOne()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        g.EnterPlaying();

        game.StartBulletTime(1f, 0.8f, null);
        g.Host.RunFrames(30);
        // Thirty frames are half of the 1 second span, so half of the 0.8 slowdown remains: 1 -
        // 0.8 * 0.5 = 0.6.
        Assert.InRange(KilnTime.GlobalScale, 0.58f, 0.62f);   // half-way: slowed by 0.4
        game.SetState(eGameState.Paused);
        // The remaining half second needs about 30 frames, so 40 passes the end.
        g.Host.RunFrames(40);                                   // pausing does not stop the span
        Assert.False(game.inBulletTime);
        // Entering Paused sets the scale to 0, but the end of the span writes 1 over it.
        Assert.Equal(1f, KilnTime.GlobalScale);

        game.StartBulletTime(0f, 0.8f, null);                  // no length: over on its first frame
        g.Host.Frame();
        Assert.False(game.inBulletTime);
        Assert.Equal(1f, KilnTime.GlobalScale);
        // A zero length makes elapsed over length 0/0 if it is divided, and NaN would spread into
        // everything scaled by time.
        Assert.False(float.IsNaN(KilnTime.GlobalScale));
    }

    [Fact]
    public void PauseToggleAndUnPauseMoveOnlyBetweenPlayingAndPaused()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        // On the title neither call applies, so the state stays Loading.
        game.PauseToggle();
        game.UnPause();
        Assert.Equal(eGameState.Loading, game.State);
        g.EnterPlaying();
        game.PauseToggle();
        Assert.Equal(eGameState.Paused, game.State);
        // Pausing twice does not stack: a single UnPause is enough to resume.
        game.Pause();
        game.UnPause();
        Assert.Equal(eGameState.Playing, game.State);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(-1, 0f, 0f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(1, 0.5f, 0.15f)]
    [InlineData(2, 1f, 0.2f)]
    [InlineData(3, 2f, 0.25f)]
    public void ShakeMessagesShakeTheCameraByStrengthAndUnknownOnesChangeNothing(int strength, float amount, float duration)
    {
        using var g = new ShellGame().Start();
        var cam = g.Game.Camera.Refs.MainCamera_Transform;
        // Shows the slot is empty at first, so a shake found afterwards came from this message.
        Assert.False(JuiceExists(cam, eJuiceType.Shake));
        SendMessage(new GameMessage(eGameMessage.ShakeCamera, strength));
        int index = JuiceFindIndex(cam, eJuiceType.Shake);
        if (amount == 0f)
        {
            // Not even a shake of nothing: it would hold the camera's one shake slot against the next real one.
            Assert.Equal(-1, index);
            return;
        }
        var shake = Assert.IsType<ShakeJuice>(g.Game.JuiceList[index]);
        // The amount applies equally to both axes.
        Assert.Equal((new System.Numerics.Vector2(amount, amount), duration), (shake.Amount, shake.Duration));
    }
}
