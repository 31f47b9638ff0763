using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace Kiln;

public static partial class KilnReflectionExtensions
{
    /// <summary>Short type names shown in the language's own words.</summary>
    public static readonly Dictionary<string, string> TypeNameAlternatives = new()
    {
        ["Single"] = "float",
        ["Int32"] = "int",
        ["String"] = "string",
        ["Boolean"] = "bool",
        ["Single[]"] = "float[]",
        ["Int32[]"] = "int[]",
        ["String[]"] = "string[]",
        ["Boolean[]"] = "bool[]",
    };

    /// <summary>What the engine's own object base type reads as.</summary>
    public const string EngineObjectAlias = "EngineObject";

    public static Func<Type, string>? NiceNameGetterValue;

    /// <summary>
    /// The memoised readable-name function. Its memo holds types weakly, so code loaded into a collectible
    /// context and then unloaded is not kept alive by a name shown once.
    /// </summary>
    public static Func<Type, string> NiceNameGetter => NiceNameGetterValue ??= WeakMemo<string>(ComputeNiceName);

    public static string NiceName(this Type type) => NiceNameGetter(type);

    static string ComputeNiceName(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!.NiceName() + (type.GetArrayRank() == 1 ? "[]" : "[,]");
        if (type.IsSubclassOfRawGeneric(typeof(Nullable<>)))
            return type.GetGenericArguments()[0].NiceName() + "?";
        if (type.IsGenericParameter || !type.IsGenericType)
            return TypeNameGauntlet(type);
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick < 0) return name;
        var text = new StringBuilder(name, 0, tick, name.Length + 16).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(args[i].NiceName());
        }
        return text.Append('>').ToString();
    }

    /// <summary>Name of a non-generic type: "object", an alternative such as "float", else the full name with "." for nesting.</summary>
    public static string TypeNameGauntlet(this Type Self)
    {
        if (Self == typeof(EngineObject)) return EngineObjectAlias;
        if (Self.Name == "Object") return "object";
        if (TypeNameAlternatives.TryGetValue(Self.Name, out var alternative)) return alternative;
        // A generic parameter has no full name; its own name ("T") is what reads best.
        return (Self.FullName ?? Self.Name).Replace('+', '.');
    }

    /// <summary>A member's display name: a method's signature, else its name, titled and split into words.</summary>
    public static string NiceName(this MemberInfo member)
    {
        var name = member is MethodInfo method ? method.GetFullName() : member.Name;
        return name.ToTitleCase().SplitPascalCase()!;
    }

    // Methods and parameters

    public static bool IsExtensionMethod(this MethodInfo method)
    {
        var declaring = method.DeclaringType;
        return declaring is not null && declaring.IsSealed && !declaring.IsGenericType && !declaring.IsNested
            && method.IsDefined(typeof(ExtensionAttribute), false);
    }

    /// <summary>The parameters without the extended one.</summary>
    public static ParameterInfo[] GetActualParams(this MethodInfo method)
    {
        var parameters = method.GetParameters();
        return method.IsExtensionMethod() && parameters.Length > 0 ? parameters[1..] : parameters;
    }

    public static string GetParamsNames(this MethodInfo method)
    {
        var parameters = method.GetActualParams();
        var text = new StringBuilder();
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(parameters[i].ParameterType.NiceName()).Append(' ').Append(parameters[i].Name);
        }
        return text.ToString();
    }

    public static string GetFullName(this MethodInfo method, string extensionMethodPrefix) =>
        (method.IsExtensionMethod() ? extensionMethodPrefix : "") + method.Name + "(" + method.GetParamsNames() + ")";

    public static string GetFullName(this MethodInfo method) => method.GetFullName("[ext] ");

    /// <summary>Calls the method without arguments; what it throws reaches the caller unwrapped.</summary>
    public static object? Invoke(this MethodInfo method, object? target) =>
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);

    /// <summary>Same method of the same declaring type, whichever type each was taken through.</summary>
    public static bool AreMethodsEqualForDeclaringType(this MethodInfo? first, MethodInfo? second)
    {
        first = OnDeclaringType(first);
        second = OnDeclaringType(second);
        return first is not null && first.Equals(second);
    }

    // The descriptor the declaring type itself gives, whatever the method's visibility: a lookup of public methods
    // only would find nothing for a protected one, and it would then equal nothing, itself included.
    static MethodInfo? OnDeclaringType(MethodInfo? method)
    {
        if (method is null || method.DeclaringType is null || method.ReflectedType == method.DeclaringType) return method;
        if (method.DeclaringType.GetMemberWithSameMetadataDefinitionAs(method) is not MethodInfo declared) return method;
        if (method.IsGenericMethod && !method.IsGenericMethodDefinition)
            declared = declared.MakeGenericMethod(method.GetGenericArguments());
        return declared;
    }

    public static bool IsDeclaredIn(this MethodInfo method, Type type) => method.DeclaringType == type;

    public static bool IsMethodImplemented(this Type src, string methodName, Type[] paramTypes)
    {
        var method = src.GetMethod(methodName, paramTypes);
        return method is not null && method.DeclaringType != typeof(object);
    }

    // Properties and members

    /// <summary>Readable and writable, with the compiler's backing field "&lt;Name&gt;" in its declaring type.</summary>
    public static bool IsAutoProperty(this PropertyInfo pinfo)
    {
        if (!pinfo.CanRead || !pinfo.CanWrite || pinfo.DeclaringType is null) return false;
        var marker = "<" + pinfo.Name + ">";
        foreach (var f in pinfo.DeclaringType.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
            if (f.Name.Contains(marker, StringComparison.Ordinal)) return true;
        return false;
    }

    public static bool IsIndexer(this PropertyInfo property) => property.GetIndexParameters().Length > 0;

    public static bool CanReadWrite(this PropertyInfo property) => property.CanRead && property.CanWrite;

    public static bool IsStatic(this MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => p.GetGetMethod(true) is { } getter ? getter.IsStatic : p.GetSetMethod(true)!.IsStatic,
        MethodInfo m => m.IsStatic,
        _ => throw new NotSupportedException(string.Format(
            "Unable to determine IsStatic for member {0}.{1}MemberType was {2} but only fields, properties and methods are supported.",
            member.Name, Environment.NewLine, member.MemberType)),
    };

    /// <summary>A field's, property's or method's result type; anything else goes to the fallback.</summary>
    public static Type? GetDataType(this MemberInfo? memberInfo, Func<MemberInfo?, Type?>? fallbackType) => memberInfo switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        MethodInfo m => m.ReturnType,
        _ => fallbackType is not null ? fallbackType(memberInfo)
            : throw new InvalidOperationException("Member is not a field, property, method nor does it have a fallback type"),
    };

    public static Type? GetDataType(this MemberInfo? memberInfo) => memberInfo.GetDataType(null);

    public static Type?[] GetMembersTypes(this IList<MemberInfo> members)
    {
        var types = new Type?[members.Count];
        for (int i = 0; i < types.Length; i++) types[i] = members[i].GetDataType();
        return types;
    }

    // A per-type memo that does not keep its types alive.
    static Func<Type, TResult> WeakMemo<TResult>(Func<Type, TResult> compute) where TResult : class
    {
        var memo = new ConditionalWeakTable<Type, TResult>();
        return type => memo.TryGetValue(type, out var known) ? known : memo.GetValue(type, t => compute(t));
    }
}
