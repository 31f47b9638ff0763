using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Kiln;

public static partial class KilnReflectionExtensions
{
    /// <summary>
    /// Assemblies that are never the program's own: the base library, internationalisation, metadata and security,
    /// test runners, other languages' runtimes, code analysis, build and content tools, the test host bridge, the
    /// engine, and the serialiser. Any name containing "Dbg" or "Editor" is skipped too.
    /// </summary>
    public static readonly List<string> IgnoredAssemblies = new()
    {
        "System.Private.CoreLib", "System", "System.Core", "System.Xml", "System.Xml.Linq", "System.Configuration",
        "System.ComponentModel.DataAnnotations",
        "System.Globalization", "System.Globalization.Calendars",
        "System.Reflection.Metadata", "System.Reflection.MetadataLoadContext", "System.Security.Cryptography",
        "xunit.core", "xunit.assert", "xunit.execution.dotnet", "xunit.abstractions",
        "Microsoft.CSharp", "Microsoft.VisualBasic", "Microsoft.VisualBasic.Core", "FSharp.Core", "FSharp.Compiler.Service",
        "Microsoft.CodeAnalysis",
        "ContentBuilder", "DevServer", "Microsoft.Build", "Microsoft.Build.Framework", "Microsoft.Build.Utilities.Core",
        "NuGet.Frameworks", "NuGet.Versioning",
        "Microsoft.VisualStudio.TestPlatform.ObjectModel", "Microsoft.TestPlatform.CoreUtilities", "Microsoft.TestPlatform.PlatformAbstractions",
        "Engine", "Engine.Raylib",
        "System.Text.Json",
    };

    /// <summary>Type → its members (as <see cref="GetMembers"/>), memoised; null until <see cref="CacheMembers"/>.</summary>
    public static Func<Type, List<MemberInfo>>? CachedGetMembers;

    static Func<KilnTuple<Type, string>, MemberInfo?>? _cachedGetMember;

    /// <summary>The types of the loaded assemblies that are not ignored, computed once; null until <see cref="CacheMembers"/>.</summary>
    public static Func<Type[]>? CachedGetRuntimeTypes;

    const BindingFlags DeclaredAnyMembers = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    const BindingFlags AllMemberFlags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Member lists

    /// <summary>
    /// The type's members, then its base class's, and so on, stopping before peak (or at the top). Each level is
    /// fetched now; the chain is read lazily.
    /// </summary>
    public static IEnumerable<MemberInfo> GetAllMembers(this Type? type, Type? peak, BindingFlags flags)
    {
        if (type is null || type == peak) return Array.Empty<MemberInfo>();
        var levels = new List<MemberInfo[]>();
        for (var t = type; t is not null && t != peak; t = t.BaseType)
            levels.Add(t.GetMembers(flags));
        return Chain(levels);
    }

    static IEnumerable<MemberInfo> Chain(List<MemberInfo[]> levels)
    {
        foreach (var level in levels)
            foreach (var member in level)
                yield return member;
    }

    public static IEnumerable<MemberInfo> GetAllMembers(this Type? type, Type? peak) => type.GetAllMembers(peak, DeclaredAnyMembers);

    public static IEnumerable<MemberInfo> GetAllMembers(this Type? type) => type.GetAllMembers(typeof(object));

    public static IEnumerable<MemberInfo> GetMembers(Type type) => type.GetAllMembers();

    public static MemberInfo? GetMemberFromAll(this Type type, string memberName, Type? peak, BindingFlags flags)
    {
        foreach (var member in type.GetAllMembers(peak, flags))
            if (string.Equals(member.Name, memberName, StringComparison.Ordinal)) return member;
        return null;
    }

    /// <summary>Searches up to the engine's behaviour or asset base for such types, else up to the root object type.</summary>
    public static MemberInfo? GetMemberFromAll(this Type type, string memberName, BindingFlags flags)
    {
        var peak = type.IsA<Behaviour>() ? typeof(Behaviour) : type.IsA<EngineAsset>() ? typeof(EngineAsset) : typeof(object);
        return type.GetMemberFromAll(memberName, peak, flags);
    }

    public static MemberInfo? GetMemberByName(this Type type, string memberName, BindingFlags flags) =>
        type.GetMember(memberName, flags).FirstOrDefault();

    /// <summary>Members declared below other (strictly), or with includeGenArgMembers also by other and its implementers.</summary>
    public static IEnumerable<MemberInfo> GetMembersBeneath(this Type type, Type other, BindingFlags flags, bool includeGenArgMembers)
    {
        foreach (var member in type.GetMembers(flags))
        {
            var declaring = member.DeclaringType;
            if (declaring is null) continue;
            if (includeGenArgMembers ? declaring.IsA(other) : declaring.IsSubclassOf(other))
                yield return member;
        }
    }

    public static IEnumerable<MemberInfo> GetMembersBeneath(this Type type, Type other, bool includeGenArgMembers) =>
        type.GetMembersBeneath(other, AllMemberFlags, includeGenArgMembers);

