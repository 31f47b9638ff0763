/*
 * Joins a component list to the transform tree and keeps a cached active-in-hierarchy flag for
 * each object. The constructor ties the transform and object together and registers a scene root
 * before any parent is set, then RefreshActiveInHierarchy works out the first flag. Later
 * activation changes go through that same method, which tells components and then walks the
 * children, while the searches read the flag to skip inactive branches. Destruction sends the
 * inactive notices first, then takes the tree apart from the leaves up, and last unlinks the top
 * object from its parent and the scene.
 */
namespace Engine.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Index 0 holds the transform, put there by the constructor; DestroyTree counts on that
    /// position.
    /// </summary>
    readonly List<Component> components = new(4);
    bool activeSelfValue = true;
    /// <summary>
    /// Cached result of the object's own flag and its ancestors' flags. Written only by
    /// RefreshActiveInHierarchy, so that a change and its notices stay together.
    /// </summary>
    bool activeInHierarchyValue;
    int layerValue;

    public readonly Transform transform;
    public string tag = Untagged;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, Transform? parent = null, bool active = true) : this(name, parent, active, new Transform()) { }

    /// <summary>An object whose transform is the given kind of transform (the UI toolkit passes its rect transform).</summary>
    internal GameObject(string name, Transform? parent, bool active, Transform ownTransform) : base(name)
    {
        activeSelfValue = active;
        transform = ownTransform;
        transform.Attach(this);
        components.Add(transform);
        Scene.Current.AddRoot(this);
        if (parent is not null)
            transform.SetParent(parent, false);
        // Also covers a refused parent, which leaves the object at the root.
        RefreshActiveInHierarchy();
    }

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>Layer index, 0 to 30.</summary>
    public int layer
    {
        get => layerValue;
        // Out-of-range values are pulled to the nearest limit without throwing, so -3 becomes 0.
        set => layerValue = Math.Clamp(value, 0, Layers.MaxLayers - 1);
    }

    public bool CompareTag(string tagName) => string.Equals(tag, tagName, StringComparison.Ordinal);

    /// <summary>
    /// A live view of the list, not a copy: adding or removing a component during a foreach over it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || !IsAlive) return;
        activeSelfValue = value;
        RefreshActiveInHierarchy();
    }

    // Recomputes active-in-hierarchy down the tree and raises the notices where it really changed.
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        // An object that is active itself under an inactive parent gives false. The parent's
        // cached flag already covers its own ancestors, so one step up is enough.
        bool now = activeSelfValue && (parent is null || parent.gameObject.activeInHierarchyValue);
        // Without a change here the walk stops, since the children depend on this flag and would
        // come out the same.
        if (now == activeInHierarchyValue) return;
        // Stored before the notices go out, so handlers, and any nested refresh they cause, see
        // the new state.
        activeInHierarchyValue = now;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            c.OnHierarchyActiveChanged(now);
            // A handler may destroy the object or switch it back. If it calls SetActive(false)
            // during activation, the nested refresh has already told the components and children,
            // so this outer pass must stop or it would send stale notices.
            if (!IsAlive || activeInHierarchyValue != now) return;
        }
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already supplies one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Both AddComponent forms end here. The owner is set and the component listed before
    /// OnAttached, so that code can already find it through the object. On an inactive object the
    /// active notice waits until a refresh turns the object on.
    /// </summary>
    Component AddComponentInstance(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        if (activeInHierarchyValue)
            c.OnHierarchyActiveChanged(true);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        int index = components.IndexOf(c);
        if (index < 0) return;
        // Runs while the component is still listed and not yet marked gone.
        c.OnRemoved();
        // Looks the component up again instead of using the earlier index, which OnRemoved may
        // have made stale by changing the list.
        components.Remove(c);
        c.MarkGone();
    }

    public T? GetComponent<T>() where T : class
    {
        // First match in list order, so the transform is tried first and then components as they
        // were added. T may be an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && components[i].IsAlive) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, because nothing below it can be active in
        // the hierarchy.
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Depth first, parents before children, in child order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Cleared here and not in the recursive step, which would wipe what the parents had
        // already added.
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips this level but keeps climbing: an inactive object under an active parent can
            // still yield the parent's component. The search starts at the object itself.
            if (!includeInactive && !t.gameObject.activeInHierarchyValue) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name, or at this "a/b" path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Scene.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tagName) => Scene.Current.FindWithTag(tagName);

    public static GameObject[] FindGameObjectsWithTag(string tagName) => Scene.Current.FindAllWithTag(tagName);

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        // Disable notices run over the whole tree first, as if it were deactivated.
        if (activeInHierarchyValue)
        {
            activeSelfValue = false;
            RefreshActiveInHierarchy();
        }
        // IsAlive stays true until this call, so the inactive notices above still reach every live
        // component; RefreshActiveInHierarchy would stop early on a dead object.
        DestroyTree();
        transform.DetachFromParentForDestroy();
        Scene.Current.RemoveRoot(this);
    }

    /// <summary>
    /// Children go before their parent, and components in reverse order, so OnRemoved can still use
    /// the parent objects and earlier components. The transform at index 0 is left out of the loop
    /// and retired last, since other components may need it while they are removed.
    /// </summary>
    void DestroyTree()
    {
        var children = transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].gameObject.DestroyTree();
        for (int i = components.Count - 1; i >= 1; i--)
        {
            var c = components[i];
            c.OnRemoved();
            c.MarkGone();
        }
        components.RemoveRange(1, components.Count - 1);
        transform.OnRemoved();
        transform.MarkGone();
        IsAlive = false;
    }
}
