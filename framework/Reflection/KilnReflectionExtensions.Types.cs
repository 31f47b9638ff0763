using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// Reflection helpers for the developer tools: attribute queries, type tests, instances, readable names,
/// member and type searches. Attributes are read from the member or type itself, never inherited, unless asked.
/// </summary>
public static partial class KilnReflectionExtensions
{
    // Attribute queries

    public static T[] GetAttributes<T>(this MemberInfo Member) where T : Attribute => ToArray<T>(Member.GetCustomAttributes(typeof(T), false));

    public static T[] GetAttributes<T>(this Type This) where T : Attribute => ToArray<T>(This.GetCustomAttributes(typeof(T), false));

    public static T? GetAttribute<T>(this MemberInfo Member) where T : Attribute => GetAttributes<T>(Member).FirstOrDefault();

    public static T? GetAttribute<T>(this Type This) where T : Attribute => GetAttributes<T>(This).FirstOrDefault();

    public static bool HasAttribute<T>(this MemberInfo Member) where T : Attribute => GetAttribute<T>(Member) is not null;

    public static bool HasAttribute<T>(this Type This) where T : Attribute => GetAttribute<T>(This) is not null;

    /// <summary>The first attribute of type T in the sequence, or null.</summary>
    public static T? GetAttribute<T>(this IEnumerable<Attribute> attributes) where T : Attribute
    {
        foreach (var attribute in attributes)
            if (attribute is T t) return t;
        return null;
    }

    public static Attribute[] GetAttributes(this Type type) => ToArray<Attribute>(type.GetCustomAttributes(false));

    public static IEnumerable<T> GetCustomAttributes<T>(this Type type, bool inherit = false) where T : Attribute
    {
        foreach (var attribute in type.GetCustomAttributes(typeof(T), inherit))
            yield return (T)attribute;
    }

    public static T? GetCustomAttribute<T>(this Type type, bool inherit = false) where T : Attribute
    {
        foreach (var attribute in type.GetCustomAttributes<T>(inherit))
            return attribute;
        return null;
    }

    public static bool IsDefined(this MemberInfo minfo, Type type) => minfo.IsDefined(type, false);

    public static bool IsDefined<T>(this MemberInfo member, bool inherit = false) where T : Attribute => member.IsDefined(typeof(T), inherit);

    public static bool IsDefined<T>(this Type type) where T : Attribute => type.IsDefined(typeof(T), false);

    /// <summary>Whether any attribute's own class is marked with a T.</summary>
    public static bool AnyDefined<T>(this IEnumerable<Attribute> attributes) where T : Attribute
    {
        foreach (var attribute in attributes)
            if (attribute.GetType().IsDefined<T>()) return true;
        return false;
    }

    static T[] ToArray<T>(object[] items)
    {
        var result = new T[items.Length];
        for (int i = 0; i < items.Length; i++)
            result[i] = (T)items[i];
        return result;
    }

    // Type tests

    /// <summary>A value of the type can be assigned to other: the same type, derived from it or implementing it.</summary>
    public static bool IsA(this Type type, Type other) => other.IsAssignableFrom(type);

    public static bool IsA<T>(this Type type) => type.IsA(typeof(T));

    /// <summary>Derives from class T, directly or not; T itself does not count.</summary>
    public static bool IsSubclassOf<T>(this Type type) => type.IsSubclassOf(typeof(T));

    /// <summary>Walks the type and its bases, stopping before the root object type; a generic type matches by its definition.</summary>
    public static bool IsSubclassOfRawGeneric(this Type? toCheck, Type baseType)
    {
        while (toCheck is not null && toCheck != typeof(object))
        {
            var current = toCheck.IsGenericType ? toCheck.GetGenericTypeDefinition() : toCheck;
            if (current == baseType) return true;
            toCheck = toCheck.BaseType;
        }
        return false;
    }

    public static bool IsImplementerOfRawGeneric(this Type type, Type baseType)
    {
        foreach (var i in type.GetInterfaces())
            if (i == baseType || (i.IsGenericType && i.GetGenericTypeDefinition() == baseType))
                return true;
        return false;
    }

    public static bool IsSubclassOrImplementerOfRawGeneric(this Type type, Type baseType) =>
        type.IsSubclassOfRawGeneric(baseType) || type.IsImplementerOfRawGeneric(baseType);

    public static bool IsIList(this Type type) => typeof(IList).IsAssignableFrom(type);

    public static bool IsCollection(this Type type) => type.IsA(typeof(ICollection));

    public static bool IsNumeric(this Type type) => type.IsPrimitive && type != typeof(bool) && type != typeof(char);