    public static IEnumerable<MemberInfo> GetMembersBeneath<T>(this Type type, BindingFlags flags = AllMemberFlags, bool includeGenArgMembers = false) =>
        type.GetMembersBeneath(typeof(T), flags, includeGenArgMembers);

    // Methods

    public static MethodInfo? GetMethod(this Type source, string methodName, Type[] paramTypes, BindingFlags flags) =>
        source.GetMethod(methodName, flags, null, paramTypes, null);

    /// <summary>
    /// Methods with exactly that result type. No parameter types: any parameters. Otherwise the same count, and with
    /// exact binding the same types, else each requested type must accept the method's parameter type.
    /// </summary>
    public static MethodInfo[] GetMethods(this Type source, Type returnType, Type[]? paramTypes, BindingFlags flags, bool exactBinding)
    {
        var found = new List<MethodInfo>();
        foreach (var method in source.GetMethods(flags))
        {
            if (method.ReturnType != returnType) continue;
            if (paramTypes is not null)
            {
                var actual = ParameterTypes(method.GetParameters(), 0);
                if (actual.Length != paramTypes.Length) continue;
                if (exactBinding ? !actual.IsEqualTo(paramTypes) : !paramTypes.IsAssignableFrom(actual)) continue;
            }
            found.Add(method);
        }
        return found.ToArray();
    }

    /// <summary>Pairs up to the shorter length; each "to" type must accept its "from" type.</summary>
    public static bool IsAssignableFrom(this Type[] to, Type[] from)
    {
        foreach (bool ok in to.Zip(from, static (t, f) => t.IsAssignableFrom(f)))
            if (!ok) return false;
        return true;
    }

