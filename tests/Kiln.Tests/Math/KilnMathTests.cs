/*
 * Checks KilnMath: rounding, overlap tests, remapping, Bezier points and lengths, and stepping
 * towards a target. KilnMathTests holds pure calculations that need no setup. KilnMathStaticsTests
 * resets the engine statics before each test, because its methods write to the log or read the
 * frame time. Boundary values such as shared edges, exact halves and NaN fix which side of a
 * comparison each helper takes.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Maths;

public class KilnMathTests
{
    /// <summary>
    /// An exact half goes to the even neighbour, so 0.5 gives 0 but 1.5 gives 2; other values go to
    /// the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void RoundHalvesToEven(float value, int expected) => Assert.Equal(expected, KilnMath.Round(value));

    /// <summary>
    /// The value is divided by the step, rounded and multiplied back: -3 / 5 is -0.6, which gives
    /// -5 to the nearest and 0 upwards.
    /// </summary>
    [Theory]
    [InlineData(12f, 5, 10, 15)]
    [InlineData(12.5f, 5, 10, 15)]    // 2.5 steps round to 2
    [InlineData(17.5f, 5, 20, 20)]    // 3.5 steps round to 4
    [InlineData(-3f, 5, -5, 0)]
    [InlineData(2.4f, 0, 2, 3)]       // no step: plain integers
    public void RoundingToSteps(float value, int step, int nearest, int up)
    {
        Assert.Equal(nearest, KilnMath.RoundToNearest(value, step));
        Assert.Equal(up, KilnMath.RoundUpToNearest(value, step));
    }

    [Fact]
    public void FloorAndCeil()
    {
        // Floor goes towards negative infinity and Ceil towards positive, where a plain cast to
        // int would cut both towards zero.
        Assert.Equal(-3, KilnMath.Floor(-2.1f));
        Assert.Equal(-2, KilnMath.Ceil(-2.9f));
        Assert.Equal(2, KilnMath.Floor(2.9f));
    }

    [Fact]
    public void RectanglesSharingAnEdgeOverlapAndEdgesHoldPoints()
    {
        var min = new Vector2(0, 0);
        var max = new Vector2(1, 1);
        Assert.True(KilnMath.IsOverlappingAABB(min, max, new Vector2(1, 0), new Vector2(2, 1)));
        Assert.False(KilnMath.IsOverlappingAABB(min, max, new Vector2(1.001f, 0), new Vector2(2, 1)));
        // Comparisons with NaN are false, so overlap must be stated as conditions that hold;
        // negating a test for a gap would report a hit here.
        Assert.False(KilnMath.IsOverlappingAABB(min, max, new Vector2(float.NaN, 0), new Vector2(2, 1)));
        Assert.True(KilnMath.IsOverlappingPoint(min, max, new Vector2(1, 0.5f)));
        Assert.False(KilnMath.IsOverlappingPoint(min, max, new Vector2(1.01f, 0.5f)));
        Assert.False(KilnMath.IsOverlappingPoint(min, max, new Vector2(float.NaN, 0.5f)));

        // Boxes ignore z.
        var a = new Bounds(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // Centred at 2 with size 2, this box spans 1 to 3 in x and touches a at 1, though the two
        // are far apart in z.
        var b = new Bounds(new Vector3(2, 0, 50), new Vector3(2, 2, 2));
        Assert.True(KilnMath.IsOverlappingAABB(a, b));
        Assert.False(KilnMath.IsOverlappingAABB(a, new Bounds(new Vector3(2.1f, 0, 0), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void InRadiusIsStrict()
    {
        // A point exactly on the radius is outside, unlike the inclusive rectangle edges above.
        Assert.False(KilnMath.InRadius(new Vector3(1, 0, 0), Vector3.Zero, 1f));
        Assert.True(KilnMath.InRadius(new Vector3(0.999f, 0, 0), Vector3.Zero, 1f));
    }

    [Fact]
    public void RemapExtrapolatesAndRemapClampedDoesNot()
    {
        Assert.Equal(15f, KilnMath.Remap(0.5f, 0f, 1f, 10f, 20f));
        // 2 lies twice the source range from its start, so the result is 10 + 2 * 10 = 30; the
        // clamped forms stop at the ends.
        Assert.Equal(30f, KilnMath.Remap(2f, 0f, 1f, 10f, 20f));
        Assert.Equal(30f, KilnMath.Remap(2f, new Vector2(0, 1), new Vector2(10, 20)));
        Assert.Equal(20f, KilnMath.RemapClamped(2f, 0f, 1f, 10f, 20f));
        Assert.Equal(10f, KilnMath.RemapNormalized(-2f, 0f, 1f, 10f, 20f));
        Assert.Equal(5f, KilnMath.RemapClamped(0.5f, 0f, 1f, 10f, 0f));   // a falling target range
    }

    [Fact]
    public void BezierPointsFollowTheCurve()
    {
        var start = new Vector3(0, 0, 0);
        var mid = new Vector3(1, 2, 0);
        var end = new Vector3(2, 0, 0);
        Assert.Equal(start, KilnMath.QuardBezierPoint(0, start, mid, end));
        Assert.Equal(end, KilnMath.QuardBezierPoint(1, start, mid, end));
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25, so x is 0.5 * 1 + 0.25 * 2 = 1 and y is
        // 0.5 * 2 = 1.
        Assert.Equal(new Vector3(1, 1, 0), KilnMath.QuardBezierPoint(0.5f, start, mid, end));
    }

    /// <summary>
    /// Ends 0.0005 apart count as coinciding, and the length is 0 even though the control point at
    /// (5, 5) pulls the curve away from them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.0005f, 0f)]
    public void BezierLengthOfCoincidingEndsIsZero(float apart, float expected) =>
        Assert.Equal(expected, KilnMath.Bezier2DLength(Vector3.Zero, new Vector3(5, 5, 0), new Vector3(apart, 0, 0)));

    [Fact]
    public void BezierLengthFallsSlightlyShortOnShortCurves()
    {
        // The control point is the midpoint, so the curve is a straight line of length 2. The
        // sampled sum may stay up to 0.003 below that.
        float length = KilnMath.Bezier2DLength(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        Assert.InRange(length, 1.997f, 2f);
    }

    [Theory]
    [InlineData(500f)]
    [InlineData(100_000f)]
    [InlineData(1e7f)]
    public void BezierLengthEndsForLongCurves(float span)
    {
        // Walked in float steps of 0.001 units, a curve this long would never finish.
        float length = KilnMath.Bezier2DLength(Vector3.Zero, new Vector3(span / 2, 0, 0), new Vector3(span, 0, 0));
        // A straight curve again, so the true length is span, and the tolerance of 0.1 % grows
        // with it.
        Assert.InRange(length, span * 0.999f, span * 1.001f);
    }

    [Fact]
    public void BezierLengthOfAnArcExceedsItsChord()
    {
        float length = KilnMath.Bezier2DLength(Vector3.Zero, new Vector3(50, 100, 0), new Vector3(100, 0, 0));
        // The chord is 100 and the curve rises to 50, which makes the exact arc about 147.9.
        Assert.InRange(length, 140f, 150f);
    }
}

/// <summary>
/// The log capture and the time scale are shared state, so these tests must not run in parallel
/// with others that touch them.
/// </summary>
[Collection(KilnStatics.Name)]
public class KilnMathStaticsTests
{
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void NormalizeClampsToTheUnitRange(float value, float expected)
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        Assert.Equal(expected, KilnMath.Normalize(value));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void NormalizeOfNaNLogsAndGivesZero()
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        // NaN is neither below 0 nor above 1, so range checks alone would pass it on; it needs its
        // own case.
        Assert.Equal(0f, KilnMath.Normalize(float.NaN));
        Assert.Equal(new[] { "Normalizing NAN value!" }, log.Errors);
    }

    [Fact]
    public void IncrementTowardsStepsByRealTimeAndNeverOvershoots()
    {
        using var host = KilnStatics.Reset();
        KilnTime.GlobalScale = 0f;    // real time, so a frozen game still moves
        // A frame of 0.1 s at rate 5 allows a step of 0.5, the distance each call below may move.
        host.Frame(0.1f);
        Assert.Equal(0.5f, KilnMath.IncrementTowards(0f, 10f, 5f), 5);
        Assert.Equal(9.5f, KilnMath.IncrementTowards(10f, 0f, 5f), 5);
        // 9.8 + 0.5 would give 10.3, so the result stops at the target; downwards, -0.8 - 0.5
        // likewise stops at -1.
        Assert.Equal(10f, KilnMath.IncrementTowards(9.8f, 10f, 5f));
        Assert.Equal(-1f, KilnMath.IncrementTowards(-0.8f, -1f, 5f));
        Assert.Equal(3f, KilnMath.IncrementTowards(3f, 3f, 1000f));
    }
}
