/*
 * Covers the list helpers that change, reorder, resize, copy, shuffle or draw from a list. Simple
 * edits are rows of a table that one theory runs, with lists written as words through L and read
 * back through S. Tests that draw random numbers first call KilnStatics.Reset and hold its result
 * until they end. Those draws are checked in two ways: by counts within a tolerance, or by
 * replaying a seed through ForwardOrder and expecting the same permutation.
 */
using Engine;

namespace Kiln.Tests.Lists;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so tests here that reseed GlobalRandom
/// cannot disturb each other's draws.
/// </summary>
[Collection(KilnStatics.Name)]
public class KilnListChangeTests
{
    /// <summary>
    /// One letter becomes one element, so an order can be read as a word; S joins the elements
    /// again.
    /// </summary>
    static List<string> L(string letters) => letters.Select(c => c.ToString()).ToList();

    static string S(IEnumerable<string> list) => string.Concat(list);

    /// <summary>
    /// Each row holds a start, a change and the expected word. Changes made in place return l, so
    /// the mutated list itself is compared. Moving past an end swaps with the opposite end:
    /// MoveElementDown(2) turns abc into cba. MoveItem's target counts after the removal: taking a
    /// from abcd leaves bcd, and inserting at 2 gives bcad. BatchRemove takes one occurrence per
    /// entry, so removing a, b, a from abcab leaves cb.
    /// </summary>
    public static TheoryData<string, Func<List<string>, IList<string>>, string> Reorders => new()
    {
        { "abc", l => l.Shift(true), "cab" },
        { "abc", l => l.Shift(false), "bca" },
        { "", l => l.Shift(true), "" },
        { "abc", l => { l.MoveElementDown(2); return l; }, "cba" },
        { "abc", l => { l.MoveElementUp(0); return l; }, "cba" },
        { "abc", l => { l.MoveElementDown(0); return l; }, "bac" },
        { "abcd", l => { l.MoveItem(0, 2); return l; }, "bcad" },
        { "abcd", l => { l.MoveItem(3, 0); return l; }, "dabc" },
        { "abc", l => l.Swap(0, 2), "cba" },
        { "abc", l => l.RemoveAllExcept(1), "b" },
        { "abc", l => l.RemoveAllExcept(7), "" },
        { "abcab", l => { l.RemoveAll("a"); return l; }, "bcb" },
        { "abcab", l => { l.SafeRemove("b"); return l; }, "acab" },
        { "abcab", l => { l.BatchRemove(new[] { "a", "b", "a" }); return l; }, "cb" },
        { "ab", l => { l.AddUniqueRange(new[] { "b", "c", "c", "d" }); return l; }, "abcd" },
        { "ab", l => { l.AddRange(new[] { "x", "yy", "z" }, s => s.Length == 1); return l; }, "abxz" },
        { "ab", l => { l.Insert("z"); return l; }, "zab" },
        { "abc", l => l.SubList(1, 10), "bc" },
        { "abcd", l => l.SubList(1, 2), "bc" },
        { "abc", l => l.GetReversed(), "cba" },
        { "abc", l => l.Filter(s => s != "b"), "ac" },
    };

    [Theory]
    [MemberData(nameof(Reorders))]
    public void ChangesAndReorders(string start, Func<List<string>, IList<string>> change, string expected) =>
        Assert.Equal(expected, S(change(L(start))));

    [Fact]
    public void SizingAndWrapping()
    {
        var list = new List<int> { 7, 8 };
        // Growing pads with the default value, shrinking cuts from the end, and a negative count
        // empties the list.
        list.SetCount(5);
        Assert.Equal(new[] { 7, 8, 0, 0, 0 }, list);
        list.SetCount(1);
        Assert.Equal(new[] { 7 }, list);
        list.SetCount(-3);
        Assert.Empty(list);

        var filled = new List<int>(4);
        filled.FillToCapacity();
        Assert.Equal(new[] { 0, 0, 0, 0 }, filled);
        // Count already equals the capacity of 4, so a second call must add nothing and not
        // trigger growth.
        filled.FillToCapacity();
        Assert.Equal(4, filled.Count);

        var calls = new List<string>();
        // AdjustSize only reports the difference through its callbacks. Removals run from the
        // highest index down, so a callback that really removes items does not shift the indexes
        // still to come.
        new[] { 1, 2, 3 }.AdjustSize(1, i => calls.Add("remove " + i), () => calls.Add("add"));
        new[] { 1 }.AdjustSize(3, i => calls.Add("remove " + i), () => calls.Add("add"));
        Assert.Equal(new[] { "remove 2", "remove 1", "add", "add" }, calls);

        var three = new[] { 'a', 'b', 'c' };
        int index = 2;
        three.WrapIncrement(ref index);
        Assert.Equal(0, index);
        three.WrapDecrement(ref index);
        Assert.Equal(2, index);
        ((char[]?)null).WrapIncrement(ref index);
        // A null array has no range to wrap in, so the index keeps its value.
        Assert.Equal(2, index);
    }

    [Fact]
    public void ElementArithmetic()
    {
        var ints = new List<int> { 1, -2, 3 };
        ints.Mult(2.5f);   // nearest even integer: 2
        // The factor is rounded before it multiplies: with 2 the element -2 becomes -4, whereas
        // 2.5 would have given -5. The 1.5 below also rounds to 2.
        Assert.Equal(new[] { 2, -4, 6 }, ints);
        ints.Mult(1.5f);
        Assert.Equal(new[] { 4, -8, 12 }, ints);
        // Called through the class because ints.Add(1) would bind to the list's own method and
        // append an element.
        KilnListExtensions.Add(ints, 1);
        Assert.Equal(new[] { 5, -7, 13 }, ints);

        var floats = new List<float> { -0.5f, 0.3f, 4f };
        // Each element is clamped to 0..1 on its own; nothing is scaled by the sum or the maximum,
        // so 0.3 stays.
        floats.Normalize();
        Assert.Equal(new[] { 0f, 0.3f, 1f }, floats);

        var flags = new[] { false, false, false };
        flags.SetToValueDisincluding(1, true);
        Assert.Equal(new[] { true, false, true }, flags);
        Assert.Equal(new[] { 0, 10, 20 }, new int[3].Populate(i => i * 10));
    }

