namespace Engine;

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
