/*
 * Stores a chained hash table in parallel arrays and moves it to and from JSON field by field.
 * Lookups go through FindIndex and writes through Insert; both take a bucket from HashOf and
 * follow _Next from slot to slot. Slots below _Count are either live, with a hash of 0 or more, or
 * freed, with hash -1 and linked from _FreeList through the same _Next array. The JSON converter
 * writes what Store hands out; on reading it gathers the fields in whatever order they come and
 * passes them to Restore, which checks and rehashes them. PrimeHelper picks the array sizes.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kiln;

/// <summary>
/// A hash dictionary whose whole state is plain arrays and integers, so templates and the JSON dialect store
/// and restore it as it stands. Separate chaining over parallel slot arrays, prime bucket counts, a stack of
/// freed slots, and a version that invalidates enumerators. Slot order is insertion order until a freed slot is reused.
/// </summary>
[Serializable]
[JsonConverter(typeof(SerializableDictionaryJsonConverter))]
public class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    /// <summary>
    /// Holds the first slot of each bucket's chain, or -1 for an empty bucket. It is null after an
    /// empty state was restored.
    /// </summary>
    [SerializeField] int[]? _Buckets;
    /// <summary>
    /// Non-negative for a live slot and -1 for a freed one; loops over the slots rely on this sign
    /// to skip freed ones.
    /// </summary>
    [SerializeField] int[]? _HashCodes;
    /// <summary>
    /// For a live slot, the next slot in its bucket; for a freed slot, the next freed one. -1 ends
    /// both kinds of chain.
    /// </summary>
    [SerializeField] int[]? _Next;
    /// <summary>
    /// Slots handed out so far, freed ones included. Three adds and one removal leave _Count 3,
    /// _FreeCount 1 and Count 2.
    /// </summary>
    [SerializeField] int _Count;
    /// <summary>
    /// Raised by each insert, overwrite, removal and non-empty Clear, so a running enumerator
    /// notices the change.
    /// </summary>
    [SerializeField] int _Version;
    [SerializeField] int _FreeList;
    [SerializeField] int _FreeCount;
    /// <summary>
    /// Indexed by slot, like _Values. Freed and unused slots hold defaults, so the array length is
    /// not the entry count, and a reader must skip those slots.
    /// </summary>
    public TKey[]? _Keys;
    public TValue[]? _Values;

    // Not stored: a restored dictionary takes the comparer its constructor chose.
    readonly IEqualityComparer<TKey> _Comparer;

    public SerializableDictionary() : this(0, null) { }

    public SerializableDictionary(int capacity) : this(capacity, null) { }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer) { }

    public SerializableDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Initialize(capacity);
        _Comparer = comparer ?? EqualityComparer<TKey>.Default;
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary) : this(dictionary, null) { }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary?.Count ?? 0, comparer)
    {
        // The chained constructor call runs before this check, hence the null-conditional Count
        // above; a null argument is reported here.
        ArgumentNullException.ThrowIfNull(dictionary);
        // Add throws when two keys that the source keeps apart are equal under this dictionary's
        // comparer.
        foreach (var pair in dictionary)
            Add(pair.Key, pair.Value);
    }

    public int Count => _Count - _FreeCount;

    public bool IsReadOnly => false;

    /// <summary>The number of slots, which is also the number of buckets.</summary>
    public int Capacity => _Buckets?.Length ?? 0;

    public TValue this[TKey key]
    {
        get
        {
            int s = FindIndex(key);
            if (s < 0) throw new KeyNotFoundException(key!.ToString());
            return _Values![s];
        }
        set => Insert(key, value, false);
    }

    /// <summary>
    /// A missing key returns defaultValue without storing it.
    /// </summary>
    public TValue this[TKey key, TValue defaultValue]
    {
        get
        {
            int s = FindIndex(key);
            return s < 0 ? defaultValue : _Values![s];
        }
    }

    public void Add(TKey key, TValue value) => Insert(key, value, true);

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => FindIndex(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        if (_HashCodes is null || _Values is null) return false;
        var equality = EqualityComparer<TValue>.Default;
        for (int s = 0; s < _Count; s++)
        {
            // Freed slots hold default values, so without this skip a search for 0 or null could
            // match a removed entry.
            if (_HashCodes[s] < 0) continue;
            if (value is null ? _Values[s] is null : equality.Equals(_Values[s], value))
                return true;
        }
        return false;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        int s = FindIndex(item.Key);
        return s >= 0 && EqualityComparer<TValue>.Default.Equals(_Values![s], item.Value);
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int s = FindIndex(key);
        if (s < 0)
        {
            value = default;
            return false;
        }
        // _Values is a public field and may be replaced by a shorter array; a slot beyond its end
        // is logged and reported as missing instead of throwing.
        if (s < _Values!.Length)
        {
            value = _Values[s];
            return true;
        }
        value = default;
        Log.Error("Index bigger??? " + s + "/" + _Values.Length);
        return false;
    }

    public bool Remove(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (_Buckets is null || _Buckets.Length == 0) return false;
        int h = HashOf(key);
        int b = h % _Buckets.Length;
        int previous = -1;
        // Tracks the previous slot because the chain is singly linked and the one before the match
        // must be relinked around it.
        for (int s = _Buckets[b]; s >= 0; previous = s, s = _Next![s])
        {
            if (_HashCodes![s] != h || !_Comparer.Equals(_Keys![s], key)) continue;
            if (previous < 0) _Buckets[b] = _Next![s];
            else _Next![previous] = _Next[s];
            // Marks the slot as freed and pushes it on the free stack; _Count stays as it is.
            // Removing slot 1 and then slot 3 from a full table leaves _FreeList 3, _Next[3] = 1
            // and _Next[1] = -1, so the next new key takes slot 3.
            _HashCodes[s] = -1;
            _Next[s] = _FreeList;
            // Resetting key and value lets go of any objects they refer to.
            _Keys[s] = default!;
            _Values![s] = default!;
            _FreeList = s;
            _FreeCount++;
            _Version++;
            return true;
        }
        return false;
    }

    /// <summary>Removes the pair only when the stored value matches it too.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public void Clear()
    {
        // Also covers the null arrays of an empty restored state. A table whose entries were all
        // removed still has _Count above 0, so it goes on and resets its free stack. Capacity is
        // kept.
        if (_Count <= 0) return;
        Array.Fill(_Buckets!, -1);
        Array.Clear(_Keys!, 0, _Count);
        Array.Clear(_Values!, 0, _Count);
        Array.Clear(_HashCodes!, 0, _Count);
        Array.Clear(_Next!, 0, _Count);
        _FreeList = -1;
        _Count = 0;
        _FreeCount = 0;
        _Version++;
    }

    /// <summary>A new array of the keys in slot order.</summary>
    public TKey[] Keys
    {
        get
        {
            // The exact size relies on _FreeCount matching the number of slots marked -1; with too
            // small a Count the loop would run off the array.
            var keys = new TKey[Count];
            for (int s = 0, i = 0; s < _Count; s++)
                if (_HashCodes![s] >= 0) keys[i++] = _Keys![s];
            return keys;
        }
    }

    /// <summary>A new array of the values in slot order.</summary>
    public TValue[] Values
    {
        get
        {
            var values = new TValue[Count];
            for (int s = 0, i = 0; s < _Count; s++)
                if (_HashCodes![s] >= 0) values[i++] = _Values![s];
            return values;
        }
    }

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    /// <summary>A platform dictionary holding a copy of the entries, keyed by the key type's default equality.</summary>
    public Dictionary<TKey, TValue> AsDictionary
    {
        get
        {
            // Add throws if this dictionary's comparer keeps apart two keys that default equality
            // treats as equal.
            var copy = new Dictionary<TKey, TValue>(Count);
            for (int s = 0; s < _Count; s++)
                if (_HashCodes![s] >= 0) copy.Add(_Keys![s], _Values![s]);
            return copy;
        }
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        // An index equal to array.Length gets past this check, but the next one then accepts only
        // an empty dictionary.
        if (index < 0 || index > array.Length)
            throw new ArgumentOutOfRangeException(string.Format("index = {0} array.Length = {1}", index, array.Length));
        if (array.Length - index < Count)
            throw new ArgumentException(string.Format(
                "The number of elements in the dictionary ({0}) is greater than the available space from index to the end of the destination array {1}.",
                Count, array.Length));
        for (int s = 0; s < _Count; s++)
            if (_HashCodes![s] >= 0)
                array[index++] = new KeyValuePair<TKey, TValue>(_Keys![s], _Values![s]);
    }

    /// <summary>
    /// Returns the struct itself, so foreach over the concrete type allocates no enumerator; the
    /// interface versions box it.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Clearing the sign bit keeps h % length a valid index and keeps live hashes apart from the -1
    /// of freed slots: a comparer hash of -1 becomes 2147483647.
    /// </summary>
    int HashOf(TKey key) => _Comparer.GetHashCode(key!) & 0x7FFFFFFF;

    /// <summary>
    /// Leaves _Count and _FreeCount alone, so they must be 0 when it is called. A capacity of 0
    /// gives 3 slots and a capacity of 10 gives 11.
    /// </summary>
    void Initialize(int capacity)
    {
        int size = SerializableDictionary.PrimeHelper.GetPrime(capacity);
        _Buckets = new int[size];
        // 0 is a valid slot, so empty buckets need -1.
        Array.Fill(_Buckets, -1);
        _Keys = new TKey[size];
        _Values = new TValue[size];
        _HashCodes = new int[size];
        _Next = new int[size];
        _FreeList = -1;
    }

    /// <summary>
    /// Returns the slot of a live key, or -1 when it is absent. The stored hash is compared first,
    /// which spares most comparer calls on keys that merely share a bucket.
    /// </summary>
    int FindIndex(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (_Buckets is null || _Buckets.Length == 0) return -1;
        int h = HashOf(key);
        for (int s = _Buckets[h % _Buckets.Length]; s >= 0; s = _Next![s])
            if (_HashCodes![s] == h && _Comparer.Equals(_Keys![s], key))
                return s;
        return -1;
    }

    /// <summary>
    /// Finds the key or gives it a slot. For an existing key, add = true throws and add = false
    /// overwrites the value in its slot, so its place in the order stays.
    /// </summary>
    void Insert(TKey key, TValue value, bool add)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        // An empty restored state has no arrays, so they are made on the first insert.
        if (_Buckets is null || _Buckets.Length == 0) Initialize(0);
        int h = HashOf(key);
        int b = h % _Buckets!.Length;
        for (int s = _Buckets[b]; s >= 0; s = _Next![s])
        {
            if (_HashCodes![s] != h || !_Comparer.Equals(_Keys![s], key)) continue;
            if (add) throw new ArgumentException("Key already exists: " + key);
            _Values![s] = value;
            // Overwriting counts as a change too: assigning to an existing key inside a foreach
            // makes the next MoveNext throw.
            _Version++;
            return;
        }
        int slot;
        // Freed slots are used up first, so the table grows only when each slot holds a live
        // entry.
        if (_FreeCount > 0)
        {
            slot = _FreeList;
            _FreeList = _Next![slot];
            _FreeCount--;
        }
        else
        {
            if (_Count == _Buckets.Length)
            {
                Resize();
                // The bucket depends on the array length, so it must be worked out again. When 3
                // slots grow to 7, hash 10 moves from bucket 1 to bucket 3.
                b = h % _Buckets.Length;
            }
            slot = _Count++;
        }
        _HashCodes![slot] = h;
        // The new slot becomes the head of its chain, so it must take over the old head before
        // _Buckets[b] is overwritten.
        _Next![slot] = _Buckets[b];
        _Keys![slot] = key;
        _Values![slot] = value;
        _Buckets[b] = slot;
        _Version++;
    }

    void Resize() => Resize(SerializableDictionary.PrimeHelper.ExpandPrime(_Count), false);

    /// <summary>
    /// Copies the slots to the same positions in new arrays and rebuilds each bucket chain; slot
    /// order survives. Restore calls it with an unchanged size just to recompute the hashes.
    /// </summary>
    void Resize(int newSize, bool forceNewHashCodes)
    {
        var buckets = new int[newSize];
        Array.Fill(buckets, -1);
        var keys = new TKey[newSize];
        var values = new TValue[newSize];
        var hashCodes = new int[newSize];
        var next = new int[newSize];
        Array.Copy(_Keys!, keys, _Count);
        Array.Copy(_Values!, values, _Count);
        Array.Copy(_HashCodes!, hashCodes, _Count);
        // Copied for the sake of the freed slots' links; the links of live slots are overwritten
        // below.
        Array.Copy(_Next!, next, _Count);
        if (forceNewHashCodes)
            for (int s = 0; s < _Count; s++)
                if (hashCodes[s] != -1) hashCodes[s] = HashOf(keys[s]);
        for (int s = 0; s < _Count; s++)
        {
            // A freed slot keeps its link in the free stack.
            if (hashCodes[s] < 0) continue;
            int b = hashCodes[s] % newSize;
            next[s] = buckets[b];
            buckets[b] = s;
        }
        // The fields change only after the new arrays are complete, so an exception while hashing
        // a key leaves the old arrays in place.
        _Buckets = buckets;
        _Keys = keys;
        _Values = values;
        _HashCodes = hashCodes;
        _Next = next;
    }

    /// <summary>
    /// Takes stored state as it stands, then recomputes every hash: text and other hashes differ from one process to
    /// the next, so stored hashes would miss their buckets. State that does not hold together is logged and rebuilt
    /// from the pairs it still holds.
    /// </summary>
    internal void Restore(int[]? buckets, int[]? hashCodes, int[]? next, int count, int version, int freeList, int freeCount,
        TKey[]? keys, TValue[]? values)
    {
        _Version = version;
        // An empty state drops the arrays the constructor made; lookups and Insert handle null
        // buckets.
        if (buckets is null && count <= 0)
        {
            _Buckets = _HashCodes = _Next = null;
            _Keys = null;
            _Values = null;
            _Count = _FreeCount = 0;
            _FreeList = -1;
            return;
        }
        // -1 matches no array length, so missing buckets fail the shape test.
        int size = buckets?.Length ?? -1;
        bool shaped = buckets is not null && hashCodes?.Length == size && next?.Length == size && keys?.Length == size
            && values?.Length == size && size > 0 && count >= 0 && count <= size && freeCount >= 0 && freeCount <= count;
        // The shape test comes first because the two helpers index the arrays up to count without
        // checking their lengths.
        if (shaped && FreeStackHolds(hashCodes!, next!, count, freeList, freeCount) && KeysPresent(hashCodes!, keys!, count))
        {
            _Buckets = buckets;
            _HashCodes = hashCodes;
            _Next = next;
            _Keys = keys;
            _Values = values;
            _Count = count;
            _FreeList = freeList;
            _FreeCount = freeCount;
            // Discards the stored bucket heads and live links and builds new ones from the keys.
            // It must run before HasDuplicateKeys, which looks keys up through these chains.
            Resize(size, true);
            if (!HasDuplicateKeys()) return;
        }
        Log.Error($"[SerializableDictionary] Stored state of a {typeof(TKey).Name} to {typeof(TValue).Name} dictionary does not hold together; rebuilt from its pairs.");
        // Works from the arguments rather than the fields: Resize filled new arrays, so the stored
        // hashes still show which slots were freed.
        Rebuild(hashCodes, keys, values, count);
    }

    /// <summary>
    /// Follows exactly freeCount links, each of which must land on a freed slot below count, and
    /// then expects -1. A looped list fails because it never reaches -1. The second pass rejects
    /// freed slots missing from the stack and hashes below -1.
    /// </summary>
    static bool FreeStackHolds(int[] hashCodes, int[] next, int count, int freeList, int freeCount)
    {
        int s = freeList;
        for (int i = 0; i < freeCount; i++)
        {
            if (s < 0 || s >= count || hashCodes[s] != -1) return false;
            s = next[s];
        }
        if (s != -1) return false;
        int freed = 0;
        for (int i = 0; i < count; i++)
            if (hashCodes[i] == -1) freed++;
            else if (hashCodes[i] < 0) return false;
        return freed == freeCount;
    }

    /// <summary>
    /// A live slot with a null key would make the later FindIndex throw.
    /// </summary>
    static bool KeysPresent(int[] hashCodes, TKey[] keys, int count)
    {
        for (int s = 0; s < count; s++)
            if (hashCodes[s] >= 0 && keys[s] is null) return false;
        return true;
    }

    /// <summary>
    /// Each live key should be found in its own slot; ending at another slot means an equal key
    /// stands ahead of it in the chain. Needs freshly built chains.
    /// </summary>
    bool HasDuplicateKeys()
    {
        for (int s = 0; s < _Count; s++)
            if (_HashCodes![s] >= 0 && FindIndex(_Keys![s]) != s)
                return true;
        return false;
    }

    /// <summary>
    /// Reads no further than the shortest of count and the three arrays. Without hashCodes, live
    /// and freed slots cannot be told apart, so nothing is kept.
    /// </summary>
    void Rebuild(int[]? hashCodes, TKey[]? keys, TValue[]? values, int count)
    {
        int n = Math.Min(Math.Max(count, 0), Math.Min(keys?.Length ?? 0, values?.Length ?? 0));
        if (hashCodes is not null) n = Math.Min(n, hashCodes.Length);
        else n = 0;
        // Zeroed before Initialize and Insert, which would otherwise go on from the rejected
        // counts.
        _Count = _FreeCount = 0;
        Initialize(n);
        for (int s = 0; s < n; s++)
            if (hashCodes![s] >= 0 && keys![s] is { } key)
                Insert(key, values![s], false);
    }

    /// <summary>
    /// Hands out the dictionary's own arrays, not copies, so a caller must only read them and be
    /// done before the dictionary changes.
    /// </summary>
    internal void Store(out int[]? buckets, out int[]? hashCodes, out int[]? next, out int count, out int version,
        out int freeList, out int freeCount, out TKey[]? keys, out TValue[]? values)
    {
        buckets = _Buckets;
        hashCodes = _HashCodes;
        next = _Next;
        count = _Count;
        version = _Version;
        freeList = _FreeList;
        freeCount = _FreeCount;
        keys = _Keys;
        values = _Values;
    }

    internal int Version => _Version;

    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        readonly SerializableDictionary<TKey, TValue> _Dictionary;
        readonly int _Version;
        int _Index;
        KeyValuePair<TKey, TValue> _Current;

        internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
        {
            _Dictionary = dictionary;
            // Later calls compare this snapshot with the live version.
            _Version = dictionary._Version;
            _Index = 0;
            _Current = default;
        }

        /// <summary>
        /// Holds the default pair before the first MoveNext and after the last one; it does not
        /// throw there.
        /// </summary>
        public KeyValuePair<TKey, TValue> Current => _Current;

        object IEnumerator.Current => _Current;

        public bool MoveNext()
        {
            CheckVersion();
            var d = _Dictionary;
            while (_Index < d._Count)
            {
                int s = _Index++;
                if (d._HashCodes![s] < 0) continue;
                _Current = new KeyValuePair<TKey, TValue>(d._Keys![s], d._Values![s]);
                return true;
            }
            // Parks the index past the end, so further calls keep returning false.
            _Index = d._Count + 1;
            _Current = default;
            return false;
        }

        public void Reset()
        {
            CheckVersion();
            _Index = 0;
            _Current = default;
        }

        public void Dispose() { }

        void CheckVersion()
        {
            if (_Version != _Dictionary._Version)
                throw new InvalidOperationException(string.Format("Enumerator version {0} != Dictionary version {1}", _Version, _Dictionary._Version));
        }
    }
}

public static class SerializableDictionary
{
    public static class PrimeHelper
    {
        /// <summary>
        /// Must stay in ascending order, because GetPrime takes the first entry that is large
        /// enough.
        /// </summary>
        public static readonly int[] Primes =
        {
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
            17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
            187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
            1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
        };

        /// <summary>Trial division by odd numbers; 1 counts as prime here, even numbers other than 2 do not.</summary>
        public static bool IsPrime(int candidate)
        {
            if ((candidate & 1) == 0) return candidate == 2;
            // A composite number has a factor no larger than its square root, so the search can
            // stop there.
            int limit = (int)Math.Sqrt(candidate);
            for (int d = 3; d <= limit; d += 2)
                if (candidate % d == 0) return false;
            return true;
        }

        /// <summary>
        /// Returns the first table entry of at least min: 8 gives 11. Beyond the table it tries odd
        /// numbers upwards, passing over primes that are one above a multiple of 101, and falls
        /// back to min if none is found below int.MaxValue.
        /// </summary>
        public static int GetPrime(int min)
        {
            if (min < 0) throw new ArgumentException("min < 0");
            foreach (int p in Primes)
                if (p >= min) return p;
            for (int n = min | 1; n < int.MaxValue; n += 2)
                if (IsPrime(n) && (n - 1) % 101 != 0)
                    return n;
            return min;
        }

        /// <summary>
        /// Doubles the size and rounds up through GetPrime: 7 gives 14 and then 17.
        /// </summary>
        public static int ExpandPrime(int oldSize)
        {
            int newSize = unchecked(2 * oldSize);
            // Compared as unsigned because the doubling can wrap to a negative int: 1200000000
            // doubles to 2400000000 unsigned, which is over the limit, so the fixed maximum is
            // returned.
            if ((uint)oldSize <= 2146435068u && (uint)newSize > 2146435069u) return 2146435069;
            return GetPrime(newSize);
        }
    }
}

/// <summary>Writes a serializable dictionary as its stored fields rather than as a JSON map.</summary>
public sealed class SerializableDictionaryJsonConverter : JsonConverterFactory
{
    /// <summary>
    /// Matches the exact generic type; a class derived from it is not matched.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    /// <summary>
    /// The key and value types are known only at run time, so the nested converter is closed over
    /// them by reflection.
    /// </summary>
    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter?)Activator.CreateInstance(
            typeof(Converter<,>).MakeGenericType(typeToConvert.GetGenericArguments()),
            BindingFlags.Instance | BindingFlags.Public, null, null, null);

    sealed class Converter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>> where TKey : notnull
    {
        public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A serializable dictionary is a JSON object.");
            int[]? buckets = null, hashCodes = null, next = null;
            TKey[]? keys = null;
            TValue[]? values = null;
            // These defaults describe an empty dictionary, so an object without any known property
            // restores as empty.
            int count = 0, version = 0, freeList = -1, freeCount = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString() ?? "";
                // Moves from the property name to its value; each case must then leave the reader
                // on the value's last token for the loop to go on.
                reader.Read();
                switch (name)
                {
                    case "_Buckets": buckets = JsonSerializer.Deserialize<int[]>(ref reader, options); break;
                    case "_HashCodes": hashCodes = JsonSerializer.Deserialize<int[]>(ref reader, options); break;
                    case "_Next": next = JsonSerializer.Deserialize<int[]>(ref reader, options); break;
                    case "_Count": count = ReadInt(ref reader, name); break;
                    case "_Version": version = ReadInt(ref reader, name); break;
                    case "_FreeList": freeList = ReadInt(ref reader, name); break;
                    case "_FreeCount": freeCount = ReadInt(ref reader, name); break;
                    case "_Keys": keys = JsonSerializer.Deserialize<TKey[]>(ref reader, options); break;
                    case "_Values": values = JsonSerializer.Deserialize<TValue[]>(ref reader, options); break;
                    // Skip passes over a whole nested object or array, so unknown properties do no
                    // harm.
                    default: reader.Skip(); break;
                }
            }
            // The parameterless constructor means default key equality, whichever comparer the
            // written dictionary used.
            var dictionary = new SerializableDictionary<TKey, TValue>();
            // Called after the loop because the checks need all fields together.
            dictionary.Restore(buckets, hashCodes, next, count, version, freeList, freeCount, keys, values);
            return dictionary;
        }

        static int ReadInt(ref Utf8JsonReader reader, string name)
        {
            // The token type is tested first because TryGetInt32 throws its own exception on a
            // non-number; it returns false for 1.5 or 3000000000.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw new JsonException($"'{name}' of a serializable dictionary is not a 32-bit integer.");
            return value;
        }

        /// <summary>
        /// The property names must match the cases in Read. Arrays are written at full length,
        /// freed and unused slots included, since Restore expects them to be equally long; null
        /// arrays become JSON null.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            value.Store(out var buckets, out var hashCodes, out var next, out int count, out int version,
                out int freeList, out int freeCount, out var keys, out var values);
            writer.WriteStartObject();
            writer.WritePropertyName("_Buckets");
            JsonSerializer.Serialize(writer, buckets, options);
            writer.WritePropertyName("_HashCodes");
            JsonSerializer.Serialize(writer, hashCodes, options);
            writer.WritePropertyName("_Next");
            JsonSerializer.Serialize(writer, next, options);
            writer.WriteNumber("_Count", count);
            writer.WriteNumber("_Version", version);
            writer.WriteNumber("_FreeList", freeList);
            writer.WriteNumber("_FreeCount", freeCount);
            writer.WritePropertyName("_Keys");
            JsonSerializer.Serialize(writer, keys, options);
            writer.WritePropertyName("_Values");
            JsonSerializer.Serialize(writer, values, options);
            writer.WriteEndObject();
        }
    }
}