    /// <summary>
    /// Extension methods of the assembly's top-level static classes with that result type, whose extended type lies
    /// between forType and higherType (or is forType with exact binding), and whose other parameters accept paramTypes.
    /// </summary>
    public static MethodInfo[] GetExtensionMethods(this Type forType, Assembly asm, Type higherType, Type returnType,
        Type[]? paramTypes, BindingFlags modifiers, bool exactBinding)
    {
        var found = new List<MethodInfo>();
        foreach (var type in LoadableTypes(asm))
        {
            if (!type.IsSealed || type.IsGenericType || type.IsNested) continue;
            foreach (var method in type.GetMethods(modifiers | BindingFlags.Static))
            {
                if (!method.IsDefined(typeof(ExtensionAttribute), false) || method.ReturnType != returnType) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0) continue;
                var first = parameters[0].ParameterType;
                bool extends = exactBinding ? first == forType : first.IsAssignableFrom(forType) && higherType.IsAssignableFrom(first);
                if (!extends) continue;
                if (paramTypes is not null)
                {
                    if (parameters.Length != paramTypes.Length + 1) continue;
                    var rest = ParameterTypes(parameters, 1);
                    if (exactBinding ? !rest.IsEqualTo(paramTypes) : !rest.IsAssignableFrom(paramTypes)) continue;
                }
                found.Add(method);
            }
        }
        return found.ToArray();
    }

    public static IEnumerable<MethodInfo> GetExtensionMethods(this Type forType, Assembly[] asms, Type higherType, Type returnType,
        Type[]? paramTypes, BindingFlags modifiers, bool exactBinding)
    {
        foreach (var asm in asms)
            foreach (var method in forType.GetExtensionMethods(asm, higherType, returnType, paramTypes, modifiers, exactBinding))
                yield return method;
    }

    static Type[] ParameterTypes(ParameterInfo[] parameters, int from)
    {
        var types = new Type[parameters.Length - from];
        for (int i = from; i < parameters.Length; i++) types[i - from] = parameters[i].ParameterType;
        return types;
    }

    // Types

    /// <summary>
    /// An assembly's types; when some fail to load (a missing dependency), the ones that loaded. Runtime-made
    /// assemblies that cannot list types give none.
    /// </summary>
    public static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            var loaded = new List<Type>(e.Types.Length);
            foreach (var t in e.Types)
                if (t is not null) loaded.Add(t);
            return loaded.ToArray();
        }
        catch (NotSupportedException)
        {
            return Type.EmptyTypes;
        }
    }

    public static IEnumerable<Type> GetAllTypes()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var type in LoadableTypes(assembly))
                yield return type;
    }

    public static Assembly GetEngineAssembly() => typeof(EngineObject).Assembly;

    public static Type[] GetEngineTypes() => LoadableTypes(GetEngineAssembly());

    public static Type[] GetAllEngineTypes() => GetEngineTypes();

    public static Type[] GetAllEngineTypesOf(Type type) => AssignableTo(GetEngineTypes(), type);

    public static Type[] GetAllEngineTypesOf<T>() => GetAllEngineTypesOf(typeof(T));

    public static Type[] GetAllUserTypesOf(Type type) => AssignableTo(RuntimeTypes(), type);

    public static Type[] GetAllUserTypesOf<T>() => GetAllUserTypesOf(typeof(T));

    public static Type[] GetAllTypesOf(Type wantedType)
    {
        var user = GetAllUserTypesOf(wantedType);
        var engine = GetAllEngineTypesOf(wantedType);
        var all = new Type[user.Length + engine.Length];
        user.CopyTo(all, 0);
        engine.CopyTo(all, user.Length);
        return all;
    }

    public static Type[] GetAllTypesOf<T>() => GetAllTypesOf(typeof(T));

    static Type[] AssignableTo(Type[] types, Type wanted)
    {
        var found = new List<Type>();
        foreach (var t in types)
            if (wanted.IsAssignableFrom(t)) found.Add(t);
        return found.ToArray();
    }

    /// <summary>The assembly's types assignable to type, other than type itself; with directlyUnder only those whose base is type.</summary>
    public static IEnumerable<Type> GetChildren(this Type type, Assembly from, bool directlyUnder)
    {
        foreach (var t in LoadableTypes(from).Disinclude(type))
            if (type.IsAssignableFrom(t) && (!directlyUnder || t.BaseType == type))
                yield return t;
    }

    public static IEnumerable<Type> GetChildren(this Type type, bool directlyUnder) => type.GetChildren(type.Assembly, directlyUnder);

    public static IEnumerable<Type> GetConcreteChildren(this Type type, Assembly from, bool directlyUnder)
    {
        foreach (var t in type.GetChildren(from, directlyUnder))
            if (!t.IsAbstract) yield return t;
    }

    public static IEnumerable<Type> GetConcreteChildren(this Type type, bool directlyUnder) => type.GetConcreteChildren(type.Assembly, directlyUnder);

    /// <summary>All concrete children of type in each assembly file, in order. A file that cannot be loaded throws.</summary>
    public static Type[] GetConcreteChildren(this Type type, string[] dlls)
    {
        var found = new List<Type>();
        foreach (var path in dlls)
            found.AddRange(type.GetConcreteChildren(Assembly.LoadFrom(path), false));
        return found.ToArray();
    }

    // Member cache

    /// <summary>
    /// Starts the member cache over: members per type, one member per (type, name), and the program's types.
    /// The caches hold types weakly, so an unloaded collectible assembly is not kept alive by them.
    /// </summary>
    public static void CacheMembers()
    {
        var members = new ConditionalWeakTable<Type, List<MemberInfo>>();
        CachedGetMembers = type => members.GetValue(type, static t => new List<MemberInfo>(GetMembers(t)));

        var byName = new ConditionalWeakTable<Type, Dictionary<string, MemberInfo?>>();
        _cachedGetMember = key =>
        {
            var names = byName.GetValue(key.Item1, static _ => new Dictionary<string, MemberInfo?>(System.StringComparer.Ordinal));
            if (!names.TryGetValue(key.Item2, out var member))
            {
                member = key.Item1.GetMember(key.Item2, AllMemberFlags).FirstOrDefault();
                names[key.Item2] = member;
            }
            return member;
        };

        RuntimeTypeList? list = null;
        CachedGetRuntimeTypes = () => (list ??= RuntimeTypeList.Build()).Types();
    }

    /// <summary>The member of that name (static or instance, any visibility) on the type, memoised per pair.</summary>
    public static MemberInfo? CachedGetMember(this Type objType, string memberName)
    {
        if (_cachedGetMember is null) CacheMembers();
        return _cachedGetMember!(new KilnTuple<Type, string>(objType, memberName));
    }

    static Type[] RuntimeTypes()
    {
        if (CachedGetRuntimeTypes is null) CacheMembers();
        return CachedGetRuntimeTypes!();
    }

    public static bool IsIgnoredAssembly(string? name) =>
        name is null || name.Contains("Dbg", StringComparison.Ordinal) || name.Contains("Editor", StringComparison.Ordinal)
        || IgnoredAssemblies.Contains(name);

    // Types of collectible assemblies are held weakly; the rest, which can never unload, plainly.
    sealed class RuntimeTypeList
    {
        Type[] fixedTypes = Type.EmptyTypes;
        readonly List<WeakReference<Type>> collectible = new();
        // Order of all types: a slot is either an index into fixedTypes (>= 0) or ~index into collectible.
        int[] order = Array.Empty<int>();

        public static RuntimeTypeList Build()
        {
            var list = new RuntimeTypeList();
            var fixedTypes = new List<Type>();
            var order = new List<int>();
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (IsIgnoredAssembly(assembly.GetName().Name)) continue;
                foreach (var t in LoadableTypes(assembly))
                {
                    if (assembly.IsCollectible)
                    {
                        order.Add(~list.collectible.Count);
                        list.collectible.Add(new WeakReference<Type>(t));
                    }
                    else
                    {
                        order.Add(fixedTypes.Count);
                        fixedTypes.Add(t);
                    }
                }
            }
            list.fixedTypes = fixedTypes.ToArray();
            list.order = order.ToArray();
            return list;
        }

        public Type[] Types()
        {
            if (collectible.Count == 0) return fixedTypes;
            var types = new List<Type>(order.Length);
            foreach (int slot in order)
            {
                if (slot >= 0) types.Add(fixedTypes[slot]);
                else if (collectible[~slot].TryGetTarget(out var t)) types.Add(t);
            }
            return types.ToArray();
        }
    }
}
