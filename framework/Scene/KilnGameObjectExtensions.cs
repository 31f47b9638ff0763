using System.Text;
using Engine;

namespace Kiln;

/// <summary>
/// Showing and hiding, change-only flag setters, creation under a parent, destruction of children,
/// finding children and ancestors by name or "a/b" path, component queries and readable names.
/// </summary>
public static class KilnGameObjectExtensions
{
    // Active and enabled flags. Every test reads the object's own flag, not active-in-hierarchy.

    public static void Show(this GameObject go) => go.SetActive(true);
    public static void Show(this Component c) => c.gameObject.SetActive(true);
    public static void Hide(this GameObject go) => go.SetActive(false);
    public static void Hide(this Component c) => c.gameObject.SetActive(false);
    public static void Activate(this GameObject go) => go.SetActive(true);
    public static void Deactivate(this GameObject go) => go.SetActive(false);

    public static void ShowIfHidden(this GameObject go)
    {
        if (!go.activeSelf) go.SetActive(true);
    }

    public static void ShowIfHidden(this Component c) => c.gameObject.ShowIfHidden();

    public static void HideIfShown(this GameObject go)
    {
        if (go.activeSelf) go.SetActive(false);
    }

    public static void HideIfShown(this Component c) => c.gameObject.HideIfShown();

    /// <summary>Sets the active flag only when it differs; answers whether it changed.</summary>
    public static bool SetActiveIfNot(this GameObject go, bool Value)
    {
        if (go.activeSelf == Value) return false;
        go.SetActive(Value);
        return true;
    }

    public static bool SetActiveIfNot(this Component c, bool Value) => c.gameObject.SetActiveIfNot(Value);

    public static bool SetEnabledIfNot(this Behaviour b, bool Value)
    {
        if (b.enabled == Value) return false;
        b.enabled = Value;
        return true;
    }

    public static bool IsActive(this Component? c) => EngineObject.Exists(c) && c!.gameObject.activeSelf;

    public static void Toggle(this GameObject? go)
    {
        if (EngineObject.Exists(go)) go!.SetActive(!go.activeSelf);
    }

    public static void Toggle(this Component? c)
    {
        if (EngineObject.Exists(c)) c!.gameObject.Toggle();
    }

    public static void ToggleActive(this GameObject go) => go.SetActive(!go.activeSelf);

    public static T GetShown<T>(this T It) where T : Component
    {
        It.SetActiveIfNot(true);
        return It;
    }

    public static T GetHidden<T>(this T It) where T : Component
    {
        It.SetActiveIfNot(false);
        return It;
    }

    public static T GetActive<T>(this T It, bool IsActive) where T : Component
    {
        It.SetActiveIfNot(IsActive);
        return It;
    }

    public static T GetEnabled<T>(this T It) where T : Behaviour
    {
        It.enabled = true;
        return It;
    }

    public static T GetDisabled<T>(this T It) where T : Behaviour
    {
        It.enabled = false;
        return It;
    }

    // Creation.

    /// <summary>A new object; under a live parent it starts with a reset local placement.</summary>
    public static GameObject CreateGo(string name, Transform? parent = null, HideFlags flags = HideFlags.None)
    {
        var go = new GameObject(name) { hideFlags = flags };
        if (EngineObject.Exists(parent))
        {
            go.transform.SetParent(parent, true);
            go.transform.Reset();
        }
        return go;
    }

    public static T CreateGoWithMb<T>(string name, out GameObject createdGo, Transform? parent = null, HideFlags flags = HideFlags.None)
        where T : Component, new()
    {
        createdGo = CreateGo(name, parent, flags);
        return createdGo.AddComponent<T>();
    }

    public static T CreateGoWithMb<T>(string name, Transform? parent = null, HideFlags flags = HideFlags.None) where T : Component, new() =>
        CreateGoWithMb<T>(name, out _, parent, flags);

    /// <summary>A new object handed to setParent to be placed; from plays no part.</summary>
    public static GameObject AddRelative(this GameObject? from, string name, Action<Transform> setParent, HideFlags flags = HideFlags.None)
    {
        var go = new GameObject(name) { hideFlags = flags };
        setParent(go.transform);
        return go;
    }

    public static GameObject AddChild(this GameObject parent, string name, HideFlags flags = HideFlags.None) =>
        parent.AddRelative(name, t =>
        {
            t.SetParent(parent.transform, true);
            t.Reset();
        }, flags);

    /// <summary>A new top-level object that takes child from its former parent; the child's placement is reset.</summary>
    public static GameObject AddParent(this GameObject child, string name, HideFlags flags = HideFlags.None) =>
        child.AddRelative(name, t =>
        {
            child.transform.SetParent(t, true);
            child.transform.Reset();
        }, flags);

    public static GameObject GetOrAddChild(this GameObject parent, string name, bool recursive = false, HideFlags flags = HideFlags.None) =>
        parent.GetChild(name, recursive) ?? parent.AddChild(name, flags);

