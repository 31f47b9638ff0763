/*
 * Covers the server settings from JSON text to the running game: parsing with defaults and range
 * checks, the choice between cached and shipped copy, applying the record, and the hand-over after
 * a download. StartGame installs a fresh game and platform in the static GameCode, with a fake
 * bundle store for shipped settings and recorded services. Start-up prefers settings.json in the
 * data folder, then the shipped copy, then the defaults already in place. A finished download,
 * even a failed one, also counts the day played, whose rules the last tests check on their own.
 */
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Services;

[Collection(EngineCollection.Name)]
public sealed class RemoteSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly FakeBundleStore store = new();
    readonly RecordingServices services = new();

    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Replaces the static game and platform, and starts from default settings. The data folder and
    /// bundle store stay the same, so a second call within a test acts as a restart of the game.
    /// SaveData is not set here; tests that need particular save contents assign it themselves.
    /// </summary>
    GameInst StartGame()
    {
        var game = new GameInst { Resources = new KilnResources() };
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        game.Server = new GameServer { Settings = new KilnServerSettings().Normalise() };
        GameCode.Game = game;
        GameCode.Platform = new TestPlatform(services);
        return game;
    }

    /// <summary>
    /// Puts an enciphered settings text into the fake store under the bundle and entry names that
    /// the loader looks for. Without this call there is no shipped copy.
    /// </summary>
    void Ship(string json) => store.Write("serversettings", ("ServerSettings", KilnStringExtensions.EncryptString(json)));

    [Fact]
    public void AnEmptyObjectGivesTheDefaults()
    {
        var s = KilnServerSettings.Parse("{}", out _)!;
        Assert.Equal((10, 2, 5, true, false), (s.maxLevel, s.continueShowCount, s.continueTimeLeft, s.useAccelerometerTilt, s.useAccelerometerNudge));
        Assert.Equal(new[] { eAdNetwork.EngineVideo, eAdNetwork.AdMob, eAdNetwork.Chartboost }, s.adSettings.rewarded);
        Assert.Equal(800f, s.grinderSettings.maxSpeedDist);
        Assert.NotNull(s.iapShopDef);
        Assert.Equal(new[] { IAPType.StarBundles, IAPType.Powerups }, s.iapShopDef!.IAPGroupOrder);
        Assert.Empty(s.ballUnlockDefs);
    }

    [Fact]
    public void ExplicitNullsBecomeEmptyListsAndDefaultRecords()
    {
        // Of the five unlock entries, the null and the types 13 and -1 are dropped; 3 and 0 remain
        // in file order as Bowling and Default. A null list becomes an empty one, and a null
        // record a default one.
        const string json = """
            { "ballUnlockDefs": [ null, { "type": 3, "tokenName": null }, { "type": 13 }, { "type": -1 }, { "type": 0 } ],
              "adSettings": { "rewarded": null, "interstitials": null },
              "grinderSettings": null,
              "iapShopDef": { "starBundles": null, "powerups": { "iAPDefs": [ null, { "nameToken": "watch_ad" } ] } } }
            """;
        var s = KilnServerSettings.Parse(json, out var error);
        Assert.True(s is not null, error);
        Assert.Equal(new[] { BallType.Bowling, BallType.Default }, s!.ballUnlockDefs.Select(d => d.type));
        Assert.Equal("", s.ballUnlockDefs[0].tokenName);
        Assert.Empty(s.adSettings.rewarded);
        Assert.Empty(s.adSettings.interstitials);
        Assert.Equal(GrinderSettings.DefaultPrefabName, s.grinderSettings.prefabName);
        Assert.NotNull(s.iapShopDef!.starBundles.iAPDefs);
        Assert.Equal("watch_ad", Assert.Single(s.iapShopDef.powerups.iAPDefs).nameToken);
    }

    /// <summary>
    /// A value out of range takes the field's default, not the nearest limit: a spin of -1e9
    /// becomes 400, not a large negative speed. Zero is allowed for the delay and the top speed but
    /// not for maxSpeedDist. For maxMoveSpeed, 5000 passes and 5000.5 does not.
    /// </summary>
    [Theory]
    [InlineData("maxSpeedDist", "0", 800f)]
    [InlineData("maxSpeedDist", "-5", 800f)]
    [InlineData("maxSpeedDist", "\"NaN\"", 800f)]
    [InlineData("startMoveDelay", "-1", 5f)]
    [InlineData("startMoveDelay", "0", 0f)]
    [InlineData("minMoveSpeed", "-300", 300f)]
    [InlineData("maxMoveSpeed", "\"Infinity\"", 650f)]
    [InlineData("maxMoveSpeed", "0", 0f)]
    [InlineData("spinSpeed", "-400", -400f)]   // a spin direction, not a speed to clamp
    // Finite but absurd: a grinder of 10^6 units a second leaps past the ball and the run never ends.
    [InlineData("maxMoveSpeed", "1000000", 650f)]
    [InlineData("minMoveSpeed", "1e6", 300f)]
    [InlineData("maxMoveSpeed", "5000", 5000f)]
    [InlineData("maxMoveSpeed", "5000.5", 650f)]
    [InlineData("minMoveSpeed", "3.4e38", 300f)]
    [InlineData("spinSpeed", "1e9", 400f)]
    [InlineData("spinSpeed", "-1e9", 400f)]
    [InlineData("startMoveDelay", "1e6", 5f)]
    [InlineData("startMoveDelay", "60", 60f)]
    [InlineData("maxSpeedDist", "1e30", 800f)]
    [InlineData("maxSpeedDist", "40000", 40000f)]
    [InlineData("maxSpeedDist", "1e-30", 1e-30f)]
    public void GrinderFieldsOutOfRangeTakeTheirDefault(string field, string value, float expected)
    {
        // The value goes into the JSON as it stands, which is why rows that send text such as NaN
        // bring their own quotes.
        var s = KilnServerSettings.Parse($$"""{ "grinderSettings": { "{{field}}": {{value}} } }""", out _)!;
        // The field is found by name, so renaming a field of GrinderSettings breaks the rows that
        // mention it without any compiler error.
        var actual = typeof(GrinderSettings).GetField(field)!.GetValue(s.grinderSettings);
        Assert.Equal(expected, (float)actual!);
    }

    [Theory]
    [InlineData("../Grinder_0")]
    [InlineData("tables/Grinder_1")]
    [InlineData("")]
    public void AGrinderPrefabThatIsNotAnEntryNameIsReplaced(string name)
    {
        // Paths and empty names fall back to Grinder_0. The cast gives the sound a number that no
        // entry is expected to have, and it falls back to GrinderLoop in the same way.
        var g = GrinderSettings.Validated(new GrinderSettings { prefabName = name, loopSound = (eAudio)12345 });
        Assert.Equal(("Grinder_0", eAudio.GrinderLoop), (g.prefabName, g.loopSound));
        Assert.NotNull(GrinderSettings.Validated(null));
    }

    // Every amount that becomes a price or a star reward, at extremes: nothing may come out below 0, and a
    // minimum never stays above its maximum. The last row is a sane record that must pass through untouched.
    [Theory]
    [InlineData(-500, "-500", -500, "0", -500, -500, "0")]
    [InlineData(int.MinValue, "-1e30", int.MinValue, "\"NaN\"", int.MinValue, int.MinValue, "\"-Infinity\"")]
    [InlineData(int.MaxValue, "3.4e38", int.MaxValue, "3.4e38", int.MaxValue, 0, "7")]
    [InlineData(2_000_000_000, "1e9", 2_000_000_000, "-1e9", 500, 20, "-0.5")]
    [InlineData(1000, "0.1", 50, "25", 10, 100, "0.5")]
    public void NoSettingMakesAPriceOrAVideoRewardNegative(int unlockCost, string percCost, int upgradeBase, string growth,
        int adMin, int adMax, string reduction)
    {
        // The same two amounts feed both the rewarded and the interstitial range, so each row
        // tests both pairs. The second ball always costs -1, which puts a negative price into the
        // last row as well.
        string json = $$"""
            { "ballUnlockDefs": [ { "type": 3, "unlockCost": {{unlockCost}} }, { "type": 4, "unlockCost": -1 } ],
              "ballUnlockPercCost": {{percCost}}, "ballUpgradeBase": {{upgradeBase}}, "ballUpgradeGrowth": {{growth}}, "maxLevel": 10,
              "adSettings": { "adStarsMin": {{adMin}}, "adStarsMax": {{adMax}}, "adReductionPercent": {{reduction}},
                              "interstitialStarsMin": {{adMin}}, "interstitialStarsMax": {{adMax}} } }
            """;
        var s = KilnServerSettings.Parse(json, out var error);
        Assert.True(s is not null, error);
        Assert.All(s!.ballUnlockDefs, d => Assert.InRange(d.unlockCost, 0, int.MaxValue));
        // The levels run far past the maxLevel of 10 to provoke overflow. A product that wrapped
        // round to a negative number would fail the lower bound of 0.
        foreach (var d in s.ballUnlockDefs)
            foreach (int level in new[] { 1, 2, 10, 1000, int.MaxValue })
                Assert.InRange(StarEconomy.UpgradeCost(s, d.unlockCost, level), 0, int.MaxValue);
        var ads = s.adSettings;
        // Using the maximum as the upper bound also proves that the two are in order. The third
        // row sends a minimum of int.MaxValue with a maximum of 0, which must not survive as sent.
        Assert.InRange(ads.adStarsMin, 0, ads.adStarsMax);
        Assert.InRange(ads.interstitialStarsMin, 0, ads.interstitialStarsMax);
        // The costs include both ends of the reward range and both ends of the non-negative
        // integers, where limits and rounding are most likely to go wrong.
        foreach (int cost in new[] { 0, 1, ads.adStarsMin, ads.adStarsMax, 1_000_000, int.MaxValue })
            Assert.InRange(UIStoreScreen.StarAmountFor(cost, ads), 0, Math.Max(ads.adStarsMax, 0));
        // Exact results are checked just for the row with a cost of 1000; the other rows need only
        // stay within bounds.
        if (unlockCost == 1000)
        {
            Assert.Equal(150, StarEconomy.UpgradeCost(s, 1000, 1));
            Assert.Equal((10, 100, 0.5f), (ads.adStarsMin, ads.adStarsMax, ads.adReductionPercent));
        }
    }

    [Fact]
    public void ANegativeUnlockCostNeitherShowsNorPaysStars()
    {
        var game = StartGame();
        // The cost of -500 is raised to 0 while parsing. Subtracting it unchanged would have
        // turned the 100 stars into 600.
        game.Server.Settings = KilnServerSettings.Parse("""{ "ballUnlockDefs": [ { "type": 3, "unlockCost": -500 } ] }""", out _)!;
        // Applies the new record to the game before the lookups and the unlock below.
        game.SetCurrentServerSettings();
        game.SaveData = new SavedData { stars = 100 };
        game.SaveData.Init();
        Assert.Equal(0, game.GetUnlockBallDef(BallType.Bowling)!.unlockCost);
        Assert.True(game.TryUnlockBall(BallType.Bowling, out _));
        Assert.Equal(100, game.SaveData.stars);
    }

    [Fact]
    public void StartUpUsesTheCachedCopyAndAppliesIt()
    {
        var game = StartGame();
        Ship("""{ "maxLevel": 7 }""");
        // The cached copy says 5 and the shipped one 7, so the level found afterwards tells which
        // of them was read.
        GameInst.SaveDataFile(game.GetServerSettingsSavePath(), new KilnServerSettings { maxLevel = 5 }, true);
        using var log = Log.Capture();
        game.LoadServerSettingsAtStart();
        Assert.Equal(5, game.Server.Settings.maxLevel);
        Assert.Contains("[SERVER SETTINGS] ==> LOADING FROM PREVIOUSLY DOWNLOADED", log.Infos);
        // Checked by reference: applying hands the game the shop record from the settings, not a
        // copy. The next check does the same for the ad networks, and Single shows that they were
        // passed on just once.
        Assert.Same(game.Server.Settings.iapShopDef, game.iapShopDef);
        Assert.Same(game.Server.Settings.adSettings.rewarded, services.Networks.Single().Video);
    }

    [Fact]
    public void ACorruptCacheIsKeptAsideAndTheShippedCopyLoads()
    {
        var game = StartGame();
        Ship("""{ "maxLevel": 7 }""");
        // Plain text where enciphered text is expected, so reading the cache fails. Its content
        // must survive unchanged under the .bad name, and the shipped level 7 must be used.
        File.WriteAllText(data.File("settings.json"), "this is not a cipher text");
        using var log = Log.Capture();
        game.LoadServerSettingsAtStart();
        Assert.Equal(7, game.Server.Settings.maxLevel);
        Assert.Contains("[HandleServerSettings] ==> Successfully loaded in the shipped Server Settings!", log.Infos);
        Assert.True(File.Exists(data.File("settings.json.bad")));
        Assert.Equal("this is not a cipher text", File.ReadAllText(data.File("settings.json.bad")));
    }

    [Fact]
    public void WithoutCacheOrShippedCopyTheDefaultRecordStays()
    {
        var game = StartGame();
        using var log = Log.Capture();
        game.LoadServerSettingsAtStart();
        // Neither copy exists, so the record that StartGame put in place is still there, with its
        // default level of 10. The failed search is logged as an error but stops nothing.
        Assert.Equal(10, game.Server.Settings.maxLevel);
        Assert.Contains("[SERVER SETTINGS] ==> LOADING FROM SHIPPTED", log.Infos);
        Assert.Contains(log.Errors, e => e.Contains("missing"));
    }

    [Fact]
    public void ApplyingSortsTheUnlockListStablyAndRebuildsThePowerupItems()
    {
        var game = StartGame();
        // Sorting by sortOrder gives i2 and i5 (1), dup and i4 (2), then i1 (3), with ties left in
        // file order. The second entry of type 2 stays in the list. The shop items are built anew
        // from these five, so from_file disappears while the title token is kept.
        game.Server.Settings = KilnServerSettings.Parse("""
            { "ballUnlockDefs": [
                { "type": 1, "sortOrder": 3, "iconName": "i1", "tokenName": "t1" },
                { "type": 2, "sortOrder": 1, "iconName": "i2", "tokenName": "t2" },
                { "type": 2, "sortOrder": 2, "iconName": "dup" },
                { "type": 4, "sortOrder": 2, "iconName": "i4" },
                { "type": 5, "sortOrder": 1, "iconName": "i5" } ],
              "iapShopDef": { "powerups": { "iAPTitleToken": "pups", "iAPDefs": [ { "nameToken": "from_file" } ] } } }
            """, out _)!;
        game.SetCurrentServerSettings();
        var items = game.iapShopDef!.powerups.iAPDefs;
        Assert.Equal(new[] { BallType.Basket, BallType.Fire, BallType.Basket, BallType.Canon, BallType.Baseball }, items.Select(i => i.ballUpgradeType));
        Assert.Equal(new[] { "i2", "i5", "dup", "i4", "i1" }, items.Select(i => i.iconImage));
        Assert.All(items, i => Assert.Equal((new System.Numerics.Vector2(0, 4), true, ""), (i.iconOffset, i.enabled, i.identifier)));
        Assert.Equal("pups", game.iapShopDef.powerups.iAPTitleToken);
        // The lookup was built before the sort: the first entry of a type in the file wins.
        Assert.Equal("i2", game.Server.Settings.ballUnlocksDic[BallType.Basket].iconName);
        // The static instance must follow the applied settings, since code that reads it would
        // otherwise see an older shop.
        Assert.Same(game.iapShopDef, IAPShopDef.instance);
    }

    [Fact]
    public void ASuccessfulDownloadIsCachedEncipheredAndReadBackAtTheNextStart()
    {
        var game = StartGame();
        game.SaveData = new SavedData();
        var downloaded = new KilnServerSettings { continueShowCount = 4 };
        game.Server.Settings = downloaded;
        game.HandleServerSettings(downloaded, true);
        var text = File.ReadAllText(data.File("settings.json"));
        // The field name would be readable in plain JSON, so its absence shows that the text was
        // enciphered.
        Assert.DoesNotContain("continueShowCount", text);

        // The restarted game begins with the default count of 2, and nothing was shipped, so the 4
        // can only come from the cached file.
        var next = StartGame();
        next.LoadServerSettingsAtStart();
        Assert.Equal(4, next.Server.Settings.continueShowCount);
    }

    // A server time the clock cannot count from is refused; the hand-over still caches, applies, counts the day and reports.
    [Theory]
    [InlineData("0001-01-01T00:00:00Z", false)]
    [InlineData("9999-12-31T23:59:59Z", false)]
    [InlineData("2026-12-27T08:00:00Z", true)]
    public void AServerTimeOutOfRangeIsRefusedAndTheHandOverGoesOn(string serverTime, bool rebased)
    {
        var game = StartGame();
        game.SaveData = new SavedData();
        var clock = CheatResistantClock.Init();
        // With 30 s already elapsed, a starting point reckoned back from the first row's date
        // would lie before the earliest DateTime. The second row lies within a second of the
        // latest one and leaves no room to count on.
        clock.Elapsed = () => TimeSpan.FromSeconds(30);
        // AdjustToUniversal keeps the parsed time in UTC; without it, the parser would convert it
        // to the machine's local time.
        var downloaded = new KilnServerSettings { continueShowCount = 4, EstablishedValidTime = true,
            CurrentTimeUTC = DateTime.Parse(serverTime, null, System.Globalization.DateTimeStyles.AdjustToUniversal) }.Normalise();
        game.Server.Settings = downloaded;
        using var log = Log.Capture();

        game.HandleServerSettings(downloaded, true);

        Assert.Equal(rebased, clock.IsRebased);
        // A refusal also clears the flag on the downloaded record, so later readers do not take
        // its time as established.
        Assert.Equal(rebased, downloaded.EstablishedValidTime);
        // Read only to show that the clock still works after a refusal and does not throw.
        _ = clock.LocalNow;
        Assert.Equal(rebased ? 0 : 1, log.Errors.Count(e => e.StartsWith("[Clock] Refused the server time", StringComparison.Ordinal)));
        Assert.True(File.Exists(data.File("settings.json")));
        Assert.Same(downloaded.iapShopDef, game.iapShopDef);
        Assert.Equal(1, game.SaveData.uniqueDaysPlayed);
        // The report is still on its way at this point, so a count above 0 shows that it was
        // started. No reply is waited for.
        Assert.True(GameServer.InFlight > 0, "the player report was not started");
    }

    [Fact]
    public void AFailedDownloadWritesNoCache()
    {
        var game = StartGame();
        game.SaveData = new SavedData();
        using var log = Log.Capture();
        // A failed download passes null for the settings, which must be tolerated. The day is
        // counted all the same, so playing offline keeps a streak going.
        game.HandleServerSettings(null, false);
        Assert.False(File.Exists(data.File("settings.json")));
        Assert.Contains("[SERVER SETTINGS] ==> LOADING FROM INTERNET : Success False", log.Infos);
        Assert.Equal((1, 1, 1), (game.SaveData.uniqueDaysPlayed, game.SaveData.currentDaysInARow, game.SaveData.highestDaysInARow));
    }

    /// <summary>
    /// The next day adds one to the streak, a longer gap sets it back to 1, and the same or an
    /// earlier day changes nothing. In the second row the highest rises from 2 to 3 although the
    /// streak is lost: the old streak still counts towards it.
    /// </summary>
    [Theory]
    // last day played, today, streak before, highest before -> unique, streak, highest, written
    [InlineData("2026-02-09", "2026-02-10", 3, 5, 2, 4, 5, true)]
    [InlineData("2026-02-09", "2026-02-12", 3, 2, 2, 1, 3, true)]
    [InlineData("2026-02-09", "2026-02-09", 3, 5, 1, 3, 5, false)]
    [InlineData("2026-12-31", "2027-01-01", 3, 3, 2, 4, 4, true)]   // the streak goes on over New Year
    [InlineData("2026-12-30", "2027-01-02", 3, 3, 2, 1, 3, true)]
    [InlineData("2027-01-02", "2026-12-31", 3, 3, 1, 3, 3, false)]  // a clock set back changes nothing
    public void PlayDaysCountAcrossTheTurnOfAYear(string last, string today, int streak, int highest, int unique, int newStreak, int newHighest, bool written)
    {
        var data = new SavedData();
        // This first call only records the last day played. The counters it sets are replaced by
        // the row's values on the next line, so the order of the two matters.
        GameInst.UpdatePlayDays(data, DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture));
        (data.uniqueDaysPlayed, data.currentDaysInARow, data.highestDaysInARow) = (1, streak, highest);
        bool wrote = GameInst.UpdatePlayDays(data, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((unique, newStreak, newHighest, written), (data.uniqueDaysPlayed, data.currentDaysInARow, data.highestDaysInARow, wrote));
    }

    [Fact]
    public void TheFirstLaunchSetsEveryCounterToOneWithoutWriting()
    {
        var data = new SavedData();
        // The result is false although the counters change, so it cannot be taken to mean that the
        // record is as before.
        Assert.False(GameInst.UpdatePlayDays(data, new DateTime(2026, 3, 1)));
        // 60 is the day of the year: 31 days of January and 28 of February come before 1 March
        // 2026.
        Assert.Equal((60, 1, 1, 1), (data.lastDayPlayed, data.uniqueDaysPlayed, data.currentDaysInARow, data.highestDaysInARow));
    }
}
