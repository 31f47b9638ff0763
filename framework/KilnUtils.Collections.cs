/*
 * Resizes, compares, hashes and reflectively copies collections and objects, keeping no state
 * between calls. Helpers with a ref parameter work on the caller's own variable: those that grow
 * or rebuild an array store a new one there, so other references still see the old array, while
 * the list helpers change an existing list in place. The UpdateList overloads all end in the one
 * taking a factory, and AreEqual compares elements through GenericEquals. ReflectiveClone walks
 * the source type's members and finds each counterpart by name with FirstField and FirstProperty.
 */
using System.Reflection;
using Engine;

namespace Kiln;

public static partial class KilnUtils
{
    public static void Swap<T>(ref T A, ref T B) => (A, B) = (B, A);

    /// <summary>
    /// Whatever array the variable held is dropped, even one of the right length.
    /// </summary>
    public static void AllocArray<T>(ref T[] Array, int Length) where T : new()
    {
        Array = new T[Length];
        for (int i = 0; i < Length; i++)
            Array[i] = new T();
    }

    /// <summary>Makes a new T when Target is null or reports itself equal to null (a destroyed engine object).</summary>
    public static void AllocIfNull<T>(ref T? Target) where T : class, new()
    {
        if (Target is null || Target.Equals(null))
            Target = new T();
    }

    public static void ArrayAdd<T>(ref T[] Array, T Value)
    {
        ArgumentNullException.ThrowIfNull(Array);
        // Each call copies the whole array, so adding n items one by one costs on the order of n²
        // copies.
        var grown = new T[Array.Length + 1];
        System.Array.Copy(Array, grown, Array.Length);
        grown[Array.Length] = Value;
        Array = grown;
    }

    public static void NewOrClear<T>(ref List<T>? list)
    {
        if (list is null) list = new List<T>();
        else list.Clear();
    }

    /// <summary>Brings Target to the reference's length; a shorter Target keeps its own elements and takes the rest from the reference.</summary>
    public static void UpdateArray<T>(ref T[]? Target, T[] ReferenceArray)
    {
        ArgumentNullException.ThrowIfNull(ReferenceArray);
        // A longer Target is not cut down but replaced by a shallow copy, losing its own elements:
        // [1,2,3] against [7,8] becomes [7,8].
        if (Target is null || Target.Length > ReferenceArray.Length)
        {
            Target = (T[])ReferenceArray.Clone();
            return;
        }
        // Only lengths are compared, so differing contents stay as they are.
        if (Target.Length == ReferenceArray.Length)
            return;
        var grown = new T[ReferenceArray.Length];
        System.Array.Copy(Target, grown, Target.Length);
        // Fills the tail from the same positions in the reference: [1,2] against [7,8,9,10]
        // becomes [1,2,9,10].
        System.Array.Copy(ReferenceArray, Target.Length, grown, Target.Length, ReferenceArray.Length - Target.Length);
        Target = grown;
    }

    /// <summary>
    /// NewInstance runs once per missing element, and surplus ones leave from the end, so the
    /// leading elements survive. NewSize must not be negative: the list would be emptied and
    /// RemoveAt would then throw.
    /// </summary>
    public static void UpdateList<T>(ref List<T>? It, int NewSize, Func<T> NewInstance)
    {
        It ??= new List<T>();
        while (It.Count < NewSize)
            It.Add(NewInstance());
        while (It.Count > NewSize)
            It.RemoveAt(It.Count - 1);
    }

    public static void UpdateList<T>(ref List<T>? It, int NewSize, bool AllocateNew) where T : new()
    {
        if (AllocateNew) UpdateList(ref It, NewSize, static () => new T());
        else UpdateList(ref It, NewSize);
    }

    /// <summary>
    /// Added slots hold default(T), which is null for reference types.
    /// </summary>
    public static void UpdateList<T>(ref List<T>? It, int NewSize) => UpdateList(ref It, NewSize, static () => default!);

    /// <summary>
    /// Null-aware equality: a present left side answers with its own Equals, so a destroyed engine
    /// object on the left equals null.
    /// </summary>
    public static bool GenericEquals<T>(T A, T B)
    {
        if (typeof(T).IsValueType)
            return EqualityComparer<T>.Default.Equals(A, B);
        // This is a plain reference test, so argument order matters: a destroyed engine object on
        // the right does not equal a null on the left.
        if (A is null)
            return B is null;
        return A.Equals(B);
    }

    public static bool AreEqual<T>(IList<T>? A, IList<T>? B)
    {
        // A null list equals nothing, not even another null.
        if (A is null || B is null || A.Count != B.Count)
            return false;
        for (int i = 0; i < A.Count; i++)
            if (!GenericEquals(A[i], B[i]))
                return false;
        return true;
    }

    public static int CombineHashCodes<T0, T1>(T0 item0, T1 item1)
    {
        unchecked
        {
            // Order counts: ints (1, 2) give (17·31+1)·31+2 = 16370, but (2, 1) give 16400.
            // Overflow wraps, and a null item throws.
            int h = 17;
            h = h * 31 + item0!.GetHashCode();
            h = h * 31 + item1!.GetHashCode();
            return h;
        }
    }

    public static int CombineHashCodes<T0, T1, T2>(T0 item0, T1 item1, T2 item2)
    {
        unchecked
        {
            int h = CombineHashCodes(item0, item1);
            return h * 31 + item2!.GetHashCode();
        }
    }

    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Copies same-named fields (and, when asked, public properties) from Src to Dst. Reference values are shared.</summary>
    public static void ReflectiveClone(object? Dst, Type? DstType, object? Src, Type? SrcType, bool CopyPublicProperites)
    {
        if (SrcType is null || DstType is null || Dst is null || Src is null)
        {
            Log.Error("Invalid arguments");
            return;
        }

        // GetFields leaves out private fields declared in base classes, so those are not copied. A
        // same-named field of an incompatible type makes SetValue throw, with earlier fields
        // already written.
        foreach (var source in SrcType.GetFields(AnyInstance))
        {
            var target = FirstField(DstType, source.Name);
            if (target is not null)
                target.SetValue(Dst, source.GetValue(Src));
        }

        if (!CopyPublicProperites)
            return;

        const BindingFlags publicInstance = BindingFlags.Instance | BindingFlags.Public;
        foreach (var source in SrcType.GetProperties(publicInstance))
        {
            // Accessors may be non-public although the property itself is public. Setters run
            // after the field copy, so their side effects act on fields already filled.
            var getter = source.GetGetMethod(nonPublic: true);
            if (getter is null || source.GetIndexParameters().Length > 0) continue;
            var target = FirstProperty(DstType, source.Name, publicInstance);
            var setter = target?.GetSetMethod(nonPublic: true);
            if (setter is null) continue;
            setter.Invoke(Dst, [getter.Invoke(Src, null)]);
        }
    }

    static FieldInfo? FirstField(Type type, string name)
    {
        foreach (var f in type.GetFields(AnyInstance))
            if (f.Name == name)
                return f;
        return null;
    }

    // GetProperty throws on an ambiguous name (an indexer overload, a hidden member); the first match is wanted.
    static PropertyInfo? FirstProperty(Type type, string name, BindingFlags flags)
    {
        foreach (var p in type.GetProperties(flags))
            if (p.Name == name && p.GetIndexParameters().Length == 0)
                return p;
        return null;
    }
}
