/*
 * Gives the content tests their component and definition types, and a temp folder that runs
 * through the real builder. A test creates a ContentFolder, adds sources with Write, calls Build
 * and reads the bundles from Data; disposing it deletes the whole tree. Generated adds a small
 * sprite sheet, a font material and a click sound to each build, so those need no source files.
 * RegisterTestTypes makes the types known to the engine and can be called alone by tests that
 * build nothing.
 */
using System.Numerics;
using System.Text;
using ContentPipeline;

namespace Engine.Tests.Content;

// Component and record types the test templates and definitions name.
public sealed class Spinner : Behaviour
{
    public float speed = 1;
    public Vector2 offset;
    public string label = "";
    public GameObject? target;
    public Transform? pivot;
    public Probe? probe;
    public TestSprite? sprite;
    public List<Transform> points = new();
    /// <summary>
    /// Private but marked for serialization; Hidden lets a test read what was loaded into it.
    /// </summary>
    [SerializeField] int hidden = 0;
    [SerializeField] public float Tuning { get; set; }

    public int Hidden => hidden;
    /// <summary>
    /// Awake copies speed and probe into these fields, so a test can tell values filled in before
    /// Awake from ones set later, and can see Awake run twice.
    /// </summary>
    public int AwakeCount;
    public float SpeedAtAwake;
    public Probe? ProbeAtAwake;

    protected override void Awake()
    {
        AwakeCount++;
        SpeedAtAwake = speed;
        ProbeAtAwake = probe;
    }
}

public sealed class Probe : Behaviour
{
    public int level;
    /// <summary>
    /// Counts Awake calls; 1 means the component woke exactly once.
    /// </summary>
    public int Woke;
    protected override void Awake() => Woke++;
}

[RequireChildren("Face/bg")]
public sealed class NeedsFace : Behaviour { }

[BinderKeys]
public sealed class TestRefs : Behaviour
{
    public Probe? Face_Probe;
    public Transform? Face_Transform;
}

/// <summary>Stands in for the rendering code's sprite: the sheet's sprites by name.</summary>
public sealed class TestSprite
{
    public string name = "";
    public int width;
}

/// <summary>
/// The numeric defaults are not zero, so a default that was kept can be told from a field that was
/// zeroed.
/// </summary>
public class TestDef
{
    public float mass = 1;
    public int level = 1;
    public Vector2 jolt = new(0.2f, 15);
    public TestSprite? icon;
    public List<string> names = new();
    public TestNested nested = new();
}

public sealed class TestNested
{
    public float time = 0.5f;
    public TestSprite? flash;
}

/// <summary>
/// Named by "$type" in the bundle loader tests, which read x back from it.
/// </summary>
public sealed class OtherDef { public int x; }

/// <summary>A content folder in a temp directory, built with the real builder.</summary>
sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Written as the project settings by the constructor, so a test folder is ready to build
    /// without further files.
    /// </summary>
    public const string Settings = """
        { "layers": [ { "index": 10, "name": "Ball" } ], "sortingLayers": [ "Table" ] }
        """;

    /// <summary>
    /// Guards the sprite importer alone; the component assembly is registered on each call, ahead
    /// of the check.
    /// </summary>
    static bool registered;

    /// <summary>
    /// Makes a uniquely named root holding only the content folder. Data is just a path here and
    /// comes into being with the first build.
    /// </summary>
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), $"glimmerun-content-{Guid.NewGuid():N}");
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "Data");
        Directory.CreateDirectory(Content);
        Write(ProjectSettings.FileName, Settings);
        RegisterTestTypes();
    }

    public string Root { get; }
    public string Content { get; }
    public string Data { get; }

    public static void RegisterTestTypes()
    {
        ComponentRegistry.RegisterAssembly(typeof(Spinner).Assembly);
        if (registered) return;
        registered = true;
        AssetImporters.RegisterSubAssets<TestSprite>("png", c =>
        {
            // A png with no sheet beside it has no sprites, and the answer is an empty list, not
            // null.
            if (!c.TryReadSibling("sheet.json", out var json)) return Array.Empty<TestSprite>();
            var sheet = JsonDialect.Deserialize<SpriteSheetData>(Encoding.UTF8.GetString(json))!;
            return sheet.sprites.Select(s => new TestSprite { name = s.name, width = s.width }).ToList();
        }, s => s.name);
    }

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so a test can call it again to
    /// change a source.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The bundles a test content folder may hold.</summary>
    public static readonly IReadOnlyList<string> Bundles = ["shared", "ui", "loc", "audio", "materials", "balls", "balldefs", "atlas", "fonts"];

    /// <summary>What the test build generates, as a program's generators add their entries.</summary>
    public const string GeneratedEntry = "atlas/GameElements_sheet.png";

    // A sheet with two sprites, a font material and a click, as a program's generators would add them.
    static IEnumerable<(string, string, byte[])> Generated()
    {
        // 64 bytes of 255: a 4 × 4 picture, white and fully opaque.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        yield return ("atlas", "GameElements_sheet.png", PngCodec.EncodeRgba(4, 4, white));
        // Named like the png but with sheet.json as its ending, which is what the sprite importer
        // asks for. It yields star and ball, both 2 wide.
        yield return ("atlas", "GameElements_sheet.sheet.json", Encoding.UTF8.GetBytes("""
            { "width": 4, "height": 4, "sprites": [
              { "name": "star", "x": 0, "y": 0, "width": 2, "height": 2 }, { "name": "ball", "x": 2, "y": 0, "width": 2, "height": 2 } ] }
            """));
        yield return ("fonts", "BSFBD_White.mat", Encoding.UTF8.GetBytes("""{ "shader": "sdf-text" }"""));
        yield return ("audio", "UIClick.wav", Wav(100));
    }

    /// <summary>
    /// Silent 16-bit mono at 44100 Hz. 100 samples give 200 data bytes, a RIFF size of 236 and a
    /// file of 244 bytes.
    /// </summary>
    static byte[] Wav(int samples)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals are written as bare bytes; a string would get a length prefix and spoil
        // the tag.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts to short matter: BinaryWriter picks the width from the argument's type, and a
        // plain int would take 4 bytes and shift the header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)0);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds into Data unless into names another folder. Forced by default, so a test about
    /// skipping must pass force: false.
    /// </summary>
    public BuildResult Build(bool force = true, string? into = null, Action<PipelineOptions>? tweak = null)
    {
        var options = new PipelineOptions
        {
            ContentDir = Content,
            OutDir = into ?? Data,
            Force = force,
            Bundles = Bundles,
            Assemblies = [typeof(Spinner).Assembly],
            Generated = Generated,
        };
        // Runs after the defaults are set, so a test can override any option.
        tweak?.Invoke(options);
        return PipelineBuild.Run(options);
    }

    public void Dispose()
    {
        // A folder that is already gone or has a file in use raises an IOException, which is
        // swallowed so that cleaning up doesn't fail a test that passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