    /// <summary>A static class: sealed and abstract at once.</summary>
    public static bool IsStatic(this Type type) => type.IsSealed && type.IsAbstract;

    /// <summary>A value type that is neither an enumeration nor primitive.</summary>
    public static bool IsStruct(this Type type) => type.IsValueType && !type.IsEnum && !type.IsPrimitive;

    public static bool IsAbstractNotInterface(this Type type) => type.IsAbstract && !type.IsInterface;

    /// <summary>False only for generic parameters and types built from them.</summary>
    public static bool IsConstructedGenType(this Type type) =>
        !string.IsNullOrEmpty(type.FullName) || type.IsGenericTypeDefinition || !type.ContainsGenericParameters;

    // Element types, base classes and generic arguments

    public static Type? GetSqeuenceElementType(this Type SequenceType) =>
        SequenceType.IsArray ? SequenceType.GetElementType() : SequenceType.GetListElementType();

    /// <summary>The type of the public indexer named "Item"; the first one when there are several, null when none.</summary>
    public static Type? GetListElementType(this Type ListType)
    {
        foreach (var p in ListType.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.Name == "Item") return p.PropertyType;
        return null;
    }

    /// <summary>The base class, its base and so on to the root object type; empty for interfaces and the root.</summary>
    public static IEnumerable<Type> GetBaseClasses(this Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            yield return t;
    }

    public static IEnumerable<Type> GetBaseTypes(this Type type)
    {
        foreach (var t in type.GetBaseClasses())
            yield return t;
        foreach (var i in type.GetInterfaces())
            yield return i;
    }

    public static Type[] FirstBaseGenArgs(this Type type)
    {
        foreach (var t in type.GetBaseClasses())
            if (t.IsGenericType) return t.GetGenericArguments();
        return Type.EmptyTypes;
    }

    /// <summary>The generic arguments of the nearest base built from the definition; throws when there is none.</summary>
    public static Type[] GetParentGenericArguments(this Type type, Type parentDefinition)
    {
        foreach (var t in type.GetBaseClasses())
            if (t.IsGenericType && t.GetGenericTypeDefinition() == parentDefinition)
                return t.GetGenericArguments();
        throw new InvalidOperationException($"{type} has no base class built from {parentDefinition}.");
    }

    /// <summary>The arguments of the type itself or its nearest generic base; empty when none is generic (interfaces included).</summary>
    public static Type[] GetGenericArgsInThisOrAbove(this Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.IsGenericType) return t.GetGenericArguments();
        return Type.EmptyTypes;
    }

    public static Type[] GetGenericArgsInRawParents(this Type source, Type rawParentType)
    {
        if (!rawParentType.IsGenericTypeDefinition) return Type.EmptyTypes;
        for (var t = source.BaseType; t is not null && t != typeof(object); t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == rawParentType)
                return t.GetGenericArguments();
        return Type.EmptyTypes;
    }

    // Instances and default values

    public static object? ActivatorInstance(this Type type) => Activator.CreateInstance(type);

    /// <summary>A new instance as a T; null when creation gives none; a cast error when it is not a T.</summary>
    public static T? ActivatorInstance<T>(this Type type) => Activator.CreateInstance(type) is { } made ? (T)made : default;

    /// <summary>A new instance by the parameterless constructor; if that fails for any reason, an uninitialised one.</summary>
    public static object NewInstance(this Type t)
    {
        try
        {
            if (Activator.CreateInstance(t) is { } made) return made;
        }
        catch (Exception)
        {
            // Missing constructor or one that throws: fall through to a blank instance.
        }
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>All fields zero, no constructor run.</summary>
    public static object EmptyInstance(this Type t) => RuntimeHelpers.GetUninitializedObject(t);

    public static object? GetDefaultValue(this Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    public static object? GetDefaultValueEmptyIfString(this Type t) => t == typeof(string) ? "" : t.GetDefaultValue();

    public static ConstructorInfo? GetEmptyConstructor(this Type type) => type.GetConstructor(Type.EmptyTypes);

    // First and last items; an empty list or array throws.

    public static T FirstItem<T>(this IList<T> Items) => Items.Count > 0 ? Items[0] : throw new IndexOutOfRangeException();

    public static T FirstItem<T>(this T[] Items) => Items[0];

    public static T LastItem<T>(this IList<T> Items) => Items.Count > 0 ? Items[Items.Count - 1] : throw new IndexOutOfRangeException();

    public static T LastItem<T>(this T[] Items) => Items[Items.Length - 1];
}
