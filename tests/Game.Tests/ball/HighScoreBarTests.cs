/*
 * Checks which high score bar is current, where it stands and when it breaks. A bar spawned from
 * the shared bundle serves from start-up, and one from the highscorebar bundle takes over for a
 * run; both register in the static HighScoreBar.instance. SetContent arms a bar with the best
 * score, after which SetScore returns true on the call that breaks it. Most tests drive a bar on a
 * BallStage, while the first-run test plays a whole RunGame.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

[Collection(EngineCollection.Name)]
public class HighScoreBarTests
{
    /// <summary>
    /// Both bundles hold a prefab of this name, so the bundle alone decides which of the two bars
    /// is built.
    /// </summary>
    static HighScoreBar Bar(AB bundle) =>
        SpawnPrefab<HighScoreBar>(bundle, "Highscore_Prefab", Vector3.Zero, null) ?? throw new InvalidOperationException("no bar");

    [Fact]
    public void TheStartUpBarIsUnarmedHiddenBehindARunsBarAndLetsTheBallThrough()
    {
        using var stage = new BallStage();
        var startUp = Bar(AB.shared);
        Assert.Same(startUp, HighScoreBar.instance);
        Assert.True(startUp.Highscore_Prefab_BoxCollider2D!.isTrigger);
        Assert.False(startUp.After_Highscore_Transform!.gameObject.activeSelf);
        Assert.True(startUp.Before_Highscore_Transform!.gameObject.activeSelf);   // the tube, for a first run
        Assert.False(startUp.SetScore(1000));                  // never armed
        Assert.True(startUp.Before_Highscore_Transform!.gameObject.activeSelf);

        var run = Bar(AB.highscorebar);
        // Giving the run's bar its content is what takes the instance over and switches the
        // start-up bar off.
        run.SetContent(5, 0f);
        Assert.Same(run, HighScoreBar.instance);
        Assert.False(startUp.gameObject.activeSelf);
        Assert.True(run.Before_Highscore_Transform!.gameObject.activeSelf);

        run.Cleanup();
        // The start-up bar outlives the run's bar but does not step back in: it stays hidden and
        // the instance is left null.
        stage.Host.Frame();
        Assert.Null(HighScoreBar.instance);
        Assert.True(startUp.IsAlive);
        Assert.False(startUp.gameObject.activeSelf);
    }

    [Fact]
    public void ANewPlayersFirstRunShowsTheStartUpBarAtOneMetreLikeARunsBar()
    {
        using var run = new RunGame(seed: 4);
        var game = run.Game;
        Assert.Equal(0, game.SaveData.bestScore);
        var startUp = HighScoreBar.instance!;
        run.Play();
        // With a best of 0 the run makes no bar of its own, so the start-up bar has to remain the
        // instance and stand at one metre, which is 100 units.
        Assert.Null(game.scoreBar);                             // no run bar without a best
        Assert.Same(startUp, HighScoreBar.instance);
        run.Host.Frame();

        // At 1 m, near the camera: the tube is drawn, the shatter is not.
        Assert.Equal(new Vector3(0, 100, 0), startUp.transform.position);
        var tube = startUp.tube_SpriteRenderer!;
        Assert.True(tube.gameObject.activeInHierarchy && tube.enabled, "the tube is drawn");
        Assert.False(startUp.After_Highscore_Transform!.gameObject.activeInHierarchy);
        var view = game.Camera!.Refs.MainCamera_Camera.ViewBounds;
        Assert.InRange(100f, view.min.Y, view.max.Y);

        // Far below the camera the table hides it, as it hides a run's bar.
        game.Camera.Position += new Vector2(0, 5000);
        // The table is ticked alone because a whole frame would also run the camera, which could
        // undo the move just made.
        game.table!.Tick(1f / 60f, 1f / 60f);
        Assert.False(startUp.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]     // equal to the best: the glass breaks one metre below the drawn tube
    [InlineData(9, true)]
    public void TheBarBreaksOnceWhenTheScoreReachesTheBest(int score, bool breaks)
    {
        using var stage = new BallStage();
        var bar = Bar(AB.highscorebar);
        bar.SetContent(5, 0f);
        // With a best of 5, scores 3 and 4 leave the tube whole and 5 already breaks it; reaching
        // the best is enough.
        Assert.Equal(breaks, bar.SetScore(score));
        Assert.Equal(breaks, bar.After_Highscore_Transform!.gameObject.activeSelf);
        Assert.Equal(!breaks, bar.Before_Highscore_Transform!.gameObject.activeSelf);
        // Ten more always reaches the best: the bar breaks on whichever call gets there first, and only then.
        Assert.Equal(!breaks, bar.SetScore(score + 10));
        // Whichever of the two calls broke the bar, it is spent by now, so even a higher score
        // returns false.
        Assert.False(bar.SetScore(score + 20));
        bar.Cleanup();
    }

    [Fact]
    public void TheBallPlacesTheBarAtTheBestAndCelebratesPassingItOnce()
    {
        using var stage = new BallStage();
        stage.Game.SaveData.bestScore = 3;
        var bar = Bar(AB.highscorebar);
        bar.SetContent(3, 0f);
        stage.SpawnBall(Vector2.Zero);
        // No frame has run since the spawn, so spawning the ball is enough to have the bar in
        // place: a best of 3 gives (3 + 1) * 100 = 400.
        Assert.Equal(400f, bar.transform.position.Y);           // (best + 1) metres
        // A kinematic ball is not pulled down by gravity, so it stays at the exact heights set
        // below.
        stage.Ball.RB.isKinematic = true;

        // A height of 299 is 2.99 m and still short of the best of 3, while 300 reaches it, 100
        // units below the drawn bar.
        stage.Ball.RB.position = new Vector2(0, 299f);
        stage.Step();
        Assert.False(stage.Game.sessionNewHighscore);
        stage.Ball.RB.position = new Vector2(0, 300f);
        stage.Step();
        Assert.True(stage.Game.sessionNewHighscore);
        Assert.True(stage.Ball.refs.HighscoreBall_particletrail_Transform!.gameObject.activeSelf);
        // The bar is disarmed by the break, which keeps later frames above the best from
        // celebrating again.
        Assert.False(bar.highScoreSet);
        bar.Cleanup();
    }
}
