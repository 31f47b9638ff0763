namespace Engine.Core;

/// <summary>Base of everything that lives in the scene: scene objects and their components.</summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    public readonly int InstanceId;
    string name;

    protected EngineObject(string name)
    {
        InstanceId = ++nextInstanceId;
        this.name = name;
    }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once destroyed (at once or at the end of the frame it was marked in).</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>True from the moment Destroy is called until the object is gone.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public int GetInstanceID() => InstanceId;

    public HideFlags hideFlags;

    // A destroyed object compares equal to null, so "x.Equals(null)" and helpers built on it
    // treat stale references as missing. "==" stays a plain reference test.
    public override bool Equals(object? obj) => obj is null ? !IsAlive : ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>True for a live object; false for null or a destroyed object.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsMarkedForDestroy)
            return;
        obj.IsMarkedForDestroy = true;
        Scene.Current.QueueDestroy(obj);
    }

    /// <summary>
    /// Marks the object for destruction once the given scaled seconds have passed (at the end of that frame).
    /// Zero or less is the same as <see cref="Destroy(EngineObject?)"/>. The queue belongs to the scene, so it
    /// runs whether or not the object is active.
    /// </summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || !obj.IsAlive || obj.IsMarkedForDestroy) return;
        if (!(seconds > 0f))
        {
            Destroy(obj);
            return;
        }
        Scene.Current.QueueTimedDestroy(obj, Time.time + seconds);
    }

    /// <summary>
    /// A copy of a live scene object and its whole tree, components and fields included, under the parent
    /// (keeping its local placement, or its world placement when asked). References into the copied tree point
    /// at the copy. The copy wakes after every field is set, and only if the original was active.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.", nameof(original));
        return SceneCloner.Clone(original, parent, worldPositionStays);
    }

    /// <summary>Clones the component's object (see above) and returns the copy's component in the same place.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.gameObject;
        var copy = Instantiate(source, parent, worldPositionStays);
        int index = 0;
        var parts = source.Components;
        for (int i = 0; i < parts.Count && !ReferenceEquals(parts[i], original); i++)
            if (parts[i].IsAlive) index++;
        var alive = 0;
        foreach (var c in copy.Components)
            if (c.IsAlive && alive++ == index) return (T)c;
        throw new InvalidOperationException($"The copy of '{source.Name}' lost its {typeof(T).Name}.");
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    internal static void ResetIds() => nextInstanceId = 0;
}
