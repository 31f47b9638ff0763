using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public class RectTransformTests
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // World space under a root canvas is logical screen pixels; the root's centre is the screen's.
    static readonly Vector2 Centre = new(540, 960);

    // A panel of the given parent size holds a child with these anchors, offsets and pivot: its corners relative to
    // the screen centre, then again once the panel is moved right by 100, doubled in size and scaled by 0.5.
    [Theory]
    // parentW, parentH, aMinX, aMinY, aMaxX, aMaxY, pivX, pivY, posX, posY, sizeX, sizeY, BL x, y, TR x, y, then BL and TR after the change
    [InlineData(400, 200, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25, 75, -12.5f, 125, 12.5f)]           // centred fixed size
    [InlineData(400, 200, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, -190, -80, -90, -30, -95, -90, -45, -65)]                             // bottom-left corner
    [InlineData(400, 200, 1, 1, 1, 1, 1, 1, -5, -5, 100, 50, 95, 45, 195, 95, 247.5f, 72.5f, 297.5f, 97.5f)]                      // top-right corner
    [InlineData(400, 200, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 190, 80, -95, -90, 295, 90)]                         // stretched, inset 10/20
    [InlineData(400, 200, 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 30, -200, 70, 200, 100, -100, 85, 300, 100)]                              // top strip
    [InlineData(600, 300, 0.25f, 0, 0.75f, 1, 0.5f, 0, 0, 0, 0, -100, -150, -150, 150, 50, -50, -150, 250, 100)]                  // middle half, pivot bottom
    public void AnchorsAndPivotPlaceTheRectInsideItsParent(float pw, float ph, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivX, float pivY, float posX, float posY, float sx, float sy, float blx, float bly, float trx, float try_,
        float bl2x, float bl2y, float tr2x, float tr2y)
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var panel = UITestKit.Child("Panel", root, new Vector2(pw, ph));
        var child = GameObject.CreateUI("Child", panel).rectTransform!;
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pivX, pivY);
        child.sizeDelta = new Vector2(sx, sy);
        child.anchoredPosition = new Vector2(posX, posY);

        Span<Vector2> c = stackalloc Vector2[4];
        child.GetWorldCorners(c);
        Near(Centre + new Vector2(blx, bly), c[0]);
        Near(Centre + new Vector2(trx, try_), c[2]);

        // The same child keeps its anchoring when the panel is moved, grown and scaled.
        panel.anchoredPosition = new Vector2(100, 0);
        panel.sizeDelta = new Vector2(pw * 2, ph * 2);
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        child.GetWorldCorners(c);
        Near(Centre + new Vector2(bl2x, bl2y), c[0]);
        Near(Centre + new Vector2(tr2x, tr2y), c[2]);
    }

    [Fact]
    public void StretchedGrandchildrenFollowWhenAnAncestorResizes()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var panel = UITestKit.Child("Panel", root, new Vector2(200, 200));
        var fill = GameObject.CreateUI("Fill", panel).rectTransform!;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = new Vector2(-20, -20);
        var corner = GameObject.CreateUI("Corner", fill).rectTransform!;
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(10, 10);
        corner.anchoredPosition = Vector2.Zero;

        panel.sizeDelta = new Vector2(400, 100);

        Assert.Equal(new Vector2(380, 80), fill.Size);
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetWorldCorners(c);
        Near(Centre + new Vector2(190, 40), c[2]);   // still in the top-right corner of the inset fill
        Near(new Vector2(0, 0), fill.anchoredPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndInsetFromEdge()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var panel = UITestKit.Child("Panel", root, new Vector2(300, 600));
        var rt = GameObject.CreateUI("Item", panel).rectTransform!;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 120);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40);
        Assert.Equal(new Vector2(120, 40), rt.Size);
        Assert.Equal(new Vector2(-180, 40), rt.sizeDelta);

        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 50, 40);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 80);
        var wr = rt.WorldRect;
        Assert.Equal(540 - 140, wr.xMin, 3);     // 10 in from the left edge (-150 from the centre)
        Assert.Equal(540 - 60, wr.xMax, 3);
        Assert.Equal(960 + 250, wr.yMax, 3);     // 50 below the top edge (300 above the centre)
        Assert.Equal(960 + 210, wr.yMin, 3);
    }

    [Fact]
    public void RootCanvasWorldSpaceIsScreenPixelsAtEveryScaleFactor()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var canvas = root.gameObject.GetComponent<Canvas>()!;
        var dot = UITestKit.Child("Dot", root, new Vector2(10, 10));
        dot.anchorMin = dot.anchorMax = Vector2.Zero;        // bottom-left corner of the canvas
        dot.anchoredPosition = new Vector2(30, 40);
        Assert.Equal(new Vector2(1080, 1920), root.Size);
        Near(new Vector2(30, 40), dot.position2D());
        Near(new Vector2(540, 960), canvas.WorldToScreen(new Vector2(540, 960)));

        // At scale factor 2 the canvas is 540 × 960 units, and each unit is two pixels.
        canvas.scaleFactor = 2;
        canvas.SyncRootSize();
        Assert.Equal(new Vector2(540, 960), root.Size);
        Near(new Vector2(60, 80), dot.position2D());
        Near(new Vector2(100, 0), canvas.WorldToScreen(new Vector2(100, 0)));
        // World point to a UI point of the canvas and back lands on the same pixel.
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(333, 1777) })
        {
            var ui = root.InverseTransformPoint(pixel);
            Near(pixel - new Vector2(540, 960), ui * 2);
            Near(pixel, root.TransformPoint(ui));
            Near(pixel, canvas.ScreenToWorld(canvas.WorldToScreen(pixel)));
        }

        // Moving the root by hand does not stick: the next layout puts it back.
        root.position = new Vector3(5000, 0, 0);
        canvas.SyncRootSize();
        Near(new Vector2(60, 80), dot.position2D());

        // A scaler for a layout authored at 540 wide, matching the width, doubles everything.
        var scaler = root.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(540, 1200);
        canvas.SyncRootSize();
        Assert.Equal(2f, canvas.scaleFactor, 4);
        scaler.matchWidthOrHeight = 1;   // matching the height instead: 1920 / 1200
        canvas.SyncRootSize();
        Assert.Equal(1.6f, canvas.scaleFactor, 4);
    }
}

static class PointExtensions
{
    public static Vector2 position2D(this Transform t) => new(t.position.X, t.position.Y);
}
