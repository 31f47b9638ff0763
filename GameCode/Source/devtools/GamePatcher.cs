using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Kiln;

namespace Glimmerun;

public enum eReloadState { ReloadBegan = 0, ReloadEnded = 1 }

/// <summary>
/// Turns an object graph of a reloaded code module's old types into one of its new types, field by field and by
/// name. One patcher serves one patch: it maps every source object it met to its copy, so an object reached twice,
/// or from inside its own graph, becomes one copy. Values whose types do not involve the old module (numbers, text,
/// engine objects, the framework's records of such types) are shared. Delegates are never copied field by field;
/// dictionaries and sets are rebuilt through their own API, since their buckets depend on their keys' hashes.
/// A field that is gone, renamed or retyped in the new code keeps its default.
/// </summary>
public sealed class GamePatcher
{
    public readonly Assembly Source;
    public readonly Assembly Destination;

    // Old object to its copy (registered before its fields are copied, so cycles end); KilnObjects also by id.
    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, object> copiesById = new();
    readonly Dictionary<Type, Type?> typeMap = new();

    static readonly FieldInfo IdField = typeof(KilnObject).GetField(KilnObject.ID_FIELDNAME)!;
    static readonly FieldInfo RttField = typeof(KilnObject).GetField(KilnObject.RTT_FIELDNAME)!;

    public GamePatcher(Assembly Source, Assembly Destination)
    {
        this.Source = Source;
        this.Destination = Destination;
    }

    /// <summary>How many distinct objects were copied.</summary>
    public int CopiedCount => copies.Count;

    /// <summary>The object as an instance of DstType (or of the new type its own type maps to), or null.</summary>
    public object? PatchObject(object? SrcObject, Type SrcType, Type DstType)
    {
        if (SrcObject is null) return null;
        if (copies.TryGetValue(SrcObject, out var done)) return done;

        var srcType = SrcObject.GetType();
        if (SrcObject is Delegate d) return KeepDelegate(d, SrcType.Name);
        // Engine objects stay in the running scene; they are shared, never retyped.
        if (SrcObject is EngineObject || !Involves(srcType)) return SrcObject;

        var dstType = MapType(srcType);
        if (dstType is null || !DstType.IsAssignableFrom(dstType))
            dstType = DstType.IsAbstract || DstType.IsInterface || Involves(DstType) ? null : DstType;
        if (dstType is null || Involves(dstType))
        {
            Log.Error("[Reload] No new type for " + srcType.FullName + "; the value is dropped.");
            return null;
        }

        if (srcType.IsArray) return PatchArray((Array)SrcObject, dstType);
        if (SrcObject is IDictionary dict) return PatchDictionary(dict, dstType);
        if (SetElementType(srcType) is not null) return PatchSet(SrcObject, dstType);

        TryPatchByReference(srcType, SrcObject, dstType, out var dst);
        var srcFields = GetTypeFields(srcType);
        var dstFields = GetTypeFields(dstType);
        foreach (var sf in srcFields)
        {
            var df = FindField(dstFields, sf.Name);
            if (df is null || df.IsInitOnly && df.DeclaringType == typeof(KilnObject)) continue;
            if (sf.FieldType.NiceName() != df.FieldType.NiceName()) continue;
            var v = sf.GetValue(SrcObject);
            if (v is Delegate del) v = KeepDelegate(del, sf.Name);
            else if (v is not null && (AreTypesFromDifferentDLLs(sf.FieldType, df.FieldType) || Involves(v.GetType())))
                v = PatchObject(v, v.GetType(), df.FieldType);
            if (v is null || df.FieldType.IsInstanceOfType(v)) df.SetValue(dst, v);
        }
        return dst;
    }

