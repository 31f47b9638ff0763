using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content;

/// <summary>Checks asset references without loading them (the builder answers from the sources it is building).</summary>
public interface IAssetCatalog
{
    /// <summary>Null when the reference resolves, else the problem.</summary>
    string? Check(Type type, string bundle, string asset, string? sub);
}

/// <summary>A member a template or definition may set: a public instance field, or a [SerializeField] field or settable property.</summary>
sealed class ContentMember
{
    public required string Name;
    public required Type Type;
    public required Action<object, object?> Set;
    /// <summary>Reads the member back (a live clone copies through it); null for a property without a getter.</summary>
    public Func<object, object?>? Get;
}

static class ContentMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> cache = new();

    public static Dictionary<string, ContentMember> For(Type type) => cache.GetOrAdd(type, Build);

    static Dictionary<string, ContentMember> Build(Type type)
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a field that hides a base one wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute), true) || f.IsDefined(typeof(JsonIncludeAttribute), true);
                if (!(f.IsPublic || marked) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                var field = f;
                map.TryAdd(f.Name, new ContentMember { Name = f.Name, Type = f.FieldType, Set = (o, v) => field.SetValue(o, v), Get = o => field.GetValue(o) });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute), true) || p.SetMethod is null || p.GetIndexParameters().Length > 0) continue;
                var prop = p;
                map.TryAdd(p.Name, new ContentMember { Name = p.Name, Type = p.PropertyType, Set = (o, v) => prop.SetValue(o, v), Get = prop.GetMethod is null ? null : o => prop.GetValue(o) });
            }
        }
        return map;
    }
}

/// <summary>How one read resolves references and reports problems.</summary>
sealed class ContentReadContext
{
    public IAssetResolver? Assets;
    public IAssetCatalog? Catalog;
    public required Action<string> Report;
    /// <summary>Unknown keys are problems (the builder); at run time they are ignored.</summary>
    public bool Strict;
    /// <summary>Object and component references by path; only templates have them.</summary>
    public Func<JsonElement, Type, string, object?>? ResolveRef;
}

/// <summary>
/// Reads JSON values into members through the dialect, except two shapes: {"ref": "path"[, "component": "Type"]}
/// for an object or component inside the same template, and {"bundle", "asset"[, "sub"]} for an asset.
/// </summary>
static class ContentValues
{
    public static bool IsObjectRef(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String && OnlyKeys(e, objectRefKeys);

    public static bool IsAssetRef(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("bundle", out _) && e.TryGetProperty("asset", out _) && OnlyKeys(e, assetRefKeys);

    // Asked of every reference-bearing value on every clone, so the key lists are not rebuilt per call.
    static readonly string[] objectRefKeys = ["ref", "component"];
    static readonly string[] assetRefKeys = ["bundle", "asset", "sub"];

    static bool OnlyKeys(JsonElement e, string[] keys)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) return false;
        return true;
    }

