/*
 * Checks the copy, JSON, base64 and buffer helpers and the arrival test for a NavMeshAgent. The
 * small types at the top are shaped for the copy tests: a node that can form shared links and
 * cycles, a record with a field beside a property, and a class without the serializable mark.
 * Copies are judged by identity as well as value, and then changed to see that the source stays as
 * it was. Tests that look up ids or build engine objects first call KilnStatics.Reset and hold the
 * host until they end.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Text;
using Engine;

namespace Kiln.Tests.Core;

/// <summary>
/// Next and Other can point at the same node, which lets a test tell a copied graph from a tree
/// with duplicated nodes.
/// </summary>
[Serializable]
public class CopyNode
{
    public string Name = "";
    public List<int> Values = new();
    public CopyNode? Next;
    public CopyNode? Other;
    public int[,] Grid = new int[0, 0];
    /// <summary>
    /// Skipped by the copy, so it reads 0 there even when the source holds 9.
    /// </summary>
    [NonSerialized] public int Scratch;
}

/// <summary>
/// The JSON forms carry the field but not the property, so after a round trip Hidden is back at its
/// initializer's "new".
/// </summary>
[Serializable]
public class JsonRecord
{
    public int Kept;
    public string Hidden { get; set; } = "new";
}

/// <summary>
/// Lacks [Serializable] on purpose: that is what makes DeepCopy throw.
/// </summary>
public class NotMarked
{
    public int Value;
}

[Collection(KilnStatics.Name)]
public class KilnMiscExtensionsTests
{
    [Fact]
    public void DeepCopyKeepsSharedReferencesAndCycles()
    {
        var shared = new CopyNode { Name = "shared", Values = { 1, 2 } };
        var root = new CopyNode { Name = "root", Next = shared, Other = shared, Grid = new[,] { { 1, 2 }, { 3, 4 } }, Scratch = 9 };
        shared.Next = root;   // a cycle back to the root

        var copy = root.DeepCopy()!;
        Assert.NotSame(root, copy);
        Assert.NotSame(shared, copy.Next);
        // One source object must give one copy, however many references lead to it. Copying per
        // reference would split Next from Other and never finish on the cycle.
        Assert.Same(copy.Next, copy.Other);
        Assert.Same(copy, copy.Next!.Next);
        Assert.Equal(new[] { 1, 2 }, copy.Next.Values);
        Assert.Equal(4, copy.Grid[1, 1]);
        Assert.Equal(0, copy.Scratch);

        // Changing the copy's list and array shows that neither is shared with the source.
        copy.Next.Values.Add(3);
        copy.Grid[0, 0] = 7;
        Assert.Equal(new[] { 1, 2 }, shared.Values);
        Assert.Equal(1, root.Grid[0, 0]);
    }

    [Fact]
    public void DeepCopyCarriesFrameworkRecordsAndDictionaries()
    {
        using var host = KilnStatics.Reset();
        var d = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        var copy = d.DeepCopy()!;
        copy["a"] = 10;
        Assert.Equal(1, d["a"]);
        Assert.Equal(2, copy["b"]);

        var options = new SavedOptions { Flags = eOptionFlags.MuteMusic };
        var optionsCopy = options.DeepCopy()!;
        Assert.Equal(eOptionFlags.MuteMusic, optionsCopy.Flags);
        // The copy is an object of its own in the id registry.
        Assert.NotEqual(options.InstanceId, optionsCopy.InstanceId);
        Assert.Same(optionsCopy, KilnObject.FindInstance<SavedOptions>(optionsCopy.InstanceId));
        Assert.Same(options, KilnObject.FindInstance<SavedOptions>(options.InstanceId));
        var plain = new Dictionary<string, List<int>> { ["x"] = new() { 5 } };
        var plainCopy = plain.DeepCopy()!;
        plainCopy["x"].Add(6);
        Assert.Single(plain["x"]);
    }

    [Fact]
    public void DeepCopyRefusesWhatIsNotSerialisable()
    {
        Assert.Throws<SerializationException>(() => new NotMarked().DeepCopy());
        // The list type itself can be serialized; the unmarked element inside it causes the
        // refusal, so the check must reach nested objects.
        Assert.Throws<SerializationException>(() => ((object)new List<object> { new NotMarked() }).DeepCopy(null));
        Assert.Throws<SerializationException>(() => ((object)new Action(() => { })).DeepCopy(null));
    }

    [Fact]
    public void ByteFormIsTheDialectAndGoesThroughASerializer()
    {
        var record = new JsonRecord { Kept = 4 };
        Assert.Equal("{\"Kept\":4}", Encoding.UTF8.GetString(record.ToByteArray()));
        var options = new SavedOptions { Flags = eOptionFlags.MuteSound };
        var copy = options.DeepCopy(KilnJsonSerializer.Instance)!;
        Assert.NotSame(options, copy);
        Assert.Equal(eOptionFlags.MuteSound, copy.Flags);
        // A null source gives a null copy rather than an exception.
        Assert.Null(((CopyNode?)null).DeepCopy());
    }

    [Fact]
    public void JsonCopyCarriesOnlyFields()
    {
        var record = new JsonRecord { Kept = 3, Hidden = "changed" };
        var copy = record.DeepCopyJson()!;
        Assert.Equal((3, "new"), (copy.Kept, copy.Hidden));
        Assert.Contains("\n", record.ToJson(true));
        Assert.Equal("{\"Kept\":3}", record.ToJson(false));
        // A key with no matching field is ignored, so JSON with extra entries still loads.
        Assert.Equal(5, "{\"Kept\":5,\"unknown\":1}".FromJson<JsonRecord>()!.Kept);
    }

    /// <summary>
    /// The last row reaches both symbols of the standard alphabet: bytes 251, 255, 1 split into the
    /// six-bit groups 62, 63, 60, 1, which are '+', '/', '8', 'B'. A single byte needs two padding
    /// signs.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0 }, "AA==")]
    [InlineData(new byte[] { 251, 255, 1 }, "+/8B")]
    public void Base64RoundTrips(byte[] bytes, string text)
    {
        Assert.Equal(text, bytes.GetString());
        Assert.Equal(bytes, text.GetBytes());
    }

    [Fact]
    public void BuffersResetAndBadBase64Throws()
    {
        Assert.Throws<FormatException>(() => "not base64!".GetBytes());
        var builder = new StringBuilder("abc");
        // Called as a static method because StringBuilder has its own Clear, which would win over
        // the extension in a normal call.
        Assert.Same(builder, KilnMiscExtensions.Clear(builder));
        Assert.Equal(0, builder.Length);
        // The stream starts with Length 8, so a final 0 shows that Reset truncates it and does not
        // merely rewind. The two flags make it writable and its buffer visible.
        var memory = new MemoryStream(new byte[8], 0, 8, true, true);
        memory.Reset();
        Assert.Equal(0, memory.Length);
    }

    /// <summary>
    /// The test fixes the stopping distance at 2, so the last row also shows that a remaining
    /// distance equal to it counts as reached.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true, 0f, false)]     // still planning
    [InlineData(false, 3f, true, 0f, false)]    // farther than the stopping distance
    [InlineData(false, 1f, false, 5f, true)]    // no path: arrived whatever the speed
    [InlineData(false, 1f, true, 0.5f, false)]  // within reach but still moving
    [InlineData(false, 2f, true, 0f, true)]     // within reach and standing
    public void ReachedPath(bool pending, float remaining, bool hasPath, float speed, bool expected)
    {
        using var host = KilnStatics.Reset();
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.pathPending = pending;
        agent.remainingDistance = remaining;
        agent.stoppingDistance = 2f;
        agent.hasPath = hasPath;
        agent.velocity = new Vector3(speed, 0, 0);
        Assert.Equal(expected, agent.ReachedPath());
    }
}
