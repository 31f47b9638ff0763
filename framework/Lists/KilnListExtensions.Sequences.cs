using System.Text;

namespace Kiln;

/// <summary>
/// List helpers over whole sequences: visiting, lazy filters and pairing, sets, duplicates and joining.
/// The lazy ones read their sources only while enumerated and start again on every new enumeration.
/// </summary>
public static partial class KilnListExtensions
{
    // Visiting

    /// <summary>Calls the action for each item; answers the sequence itself.</summary>
    public static IEnumerable<T> Foreach<T>(this IEnumerable<T> enumerable, Action<T> action)
    {
        foreach (var item in enumerable)
            action(item);
        return enumerable;
    }

    public static IEnumerable<T> Foreach<T>(this IEnumerable<T> enumerable, Action<T, int> action)
    {
        int i = 0;
        foreach (var item in enumerable)
            action(item, i++);
        return enumerable;
    }

    public static void For<T>(this IList<T> sequence, int start, Func<int, bool> predicate, int increment, Action<int> act)
    {
        for (int i = start; predicate(i); i += increment)
            act(i);
    }

    /// <summary>Index loop from 0 while below the count, the count read before every step.</summary>
    public static void For<T>(this IList<T> sequence, Action<int> act) => sequence.For(0, i => i < sequence.Count, 1, act);

    // Lazy sequences

    /// <summary>The present items whose runtime type is, derives from or implements the type.</summary>
    public static IEnumerable<T> OfType<T>(this IEnumerable<T> items, Type ofType)
    {
        foreach (var item in items)
            if (item is not null && ofType.IsInstanceOfType(item))
                yield return item;
    }

    /// <summary>The items that are not equal to the value by their own equality; the items must be present.</summary>
    public static IEnumerable<T> Disinclude<T>(this IEnumerable<T> e, T value)
    {
        foreach (var item in e)
            if (!item!.Equals(value))
                yield return item;
    }

    /// <summary>Pairs items at equal positions until either sequence ends; closes the second source, then the first.</summary>
    public static IEnumerable<TResult> Zip<TFirst, TSecond, TResult>(this IEnumerable<TFirst> first, IEnumerable<TSecond> second,
        Func<TFirst, TSecond, TResult> resultSelector)
    {
        using var a = first.GetEnumerator();
        using var b = second.GetEnumerator();
        while (a.MoveNext() && b.MoveNext())
            yield return resultSelector(a.Current, b.Current);
    }

    public static IEnumerable<T> UnionAll<T>(this IEnumerable<IEnumerable<T>> lists, IEqualityComparer<T> comparer)
    {
        var seen = new HashSet<T>(comparer);
        foreach (var list in lists)
            foreach (var item in list)
                if (seen.Add(item))
                    yield return item;
    }

    public static IEnumerable<T> UnionAll<T>(this IEnumerable<IEnumerable<T>> lists) => lists.UnionAll(EqualityComparer<T>.Default);

    /// <summary>
    /// Each key that occurs more than once: the first item with that key and the ascending positions of all of them,
    /// keys in the order they first occur. The whole source is read when enumeration begins.
    /// </summary>
    public static IEnumerable<KilnTuple<TSource, int[]>> GetDuplicates<TSource, TKey>(this IEnumerable<TSource> E, Func<TSource, TKey> Selector)
    {
        var groups = new List<(TSource first, List<int> positions)>();
        // Null keys never reach the map; they have a group of their own.
#pragma warning disable CS8714
        var byKey = new Dictionary<TKey, int>();
#pragma warning restore CS8714
        int nullGroup = -1;
        int position = 0;
        foreach (var item in E)
        {
            var key = Selector(item);
            int g;
            if (key is null)
            {
                if (nullGroup < 0)
                {
                    nullGroup = groups.Count;
                    groups.Add((item, new List<int>()));
                }
                g = nullGroup;
            }
            else if (!byKey.TryGetValue(key, out g))
            {
                g = groups.Count;
                byKey[key] = g;
                groups.Add((item, new List<int>()));
            }
            groups[g].positions.Add(position++);
        }
        foreach (var (first, positions) in groups)
            if (positions.Count > 1)
                yield return new KilnTuple<TSource, int[]>(first, positions.ToArray());
    }

    public static IEnumerable<KilnTuple<T, int[]>> GetDuplicates<T>(this IEnumerable<T> e) => e.GetDuplicates(static item => item);

    // Collections built at once

    /// <summary>The first sequence's distinct items that every other sequence holds too, in first-occurrence order.</summary>
    public static List<T> IntersectAll<T>(this IEnumerable<IEnumerable<T>> lists, IEqualityComparer<T> comparer)
    {
        var result = new List<T>();
        using var e = lists.GetEnumerator();
        if (!e.MoveNext()) return result;
        var firstItems = new List<T>();
        var set = new HashSet<T>(comparer);
        foreach (var item in e.Current)
            if (set.Add(item)) firstItems.Add(item);
        while (e.MoveNext())
            set.IntersectWith(e.Current);
        foreach (var item in firstItems)
            if (set.Contains(item)) result.Add(item);
        return result;
    }

    public static List<T> IntersectAll<T>(this IEnumerable<IEnumerable<T>> lists) => lists.IntersectAll(EqualityComparer<T>.Default);

    /// <summary>The i-th key to the i-th value; a repeated key throws the dictionary's duplicate-key error.</summary>
    public static Dictionary<T, U> CreateDictionary<T, U>(this IEnumerable<T> keys, IList<U> values) where T : notnull
    {
        var map = new Dictionary<T, U>();
        int i = 0;
        foreach (var key in keys)
            map.Add(key, values[i++]);
        return map;
    }

    // Naming and joining

    /// <summary>
    /// Numbers every name that occurs more than once: each "$" of the postfix becomes 1, 2, ... per group.
    /// Unique names stay; a new name is not checked against the others.
    /// </summary>
    public static IList<T> Uniqify<T>(this IList<T> list, string postfix, Func<T, string> selector, Action<IList<T>, int, string> set)
    {
        var groups = new List<KilnTuple<T, int[]>>(list.GetDuplicates(selector));
        foreach (var group in groups)
        {
            int k = 1;
            foreach (int position in group.Item2)
                set(list, position, selector(list[position]) + postfix.Replace("$", (k++).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return list;
    }

    public static IList<string> Uniqify(this IList<string> list, string postfix) =>
        list.Uniqify(postfix, static name => name, static (l, i, name) => l[i] = name);

    public static IList<string> Uniqify(this IList<string> list) => list.Uniqify(" ($)");

    public static string JoinString(this IEnumerable<string?> sequence, string seperator) => string.Join(seperator, sequence);

    public static string JoinString(this string?[] sequence, string seperator) => string.Join(seperator, sequence);

    public static string JoinString(this string?[] sequence, string seperator, int start, int count) => string.Join(seperator, sequence, start, count);

    public static string JoinString<T>(this IEnumerable<T> sequence, string seperator, Func<T, string?> selector)
    {
        var text = new StringBuilder();
        bool first = true;
        foreach (var item in sequence)
        {
            if (!first) text.Append(seperator);
            text.Append(selector(item));
            first = false;
        }
        return text.ToString();
    }
}