    static bool HasReferences(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (IsObjectRef(e) || IsAssetRef(e)) return true;
                foreach (var p in e.EnumerateObject())
                    if (HasReferences(p.Value)) return true;
                return false;
            case JsonValueKind.Array:
                foreach (var i in e.EnumerateArray())
                    if (HasReferences(i)) return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// True when one read value can be given to every clone: no references inside, and a type that is copied
    /// on assignment or cannot change (numbers, enums, text, vectors, colours and other plain structs).
    /// </summary>
    public static bool IsShareable(Type type, JsonElement e) => !HasReferences(e) && IsImmutable(type, 0);

    static readonly ConcurrentDictionary<Type, bool> immutable = new();

    static bool IsImmutable(Type type, int depth)
    {
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return true;
        if (!type.IsValueType || depth > 4) return false;
        return immutable.GetOrAdd(type, t =>
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!IsImmutable(f.FieldType, depth + 1)) return false;
            return true;
        });
    }

    /// <summary>Sets the members named by the object's keys; keys in <paramref name="skip"/> are the caller's.</summary>
    public static void ReadInto(object target, JsonElement obj, ContentReadContext ctx, string where, params string[] skip)
    {
        var members = ContentMembers.For(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            if (!members.TryGetValue(p.Name, out var m))
            {
                if (ctx.Strict) ctx.Report($"{where}: {target.GetType().Name} has no field '{p.Name}'");
                continue;
            }
            if (!TryRead(p.Value, m.Type, ctx, $"{where}.{p.Name}", out var value)) continue;
            if (value is null && m.Type.IsValueType && Nullable.GetUnderlyingType(m.Type) is null) continue;
            try
            {
                m.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                ctx.Report($"{where}.{p.Name}: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    public static bool TryRead(JsonElement e, Type type, ContentReadContext ctx, string where, out object? value)
    {
        value = null;
        if (IsObjectRef(e))
        {
            if (ctx.ResolveRef is null)
            {
                ctx.Report($"{where}: object references by path are only possible inside templates");
                return false;
            }
            value = ctx.ResolveRef(e, type, where);
            return true;
        }
        if (IsAssetRef(e))
        {
            value = ReadAsset(e, type, ctx, where);
            return true;
        }
        // Scene objects, components and assets come from references only; read from JSON they would be new
        // objects nobody owns (a GameObject made that way even joins the scene).
        if (typeof(EngineObject).IsAssignableFrom(type) && e.ValueKind != JsonValueKind.Null)
        {
            ctx.Report(typeof(EngineAsset).IsAssignableFrom(type)
                ? $"{where}: a {type.Name} is set by {{\"bundle\", \"asset\"}}"
                : $"{where}: a {type.Name} is set by {{\"ref\": path}}");
            return false;
        }
        bool sceneItems = e.ValueKind == JsonValueKind.Array && ElementType(type) is { } t && typeof(EngineObject).IsAssignableFrom(t);
        if (sceneItems || HasReferences(e))
        {
            if (e.ValueKind == JsonValueKind.Array && ElementType(type) is { } itemType)
            {
                var items = new List<object?>();
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    TryRead(item, itemType, ctx, $"{where}[{i++}]", out var v);
                    items.Add(v);
                }
                value = MakeCollection(type, itemType, items);
                return true;
            }
            if (e.ValueKind == JsonValueKind.Object && !type.IsPrimitive && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type))
            {
                object? record;
                try
                {
                    record = Activator.CreateInstance(type);
                }
                catch (Exception x) when (x is MissingMethodException or ArgumentException or NotSupportedException or TargetInvocationException)
                {
                    ctx.Report($"{where}: cannot make a {type.Name} here");
                    return false;
                }
                if (record is null) return false;
                ReadInto(record, e, ctx, where);
                value = record;
                return true;
            }
        }
        if (TryReadPlain(e, type, out value)) return true;
        try
        {
            value = e.Deserialize(type, JsonDialect.Options);
            return true;
        }
        catch (Exception x) when (x is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            ctx.Report($"{where}: not a {Describe(type)} ({FirstLine(x.Message)})");
            return false;
        }
    }

    /// <summary>
    /// Numbers, flags, text and enums (integers) read straight from the element, as the dialect reads them; anything
    /// else, and any value these cannot take, goes through the dialect, which also words the problem. Templates are
    /// mostly such values, and the dialect would build a contract for every enum type it meets.
    /// </summary>
    static bool TryReadPlain(JsonElement e, Type type, out object? value)
    {
        value = null;
        var kind = e.ValueKind;
        if (type == typeof(string))
        {
            if (kind == JsonValueKind.Null) return true;
            if (kind != JsonValueKind.String) return false;
            value = e.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (kind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = kind == JsonValueKind.True;
            return true;
        }
        if (kind != JsonValueKind.Number) return false;
        var code = Type.GetTypeCode(type);
        if (type.IsEnum)
        {
            // Any integer of the enum's underlying type, as the dialect's enum reading allows.
            object? raw = ReadInteger(e, code);
            if (raw is null) return false;
            value = Enum.ToObject(type, raw);
            return true;
        }
        switch (code)
        {
            case TypeCode.Single:
                if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                value = f;
                return true;
            case TypeCode.Double:
                if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
                value = d;
                return true;
            default:
                value = type.IsPrimitive ? ReadInteger(e, code) : null;
                return value is not null;
        }
    }

    static object? ReadInteger(JsonElement e, TypeCode code) => code switch
    {
        TypeCode.Int32 => e.TryGetInt32(out int i) ? i : null,
        TypeCode.Int64 => e.TryGetInt64(out long l) ? l : null,
        TypeCode.Byte => e.TryGetByte(out byte b) ? b : null,
        TypeCode.SByte => e.TryGetSByte(out sbyte sb) ? sb : null,
        TypeCode.Int16 => e.TryGetInt16(out short sh) ? sh : null,
        TypeCode.UInt16 => e.TryGetUInt16(out ushort us) ? us : null,
        TypeCode.UInt32 => e.TryGetUInt32(out uint ui) ? ui : null,
        TypeCode.UInt64 => e.TryGetUInt64(out ulong ul) ? ul : null,
        _ => null,
    };

    static object? ReadAsset(JsonElement e, Type type, ContentReadContext ctx, string where)
    {
        string? bundle = e.GetProperty("bundle").ValueKind == JsonValueKind.String ? e.GetProperty("bundle").GetString() : null;
        string? asset = e.GetProperty("asset").ValueKind == JsonValueKind.String ? e.GetProperty("asset").GetString() : null;
        string? sub = e.TryGetProperty("sub", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(asset))
        {
            ctx.Report($"{where}: an asset reference needs a bundle and an asset name");
            return null;
        }
        var text = sub is null ? $"{bundle}/{asset}" : $"{bundle}/{asset}:{sub}";
        if (ctx.Catalog is not null)
        {
            if (ctx.Catalog.Check(type, bundle, asset, sub) is { } problem) ctx.Report($"{where}: asset {text}: {problem}");
            return null;
        }
        var value = ctx.Assets?.Resolve(type, bundle, asset, sub);
        if (value is null) ctx.Report($"{where}: asset {text} not found as {type.Name}");
        return value;
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    static object MakeCollection(Type type, Type itemType, List<object?> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Count);
            for (int i = 0; i < items.Count; i++)
                if (items[i] is not null) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
            list.Add(item is null && itemType.IsValueType ? Activator.CreateInstance(itemType) : item);
        return list;
    }

    static string Describe(Type t) => t.IsEnum ? $"{t.Name} (a number)" : t.Name;

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
