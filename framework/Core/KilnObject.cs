namespace Kiln;

/// <summary>
/// Base of the game's plain objects. Each gets a process-wide 64-bit id and can be found again by it.
/// The registry holds its objects weakly, so an object nothing else keeps is collected and its id answers null.
/// </summary>
[Serializable]
public class KilnObject
{
    public const string ID_FIELDNAME = "InstanceId";
    public const string RTT_FIELDNAME = "RuntimeTypeName";

    // Read-only, so a record read back from JSON keeps the id it got at construction.
    public readonly string RuntimeTypeName;
    public readonly long InstanceId;

    public static long InstanceCounter;
    public static readonly LongMap<WeakReference<KilnObject>> InstanceLookup = new();

    const int MinimumSweepSize = 1024;
    static int sweepAt = MinimumSweepSize;
    // Weak per type, so a collectible (reloaded) assembly's types are not kept alive by their names.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Type, string> typeNames = new();

    public KilnObject()
    {
        InstanceId = ++InstanceCounter;
        Register(this, InstanceId);
        RuntimeTypeName = TypeNameOf(GetType());
    }

    /// <summary>The registered object with that id when it is still alive and is a T; else null.</summary>
    public static T? FindInstance<T>(long Id) where T : class
    {
        if (!InstanceLookup.TryGetValue(Id, out var entry) || !entry.TryGetTarget(out var found))
            return null;
        return found as T;
    }

    /// <summary>A copy made without a constructor (a deep copy) gets an id of its own, as a new object does.</summary>
    internal static void GiveFreshId(KilnObject copy)
    {
        System.Runtime.CompilerServices.Unsafe.AsRef(in copy.InstanceId) = ++InstanceCounter;
        Register(copy, copy.InstanceId);
    }

    /// <summary>Enters an object under an id, replacing whatever the registry held there (live reload restores old ids this way).</summary>
    public static void Register(KilnObject obj, long id)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (InstanceLookup.TryGetValue(id, out var entry)) entry.SetTarget(obj);
        else InstanceLookup[id] = new WeakReference<KilnObject>(obj);
        if (InstanceLookup.Count >= sweepAt)
            SweepCollected();
    }

    // Drops the entries of collected objects; runs when the table has doubled since the last sweep.
    static void SweepCollected()
    {
        List<long>? dead = null;
        foreach (var pair in InstanceLookup)
            if (!pair.Value.TryGetTarget(out _))
                (dead ??= new List<long>()).Add(pair.Key);
        if (dead is not null)
            foreach (var id in dead)
                InstanceLookup.Remove(id);
        sweepAt = Math.Max(MinimumSweepSize, InstanceLookup.Count * 2);
    }

    // "Namespace.Outer+Inner, Assembly": Type.GetType resolves it back to the class.
    static string TypeNameOf(Type type)
    {
        if (!typeNames.TryGetValue(type, out var name))
        {
            name = $"{type.FullName}, {type.Assembly.GetName().Name}";
            typeNames.AddOrUpdate(type, name);
        }
        return name;
    }

    internal static void ResetForTests()
    {
        InstanceCounter = 0;
        InstanceLookup.Clear();
        sweepAt = MinimumSweepSize;
    }
}
