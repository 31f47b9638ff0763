/*
 * Clones a live object tree in two passes. BuildTree first creates the objects and components and
 * records in a map which copy stands for which original. Clone then goes through the recorded
 * pairs and copies transforms and members, with CopyValue using the map to redirect references
 * into the tree. The order matters: a field may refer to an object anywhere in the tree, so the
 * copies must exist before values are set. The root is activated last.
 */
using System.Collections;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Copies a live scene object: the tree, each object's name, tag, layer and active flag, its transform, and every
/// component with the fields a template could set. References into the copied tree point at the copy; references
/// outside it (other scene objects, assets) are kept. Plain data (lists, arrays, curves, records) is copied so the
/// clone and the original never share it; run-time state that templates cannot set (listeners, pools) is not.
/// </summary>
static class SceneCloner
{
    /// <summary>
    /// Nesting limit for copied data. A component's field is at depth 0 and each list item, array
    /// element or member adds one, so a data value at depth 9 is shared with the original instead
    /// of copied.
    /// </summary>
    const int MaxDepth = 8;

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys are compared by identity, so two distinct objects that count as equal still get
        // their own copies.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject From, GameObject To)>();
        var copy = BuildTree(original, parent, isRoot: true, map, pairs);
        copy.Name = original.Name + "(Clone)";
        // One table serves the whole clone, so a list that two components share becomes one new
        // list that their copies share too.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in pairs)
        {
            CopyTransform(from.transform, to.transform);
            var fromParts = from.Components;
            var toParts = to.Components;
            // Index 0 is skipped because CopyTransform deals with the transform. BuildTree added
            // nothing for dead components, so j moves only for live ones: with originals
            // [transform, A, dead B, C] and copies [transform, A, C], C at i = 3 pairs with j = 2.
            // This needs the copy's list to hold the same live components in the same order.
            for (int i = 1, j = 1; i < fromParts.Count && j < toParts.Count; i++)
            {
                var c = fromParts[i];
                if (!c.IsAlive) continue;
                CopyMembers(c, toParts[j++], map, copies);
            }
        }
        // The local values copied above would place the clone relative to its new parent, so the
        // world position and rotation are written over them. Scale keeps its copied local value.
        if (worldPositionStays && parent is not null)
        {
            copy.transform.position = original.transform.position;
            copy.transform.rotation = original.transform.rotation;
        }
        // An inactive original gives an inactive clone, whose parts wake when it is first
        // activated.
        if (original.activeSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Creates the object, then its live components, then its children, and enters them in the map
    /// as it goes. Fields are left alone here, since the map is complete only when the outermost
    /// call returns.
    /// </summary>
    static GameObject BuildTree(GameObject from, Transform? parent, bool isRoot, Dictionary<EngineObject, EngineObject> map, List<(GameObject, GameObject)> pairs)
    {
        // The root stays inactive until every field is set, so Awake and OnEnable see the copied values.
        bool active = !isRoot && from.activeSelf;
        var to = from.transform is RectTransform ? GameObject.CreateUI(from.Name, parent, active) : new GameObject(from.Name, parent, active);
        to.tag = from.tag;
        to.layer = from.layer;
        to.hideFlags = from.hideFlags;
        map[from] = to;
        map[from.transform] = to.transform;
        pairs.Add((from, to));
        var parts = from.Components;
        for (int i = 1; i < parts.Count; i++)
        {
            var c = parts[i];
            if (!c.IsAlive) continue;
            var added = to.AddComponent(c.GetType());
            map[c] = added;
        }
        var children = from.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            BuildTree(children[i].gameObject, to.transform, isRoot: false, map, pairs);
        return to;
    }

    static void CopyTransform(Transform from, Transform to)
    {
        // The anchors, pivot and size are set before the anchored position, which is measured
        // against them. Only Z is then taken from the original's local position, so X and Y stay
        // as the rectangle's own layout gave them.
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.anchorMin = rf.anchorMin;
            rt.anchorMax = rf.anchorMax;
            rt.pivot = rf.pivot;
            rt.sizeDelta = rf.sizeDelta;
            rt.anchoredPosition = rf.anchoredPosition;
            var lp = rt.localPosition;
            rt.localPosition = new System.Numerics.Vector3(lp.X, lp.Y, rf.localPosition.Z);
        }
        else to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
    }

