using System.Collections;
using Engine;

namespace Kiln;

/// <summary>List helpers: in-place changes, reordering, copies and random picks.</summary>
public static partial class KilnListExtensions
{
    // Setting elements in place

    public static void SetAllTo<T>(this IList<T>? Self, T Value)
    {
        if (Self is null) return;
        for (int i = 0; i < Self.Count; i++)
            Self[i] = Value;
    }

    public static void SetDefault<T>(this IList<T> It)
    {
        for (int i = 0; i < It.Count; i++)
            It[i] = default!;
    }

    public static void SetLast<T>(this IList<T> list, T value) => list[list.LastIndex()] = value;

    public static void SetToValueDisincluding(this IList<bool> list, int disinclude, bool value)
    {
        for (int i = 0; i < list.Count; i++)
            if (i != disinclude) list[i] = value;
    }

    public static IList<T> Populate<T>(this IList<T> list, Func<int, T> get)
    {
        for (int i = 0; i < list.Count; i++)
            list[i] = get(i);
        return list;
    }

    /// <summary>Clamps every element to 0..1; values are not rescaled.</summary>
    public static void Normalize(this IList<float> This)
    {
        for (int i = 0; i < This.Count; i++)
            This[i] = Math.Clamp(This[i], 0f, 1f);
    }

    /// <summary>Multiplies by the integer nearest to the factor, halves to even (2.5 doubles).</summary>
    public static void Mult(this IList<int> array, float val)
    {
        int factor = (int)MathF.Round(val, MidpointRounding.ToEven);
        for (int i = 0; i < array.Count; i++)
            array[i] *= factor;
    }

    /// <summary>Adds to every element. Called as KilnListExtensions.Add: the list's own Add takes the call syntax.</summary>
    public static void Add(this IList<int> array, int val)
    {
        for (int i = 0; i < array.Count; i++)
            array[i] += val;
    }

    /// <summary>Overwrites the first Buffer.Length elements; the list must hold that many already.</summary>
    public static void CopyFrom<T>(this List<T> This, T[] Buffer)
    {
        for (int i = 0; i < Buffer.Length; i++)
            This[i] = Buffer[i];
    }

    // Growing and shrinking

    public static void SetCount<T>(this List<T>? Self, int Count)
    {
        if (Self is null) return;
        if (Count < 0) Count = 0;
        while (Self.Count < Count) Self.Add(default!);
        while (Self.Count > Count) Self.RemoveLast();
    }

    public static void FillToCapacity<T>(this List<T> list)
    {
        while (list.Count < list.Capacity) list.Add(default!);
    }

    /// <summary>Asks the callbacks to remove from the end down to the new size, or to add up to it; the list is not touched here.</summary>
    public static void AdjustSize<T>(this IList<T> list, int newSize, Action<int> remove, Action add)
    {
        int n = newSize - list.Count;
        if (n <= 0)
        {
            for (int i = list.Count - 1; i >= newSize; i--)
                remove(i);
            return;
        }
        for (int i = 0; i < n; i++)
            add();
    }

    public static void AddMultiple<T>(this IList<T> list, params T[] items)
    {
        foreach (var item in items)
            list.Add(item);
    }

    public static void AddRange<T>(this List<T> list, IEnumerable<T> collection, Func<T, bool> predicate)
    {
        foreach (var item in collection)
            if (predicate(item)) list.Add(item);
    }

    /// <summary>Appends the items the list does not hold yet; a repeat inside the collection is appended once.</summary>
    public static void AddUniqueRange<T>(this List<T> list, IEnumerable<T> collection) => list.AddRange(collection, item => !list.Contains(item));

    /// <summary>Inserts at the front.</summary>
    public static void Insert<T>(this IList<T> list, T item) => list.Insert(0, item);

    public static void ClearAndAdd<T>(this IList<T> list, T value)
    {
        list.Clear();
        list.Add(value);
    }

