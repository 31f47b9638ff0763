/*
 * Checks the geometry UI images produce: nine-slice cells, partial fills and clipping by nested
 * masks. Each test makes a root and its children with UITestKit, sets up the image, then builds a
 * UIDrawList and measures the vertices or entries in it. Positions come out in canvas space with
 * the root's centre at (540, 960), which is why the tests subtract 540 from x. Changes to an image
 * show only after the list is built again.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class ImageTests
{
    /// <summary>
    /// Collects the vertices of everything currently drawn, so a caller must have just one graphic
    /// in the scene for them to be that image's. The copy in a list stays valid for comparison
    /// after later builds.
    /// </summary>
    static List<UIVertex> Vertices(Graphic g)
    {
        var list = new UIDrawList();
        list.Build();
        return list.Vertices.ToList();
    }

    [Fact]
    public void NineSliceKeepsCornersAtBorderSizeAndNativeSizeFollowsPixelsPerUnit()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var tex = new Texture(64, 32);
        // A 64×32 sprite at 50 pixels per unit: twice its pixel size in UI units; borders of 8 px become 16.
        var sprite = new Sprite("Panel", tex, new Rect(0, 0, 64, 32), new Vector2(32, 16), pixelsPerUnit: 50, border: new Vector4(8, 8, 8, 8));
        var rt = UITestKit.Child("Panel", root, new Vector2(10, 10));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), rt.Size);

        image.type = Image.Type.Sliced;
        rt.sizeDelta = new Vector2(400, 200);
        var v = Vertices(image);
        // Nine cells of two triangles, with three vertices per triangle.
        Assert.Equal(9 * 6, v.Count);
        var xs = v.Select(p => p.position.X - 540).Distinct().OrderBy(x => x).ToArray();
        var us = v.Select(p => p.uv.X).Distinct().OrderBy(x => x).ToArray();
        // The outer edges are at half the width, ±200, and the inner ones 16 units further in. The
        // u values ignore that scaling: 8 / 64 = 0.125.
        Assert.Equal(new[] { -200f, -184f, 184f, 200f }, xs);
        Assert.Equal(new[] { 0f, 0.125f, 0.875f, 1f }, us);

        // Smaller than its borders: the corners shrink instead of overlapping.
        rt.sizeDelta = new Vector2(20, 200);
        xs = Vertices(image).Select(p => p.position.X - 540).Distinct().OrderBy(x => x).ToArray();
        // Two 16-unit borders don't fit in 20, so each shrinks to 10. Both inner edges then meet
        // at 0, leaving three distinct x values instead of four.
        Assert.Equal(new[] { -10f, 0f, 10f }, xs);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, -50f, -25f)]   // from the left: a quarter of 100
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 25f, 50f)]     // from the right
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -50f, 50f)]       // full width, half height
    public void FilledImagesShowTheirFillAmount(Image.FillMethod method, int origin, float amount, float minX, float maxX)
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var image = UITestKit.Child("Bar", root, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var v = Vertices(image);
        Assert.Equal(minX, v.Min(p => p.position.X) - 540, 3);
        Assert.Equal(maxX, v.Max(p => p.position.X) - 540, 3);
        float height = v.Max(p => p.position.Y) - v.Min(p => p.position.Y);
        // A vertical fill of 0.5 halves the 100-unit height, while horizontal fills cut the width
        // and keep the full height.
        Assert.Equal(method == Image.FillMethod.Vertical ? 50 : 100, height, 3);
    }

    [Fact]
    public void RadialFillCoversItsShareOfTheRect()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var image = UITestKit.Child("Dial", root, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        // Quarter, half and full turns are used because there the swept angle and the covered area
        // are the same share of a square.
        foreach (var amount in new[] { 0.25f, 0.5f, 1f })
        {
            image.fillAmount = amount;
            var v = Vertices(image);
            float area = 0;
            // Every three vertices form a triangle, and half the absolute cross product of two
            // sides is its area whatever the winding. The sum should be 10000 × amount, so 2500
            // for a quarter.
            for (int i = 0; i < v.Count; i += 3)
            {
                var a = v[i].position; var b = v[i + 1].position; var c = v[i + 2].position;
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            }
            Assert.Equal(10000 * amount, area, 0);
        }
    }

    [Fact]
    public void MasksClipTheirChildrenAndNestedMasksIntersect()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var outer = UITestKit.Child("Outer", root, new Vector2(200, 200));
        outer.gameObject.AddComponent<RectMask>();
        var inner = UITestKit.Child("Inner", outer, new Vector2(200, 100), new Vector2(100, 0));
        inner.gameObject.AddComponent<RectMask>();
        UITestKit.Child("Art", inner, new Vector2(500, 500)).gameObject.AddComponent<Image>();
        var list = new UIDrawList();
        list.Build();
        // The masks add no entries of their own, so the image is the single one.
        var art = Assert.Single(list.Entries);
        Assert.True(art.clipped);
        // Outer spans x 440 to 640 and y 860 to 1060; inner, shifted right by 100, spans x 540 to
        // 740 and y 910 to 1010. Their overlap is 100 × 100 from (540, 910), although the image
        // itself is 500 units wide.
        Assert.Equal(new Rect(540, 910, 100, 100), art.clip);
        Assert.True(list.Batches[0].clipped);
    }
}
