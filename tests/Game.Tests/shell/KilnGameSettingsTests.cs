/*
 * Checks the game settings record: the addresses it derives from its base URL, the filling of
 * empty build values, the lookup of a platform's own settings, and reading the JSON file. The
 * lookup FindPlatformSettings and the cached Instance are static, so a test that sets the lookup
 * either clears it in a finally block or relies on the next HeadlessHost to reset it. The class
 * belongs to the engine collection, which keeps xUnit from running it in parallel with the
 * collection's other tests.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class KilnGameSettingsTests
{
    [Fact]
    public void AddressesAreBuiltFromTheBaseAndEveryDownloadIsFresh()
    {
        // The initialiser sets IsServerTestSettings to true, yet it reads back false, and the
        // paths below name the Live file.
        var s = new KilnGameSettings { SettingsServerBaseURL = "https://example.org", IsServerTestSettings = true };
        Assert.False(s.IsServerTestSettings);
        Assert.Equal("glimmerun/Settings_Live.json", s.SettingsLocalPath);
        Assert.Equal("https://example.org/scripts/Services.php?action=GetServerTime", s.GetTimeURL);

        // Each read of DownloadURL puts a new GUID in the c parameter, so a caller that needs one
        // address twice must keep it in a local.
        string a = s.DownloadURL, b = s.DownloadURL;
        Assert.Matches("^https://example.org/settings/glimmerun/Settings_Live.json\\?c=[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void ShippedDefaultsUseHttps() =>
        Assert.StartsWith("https://", new KilnGameSettings().SettingsServerBaseURL);

    [Fact]
    public void LoadValuesFillsOnlyWhatIsEmpty()
    {
        var kept = new KilnGameSettings { GameVersion = "2.3.4", Android_MinimumAPILevel = 21, GameName = "Mine" };
        kept.LoadValues();
        Assert.Equal(("2.3.4", 21, "Mine"), (kept.GameVersion, kept.Android_MinimumAPILevel, kept.GameName));

        // A negative API level counts as empty: -3 becomes 16, while the 21 above was kept.
        var filled = new KilnGameSettings { Android_MinimumAPILevel = -3 };
        filled.LoadValues();
        Assert.Equal(("1.0.0", 16, "Coachlight"), (filled.GameVersion, filled.Android_MinimumAPILevel, filled.GameName));
        Assert.NotEmpty(filled.Android_Identifier);
    }

    [Fact]
    public void WithoutAPlatformTheBuildSettingsAreDefaultsAndLogged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // The lookup is static, so it is cleared here to make the result independent of what ran
        // before.
        KilnGameSettings.FindPlatformSettings = null;
        var s = KilnGameSettings.LoadBuildSettings();
        Assert.Equal("1.0.0", s.GameVersion);
        Assert.Contains("Couldn't find a GamePlatform instance to load the game settings from", log.Errors);

        var own = new KilnGameSettings { GameVersion = "9.9" };
        KilnGameSettings.FindPlatformSettings = () => own;
        try
        {
            // The platform's own object comes back, not a copy, and the error count stays at the
            // one from the failed call above.
            Assert.Same(own, KilnGameSettings.LoadBuildSettings());
            Assert.Single(log.Errors);

            // The lookup stays set after its platform behaviour has gone: still defaults, still logged.
            KilnGameSettings.FindPlatformSettings = () => null;
            Assert.Equal("1.0.0", KilnGameSettings.LoadBuildSettings().GameVersion);
            Assert.Equal(2, log.Errors.Count(e => e.Contains("Couldn't find a GamePlatform instance", StringComparison.Ordinal)));
        }
        finally { KilnGameSettings.FindPlatformSettings = null; }
    }

    [Fact]
    public void AnEngineResetForgetsTheCachedRecordAndThePlatformLookup()
    {
        var first = new KilnGameSettings { GameVersion = "1.1" };
        // Instance has cached the first record by the end of this block. A cache that survived
        // into the second host would return it again and fail the last assert.
        using (new HeadlessHost())
        {
            KilnGameSettings.FindPlatformSettings = () => first;
            Assert.Same(first, KilnGameSettings.Instance);
        }
        using var host = new HeadlessHost();
        Assert.Null(KilnGameSettings.FindPlatformSettings);
        var second = new KilnGameSettings { GameVersion = "2.2" };
        KilnGameSettings.FindPlatformSettings = () => second;
        try { Assert.Same(second, KilnGameSettings.Instance); }
        finally { KilnGameSettings.FindPlatformSettings = null; }
    }

    /// <summary>
    /// The first two texts cannot be parsed. The third is valid JSON with unusable values: 7 is no
    /// defined eResourcesAPI and the URL is null. In each case the reader must return a usable
    /// record and log an error.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"ResourcesAPI\":7,\"SettingsServerBaseURL\":null}")]
    public void AnUnreadableFileGivesSoundDefaults(string text)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var path = Path.Combine(Path.GetTempPath(), $"settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            var s = KilnGameSettings.ReadFile(path);
            Assert.True(Enum.IsDefined(s.ResourcesAPI));
            Assert.NotNull(s.SettingsServerBaseURL);
            Assert.NotEmpty(log.Errors);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TheShippedFileReadsCleanlyAndCarriesNoSigningSecrets()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Climbs from the test output folder to the one holding Glimmerun.slnx, so the file
        // checked is the repository's own and not a copied one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        var path = Path.Combine(dir!.FullName, "content", "Resources", KilnGameSettings.FILENAME + ".json");

        var s = KilnGameSettings.ReadFile(path);

        Assert.Empty(log.Errors);
        Assert.Equal(eResourcesAPI.AssetBundles, s.ResourcesAPI);
        Assert.False(s.IsCheat || s.IsDebug);
        Assert.StartsWith("https://", s.SettingsServerBaseURL);
        Assert.Equal("", s.Android_KeystorePassword + s.Android_KeyAliasPassword + s.Android_KeyAliasName);
    }
}
