/*
 * Checks the drawing helpers: the quad mesh, the text style and the font filter. The style test
 * makes a host because it reads and renames the label of GUI.skin, which is shared state.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class DrawingUtilsTests
{
    [Fact]
    public void QuadUsesHalfExtentsAndFacesTheCamera()
    {
        // The arguments are half sizes, so this quad is 4 wide and 6 high around the origin.
        var quad = KilnUtils.CreateQuad(2, 3);
        Assert.Equal("Quad", quad.name);
        Assert.Equal(new Vector3(2, 3, 0), quad.vertices[1]);
        Assert.Equal(new Vector3(-2, 3, 0), quad.vertices[3]);
        Assert.Equal(new Vector2(0, 1), quad.uv[3]);
        // The two triangles share the edge between vertices 0 and 1. The order within each triple
        // sets the winding, and with it the visible side.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 3 }, quad.triangles);
        Assert.All(quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void TextStyleCopiesTheSkinLabel()
    {
        using var host = new HeadlessHost();
        GUI.skin.label.name = "label";
        var style = KilnUtils.GetTextStyle(20, Color.red, Bold: true);
        // The name is set nowhere in the call, so finding "label" shows that the style started as
        // a copy of the skin's.
        Assert.Equal((20, FontStyle.Bold, "label"), (style.fontSize, style.fontStyle, style.name));
        Assert.Equal(Color.red, style.normal.textColor);
        Assert.Equal(Color.white, GUI.skin.label.normal.textColor);   // the skin is not changed
        Assert.Equal(FontStyle.Normal, KilnUtils.GetTextStyle(12, Color.black, false).fontStyle);
    }

    [Fact]
    public void CrispFontsSampleTheirAtlasByPoint()
    {
        var font = new FontAsset("Test");
        KilnUtils.MakeFontCrispy(font);   // no atlas yet: nothing to change
        KilnUtils.MakeFontCrispy(null);
        var atlas = new Texture(8, 8, TextureFormat.Alpha8);
        font.SetAtlas(atlas, new Rect(0, 0, 1, 1), 48, 48, 38);
        KilnUtils.MakeFontCrispy(font);
        Assert.Equal(FilterMode.Point, atlas.filterMode);
    }
}
