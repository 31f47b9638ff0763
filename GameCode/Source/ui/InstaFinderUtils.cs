using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Glimmerun;

/// <summary>
/// Binding by key: every component of an instance is filed under its object's name, "_" and its type name,
/// and a binder's fields named after keys are filled from that map.
/// </summary>
public static class InstaFinderUtils
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> keyFields = new();

    /// <summary>
    /// Cleans the root's name (no "(Clone)", no blanks) and maps every component of it and its descendants,
    /// inactive ones included, in hierarchy order; a later duplicate key replaces an earlier one.
    /// </summary>
    public static void Dic(GameObject obj, out Dictionary<string, Component> components)
    {
        obj.Name = obj.Name.Replace("(Clone)", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        components = new Dictionary<string, Component>(StringComparer.Ordinal);
        ComponentKeys.Collect(obj, components);
    }

    /// <summary>Fills one field from its key; a missing key is logged, a component of another type leaves it empty.</summary>
    public static void Set<T>(ref T? field, string key, Dictionary<string, Component> components) where T : class
    {
        if (!components.TryGetValue(key, out var found))
            Log.Error("[INSTAFINDER] -- Object: " + NameOf(field) + " Didn't have key in components: " + key);
        field = found as T;
    }

    /// <summary>Binds every key field of a binder (public component fields whose name holds "_"), in declaration order.</summary>
    public static void Bind(Component binder, Dictionary<string, Component> components)
    {
        foreach (var f in KeyFields(binder.GetType()))
        {
            if (!components.TryGetValue(f.Name, out var found))
            {
                Log.Error("[INSTAFINDER] -- Object: " + NameOf(f.GetValue(binder)) + " Didn't have key in components: " + f.Name);
                f.SetValue(binder, null);
                continue;
            }
            f.SetValue(binder, f.FieldType.IsInstanceOfType(found) ? found : null);
        }
    }

    /// <summary>The key fields of a binder type, base class fields first, each class's in declaration order.</summary>
    public static FieldInfo[] KeyFields(Type binderType) => keyFields.GetOrAdd(binderType, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var c in chain)
        {
            var declared = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
                if (typeof(Component).IsAssignableFrom(f.FieldType) && f.Name.Contains('_')) list.Add(f);
        }
        return list.ToArray();
    });

    static string NameOf(object? field) => field is EngineObject { IsAlive: true } o ? o.Name : "";
}
