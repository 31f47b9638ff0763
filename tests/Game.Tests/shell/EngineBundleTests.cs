/*
 * Runs the bundle loader and the language tables against real zip files on disk instead of a fake
 * store. Each test gets its own temporary folder, packs the repository's language tables into it
 * as a bundle, and calls Start to point the loader there and publish a new game. The tests then
 * read texts through TOKEN, or ask for assets directly under names that look like paths.
 */
using System.Globalization;
using System.IO.Compression;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

/// <summary>The loader and the language tables on the engine's own bundle files.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineBundleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"glimmerun-bundles-{Guid.NewGuid():N}");

    public EngineBundleTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so an IOException
        // here is ignored.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    static string RepoFolder(params string[] parts)
    {
        // Climbs from the test binaries to the folder holding the solution file, so the tests have
        // to run from somewhere below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    // The shipped language tables packed as the builder packs a bundle: a flat archive named after the id.
    void PackLanguageBundle()
    {
        // The file is called just "loc", without an extension, because the bundle is found by its
        // id.
        using var zip = ZipFile.Open(Path.Combine(folder, "loc"), ZipArchiveMode.Create);
        foreach (var file in Directory.GetFiles(RepoFolder("content", "loc")).Order(StringComparer.Ordinal))
            zip.CreateEntryFromFile(file, Path.GetFileName(file));
    }

    GameInst Start(eResourcesAPI method)
    {
        // The folder is set before Initialize, so the loader already points at this test's files
        // when the resources start.
        BundleLoader.Folder = folder;
        var game = new GameInst { Resources = new KilnResources(), LOC = new GameLOC() };
        game.Resources.Initialize(method);
        GameCode.Game = game;
        return game;
    }

    [Fact]
    public void TheShippedTablesLoadFromTheLanguageBundle()
    {
        using var host = new HeadlessHost();
        PackLanguageBundle();
        var game = Start(eResourcesAPI.AssetBundles);
        var before = CultureInfo.CurrentCulture;
        // Keeps the digits and separators in the expected texts independent of the machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            game.LOC.Initialize(eLanguage.French);
            Assert.Equal("RECORD : 1200", TOKEN("best_dist", 1200));
            Assert.False(BundleLoader.IsOpen("loc"));

            game.LOC.Initialize(eLanguage.Japanese);
            Assert.Equal("ベスト: 7", TOKEN("best_dist", 7));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("../loc/English")]
    [InlineData("English.txt")]
    [InlineData("/etc/passwd")]
    public void AssetNamesAreEntryNamesNeverPaths(string name)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        PackLanguageBundle();
        Directory.CreateDirectory(Path.Combine(folder, "Resources", "loc"));
        // A loose file is planted where "../loc/English" and "English.txt" could reach it if names
        // were joined as paths. The last assertion proves it can be read under its plain name, so
        // the nulls are not just a missing file.
        File.WriteAllText(Path.Combine(folder, "Resources", "loc", "English.txt"), "a;b");

        Assert.Null(Start(eResourcesAPI.AssetBundles).Resources.GetAsset<string>(AB.loc, name, ".csv"));
        Assert.Null(Start(eResourcesAPI.Resources).Resources.GetAsset<string>(AB.loc, name, ".csv"));
        Assert.Equal("a;b", Start(eResourcesAPI.Resources).Resources.GetAsset<string>(AB.loc, "English", ".csv"));
    }
}
