/*
 * Plays whole runs through RunGame, with a simulated player and a fixed seed, from the cannon to
 * the grinder and into the save file. Each test shortens the player's firing delay, calls Play,
 * then advances frame by frame until a state is reached, with a frame limit so that a stuck run
 * fails instead of hanging. Settings and save data that a run should start with are changed before
 * Play. RunWithGoal prepares this for the tests about the unlock goal.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

[Collection(EngineCollection.Name)]
public class BallRunTests
{
    [Fact]
    public void ARunFromTheCannonClimbsCollectsStarsOnceEndsInTheGrinderAndSavesTheBest()
    {
        using var run = new RunGame(seed: 3);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;   // a touch at once: up the line of stars
        run.Play();
        var game = run.Game;
        Assert.Equal(eGameState.Playing, game.State);
        // Kept in a local because game.ball is null once the run is over, while the score is still
        // read from it below.
        var ball = game.ball!;
        var cannon = game.cannon!;
        var startChunk = game.table!.chunks[0];
        // Taken before the run starts, while the start chunk is still the first one on the table.
        float flipperY = startChunk.flippers.Max(f => f.t.position.Y);

        Assert.True(ball.RB.isKinematic, "waiting in the cannon");
        for (int i = 0; i < 20 && !cannon.finished; i++) run.Frame();
        Assert.True(cannon.shot && cannon.finished, "one touch fires the cannon");
        Assert.False(ball.RB.isKinematic);

        float highest = float.MinValue;
        int frames = 0;
        while (game.State == eGameState.Playing && frames++ < 60 * 240)
        {
            run.Frame();
            // The last frame may tear the ball down, so it is looked up anew after each frame.
            if (game.ball is { } b) highest = MathF.Max(highest, b.WorldPosition.Y);
        }
        Assert.Equal(eGameState.GameOver, game.State);

        Assert.True(highest > flipperY + 100f, $"climbed past the start chunk's flippers: {highest} over {flipperY}");
        Assert.True(run.Credited.Count > 0, "collected some stars");
        Assert.Equal(0, run.CreditedTwice);
        // Without a continue each star counts double its worth, and each credited star is summed
        // once.
        Assert.Equal(2 * run.Credited.Sum(p => p.refs.starWorth), game.sessionStars);

        // The table never reached a world snap here, so the height is plain world y.
        int score = ball.score;
        Assert.Equal((int)MathF.Floor(ball.topHeight / 100f), score);
        Assert.True(score > 0);
        Assert.Equal(score, game.SaveData.bestScore);
        // Read back from disk, so this checks what was written and not just the values in memory.
        var saved = GameInst.LoadDataFile<SavedData>(game.GetSavePath(), true)!;
        Assert.Equal(score, saved.bestScore);
        Assert.Equal(game.sessionStars, saved.stars);
        Assert.Null(game.ball);                                          // torn down
    }

    [Theory]
    [InlineData("close while playing", 42, 42)]
    [InlineData("close on the pause menu", 42, 42)]
    [InlineData("close on the continue offer", 42, 42)]
    [InlineData("quit from the pause menu", 42, 42)]
    [InlineData("close while playing", 3, 5)]          // below the best: the best stands
    [InlineData("quit from the pause menu", 3, 5)]
    public void EveryWayOutOfARunKeepsItsStarsAndItsHeight(string way, int height, int savedBest)
    {
        // Not a using declaration: the host is closed partway through, before the save is read,
        // and the finally block also covers a failure before that.
        var run = new RunGame(seed: 6);
        try
        {
            var game = run.Game;
            // A best of 5 lies between the two heights tried, so 42 must replace it and 3 must
            // not.
            game.SaveData.bestScore = 5;
            run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
            run.Play();
            for (int i = 0; i < 30 && game.cannon is { finished: false }; i++) run.Frame();
            game.ball!.score = height;
            // Read before the nine are added, as the flight may already have collected some.
            int stars = game.SaveData.stars + 9;
            game.ModStars(9);

            // Closing while playing has no case: it goes straight on to closing the window.
            switch (way)
            {
                case "close on the pause menu": game.PauseToggle(); break;
                case "close on the continue offer": game.SetState(eGameState.ContinueOption); break;
                case "quit from the pause menu":
                    game.PauseToggle();
                    var pause = (UIPause)game.UI.AllElements[(int)eUIElement.PauseSubscreen];
                    // The click waits until the menu has opened, and the end of the run is waited
                    // for as well, since neither happens at once.
                    Assert.True(run.Host.RunUntil(() => pause.IsOpened, 2f));
                    pause.Refs!.QuitButton_UIKilnButton!.onClick.Invoke();
                    Assert.True(run.Host.RunUntil(() => game.State == eGameState.GameOver, 2f));
                    break;
            }
            // Fetched while the game is still alive, for use after it is closed.
            var path = game.GetSavePath();
            run.Host.Dispose();                             // the window closes

            var saved = GameInst.LoadDataFile<SavedData>(path, true)!;
            Assert.Equal(savedBest, saved.bestScore);
            Assert.Equal(stars, saved.stars);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void AContinueRelaunchesTheGroundBallFromANewCannonAndItsStarsCountDouble()
    {
        using var run = new RunGame(seed: 5);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        run.Play();
        var game = run.Game;
        var ball = game.ball!;
        Assert.True(run.RunUntilGround(60f), "the ball falls into the grinder");
        // Grinding has switched the collider off; the relaunch must switch it on again, which is
        // checked at the end.
        Assert.False(ball.refs.Face_CircleCollider2D!.enabled);

        // What the continue offer does after a watched video.
        game.SetState(eGameState.ContinueOption);
        game.SetState(eGameState.Continuing);
        // Looked up only now, because the continue brings a new cannon.
        var cannon = game.cannon!;
        // The ball hangs on the barrel's pivot until it is fired.
        Assert.Same(cannon.pivot, ball.refs.transform.parent);
        Assert.True(ball.RB.isKinematic);
        Assert.Equal(BallType.Default, ball.ballType);
        for (int i = 0; i < 60 * 5 && game.State != eGameState.Playing; i++) run.Frame();
        Assert.Equal(eGameState.Playing, game.State);

        for (int i = 0; i < 60 && !cannon.finished; i++) run.Frame();
        Assert.True(cannon.finished);
        Assert.True(ball.refs.Face_CircleCollider2D.enabled);
        Assert.False(ball.RB.isKinematic);
        Assert.True(ball.RB.velocity.Y > 0f);
        Assert.True(game.sessionDoubleStars);
    }

    // A run whose only goal is 3 metres away, the goal's distance starting at the given value.
    static RunGame RunWithGoal(int startDist)
    {
        var run = new RunGame(seed: 3);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        var s = run.Game.Server.Settings;
        s.ballUnlockDefs = new List<BallUnlockDef> { new() { type = BallType.Golf, sortOrder = 0, unlockDist = 3, unlockCost = 50 } };
        // Has to follow the new list and come before Play, so that the run starts with this single
        // goal.
        s.Init();
        run.Game.SaveData.currentGoalDist = startDist;
        run.Play();
        return run;
    }

    [Fact]
    public void TheGoalMomentComesInTheFrameTheGoalIsReachedAndOnlyOnceARun()
    {
        using var run = RunWithGoal(0);
        var game = run.Game;
        int frames = 0;
        // The flag must be unset in each frame before the goal is reached. No frame runs after the
        // loop, so the asserts below see the very frame that reached it.
        while (!game.HasABallToUnlock && frames++ < 60 * 30)
        {
            run.Frame();
            if (!game.HasABallToUnlock) Assert.False(game.showedUnlockedBall);
        }
        Assert.True(game.HasABallToUnlock, "the run climbed 3 metres");
        Assert.True(game.showedUnlockedBall);
        Assert.True(game.inBulletTime);
        Assert.Equal((game.def.highScoreSlowdownTime, game.def.highScoreSlowdownAmount), (game.endBulletTime, game.maxBulletSlowAmount));
        Assert.Contains(activeCmpText, t => t.args?.text == TOKEN("generic_unlocked_ball"));

        // Reached a second time in the same run: no second moment.
        while (game.inBulletTime && frames++ < 60 * 60) run.Frame();
        Assert.False(game.inBulletTime);
        // Puts the goal 3 metres away again, so it is reached a second time within the same run.
        game.SaveData.currentGoalDist = 0;
        int texts = activeCmpText.Count(t => t.args?.text == TOKEN("generic_unlocked_ball"));
        while (!game.HasABallToUnlock && game.State == eGameState.Playing && frames++ < 60 * 90) run.Frame();
        Assert.True(game.HasABallToUnlock, "the run climbed 3 metres more");
        Assert.False(game.inBulletTime);
        // At most as many as before: the old text may be gone by now, but no new one may appear.
        Assert.True(activeCmpText.Count(t => t.args?.text == TOKEN("generic_unlocked_ball")) <= texts);
    }

    [Fact]
    public void ARunThatStartsWithTheGoalReachedHasNoGoalMoment()
    {
        using var run = RunWithGoal(1000);
        var game = run.Game;
        // A distance of 1000 is far past the 3 needed, so the goal counts as reached from the
        // start.
        Assert.True(game.HasABallToUnlock);
        for (int i = 0; i < 60 * 5 && game.State == eGameState.Playing; i++) run.Frame();
        // The climb must pass 3 metres, or the missing goal moment would prove nothing.
        Assert.True(game.ball!.score > 3, "the ball climbed");
        Assert.False(game.showedUnlockedBall);
    }
}
