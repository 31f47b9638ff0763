/*
 * Checks the helpers that place, size, tint and snap UI elements. Each test starts a HeadlessHost,
 * builds its elements with GameObject.CreateUI, calls a helper and reads the outcome from the
 * RectTransform or the graphic component. Expected positions follow from the anchors, the pivot
 * and the size, so the elements are given values for which a mix-up of axes or edges changes the
 * result.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class UIHelperTests
{
    /// <summary>
    /// Makes an element inside a 500 × 800 parent. The anchored position (7, 9) matches none of the
    /// inset results, so an axis that a helper should leave alone can be recognised by it.
    /// </summary>
    static RectTransform Rect(Vector2 size, Vector2 pivot)
    {
        var parent = GameObject.CreateUI("Parent").rectTransform!;
        parent.sizeDelta = new Vector2(500, 800);
        var rt = GameObject.CreateUI("Rect", parent).rectTransform!;
        rt.sizeDelta = size;
        rt.pivot = pivot;
        rt.anchoredPosition = new Vector2(7, 9);
        return rt;
    }

    /// <summary>
    /// The position is measured from the chosen edge to the pivot: inset 10 plus half of the width
    /// 100 is 60, negative from the right edge because the element lies to its left.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Right, 1f, -60f)]
    [InlineData(RectTransform.Edge.Left, 0f, 60f)]
    public void InsetFromAHorizontalEdge(RectTransform.Edge edge, float anchor, float x)
    {
        using var host = new HeadlessHost();
        var rt = Rect(new Vector2(100, 40), new Vector2(0.5f, 0.5f));
        // Kept to show that a horizontal inset leaves the vertical anchors as they were.
        var anchorsY = (rt.anchorMin.Y, rt.anchorMax.Y);
        KilnRectTransformExtensions.SetInsetFromParentEdge(rt, edge, 10);
        Assert.Equal((anchor, anchor), (rt.anchorMin.X, rt.anchorMax.X));
        Assert.Equal(x, rt.anchoredPosition.X, 4);
        Assert.Equal(9f, rt.anchoredPosition.Y);
        Assert.Equal(anchorsY, (rt.anchorMin.Y, rt.anchorMax.Y));
        Assert.Equal(100f, rt.rect.width, 4);
    }

    [Fact]
    public void InsetFromTheTopLeavesTheHorizontalAxis()
    {
        using var host = new HeadlessHost();
        // The off-centre pivot separates the share of the height above it, 0.75, from the share
        // below. With 0.5 a mix-up of the two would give the same position.
        var rt = Rect(new Vector2(100, 40), new Vector2(0.25f, 0.25f));
        var before = (rt.anchorMin.X, rt.anchorMax.X, rt.anchoredPosition.X);
        KilnRectTransformExtensions.SetInsetFromParentEdge(rt, RectTransform.Edge.Top, 5);
        Assert.Equal(before, (rt.anchorMin.X, rt.anchorMax.X, rt.anchoredPosition.X));
        Assert.Equal(-35f, rt.anchoredPosition.Y, 4);   // −5 − 40 × 0.75
        Assert.Equal((1f, 1f), (rt.anchorMin.Y, rt.anchorMax.Y));
    }

    [Fact]
    public void SizesWithCurrentAnchors()
    {
        using var host = new HeadlessHost();
        var rt = Rect(new Vector2(100, 40), new Vector2(0.5f, 0.5f));
        rt.SetWidth(250);
        rt.SetHeight(30);
        // The size is read from rect, which takes the anchors into account, and not from
        // sizeDelta.
        Assert.Equal(new Vector2(250, 30), rt.rect.size);
    }

    [Fact]
    public void AlphaSetters()
    {
        using var host = new HeadlessHost();
        var image = GameObject.CreateUI("Img").AddComponent<Image>();
        // Red, green and blue include values outside 0 to 1, so the test sees whether SetAlpha
        // clamps or rounds the channels it should not touch.
        image.color = new Color(0.3f, 1.4f, -0.2f, 1f);
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.3f, 1.4f, -0.2f, 0.25f), image.color);

        // Unlike SetAlpha, this passes the whole colour through bytes and so changes red, green
        // and blue as well: 0.3 × 255 = 76.5 becomes 76.
        image.SetAlpha255(128);
        Assert.Equal(128f / 255f, image.color.a, 6);
        Assert.Equal(76f / 255f, image.color.r, 6);   // 76.5 is cut to 76
        Assert.Equal(1f, image.color.g, 6);           // clamped first
        Assert.Equal(0f, image.color.b, 6);

        var group = GameObject.CreateUI("Group").AddComponent<CanvasGroup>();
        group.SetAlpha(0.4f);
        Assert.Equal(0.4f, group.alpha);
    }

    [Fact]
    public void SpritesTakeTheirNativeSizeAndPivotIntoAnImage()
    {
        using var host = new HeadlessHost();
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>().referencePixelsPerUnit = 1f;   // native size = pixels ÷ pixels per unit
        var image = GameObject.CreateUI("Face", root.transform).AddComponent<Image>();
        var texture = new Texture(128, 64);
        // The pivot is given in pixels and becomes a fraction of the sprite's size: 25 / 100 and
        // 10 / 50 give (0.25, 0.2). The size is 100 / 100 by 50 / 100 units.
        var wide = new Sprite("wide", texture, new Rect(0, 0, 100, 50), new Vector2(25, 10), 100f);
        // 64 pixels at 32 per unit give a size of 2, and the pivot (32, 64) becomes (0.5, 1).
        var square = new Sprite("square", texture, new Rect(0, 0, 64, 64), new Vector2(32, 64), 32f);

        wide.SetToUIRenderer(image);
        Assert.Same(wide, image.sprite);
        Assert.Equal(new Vector2(1f, 0.5f), image.rectTransform.rect.size);
        Assert.Equal(new Vector2(0.25f, 0.2f), image.rectTransform.pivot);

        // Using the same image again shows that size and pivot are replaced, not combined with
        // those of the earlier sprite.
        square.SetToUIRenderer(image);
        Assert.Equal(new Vector2(2f, 2f), image.rectTransform.rect.size);
        Assert.Equal(new Vector2(0.5f, 1f), image.rectTransform.pivot);

        ((Sprite?)null).SetToUIRenderer(image);   // clears, leaves size and pivot
        Assert.Null(image.sprite);
        Assert.Equal(new Vector2(2f, 2f), image.rectTransform.rect.size);
        Assert.Equal(new Vector2(0.5f, 1f), image.rectTransform.pivot);

        // On a canvas at its default reference pixels per unit the size grows a hundredfold; the pivot does not.
        var plain = GameObject.CreateUI("Plain");
        plain.AddComponent<Canvas>();
        var onPlain = GameObject.CreateUI("Face", plain.transform).AddComponent<Image>();
        wide.SetToUIRenderer(onPlain);
        // The size is pixels ÷ the sprite's pixels per unit × the canvas's reference value: 100 ÷
        // 100 × 100 = 100 and 50 ÷ 100 × 100 = 50.
        Assert.Equal(new Vector2(100f, 50f), onPlain.rectTransform.rect.size);
        Assert.Equal(new Vector2(0.25f, 0.2f), onPlain.rectTransform.pivot);
    }

    [Fact]
    public void SnapRoundsAnchoredPositionsToo()
    {
        using var host = new HeadlessHost();
        var rt = GameObject.CreateUI("R").rectTransform!;
        rt.anchoredPosition = new Vector2(10.5f, -3.5f);
        KilnUtils.Snap(rt.gameObject);
        // Both halves land on the even neighbour, 10.5 on 10 and -3.5 on -4; rounding away from
        // zero would give 11 for the first.
        Assert.Equal(new Vector2(10, -4), rt.anchoredPosition);
    }
}
