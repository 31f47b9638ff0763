using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

[Collection(EngineCollection.Name)]
public class HighScoreBarTests
{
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
        Assert.False(startUp.Before_Highscore_Transform!.gameObject.activeSelf);
        Assert.False(startUp.SetScore(1000));                  // never armed

        var run = Bar(AB.highscorebar);
        run.SetContent(5, 0f);
        Assert.Same(run, HighScoreBar.instance);
        Assert.False(startUp.gameObject.activeSelf);
        Assert.True(run.Before_Highscore_Transform!.gameObject.activeSelf);

        run.Cleanup();
        stage.Host.Frame();
        Assert.Null(HighScoreBar.instance);
        Assert.True(startUp.IsAlive);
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
        Assert.Equal(breaks, bar.SetScore(score));
        Assert.Equal(breaks, bar.After_Highscore_Transform!.gameObject.activeSelf);
        Assert.Equal(!breaks, bar.Before_Highscore_Transform!.gameObject.activeSelf);
        // Ten more always reaches the best: the bar breaks on whichever call gets there first, and only then.
        Assert.Equal(!breaks, bar.SetScore(score + 10));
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
        Assert.Equal(400f, bar.transform.position.Y);           // (best + 1) metres
        stage.Ball.RB.isKinematic = true;

        stage.Ball.RB.position = new Vector2(0, 299f);
        stage.Step();
        Assert.False(stage.Game.sessionNewHighscore);
        stage.Ball.RB.position = new Vector2(0, 300f);
        stage.Step();
        Assert.True(stage.Game.sessionNewHighscore);
        Assert.True(stage.Ball.refs.HighscoreBall_particletrail_Transform!.gameObject.activeSelf);
        Assert.False(bar.highScoreSet);
        bar.Cleanup();
    }
}
