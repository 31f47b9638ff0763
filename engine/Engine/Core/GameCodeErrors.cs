namespace Engine.Core;

/// <summary>
/// The one policy for exceptions thrown by game code the engine calls (lifecycle methods, Update, routines,
/// contact and UI handlers, posted callbacks): the exception is logged with the object's and behaviour's names,
/// once per behaviour and message, and the frame goes on with the rest. Tests that want a fault to fail loudly
/// set <see cref="Surface"/>, and the exception then leaves the frame unchanged.
/// </summary>
public static class GameCodeErrors
{
    // Bounded, so a fault whose message changes every frame (a counter in it) cannot grow memory for ever.
    const int MaxRemembered = 1024;
    static readonly HashSet<(int Source, string Kind, string Message)> reported = new();

    /// <summary>True rethrows every exception from game code instead of logging it and going on.</summary>
    public static bool Surface { get; set; }

    /// <summary>Exceptions caught since the last reset (logged or not).</summary>
    public static int Count { get; private set; }

    /// <summary>
    /// Records an exception thrown by game code called at <paramref name="where"/> (for example "Update").
    /// Returns true when the caller is to swallow it; meant for an exception filter, so a surfaced exception keeps its stack.
    /// </summary>
    public static bool Caught(EngineObject? source, string where, Exception e)
    {
        Count++;
        var kind = e.GetType().FullName ?? e.GetType().Name;
        if (reported.Count >= MaxRemembered) reported.Clear();
        if (reported.Add((source?.InstanceId ?? 0, kind, e.Message)))
            Log.Error($"[{where}] {Describe(source)} threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        return !Surface;
    }

    static string Describe(EngineObject? source) => source switch
    {
        null => "A callback",
        Component c => $"{c.GetType().Name} on '{PathOf(c.GameObjectOrNull)}'",
        GameObject go => $"'{PathOf(go)}'",
        _ => $"{source.GetType().Name} '{source.Name}'",
    };

    static string PathOf(GameObject? go)
    {
        if (go is null) return "(detached)";
        var path = go.Name;
        for (var t = go.transform.parent; t is not null; t = t.parent) path = t.gameObject.Name + "/" + path;
        return path;
    }

    internal static void Reset()
    {
        reported.Clear();
        Count = 0;
        Surface = false;
    }
}
