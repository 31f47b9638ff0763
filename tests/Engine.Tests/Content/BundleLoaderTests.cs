/*
 * Tests reading bundles: name lookup, caching, reading ahead, unloading, and refusal of damaged or
 * badly named content. Archives are made in memory by Archive or BundleWriter and either opened
 * directly with Bundle.FromArchive or written to a temp folder that BundleLoader.Folder points at.
 * BundleLoader is static, so tests set the folder before the first load, and those that change its
 * limit or leave bundles open put that back in their finally block.
 */
using ContentPipeline;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>
/// The shared collection keeps these tests from running beside others that set BundleLoader's
/// static folder.
/// </summary>
[Collection(EngineCollection.Name)]
public class BundleLoaderTests
{
    /// <summary>
    /// An asset type whose importer counts its runs, so a cached answer can be told from a second
    /// import.
    /// </summary>
    sealed class Counted
    {
        public string Text = "";
    }

    /// <summary>
    /// Shared by the whole class and never reset by the importer; a test that reads it sets it to 0
    /// first.
    /// </summary>
    static int imports;

    /// <summary>
    /// A static constructor runs once, before the first test instance exists, so the txt importer
    /// for Counted is registered a single time.
    /// </summary>
    static BundleLoaderTests()
    {
        ContentFolder.RegisterTestTypes();
        AssetImporters.Register<Counted>("txt", c =>
        {
            imports++;
            return new Counted { Text = c.ReadText() };
        });
    }

    /// <summary>
    /// The GUID gives each call a folder of its own; the caller deletes it.
    /// </summary>
    static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glimmerun-bundles-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Packs name and text pairs as UTF-8 without a byte order mark, through the same writer the
    /// tests use for binary entries.
    /// </summary>
    static byte[] Archive(params (string, string)[] entries) =>
        BundleWriter.Write(entries.Select(e => (e.Item1, Encoding.UTF8.GetBytes(e.Item2))));

    [Fact]
    public void AnswersTheFirstEntryOfANameAndCachesIt()
    {
        using var host = new HeadlessHost();
        var bundle = Bundle.FromArchive("loc", Archive(("English.txt", "hello"), ("English.asset", """{"$type":"OtherDef","x":3}"""), ("French.txt", "salut")));

        // "English.asset" sorts before "English.txt", so the name finds the definition.
        Assert.Equal("asset", bundle.Find("English")!.Kind);
        // The untyped load yields the object that the typed load then returns, so both share one
        // cached instance. Loading the same entry as a string still gives its raw text.
        var untyped = bundle.Load("English");
        Assert.Same(untyped, bundle.Load<OtherDef>("English"));
        Assert.Equal(3, bundle.Load<OtherDef>("English")!.x);
        Assert.Equal("""{"$type":"OtherDef","x":3}""", bundle.Load<string>("English"));

        imports = 0;
        var first = bundle.Load<Counted>("French");
        Assert.Same(first, bundle.Load<Counted>("French"));
        // Two loads, one import: the second French came from the cache.
        Assert.Equal(("salut", 1), (first!.Text, imports));
        Assert.Null(bundle.Load<Counted>("German"));
    }

