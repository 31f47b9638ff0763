/*
 * Checks the named points, moving, clamping and random sampling of Bounds against one fixed box.
 * Only the sampling test makes a host and seeds the generator; GlobalRandom is process-wide, which
 * is why the class belongs to the serial collection.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class BoundsHelperTests
{
    /// <summary>
    /// The second argument is the full size, so the box reaches 2 and 3 from its centre: x from 8
    /// to 12 and y from 17 to 23. The expected values below follow from these numbers.
    /// </summary>
    static readonly Bounds Box = new(new Vector3(10, 20, 3), new Vector3(4, 6, 2));

    [Fact]
    public void NamedPointsKeepTheCentreZ()
    {
        Assert.Equal(new Vector3(8, 23, 3), Box.TopLeft());
        Assert.Equal(new Vector3(10, 23, 3), Box.TopCenter());
        Assert.Equal(new Vector3(12, 23, 3), Box.TopRight());
        Assert.Equal(new Vector3(10, 17, 3), Box.BottomCenter());
        Assert.Equal(new Vector3(12, 17, 3), Box.BottomRight());
        Assert.Equal(new Vector3(8, 20, 3), Box.CenterLeft());
        Assert.Equal(new Vector3(12, 20, 3), Box.CenterRight());

        // With zero size, the named points all fall on the centre.
        var point = new Bounds(new Vector3(1, 2, 3), Vector3.Zero);
        Assert.All(new[] { point.TopLeft(), point.TopRight(), point.BottomCenter(), point.CenterLeft() }, p => Assert.Equal(point.center, p));
    }

    [Fact]
    public void SetCenterAnswersAMovedCopy()
    {
        var original = Box;
        var moved = original.SetCenter(Vector3.Zero);
        Assert.Equal(Box, original);
        Assert.Equal(Vector3.Zero, moved.center);
        Assert.Equal(Box.extents, moved.extents);
    }

    /// <summary>
    /// Each axis is clamped alone: (-5, 19) moves x to 8 and leaves y at 19.
    /// </summary>
    [Theory]
    [InlineData(9f, 21f, 9f, 21f)]     // inside: unchanged
    [InlineData(100f, 100f, 12f, 23f)] // beyond a corner: the corner
    [InlineData(-5f, 19f, 8f, 19f)]
    public void ClampIntoTheBox(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), Box.ClampedPositionInBounds(new Vector2(x, y)));

    [Fact]
    public void RandomPointsStayInsideTheRectangle()
    {
        using var host = new HeadlessHost();
        GlobalRandom.Seed(7);
        for (int i = 0; i < 200; i++)
        {
            var p = Box.RandomPointWithinBounds();
            Assert.InRange(p.X, 8f, 12f);
            Assert.InRange(p.Y, 17f, 23f);
        }
    }
}
