/*
 * Checks SerializableDictionary, a hash table kept in parallel arrays so that it can be saved as
 * JSON and cloned with a template. Entries live in numbered slots: a removal puts its slot on a
 * free stack, the next add takes it from there, and enumeration walks the slots in order. A
 * version number lets enumerators notice changes. The later tests save and load the arrays and
 * check that lookups, free slots and damaged state survive the trip.
 */
using Engine;

namespace Kiln.Tests.Collections;

/// <summary>
/// A component with a dictionary field, registered and named by its full type name in the template
/// test.
/// </summary>
public sealed class DictionaryHolder : Behaviour
{
    public SerializableDictionary<string, int> Scores = new();
}

[Collection(KilnStatics.Name)]
public class SerializableDictionaryTests
{
    /// <summary>
    /// Fills slots 0, 1 and 2, exactly the smallest capacity, so a test can free a slot without any
    /// resize in between.
    /// </summary>
    static SerializableDictionary<string, int> Abc()
    {
        var d = new SerializableDictionary<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        d.Add("c", 3);
        return d;
    }

    /// <summary>
    /// A full table moves to the first prime in its table that is at least twice the old capacity:
    /// 3 to 7, 7 to 17, 17 to 37, 37 to 89. The list records the count at which each new capacity
    /// first appears.
    /// </summary>
    [Fact]
    public void CapacityGrowsThroughTheTablePrimes()
    {
        var d = new SerializableDictionary<int, int>();
        var seen = new List<(int entries, int capacity)>();
        for (int i = 0; i < 38; i++)
        {
            d.Add(i, i);
            if (seen.Count == 0 || seen[^1].capacity != d.Capacity) seen.Add((d.Count, d.Capacity));
        }
        Assert.Equal(new[] { (1, 3), (4, 7), (8, 17), (18, 37), (38, 89) }, seen);
        Assert.Equal(11, new SerializableDictionary<int, int>(10).Capacity);
        Assert.Equal(3, new SerializableDictionary<int, int>().Capacity);
        for (int i = 0; i < 38; i++) Assert.Equal(i, d[i]);
    }

    /// <summary>
    /// The answer is the smallest fitting prime, and a prime answers itself: 7199369 stays, 7199370
    /// goes up to 7199371.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, 7)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)]
    public void GetPrime(int min, int expected) => Assert.Equal(expected, SerializableDictionary.PrimeHelper.GetPrime(min));

    [Fact]
    public void PrimeHelperEdges()
    {
        Assert.Equal("min < 0", Assert.Throws<ArgumentException>(() => SerializableDictionary.PrimeHelper.GetPrime(-1)).Message);
        Assert.True(SerializableDictionary.PrimeHelper.IsPrime(1));
        Assert.False(SerializableDictionary.PrimeHelper.IsPrime(9));
        // Twice 1,100,000,000 does not fit in an int, so the result is held at a fixed largest
        // prime.
        Assert.Equal(2146435069, SerializableDictionary.PrimeHelper.ExpandPrime(1100000000));
    }

    [Fact]
    public void FreedSlotIsReusedAndEnumerationFollowsSlots()
    {
        var d = Abc();
        d.Remove("b");
        Assert.Equal(new[] { "a", "c" }, d.Keys);
        // The new key takes slot 1, freed by "b", and so comes before "c" although it was added
        // later.
        d.Add("d", 4);
        Assert.Equal(new[] { "a", "d", "c" }, d.Select(p => p.Key));
        Assert.Equal(new[] { 1, 4, 3 }, d.Values);
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void KeyErrorsAndDefaults()
    {
        var d = Abc();
        Assert.Equal("Key already exists: a", Assert.Throws<ArgumentException>(() => d.Add("a", 9)).Message);
        d["a"] = 9;
        Assert.Equal(9, d["a"]);
        Assert.Equal("zz", Assert.Throws<KeyNotFoundException>(() => d["zz"]).Message);
        // The two-argument indexer returns the given fallback instead of throwing.
        Assert.Equal(-1, d["zz", -1]);
        Assert.Throws<ArgumentNullException>(() => d.ContainsKey(null!));
        Assert.False(d.TryGetValue("zz", out _));
    }

    [Fact]
    public void RemovingAPairNeedsItsValueToMatch()
    {
        var d = Abc();
        int version = d.Version;
        Assert.False(d.Remove("zz"));
        Assert.False(d.Remove(new KeyValuePair<string, int>("a", 5)));
        // Removals that find nothing leave the version alone, so running enumerators stay valid.
        Assert.Equal(version, d.Version);
        Assert.True(d.ContainsKey("a"));
        Assert.True(d.Remove(new KeyValuePair<string, int>("a", 1)));
        Assert.False(d.ContainsKey("a"));
    }

    [Fact]
    public void ChangesDuringEnumerationAreCaught()
    {
        var changes = new (string name, Action<SerializableDictionary<string, int>> change)[]
        {
            ("add", d => d.Add("x", 0)), ("set", d => d["a"] = 5), ("remove", d => d.Remove("a")), ("clear", d => d.Clear()),
        };
        foreach (var (name, change) in changes)
        {
            var d = Abc();
            var e = d.GetEnumerator();
            Assert.True(e.MoveNext());
            int before = d.Version;
            change(d);
            var error = Assert.Throws<InvalidOperationException>(() => e.MoveNext());
            // The case name goes in as the failure message, to tell which of the four changes went
            // unnoticed.
            Assert.True($"Enumerator version {before} != Dictionary version {d.Version}" == error.Message, name);
        }
        // Clearing a dictionary that is already empty changes nothing, so the enumerator just
        // ends.
        var empty = new SerializableDictionary<string, int>();
        var quiet = empty.GetEnumerator();
        empty.Clear();
        Assert.False(quiet.MoveNext());
    }

    [Fact]
    public void CopyToChecksRoom()
    {
        var d = Abc();
        var target = new KeyValuePair<string, int>[5];
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => d.CopyTo(target, -1));
        // The single-string constructor of ArgumentOutOfRangeException takes a parameter name, so
        // the whole text lands in ParamName.
        Assert.Equal("index = -1 array.Length = 5", range.ParamName);
        Assert.StartsWith("The number of elements in the dictionary (3) is greater than the available space from index to the end of the destination array 5.",
            Assert.Throws<ArgumentException>(() => d.CopyTo(target, 3)).Message);
        // Index 2 leaves three places, an exact fit; index 3 above left two.
        d.CopyTo(target, 2);
        Assert.Equal(new[] { "a", "b", "c" }, target[2..].Select(p => p.Key));
    }

