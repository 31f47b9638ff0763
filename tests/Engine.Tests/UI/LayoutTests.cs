/*
 * Checks where the vertical, horizontal and grid layout groups put their children, and how a
 * ContentSizeFitter resizes a parent. Every test builds a panel under a UITestKit root, adds the
 * group and children, and runs host.Frame, because layout is applied during a frame and not when a
 * property is set. Local then gives each child's rect in the parent's space, where y points up and
 * the centred parent runs from minus half to plus half its size.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// A rect is relative to the child's own pivot, so adding the local position moves it into the
    /// parent's space. This holds only for children without rotation or scale, as here.
    /// </summary>
    static Rect Local(RectTransform child)
    {
        // The child's rect in its parent's space.
        var r = child.rect;
        var p = child.localPosition;
        return new Rect(r.x + p.X, r.y + p.Y, r.width, r.height);
    }

    /// <summary>
    /// In the second case the first top is 200 - 20 = 180, the next 180 - 40 - 5 = 135 and the last
    /// 135 - 20 - 5 = 110, with the left edge at -150 + 10.
    /// </summary>
    [Theory]
    // padding l r t b, spacing, alignment, expected tops of the three children (parent top = 200) and left of the first
    [InlineData(0, 0, 0, 0, 0f, TextAnchor.UpperLeft, 200f, 160f, 140f, -150f)]
    [InlineData(10, 0, 20, 0, 5f, TextAnchor.UpperLeft, 180f, 135f, 110f, -140f)]
    [InlineData(0, 0, 0, 0, 10f, TextAnchor.LowerRight, -90f, -140f, -170f, 50f)]   // block of 110 (40+20+30+2×10) at the bottom
    [InlineData(0, 0, 0, 0, 10f, TextAnchor.MiddleCenter, 55f, 5f, -25f, -50f)]
    public void VerticalGroupStacksChildrenWithPaddingSpacingAndAlignment(int l, int r, int t, int b, float spacing, TextAnchor align,
        float top0, float top1, float top2, float left0)
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var panel = UITestKit.Child("Panel", root, new Vector2(300, 400));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(l, r, t, b);
        group.spacing = spacing;
        group.childAlignment = align;
        var a = UITestKit.Child("A", panel, new Vector2(100, 40));
        // An inactive child must take neither space nor spacing. At 500 units tall it would
        // visibly push B and C down if it were counted.
        var hidden = UITestKit.Child("Hidden", panel, new Vector2(100, 500));
        hidden.gameObject.SetActive(false);
        var bb = UITestKit.Child("B", panel, new Vector2(100, 20));
        var c = UITestKit.Child("C", panel, new Vector2(100, 30));

        host.Frame();

        Assert.Equal(top0, Local(a).yMax, 3);
        Assert.Equal(top1, Local(bb).yMax, 3);
        Assert.Equal(top2, Local(c).yMax, 3);
        Assert.Equal(left0, Local(a).xMin, 3);
        Assert.Equal(new Vector2(100, 40), a.Size);   // sizes not controlled
    }

    [Fact]
    public void HorizontalGroupSharesSpaceWhenItControlsAndExpandsChildren()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var bar = UITestKit.Child("Bar", root, new Vector2(320, 50));
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 20;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        // The children start at zero size, so the sizes checked below can only come from the
        // group.
        var a = UITestKit.Child("A", bar, new Vector2(0, 0));
        a.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
        var b = UITestKit.Child("B", bar, new Vector2(0, 0));
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;

        host.Frame();

        // 300 inner − 20 spacing = 280; preferred 140; the other 140 split evenly.
        Assert.Equal(new Vector2(110, 40), a.Size);
        Assert.Equal(new Vector2(170, 40), b.Size);
        Assert.Equal(-150, Local(a).xMin, 3);
        // A starts at -160 + 10 = -150, and B follows after A's width and the spacing: -150 + 110
        // + 20.
        Assert.Equal(-20, Local(b).xMin, 3);
        Assert.Equal(20, Local(b).yMax, 3);
    }

    [Fact]
    public void GridFillsRowsAndAFitterSizesTheScrollContent()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var content = UITestKit.Child("Content", root, new Vector2(250, 10));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 60);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 5, 5, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new RectTransform[5];
        // The grid overrides these 1 × 1 sizes with its cell size. Five cells in two columns need
        // three rows, the last one half full.
        for (int i = 0; i < 5; i++) cells[i] = UITestKit.Child("Cell" + i, content, new Vector2(1, 1));

        host.Frame();

        // Three rows: 5 + 3×60 + 2×20 + 5.
        Assert.Equal(230, content.Size.Y, 3);
        Assert.Equal(new Vector2(100, 60), cells[4].Size);
        // Read after the frame, because the fitter has changed the content's height from 10 by
        // then.
        var top = content.rect.yMax;
        Assert.Equal(top - 5, Local(cells[0]).yMax, 3);
        Assert.Equal(-125 + 5 + 110, Local(cells[1]).xMin, 3);
        // The fifth cell is in the third row, two steps of 60 + 20 below the first.
        Assert.Equal(top - 5 - 160, Local(cells[4]).yMax, 3);

        // A new cell grows the content on the next frame.
        UITestKit.Child("Cell5", content, new Vector2(1, 1));
        // One more cell would only complete the third row; the seventh opens a fourth, so the
        // height becomes 5 + 4 × 60 + 3 × 20 + 5 = 310.
        UITestKit.Child("Cell6", content, new Vector2(1, 1));
        host.Frame();
        Assert.Equal(310, content.Size.Y, 3);
    }
}