    /// <summary>
    /// The copy already made for the source (true), else a new uninitialised object of DstType, entered in the
    /// patch's map at once; a KilnObject keeps its id, is registered under it and raises the id counter past it.
    /// </summary>
    public bool TryPatchByReference(Type SrcType, object SrcObject, Type DstType, out object DstObject)
    {
        if (copies.TryGetValue(SrcObject, out DstObject!)) return true;
        if (SrcObject is KilnObject ko && copiesById.TryGetValue(ko.InstanceId, out DstObject!))
        {
            copies[SrcObject] = DstObject;
            return true;
        }
        DstObject = NewInstanceOfType(DstType);
        copies[SrcObject] = DstObject;
        if (SrcObject is KilnObject src && DstObject is KilnObject copy)
        {
            long id = src.InstanceId;
            IdField.SetValue(copy, id);
            RttField.SetValue(copy, DstType.FullName + ", " + DstType.Assembly.GetName().Name);
            copiesById[id] = copy;
            KilnObject.Register(copy, id);
            if (KilnObject.InstanceCounter < id) KilnObject.InstanceCounter = id;
        }
        return false;
    }

    Array PatchArray(Array src, Type dstType)
    {
        var element = dstType.GetElementType()!;
        var dst = dstType.GetArrayRank() == 1 ? Array.CreateInstance(element, src.Length) : Array.CreateInstance(element, Lengths(src));
        copies[src] = dst;
        if (src.Rank == 1)
        {
            for (int i = 0; i < src.Length; i++) dst.SetValue(PatchElement(src.GetValue(i), element), i);
            return dst;
        }
        var index = new int[src.Rank];
        for (int flat = 0; flat < src.Length; flat++)
        {
            int rest = flat;
            for (int r = src.Rank - 1; r >= 0; r--)
            {
                int len = src.GetLength(r);
                index[r] = rest % len;
                rest /= len;
            }
            dst.SetValue(PatchElement(src.GetValue(index), element), index);
        }
        return dst;
    }

    static int[] Lengths(Array a)
    {
        var l = new int[a.Rank];
        for (int r = 0; r < a.Rank; r++) l[r] = a.GetLength(r);
        return l;
    }

    object? PatchElement(object? v, Type element)
    {
        var p = v is null ? null : PatchObject(v, v.GetType(), element);
        return p is null || element.IsInstanceOfType(p) ? p : null;
    }

    object PatchDictionary(IDictionary src, Type dstType)
    {
        var dst = (IDictionary)NewCollection(dstType);
        copies[src] = dst;
        var args = GenericArgs(dstType, typeof(IDictionary<,>));
        foreach (DictionaryEntry e in src)
        {
            var key = PatchElement(e.Key, args?[0] ?? typeof(object));
            if (key is null)
            {
                Log.Error("[Reload] A key of " + dstType.NiceName() + " has no new form; its entry is dropped.");
                continue;
            }
            dst[key] = PatchElement(e.Value, args?[1] ?? typeof(object));
        }
        return dst;
    }

    object PatchSet(object src, Type dstType)
    {
        var dst = NewCollection(dstType);
        copies[src] = dst;
        var element = SetElementType(dstType)!;
        var add = typeof(ICollection<>).MakeGenericType(element).GetMethod("Add")!;
        foreach (var item in (IEnumerable)src)
        {
            var v = PatchElement(item, element);
            if (v is not null || item is null) add.Invoke(dst, [v]);
        }
        return dst;
    }

    static object NewCollection(Type type)
    {
        try { return Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw new InvalidOperationException("[Reload] " + type.NiceName() + " cannot be rebuilt without a constructor", e);
        }
    }

    static Type? SetElementType(Type type) => GenericArgs(type, typeof(ISet<>))?[0];

