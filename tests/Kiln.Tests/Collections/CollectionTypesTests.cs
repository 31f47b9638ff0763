/*
 * Pins down the rules of the small collection types: how the map comparers hash and compare keys,
 * how ListPool hands lists out again, how tuples compare, and what the dictionary helpers answer
 * for null or missing entries. The tests are independent, except that ListPool is static state and
 * has to be cleared before use.
 */
namespace Kiln.Tests.Collections;

public class CollectionTypesTests
{
    [Fact]
    public void LongMapHashesTheLowHalfButKeepsKeysApart()
    {
        var comparer = new LongComparer();
        // 2^32 + 5 has the same low 32 bits as 5, so the two keys collide in hash and Equals alone
        // separates them.
        const long high = 5L + (1L << 32);
        Assert.Equal(comparer.GetHashCode(5L), comparer.GetHashCode(high));
        Assert.False(comparer.Equals(5L, high));
        // The low half is all ones, which reads as -1 in an int.
        Assert.Equal(-1, comparer.GetHashCode((1L << 32) - 1));
        Assert.Equal(-1, comparer.GetHashCode(-1L));

        var map = new LongMap<string> { [5L] = "low", [high] = "high" };
        Assert.Equal(2, map.Count);
        Assert.Equal("low", map[5L]);
        Assert.Equal("high", map[high]);
        Assert.Throws<ArgumentException>(() => map.Add(5L, "again"));
    }

    [Fact]
    public void StringMapIsOrdinalAndCaseSensitive()
    {
        var map = new StringMap<int> { ["Ball"] = 1 };
        Assert.False(map.ContainsKey("ball"));
        Assert.True(map.ContainsKey(new string("Ball".ToCharArray())));
        var comparer = new StringComparer();
        Assert.True(comparer.Equals(null, null));
        Assert.False(comparer.Equals(null, ""));
        // "ß" and "ss" are equal under some cultures' rules; ordinal keeps them apart.
        Assert.False(comparer.Equals("straße", "strasse"));
    }

    [Fact]
    public void IntMapStoresByKey()
    {
        var map = new IntMap<string> { [3] = "a" };
        map[3] = "b";
        Assert.True(map.TryGetValue(3, out var value));
        Assert.Equal("b", value);
        Assert.False(map.TryGetValue(4, out _));
    }

    /// <summary>
    /// A private item type gives this test a ListPool of its own, as statics exist once per type
    /// argument.
    /// </summary>
    sealed class PooledItem { }

    [Fact]
    public void ListPoolReusesListsOldestFirstAndEmptiesThem()
    {
        ListPool<PooledItem>.Pool.Clear();
        var fresh = ListPool<PooledItem>.Get(4);
        Assert.Empty(fresh);

        var a = new List<PooledItem> { new(), new(), new() };
        var b = new List<PooledItem>(2);
        ListPool<PooledItem>.Restore(a);
        ListPool<PooledItem>.Restore(b);

        // The oldest list comes back even though it held three items and ten are asked for: it is
        // emptied and its capacity raised.
        var first = ListPool<PooledItem>.Get(10);
        Assert.Same(a, first);
        Assert.Empty(first);
        Assert.True(first.Capacity >= 10);
        Assert.Same(b, ListPool<PooledItem>.Get(1));
        // Both restored lists are out by now, so the pool has to make a new one.
        Assert.NotSame(a, ListPool<PooledItem>.Get(1));
    }

    [Fact]
    public void TuplesCompareByValue()
    {
        var a = Tuple.Create(1, 2);
        Assert.True(a == Tuple.Create(1, 2));
        Assert.Equal(a.GetHashCode(), Tuple.Create(1, 2).GetHashCode());
        Assert.False(a == Tuple.Create(2, 1));
        // Equal numbers do not help: a pair of longs is another type than a pair of ints.
        Assert.False(a.Equals((object)Tuple.Create(1L, 2L)));
        Assert.False(a.Equals("[1, 2]"));
        Assert.False(a.Equals(null));
        Assert.Equal("[a, 3]", Tuple.Create("a", 3).ToString());

        // Reference items compare with their own equality, not by reference.
        Assert.Equal(Tuple.Create(new string('x', 2), 1), Tuple.Create("xx", 1));
    }

    [Fact]
    public void DictionaryHelpersAnswerDefaults()
    {
        Dictionary<string, int>? none = null;
        Assert.True(none.IsNullOrEmpty());
        Assert.True(new Dictionary<string, int>().IsNullOrEmpty());

        var d = new Dictionary<string, int> { ["zero"] = 0 };
        Assert.False(d.IsNullOrEmpty());
        Assert.Equal(0, d.ValueOrDefault("missing"));
        Assert.Equal(7, d.ValueOrDefault("missing", 7));
        // A stored zero wins over the fallback; the fallback depends on the key being absent, not
        // on the value.
        Assert.Equal(0, d.ValueOrDefault("zero", 7));
    }
}
