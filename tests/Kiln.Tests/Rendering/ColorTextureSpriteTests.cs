/*
 * Checks colour text and scaling, writing rows into a texture, and reading a sprite's size and
 * pixels. Expected values are worked out by hand from channels times 255 and from pixels per unit.
 * The texture and sprite tests start a headless host before creating engine objects.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Rendering;

[Collection(KilnStatics.Name)]
public class ColorTextureSpriteTests
{
    /// <summary>
    /// The third row gives 1.2 × 255 = 306, hex 132, so red takes three digits and the text grows
    /// longer.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000", "FF8000FF")]   // 127.5 rounds to the even 128
    [InlineData(0f, 0f, 0f, 0f, "000000", "00000000")]
    [InlineData(1.2f, 0f, 0f, 1f, "1320000", "1320000FF")]   // not clamped: 306
    public void HexText(float r, float g, float b, float a, string rgb, string rgba)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgb, c.RGBHex());
        Assert.Equal(rgba, c.RGBAHex());
    }

    [Fact]
    public void ChannelScaling()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.8f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 0.8f), c.MulRGB(2f));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.4f), c.MulAlpha(0.5f));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0f), c.SetAlpha(0f));
        Assert.Equal(306, new Color(1.2f, 0, 0).RByte());
        // -0.1 × 255 is -25.5, which rounds to the even -26; negative values are not clamped
        // either.
        Assert.Equal(-26, new Color(-0.1f, 0, 0).RByte());
    }

    [Fact]
    public void SetRowColorsWritesFromTheLeftOfARowCountedFromTheTop()
    {
        using var host = new HeadlessHost();
        var tex = new Texture(4, 2);
        // SetRowColors counts rows from the top but GetPixel counts y from the bottom, so row 0 of
        // this two-row texture is y = 1. Pixels beyond the given colours stay untouched.
        tex.SetRowColors(0, new[] { Color.red, Color.green });
        Assert.Equal(Color.red, tex.GetPixel(0, 1));
        Assert.Equal(Color.green, tex.GetPixel(1, 1));
        Assert.Equal(Color.clear, tex.GetPixel(2, 1));
        Assert.Equal(Color.clear, tex.GetPixel(0, 0));
        // Five colours for a width of four: the surplus is dropped. A row outside the texture
        // throws instead.
        tex.SetRowColors(1, new[] { Color.blue, Color.blue, Color.blue, Color.blue, Color.blue });
        Assert.Equal(Color.blue, tex.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetRowColors(2, new[] { Color.red }));
    }

    [Fact]
    public void SpriteMeasuresAndPixels()
    {
        using var host = new HeadlessHost();
        var tex = new Texture(256, 256);
        tex.SetPixel(128, 0, Color.red);
        tex.SetPixel(129, 1, Color.green);
        var right = new Sprite("right", tex, new Rect(128, 0, 128, 256), new Vector2(64, 128), 64f);
        Assert.Equal(new Vector4(0.5f, 1f, 0.5f, 0f), right.GetUVVec4());
        // 128 pixels at 64 per unit make 2 units, and 256 make 4.
        Assert.Equal(2f, right.GetWidth());
        Assert.Equal(4f, right.GetHeight());

        // Fractions are cut off: 128.7 becomes 128 and 2.9 becomes 2. Pixels come row by row from
        // the bottom, so texture pixel (129, 1) lands at index 1 × 2 + 1 = 3.
        var corner = new Sprite("corner", tex, new Rect(128.7f, 0, 2.9f, 2), Vector2.Zero);
        var colors = corner.GetColors();
        Assert.Equal(4, colors.Length);   // 2 × 2 whole pixels
        Assert.Equal(Color.red, colors[0]);
        Assert.Equal(Color.green, colors[3]);
        // The renderer has been given no sprite and still counts as within the camera's bounds.
        Assert.True(new GameObject("R").AddComponent<SpriteRenderer>().WithinCamBounds());
    }
}
