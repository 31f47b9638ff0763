using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Finds component types (for templates) and record types (for definition assets) by name.
/// The engine's own types are known from the start; framework and game assemblies register theirs.
/// A short name that two registered types share must be written as the full name.
/// </summary>
public static class ComponentRegistry
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> scanned = new();
    static readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> records = new(StringComparer.Ordinal);
    static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    // Registrations are type facts, not scene state, so they survive engine resets.
    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every non-abstract component type and every plain record type of the assembly, once.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (!scanned.Add(assembly)) return;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
                if (t is not null) Register(t);
        }
    }

    /// <summary>Registers one type: a component when it derives from Component, else a record when it is a public class that can be made empty (scene objects are not).</summary>
    public static void Register(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition) return;
        if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return;
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        if (isComponent ? type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null && !typeof(Transform).IsAssignableFrom(type)
                        : !(type.IsPublic || type.IsNestedPublic) || type.GetConstructor(Type.EmptyTypes) is null
                          || typeof(Attribute).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(Exception).IsAssignableFrom(type)
                          // Making one of these adds it to the scene; a data file must not be able to.
                          || typeof(EngineObject).IsAssignableFrom(type))
            return;
        lock (gate)
            Add(isComponent ? components : records, type);
    }

    static void Add(Dictionary<string, Type> map, Type type)
    {
        if (type.FullName is { } full) map[full] = type;
        var shortName = type.Name;
        if (map.TryGetValue(shortName, out var existing) && existing != type)
        {
            ambiguous.Add(shortName);
            return;
        }
        map[shortName] = type;
    }

    /// <summary>The component type of a short or full name, or null (also for a short name two types share).</summary>
    public static Type? Find(string name) => Lookup(components, name);

    /// <summary>The record type of a short or full name (what a definition asset's "$type" names), or null.</summary>
    public static Type? FindRecord(string name) => Lookup(records, name);

    /// <summary>Why a name does not resolve, for build messages.</summary>
    public static string Explain(string name) =>
        ambiguous.Contains(name) ? $"'{name}' names more than one type; write its full name" : $"unknown type '{name}'";

    static Type? Lookup(Dictionary<string, Type> map, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (gate)
        {
            if (ambiguous.Contains(name)) return null;
            return map.TryGetValue(name, out var t) ? t : null;
        }
    }
}
