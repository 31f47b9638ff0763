/*
 * Covers two layers: JsonDialect, which turns objects into JSON text and back, and Storage, which
 * picks the data folder and writes files safely against interruption. The JSON tests work in
 * memory on Record and Named. The storage tests use real temporary folders, and some of them
 * change process-wide state through Storage.Configure and environment variables; those that set
 * variables put the old values back in a finally block. The engine's collection keeps its other
 * classes from running at the same time.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class DialectAndStorageTests
{
    public enum eKind { None, First, Second }

    /// <summary>
    /// The defaults differ from each type's zero value, so a kept default can be told from a
    /// cleared field. Property is there to be left out, since the dialect writes fields.
    /// </summary>
    public class Record
    {
        public int count = 7;
        public string label = "default";
        public eKind kind = eKind.First;
        public Vector3 offset = new(1, 2, 3);
        public Color tint = Color.white;
        public List<int> values = new() { 1 };
        /// <summary>
        /// Private, but JsonInclude opts it in; Secret exposes it for the check after reading.
        /// </summary>
        [JsonInclude] int secret = 5;
        public int Property { get; set; } = 9;
        public int Secret => secret;
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        var r = JsonDialect.Deserialize<Record>("""{ "label": "x", "unknown": [1, 2], "offset": { "x": 5 }, "tint": { "r": 0.5 } }""")!;
        Assert.Equal(7, r.count);
        Assert.Equal("x", r.label);
        Assert.Equal(eKind.First, r.kind);
        Assert.Equal(new Vector3(5, 0, 0), r.offset);     // a given vector replaces the default whole
        // Missing colour channels become 0 and a missing alpha 1, whatever the field's default
        // was: the g and b of white do not survive.
        Assert.Equal(new Color(0.5f, 0, 0, 1), r.tint);
        Assert.Equal(new[] { 1 }, r.values);
    }

    [Fact]
    public void FieldsOnlyEnumsAsIntegersAndMarkedPrivateFields()
    {
        var json = JsonDialect.Serialize(new Record { kind = eKind.Second, Property = 1 });
        Assert.Contains("\"kind\":2", json);
        Assert.Contains("\"secret\":5", json);
        Assert.DoesNotContain("Property", json);
        Assert.Contains("\"offset\":{\"x\":1,\"y\":2,\"z\":3}", json);
        Assert.Contains("\"tint\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}", json);
        var back = JsonDialect.Deserialize<Record>("""{ "secret": 11 }""")!;
        Assert.Equal(11, back.Secret);
    }

    /// <summary>
    /// "null" is well-formed JSON and "[1,2]" a valid array, yet both count as failures, because
    /// neither yields a Record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void BadTextIsReportedNotThrown(string text)
    {
        Assert.False(JsonDialect.TryDeserialize<Record>(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AnUnpairedSurrogateIsAJsonErrorLikeAnyOtherBadText()
    {
        // The text itself holds a lone high surrogate (a cut-off emoji), not an escape of one.
        var text = "{ \"name\": \"a" + '\uD800' + "\" }";
        // A lone surrogate has no valid UTF-8 form, so converting the text could raise some other
        // exception. The typed and untyped overloads must both give a JsonException, so callers
        // have one type to catch.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonDialect.Deserialize<Named>(text));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonDialect.Deserialize(text, typeof(Named)));
        Assert.False(JsonDialect.TryDeserialize<Named>(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    public sealed class Named { public string name = ""; }

    [Fact]
    public void StartRemovesTheTemporariesOfWritesKilledMidWayAndOnlyThose()
    {
        var dir = Directory.CreateTempSubdirectory("glimmerun-storage-");
        try
        {
            string Make(string name)
            {
                var path = Path.Combine(dir.FullName, name);
                File.WriteAllText(path, "x");
                return path;
            }
            // A temporary's name is a dot, the target's name, the writer's process id, 32 hex
            // digits and .tmp. The id is what tells a dead process's leftover from a write that
            // may still be in progress.
            const string guid = "0123456789abcdef0123456789abcdef";
            var dead = Make($".save.json.{int.MaxValue}.{guid}.tmp");          // its process is gone
            var ours = Make($".save.json.{Environment.ProcessId}.{guid}.tmp");  // a write of this very process
            var foreign = Make(".notes.tmp");                                    // not our naming
            var save = Make("save.json");

            Storage.Configure(dir.FullName);

            Assert.False(File.Exists(dead));
            Assert.True(File.Exists(ours) && File.Exists(foreign) && File.Exists(save));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void InterruptedAtomicWriteLeavesTheOldFileWhole()
    {
        var dir = Directory.CreateTempSubdirectory("glimmerun-storage-");
        try
        {
            var path = Path.Combine(dir.FullName, "save.json");
            Storage.WriteAllTextAtomic(path, "old contents");

            // The callback fails after seven bytes. Its exception must reach the caller, and the
            // new bytes must not have gone into save.json itself, or "old contents" would already
            // be damaged.
            Assert.Throws<IOException>(() => Storage.WriteAtomic(path, s =>
            {
                s.Write("new con"u8);
                throw new IOException("disk pulled out");
            }));

            Assert.Equal("old contents", File.ReadAllText(path));
            Assert.Single(Directory.GetFiles(dir.FullName));   // no temporary file left behind
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void UnreadableFilesAreKeptAsideWithNumberedNames()
    {
        var dir = Directory.CreateTempSubdirectory("glimmerun-storage-");
        try
        {
            using var log = Log.Capture();
            var path = Path.Combine(dir.FullName, "save.json");
            File.WriteAllText(path, "garbage 1");
            // The first free name is taken: .bad, then .1.bad once .bad exists. The file is moved,
            // not copied, which frees save.json for the next write.
            Assert.Equal(path + ".bad", Storage.KeepAside(path));
            File.WriteAllText(path, "garbage 2");
            Assert.Equal(path + ".1.bad", Storage.KeepAside(path));
            Assert.False(File.Exists(path));
            Assert.Equal("garbage 1", File.ReadAllText(path + ".bad"));
            Assert.Equal(2, log.Errors.Count());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The first value just labels the row in the test output.
    /// </summary>
    [Theory]
    [InlineData("--data-dir wins", true)]
    [InlineData("variable", false)]
    public void DataFolderComesFromArgumentThenVariable(string _, bool useArgument)
    {
        var arg = Directory.CreateTempSubdirectory("glimmerun-arg-").FullName;
        var env = Directory.CreateTempSubdirectory("glimmerun-env-").FullName;
        var old = Environment.GetEnvironmentVariable(Storage.DataDirVariable);
        try
        {
            // The variable is set in both rows, so the argument row also shows that the argument
            // outranks it.
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, env);
            Storage.Configure(useArgument ? arg : null);
            Assert.Equal(useArgument ? arg : env, Storage.DataFolder);
            Assert.Throws<ArgumentException>(() => Storage.PathFor("../escape.json"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, old);
            // Storage is static, so it is reset before the temporary folders it may point at are
            // deleted.
            Storage.Reset();
            Directory.Delete(arg, true);
            Directory.Delete(env, true);
        }
    }

    // A folder asked for that cannot be a folder is refused, whether it came from the argument or the variable, and
    // the per-user folder is never made in its place.
    [Theory]
    [InlineData("file", true)]
    [InlineData("file", false)]
    [InlineData("under a file", true)]
    [InlineData("/dev/null", true)]
    [InlineData("/proc/glimmerun-test", false)]
    public void ADataFolderAskedForThatCannotBeUsedIsRefusedAndTheDefaultIsNotTouched(string kind, bool asArgument)
    {
        // The rows with absolute paths depend on Linux's /dev and /proc; elsewhere they return
        // early and count as passed.
        if (kind.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        var blocker = Path.GetTempFileName();   // a file where the folder should be
        // Either the file itself, a path beneath it where no directory can be made, or the literal
        // path from the row.
        var folder = kind switch { "file" => blocker, "under a file" => Path.Combine(blocker, "data"), _ => kind };
        var old = Environment.GetEnvironmentVariable(Storage.DataDirVariable);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Directory.CreateTempSubdirectory("glimmerun-home-").FullName;
        try
        {
            // For argument rows the variable is cleared, so the refusal can come from the argument
            // alone; for the others the argument is null.
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, asArgument ? null : folder);
            // On Linux, .NET derives the per-user data folder from XDG_DATA_HOME. Pointing it at
            // an empty folder makes a fallback visible as a new entry there.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var e = Assert.Throws<DataFolderException>(() => Storage.Configure(asArgument ? folder : null));
            Assert.Contains(folder, e.Message);
            // The message must also name where the request came from, so the user knows which
            // setting to change.
            Assert.Contains(asArgument ? "--data-dir" : Storage.DataDirVariable, e.Message);
            Assert.Empty(Directory.GetFileSystemEntries(home));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, old);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Storage.Reset();
            File.Delete(blocker);
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void AFolderThatTakesNoFilesSaysSoAndOneThatDoesSaysNothing()
    {
        var dir = Directory.CreateTempSubdirectory("glimmerun-probe-").FullName;
        try
        {
            Storage.Configure(dir);
            Assert.Null(Storage.WriteProblem());
            // The check for writing must leave no trial file behind.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            if (OperatingSystem.IsLinux())
            {
                Storage.Configure("/proc/self");   // a folder, but no file can be made in it, even by root
                // Configure accepts /proc/self without throwing; the trouble shows up when
                // WriteProblem is asked.
                Assert.NotNull(Storage.WriteProblem());
            }
        }
        finally
        {
            Storage.Reset();
            Directory.Delete(dir, true);
        }
    }
}
