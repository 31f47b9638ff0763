/*
 * Builds the balls and boxes used by the physics tests and records what happens to them. Ball
 * makes a body with a circle collider, while Box makes a collider without a body, which stays put
 * until a test adds one. Both attach an EventLog unless told otherwise, and tests read it back
 * through Log. The log writes its entry before calling a test's hook, so the entry stands whatever
 * the hook does to the scene.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Records every contact and trigger event its object receives, in order.</summary>
sealed class EventLog : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public readonly List<string> Events = new();
    public Vector2 LastNormal;
    public Vector2 LastRelativeVelocity;
    public int LastContactCount;
    public Action<Collision2D>? OnEnter;
    public Action<Collider2D>? OnTrigger;

    void Record(string kind, Collision2D c)
    {
        Events.Add($"{kind}:{c.collider.Name}");
        LastRelativeVelocity = c.relativeVelocity;
        LastContactCount = c.contactCount;
        // An event may carry no contact points, and GetContact(0) is then skipped. LastNormal
        // keeps the value of the last event that had one.
        if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
    }

    public void OnCollisionEnter2D(Collision2D c)
    {
        Record("Enter", c);
        OnEnter?.Invoke(c);
    }

    public void OnCollisionStay2D(Collision2D c) => Record("Stay", c);
    public void OnCollisionExit2D(Collision2D c) => Record("Exit", c);

    public void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add($"TriggerEnter:{other.Name}");
        OnTrigger?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => Events.Add($"TriggerStay:{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"TriggerExit:{other.Name}");

    /// <summary>The log with runs of the same entry folded: "Stay×12" becomes "Stay".</summary>
    public string Folded()
    {
        var folded = new List<string>();
        // Only neighbouring repeats are folded, so order and re-entry stay visible: Enter, Stay,
        // Stay, Exit, Enter becomes Enter Stay Exit Enter.
        foreach (var e in Events)
            if (folded.Count == 0 || folded[^1] != e) folded.Add(e);
        return string.Join(" ", folded);
    }
}

static class PhysicsFixture
{
    public static GameObject Ball(string name, Vector2 position, float radius = 20f, bool bullet = false, Transform? parent = null, bool log = true)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        if (bullet) rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        go.AddComponent<CircleCollider2D>().radius = radius;
        if (log) go.AddComponent<EventLog>();
        return go;
    }

    public static GameObject Box(string name, Vector2 position, Vector2 size, float degrees = 0f, bool trigger = false, bool log = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(position, 0);
        go.transform.localRotation = Rotation.AboutZ(degrees);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        if (log) go.AddComponent<EventLog>();
        return go;
    }

    public static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);

    /// <summary>
    /// Objects built with log: false have no EventLog. The null-forgiving operator only silences
    /// the compiler, so the caller gets null for them.
    /// </summary>
    public static EventLog Log(GameObject go) => go.GetComponent<EventLog>()!;
}