    static Type[]? GenericArgs(Type type, Type openInterface)
    {
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == openInterface) return i.GetGenericArguments();
        return null;
    }

    // A delegate keeps pointing at its old code and target; it may stay only when none of that is of the old module.
    object? KeepDelegate(Delegate d, string where)
    {
        foreach (var part in d.GetInvocationList())
        {
            if (Involves(d.GetType()) || part.Method.DeclaringType is { } t && Involves(t) || part.Target is { } target && Involves(target.GetType()))
            {
                Log.Info("[Reload] Dropped a " + where + " delegate that points into the reloaded code (" + part.Method.Name + ").");
                return null;
            }
        }
        return d;
    }

    /// <summary>Whether the type, its element type or any of its generic arguments comes from the old module.</summary>
    public bool Involves(Type type)
    {
        if (type.Assembly == Source) return true;
        if (type.HasElementType) return Involves(type.GetElementType()!);
        if (type.IsGenericType)
            foreach (var a in type.GetGenericArguments())
                if (Involves(a)) return true;
        return false;
    }

    /// <summary>The new module's type of the same name and shape; the type itself when it does not involve the old module.</summary>
    public Type? MapType(Type type)
    {
        if (!Involves(type)) return type;
        if (typeMap.TryGetValue(type, out var known)) return known;
        Type? mapped = null;
        if (type.IsArray)
        {
            var e = MapType(type.GetElementType()!);
            mapped = e is null ? null : type.GetArrayRank() == 1 && type == type.GetElementType()!.MakeArrayType() ? e.MakeArrayType() : e.MakeArrayType(type.GetArrayRank());
        }
        else if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            var def = MapType(type.GetGenericTypeDefinition());
            var args = type.GetGenericArguments();
            var newArgs = new Type[args.Length];
            for (int i = 0; i < args.Length && def is not null; i++)
                if ((newArgs[i] = MapType(args[i])!) is null) def = null;
            try { mapped = def?.MakeGenericType(newArgs); }
            catch (ArgumentException) { mapped = null; }   // the new code changed the constraints
        }
        else if (type.FullName is { } name)
        {
            mapped = Destination.GetType(name, throwOnError: false);
        }
        typeMap[type] = mapped;
        return mapped;
    }

    /// <summary>
    /// The copyable fields: the public instance fields (inherited ones too), then each type's own non-public
    /// instance fields from the type up to the root, without those marked <see cref="DontReloadAttribute"/>.
    /// </summary>
    public static List<FieldInfo> GetTypeFields(Type TargetType)
    {
        var list = new List<FieldInfo>();
        foreach (var f in TargetType.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsDefined(typeof(DontReloadAttribute), false)) list.Add(f);
        for (var t = TargetType; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(DontReloadAttribute), false)) list.Add(f);
        return list;
    }

    public static FieldInfo? FindField(List<FieldInfo> Fields, string Name)
    {
        foreach (var f in Fields)
            if (f.Name == Name) return f;
        return null;
    }

    /// <summary>Whether the two types (of the same readable name) differ in the module of any of their parts.</summary>
    public static bool AreTypesFromDifferentDLLs(Type Type1, Type Type2)
    {
        while (true)
        {
            if (Type1.Module != Type2.Module) return true;
            if (Type1.IsArray && Type2.IsArray)
            {
                Type1 = Type1.GetElementType()!;
                Type2 = Type2.GetElementType()!;
                continue;
            }
            if (Type1.IsGenericType && Type2.IsGenericType)
            {
                var a = Type1.GetGenericArguments();
                var b = Type2.GetGenericArguments();
                if (a.Length != b.Length) return true;
                for (int i = 0; i < a.Length; i++)
                    if (AreTypesFromDifferentDLLs(a[i], b[i])) return true;
            }
            return false;
        }
    }

    /// <summary>The type a KilnObject's stored type name names, in the new module first and then among the platform's; null when none.</summary>
    public Type? GetKilnObjectRTT(Type SrcType, object SrcObject)
    {
        var field = SrcType.GetField(KilnObject.RTT_FIELDNAME, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    ?? RttField;
        if (field.GetValue(SrcObject) is not string name || name.Length == 0) return null;
        int comma = name.IndexOf(',');
        var bare = comma < 0 ? name : name[..comma];
        return Destination.GetType(bare, throwOnError: false) ?? Type.GetType(bare, throwOnError: false);
    }

    /// <summary>An object of the type made without running any constructor: every field zero, false or null.</summary>
    public static object NewInstanceOfType(Type Target) => RuntimeHelpers.GetUninitializedObject(Target);
}