    public static GameObject GetOrAddParent(this GameObject child, string name, HideFlags flags = HideFlags.None) =>
        child.GetParent(name) ?? child.AddParent(name, flags);

    public static void SetParent(this GameObject go, Transform? Parent) => go.transform.SetParent(Parent, true);

    // Destruction.

    /// <summary>Marks every child for destruction at the end of the frame; the children stay in place until then.</summary>
    public static void DestroyAllChildren(this Transform t)
    {
        int count = t.childCount;
        for (int i = 0; i < count; i++)
            EngineObject.Destroy(t.GetChild(i).gameObject);
    }

    public static void DestroyAllChildren(this GameObject go) => go.transform.DestroyAllChildren();

    public static void DestroyAllChildrenImmediate(this Transform t)
    {
        while (t.childCount > 0)
            EngineObject.DestroyImmediate(t.GetChild(0).gameObject);
    }

    public static void DestroyAllChildrenImmediate(this GameObject go) => go.transform.DestroyAllChildrenImmediate();

    /// <summary>Destroys the active descendants the predicate accepts, deepest first; never go itself, never inactive subtrees.</summary>
    public static void ClearChildren(this GameObject go, Func<GameObject, bool> predicate)
    {
        var entries = new List<Transform>();
        CollectActive(go.transform, entries);
        for (int i = entries.Count - 1; i >= 1; i--)
        {
            var target = entries[i].gameObject;
            if (predicate(target)) target.Destroy(true);
        }
    }

    public static void ClearChildren(this GameObject go) => go.ClearChildren(static _ => true);