    public static List<T> AddAndGet<T>(this List<T> list, T item)
    {
        list.Add(item);
        return list;
    }

    public static List<T> InsertAndGet<T>(this List<T> list, int index, T item)
    {
        list.Insert(index, item);
        return list;
    }

    public static List<T> ClearAndGet<T>(this List<T> list)
    {
        list.Clear();
        return list;
    }

    public static List<T> RemoveAtAndGet<T>(this List<T> list, int atIndex)
    {
        list.RemoveAt(atIndex);
        return list;
    }

    public static void SafeRemove<T>(this List<T> This, T Value)
    {
        if (This.Count > 0) This.Remove(Value);
    }

    public static void RemoveAll<T>(this List<T> This, T Value)
    {
        while (This.Remove(Value)) { }
    }

    public static void BatchRemove<T>(this IList<T> list, IEnumerable<T> items)
    {
        foreach (var item in items)
            list.Remove(item);
    }

    /// <summary>Keeps only the element at the index; an index out of range empties the list.</summary>
    public static List<T> RemoveAllExcept<T>(this List<T> list, int except)
    {
        if (except < 0 || except >= list.Count)
        {
            list.Clear();
            return list;
        }
        var kept = list[except];
        list.Clear();
        list.Add(kept);
        return list;
    }

    // Reordering

    public static IList<T> Swap<T>(this IList<T> list, int i, int j)
    {
        (list[i], list[j]) = (list[j], list[i]);
        return list;
    }

    /// <summary>Takes the element out and inserts it at DstIndex, counted after the removal.</summary>
    public static void MoveItem<T>(this List<T> This, int SrcIndex, int DstIndex)
    {
        var item = This[SrcIndex];
        This.RemoveAt(SrcIndex);
        This.Insert(DstIndex, item);
    }

    /// <summary>Swaps with the next element; the last swaps with the first.</summary>
    public static void MoveElementDown<T>(this IList<T> list, int elementIndex) => list.Swap(elementIndex, (elementIndex + 1) % list.Count);

    /// <summary>Swaps with the previous element; the first swaps with the last.</summary>
    public static void MoveElementUp<T>(this IList<T> list, int elementIndex) => list.Swap(elementIndex, (elementIndex - 1 + list.Count) % list.Count);

    /// <summary>Rotates by one place: forward moves the last element to the front, backward the first to the end.</summary>
    public static IList<T> Shift<T>(this IList<T> list, bool forward)
    {
        int n = list.Count;
        if (n == 0) return list;
        if (forward)
        {
            var last = list[n - 1];
            for (int i = n - 1; i > 0; i--) list[i] = list[i - 1];
            list[0] = last;
        }
        else
        {
            var first = list[0];
            for (int i = 0; i < n - 1; i++) list[i] = list[i + 1];
            list[n - 1] = first;
        }
        return list;
    }

    public static void WrapIncrement<T>(this IList<T>? This, ref int Value)
    {
        if (This is null || This.Count == 0) return;
        Value = (Value + 1) % This.Count;
    }

    public static void WrapDecrement<T>(this IList<T>? This, ref int Value)
    {
        if (This is null || This.Count == 0) return;
        Value = (This.Count + Value - 1) % This.Count;
    }

    /// <summary>Forward Fisher-Yates over the engine's generator.</summary>
    public static void Shuffle<T>(this IList<T> Self)
    {
        for (int i = 0; i < Self.Count - 1; i++)
            Self.Swap(i, KilnRandom.Exclusive(i, Self.Count));
    }