    [Fact]
    public void AMissingOrBrokenBundleLeavesTheLoaderUsableAndRetrying()
    {
        using var host = new HeadlessHost();
        var root = TempFolder();
        var dir = Path.Combine(root, "Data");
        Directory.CreateDirectory(dir);
        try
        {
            BundleLoader.Folder = dir;
            // A readable bundle beside the data folder: a name may not climb out to it.
            File.WriteAllBytes(Path.Combine(root, "ui"), Archive(("Outside.txt", "escaped")));
            using var log = Log.Capture();
            Assert.Null(BundleLoader.Open("loc"));
            // A missing file is no error: both calls give null and the log stays empty.
            Assert.Null(BundleLoader.Load<string>("loc", "English"));
            Assert.Empty(log.Errors);

            File.WriteAllText(Path.Combine(dir, "ui"), "not a zip");
            Assert.Null(BundleLoader.Open("ui"));
            Assert.Contains(log.Errors, e => e.Contains("'ui'"));
            // The archive at that path is readable, so null here comes from the name being
            // refused, not from a missing or broken file.
            Assert.Null(BundleLoader.Open("../ui"));
            var whole = Archive(("Click.txt", new string('x', 5000)));
            // A zip keeps its directory at the end, so half a file has lost it and can't be
            // opened.
            File.WriteAllBytes(Path.Combine(dir, "audio"), whole[..(whole.Length / 2)]);
            Assert.Null(BundleLoader.Open("audio"));
            Assert.Contains(log.Errors, e => e.Contains("'audio'"));

            // Opening loc failed at the start of the test. Success now shows that the failure was
            // not remembered.
            File.WriteAllBytes(Path.Combine(dir, "loc"), Archive(("English.txt", "hello")));
            Assert.Equal("hello", BundleLoader.Load<string>("loc", "English"));
            Assert.Null(BundleLoader.Load<string>("../ui", "Outside"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ReadingAheadGivesWhatAPlainLoadGivesAndReportsWhereTheLoadIs()
    {
        using var host = new HeadlessHost();
        var root = TempFolder();
        try
        {
            BundleLoader.Folder = root;
            var rgba = new byte[3 * 2 * 4];
            // Different bytes in the 3 × 2 picture make swapped channels or rows show. The alpha
            // bytes come out as 36, 80, 124, 168, 212 and, wrapped from 256, 0.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11 + 3);
            var png = PngCodec.EncodeRgba(3, 2, rgba);
            // The child has no name, which makes the template invalid.
            var broken = """{ "name": "Bad", "children": [ { "components": [] } ] }""";
            File.WriteAllBytes(Path.Combine(root, "ui"), BundleWriter.Write([
                ("Sheet.png", png), ("Glyphs.png", png), ("Bad.prefab", Encoding.UTF8.GetBytes(broken)),
                ("Good.prefab", Encoding.UTF8.GetBytes("""{ "name": "Good", "children": [ { "name": "Kid" } ] }""")),
                ("Spare.png", png)]));

            using var log = Log.Capture();
            // Covers the cases at once: pictures that will and won't be asked for, one wanted as
            // alpha only, and a broken, a good and an absent template.
            BundleLoader.Prefetch("ui", images: ["Sheet", "Spare"], alphaImages: ["Glyphs"], templates: ["Bad", "Good", "Absent"]);
            BundleLoader.Prefetch("missing", images: ["Sheet"]);
            // Nothing is reported until something asks.
            Thread.Sleep(50);
            Assert.Empty(log.Lines);

            var sheet = BundleLoader.Load<Texture>("ui", "Sheet")!;
            Assert.Equal((3, 2, TextureFormat.RGBA32), (sheet.width, sheet.height, sheet.format));
            Assert.Equal(rgba, sheet.RawPixels.ToArray());
            var ui = BundleLoader.Open("ui")!;
            var glyphs = ui.TakePrefetched<Texture.DecodedImage>(ui.Find("Glyphs")!)!;
            Assert.True(glyphs.AlphaOnly);
            // An alpha-only picture keeps one byte per pixel, every fourth byte of the RGBA
            // source.
            Assert.Equal(rgba.Where((_, i) => i % 4 == 3).ToArray(), glyphs.Pixels);
            Assert.Equal("Kid", BundleLoader.Load<Template>("ui", "Good")!.Instantiate().transform.GetChild(0).gameObject.Name);
            Assert.Null(BundleLoader.Load<Template>("ui", "Bad"));
            Assert.Single(log.Errors, e => e.Contains("needs a \"name\""));
            // The second load gives null again but must not log the same fault again, so the count
            // stays at one.
            Assert.Null(BundleLoader.Load<Template>("ui", "Bad"));
            Assert.Single(log.Errors);

            // A bundle that could not be opened ahead is opened, and retried, as ever.
            Assert.Null(BundleLoader.Open("missing"));
            File.WriteAllBytes(Path.Combine(root, "missing"), BundleWriter.Write([("Sheet.png", png)]));
            Assert.NotNull(BundleLoader.Load<Texture>("missing", "Sheet"));

            // What nothing asked for is let go, and said.
            BundleLoader.EndPrefetch();
            Assert.Contains(log.Infos, i => i.Contains("ui/Spare.png"));
            Assert.DoesNotContain(log.Infos, i => i.Contains("Sheet.png"));
        }
        finally
        {
            // Bundles are let go before the folder is deleted, so no file in it is still held
            // open.
            BundleLoader.UnloadAll();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ALargeBundleReadsFromItsOpenFileUntilUnloaded()
    {
        using var host = new HeadlessHost();
        var root = TempFolder();
        // The limit is static, so it is kept here and put back in the finally block for later
        // tests.
        long before = BundleLoader.InMemoryBundleBytes;
        try
        {
            BundleLoader.Folder = root;
            // Even an empty zip is longer than 16 bytes, since its end record alone takes 22, so
            // this archive is over the limit and is read from its open file.
            BundleLoader.InMemoryBundleBytes = 16;
            var path = Path.Combine(root, "audio");
            File.WriteAllBytes(path, Archive(("A.txt", "first"), ("B.txt", "second")));
            Assert.Equal("first", BundleLoader.Load<string>("audio", "A"));
            // Looks for an open handle on the file among the process's own, where /proc exists.
            // Elsewhere it gives false, and the check below passes on its second half.
            bool Held() => Directory.Exists("/proc/self/fd") &&
                new DirectoryInfo("/proc/self/fd").GetFiles().Any(f => f.LinkTarget == path);
            Assert.True(Held() || !Directory.Exists("/proc/self/fd"));

            // Replaced on disk the way builds write files: the open bundle goes on reading what it opened.
            var next = path + ".new";
            File.WriteAllBytes(next, Archive(("A.txt", "changed"), ("B.txt", "changed")));
            // The move puts a new file under the name; a handle opened earlier still refers to the
            // old one.
            File.Move(next, path, overwrite: true);
            // B had not been loaded before, so "second" can't come from the cache; it is read from
            // the old file.
            Assert.Equal("second", BundleLoader.Load<string>("audio", "B"));

            BundleLoader.Unload("audio");
            Assert.False(Held());
            // A was cached as "first". Getting "changed" shows that unloading dropped both the
            // cached asset and the old file.
            Assert.Equal("changed", BundleLoader.Load<string>("audio", "A"));
        }
        finally
        {
            BundleLoader.InMemoryBundleBytes = before;
            BundleLoader.UnloadAll();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void EntriesDamagedInPlaceOrNamedWithAPathAreRefusedAsMissing()
    {
        using var host = new HeadlessHost();
        var ms = new MemoryStream();
        // Written with ZipArchive so that entry names with paths can be put in. Disposing it
        // writes the zip's directory, so the bytes are taken only after this block.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { ("English.txt", "play;PLAY"), ("Italian.txt", "play;GIOCA"), ("sub/x.txt", "nested"), ("..\\x.txt", "climbs") })
            {
                // Stored without compression, so the text can be found and changed in the raw
                // bytes.
                using var w = zip.CreateEntry(name, System.IO.Compression.CompressionLevel.NoCompression).Open();
                w.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        var bytes = ms.ToArray();
        // One flipped bit inside the stored Italian text turns GIOCA into GIOKA.
        int at = bytes.AsSpan().IndexOf("GIOCA"u8) + 3;
        bytes[at] ^= 0x08;
        using var log = Log.Capture();

        var bundle = Bundle.FromArchive("loc", bytes);

        // Names with a path are left out on opening, but Italian is still listed, as its damage is
        // found only when the entry is read.
        Assert.Equal(["English.txt", "Italian.txt"], bundle.Entries.Select(e => e.FileName));
        Assert.Null(bundle.Load<string>("Italian"));   // refused when read, as a missing entry
        Assert.Equal("play;PLAY", bundle.Load<string>("English"));
        var errors = string.Join("\n", log.Errors);
        Assert.Contains("'Italian.txt' is damaged", errors);
        Assert.Contains("'sub/x.txt' is not a plain name", errors);
        Assert.Contains("'..\\x.txt' is not a plain name", errors);
    }

    [Fact]
    public void ABundleClaimingHugeSizesIsRefusedBeforeAnythingIsAllocated()
    {
        using var host = new HeadlessHost();
        var dir = TempFolder();
        try
        {
            BundleLoader.Folder = dir;
            // Each entry claims 200 MB in its headers: under the limit of one entry, far over the bundle's.
            var bytes = Archive(("A.txt", "a"), ("B.txt", "b"), ("C.txt", "c"));
            // Headers lie at any byte offset, so each position is tried. The bound leaves 30 bytes
            // after i, enough for a 4-byte write at offset 24.
            for (int i = 0; i + 30 < bytes.Length; i++)
            {
                uint signature = BitConverter.ToUInt32(bytes, i);
                // A zip states the unpacked size twice: at offset 24 in the central directory
                // header and at 22 in the local one. Both are changed so that they agree.
                int at = signature == 0x02014b50 ? i + 24 : signature == 0x04034b50 ? i + 22 : -1;
                // 200 << 20 is 209715200 bytes, so the three entries together claim about 600 MB.
                if (at >= 0) BitConverter.GetBytes(200u << 20).CopyTo(bytes, at);
            }
            File.WriteAllBytes(Path.Combine(dir, "ui"), bytes);
            using var log = Log.Capture();

            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(BundleLoader.Open("ui"));
            // Opening may allocate less than 16 MB on this thread, far below even one claimed
            // entry, so the refusal must come from the headers alone.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
            Assert.Contains(log.Errors, e => e.Contains("'ui'"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void UnloadForgetsTheCacheButLoadedAssetsKeepTheirData()
    {
        using var host = new HeadlessHost();
        var dir = TempFolder();
        try
        {
            BundleLoader.Folder = dir;
            File.WriteAllBytes(Path.Combine(dir, "shared"), Archive(("Note.txt", "one")));
            var before = BundleLoader.Load<Counted>("shared", "Note")!;
            // Kept across the unload to see how a bundle object behaves once its bundle is gone.
            var oldBundle = BundleLoader.Open("shared")!;

            BundleLoader.Unload("shared");
            Assert.False(oldBundle.IsLoaded);
            // Note was loaded and cached before, yet the unloaded bundle gives null instead of the
            // old object.
            Assert.Null(oldBundle.Load<Counted>("Note"));
            Assert.Equal("one", before.Text);

            File.WriteAllBytes(Path.Combine(dir, "shared"), Archive(("Note.txt", "two")));
            // The new text shows that the file was opened afresh, while the asset loaded earlier
            // still says "one".
            Assert.Equal("two", BundleLoader.Load<Counted>("shared", "Note")!.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ResourcesFolderIsReadByEntryNameOnly()
    {
        using var host = new HeadlessHost();
        var dir = TempFolder();
        try
        {
            BundleLoader.Folder = dir;
            Directory.CreateDirectory(Path.Combine(dir, "Resources", "shared"));
            File.WriteAllText(Path.Combine(dir, "Resources", "shared", "Note.txt"), "here");
            File.WriteAllText(Path.Combine(dir, "secret.txt"), "outside");
            var res = BundleLoader.OpenResources("shared")!;
            Assert.Equal("here", res.Load<string>("Note"));
            Assert.Null(res.Load<string>("../secret"));
            // From Resources, ".." is the data folder, which exists and holds secret.txt, so null
            // means the name itself was refused.
            Assert.Null(BundleLoader.OpenResources(".."));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
