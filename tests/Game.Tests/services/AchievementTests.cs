/*
 * Checks the achievement table and how GameAch.Tick turns an amount into progress, save records
 * and unlock calls. The constructor builds a game with just the achievement data and sets the
 * static Game, Datas and Platform, which must be in place before the first Tick. Each test then
 * ticks a kind of achievement and reads progress from the save and unlocked keys from the
 * recording services.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Services;

[Collection(EngineCollection.Name)]
public sealed class AchievementTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RecordingServices services = new();
    readonly GameInst game;

    public AchievementTests()
    {
        game = new GameInst { Datas = new GameData(), Ach = new GameAch() };
        game.Datas.InitAchievementData();
        GameCode.Game = game;
        GameCode.Datas = game.Datas;
        GameCode.Platform = new TestPlatform(services);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns -1 when the save has no record for the id, which tells "never touched" apart from a
    /// progress of 0. Two records with the same id make SingleOrDefault throw.
    /// </summary>
    long Progress(int id) => game.SaveData.achList.SingleOrDefault(a => a.Id == id)?.CurrentValue ?? -1;

    [Fact]
    public void TheTableHoldsFiveAscendingTiersOfEachKindWithDistinctIds()
    {
        var items = game.Datas.Ach.Items;
        Assert.Equal(Enumerable.Range(1, 30), items.Select(a => a.Id));
        Assert.Equal(30, items.Select(a => a.Id_Google).Distinct().Count());
        // Count ends the enum and is no kind itself. Six kinds of five tiers each make up the 30
        // ids.
        for (var kind = eAchType.ReachDistance; kind < eAchType.Count; kind++)
        {
            var tiers = game.Datas.Ach.GetAllOfType(kind);
            Assert.Equal(5, tiers.Count);
            Assert.Equal(tiers.Select(t => t.TargetValue).Order(), tiers.Select(t => t.TargetValue));
        }
        Assert.Equal("ReachDistance (2500)", items[0].ToString());
        Assert.Equal("glm_plays_4", items[29].Id_IOS);
    }

    [Fact]
    public void TablesBuiltByInitializeRecordAchievements()
    {
        // Replaces both the game's data and the static one, since the constructor's tables came
        // from InitAchievementData alone.
        game.Datas = GameCode.Datas = new GameData();
        game.Datas.Initialize();
        Assert.Equal(eLanguage.Japanese, game.Datas.GetLanguageDef(eLanguage.Japanese).Type);
        game.Ach.Tick(eAchType.ReachDistance, 3000);
        Assert.Equal(2500, Progress(1));
        Assert.Single(services.Unlocked);
    }

    [Fact]
    public void OneTickRaisesOneTierAndDropsTheRest()
    {
        // The first tier stops at its target of 2500. The remaining 500 are not carried over, so
        // tier 2 has no record yet.
        game.Ach.Tick(eAchType.ReachDistance, 3000);
        Assert.Equal((2500, -1), (Progress(1), Progress(2)));
        Assert.Equal(new[] { game.Datas.Ach.Items[0].Id_Google }, services.Unlocked);

        // With tier 1 reached, the whole 3000 goes to tier 2, which needs 5000; the 2000 further
        // down complete it.
        game.Ach.Tick(eAchType.ReachDistance, 3000);
        Assert.Equal((2500, 3000), (Progress(1), Progress(2)));
        Assert.Single(services.Unlocked);

        game.Ach.Tick(eAchType.ReachDistance, 2000);
        Assert.Equal(5000, Progress(2));
        Assert.Equal(2, services.Unlocked.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void NothingOrLessAddsNoRecord(long amount)
    {
        game.Ach.Tick(eAchType.CollectStars, amount);
        Assert.Empty(game.SaveData.achList);
    }

    [Fact]
    public void AKindWithEveryTierReachedChangesNothing()
    {
        // Fills each tier to its target, leaving the tick below no tier to raise.
        foreach (var def in game.Datas.Ach.GetAllOfType(eAchType.UnlockPowerups))
            game.SaveData.GetAch(def.Id).CurrentValue = def.TargetValue;
        game.Ach.Tick(eAchType.UnlockPowerups, 100);
        Assert.Empty(services.Unlocked);
        // The id and the value are both 20: the last tier of this kind has id 20 and a target of
        // 20.
        Assert.Equal(20, Progress(20));
    }

    [Fact]
    public void TheFirstFreeUnlockEarnsTheFirstTier()
    {
        game.Ach.Tick(eAchType.UnlockPowerups, 1);
        Assert.Equal(1, Progress(16));
        Assert.Single(services.Unlocked);
    }

    [Fact]
    public void AnIosHostUnlocksByTheIosKey()
    {
        ((TestPlatform)GameCode.Platform).Type = eKilnPlatform.IOS;
        // Two plays reach the first tier, and the key sent is the Id_IOS one.
        game.Ach.Tick(eAchType.TimesPlayed, 2);
        Assert.Equal(new[] { "glm_plays_0" }, services.Unlocked);
    }
}