    [Fact]
    public void ContainsValueLooksOnlyAtSlotsInUse()
    {
        var d = new SerializableDictionary<int, string?>();
        d.Add(1, "one");
        d.Add(2, null);
        Assert.True(d.ContainsValue(null));
        d.Remove(2);
        // The freed slot holds null too, but it is not in use.
        Assert.False(d.ContainsValue(null));
        Assert.True(d.ContainsValue("one"));
    }

    [Fact]
    public void DialectRoundTripKeepsSlotsFreeStackAndLookups()
    {
        var d = Abc();
        d.Remove("b");
        var json = JsonDialect.Serialize(d);
        // Slot 1, freed by "b", heads the free stack and is saved with it.
        Assert.Contains("\"_FreeList\":1", json);
        var back = JsonDialect.Deserialize<SerializableDictionary<string, int>>(json)!;
        Assert.Equal(new[] { "a", "c" }, back.Keys);
        Assert.Equal(3, back["c"]);
        // Text hashes differ between processes: stored hashes from "another process" must not hide the keys.
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        // The altered hashes match no key, so the lookups below work only if loading computes them
        // afresh.
        node["_HashCodes"] = new System.Text.Json.Nodes.JsonArray(12345, -1, 67890);
        var rehashed = JsonDialect.Deserialize<SerializableDictionary<string, int>>(node.ToJsonString())!;
        Assert.Equal(1, rehashed["a"]);
        Assert.Equal(3, rehashed["c"]);
        // The free stack came back as well: "e" goes into slot 1, between the others.
        back.Add("e", 5);
        Assert.Equal(new[] { "a", "e", "c" }, back.Keys);
    }

    [Fact]
    public void StateThatDoesNotHoldTogetherIsRebuiltFromItsPairs()
    {
        using var log = Log.Capture();
        // Two buckets against three entries in the other arrays is inconsistent. _Count is 2, so
        // the rebuild keeps the first two pairs and drops "z".
        const string json = """{"_Buckets":[0,-1],"_HashCodes":[1,2,3],"_Next":[-1,-1,-1],"_Count":2,"_Keys":["x","y","z"],"_Values":[7,8,9]}""";
        var d = JsonDialect.Deserialize<SerializableDictionary<string, int>>(json)!;
        Assert.Equal(new[] { "x", "y" }, d.Keys);
        Assert.Equal(8, d["y"]);
        Assert.Single(log.Errors);

        // With no arrays at all, the dictionary must still answer lookups and accept a first
        // entry.
        var blank = JsonDialect.Deserialize<SerializableDictionary<string, int>>("{}")!;
        Assert.False(blank.ContainsKey("x"));
        blank["x"] = 1;
        Assert.Equal(1, blank["x"]);
    }

    [Fact]
    public void TemplateCloneCarriesTheDictionary()
    {
        using var host = KilnStatics.Reset();
        ComponentRegistry.Register(typeof(DictionaryHolder));
        var d = Abc();
        d.Remove("a");
        var template = Template.Parse(
            $$"""{ "name": "Holder", "components": [ { "$type": "{{typeof(DictionaryHolder).FullName}}", "Scores": {{JsonDialect.Serialize(d)}} } ] }""",
            "Holder")!;
        var first = template.Instantiate().GetComponent<DictionaryHolder>()!;
        var second = template.Instantiate().GetComponent<DictionaryHolder>()!;
        Assert.Equal(new[] { "b", "c" }, first.Scores.Keys);
        Assert.Equal(3, first.Scores["c"]);
        // Each instance owns its dictionary: a change in the first must not reach the second.
        first.Scores["b"] = 20;
        Assert.Equal(2, second.Scores["b"]);
    }
}
