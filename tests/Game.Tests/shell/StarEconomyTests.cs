/*
 * Checks the price, balance and progress arithmetic of StarEconomy, then the purchases and goals
 * that GameInst builds on it. The theories call the static functions directly, while the facts
 * start a whole ShellGame, usually through GameWithGoals, and read the results back from SaveData.
 * Steps within a fact build on each other: the balance, owned balls and current goal left by one
 * call decide what the next one returns. Two facts also reload save.json to see that the change
 * reached the disk.
 */
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class StarEconomyTests
{
    [Theory]
    [InlineData(1, 150)]   // 10% of 1000 + base 50
    [InlineData(4, 225)]   // + 3 levels × 25
    public void UpgradeCostIsShareBaseAndGrowth(int level, int expected)
    {
        // The share is a fraction, so 0.1 means 10%. Growth counts from level 1 and adds nothing
        // there: level 4 costs 100 + 50 + 3 * 25 = 225.
        var settings = new KilnServerSettings { ballUnlockPercCost = 0.1f, ballUpgradeBase = 50, ballUpgradeGrowth = 25 };
        Assert.Equal(expected, StarEconomy.UpgradeCost(settings, unlockCost: 1000, level));
    }

    /// <summary>
    /// The balance is held between 0 and int.MaxValue: 200 - 500 would be -300 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(200, -500, 0)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]   // saturates instead of wrapping negative
    [InlineData(5, int.MinValue, 0)]
    public void StarsStayInRange(int stars, int amount, int expected) =>
        Assert.Equal(expected, StarEconomy.ModStars(stars, amount));

    /// <summary>
    /// Progress may pass 1, as 900 of 500 gives 1.8, but the text caps the distance at the goal and
    /// reads 500 / 500m. A goal of zero or less counts as fully reached.
    /// </summary>
    [Theory]
    [InlineData(350, 500, 0.7f, "350 / 500m")]
    [InlineData(900, 500, 1.8f, "500 / 500m")]
    [InlineData(0, 0, 1f, "0 / 0m")]      // a goal of no distance is reached, not NaN
    [InlineData(10, -5, 1f, "-5 / -5m")]
    public void GoalProgress(int dist, int goal, float progress, string text)
    {
        var def = new BallUnlockDef { unlockDist = goal };
        Assert.Equal(progress, StarEconomy.Progress(def, dist), 3);
        Assert.Equal(text, StarEconomy.ProgressText(def, dist));
    }

    // Goal list A, B, C, D (Golf, Ice, Magnet, Rubber) with C owned.
    static (ShellGame g, GameInst game) GameWithGoals(params BallType[] owned)
    {
        // The caller receives the ShellGame as well and must dispose it, since that restores the
        // static hooks its constructor replaced. Start-up comes first because the settings changed
        // below belong to the running game.
        var g = new ShellGame().Start();
        var game = g.Game;
        var s = game.Server.Settings;
        s.ballUnlockDefs = new List<BallUnlockDef>
        {
            new() { type = BallType.Golf, sortOrder = 0, unlockDist = 100, unlockCost = 50 },
            new() { type = BallType.Ice, sortOrder = 1, unlockDist = 200, unlockCost = 80 },
            new() { type = BallType.Magnet, sortOrder = 2, unlockDist = 300, unlockCost = 90 },
            new() { type = BallType.Rubber, sortOrder = 3, unlockDist = 400, unlockCost = 100 },
        };
        // Called once the list is in place, so that it works on these four entries and not on the
        // earlier ones.
        s.Init();
        foreach (var t in owned) game.SaveData.UnlockBall(t);
        return (g, game);
    }

    [Fact]
    public void CollectingGoalsSkipsOwnedBallsAndRestsOnTheLast()
    {
        var (g, game) = GameWithGoals(BallType.Magnet);
        using var owner = g;
        // 150 is past the 100 that Golf needs. Collecting sets the distance to 0, so the extra 50
        // is not carried to the next goal.
        game.SaveData.currentGoalDist = 150;
        Assert.True(game.HasABallToUnlock);

        Assert.True(game.UnlockCurrentBallGoal(false));            // A
        Assert.Equal(BallType.Ice, game.GetCurrentGoalUnlock()!.type);
        Assert.Equal(0, game.SaveData.currentGoalDist);
        // This succeeds at distance 0 although Ice asks for 200: the call itself does not test the
        // distance, HasABallToUnlock is what answers that.
        Assert.True(game.UnlockCurrentBallGoal(false));            // B, skipping C
        Assert.Equal(BallType.Rubber, game.GetCurrentGoalUnlock()!.type);
        game.SaveData.currentGoalDist = 400;
        Assert.True(game.UnlockCurrentBallGoal(false));            // D
        // The index now stands one past the four entries, yet the current goal still reads as
        // Rubber. With that ball owned, even 1000 metres against its 400 offers nothing to unlock.
        Assert.Equal(4, game.SaveData.currentGoalIndex);
        Assert.Equal(BallType.Rubber, game.GetCurrentGoalUnlock()!.type);
        game.SaveData.currentGoalDist = 1000;
        Assert.False(game.HasABallToUnlock);
        Assert.False(game.TryShowUnlockedBall(null));
        // Each collection was saved.
        Assert.Contains(GameInst.LoadDataFile<SavedData>(g.Data.File("save.json"), true)!.ballData!, b => b.type == BallType.Rubber);
    }

    [Fact]
    public void BuyingTheGoalsBallMovesTheGoalAndKeepsTheMetres()
    {
        var (g, game) = GameWithGoals();
        using var owner = g;
        game.SaveData.stars = 60;
        game.SaveData.currentGoalDist = 40;

        Assert.True(game.TryUnlockBall(BallType.Golf, out bool outOfFunds));
        Assert.False(outOfFunds);
        Assert.Equal(10, game.SaveData.stars);
        Assert.Equal(BallType.Ice, game.GetCurrentGoalUnlock()!.type);
        // Buying moves the goal on but leaves the distance alone, unlike collecting, which sets it
        // to 0.
        Assert.Equal(40, game.SaveData.currentGoalDist);

        Assert.False(game.TryUnlockBall(BallType.Golf, out outOfFunds));     // owned
        Assert.False(game.TryUnlockBall(BallType.Fire, out outOfFunds));     // no entry
        // Each call overwrites the flag, so this reads the answer for Fire: a ball without an
        // entry is refused, but not for lack of stars.
        Assert.False(outOfFunds);
        Assert.False(game.TryUnlockBall(BallType.Rubber, out outOfFunds));   // 10 stars of 100
        Assert.True(outOfFunds);
        Assert.Equal(10, game.SaveData.stars);
    }

    [Fact]
    public void AnEmptyUnlockListHasNoGoal()
    {
        using var g = new ShellGame().Start();
        var game = g.Game;
        // With no goal the getters answer null, 0 and an empty string instead of throwing, so
        // progress can be asked for without checking for a goal first.
        Assert.Null(game.GetCurrentGoalUnlock());
        Assert.Equal(0f, game.GetCurrentBallUnlockProgress());
        Assert.Equal("", game.GetCurrentBallUnlockProgressStr());
        Assert.False(game.HasABallToUnlock);
        Assert.False(game.UnlockCurrentBallGoal(false));
    }

    [Fact]
    public void UpgradesSpendTheExactBalanceStopAtTheTopLevelAndRefuseBallsNotOwned()
    {
        var (g, game) = GameWithGoals();
        using var owner = g;
        var s = game.Server.Settings;
        s.maxLevel = 3;
        s.ballUpgradeBase = 20;
        game.SaveData.stars = 20;

        // Default has no entry in the goal list, and its first upgrade costs just the base: 20
        // stars pay for it exactly and leave 0.
        Assert.True(game.TryUpgradeBall(BallType.Default, out bool short1));
        Assert.False(short1);
        Assert.Equal(0, game.SaveData.stars);
        Assert.False(game.TryUpgradeBall(BallType.Default, out bool short2));
        Assert.True(short2);
        game.SaveData.stars = 20;
        Assert.True(game.TryUpgradeBall(BallType.Default, out _));
        // Two upgrades reach 3, so the ball began at level 1.
        Assert.Equal(3, game.GetBallData(BallType.Default)!.level);
        Assert.False(game.TryUpgradeBall(BallType.Default, out bool short3));   // at the top level
        // The flag reports too few stars and not refusals in general, so it stays false at the top
        // level.
        Assert.False(short3);
        // A cost of -1 stands for a ball that is not owned, so callers must not treat the result
        // as a price before checking it.
        Assert.Equal(-1, game.GetBallUpgradeCost(BallType.Fire));
        Assert.False(game.TryUpgradeBall(BallType.Fire, out bool short4));
        Assert.False(short4);
        Assert.Equal(3, GameInst.LoadDataFile<SavedData>(g.Data.File("save.json"), true)!.ballData![0].level);
    }

    [Fact]
    public void RefusalsSoundTheShortfallAndEachPurchaseItsOwnSound()
    {
        var (g, game) = GameWithGoals();
        using var owner = g;
        // A fresh GameAudio replaces the game's own, so Requests holds no sounds from start-up.
        var audio = game.Audio = new GameAudio { DataIsLoaded = true };
        List<eAudio> Heard()
        {
            // ToList must run before the Clear below, because the query is lazy and would
            // otherwise find nothing. Clearing means each check hears only the sounds made since
            // the previous one.
            var heard = audio.Requests.Select(r => r.AudioType).Reverse().ToList();
            audio.Requests.Clear();
            return heard;
        }
        var s = game.Server.Settings;
        s.maxLevel = 2;
        s.ballUpgradeBase = 20;
        s.ballUpgradeGrowth = 0;
        game.SaveData.stars = 19;

        Assert.False(game.TryUpgradeBall(BallType.Default, out _));       // one star short
        Assert.Equal(new[] { eAudio.UINotEnoughStars }, Heard());
        game.SaveData.stars = 20;
        Assert.True(game.TryUpgradeBall(BallType.Default, out _));
        Assert.Equal(new[] { eAudio.UIUpgradePowerUp }, Heard());
        game.SaveData.stars = 1000;
        Assert.False(game.TryUpgradeBall(BallType.Default, out _));       // at the top level, however rich
        // The shortfall sound also plays at the top level, although the out flag is false in that
        // case. Sound and flag are separate answers.
        Assert.Equal(new[] { eAudio.UINotEnoughStars }, Heard());
        Assert.False(game.TryUpgradeBall(BallType.Fire, out _));          // not owned: silent
        Assert.Empty(Heard());

        game.SaveData.stars = 79;
        // Ice costs 80, so 79 is one star short.
        Assert.False(game.TryUnlockBall(BallType.Ice, out _));
        Assert.Equal(new[] { eAudio.UINotEnoughStars }, Heard());
        game.SaveData.stars = 80;
        Assert.True(game.TryUnlockBall(BallType.Ice, out _));              // not the goal's ball
        Assert.Equal(new[] { eAudio.UIUnlockPowerup }, Heard());
        game.SaveData.stars = 50;
        Assert.True(game.TryUnlockBall(BallType.Golf, out _));             // the goal's ball: collected once, one sound
        Assert.Equal(new[] { eAudio.UIUnlockPowerup }, Heard());
        // The balance is 0 here, so silence shows that ownership is checked before the price;
        // otherwise the shortfall sound would play.
        Assert.False(game.TryUnlockBall(BallType.Golf, out _));            // owned: silent
        Assert.Empty(Heard());
    }
}
