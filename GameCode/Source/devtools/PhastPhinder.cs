/*
 * Fills a behaviour's marked fields by reflection. FindRefs lists the target's transforms once,
 * resolves each marked field to a node by name, then branches on the field's type: arrays and
 * lists gather matching components and go through MakeList, single components come from
 * GetComponent or FirstBelow. A field that can't be filled is logged only if the caller asks, and
 * the loop moves on to the next one.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Fills the public fields of a behaviour marked <see cref="FindMeAttribute"/> from the objects below it, by name:
/// a component field from the named child, a list or array field from every matching component below that child.
/// </summary>
public static class PhastPhinder
{
    public static void FindRefs(Behaviour Target, Type TargetType, bool Log)
    {
        var nodes = Target.GetComponentsInChildren<Transform>(true);
        // Our own transform leads the list; the search below takes the first match.
        var all = new List<Transform>(nodes.Length + 1) { Target.transform };
        foreach (var n in nodes)
            if (n != Target.transform) all.Add(n);

        // Private fields are not seen even when marked. Passing a base class as TargetType limits
        // the search to that class's public fields and those it inherits.
        foreach (var field in TargetType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var mark = field.GetAttribute<FindMeAttribute>();
            if (mark is null) continue;
            string name = string.IsNullOrEmpty(mark.OverrideName) ? field.Name : mark.OverrideName;
            string prefix = mark.Prefix ?? "";

            // Names must match exactly, case included; among duplicates the first in the list
            // wins. "this" and "T" skip the search and mean the target itself.
            Transform? node = name is "this" or "T" ? Target.transform : all.Find(t => t.gameObject.Name == name);
            if (node is null)
            {
                if (Log) Engine.Core.Log.Error("No child found for field: " + field.Name);
                // A missing child clears the field, whereas an unsupported type further down
                // leaves its value as it was.
                field.SetValue(Target, null);
                continue;
            }

            var type = field.FieldType;
            if (typeof(IList).IsAssignableFrom(type))
            {
                // A list's element type is read from its indexer: List<Transform> gives Transform.
                var element = type.IsArray ? type.GetElementType() : type.GetProperty("Item")?.PropertyType;
                if (element is null || !typeof(Component).IsAssignableFrom(element))
                {
                    if (Log) Engine.Core.Log.Error("[PhastFinder] Unsupported array/list: " + type.Name + " " + field.Name);
                    continue;
                }
                // Stays empty when nothing matches, so the field then gets an empty collection,
                // not null.
                var found = new List<Component>();
                foreach (var c in node.GetComponentsInChildren<Component>(true))
                    if (element.IsInstanceOfType(c) && (prefix.Length == 0 || c.gameObject.Name.StartsWith(prefix, StringComparison.Ordinal)))
                        found.Add(c);
                field.SetValue(Target, MakeList(type, element, found));
            }
            else if (typeof(Component).IsAssignableFrom(type))
            {
                // "T" takes the first match in the whole subtree; other names, "this" included,
                // look only on the node.
                Component? c = name == "T" ? FirstBelow(node, type) : node.GetComponent(type);
                if (c is null && Log) Engine.Core.Log.Error("No component on child field: " + field.Name);
                field.SetValue(Target, c);
            }
            else if (Log)
            {
                Engine.Core.Log.Error("[PhastFinder] Unsupported field: " + type.Name + " " + field.Name);
            }
        }
    }

    static Component? FirstBelow(Transform node, Type type)
    {
        foreach (var c in node.GetComponentsInChildren<Component>(true))
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    static object MakeList(Type listType, Type element, List<Component> found)
    {
        if (listType.IsArray)
        {
            // Must be created with the exact element type: a Component[] can't be assigned to a
            // Transform[] field.
            var array = Array.CreateInstance(element, found.Count);
            for (int i = 0; i < found.Count; i++) array.SetValue(found[i], i);
            return array;
        }
        IList list;
        try { list = (IList)Activator.CreateInstance(listType)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            list = (IList)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(listType);
        }
        foreach (var c in found) list.Add(c);
        return list;
    }
}
