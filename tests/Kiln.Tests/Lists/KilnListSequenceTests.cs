/*
 * Covers the sequence helpers: numbering and finding duplicates, zipping, set operations,
 * filtering, visiting and joining. Most tests pass small arrays and compare the whole result, so
 * the order of elements counts as well as the content. Iterators with finally blocks record when
 * their source is closed, and callbacks that append to lists record which indexes were visited and
 * in which order.
 */
namespace Kiln.Tests.Lists;

public class KilnListSequenceTests
{
    /// <summary>
    /// The $ in the postfix becomes a running number per name, starting at 1 for the first
    /// occurrence. Names that occur once stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a,b,a,c,a", " ($)", "a (1),b,a (2),c,a (3)")]
    [InlineData("a,b,a,c,a", "_$", "a_1,b,a_2,c,a_3")]
    [InlineData("a,a,a (1)", " ($)", "a (1),a (2),a (1)")]   // a new name may repeat an existing one
    [InlineData("x,y", " ($)", "x,y")]
    public void UniqifyNumbersDuplicates(string names, string postfix, string expected)
    {
        var list = names.Split(',').ToList();
        list.Uniqify(postfix);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void DuplicatesWithTheirPositions()
    {
        var found = new[] { "x", "y", "x", "x", "y" }.GetDuplicates().ToList();
        Assert.Equal(2, found.Count);
        Assert.Equal(new[] { "x", "y" }, found.Select(g => g.Item1));
        Assert.Equal(new[] { 0, 2, 3 }, found[0].Item2);
        Assert.Equal(new[] { 1, 4 }, found[1].Item2);
        Assert.Empty(new[] { 1, 2, 3 }.GetDuplicates());
        // Groups form by key, here the length, and report their first element. The two nulls share
        // a null key, which must be accepted, and "b" stands alone and is left out.
        var byLength = new[] { "aa", null, "b", null, "cc" }.GetDuplicates(s => s?.Length).ToList();
        Assert.Equal(new[] { "aa", null }, byLength.Select(g => g.Item1));
    }

    [Fact]
    public void ZipStopsAtTheShorterAndClosesBothSources()
    {
        var closed = new List<string>();
        IEnumerable<int> Numbers() { try { yield return 1; yield return 2; yield return 3; } finally { closed.Add("first"); } }
        IEnumerable<string> Letters() { try { yield return "a"; yield return "b"; } finally { closed.Add("second"); } }
        var zipped = Numbers().Zip(Letters(), (n, s) => s + n);
        Assert.Equal(new[] { "a1", "b2" }, zipped.ToList());
        // Letters runs out and closes first; Numbers is still suspended inside its try block, so
        // only disposal can run its finally.
        Assert.Equal(new[] { "second", "first" }, closed);
        Assert.Equal(new[] { "a1", "b2" }, zipped.ToList());   // every enumeration starts again
    }

    [Fact]
    public void SetsOfManySequences()
    {
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { new[] { 1, 2 }, new[] { 2, 3 }, new[] { 3, 1, 4 } }.UnionAll());
        // The result keeps the order of the first sequence.
        Assert.Equal(new[] { 2, 3 }, new[] { new[] { 1, 2, 3 }, new[] { 3, 2 }, new[] { 2, 5, 3 } }.IntersectAll());
        Assert.Empty(Array.Empty<int[]>().IntersectAll());
        // Of values the comparer calls equal, the first spelling seen is kept.
        Assert.Equal(new[] { "A", "b" }, new[] { new[] { "A", "b" }, new[] { "a", "B" } }.UnionAll(System.StringComparer.OrdinalIgnoreCase));
        // Pairs stop at the shorter side, so the 3 has no key and is dropped. A repeated key
        // throws instead of overwriting.
        var map = new[] { "a", "b" }.CreateDictionary(new[] { 1, 2, 3 });
        Assert.Equal((1, 2, 2), (map["a"], map["b"], map.Count));
        Assert.Throws<ArgumentException>(() => new[] { "a", "a" }.CreateDictionary(new[] { 1, 2 }));
    }

    [Fact]
    public void FiltersAndVisits()
    {
        object?[] items = { "s", null, 3, new List<int>() };
        Assert.Equal(new object?[] { new List<int>() }, items.OfType(typeof(System.Collections.IList)));
        Assert.DoesNotContain(null, items.OfType(typeof(object)));
        Assert.Equal(new[] { 1, 3 }, new[] { 1, 2, 3, 2 }.Disinclude(2));

        var seen = new List<int>();
        // The array's length plays no part: start, condition and step alone drive the loop, which
        // ends when 1 - 3 gives -2.
        new int[0].For(10, i => i >= 0, -3, seen.Add);
        Assert.Equal(new[] { 10, 7, 4, 1 }, seen);
        var list = new List<int> { 1, 2 };
        var visited = new List<int>();
        list.For(i => { visited.Add(i); if (list.Count < 4) list.Add(0); });
        Assert.Equal(new[] { 0, 1, 2, 3 }, visited);   // the count is read before every step

        var positions = new List<string>();
        var source = new[] { "a", "b" };
        // The source itself is returned, so calls can be chained without a copy.
        Assert.Same(source, source.Foreach((s, i) => positions.Add(s + i)));
        Assert.Equal(new[] { "a0", "b1" }, positions);
    }

    [Fact]
    public void Joining()
    {
        Assert.Equal("", Array.Empty<string>().JoinString(", "));
        // A null element joins as empty text but keeps its separators.
        Assert.Equal("a, , c", new[] { "a", null, "c" }.JoinString(", "));
        Assert.Equal("b-c", new[] { "a", "b", "c", "d" }.JoinString("-", 1, 2));
        Assert.Equal("1+2", new List<int> { 1, 2 }.JoinString("+", i => i.ToString()));
    }
}
