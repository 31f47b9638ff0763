/*
 * Checks the random helpers by drawing many times and looking at what came out. Where few results
 * are possible, Draws collects the distinct ones and the test compares the exact set; the weighted
 * tests count picks and allow a margin. KilnRandom takes its numbers from GlobalRandom, so each
 * test that draws first calls KilnStatics.Reset, which seeds it, and the samples repeat from run
 * to run.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Core;

[Collection(KilnStatics.Name)]
public class KilnRandomTests
{
    /// <summary>
    /// With 600 draws from three equal values, the chance of missing one is about (2/3)^600, so
    /// comparing sets tests that every value is reachable as well as the bounds.
    /// </summary>
    static HashSet<int> Draws(Func<int> draw, int count = 600)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < count; i++) seen.Add(draw());
        return seen;
    }

    [Fact]
    public void IntegerRangesIncludeOrExcludeTheirUpperBound()
    {
        using var host = KilnStatics.Reset();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, Draws(() => KilnRandom.Inclusive(3, 5)));
        Assert.Equal(new HashSet<int> { 3, 4 }, Draws(() => KilnRandom.Exclusive(3, 5)));
        // An empty exclusive range answers its lower bound instead of throwing.
        Assert.Equal(new HashSet<int> { 4 }, Draws(() => KilnRandom.Exclusive(4, 4)));
        Assert.Equal(new HashSet<int> { 4 }, Draws(() => KilnRandom.Inclusive(4, 4)));
        // At int.MaxValue an inclusive bound cannot be turned into an exclusive one by adding 1,
        // since that would overflow int.
        const int top = int.MaxValue;
        Assert.Equal(new HashSet<int> { top - 2, top - 1, top }, Draws(() => KilnRandom.Inclusive(top - 2, top)));
        Assert.Equal(new HashSet<int> { top }, Draws(() => KilnRandom.Inclusive(top, top)));
        // The full range holds 2^32 values, more than int can count; about half the draws should
        // be negative.
        Assert.Contains(Draws(() => KilnRandom.Inclusive(int.MinValue, top)), v => v < 0);
    }

    [Fact]
    public void ChanceRollsAtTheirEdges()
    {
        using var host = KilnStatics.Reset();
        for (int i = 0; i < 500; i++)
        {
            // RollChance100 takes a percentage and RollChance a fraction, so 100 and 1 both mean
            // certainty.
            Assert.True(KilnRandom.RollChance100(100f));
            Assert.True(KilnRandom.RollChance(1f));
            Assert.False(KilnRandom.RollChance100(-0.01f));
            int sign = KilnRandom.Sign();
            Assert.True(sign is -1 or 1);
            Assert.InRange(KilnRandom.Neg1To1(), -1f, 1f);
        }
    }

    [Fact]
    public void RandomValueAnswersDefaultsForEmptySources()
    {
        using var host = KilnStatics.Reset();
        Assert.Null(((List<string>?)null).RandomValue());
        Assert.Equal(0, new List<int>().RandomValue());
        Assert.Equal(Vector2.Zero, Array.Empty<Vector2>().RandomValue());
        Assert.Equal("only", new List<string> { "only" }.RandomValue());
        // Equal components leave one possible result, so a random draw can be compared exactly.
        Assert.Equal(2, new int2d(2, 2).RandomValue());
        Assert.Equal(1f, new Vector2(1, 1).RandomValue());
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, Draws(() => new[] { 0, 1, 2 }.RandomValue()));
    }

    [Fact]
    public void WeightedChoicePicksPositiveWeightsInProportion()
    {
        using var host = KilnStatics.Reset();
        var counts = new int[4];
        for (int i = 0; i < 4000; i++) counts[KilnRandom.GetWeightedChoice(new[] { 0, 5, 0, 5 })]++;
        Assert.Equal(0, counts[0] + counts[2]);
        // Two equal weights share 4000 picks, so about 2000 are expected; the margin of 200 is
        // over six standard deviations.
        Assert.InRange(counts[1], 1800, 2200);

        var values = new List<WeightedValue> { new(10, 1), new(20, 3) };
        var picks = new int[2];
        for (int i = 0; i < 4000; i++) picks[KilnRandom.GetWeightedChoice(values)]++;
        // Weight 3 out of a total of 4 gives 4000 × 3/4 = 3000 expected picks.
        Assert.InRange(picks[1], 2800, 3200);   // the index, weighted 3 : 1
    }

    /// <summary>
    /// When no weight is positive the last index is the answer, here 2. An empty array answers 0,
    /// which is no valid index into it, so callers must check for that themselves.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 2)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { -5, 0, 4 }, 2)]   // a negative weight counts as nothing
    [InlineData(new[] { 7 }, 0)]
    public void WeightedChoiceFallbacks(int[] weights, int expected)
    {
        using var host = KilnStatics.Reset();
        for (int i = 0; i < 50; i++)
            Assert.Equal(expected, KilnRandom.GetWeightedChoice(weights));
    }

    [Fact]
    public void WeightedChoiceSumsHugeWeightsWithoutOverflow()
    {
        using var host = KilnStatics.Reset();
        // The two weights add up to 4294967294, which would wrap to -2 in an int total.
        var seen = Draws(() => KilnRandom.GetWeightedChoice(new[] { int.MaxValue, int.MaxValue, 0 }), 200);
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void ScatterPointsWalksColumnsThenRows()
    {
        using var host = KilnStatics.Reset();
        // Three columns over a width of 3 and two rows over a height of 2 put the points 1 apart,
        // starting at (10, 20). Radius 0 removes the random offset, so the order can be compared
        // exactly.
        var points = KilnRandom.ScatterPoints(10, 20, Width: 3, Height: 2, Rows: 2, Cols: 3, Radius: 0);
        var expected = new[] { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1) }
            .Select(p => new Vector3(10 + p.Item1, 20 + p.Item2, 0));
        Assert.Equal(expected, points);
        Assert.Empty(KilnRandom.ScatterPoints(0, 0, 3, 2, Rows: 2, Cols: 0, Radius: 0));

        // A single 10 by 10 cell with Radius 0.5 allows an offset of up to 0.5 × 10 = 5 either
        // way.
        foreach (var p in KilnRandom.ScatterPoints(0, 0, 10, 10, 1, 1, Radius: 0.5f))
        {
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Y, -5f, 5f);
        }
    }

    [Fact]
    public void ASeedReplaysTheSameDraws()
    {
        using var host = KilnStatics.Reset(seed: 77);
        var first = Enumerable.Range(0, 20).Select(_ => KilnRandom.Inclusive(0f, 1f)).ToArray();
        // Reseeding GlobalRandom alone must be enough to replay, so KilnRandom may not hold state
        // of its own that alters the draws.
        GlobalRandom.Seed(77);
        var second = Enumerable.Range(0, 20).Select(_ => KilnRandom.Inclusive(0f, 1f)).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Int2dPrintsBothValues() => Assert.Equal("[3, 7]", new int2d(3, 7).ToString());
}
