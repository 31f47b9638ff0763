/*
 * Checks the content builder from outside: what it writes, when it skips a run and which source
 * files it takes in. Each test fills a ContentFolder, builds it, then changes files or their times
 * and builds again with force off to see whether UpToDate is reported. File times are set by hand,
 * so the results don't depend on how fast the test runs.
 */
using ContentPipeline;

namespace Engine.Tests.Content;

/// <summary>
/// Shares the engine collection, so it does not run beside other tests that use the engine's static
/// state.
/// </summary>
[Collection(EngineCollection.Name)]
public class BuilderTests
{
    [Fact]
    public void IdenticalSourcesGiveIdenticalBundleBytesAndASecondRunIsSkipped()
    {
        using var content = new ContentFolder();
        content.Write("shared/Rig.prefab", """{ "components": [ { "$type": "Probe", "level": 2 } ] }""");
        content.Write("loc/English.txt", "play;PLAY\n");
        content.Write("Resources/shared/Note.txt", "copied as it stands");
        // Lies beside the content folder, not inside it, so the second output can't become a
        // source.
        var other = Path.Combine(content.Root, "Data2");
        Assert.True(content.Build().Succeeded);
        Assert.True(content.Build(into: other).Succeeded);
        foreach (var name in ContentFolder.Bundles.Append(ProjectSettings.FileName))
            Assert.Equal(File.ReadAllBytes(Path.Combine(content.Data, name)), File.ReadAllBytes(Path.Combine(other, name)));

        Assert.Equal("copied as it stands", File.ReadAllText(Path.Combine(content.Data, "Resources", "shared", "Note.txt")));

        // Build forces by default; only force: false lets the builder decide that nothing has
        // changed.
        var again = content.Build(force: false);
        Assert.True(again.UpToDate);
        // Sources older than the last build: nothing to do. Deleting one leaves no newer file, only a newer folder.
        foreach (var f in Directory.GetFiles(content.Content, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-10));
        // GetDirectories leaves out the folder it is given, so the content root is appended to be
        // aged as well.
        foreach (var d in Directory.GetDirectories(content.Content, "*", SearchOption.AllDirectories).Append(content.Content))
            Directory.SetLastWriteTimeUtc(d, DateTime.UtcNow.AddMinutes(-10));
        Assert.True(content.Build(force: false).UpToDate);
        File.Delete(Path.Combine(content.Content, "loc/English.txt"));
        // Pinned past the stamp, as a deletion after the last build is.
        Directory.SetLastWriteTimeUtc(Path.Combine(content.Content, "loc"), DateTime.UtcNow.AddMinutes(1));
        Assert.False(content.Build(force: false).UpToDate);
        using var host = new HeadlessHost();
        // The only loc source is gone, so the rebuilt bundle must exist and be empty, not keep the
        // old English entry.
        Assert.Empty(Bundle.FromArchive("loc", File.ReadAllBytes(Path.Combine(content.Data, "loc"))).Entries);
    }

    [Fact]
    public void ChangedBytesWithAnOlderFileTimeRebuildAndEditorLeftoversAreIgnored()
    {
        using var content = new ContentFolder();
        content.Write("loc/English.txt", "play;PLAY\n");
        Assert.True(content.Build(force: false).Succeeded);

        // A copy that keeps its time (cp -p, an unpacked archive) replaces the file in place.
        var path = Path.Combine(content.Content, "loc", "English.txt");
        var folderTime = Directory.GetLastWriteTimeUtc(Path.GetDirectoryName(path)!);
        content.Write("loc/English.txt", "play;START\n");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(-30));
        // With file and folder both dated a month back, no time stamp hints at the change; only
        // the file's content can give it away.
        Directory.SetLastWriteTimeUtc(Path.GetDirectoryName(path)!, folderTime.AddDays(-30));

        var build = content.Build(force: false);
        Assert.False(build.UpToDate);

        // What an open editor leaves beside its file neither fails the build nor counts as a change.
        content.Write("loc/.English.txt.swp", "\0\u0001binary");
        content.Write("loc/English.txt~", "play;OLD\n");
        content.Write(".vscode/settings.json", "{}");
        // Adding the leftovers made their folders newer than the last build, and that must not
        // count either.
        Assert.True(content.Build(force: false).UpToDate);
        // A forced run can't be skipped, so it shows that the leftovers are also passed over when
        // the folder is really packed.
        build = content.Build();
        Assert.True(build.Succeeded, string.Join("\n", build.Errors));
        using var host = new HeadlessHost();
        // Gives START from the real file, not OLD from the backup beside it.
        Assert.Equal("play;START\n", Bundle.FromArchive("loc", File.ReadAllBytes(Path.Combine(content.Data, "loc"))).Load<string>("English"));
    }
}