    // The object first, then descendants whose own flag is on, parents before children.
    static void CollectActive(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf) CollectActive(child, into);
        }
    }

    /// <summary>Destroys the components the predicate accepts, last first; the transform is never touched.</summary>
    public static void ClearComponents(this GameObject go, Func<Component, bool> predicate)
    {
        var components = go.Components;
        for (int i = components.Count - 1; i >= 1; i--)
        {
            var c = components[i];
            if (predicate(c)) c.Destroy(false);
        }
    }

    public static void ClearComponents(this GameObject go) => go.ClearComponents(static _ => true);

    // Finding children and ancestors.

    /// <summary>The first direct child of that name; with recursive set, each non-matching child's subtree is searched before the next sibling.</summary>
    public static GameObject? GetChild(this GameObject inside, string wanted, bool recursive = false) =>
        inside.transform.GetChild(wanted, recursive)?.gameObject;

    public static Transform? GetChild(this Transform This, string ChildName, bool Recursive = false)
    {
        for (int i = 0; i < This.childCount; i++)
        {
            var child = This.GetChild(i);
            if (string.Equals(child.gameObject.Name, ChildName, StringComparison.Ordinal)) return child;
            if (Recursive)
            {
                var found = child.GetChild(ChildName, true);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>The object itself or its first active descendant with that tag.</summary>
    public static GameObject? GetChildWithTag(this GameObject Object, string Tag)
    {
        if (Object.CompareTag(Tag)) return Object;
        var t = Object.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var found = child.GetChildWithTag(Tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The nearest ancestor of that name, starting with the parent.</summary>
    public static GameObject? GetParent(this GameObject child, string wanted)
    {
        for (var p = child.transform.parent; p is not null; p = p.parent)
            if (string.Equals(p.gameObject.Name, wanted, StringComparison.Ordinal)) return p.gameObject;
        return null;
    }

    public static GameObject? GetChildAtPath(this GameObject inside, string childPath, bool throwIfNotFound = true) =>
        inside.GetRelativeAtPath("child", childPath, throwIfNotFound, static (name, current) => current.GetChild(name));

    public static GameObject? GetOrAddChildAtPath(this GameObject inside, string childPath) =>
        inside.GetOrAddRelativeAtPath(childPath, static (name, current) => current.GetChild(name), static (name, current) => current.AddChild(name));

    public static GameObject? GetParentAtPath(this GameObject from, string parentPath, bool throwIfNotFound = true) =>
        from.GetRelativeAtPath("parent", parentPath, throwIfNotFound, static (name, current) => current.GetParent(name));

    public static GameObject? GetOrAddParentAtPath(this GameObject from, string parentPath) =>
        from.GetOrAddRelativeAtPath(parentPath, static (name, current) => current.GetParent(name), static (name, current) => current.AddParent(name));

    public static GameObject? GetRelativeAtPath(this GameObject from, string relative, string relativePath, bool throwIfNotFound,
        Func<string, GameObject, GameObject?> get) =>
        from.OperateOnRelativeAtPath(relativePath, (_, _, found) =>
        {
            if (found is null && throwIfNotFound)
                throw new InvalidOperationException($"{relative} wasn't found at path `{relativePath}`");
            return found;
        }, get);

    public static GameObject? GetOrAddRelativeAtPath(this GameObject from, string relativePath,
        Func<string, GameObject, GameObject?> get, Func<string, GameObject, GameObject> add) =>
        from.OperateOnRelativeAtPath(relativePath, (name, current, found) => found ?? add(name, current), get);

    /// <summary>
    /// Walks relativePath one name at a time: get finds the next step, operate decides what to go on with.
    /// Answers null when the walk stops on a missing step or ends where it began.
    /// </summary>
    public static GameObject? OperateOnRelativeAtPath(this GameObject? inside, string relativePath,
        Func<string, GameObject, GameObject?, GameObject?> operate, Func<string, GameObject, GameObject?> get)
    {
        if (!EngineObject.Exists(inside)) throw new ArgumentNullException(nameof(inside));
        GameObject? current = inside;
        foreach (var name in relativePath.Split('/'))
        {
            var found = get(name, current!);
            current = operate(name, current!, found);
            if (current is null) return null;
        }
        return ReferenceEquals(current, inside) ? null : current;
    }

    /// <summary>The direct children's objects, lazily; every child is listed whatever the flag.</summary>
    public static IEnumerable<GameObject> GetChildren(this GameObject parent) => parent.GetChildren(true);

    public static IEnumerable<GameObject> GetChildren(this GameObject parent, bool includeInactive)
    {
        var t = parent.transform;
        int count = t.childCount;
        for (int i = 0; i < count; i++)
            yield return t.GetChild(i).gameObject;
    }

    public static IEnumerable<GameObject> EnumerateParentObjects(this GameObject go)
    {
        for (var p = go.transform.parent; p is not null; p = p.parent)
            yield return p.gameObject;
    }

    public static GameObject[] GetParents(this GameObject go)
    {
        var list = new List<GameObject>();
        for (var p = go.transform.parent; p is not null; p = p.parent)
            list.Add(p.gameObject);
        return list.ToArray();
    }

    public static string GetParentName(this GameObject source) => source.transform.parent?.gameObject.Name ?? "";

    public static T? GetComponentInChild<T>(this GameObject gameObject, string childName) where T : class =>
        gameObject.transform.GetComponentInChild<T>(childName);

    // Components.

    /// <summary>The object's live component of that type, or a new one.</summary>
    public static Component GetOrAddComponent(this GameObject go, Type componentType) =>
        go.GetComponent(componentType) ?? go.AddComponent(componentType);

    public static T GetOrAddComponent<T>(this GameObject go) where T : Component, new() => (T)go.GetOrAddComponent(typeof(T));

    public static bool HasComponent(this GameObject go, Type componentType) => go.GetComponent(componentType) is not null;
    public static bool HasComponent(this Component c, Type componentType) => c.gameObject.HasComponent(componentType);

    public static bool HasComponent(this GameObject go, string componentName)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsAlive && components[i].GetType().Name == componentName) return true;
        return false;
    }

    public static bool HasComponent(this Component c, string componentName) => c.gameObject.HasComponent(componentName);

    public static bool HasComponent<T>(this GameObject go) where T : class => go.GetComponent<T>() is not null;
    public static bool HasComponent<T>(this Component c) where T : class => c.gameObject.HasComponent<T>();

    public static Component[] GetAllComponents(this GameObject go) => go.GetComponents<Component>();

    public static EngineObject[] GetAllComponentsIncludingSelf(this GameObject go)
    {
        var components = go.GetAllComponents();
        var result = new EngineObject[components.Length + 1];
        result[0] = go;
        components.CopyTo(result, 1);
        return result;
    }

    public static string[] GetComponentsNames(this GameObject go)
    {
        var components = go.GetAllComponents();
        var names = new string[components.Length];
        for (int i = 0; i < names.Length; i++)
            names[i] = components[i].GetType().Name;
        return names;
    }

    // Names and layers.

    /// <summary>"Top.Middle.Self", or just the name for a top-level object.</summary>
    public static string GetLongName(this GameObject gameObject) => gameObject.transform.GetParentsString();

    public static string GetParentsString(this GameObject This) => This.transform.GetParentsString();

    public static void SetLayerRecursive(this GameObject This, int Layer)
    {
        This.layer = Layer;
        var t = This.transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.SetLayerRecursive(Layer);
    }

    public static void SetLayerRecursive(this GameObject This, string LayerName)
    {
        int layer = Layers.NameToLayer(LayerName);
        if (layer < 0)
        {
            Log.Error($"[Error] SetLayerRecursive: no layer named '{LayerName}' for '{This.Name}'.");
            return;
        }
        This.SetLayerRecursive(layer);
    }
}

/// <summary>Destruction that first detaches a scene object, so its parent no longer lists it this frame.</summary>
public static class KilnUObjectExtensions
{
    public static void Destroy(this EngineObject? obj, bool allowDestroyingAssets)
    {
        if (!EngineObject.Exists(obj)) return;
        // There is no editor build, so the game is always running: destruction waits for the end of the frame.
        if (obj is GameObject go) go.transform.SetParent(null, false);
        EngineObject.Destroy(obj);
    }

    public static void Destroy(this EngineObject? obj) => obj.Destroy(false);
}
