using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Balls;

/// <summary>
/// A ball that leaves the table (below the grinder or the lowest chunk, past the walls) ends its life through the
/// grinder's usual path, and the continue's cannon, which stands far above the grinder, does not lose the ball.
/// </summary>
[Collection(EngineCollection.Name)]
public class LostBallTests
{
    /// <summary>Frames until the ball has left the cannon (or one has no cannon).</summary>
    static void Launch(RunGame run)
    {
        var game = run.Game;
        for (int i = 0; i < 60 * 15 && !(game.State == eGameState.Playing && game.cannon is null or { finished: true }); i++) run.Frame();
        Assert.Equal(eGameState.Playing, game.State);
        Assert.True(game.cannon is null or { finished: true }, "the cannon fired");
    }

    static void Place(Ball ball, Vector2 p, Vector2 v)
    {
        ball.faceT.position = new Vector3(p, 0f);
        ball.RB.position = p;
        ball.RB.velocity = v;
    }

    /// <summary>Drops the ball into the gears, then says yes to the offer with a watched video, as a player would.</summary>
    static void DieAndContinue(RunGame run)
    {
        var game = run.Game;
        var grinder = game.table!.grinder!;
        Place(game.ball!, new Vector2(0f, grinder.main.position.Y + 20f), new Vector2(0f, -600f));
        for (int i = 0; i < 60 * 10 && game.State != eGameState.ContinueOption; i++) run.Frame();
        Assert.Equal(eGameState.ContinueOption, game.State);
        run.Services.WatchVideos = true;
        for (int i = 0; i < 60 * 5 && game.State == eGameState.ContinueOption; i++)
        {
            if (game.UI?.GetActiveElement() is UIContinue { State: eUIElementState.Opened, watchingAd: false } offer) offer.OnYes();
            run.Frame();
        }
        Assert.Equal(eGameState.Continuing, game.State);
        Launch(run);
    }

    public enum Off { BelowTheGrinder, OutsideTheWalls, BelowTheLowestChunk }

    [Theory]
    [InlineData(Off.BelowTheGrinder, false)]
    [InlineData(Off.OutsideTheWalls, false)]
    [InlineData(Off.BelowTheLowestChunk, false)]
    [InlineData(Off.BelowTheGrinder, true)]
    [InlineData(Off.OutsideTheWalls, true)]
    [InlineData(Off.BelowTheLowestChunk, true)]
    public void ABallOffTheTableEndsItsLifeOnceWithinASecond(Off where, bool afterContinue)
    {
        using var run = new RunGame(seed: 2);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        // A first life may be continued; the life after the continue, with no video left, ends the run.
        run.Services.VideoReady = !afterContinue;
        run.Play();
        var game = run.Game;
        Launch(run);
        if (afterContinue)
        {
            run.Services.VideoReady = true;
            DieAndContinue(run);
            run.Services.VideoReady = false;
        }
        int deaths = game.sessionDeaths;
        var table = game.table!;
        var grinder = table.grinder!;
        var ball = game.ball!;
        Vector2 p = where switch
        {
            Off.BelowTheGrinder => new Vector2(0f, grinder.bounds.min.Y - 400f),
            Off.OutsideTheWalls => new Vector2(table.chunks[^1].refs.wallRightCollider!.bounds.max.X + 300f, table.chunks[^1].rectInfo.MidCenter.Y),
            _ => new Vector2(0f, table.chunks[0].rectInfo.MinY - 300f),
        };
        // Below the lowest chunk but above the grinder: the grinder is put well below the table.
        if (where == Off.BelowTheLowestChunk) grinder.main.position = new Vector3(0f, p.Y - 5000f, 0f);
        Place(ball, p, new Vector2(0f, -3000f));

        using var log = Log.Capture();
        bool logging = Log.Enabled;
        Log.Enabled = true;
        try
        {
            int frames = 0;
            while (game.State == eGameState.Playing && frames < 60) { run.Frame(); frames++; }

            Assert.Equal(afterContinue ? eGameState.GameOver : eGameState.ContinueOption, game.State);
            Assert.Equal(deaths + 1, game.sessionDeaths);
            Assert.Contains(log.Errors, e => e.Contains("the ball is lost"));
            // Once: the offer (or the title) waits, and nothing counts the death again.
            for (int i = 0; i < 120; i++) run.Frame();
            Assert.Equal(deaths + 1, game.sessionDeaths);
            Assert.Single(log.Errors, e => e.Contains("the ball is lost"));
        }
        finally { Log.Enabled = logging; }
    }

    [Fact]
    public void AGrinderThatLeapsPastTheBallStillEndsTheRun()
    {
        using var run = new RunGame(seed: 2);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        run.Play();
        var game = run.Game;
        Launch(run);
        // Settings that validation would refuse, put on the live grinder: it climbs 16,000 units a frame.
        var grinder = game.table!.grinder!;
        grinder.settings.minMoveSpeed = grinder.settings.maxMoveSpeed = 1e6f;
        grinder.currentWait = grinder.stunTime = 0f;
        for (int i = 0; i < 60 && game.State == eGameState.Playing; i++) run.Frame();
        Assert.Equal(eGameState.GameOver, game.State);
        Assert.Equal(1, game.sessionDeaths);
    }

    [Fact]
    public void ABallFallingBackFromTheContinuesCannonStaysInViewAndBetweenTheWalls()
    {
        using var run = new RunGame(seed: 2);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        run.Services.VideoReady = true;
        run.Play();
        var game = run.Game;
        Launch(run);
        DieAndContinue(run);
        var cannon = game.cannon!;
        var table = game.table!;
        Assert.True(cannon.pivot!.position.Y - table.grinder!.main.position.Y > 2500f, "the continue's cannon stands far above the grinder");

        // The ball bounced back off something and falls, while the cannon is still there.
        var ball = game.ball!;
        Place(ball, new Vector2(0f, cannon.pivot.position.Y - 600f), new Vector2(0f, -2500f));
        run.Player.Idle = true;
        for (int i = 0; i < 60 && game.cannon is not null; i++)
        {
            run.Frame();
            var y = ball.WorldPosition.Y;
            var view = game.Camera!.WorldBounds;
            Assert.InRange(y, view.min.Y, view.max.Y);
            var chunk = table.chunks.Find(c => c.rectInfo.MinY <= y && y <= c.rectInfo.MaxY);
            Assert.NotNull(chunk);
            Assert.True(chunk!.CachedEnabled, $"the chunk under the ball at {y:F0} is switched on");
        }
        Assert.Null(table.BallOffTable(new Vector2(ball.WorldPosition.X, ball.WorldPosition.Y)));
    }
}
