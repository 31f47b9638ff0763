/*
 * Checks palette row selection, the lookup texture built from a sprite's colours, and the handing
 * out of random sprites. Textures are made pixel by pixel, so the expected indices can be worked
 * out by hand. Results are read back from the component, the generated texture or the renderer's
 * property block, without drawing anything.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Effects;

[Collection(EngineCollection.Name)]
public sealed class RenderHelperTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static Texture Palette(int rows)
    {
        var t = new Texture(4, rows);
        var colours = new[] { Color.red, Color.green, Color.blue, new Color(0.2f, 0.4f, 0.6f, 1f) };
        // Palette row 0 sits at pixel y = rows - 1, as y counts up from the bottom. A colour's
        // index is its x, so red is 0 and the mixed colour is 3; the other rows stay unpainted.
        for (int x = 0; x < 4; x++) t.SetPixel(x, rows - 1, colours[x]);   // row 0 is the top row
        return t;
    }

    /// <summary>
    /// With eight rows the valid range is 0 to 7, so 99 becomes 7 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(99, 7)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void RowsClampToThePalette(int asked, int row)
    {
        var p = new GameObject("p").AddComponent<PalleteRenderer>();
        p.PalleteTex = Palette(8);
        p.SetRow(asked);
        Assert.Equal(row, p.PalleteRow);
    }

    [Fact]
    public void TheLookupHoldsPaletteIndicesInItsAlpha()
    {
        var colour = new Texture(3, 1);
        colour.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f, 1f));   // entry 3
        colour.SetPixel(1, 0, Color.white);                      // not in the palette
        colour.SetPixel(2, 0, Color.clear);                      // transparent
        var lookup = PalleteHelper.GenerateLookupFromTexture(colour, Palette(2))!;
        Assert.Equal(TextureFormat.Alpha8, lookup.format);
        // An index is stored as a byte, so entry 3 reads back as 3/255. Alpha 1, byte 255, marks a
        // pixel without an entry, whether its colour is unknown or it is transparent.
        Assert.Equal(3f / 255f, lookup.GetPixel(0, 0).a, 2);
        Assert.Equal(1f, lookup.GetPixel(1, 0).a, 2);
        Assert.Equal(1f, lookup.GetPixel(2, 0).a, 2);

        var go = new GameObject("s");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("s", colour, new Rect(0, 0, 3, 1), Vector2.Zero);
        var p = go.AddComponent<PalleteRenderer>();
        p.PalleteTex = Palette(2);
        p.PalleteMat = new Material("palette");
        p.UseDynamicLookup = true;
        // Texture, material and lookup flag are set first, because this call is what the values
        // read below come from.
        p.SetRow(1);
        var block = new MaterialPropertyBlock();
        sr.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(ShaderProps.PalleteRow));
        Assert.Same(p.LookupTex, block.GetTexture(ShaderProps.AlphaTex));
        Assert.Same(p.PalleteMat, sr.sharedMaterial);
    }

    [Fact]
    public void ARandomSpriteSetGivesTheLastRendererTheLaterSprites()
    {
        var tex = new Texture(2, 2);
        Sprite S(string n) => new(n, tex, new Rect(0, 0, 2, 2), Vector2.One);
        var go = new GameObject("deco");
        // Switched off while it is built, so the children and the trio are in place when switching
        // it on assigns the sprites.
        go.SetActive(false);
        var a = new GameObject("a", go.transform).AddComponent<SpriteRenderer>();
        var b = new GameObject("b", go.transform).AddComponent<SpriteRenderer>();
        var rs = go.AddComponent<RandomSprite>();
        rs.randomTrio = new[] { new SpriteTrio { sprite_0 = S("0"), sprite_1 = S("1"), sprite_2 = S("2") } };
        go.SetActive(true);
        // With one trio the random choice has a single outcome. Two renderers share three sprites:
        // the first takes sprite 0, and the last takes sprite 2, passing over 1.
        Assert.Equal(("0", "2"), (a.sprite!.Name, b.sprite!.Name));
        Assert.Equal(Colors.Black, Colors.Array[(int)eColor.Rarity_Common]);
        Assert.Equal(254f / 255f, Colors.Array[(int)eColor.Rarity_Rare].r, 5);
    }
}
