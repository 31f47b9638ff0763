/*
 * Checks the instance registry behind KilnObject, then the logging helpers and cached transform of
 * KilnScript. Constructing a KilnObject takes the next id and registers the object; FindInstance
 * looks it up by id and answers null if the type does not fit or the object has been collected.
 * The script tests capture log lines and compare them whole, level and prefix included. Ids,
 * registry and log are process-wide, so each test starts with KilnStatics.Reset, and literal ids
 * such as 1 and 2 depend on that.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Kiln.Tests.Core;

[Collection(KilnStatics.Name)]
public class KilnObjectTests
{
    /// <summary>
    /// BigJuice derives from Juice while Request stands apart, which gives the type filter both a
    /// match through a base class and a mismatch.
    /// </summary>
    class Juice : KilnObject { }
    sealed class BigJuice : Juice { }
    sealed class Request : KilnObject
    {
        public int count = 3;
    }

    [Fact]
    public void IdsCountUpFromOneAndNameTheMostDerivedClass()
    {
        using var host = KilnStatics.Reset();
        var first = new Juice();
        var second = new BigJuice();
        Assert.Equal(1, first.InstanceId);
        Assert.Equal(2, second.InstanceId);
        Assert.Equal(2, KilnObject.InstanceCounter);
        // The stored name must be one Type.GetType can resolve; the bare class name of a nested
        // type would give null here.
        Assert.Equal(typeof(BigJuice), Type.GetType(second.RuntimeTypeName));
        Assert.Equal(typeof(Juice), Type.GetType(first.RuntimeTypeName));
    }

    [Fact]
    public void FindInstanceFiltersByType()
    {
        using var host = KilnStatics.Reset();
        var big = new BigJuice();
        var request = new Request();
        Assert.Same(big, KilnObject.FindInstance<Juice>(big.InstanceId));
        Assert.Same(big, KilnObject.FindInstance<KilnObject>(big.InstanceId));
        Assert.Null(KilnObject.FindInstance<Juice>(request.InstanceId));
        Assert.Null(KilnObject.FindInstance<Juice>(999));
    }

    /// <summary>
    /// Not inlined, so the only strong reference dies with this frame. Inside the caller, the JIT
    /// could keep the object alive through the collection and make the test unreliable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long MakeAndDrop() => new Juice().InstanceId;

    [Fact]
    public void ACollectedObjectIsNoLongerFoundAndItsIdIsNotReused()
    {
        using var host = KilnStatics.Reset();
        long dropped = MakeAndDrop();
        // The first pass queues any finalizers, the wait lets them run, and the second pass
        // reclaims the objects they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Null(KilnObject.FindInstance<Juice>(dropped));
        // The counter goes on from the dropped id: 1 was used, so the next object gets 2.
        Assert.Equal(dropped + 1, new Juice().InstanceId);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeAndDropMany(int count)
    {
        for (int i = 0; i < count; i++) _ = new Juice();
    }

    [Fact]
    public void TheRegistryDropsEntriesOfCollectedObjectsAsItGrows()
    {
        using var host = KilnStatics.Reset();
        var kept = new Juice();
        MakeAndDropMany(3000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        MakeAndDropMany(3000);
        // In all 6001 objects were made. A count below 4000 means at least 2002 entries were
        // purged, with no explicit cleanup call: adding the second batch did it.
        Assert.True(KilnObject.InstanceLookup.Count < 4000, $"registry holds {KilnObject.InstanceLookup.Count} entries");
        // Besides checking the lookup, this use keeps the object reachable through the collections
        // above.
        Assert.Same(kept, KilnObject.FindInstance<Juice>(kept.InstanceId));
    }

    [Fact]
    public void ARecordReadBackFromJsonKeepsItsConstructedId()
    {
        using var host = KilnStatics.Reset();
        var saved = new Request { count = 8 };
        string json = JsonDialect.Serialize(saved);
        Assert.Contains($"\"{KilnObject.RTT_FIELDNAME}\":", json);
        Assert.Contains($"\"{KilnObject.ID_FIELDNAME}\":1", json);

        var loaded = JsonDialect.Deserialize<Request>(json)!;
        Assert.Equal(8, loaded.count);
        // Loading runs the constructor, which takes id 2, and the 1 stored in the JSON does not
        // replace it. Otherwise two live objects would claim id 1.
        Assert.Equal(2, loaded.InstanceId);
        Assert.Same(loaded, KilnObject.FindInstance<Request>(2));
        Assert.Same(saved, KilnObject.FindInstance<Request>(1));
    }
}

[Collection(KilnStatics.Name)]
public class KilnScriptTests
{
    /// <summary>
    /// Each row pairs a call with the one line it must log. A null message still leaves the prefix
    /// with its trailing space, and echo logs as an error although its text is no failure.
    /// </summary>
    public static TheoryData<Action, LogLevel, string> Helpers => new()
    {
        { () => KilnScript.assert(false, "boom"), LogLevel.Error, "[Assert] boom" },
        { () => KilnScript.assert(false, null), LogLevel.Error, "[Assert] " },
        { () => KilnScript.NotSupported(3), LogLevel.Error, "[NotSupported] 3" },
        { () => KilnScript.NotImplemented("tilt"), LogLevel.Error, "[NotImplemented] tilt" },
        { () => KilnScript.echo("interrupted"), LogLevel.Error, "[Echo] interrupted" },
        { () => KilnScript.fatal("bad"), LogLevel.Error, "[Error] bad" },
        { () => KilnScript.log("hello"), LogLevel.Info, "[Log] hello" },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void LogHelpersPrefixTheirLines(Action call, LogLevel level, string expected)
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        call();
        Assert.Equal(new[] { (level, expected) }, log.Lines);
    }

    [Fact]
    public void ChecksLogOnlyOnFailureAndAnswerTheirCondition()
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        KilnScript.assert(true, "fine");
        Assert.True(KilnScript.SanityCheck(true, "fine"));

        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        Assert.True(KilnScript.SanityNull(go, "present"));   // a plain reference test
        // Checked before the failing calls, so that the lines they log cannot hide one from a
        // check that passed.
        Assert.Empty(log.Lines);

        Assert.False(KilnScript.SanityCheck(false, "broken"));
        Assert.False(KilnScript.SanityNull(null, "missing"));
        Assert.Equal(new[] { "[Assert] broken", "[Assert] missing" }, log.Errors);
    }

    [Fact]
    public void NothingIsLoggedWithTheLogSwitchedOff()
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        Log.Enabled = false;
        KilnScript.log("quiet");
        // Fatal lines are logged as errors, yet the switch silences them as well.
        KilnScript.fatal("quiet");
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Exposes the cached field, so a test can look at it without the lookup that reading transform
    /// would trigger.
    /// </summary>
    sealed class Probe : KilnScript
    {
        public Transform? Cached => CachedTransform;
    }

    [Fact]
    public void TransformIsTheBehavioursOwn()
    {
        using var host = KilnStatics.Reset();
        var parent = new GameObject("parent");
        var go = new GameObject("probe", parent.transform);
        var probe = go.AddComponent<Probe>();
        Assert.Null(probe.Cached);                       // looked up on first use
        var t = probe.transform;
        Assert.Same(go.transform, t);
        Assert.NotSame(parent.transform, t);
        Assert.Same(t, probe.Cached);

        // Once the behaviour has gone, the last transform it had is what it answers.
        EngineObject.DestroyImmediate(probe);
        Assert.Same(t, probe.transform);
        // This probe's transform was never read while it lived, so nothing was cached and it
        // answers null.
        var unread = go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(unread);
        Assert.Null(unread.transform);
    }
}
