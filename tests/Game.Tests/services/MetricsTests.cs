/*
 * Checks the analytics path from Metrics.Submit through the local client to its log file. The
 * constructor sets the client before Init, and the tests read the file back as one JSON object per
 * line. They cover parameters that must not leak between events, the moment values are copied, a
 * refused event and the rotation of a full log.
 */
using System.Text.Json;
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

[Collection(EngineCollection.Name)]
public sealed class MetricsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly LocalAnalytics local = new();

    public MetricsTests()
    {
        Metrics.Client = local;
        Metrics.Init();
    }

    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Flushes first, so that submitted events are in the file before it is read. The parsed
    /// documents are left undisposed because their elements are used after this method returns.
    /// </summary>
    List<JsonElement> Lines()
    {
        local.Flush();
        var path = data.File(LocalAnalytics.FileName);
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    [Fact]
    public void EachSubmissionStartsFromEmptyParameters()
    {
        Metrics.Submit(MetricType.Star_Pickedup, "Type", "X_3");
        Metrics.Submit(MetricType.Star_Pickedup);
        Metrics.Submit(MetricType.Shop_Click);
        var lines = Lines();
        Assert.Equal(new[] { "Star_Pickedup", "Star_Pickedup", "Shop_Click" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("X_3", lines[0].GetProperty("params").GetProperty("Type").GetString());
        // The second event is of the same kind but has no parameters, so the whole params object
        // must be absent, not merely its Type.
        Assert.False(lines[1].TryGetProperty("params", out _));
    }

    [Fact]
    public void EndGameSendsTheSevenCountersInOrder()
    {
        // The seven values all differ, so two swapped counters would show. The leading 0 also
        // proves that a zero counter is still sent.
        Metrics.EndGame(0, 12, 95, 2, 30, 410, 4);
        var p = Lines().Single().GetProperty("params");
        Assert.Equal(new[] { "Dist", "Stars", "Time", "Deaths", "ContinueTime", "ContinueDist", "ContinueStars" }, p.EnumerateObject().Select(x => x.Name));
        Assert.Equal(new[] { 0, 12, 95, 2, 30, 410, 4 }, p.EnumerateObject().Select(x => x.Value.GetInt32()));
    }

    [Fact]
    public void TheMapIsReadAtSubmitNotAtFlush()
    {
        var def = Metrics.GetDefCleared(MetricType.Reward_Watch);
        def.parameters["StarsRewarded"] = 10;
        Metrics.Submit(def);
        def.parameters["StarsRewarded"] = 99;      // the record is reused by the next event of its kind
        Assert.Equal(10, Lines().Single().GetProperty("params").GetProperty("StarsRewarded").GetInt32());
    }

    [Fact]
    public void ARefusedEventLogsOneErrorAndTheGameGoesOn()
    {
        local.Enabled = false;
        using var log = Log.Capture();
        Metrics.Submit(MetricType.Continue_Skip, "Reason", "Time Out");
        Assert.Equal("Error updating metric type Continue_Skip with result AnalyticsDisabled", Assert.Single(log.Errors));
    }

    [Fact]
    public void AFullLogIsRotated()
    {
        // Ten events, each flushed by itself, outgrow 200 bytes and force a rotation. The later
        // bound of 400 lets the live file run somewhat past the limit.
        local.MaxFileBytes = 200;
        for (int i = 0; i < 10; i++)
        {
            Metrics.Submit(MetricType.Session_Start);
            local.Flush();
        }
        Assert.True(File.Exists(data.File(LocalAnalytics.RotatedFileName)));
        Assert.True(new FileInfo(data.File(LocalAnalytics.FileName)).Length < 400);
    }
}
