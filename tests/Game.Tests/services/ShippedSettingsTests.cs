/*
 * Checks the shipped data bundle against the authored content and the game's own tables. Each test
 * points the bundle loader at the Data folder beside the test assembly, initializes the game's
 * resources from it and makes that game current before loading anything. One test compares the
 * server settings with the JSON in the repository; the other matches achievements and leaderboard
 * ids with the bundled platform ids.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Services;

/// <summary>The settings the game ships: built into their bundle by the content builder and read back as the game reads them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShippedSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();

    /// <summary>
    /// Releases in the reverse order of the field initializers: the data folder first, then the
    /// host it was created under.
    /// </summary>
    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    static string RepoFile(params string[] parts)
    {
        // Climbs from the test output folder to the first parent holding the solution file. If
        // none holds it, dir ends up null and the next statement throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    [Fact]
    public void TheBuiltBundleHoldsTheAuthoredEconomy()
    {
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        var game = new GameInst { Resources = new KilnResources(), Server = new GameServer() };
        game.Resources.Initialize(eResourcesAPI.AssetBundles);
        GameCode.Game = game;
        Assert.True(game.LoadShippedServerSettings());
        var shipped = game.Server.Settings;
        var authored = KilnServerSettings.Parse(File.ReadAllText(RepoFile("content", "serversettings", "ServerSettings.json")), out _)!;
        // Comparing the serialized text covers all serialized values at once, without needing
        // equality on the settings types.
        Assert.Equal(JsonDialect.Serialize(authored), JsonDialect.Serialize(shipped));

        game.SetCurrentServerSettings();
        var goals = shipped.ballUnlockDefs;
        // Every ball but the plain one, each once, goals ever farther and prices ever higher.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (BallType)i), goals.Select(g => g.type).Order());
        // Pairs each goal with its successor, so twelve goals give eleven comparisons; an equal
        // distance or price fails too.
        Assert.True(goals.Zip(goals.Skip(1)).All(p => p.Second.unlockDist > p.First.unlockDist && p.Second.unlockCost > p.First.unlockCost));
        Assert.InRange(goals[0].unlockDist, 100, 400);                 // the first goal falls in the first runs
        Assert.Equal(12, game.iapShopDef!.powerups.iAPDefs.Length);
        Assert.Contains(game.iapShopDef.starBundles.iAPDefs, d => d.nameToken == IAPDef.WatchAdToken && d.IsShown);
        Assert.Equal(GrinderSettings.DefaultPrefabName, shipped.grinderSettings.prefabName);
    }

    [Fact]
    public void TheAchievementTableTakesThePlatformIdsFromTheBundle()
    {
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        var game = new GameInst { Resources = new KilnResources(), Datas = new GameData() };
        game.Resources.Initialize(eResourcesAPI.AssetBundles);
        GameCode.Game = game;
        game.Datas.InitAchievementData();
        var items = game.Datas.Ach.Items;
        // Distinct comes before the count, so two achievements sharing one Google id would leave
        // fewer than 30.
        Assert.Equal(30, items.Select(a => a.Id_Google).Where(id => id.StartsWith("CgkI_", StringComparison.Ordinal)).Distinct().Count());
        var ids = PlatformIdsDef.Current!;
        // A missing entry yields null through the ?. operator, so it fails just like a blank name.
        Assert.All(items, a => Assert.False(string.IsNullOrWhiteSpace(ids.Find(a.Id)?.name)));
        Assert.Equal(ids.leaderboardId, GameInst.GoogleLeaderboardId);
        Assert.Equal(ids.leaderboardId, UITitleScreen.LeaderboardId);
    }
}
