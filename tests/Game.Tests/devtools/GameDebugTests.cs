/*
 * Checks the developer commands and read-outs of GameDebug on a whole game. Most commands go
 * through one theory: the Commands table gives a method name, a way to read its effect, the
 * expected value and what the save file should hold. Saved reads that same value from disk by
 * swapping the loaded record in for a moment. The remaining tests cover read-outs, cloud load, the
 * ad request, toggle bits and the reflected member lists. Ball tuning is static, so tests that
 * change it put it back in a finally block.
 */
using System.Reflection;
using Game.Tests.Screens;
using Glimmerun;
using Kiln;

namespace Game.Tests.DevTools;

[Collection(EngineCollection.Name)]
public class GameDebugTests
{
    // What each command changes, seen in the game and in the save file written to disk (null: not saved by the command).
    public static TheoryData<string, Func<GameInst, object>, object, object?> Commands => new()
    {
        { "TiltThreshholdPlus", g => Math.Round(g.Input.tiltThreshold, 3), 0.4, Live },
        { "TiltThreshholdMin", g => Math.Round(g.Input.tiltThreshold, 3), 0.2, Live },
        { "TiltAmountPlus", g => (Ball.nudgeXAmount, Ball.tiltXAmount), (21f, 20f), Live },
        { "TiltAmountMin", g => (Ball.nudgeXAmount, Ball.tiltXAmount), (19f, 20f), Live },
        { "ToggleParticles", g => g.DBG.ShouldDisableParticles, true, Live },
        { "Add1000Stars", g => g.SaveData.stars, 1005, 1005 },
        { "ZeroStars", g => g.SaveData.stars, 0, 0 },
        { "ResetUnlockBalls", g => Owned(g), "Default:1 goal 0/0", "Default:1 goal 0/0" },
        { "UnlockAllBalls", g => Owned(g).Split(' ')[0].Split(',').Length, 13, 13 },
        { "MaxBallLevels", g => Owned(g).Split(' ')[0].Split(',').All(b => b.EndsWith(":10")), true, true },
        { "FireBall", g => Ball.DefaultBall, "Ball_Fire", Live },
        { "ShiningBall", g => Ball.DefaultBall, "Ball_Shining", Live },
        { "DefaultBall", g => Ball.DefaultBall, Ball.DEFAULT_BALL, Live },
        { "SetHighScoreTo200", g => g.SaveData.bestScore, 200, null },
        { "SetHighScoreTo100", g => g.SaveData.bestScore, 100, null },
    };

    // Tuning values and ball names live in the process, not in the save record.
    const string Live = "not saved state";

    /// <summary>
    /// Flattens ball ownership and goal progress into one comparable text, such as "Default:1 goal
    /// 0/0". The Commands table splits it at the space and then at the commas to count balls or
    /// check their levels, so the format must stay in step with those rows.
    /// </summary>
    static string Owned(GameInst g) =>
        string.Join(",", g.SaveData.ballData!.Select(b => b.type + ":" + b.level)) + " goal "
        + g.SaveData.currentGoalIndex + "/" + g.SaveData.currentGoalDist;

    /// <summary>
    /// Applies the reader to what is on disk: the loaded record replaces SaveData while it runs,
    /// after Init has prepared it, and the finally block restores the live record even when the
    /// reader throws.
    /// </summary>
    static object? Saved(GameInst g, Func<GameInst, object> read)
    {
        var inMemory = g.SaveData;
        g.SaveData = g.LoadSaveData();
        g.SaveData.Init();
        try { return read(g); }
        finally { g.SaveData = inMemory; }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void ACommandChangesWhatItTunesAndSavesWhereItShould(string command, Func<GameInst, object> read, object expected, object? saved)
    {
        using var game = new ScreenGame();
        var g = game.Game;
        // These starting values make each effect visible: 5 stars become 1005 or 0, and the Ice
        // ball with goal 2/300 must be gone after ResetUnlockBalls. Saving them makes disk and
        // memory agree before the command runs.
        g.SaveData.stars = 5;
        g.SaveData.currentGoalIndex = 2;
        g.SaveData.currentGoalDist = 300;
        g.SaveData.UnlockBall(BallType.Ice);
        g.SaveGame();
        var (nudge0, tilt0) = (Ball.nudgeXAmount, Ball.tiltXAmount);
        // Both amounts start at 20, so (21, 20) and (19, 20) prove that the tilt commands move the
        // nudge amount only.
        Ball.nudgeXAmount = Ball.tiltXAmount = 20f;
        var before = Saved(g, read);
        try
        {
            // Commands are found by name, so a renamed or non-public method makes its row fail
            // here.
            typeof(GameDebug).GetMethod(command)!.Invoke(g.DBG, null);
            Assert.Equal(expected, read(g));
            // Three cases: Live skips the disk, null demands that the file still reads as it did
            // before the command, and any other value must be found in the file.
            if (!Live.Equals(saved)) Assert.Equal(saved ?? before, Saved(g, read));
        }
        finally
        {
            (Ball.nudgeXAmount, Ball.tiltXAmount) = (nudge0, tilt0);
            // The ball commands set a static default, which would otherwise carry over into later
            // tests.
            Ball.DefaultBall = Ball.DEFAULT_BALL;
        }
    }

