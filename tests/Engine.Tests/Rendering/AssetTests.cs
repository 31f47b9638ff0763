/*
 * Checks how PNG bytes, sprite sheet JSON, material JSON and bundle entries turn into textures,
 * sprites and materials, and what happens when they are malformed. Bad input is expected to be
 * logged and answered with null, a shorter or empty sheet, or a fallback material, not with an
 * exception. Tests of such input therefore open Log.Capture before the load and then count or
 * search its errors.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class AssetTests
{
    /// <summary>
    /// Sheet parsing needs the texture's size, for bounds checks and UVs, so the pixels can stay
    /// blank.
    /// </summary>
    static Texture Blank(int w, int h) => new(w, h, TextureFormat.RGBA32, "atlas");

    [Fact]
    public void AnUnreadablePngLogsAndGivesNoTexture()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Assert.Null(Texture.FromPng([1, 2, 3], "broken"));
        Assert.Contains(log.Errors, e => e.Contains("broken") && e.Contains("not a PNG"));
    }

    [Fact]
    public void SheetSpritesKeepRectPivotScaleAndBorder()
    {
        using var host = new HeadlessHost();
        // The ball takes the sheet-wide 50 pixels per unit, while the panel overrides it with 100
        // and leaves out its pivot to exercise the default.
        var sheet = SpriteSheet.Parse(Blank(128, 64), """
            {"pixelsPerUnit": 50, "sprites": [
              {"name": "ball", "x": 0, "y": 0, "width": 64, "height": 64, "pivot": {"x": 32, "y": 16}},
              {"name": "panel", "x": 64, "y": 32, "width": 64, "height": 32, "pixelsPerUnit": 100, "border": {"x": 4, "y": 5, "z": 6, "w": 7}}
            ]}
            """);
        var ball = sheet.Get("ball")!;
        Assert.Equal(new Rect(0, 0, 64, 64), ball.rect);
        Assert.Equal(new Vector2(32, 16), ball.pivot);
        Assert.Equal(50, ball.pixelsPerUnit);
        // 64 px at 50 px per unit is 1.28 units; the pivot sits a quarter up, so the box centre is 0.32 above it.
        Assert.Equal(new Vector3(0, 0.32f, 0), ball.bounds.center);
        Assert.Equal(new Vector3(1.28f, 1.28f, 0), ball.bounds.size);

        var panel = sheet.Get("panel")!;
        // With no pivot given it falls in the middle, in pixels from the rect's corner: half of 64
        // × 32.
        Assert.Equal(new Vector2(32, 16), panel.pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), panel.border);
        // UVs are the rect divided by the texture size: 64 / 128 and 32 / 64 for the corner, and
        // the same for the size.
        Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), panel.uvRect);
        Assert.Null(sheet.Get("missing"));
    }

    [Fact]
    public void BadSheetEntriesAreSkippedAndLogged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Three entries are bad in different ways: 20 + 16 = 36 runs past the 32 pixel width, one
        // has no name, and the last repeats "ok". Each costs one error and the rest of the sheet
        // still loads.
        var sheet = SpriteSheet.Parse(Blank(32, 32), """
            {"sprites": [
              {"name": "ok", "x": 0, "y": 0, "width": 16, "height": 16},
              {"name": "outside", "x": 20, "y": 0, "width": 16, "height": 16},
              {"x": 0, "y": 0, "width": 4, "height": 4},
              {"name": "ok", "x": 16, "y": 16, "width": 16, "height": 16}
            ]}
            """);
        Assert.Single(sheet.Sprites);
        // The first "ok" wins; the later duplicate must not replace its rect.
        Assert.Equal(new Rect(0, 0, 16, 16), sheet.Get("ok")!.rect);
        Assert.Equal(3, log.Errors.Count());

        // Clearing makes the count below cover only the malformed text, which gives one error and
        // an empty sheet.
        log.Clear();
        Assert.Empty(SpriteSheet.Parse(Blank(8, 8), "{ not json").Sprites);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void MaterialJsonGivesShaderValuesAndTextureNames()
    {
        using var host = new HeadlessHost();
        var m = Material.FromJson("pal", """
            {"shader": "palette", "blend": "additive", "floats": {"_PalleteRow": 3},
             "colors": {"highlightColor": {"r": 1, "g": 0.5, "b": 0, "a": 1}, "_Tint": "#FF000080"},
             "textures": {"_PalleteTex": "ball_palette"}}
            """);
        Assert.Equal("palette", m.shaderName);
        Assert.Equal(BlendMode.Additive, m.blendMode);
        // The value is written under the JSON name _PalleteRow and read through the shader's id,
        // so the two must name the same property; correcting the spelling on one side alone would
        // break the lookup.
        Assert.Equal(3f, m.GetFloat(Shaders.PaletteRowId));
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor("highlightColor"));
        // Colours may be objects with float channels or hex strings; the last pair, 80 hex, is
        // alpha 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), m.GetColor("_Tint"));
        // Parsing alone only records the texture's name. The next test covers resolving it through
        // a bundle.
        Assert.Equal("ball_palette", m.textureReferences["_PalleteTex"]);

        using var log = Log.Capture();
        var fallback = Material.FromJson("bad", "[1, 2");
        Assert.Equal(Shaders.Sprite, fallback.shaderName);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AMaterialsNamedTexturesAreLoadedFromItsBundle()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var bundle = Bundle.FromEntries("fx",
        [
            ("ball_palette.png", new Texture(4, 1).EncodeToPng()),
            ("pal.mat", System.Text.Encoding.UTF8.GetBytes("""{"shader": "palette", "textures": {"_PalleteTex": "ball_palette", "_AlphaTex": "nowhere"}}""")),
        ]);
        var m = bundle.Load<Material>("pal")!;
        // Entries are looked up without their file extension. Same, not Equal: the material and a
        // direct load must share one texture instance.
        Assert.Same(bundle.Load<Texture>("ball_palette"), m.GetTexture(Shaders.PaletteTexId));
        Assert.Null(m.GetTexture(Shaders.IndexTexId));
        // A missing texture does not stop the material from loading, but the error must name both
        // the material and the texture so that it can be traced.
        Assert.Contains(log.Errors, e => e.Contains("pal") && e.Contains("nowhere"));
    }
}
