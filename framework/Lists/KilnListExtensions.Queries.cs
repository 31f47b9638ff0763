/*
 * Answers questions about lists and arrays, and reads, takes or adds single elements, keeping no
 * state between calls. A parameter marked nullable is checked first and gives a neutral answer
 * such as false, −1 or the default; the other methods mostly use the list directly. Two kinds of
 * equality are in play: array searches, IsUnique and EqualElements compare through
 * KilnUtils.GenericEquals, while Contains and the guarded adds rely on the list's own lookup.
 * IsNullEqual is the shared test for absence, so counting, FirstNotNull and AddIfNotNull treat a
 * destroyed engine object like null.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>
/// List helpers: queries, bounds-tolerant access and guarded adds. Where a name matches LINQ
/// (Contains, FirstOrDefault, ...), these answer a default at the edges instead of throwing.
/// </summary>
public static partial class KilnListExtensions
{
    // Null-equal: absent, or an object that reports itself equal to null (a destroyed engine object).
    static bool IsNullEqual<T>(T value) => value is null || (!typeof(T).IsValueType && value.Equals(null));

    // Tests and counts

    public static bool InBounds([NotNullWhen(true)] this IList? This, int Index) => This is not null && Index >= 0 && Index < This.Count;

    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this List<T>? list) => list is null || list.Count == 0;

    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this T[]? array) => array is null || array.Length == 0;

    public static bool IsEmpty<T>(this IList<T> list) => list.Count == 0;

    public static bool IndexInRange<T>([NotNullWhen(true)] this IList<T>? list, int index) =>
        list is not null && index >= 0 && list.Count > 0 && index < list.Count;

    public static bool IndexInRange<T>([NotNullWhen(true)] this T[]? array, int index) =>
        array is not null && index >= 0 && array.Length > 0 && index <= array.Length - 1;

    /// <summary>Note the order: the index comes first.</summary>
    public static bool IsInRange<T>(this int Index, IList<T> It) => Index >= 0 && Index < It.Count;

    /// <summary>
    /// Gives −1 for an empty list, so SetLast, which indexes with it, needs at least one element.
    /// </summary>
    public static int LastIndex<T>(this IList<T> list) => list.Count - 1;

    /// <summary>
    /// A null or empty list hands the index back unchanged, since there is no valid range and
    /// Math.Clamp throws when its maximum (−1 here) is below its minimum. A returned index is
    /// therefore not proof that an element exists.
    /// </summary>
    public static int GetClampedIndex<T>(this IList<T>? This, int Index) =>
        This is null || This.Count == 0 ? Index : Math.Clamp(Index, 0, This.Count - 1);

    /// <summary>The first index holding the largest value; −1 when empty or when every value is int.MinValue.</summary>
    public static int GetMaxIndex(this IList<int> This)
    {
        int max = int.MinValue;
        int index = -1;
        for (int i = 0; i < This.Count; i++)
        {
            // The strict comparison keeps the earlier of equal values: 3, 7, 7 gives index 1.
            if (This[i] > max)
            {
                max = This[i];
                index = i;
            }
        }
        return index;
    }

    public static int CountOfNonZero(this List<int> This)
    {
        int count = 0;
        for (int i = 0; i < This.Count; i++)
            if (This[i] != 0) count++;
        return count;
    }

    /// <summary>
    /// Counts with IsNullEqual, so destroyed engine objects are left out; elements of a
    /// non-nullable value type all count, zeros included.
    /// </summary>
    public static int NotNullCount<T>(this IList<T> This)
    {
        int count = 0;
        for (int i = 0; i < This.Count; i++)
            if (!IsNullEqual(This[i])) count++;
        return count;
    }

    public static float GetSum(this IList<float> list)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i];
        return sum;
    }

    public static int GetSum(this IList<int> list)
    {
        int sum = 0;
        // Overflow wraps even in a build with checked arithmetic: int.MaxValue plus 1 gives
        // int.MinValue. WeightedRandom keeps its own 64-bit total for this reason.
        for (int i = 0; i < list.Count; i++) sum = unchecked(sum + list[i]);
        return sum;
    }

    public static Vector3 GetSum(this IList<Vector3> Self)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < Self.Count; i++) sum += Self[i];
        return sum;
    }

    /// <summary>
    /// Compares each pair once, up to n(n−1)/2 calls (6 for 4 elements), so the cost grows
    /// quadratically. Needs no hash codes, only GenericEquals. Empty and one-element lists count as
    /// unique.
    /// </summary>
    public static bool IsUnique<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (KilnUtils.GenericEquals(list[i], list[j]))
                    return false;
        return true;
    }

    /// <summary>
    /// Two null lists are not equal here: null on either side answers false before any element is
    /// read.
    /// </summary>
    public static bool IsEqualTo<T>(this IList<T>? Left, IList<T>? Right)
    {
        if (Left is null || Right is null)
            return false;
        return EqualElements(Left, Right);
    }

    public static bool EqualElements<T>(this IList<T> source, IList<T> other)
    {
        // Must come before the loop, which indexes both lists by the source's count.
        if (source.Count != other.Count)
            return false;
        for (int i = 0; i < source.Count; i++)
            if (!KilnUtils.GenericEquals(source[i], other[i]))
                return false;
        return true;
    }

    /// <summary>
    /// A null item never matches, whatever T is; the scan ends at the first match.
    /// </summary>
    public static bool AnyIs<T>(this IEnumerable items)
    {
        foreach (var item in items)
            if (item is T)
                return true;
        return false;
    }

    // Searches

    public static bool Contains<T>(this IList<T> list, T item) => list.IndexOf(item) >= 0;

    /// <summary>
    /// The index is −1 when the item is absent, so test the result before using it.
    /// </summary>
    public static bool Contains<T>(this IList<T> list, T item, out int index)
    {
        index = list.IndexOf(item);
        return index >= 0;
    }

    public static int IndexOf<T>(this T[] Array, T Value)
    {
        for (int i = 0; i < Array.Length; i++)
            if (KilnUtils.GenericEquals(Array[i], Value))
                return i;
        return -1;
    }

    public static bool ContainsValue<T>(this T[] Array, T Value) => IndexOf(Array, Value) != -1;

    /// <summary>
    /// Differs from IndexOf only in accepting a null array, which answers −1 like a missing value.
    /// </summary>
    public static int FindIndex<T>(this T[]? Array, T Value) => Array is null ? -1 : IndexOf(Array, Value);

    public static int FindIndex<T>(this IList<T>? Array, Predicate<T> Match)
    {
        if (Array is null)
            return -1;
        for (int i = 0; i < Array.Count; i++)
            if (Match(Array[i]))
                return i;
        return -1;
    }

    /// <summary>
    /// No match gives the default, so in an int array a found 0 looks the same as nothing found;
    /// use FindIndex to tell them apart.
    /// </summary>
    public static T? FindValue<T>(this T[]? Array, Predicate<T> Match)
    {
        int index = FindIndex((IList<T>?)Array, Match);
        // A null array has already produced −1, so the indexer is reached only with a real array.
        return index == -1 ? default : Array![index];
    }

    // Element access

    public static T? ClampedElement<T>(this IList<T>? list, int index)
    {
        if (list is null)
        {
            Log.Error("[LisExtentions] == > ClampedElement() -- List is null");
            return default;
        }
        if (list.Count == 0)
        {
            Log.Error("[LisExtentions] == > ClampedElement() -- List is empty");
            return default;
        }
        // In a list of 4, index −3 reads element 0 and index 9 reads element 3. GetValueClampedAt
        // picks the same way but stays silent on null or empty lists.
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    public static T? GetValueClampedAt<T>(this IList<T>? This, int Index)
    {
        if (This is null || This.Count == 0)
            return default;
        return This[Math.Clamp(Index, 0, This.Count - 1)];
    }

    public static T GetValueOrDefaultAt<T>(this IList<T>? This, int Index, T DefaultValue) =>
        This is null || Index < 0 || Index >= This.Count ? DefaultValue : This[Index];

    public static T GetValueOrDefaultAt<T>(this T[]? This, int Index, T DefaultValue) =>
        This is null || Index < 0 || Index >= This.Length ? DefaultValue : This[Index];

    public static T? ValueOrDefault<T>(this IList<T>? Self, int Index) =>
        Self is null || Index < 0 || Index >= Self.Count ? default : Self[Index];

    public static T? FirstOrDefault<T>(this IList<T>? Self) => Self is null || Self.Count == 0 ? default : Self[0];

    public static T? LastOrDefault<T>(this IList<T>? Self) => Self is null || Self.Count == 0 ? default : Self[^1];

    public static T? FirstNotNull<T>(this IList<T> This)
    {
        for (int i = 0; i < This.Count; i++)
            if (!IsNullEqual(This[i]))
                return This[i];
        return default;
    }

    /// <summary>
    /// The end of the list is the top of the stack, matching Pop; a null list throws, unlike in
    /// Dequeue.
    /// </summary>
    public static T? Peek<T>(this List<T> This) => This.Count == 0 ? default : This[^1];

    public static T? Pop<T>(this List<T> This)
    {
        if (This.Count == 0)
            return default;
        var last = This[^1];
        This.RemoveAt(This.Count - 1);
        return last;
    }

    /// <summary>
    /// SetCount shrinks lists through this, one element per call; on an empty list it does nothing.
    /// </summary>
    public static T? RemoveLast<T>(this List<T> This) => Pop(This);

    public static T? Dequeue<T>(this List<T>? This)
    {
        if (This is null || This.Count == 0)
            return default;
        var first = This[0];
        // Removing at the front shifts every remaining element down, so a long list costs more
        // here than in Pop.
        This.RemoveAt(0);
        return first;
    }

    public static T RemoveAtAndReturn<T>(this List<T> list, int atIndex)
    {
        // Read before removal; a bad index throws here, while the list is still unchanged.
        var item = list[atIndex];
        list.RemoveAt(atIndex);
        return item;
    }

    // Visiting

    /// <summary>
    /// Visits by index, reading the count before every step, so elements the action appends are visited too.
    /// Stops after the element for which breakPredicate holds (the action has already run on it).
    /// </summary>
    public static void RunFuncOnAll<T>(this IList<T> list, Action<T>? action, Predicate<T>? breakPredicate = null)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // Held in a local so the predicate tests the element the action received, even if the
            // action replaces or removes that slot. If the action removes the current element, the
            // next one slides into its place and is skipped.
            var item = list[i];
            action?.Invoke(item);
            if (breakPredicate is not null && breakPredicate(item))
                return;
        }
    }

    public static void RunFuncOnIndex<T>(this IList<T> list, int index, Action<T>? action)
    {
        // A null action, a null list or an index out of range makes the call do nothing.
        if (action is not null && IndexInRange(list, index))
            action(list[index]);
    }

    // Guarded additions

    public static bool AddIfNotExists<T>(this List<T> This, T Value)
    {
        if (This.Contains(Value))
            return false;
        This.Add(Value);
        return true;
    }

    /// <summary>
    /// A new value goes to the front and shifts the rest; one already held stays where it is and is
    /// not moved forward.
    /// </summary>
    public static bool InsertIfNotExists<T>(this List<T> This, T Value)
    {
        if (This.Contains(Value))
            return false;
        This.Insert(0, Value);
        return true;
    }

    /// <summary>Appends a present value; a destroyed engine object is refused like null.</summary>
    public static bool AddIfNotNull<T>(this IList<T> list, T value, bool throwNull, string? msg)
    {
        if (!IsNullEqual(value))
        {
            list.Add(value);
            return true;
        }
        // Reached only for a refused value, with the list untouched; the message is used only when
        // throwing.
        if (throwNull)
            throw new NullReferenceException(msg);
        return false;
    }

    public static bool AddIfNotNull<T>(this IList<T> list, T value) => AddIfNotNull(list, value, false, null);
}
