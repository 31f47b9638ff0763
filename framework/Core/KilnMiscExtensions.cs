using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;
using Engine;

namespace Kiln;

/// <summary>Writes an object graph as bytes and reads one back; <see cref="KilnMiscExtensions.DeepCopy(object, IKilnSerializer)"/> can go through one.</summary>
public interface IKilnSerializer
{
    void Serialize(Stream stream, object graph);

    object? Deserialize(Stream stream, Type type);
}

/// <summary>The framework's byte form: the JSON dialect as UTF-8. Only for bytes this process made; never read from files or the network.</summary>
public sealed class KilnJsonSerializer : IKilnSerializer
{
    public static readonly KilnJsonSerializer Instance = new();

    public void Serialize(Stream stream, object graph)
    {
        var bytes = Encoding.UTF8.GetBytes(JsonDialect.Serialize(graph, graph.GetType()));
        stream.Write(bytes, 0, bytes.Length);
    }

    public object? Deserialize(Stream stream, Type type)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8, false, 1024, leaveOpen: true);
        return JsonDialect.Deserialize(reader.ReadToEnd(), type);
    }
}

/// <summary>JSON of plain records, deep copies, Base64 text and buffer resets.</summary>
public static class KilnMiscExtensions
{
    public static string ToJson(this object Target, bool PrettyPrint) => JsonDialect.Serialize(Target, Target.GetType(), PrettyPrint);

    /// <summary>A new T filled from the text; keys the text lacks keep a new T's values. Malformed text throws.</summary>
    public static T? FromJson<T>(this string Json) => JsonDialect.Deserialize<T>(Json);

    /// <summary>A copy of what JSON carries: public and marked fields; everything else takes a new T's value.</summary>
    public static T? DeepCopyJson<T>(this T Target) where T : notnull => FromJson<T>(JsonDialect.Serialize(Target, Target.GetType()));

    /// <summary>
    /// A deep copy. Without a serializer it is a field-by-field copy of serialisable types that keeps shared
    /// references shared and cycles intact; with one, the graph goes through that serializer's bytes.
    /// </summary>
    public static object? DeepCopy(this object? Target, IKilnSerializer? Serializer)
    {
        if (Target is null) return null;
        if (Serializer is null) return GraphCopier.Copy(Target);
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, Target);
        stream.Position = 0;
        return Serializer.Deserialize(stream, Target.GetType());
    }

    public static T? DeepCopy<T>(this T? Object, IKilnSerializer? Serializer = null) => (T?)DeepCopy((object?)Object, Serializer);

    /// <summary>The byte form of the target (the JSON dialect as UTF-8).</summary>
    public static byte[] ToByteArray(this object Target)
    {
        using var stream = new MemoryStream();
        KilnJsonSerializer.Instance.Serialize(stream, Target);
        return stream.ToArray();
    }

    public static string GetString(this byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The bytes of Base64 text; text that is not Base64 throws a format error.</summary>
    public static byte[] GetBytes(this string str) => Convert.FromBase64String(str);

    public static void Reset(this MemoryStream memory) => memory.SetLength(0);

    public static StringBuilder Clear(this StringBuilder builder)
    {
        builder.Length = 0;
        return builder;
    }

    /// <summary>Arrived: no path being planned, within stopping distance, and either without a path or standing still.</summary>
    public static bool ReachedPath(this NavMeshAgent agent)
    {
        if (agent.pathPending) return false;
        if (agent.remainingDistance > agent.stoppingDistance) return false;
        if (!agent.hasPath) return true;
        return agent.velocity.LengthSquared() == 0f;
    }

    /// <summary>
    /// Field-by-field copies with an identity map. Types must be serialisable; [NonSerialized] fields take their
    /// default, as a byte round trip would leave them. Text and other immutable values are shared, not copied.
    /// </summary>
    static class GraphCopier
    {
        static readonly ConditionalWeakTable<Type, FieldInfo[]> fieldsOf = new();

        public static object Copy(object target) => CopyValue(target, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;

        static object? CopyValue(object? value, Dictionary<object, object> copies)
        {
            if (value is null) return null;
            var type = value.GetType();
            if (IsImmutable(type) || IsComparer(type)) return value;
            if (copies.TryGetValue(value, out var done)) return done;
            if (value is Delegate)
                throw new SerializationException($"A delegate ({type}) cannot be copied.");
            // Structs are copied by value wherever they sit (a dictionary's private entries are not marked), so only classes need the mark.
            if (!type.IsValueType && !type.IsArray && !type.IsDefined(typeof(SerializableAttribute), false))
                throw new SerializationException($"Type '{type}' is not marked as serializable.");
            if (value is Array array) return CopyArray(array, copies);
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType) copies[value] = copy;
            foreach (var field in FieldsOf(type))
                field.SetValue(copy, CopyValue(field.GetValue(value), copies));
            if (copy is KilnObject record) KilnObject.GiveFreshId(record);
            return copy;
        }

        static Array CopyArray(Array array, Dictionary<object, object> copies)
        {
            var element = array.GetType().GetElementType()!;
            var lengths = new int[array.Rank];
            var lower = new int[array.Rank];
            for (int d = 0; d < array.Rank; d++)
            {
                lengths[d] = array.GetLength(d);
                lower[d] = array.GetLowerBound(d);
            }
            var copy = Array.CreateInstance(element, lengths, lower);
            copies[array] = copy;
            if (IsImmutable(element))
            {
                Array.Copy(array, copy, array.Length);
                return copy;
            }
            if (array.Rank == 1)
            {
                for (int i = lower[0], end = lower[0] + lengths[0]; i < end; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), copies), i);
                return copy;
            }
            var index = (int[])lower.Clone();
            for (int n = 0; n < array.Length; n++)
            {
                copy.SetValue(CopyValue(array.GetValue(index), copies), index);
                for (int d = array.Rank - 1; d >= 0; d--)
                {
                    if (++index[d] < lower[d] + lengths[d]) break;
                    index[d] = lower[d];
                }
            }
            return copy;
        }

        static FieldInfo[] FieldsOf(Type type) => fieldsOf.GetValue(type, static t =>
        {
            var fields = new List<FieldInfo>();
            for (var level = t; level is not null && level != typeof(object); level = level.BaseType)
                foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
            return fields.ToArray();
        });

        static readonly ConcurrentDictionary<Type, bool> immutable = new();

        // Values that cannot change or hold nothing to copy: sharing them is a copy.
        static bool IsImmutable(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan) || type == typeof(Guid)
            || typeof(Type).IsAssignableFrom(type) || type.IsPointer
            || immutable.GetOrAdd(type, static t => !t.IsArray && !t.IsPointer && t.IsValueType && HasOnlyPlainFields(t, 0));

        static readonly ConcurrentDictionary<Type, bool> comparers = new();

        // A copied collection keeps its comparer: it is behaviour, not content, and the runtime's own are not marked.
        static bool IsComparer(Type type) => comparers.GetOrAdd(type, static t =>
        {
            if (typeof(System.Collections.IEqualityComparer).IsAssignableFrom(t) || typeof(System.Collections.IComparer).IsAssignableFrom(t))
                return true;
            foreach (var i in t.GetInterfaces())
                if (i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || i.GetGenericTypeDefinition() == typeof(IComparer<>)))
                    return true;
            return false;
        });

        static bool HasOnlyPlainFields(Type type, int depth)
        {
            if (depth > 8) return false;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal)) continue;
                if (!ft.IsValueType || !HasOnlyPlainFields(ft, depth + 1)) return false;
            }
            return true;
        }
    }
}
