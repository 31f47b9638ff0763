/*
 * Pins down the vector extension methods in three groups: pure edits and geometry, random offsets,
 * and mapping a point between two cameras. The edit tables call the extension methods while the
 * theory data is being built, so those theories only compare two finished vectors. The random and
 * camera groups work on engine state shared by the process, so they join the KilnStatics
 * collection and reset that state first, holding the returned host until the test ends. Random
 * tests that replay a sequence seed GlobalRandom again before the second pass.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Maths;

public class KilnVectorExtensionsTests
{
    /// <summary>
    /// Every row can start from this one value because Vector3 is a struct and the edits return new
    /// vectors; nothing here changes V itself.
    /// </summary>
    static readonly Vector3 V = new(1, 2, 3);

    /// <summary>
    /// Several rows fix behaviour the names do not give away. Mul multiplies x and y but returns z
    /// as 0, not 4 × 7 = 28. Round sends halves to the even neighbour, so 0.5 gives 0, 1.5 gives 2
    /// and -2.5 gives -2. The point flips mirror across the pivot: y = 2 around 5 becomes 2 × 5 - 2
    /// = 8.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ThreeD => new()
    {
        { V.Add(1), new Vector3(2, 3, 3) },           // z left alone
        { V.Subtract(1), new Vector3(0, 1, 2) },      // all three
        { new Vector3(2, 3, 4).Mul(new Vector3(5, 6, 7)), new Vector3(10, 18, 0) },
        { new Vector3(0.5f, 1.5f, -2.5f).Round(), new Vector3(0, 2, -2) },
        { V.SetX(9), new Vector3(9, 2, 3) },
        { V.SetY(9), new Vector3(1, 9, 3) },
        { V.SetZ(9), new Vector3(1, 2, 9) },
        { V.SetXY(7, 8), new Vector3(7, 8, 3) },
        { V.ModX(1), new Vector3(2, 2, 3) },
        { V.ModY(-2), new Vector3(1, 0, 3) },
        { V.ModXY(1, 1), new Vector3(2, 3, 3) },
        { V.FlipX(), new Vector3(-1, 2, 3) },
        { V.MidPoint(new Vector3(3, 4, 5)), new Vector3(2, 3, 4) },
        { new Vector3(2, 4, -5).Reverse(), new Vector3(0.5f, 0.25f, -0.2f) },
        { V.FlipPointVertically(new Vector3(0, 5, 0)), new Vector3(1, 8, 3) },
        { V.FlipPointHorizontally(new Vector3(5, 0, 0)), new Vector3(9, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(ThreeD))]
    public void ThreeDimensionalEdits(Vector3 actual, Vector3 expected) => Assert.Equal(expected, actual);

    static readonly Vector2 W = new(1, 2);

    /// <summary>
    /// Rows that start from V also check that a Vector3 comes back as a Vector2. The lerp runs past
    /// its end point at t = 2: x is 1 + (3 - 1) × 2 = 5 and y is 2 + (4 - 2) × 2 = 6, while the z
    /// of 100 has no effect.
    /// </summary>
    public static TheoryData<Vector2, Vector2> TwoD => new()
    {
        { W.SetX(5), new Vector2(5, 2) },
        { W.SetY(5), new Vector2(1, 5) },
        { W.AddX(1), new Vector2(2, 2) },
        { W.AddY(1), new Vector2(1, 3) },
        { W.AddXY(1, 1), new Vector2(2, 3) },
        { W.Flip(), new Vector2(-1, -2) },
        { W.FlipX(), new Vector2(-1, 2) },
        { W.FlipY(), new Vector2(1, -2) },
        { W.Add(1), new Vector2(2, 3) },
        { W.Subtract(1), new Vector2(0, 1) },
        { W.AddOffset(new Vector2(1, 1)), new Vector2(2, 3) },
        { V.AddOffset(new Vector2(1, 1)), new Vector2(2, 3) },     // z dropped
        { V.Vec2(), new Vector2(1, 2) },
        { W.Mul(new Vector2(3, 4)), new Vector2(3, 8) },
        { W.MidPoint(new Vector2(3, 4)), new Vector2(2, 3) },
        { new Vector2(-5, 5).Clamp(new Vector2(0, 0), new Vector2(1, 1)), new Vector2(0, 1) },
        { V.LerpUnClamped(new Vector3(3, 4, 100), 2f), new Vector2(5, 6) },
        { W.FlipPointVertically(new Vector2(0, 5)), new Vector2(1, 8) },
        { W.FlipPointHorizontally(new Vector2(5, 0)), new Vector2(9, 2) },
    };

    [Theory]
    [MemberData(nameof(TwoD))]
    public void TwoDimensionalEdits(Vector2 actual, Vector2 expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// Angles below the x axis come back as positive turns: (0, -1) is 270, not -90. The zero
    /// vector has no direction and is defined to give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(0f, 0f, 0f)]
    public void DirectionToAngleCountsCounterClockwiseFromX(float x, float y, float expected) =>
        Assert.Equal(expected, new Vector2(x, y).DirectionToAngle(), 3);

    [Theory]
    [InlineData(1f, -0.0001f)]
    [InlineData(1f, -1e-10f)]
    [InlineData(-1f, -1e-10f)]
    [InlineData(1f, -0f)]
    public void DirectionToAngleNeverReaches360(float x, float y)
    {
        float angle = new Vector2(x, y).DirectionToAngle();
        Assert.InRange(angle, 0f, 359.99999f);
    }

    [Fact]
    public void DirectionJustBelowTheAxisIsJustUnder360()
    {
        // A slope of -0.0001 is about -0.0057°, which wraps to roughly 359.9943 and so falls
        // between the two limits.
        float angle = new Vector2(1, -0.0001f).DirectionToAngle();
        Assert.True(angle > 359.99f && angle < 360f, $"{angle}");
    }

    /// <summary>
    /// Results are compared to five decimals because the sine and cosine of 90° in floats do not
    /// give a perfect 0. The pivot case turns the offset (1, 0) into (0, 1) and adds the pivot (1,
    /// 1) back, giving (1, 2).
    /// </summary>
    [Fact]
    public void RotationsTurnCounterClockwise()
    {
        var up = new Vector2(1, 0).Rotate(90);
        Assert.Equal(0f, up.X, 5);
        Assert.Equal(1f, up.Y, 5);
        var around = new Vector2(2, 1).RotatePointAroundPivot(new Vector2(1, 1), 90);
        Assert.Equal(1f, around.X, 5);
        Assert.Equal(2f, around.Y, 5);
        // DegreesToVec3 keeps the sign, so straight down is -90 where DirectionToAngle answers
        // 270. The z difference of 9 plays no part.
        Assert.Equal(-90f, new Vector3(0, 0, 0).DegreesToVec3(new Vector3(0, -5, 9)), 4);
        Assert.Equal(180f, new Vector3(0, 0, 0).DegreesToVec3(new Vector3(-1, 0, 0)), 4);
    }

    [Fact]
    public void FieldOfViewIsAHalfAngleEachSide()
    {
        var start = Vector2.Zero;
        Assert.True(start.IsInFieldOfViewVec2(new Vector2(1, 0.5f), new Vector2(1, 0), 60));   // 26.6°
        Assert.False(start.IsInFieldOfViewVec2(new Vector2(1, 1), new Vector2(1, 0), 60));     // 45°
        Assert.False(start.IsInFieldOfViewVec2(Vector2.Zero, new Vector2(1, 0), 179));         // zero length sits at 90°
        Assert.True(start.IsInFieldOfViewVec2(Vector2.Zero, new Vector2(1, 0), 181));
        // Depth must be ignored here: in x and y the target lies straight along the view
        // direction, but with the z difference of -10 counted it would be about 79° off.
        Assert.True(new Vector3(0, 0, 5).IsInFieldOfViewVec3(new Vector3(0, 2, -5), new Vector2(0, 1), 10));
    }

    [Fact]
    public void MidPointRandOffsetStepsAsideByAFractionOfTheLength()
    {
        // The midpoint is (2, 0). Half of the length 4 is a step of 2, and turning the direction
        // by 90° points that step up, which gives (2, 2).
        var p = new Vector2(0, 0).MidPointRandOffset(new Vector2(4, 0), offsetAmount: 0.5f, rotation: 90);
        Assert.Equal(2f, p.X, 5);
        Assert.Equal(2f, p.Y, 5);
    }

    [Fact]
    public void DistancesAndRadii()
    {
        Assert.Equal(25f, new Vector2(3, 4).SqrDistanceToV2(Vector2.Zero));
        Assert.Equal(9f, new Vector3(1, 2, 2).SqrDistanceToV3(Vector3.Zero));
        Assert.True(new Vector2(1.0005f, 0).InRadius(Vector2.Zero, 1f));    // 0.001 of tolerance
        Assert.False(new Vector2(1.002f, 0).InRadius(Vector2.Zero, 1f));
        Assert.False(new Vector3(1, 0, 0).InRadius(Vector3.Zero, 1f));      // none in 3D
        Assert.True(new Vector3(0.99f, 0, 0).InRadius(Vector3.Zero, 1f));
    }

    [Fact]
    public void ApproxEqualNeedsMatchingLengthsAndDirections()
    {
        // Two zero vectors do not match, even with themselves, so callers cannot use ApproxEqual
        // to test for zero.
        Assert.False(Vector3.Zero.ApproxEqual(Vector3.Zero));
        Assert.True(new Vector3(1, 2, 3).ApproxEqual(new Vector3(1, 2, 3)));
        Assert.False(new Vector3(1, 0, 0).ApproxEqual(new Vector3(0, 1, 0)));
        Assert.False(new Vector3(1, 0, 0).ApproxEqual(new Vector3(2, 0, 0)));
        // Turning by one degree keeps the length at 4, so only the angle can decide: a tolerance
        // of 1.5 accepts it and 0.5 rejects it.
        var oneDegree = new Vector3(4, 0, 0).Vec2().Rotate(1f);
        var turned = new Vector3(oneDegree, 0);
        Assert.True(new Vector3(4, 0, 0).ApproxEqual(turned, 1.5f));
        Assert.False(new Vector3(4, 0, 0).ApproxEqual(turned, 0.5f));
        Assert.True(new Vector2(3, 4).ApproxEqual(new Vector2(3, 4)));
    }

    /// <summary>
    /// Float division by zero yields infinity instead of throwing, and Reverse passes that on to
    /// its caller.
    /// </summary>
    [Fact]
    public void AZeroComponentReversesToInfinity() => Assert.True(float.IsPositiveInfinity(new Vector3(0, 1, 1).Reverse().X));
}

/// <summary>
/// GlobalRandom is static, and xUnit does not run tests of one collection in parallel, so no other
/// test in the collection can draw numbers in the middle of a sequence here.
/// </summary>
[Collection(KilnStatics.Name)]
public class KilnVectorRandomTests
{
    [Fact]
    public void RandomOffsetsStayInTheirRangesAndAcceptReversedRanges()
    {
        using var host = KilnStatics.Reset();
        for (int i = 0; i < 300; i++)
        {
            // A negative component still spans both sides: -2 gives -2 to 2. Random2 below instead
            // reads x and y as the two ends of one range, in either order.
            var r = new Vector2(-2, 3).Randomize();
            Assert.InRange(r.X, -2f, 2f);
            Assert.InRange(r.Y, -3f, 3f);
            Assert.InRange(new Vector2(5, 1).Random2(), 1f, 5f);
            // The first argument reaches downwards and the second upwards: 10 - 1 = 9 up to 10 + 4
            // = 14.
            var x = new Vector3(10, 20, 30).RandX(1, 4);
            Assert.InRange(x.X, 9f, 14f);
            Assert.Equal((20f, 30f), (x.Y, x.Z));
            var xy = new Vector3(10, 20, 30).RandomXYOffset(new Vector2(1, 2));
            Assert.InRange(xy.X, 9f, 11f);
            Assert.InRange(xy.Y, 18f, 22f);
            Assert.Equal(30f, xy.Z);
            Assert.Equal(2f, new Vector2(1, 2).RandomizeX().Y);
        }
    }

    /// <summary>
    /// The expected values are drawn by hand, then the same seed replays them. Drawing y before x
    /// would give each axis the other's random number and break saved seeds.
    /// </summary>
    [Fact]
    public void RandomDrawsGoXFirst()
    {
        using var host = KilnStatics.Reset(seed: 5);
        float firstDraw = GlobalRandom.Range(-1f, 1f);
        float secondDraw = GlobalRandom.Range(-2f, 2f);
        GlobalRandom.Seed(5);
        var p = Vector2.Zero.RandomXYOffset(1, 2);
        Assert.Equal(new Vector2(firstDraw, secondDraw), p);
    }

    /// <summary>
    /// A flip that skipped its second draw for some outcomes would shift every later random number.
    /// After the flip, the next value must equal the third value of a fresh run from the same seed.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void RandomFlipXYAlwaysDrawsTwice(int seed)
    {
        using var host = KilnStatics.Reset(seed);
        new Vector2(1, 1).RandomFlipXY();
        float afterFlip = GlobalRandom.value;
        GlobalRandom.Seed(seed);
        _ = GlobalRandom.value;
        _ = GlobalRandom.value;
        Assert.Equal(GlobalRandom.value, afterFlip);
    }

    [Fact]
    public void RandomFlipsKeepMagnitudes()
    {
        using var host = KilnStatics.Reset();
        // The set gathers distinct results, so a count of 4 means each sign pair of (1, 1) turned
        // up within the 200 rounds.
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(new Vector2(1, 1).RandomFlipXY());
            Assert.Equal(1f, new Vector2(1, 1).RandomFlipX().Y);
            Assert.Equal(1f, new Vector2(1, 1).RandomFlipY().X);
        }
        Assert.Equal(4, seen.Count);
    }
}

[Collection(KilnStatics.Name)]
public class WorldToCamWorldTests
{
    /// <summary>
    /// The world camera sees y from 90 to 110, so 110 is its top edge. The particle camera has half
    /// the height and is centred on y = 0, so its top edge is 5.
    /// </summary>
    [Fact]
    public void APointKeepsItsPlaceInTheViewAcrossCameras()
    {
        using var host = KilnStatics.Reset();
        var world = new GameObject("world").AddComponent<Camera>();
        world.orthographicSize = 10f;
        world.transform.position = new Vector3(0, 100, -10);
        var particles = new GameObject("particles").AddComponent<Camera>();
        particles.orthographicSize = 5f;
        particles.transform.position = new Vector3(1000, 0, -10);

        var top = new Vector3(0, 110, 0);   // the top centre of the world camera's view
        var mapped = world.WorldToCamWorld(particles, top);
        Assert.Equal(1000f, mapped.X, 3);
        Assert.Equal(5f, mapped.Y, 3);
        Assert.Equal(0f, mapped.Z, 3);   // the same depth in front of the camera
        Assert.Equal(particles.WorldToViewportPoint(mapped).Y, world.WorldToViewportPoint(top).Y, 4);
    }
}
