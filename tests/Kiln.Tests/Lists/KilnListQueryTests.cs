/*
 * Covers the list helpers that look up, count, compare and guard, mainly at their edges: null
 * lists, empty lists and indexes outside the range. KilnListQueryTests needs no engine setup and
 * uses EqualsNull to tell an Equals-based null check from a reference check. ClampedElementTests
 * resets the engine statics first, because it reads captured log output and destroys engine
 * objects. Several helpers are called through KilnListExtensions, since List or LINQ offers
 * methods of the same name.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Lists;

public class KilnListQueryTests
{
    /// <summary>
    /// A live object whose Equals claims to match null. Helpers that ask Equals treat it as
    /// missing; a plain reference check would let it through.
    /// </summary>
    sealed class EqualsNull
    {
        public override bool Equals(object? obj) => obj is null || ReferenceEquals(this, obj);
        public override int GetHashCode() => 0;
    }

    [Fact]
    public void RangeTestsAtTheEdges()
    {
        var empty = new List<int>();
        var three = new List<int> { 1, 2, 3 };
        Assert.False(empty.IndexInRange(0));
        Assert.False(Array.Empty<int>().IndexInRange(0));
        Assert.True(three.IndexInRange(2));
        Assert.False(three.IndexInRange(3));
        Assert.False(((List<int>?)null).IndexInRange(0));
        Assert.True(2.IsInRange(three));
        Assert.False((-1).IsInRange(three));
        Assert.True(three.InBounds(0));
        Assert.False(((System.Collections.IList?)null).InBounds(0));
        // Count - 1 without a special case, so an empty list gives -1.
        Assert.Equal(-1, empty.LastIndex());
        Assert.Equal(2, three.GetClampedIndex(9));
        Assert.Equal(0, three.GetClampedIndex(-4));
        // An empty list has no valid index to clamp to, so the argument comes back untouched and
        // callers must still check for emptiness.
        Assert.Equal(9, empty.GetClampedIndex(9));
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(three.IsNullOrEmpty());
        Assert.True(empty.IsEmpty());
    }

    /// <summary>
    /// Ties go to the first position. A list of only int.MinValue answers -1 like an empty one, so
    /// -1 does not prove that the list is empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 9, 9, 1 }, 1)]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { int.MinValue, int.MinValue }, -1)]
    [InlineData(new[] { -5, -2, -9 }, 1)]
    public void GetMaxIndexFindsTheFirstLargest(int[] values, int expected) => Assert.Equal(expected, values.GetMaxIndex());

    [Fact]
    public void CountsAndSums()
    {
        Assert.Equal(2, new List<int> { 0, 4, 0, -1 }.CountOfNonZero());
        var ghost = new EqualsNull();
        // The null and the ghost both count as missing, which leaves only "x".
        Assert.Equal(1, new List<object?> { null, ghost, "x" }.NotNullCount());
        Assert.Equal("x", new List<object?> { null, ghost, "x" }.FirstNotNull());
        Assert.Null(new List<string?> { null }.FirstNotNull());
        Assert.Equal(6.5f, new[] { 1f, 2.5f, 3f }.GetSum());
        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.GetSum());   // 32-bit wrap, no exception
        Assert.Equal(new Vector3(2, 4, 6), new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3) }.GetSum());
    }

    [Fact]
    public void EqualityOfElementsAndLists()
    {
        Assert.False(new List<string?> { null, null }.IsUnique());
        Assert.True(new List<string?> { null }.IsUnique());
        Assert.False(new[] { 1, 2, 1 }.IsUnique());
        Assert.True(new[] { 1, 2, 3 }.IsUnique());
        // Two null lists are not equal here, unlike two empty ones, whereas null elements in
        // matching positions are.
        Assert.False(((IList<int>?)null).IsEqualTo(null));
        Assert.True(new List<int>().IsEqualTo(new List<int>()));
        Assert.True(new[] { "a", null }.IsEqualTo(new[] { "a", null }));
        // Position matters: the same values in another order do not match.
        Assert.False(new[] { 1, 2 }.EqualElements(new[] { 2, 1 }));
        Assert.True(new object?[] { null, 3, "x" }.AnyIs<string>());
        Assert.False(new object?[] { null, 3 }.AnyIs<string>());
    }

    [Fact]
    public void Searches()
    {
        var names = new[] { "a", "b", "b" };
        Assert.Equal(1, names.IndexOf("b"));
        Assert.Equal(-1, names.IndexOf("z"));
        Assert.True(names.ContainsValue("a"));
        Assert.Equal(-1, ((string[]?)null).FindIndex("a"));
        // The class name picks the helper over List's own FindIndex, which the null case below
        // could not reach at all.
        Assert.Equal(2, KilnListExtensions.FindIndex(new List<int> { 1, 3, 5 }, v => v > 4));
        Assert.Equal(-1, KilnListExtensions.FindIndex((List<int>?)null, v => v > 4));
        Assert.Equal(5, new[] { 1, 3, 5 }.FindValue(v => v > 4));
        // No match gives default(int), which cannot be told from a found 0.
        Assert.Equal(0, new[] { 1, 3, 5 }.FindValue(v => v > 9));
        Assert.True(KilnListExtensions.Contains(new List<string> { "q" }, "q", out int at));
        Assert.Equal(0, at);
        Assert.False(KilnListExtensions.Contains(new List<string> { "q" }, "r", out at));
        Assert.Equal(-1, at);
        // IndexOf dereferences its array and throws, while FindIndex above answers -1 for null.
        Assert.Throws<NullReferenceException>(() => KilnListExtensions.IndexOf((string[])null!, "a"));
    }

    [Fact]
    public void AccessAnswersDefaultsAtTheEdges()
    {
        var three = new List<string> { "a", "b", "c" };
        // Index 7 is clamped to 2 and -2 to 0; only an empty list falls back to the default.
        Assert.Equal("c", three.GetValueClampedAt(7));
        Assert.Equal("a", three.GetValueClampedAt(-2));
        Assert.Null(new List<string>().GetValueClampedAt(0));
        // Here an index outside the range is not clamped but replaced by the given fallback, and a
        // null list behaves the same way.
        Assert.Equal("z", three.GetValueOrDefaultAt(3, "z"));
        Assert.Equal("z", new[] { "a" }.GetValueOrDefaultAt(-1, "z"));
        Assert.Equal("z", ((List<string>?)null).GetValueOrDefaultAt(0, "z"));
        Assert.Equal("b", three.ValueOrDefault(1));
        Assert.Null(three.ValueOrDefault(3));
        Assert.Equal("a", KilnListExtensions.FirstOrDefault(three));
        Assert.Equal("c", KilnListExtensions.LastOrDefault(three));
        Assert.Equal(0, KilnListExtensions.FirstOrDefault((IList<int>?)null));
        Assert.Equal(0, KilnListExtensions.LastOrDefault(new List<int>()));
    }

    [Fact]
    public void StackAndQueueUse()
    {
        var stack = new List<int> { 4 };
        Assert.Equal(4, stack.Peek());
        Assert.Single(stack);
        Assert.Equal(4, stack.Pop());
        Assert.Empty(stack);
        // Taking from an empty list gives the default instead of throwing, so a 0 may also mean
        // that nothing was there.
        Assert.Equal(0, stack.Pop());
        Assert.Equal(0, stack.RemoveLast());

        var queue = new List<string> { "x", "y" };
        // Dequeue takes from the front, whereas Pop takes from the end.
        Assert.Equal("x", queue.Dequeue());
        Assert.Equal(new[] { "y" }, queue);
        Assert.Null(((List<string>?)null).Dequeue());
        Assert.Equal("y", queue.RemoveAtAndReturn(0));
        Assert.Empty(queue);
    }

    [Fact]
    public void RunFuncOnAllSeesAppendedItemsAndStopsAfterTheBreak()
    {
        var list = new List<int> { 1, 2 };
        int visits = 0;
        // The break condition is asked after each visit. Visiting 1, 2 and the appended 10 grows
        // the list to 3, 4 and then 5 items, so the third visit is the last.
        list.RunFuncOnAll(v => { visits++; list.Add(v * 10); }, _ => list.Count >= 5);
        Assert.Equal(3, visits);

        var shrinking = new List<int> { 1, 2, 3, 4 };
        var seen = new List<int>();
        // Each visit drops the last item. After 1 and 2 only two items remain, so index 2 is out
        // of range and the loop ends.
        shrinking.RunFuncOnAll(v => { seen.Add(v); shrinking.RemoveAt(shrinking.Count - 1); }, null);
        Assert.Equal(new[] { 1, 2 }, seen);

        // Null delegates are accepted; the test passes if nothing throws.
        new List<int> { 1 }.RunFuncOnAll(null, null);

        int hit = 0;
        new List<int> { 5, 6 }.RunFuncOnIndex(1, v => hit = v);
        // Index 2 is past the end, so the callback must not run and hit keeps 6.
        new List<int> { 5, 6 }.RunFuncOnIndex(2, v => hit = -1);
        Assert.Equal(6, hit);
    }

    [Fact]
    public void GuardedAdds()
    {
        var list = new List<string> { "a" };
        Assert.False(list.AddIfNotExists("a"));
        Assert.True(list.AddIfNotExists("b"));
        Assert.True(list.InsertIfNotExists("c"));
        Assert.False(list.InsertIfNotExists("b"));
        // AddIfNotExists appends and InsertIfNotExists puts at the front, so "c" leads although it
        // came last.
        Assert.Equal(new[] { "c", "a", "b" }, list);

        var objects = new List<object?>();
        Assert.False(objects.AddIfNotNull(null));
        Assert.False(objects.AddIfNotNull(new EqualsNull()));
        Assert.Empty(objects);
        // With throwNull set, the refusal becomes an exception that carries msg as its whole
        // message.
        var ex = Assert.Throws<NullReferenceException>(() => objects.AddIfNotNull(null, throwNull: true, msg: "need a sprite"));
        Assert.Equal("need a sprite", ex.Message);
        Assert.True(objects.AddIfNotNull("x"));
        Assert.True(new List<int>().AddIfNotNull(0));   // a value is always present
    }
}

/// <summary>
/// These tests reset engine statics and capture the log, so they share a collection that keeps them
/// from running side by side with others that do.
/// </summary>
[Collection(KilnStatics.Name)]
public class ClampedElementTests
{
    [Fact]
    public void ClampsAndLogsEmptyOrMissingLists()
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        var three = new List<int> { 1, 2, 3 };
        Assert.Equal(3, three.ClampedElement(7));
        Assert.Equal(1, three.ClampedElement(-2));
        // Clamping an index is normal use and stays silent; only a list without elements is
        // reported.
        Assert.Empty(log.Lines);

        Assert.Equal(0, new List<int>().ClampedElement(0));
        Assert.Null(((List<string>?)null).ClampedElement(0));
        // The texts are compared literally, spelling and spacing included, and in call order: the
        // empty list first, then the null one.
        Assert.Equal(new[]
        {
            "[LisExtentions] == > ClampedElement() -- List is empty",
            "[LisExtentions] == > ClampedElement() -- List is null",
        }, log.Errors);
    }

    [Fact]
    public void DestroyedEngineObjectsAreRefusedAndSkipped()
    {
        using var host = KilnStatics.Reset();
        var alive = new GameObject("alive");
        var gone = new GameObject("gone");
        // The variable still holds a reference afterwards, so the helpers must recognise a
        // destroyed object by more than a reference check.
        EngineObject.DestroyImmediate(gone);
        var list = new List<GameObject>();
        Assert.False(list.AddIfNotNull(gone));
        Assert.True(list.AddIfNotNull(alive));
        Assert.Equal(1, new List<GameObject> { gone, alive }.NotNullCount());
        Assert.Same(alive, new List<GameObject> { gone, alive }.FirstNotNull());
    }
}