    /// <summary>
    /// Copies the members that can be both read and set. A member that throws is logged and keeps
    /// the value the new component gave it, and the rest are still copied.
    /// </summary>
    static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        foreach (var m in ContentMembers.For(from.GetType()).Values)
        {
            if (m.Get is null) continue;
            try
            {
                m.Set(to, CopyValue(m.Get(from), map, copies, 0));
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                Log.Error($"[Clone] {from.GetType().Name}.{m.Name} on '{from.Name}' was not copied: {e.InnerException?.Message ?? e.Message}");
            }
        }
        // The enabled flag is copied after the members. Components that are not a Behaviour but
        // have a readable and writable public bool "enabled" are handled through reflection.
        if (from is Behaviour bf && to is Behaviour bt) bt.enabled = bf.enabled;
        else if (EnabledProperty(from.GetType()) is { } enabled) enabled.SetValue(to, enabled.GetValue(from));
    }

    static PropertyInfo? EnabledProperty(Type type) =>
        type.GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public) is { PropertyType: var t, SetMethod: not null, GetMethod: not null } p && t == typeof(bool) ? p : null;

    /// <summary>
    /// Decides between sharing and copying. Engine objects map to their copy or stay as they are;
    /// strings, delegates and types are shared; structs are copied deeper only if they hold
    /// references; arrays, lists and plain data classes are rebuilt.
    /// </summary>
    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return map.TryGetValue(obj, out var inTree) ? inTree : obj;
            case string or Delegate or Type:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth) return value;
        if (type.IsValueType)
            return HasReferenceFields(type) ? CopyFields(value, type, map, copies, depth) : value;
        // Each copy is entered in the table before it is filled, so data that refers back to
        // itself finds the unfinished copy here instead of recursing again.
        if (copies.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            copies[value] = copy;
            var element = type.GetElementType()!;
            // Clone has already duplicated the elements, which is enough for numbers, enums and
            // structs without references. Other elements still point at the original's data and
            // are replaced one by one.
            if (!element.IsPrimitive && !element.IsEnum && (!element.IsValueType || HasReferenceFields(element)))
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, copies, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            copies[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map, copies, depth + 1));
            return copy;
        }
        // A plain data class is made anew and filled; anything else (services, collections of other kinds) is shared.
        if (type.GetConstructor(Type.EmptyTypes) is null || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        var fresh = Activator.CreateInstance(type)!;
        copies[value] = fresh;
        foreach (var m in ContentMembers.For(type).Values)
            if (m.Get is not null) m.Set(fresh, CopyValue(m.Get(value), map, copies, depth + 1));
        return fresh;
    }

    /// <summary>
    /// Works on the struct's fields directly, private ones included, and writes into the box, since
    /// setting a field on an unboxed value would change a temporary copy.
    /// </summary>
    static object CopyFields(object value, Type type, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies, int depth)
    {
        object boxed = value;   // already a boxed copy of the struct
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum)
                f.SetValue(boxed, CopyValue(f.GetValue(boxed), map, copies, depth + 1));
        return boxed;
    }

    /// <summary>
    /// The answer depends on the type alone, so it is cached for all clones; two threads working it
    /// out at once reach the same result.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> referenceFields = new();

    /// <summary>
    /// True when the struct, or a struct nested in it, has a field of a reference type. A struct of
    /// three floats gives false and is copied by plain assignment; a float beside a string gives
    /// true.
    /// </summary>
    static bool HasReferenceFields(Type type) => referenceFields.GetOrAdd(type, static t =>
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum) continue;
            if (!ft.IsValueType || HasReferenceFields(ft)) return true;
        }
        return false;
    });
}