    [Fact]
    public void ReadOutsShowTheirSourcesAfterARefresh()
    {
        using var game = new ScreenGame();
        var dbg = game.Game.DBG;
        float nudge0 = Ball.nudgeXAmount;
        Assert.Null(dbg.TiltAmount);   // unset until the first refresh
        // Despite its name this command raises the nudge amount, so NudgeBallAmount reads 21 below
        // while TiltAmount reads 700.
        dbg.TiltAmountPlus();
        dbg.TiltThreshholdMin();
        game.Game.Input.nudgedLeftLast = true;
        try
        {
            dbg.UpdateStringFields();
            // The expected threshold is worked out with the same float subtraction and culture, so
            // rounding and the decimal point match the read-out's text.
            Assert.Equal(("700", "21", (0.3f - 0.1f).ToString(System.Globalization.CultureInfo.InvariantCulture), "LEFT"), (dbg.TiltAmount, dbg.NudgeBallAmount, dbg.TiltTriggerDist, dbg.LastNudgeType));
            Assert.Null(dbg.AccelPickTime);
            Assert.All(new[] { dbg.HeapMem, dbg.ManagedMem, dbg.LoadedAudio, dbg.ServerInterTime }, Assert.NotNull);
        }
        finally { Ball.nudgeXAmount = nudge0; }
    }

    [Fact]
    public void RunCommandsOutsideARunDoNothingAndCloudLoadWithoutACopyKeepsTheSave()
    {
        using var game = new ScreenGame();
        var save = game.Game.SaveData;
        game.Game.DBG.ToggleGradient();
        game.Game.DBG.RocketComet();
        game.Game.DBG.CloudLoad();   // these services answer with no bytes
        // An empty answer must leave the very same record object in place, not an equal
        // replacement.
        game.Game.DBG.OnCloudLoaded([]);
        Assert.Same(save, game.Game.SaveData);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void CloudLoadTakesAReadableCopyPreparedLikeAStartupLoad()
    {
        using var game = new ScreenGame();
        // The copy has no ball data at all; finding the Default ball afterwards shows that loading
        // prepared the record and did not merely deserialize it.
        var copy = new SavedData { stars = 77, ballData = null };
        game.Game.DBG.OnCloudLoaded(System.Text.Encoding.UTF8.GetBytes(JsonDialect.Serialize(copy)));
        Assert.Equal(77, game.Game.SaveData.stars);
        Assert.True(game.Game.SaveData.ballDataDic.ContainsKey(BallType.Default));
    }

    [Fact]
    public void TheRewardedAdCommandAsksTheServicesForAVideo()
    {
        using var game = new ScreenGame();
        int before = game.Services.VideoRequests;
        game.Game.DBG.AdMobRewardedAd();
        Assert.Equal(before + 1, game.Services.VideoRequests);
    }

    [Fact]
    public void TogglesFlipBitsOfTheSaveRecord()
    {
        using var game = new ScreenGame();
        var dbg = game.Game.DBG;
        // ToggleFlag returns the new state. Bit 3 gives 1 << 3 = 8 in the save record, and 35
        // wraps to 35 - 32 = 3, the same bit.
        Assert.True(dbg.ToggleFlag((eDebugToggle)3));
        Assert.Equal(8, game.Game.SaveData.DebugToggles);
        Assert.True(dbg.HasFlag((eDebugToggle)35));   // bit numbers wrap at 32
        Assert.False(dbg.ToggleFlag((eDebugToggle)3));
        Assert.Equal(0, dbg.Toggles);
    }

    [Fact]
    public void TheMarkedMembersAreTheReadOutsAndCommandsInDeclarationOrder()
    {
        var fields = DebugMembers.ShownFields(typeof(GameDebug)).Select(f => f.Name);
        Assert.Equal(["FPS", "TiltAmount", "TiltTriggerDist"], fields);
        // Splitting puts a space before a capital that follows a letter but none around digits,
        // hence "Add1000Stars" and "Set High Score To200".
        var methods = DebugMembers.ShownMethods(typeof(GameDebug)).Select(m => m.Name.SplitPascalCase()).ToList();
        // Adding or removing a marked command changes this count, the positions checked below and
        // the popup's row count in UIDebugTests.
        Assert.Equal(36, methods.Count);
        Assert.Equal(["Tilt Threshhold Plus", "Tilt Threshhold Min", "Tilt Amount Plus"], methods.Take(3));
        Assert.Contains("Ad Mob Rewarded Ad", methods);
        Assert.Contains("Add1000Stars", methods);
        Assert.Equal("Test Ach", methods[^1]);
        Assert.Equal("Set High Score To200", methods[^3]);
    }
}