    [Fact]
    public void CopiesLeaveTheirSourceAlone()
    {
        var things = new List<string?> { "a", null, "b" };
        var clean = things.ClearNulls();
        Assert.Equal(new[] { "a", "b" }, clean);
        Assert.Equal(3, things.Count);
        System.Collections.IList mixed = new List<object?> { 1, "x", null, 2 };
        // Only elements that are ints survive, so the string and the null are dropped instead of
        // failing a cast.
        Assert.Equal(new[] { 1, 2 }, mixed.ToList<int>());
        var source = new[] { 1, 2 };
        var copy = source.GetArrayCopy();
        copy[0] = 9;
        Assert.Equal(1, source[0]);
    }

    [Fact]
    public void WeightedRandomFollowsTheWeights()
    {
        using var host = KilnStatics.Reset();
        var weights = new List<int> { 0, 3, 0, 1 };
        var counts = new int[4];
        // The weights total 4, so index 1 should take 3/4 of 4000 draws, about 3000, and the zero
        // weights none.
        for (int i = 0; i < 4000; i++) counts[weights.WeightedRandom()]++;
        Assert.Equal(0, counts[0] + counts[2]);
        Assert.InRange(counts[1], 2800, 3200);
        Assert.Equal(0, new List<int> { 0, 0 }.WeightedRandom());
    }

    [Fact]
    public void WeightedRandomSumsHugeWeightsWithoutWrapping()
    {
        using var host = KilnStatics.Reset();
        var seen = new HashSet<int>();
        // The sum is 6442450941, beyond 32 bits. With a third of the draws for each heavy index,
        // 300 draws practically cannot miss one.
        var weights = new List<int> { int.MaxValue, int.MaxValue, 0, int.MaxValue };
        for (int i = 0; i < 300; i++) seen.Add(weights.WeightedRandom());
        Assert.Equal(new HashSet<int> { 0, 1, 3 }, seen);
    }

    [Fact]
    public void ChancesAreThresholds()
    {
        using var host = KilnStatics.Reset();
        var items = new List<(string name, float chance)> { ("always", 1f), ("rare", 0.2f), ("half", 0.5f) };
        var counts = new Dictionary<string, int> { ["always"] = 0, ["rare"] = 0, ["half"] = 0 };
        // One roll is compared with the chances in ascending order, whatever the list order: a
        // roll of 0.3 passes "rare" and lands on "half". Of 5000 rolls that gives about 1000, 1500
        // and 2500.
        for (int i = 0; i < 5000; i++) counts[items.GetValueOfChance(x => x.chance).name]++;
        Assert.InRange(counts["rare"], 850, 1150);     // 0.2
        Assert.InRange(counts["half"], 1300, 1700);    // 0.5 - 0.2
        Assert.InRange(counts["always"], 2300, 2700);  // 1 - 0.5

        var zeros = new List<string> { "x", "y", "z" };
        // When no chance can be met, the last element is the answer.
        Assert.Equal("z", zeros.GetValueOfChance(_ => 0f));
        Assert.Equal(2, zeros.GetIndexOfChance(_ => 0f));
        Assert.Equal(0, items.GetIndexOfChance(x => x.name == "always" ? 2f : 0f));
    }

    [Fact]
    public void ShufflesKeepTheElements()
    {
        using var host = KilnStatics.Reset();
        var a = Enumerable.Range(0, 20).ToArray();
        var b = Enumerable.Range(0, 20).ToArray();
        a.ShuffleArray(42);
        b.ShuffleArray(42);
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        var list = Enumerable.Range(0, 20).ToList();
        var shuffled = list.GetShuffledCopy();
        Assert.Equal(Enumerable.Range(0, 20), list);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.OrderBy(x => x));
        Assert.Equal(0, new List<int>().RandomIndex());
    }

    // Forward Fisher-Yates: position i takes the element at a draw from [i, count).
    static int[] ForwardOrder(int count, Func<int, int, int> draw)
    {
        var expected = Enumerable.Range(0, count).ToArray();
        // The last position has nothing left to swap with, so the loop ends before it. The upper
        // bound of draw is exclusive, and j may equal i, which leaves the element in place.
        for (int i = 0; i < count - 1; i++)
        {
            int j = draw(i, count);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        return expected;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    public void ShufflesWalkForwardOverTheirDraws(int seed)
    {
        using var host = KilnStatics.Reset(seed);
        var expected = ForwardOrder(12, GlobalRandom.Range);
        // Computing the expected order used up draws, so the seed is set again before each shuffle
        // to replay the same sequence.
        GlobalRandom.Seed(seed);
        var list = Enumerable.Range(0, 12).ToList();
        list.Shuffle();
        Assert.Equal(expected, list);
        GlobalRandom.Seed(seed);
        Assert.Equal(expected, Enumerable.Range(0, 12).ToList().GetShuffledCopy());

        // ShuffleArray is expected to draw from a System.Random built on its seed, so a second
        // instance with that seed predicts its order.
        var random = new Random(seed);
        var array = Enumerable.Range(0, 12).ToArray();
        array.ShuffleArray(seed);
        Assert.Equal(ForwardOrder(12, random.Next), array);
    }
}
