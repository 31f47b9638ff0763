/*
 * Lets callers raise optional callbacks without a null check and wrap functions so that results
 * are remembered. The invokers and the handler test work as extension methods on a null delegate
 * and keep no state. Each memoiser call returns a new closure with its own cache, so callers must
 * keep and reuse that delegate to benefit.
 */
namespace Kiln;

/// <summary>Null-safe invocation of optional callbacks, a handler test and two memoisers.</summary>
public static class KilnDelegateExtensions
{
    /// <summary>
    /// Only null is absorbed: an exception from a handler reaches the caller, and handlers later in
    /// the list do not run.
    /// </summary>
    public static void SafeInvoke(this Action? del) => del?.Invoke();
    public static void SafeInvoke<T1>(this Action<T1>? del, T1 value) => del?.Invoke(value);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? del, T1 value1, T2 value2) => del?.Invoke(value1, value2);
    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? del, T1 value1, T2 value2, T3 value3) => del?.Invoke(value1, value2, value3);
    public static void SafeInvoke<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? del, T1 value1, T2 value2, T3 value3, T4 value4) =>
        del?.Invoke(value1, value2, value3, value4);

    /// <summary>
    /// With no delegate an int result is 0, not null, so callers cannot tell that from a handler
    /// returning 0. With several handlers, the last one's result is returned.
    /// </summary>
    public static TReturn? SafeInvoke<TReturn>(this Func<TReturn>? del) => del is null ? default : del();
    public static TReturn? SafeInvoke<T1, TReturn>(this Func<T1, TReturn>? del, T1 value) => del is null ? default : del(value);
    public static TReturn? SafeInvoke<T1, T2, TReturn>(this Func<T1, T2, TReturn>? del, T1 value1, T2 value2) =>
        del is null ? default : del(value1, value2);
    public static TReturn? SafeInvoke<T1, T2, T3, TReturn>(this Func<T1, T2, T3, TReturn>? del, T1 value1, T2 value2, T3 value3) =>
        del is null ? default : del(value1, value2, value3);
    public static TReturn? SafeInvoke<T1, T2, T3, T4, TReturn>(this Func<T1, T2, T3, T4, TReturn>? del, T1 value1, T2 value2, T3 value3, T4 value4) =>
        del is null ? default : del(value1, value2, value3, value4);

    public static bool HasHandler(this Action? del, Action handler)
    {
        if (del is null)
            return false;
        // The invocation list splits a combined delegate into its single entries, and handler is
        // looked up among those.
        return KilnListExtensions.Contains<Delegate>(del.GetInvocationList(), handler);
    }

    /// <summary>Computes once; the flag is set first, so a getValue that throws leaves the default for good.</summary>
    public static Func<TReturn?> Memoize<TReturn>(this Func<TReturn> getValue)
    {
        bool hasValue = false;
        TReturn? value = default;
        return () =>
        {
            if (hasValue)
                return value;
            // Setting this before the call also means a getValue that re-enters this delegate gets
            // the default instead of recursing.
            hasValue = true;
            value = getValue();
            return value;
        };
    }

    /// <summary>Computes once per distinct argument, by the argument's own equality; never evicts.</summary>
    public static Func<TArg, TReturn> Memoize<TArg, TReturn>(this Func<TArg, TReturn> func) where TArg : notnull
    {
        var dic = new Dictionary<TArg, TReturn>();
        return n =>
        {
            // Testing for the key, not the value, lets a stored null count as a hit.
            if (dic.TryGetValue(n, out var stored))
                return stored;
            // If func throws, nothing is stored, and the next call with that argument tries again.
            var result = func(n);
            dic.Add(n, result);
            return result;
        };
    }
}
