namespace Engine.Core;

/// <summary>The one scene: its root objects in order, the behaviours to update, the routines and what waits for destruction.</summary>
public sealed class Scene
{
    public static Scene Current { get; private set; } = new();

    /// <summary>The scene's name; the game has one scene.</summary>
    public string Name { get; set; } = "Main";

    readonly List<GameObject> roots = new(64);
    readonly SlotList<Behaviour> behaviours = new(static b => b.updateSlot, static (b, i) => b.updateSlot = i, 256);
    readonly List<EngineObject> destroyQueue = new(32);
    readonly List<EngineObject> destroyBatch = new(32);
    readonly List<(EngineObject Obj, float At)> timedDestroys = new(16);
    Action? startScene;
    bool reloadRequested;

    public RoutineScheduler Routines { get; } = new();

    /// <summary>Bumped whenever an object changes parent or sibling order; renderers that draw in hierarchy order re-sort on a change.</summary>
    public int HierarchyVersion { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Number of live behaviours (for benchmarks and developer read-outs).</summary>
    public int BehaviourCount => behaviours.LiveCount;

    /// <summary>Sets what builds the scene; it runs now and again after every reload.</summary>
    public void SetStart(Action build)
    {
        startScene = build;
        build();
    }

    /// <summary>Destroys every scene object at the end of this frame and builds the scene again. Statics survive.</summary>
    public void Reload() => reloadRequested = true;

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        HierarchyVersion++;
    }

    internal void RemoveRoot(GameObject go)
    {
        if (roots.Remove(go)) HierarchyVersion++;
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        int current = roots.IndexOf(go);
        if (current < 0) return;
        index = Math.Clamp(index, 0, roots.Count - 1);
        if (current == index) return;
        roots.RemoveAt(current);
        roots.Insert(index, go);
        HierarchyVersion++;
    }

    internal void NotifyParentChanged(Transform t) => HierarchyVersion++;

    internal void RegisterBehaviour(Behaviour b) => behaviours.Add(b);

    internal void UnregisterBehaviour(Behaviour b) => behaviours.Remove(b);

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    internal void QueueTimedDestroy(EngineObject obj, float atTime) => timedDestroys.Add((obj, atTime));

    /// <summary>Objects waiting on a timed destroy (developer read-outs and tests).</summary>
    public int TimedDestroyCount => timedDestroys.Count;

    // Due entries join this frame's destroy queue; entries whose object has gone drop out.
    void CollectDueTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        float now = Time.time;
        int write = 0;
        for (int read = 0; read < timedDestroys.Count; read++)
        {
            var entry = timedDestroys[read];
            if (!entry.Obj.IsAlive) continue;
            if (entry.At <= now)
            {
                EngineObject.Destroy(entry.Obj);
                continue;
            }
            timedDestroys[write++] = entry;
        }
        timedDestroys.RemoveRange(write, timedDestroys.Count - write);
    }

    /// <summary>Start (once) and Update of every enabled behaviour on an active object.</summary>
    internal void UpdateBehaviours()
    {
        int count = behaviours.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = behaviours[i];
                if (b is null || !b.enableNotified) continue;
                if (!b.started)
                {
                    b.RunStart();
                    if (!b.enableNotified) continue;
                }
                if (b.hasUpdate) b.RunUpdate();
            }
        }
        finally
        {
            behaviours.EndPass();
        }
    }

    /// <summary>Destroys what was marked this frame (and what those destructions mark in turn).</summary>
    internal void FlushDestroyed()
    {
        CollectDueTimedDestroys();
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++)
                destroyBatch[i].DestroyNow();
        }
        destroyBatch.Clear();
        if (reloadRequested)
        {
            reloadRequested = false;
            DestroyAll();
            startScene?.Invoke();
        }
    }

    public void DestroyAll()
    {
        // Teardown handlers may spawn objects; those belong to the old scene too. The guard ends a
        // handler that spawns on every destroy.
        for (int guard = 0; roots.Count > 0 && guard < 100_000; guard++)
        {
            var last = roots[^1];
            if (last.IsAlive) last.DestroyNow();
            else roots.RemoveAt(roots.Count - 1);
        }
        roots.Clear();
        destroyQueue.Clear();
        timedDestroys.Clear();
        Routines.Clear();
    }

    /// <summary>Raises the application pause notice on every live behaviour.</summary>
    internal void NotifyPause(bool paused)
    {
        int count = behaviours.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
                if (behaviours[i] is { awoken: true } b && b.IsAlive) b.RunApplicationPause(paused);
        }
        finally
        {
            behaviours.EndPass();
        }
    }

    internal void NotifyQuit()
    {
        int count = behaviours.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
                if (behaviours[i] is { awoken: true } b && b.IsAlive) b.RunApplicationQuit();
        }
        finally
        {
            behaviours.EndPass();
        }
    }

    // Lookups.

    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var first = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var r in roots)
            {
                if (r.Name != first || !r.activeInHierarchy) continue;
                var t = r.transform.Find(rest);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var found = FindInTree(r, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in EnumerateAll(false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in EnumerateAll(false))
            if (go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The first component of a type on any object of the scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in EnumerateAll(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var tmp = new List<T>();
        foreach (var go in EnumerateAll(includeInactive))
        {
            go.GetComponents(tmp);
            list.AddRange(tmp);
        }
        return list;
    }

    /// <summary>Every object in hierarchy order, parents first.</summary>
    public IEnumerable<GameObject> EnumerateAll(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            yield return go;
            for (int i = t.ChildList.Count - 1; i >= 0; i--) stack.Push(t.ChildList[i]);
        }
    }

    /// <summary>A fresh, empty scene; for tests and for the hosts at start-up.</summary>
    public static void ResetForTests()
    {
        Current.DestroyAll();
        Current = new Scene();
    }
}
