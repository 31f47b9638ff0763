/*
 * Tests RectInfo, which derives edges, size, nine anchor points and a flat bounds value from a
 * Bounds, a Rect, a RectTransform or corners written by hand. Whatever the source, the numbers
 * come from four corners, ordered bottom-left, top-left, top-right, bottom-right. One instance can
 * be refilled through Set, and the tests hold it to reusing its corner array and allocating
 * nothing. A last check covers the VConst constants.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Maths;

public class RectInfoTests
{
    [Fact]
    public void ABoundsValueGivesEveryAnchorFlatAtZ0()
    {
        // Bounds takes a centre and a full size, so the half size is (1, 2) and the edges run from
        // 1 to 3 and from 1 to 5. The depth of 8 and the z of 5 are both flattened to 0.
        var rect = new RectInfo(new Bounds(new Vector3(2, 3, 5), new Vector3(2, 4, 8)));
        Assert.Equal((1f, 3f, 1f, 5f), (rect.MinX, rect.MaxX, rect.MinY, rect.MaxY));
        Assert.Equal(new Vector2(2, 4), rect.Size);
        Assert.Equal(new Vector2(1, 2), rect.Extents);
        Assert.Equal(new Vector2(2, 3), rect.MidCenter);
        Assert.Equal(new Vector2(2, 5), rect.TopCenter);
        Assert.Equal(new Vector2(2, 1), rect.BottomCenter);
        Assert.Equal(new Vector2(1, 3), rect.MidLeft);
        Assert.Equal(new Vector2(3, 3), rect.MidRight);
        Assert.Equal(new Vector2(1, 5), rect.TopLeft);
        Assert.Equal(new Vector2(3, 1), rect.BottomRight);
        Assert.Equal(new Vector2(1, 1), rect.Min);
        Assert.Equal(new Vector2(3, 5), rect.Max);
        Assert.Equal(new Vector3(2, 3, 0), rect.B.center);
        Assert.Equal(new Vector3(1, 2, 0), rect.B.extents);
        Assert.All(rect.Corners, c => Assert.Equal(0f, c.Z));
    }

    /// <summary>
    /// No swap puts the edges in order: MaxY is 0 + (-2) = -2, below MinY, and size and extents
    /// keep the negative sign. Callers that need ordered edges must pass a positive height.
    /// </summary>
    [Fact]
    public void ANegativeHeightIsTakenAsItIs()
    {
        var rect = new RectInfo(new Rect(0, 0, 4, -2));
        Assert.Equal(0f, rect.MinY);
        Assert.Equal(-2f, rect.MaxY);
        Assert.Equal(-2f, rect.Size.Y);
        Assert.Equal(-1f, rect.Extents.Y);
    }

    [Fact]
    public void HandFilledCornersDecideMinAndMaxFromCorners0And2Only()
    {
        var rect = new RectInfo(new Rect(0, 0, 1, 1));
        // A rectangle turned by 45°: its real corners stay, the derived fields are not a bounding box.
        rect.Corners[0] = new Vector3(0, -1, 7);
        rect.Corners[1] = new Vector3(-1, 0, 7);
        rect.Corners[2] = new Vector3(0, 1, 7);
        rect.Corners[3] = new Vector3(1, 0, 7);
        // Set without arguments reads the corners already in the array. Size is corner 2 minus
        // corner 0, here (0, 2), although the turned square is 2 wide; corners 1 and 3 only supply
        // the top-left and bottom-right anchors.
        rect.Set();
        Assert.Equal(new Vector2(-1, 0), rect.TopLeft);
        Assert.Equal(new Vector2(1, 0), rect.BottomRight);
        Assert.Equal((0f, -1f, 0f, 1f), (rect.MinX, rect.MinY, rect.MaxX, rect.MaxY));
        Assert.Equal(new Vector2(0, 2), rect.Size);
        Assert.Equal(7f, rect.Corners[1].Z);
        Assert.Equal(0f, rect.B.center.Z);
    }

    [Fact]
    public void RefillingInPlaceLeavesNoTraceAndKeepsTheCornerArray()
    {
        var rect = new RectInfo(new Rect(-50, -50, 100, 300));
        // Code that keeps a reference to this array sees each refill, which would stop if Set made
        // a new one. The zero-size bounds then puts all nine anchors on (4, 4), so any field left
        // over from the first rectangle shows up.
        var corners = rect.Corners;
        rect.Set(new Bounds(new Vector3(4, 4, 0), Vector3.Zero));
        Assert.Same(corners, rect.Corners);
        var anchors = new[] { rect.TopLeft, rect.TopCenter, rect.TopRight, rect.MidLeft, rect.MidCenter, rect.MidRight, rect.BottomLeft, rect.BottomCenter, rect.BottomRight };
        Assert.All(anchors, p => Assert.Equal(new Vector2(4, 4), p));
        Assert.Equal(Vector2.Zero, rect.Size);
        Assert.Equal(Vector3.Zero, rect.B.extents);
    }

    [Fact]
    public void ARefillAllocatesNothing()
    {
        var rect = new RectInfo(new Rect(0, 0, 1, 1));
        var bounds = new Bounds(new Vector3(1, 2, 0), new Vector3(3, 4, 0));
        // One call before measuring keeps one-time costs of the first run out of the count. The
        // counter covers only the current thread, so parallel tests do not disturb it.
        rect.Set(bounds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) rect.Set(bounds);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void ConstantsHoldTheirValues()
    {
        Assert.Equal(new Vector3(0, 0, 1), VConst.V3Forward);
        Assert.Equal(new Vector3(-1, 0, 0), VConst.V3Left);
        Assert.Equal(new Vector2(0, -1), VConst.V2Down);
        Assert.Equal(Quaternion.Identity, VConst.QIdentity);
        // IsInitOnly is true for readonly fields, so adding a public field that can be reassigned
        // fails here.
        Assert.True(typeof(VConst).GetFields().All(f => f.IsInitOnly));
    }
}

[Collection(KilnStatics.Name)]
public class RectInfoFromRectTransformTests
{
    [Fact]
    public void ARotatedRectTransformKeepsItsRealCorners()
    {
        // A quarter turn maps (x, y) to (-y, x). The top-right corner (2, 1) becomes (-1, 2) and
        // lands at (9, 22) once the centre (10, 20) is added.
        using var host = KilnStatics.Reset();
        var rt = GameObject.CreateUI("panel").rectTransform!;
        rt.sizeDelta = new Vector2(4, 2);
        rt.position = new Vector3(10, 20, 3);
        rt.localRotation = Rotation.AboutZ(90);

        var rect = new RectInfo(rt);
        // Bottom-left (−2, −1) turned a quarter counter-clockwise lands at (1, −2) from the centre.
        Assert.Equal(11f, rect.BottomLeft.X, 4);
        Assert.Equal(18f, rect.BottomLeft.Y, 4);
        Assert.Equal(9f, rect.TopRight.X, 4);
        Assert.Equal(22f, rect.TopRight.Y, 4);
        Assert.Equal(9f, rect.TopLeft.X, 4);
        Assert.Equal(18f, rect.TopLeft.Y, 4);
        // Min and max come from corners 0 and 2 as they are, so this "minimum" lies right of the "maximum".
        Assert.Equal(11f, rect.MinX, 4);
        Assert.Equal(9f, rect.MaxX, 4);
        Assert.All(rect.Corners, c => Assert.Equal(3f, c.Z));
        Assert.Equal(0f, rect.B.center.Z);
    }

    [Fact]
    public void RefillingFromAMovedRectTransformAllocatesNothing()
    {
        using var host = KilnStatics.Reset();
        var rt = GameObject.CreateUI("panel").rectTransform!;
        rt.sizeDelta = new Vector2(100, 50);
        var rect = new RectInfo(rt);
        rt.position = new Vector3(5, 5, 0);
        // This refill warms up the path and picks up the move. RectInfo does not follow its
        // transform by itself, so a caller has to call Set again after each change.
        rect.Set(rt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) rect.Set(rt);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(new Vector2(5, 5), rect.MidCenter);
        Assert.Equal(new Vector2(100, 50), rect.Size);
    }
}