    /// <summary>Forward Fisher-Yates over a generator of its own: the same seed gives the same order.</summary>
    public static void ShuffleArray<T>(this T[] array, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < array.Length - 1; i++)
        {
            int j = random.Next(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    // New lists and arrays

    public static List<T> GetReversed<T>(this List<T> Value)
    {
        var reversed = new List<T>(Value);
        reversed.Reverse();
        return reversed;
    }

    public static List<T> GetShuffledCopy<T>(this List<T> list)
    {
        var copy = new List<T>(list);
        copy.Shuffle();
        return copy;
    }

    /// <summary>Elements StartIndex to EndIndex, both included, stopping early at the end of the list.</summary>
    public static List<T> SubList<T>(this List<T> This, int StartIndex, int EndIndex)
    {
        var sub = new List<T>();
        for (int i = StartIndex; i <= EndIndex && i < This.Count; i++)
            sub.Add(This[i]);
        return sub;
    }

    public static T[] GetArrayCopy<T>(this T[] Array) => (T[])Array.Clone();

    /// <summary>The elements that are T, in order; nulls and other types are left out.</summary>
    public static List<T> ToList<T>(this IList This)
    {
        var list = new List<T>(This.Count);
        foreach (var item in This)
            if (item is T t) list.Add(t);
        return list;
    }

    public static List<T> Filter<T>(this List<T> list, Predicate<T> filterPredicate)
    {
        var kept = new List<T>();
        foreach (var item in list)
            if (filterPredicate(item)) kept.Add(item);
        return kept;
    }

    /// <summary>A new list without absent or destroyed elements; the given list keeps them.</summary>
    public static List<T> ClearNulls<T>(this List<T> list)
    {
        var kept = new List<T>(list.Count);
        foreach (var item in list)
            if (!IsNullEqual(item)) kept.Add(item);
        return kept;
    }

    // Random picks

    public static int RandomIndex<T>(this List<T> List) => KilnRandom.Exclusive(0, List.Count);

    public static int RandomIndex<T>(this T[] Array) => KilnRandom.Exclusive(0, Array.Length);

    /// <summary>An index drawn with probability weight / total; 0 when every weight is 0.</summary>
    public static int WeightedRandom(this IList<int> chances)
    {
        // Summed in 64 bits: weights past the integer range would wrap and always pick index 0.
        long total = 0;
        for (int i = 0; i < chances.Count; i++) total += chances[i];
        long r = DrawBelow(total);
        long sum = 0;
        for (int i = 0; i < chances.Count; i++)
        {
            sum += chances[i];
            if (r < sum) return i;
        }
        return 0;
    }

    // A uniform integer from 0 to total - 1; 0 for an empty total. Totals past the engine's integer draw go through
    // the unit float.
    static long DrawBelow(long total)
    {
        if (total <= 1) return 0;
        if (total <= int.MaxValue) return KilnRandom.Exclusive(0, (int)total);
        return Math.Min(total - 1, (long)(GlobalRandom.value * (double)total));
    }

    /// <summary>
    /// Chances are thresholds, not shares: items in ascending chance, the first whose chance is above one unit draw
    /// wins, else the one of highest chance. With 0.2, 0.5 and 1 the picks go 0.2, 0.3 and 0.5.
    /// </summary>
    public static T GetValueOfChance<T>(this IList<T> Items, Func<T, float> GetChance)
    {
        float x = GlobalRandom.value;
        var order = OrderedByChance(Items, GetChance);
        foreach (int i in order)
            if (x < GetChance(Items[i])) return Items[i];
        return Items[order[^1]];
    }

    public static int GetIndexOfChance<T>(this IList<T> Items, Func<T, float> GetChance)
    {
        float x = GlobalRandom.value;
        var order = OrderedByChance(Items, GetChance);
        foreach (int i in order)
            if (x < GetChance(Items[i])) return i;
        return order.LastItem();
    }

    // Indices sorted by chance, ascending; equal chances keep list order.
    static int[] OrderedByChance<T>(IList<T> items, Func<T, float> getChance)
    {
        var order = new int[items.Count];
        var chances = new float[items.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            chances[i] = getChance(items[i]);
        }
        // Insertion sort is stable and these lists are short.
        for (int i = 1; i < order.Length; i++)
        {
            int index = order[i];
            int j = i - 1;
            while (j >= 0 && chances[order[j]] > chances[index])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = index;
        }
        return order;
    }
}
