/*
 * Turns an event kind and its parameters into one call on the current analytics client. The
 * overloads that take a kind fetch its shared record through GetDefCleared and pass its name on to
 * the overload that takes a string, which alone talks to Client. The record table is built on
 * first need and dropped on an engine reset, so Init need not be called first.
 */
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Reports custom analytics events by kind. Every submission reuses its kind's one record with the parameters
/// emptied first, so nothing leaks from one event into the next; a refused event is logged and dropped.
/// </summary>
public static class Metrics
{
    /// <summary>One reusable event.</summary>
    public sealed class MetricDef
    {
        public readonly MetricType type;
        public readonly string name;
        public readonly Dictionary<string, object> parameters = new(System.StringComparer.Ordinal);

        public MetricDef(MetricType type)
        {
            this.type = type;
            name = type.ToString();
        }

        public override string ToString() => name;
    }

    public static MetricDef[] metricData = Array.Empty<MetricDef>();

    /// <summary>Where events go; the desktop keeps them in a local file.</summary>
    public static IAnalyticsClient Client { get; set; } = new LocalAnalytics();

    static Metrics() => EngineRuntime.Resetting += () =>
    {
        metricData = Array.Empty<MetricDef>();
        Client = new LocalAnalytics();
    };

    public static void Init()
    {
        metricData = new MetricDef[(int)MetricType.Count];
        // The cast also covers numbers without a member: 13 and 14 have none, so their records are
        // named "13" and "14".
        for (int i = 0; i < metricData.Length; i++) metricData[i] = new MetricDef((MetricType)i);
    }

    /// <summary>
    /// Hands out the shared record itself, not a copy, so fill and submit it before asking for the
    /// same kind again, which empties it.
    /// </summary>
    public static MetricDef GetDefCleared(MetricType type)
    {
        int i = (int)type;
        // An empty table, as at start and after a reset, has length 0 instead of 17 and is rebuilt
        // here.
        if (metricData.Length != (int)MetricType.Count) Init();
        // Count is 17, one past the last index 16, so passing it throws just as a negative number
        // does.
        if (i < 0 || i >= metricData.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "not an event kind");
        var def = metricData[i];
        def.parameters.Clear();
        return def;
    }

    public static void Submit(MetricDef metricDef) => Submit(metricDef.name, metricDef.parameters);

    public static void Submit(string metricName, Dictionary<string, object>? parameters)
    {
        var result = parameters.IsNullOrEmpty() ? Client.CustomEvent(metricName, null) : Client.CustomEvent(metricName, parameters);
        if (result != AnalyticsResult.Ok)
            Log.Error("Error updating metric type " + metricName + " with result " + result);
    }

    public static void Submit(MetricType metricType) => Submit(GetDefCleared(metricType).name, null);

    public static void Submit(MetricType metricType, string paramName, object paramValue)
    {
        var def = GetDefCleared(metricType);
        def.parameters[paramName] = paramValue;
        Submit(def);
    }

    public static void EndGame(int dist, int stars, int time, int deaths, int continueTime, int continueDist, int continueStars)
    {
        var def = GetDefCleared(MetricType.Session_End);
        def.parameters["Dist"] = dist;
        def.parameters["Stars"] = stars;
        def.parameters["Time"] = time;
        def.parameters["Deaths"] = deaths;
        def.parameters["ContinueTime"] = continueTime;
        def.parameters["ContinueDist"] = continueDist;
        def.parameters["ContinueStars"] = continueStars;
        Submit(def);
    }
}
