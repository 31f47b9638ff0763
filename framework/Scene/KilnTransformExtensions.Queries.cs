using System.Numerics;
using System.Text;
using Engine;

namespace Kiln;

/// <summary>Lookups and measures on transforms: children, ancestors, names, named children's components.</summary>
public static partial class KilnTransformExtensions
{
    public static Transform[] GetChildren(this Transform trans)
    {
        var result = new Transform[trans.childCount];
        for (int i = 0; i < result.Length; i++)
            result[i] = trans.GetChild(i);
        return result;
    }

    /// <summary>The ancestors, parent first.</summary>
    public static List<Transform> GetParents(this Transform Child)
    {
        var result = new List<Transform>();
        for (var p = Child.parent; p is not null; p = p.parent)
            result.Add(p);
        return result;
    }

    /// <summary>"Top.Middle.Self": the ancestors' names from the top down, then the transform's own.</summary>
    public static string GetParentsString(this Transform Child)
    {
        var sb = new StringBuilder(Child.gameObject.Name);
        for (var p = Child.parent; p is not null; p = p.parent)
            sb.Insert(0, '.').Insert(0, p.gameObject.Name);
        return sb.ToString();
    }

    /// <summary>Ancestors strictly between Self and Parent; all of Self's ancestors when Parent is not one of them.</summary>
    public static int GetNestLevel(this Transform Self, Transform? Parent)
    {
        int level = 0;
        for (var p = Self.parent; p is not null && !ReferenceEquals(p, Parent); p = p.parent)
            level++;
        return level;
    }

    /// <summary>The object of a direct child, or of a child at an "a/b" path.</summary>
    public static GameObject? FindGO(this Transform transform, string childName) => transform.Find(childName)?.gameObject;

    public static Transform? FindChildStartsWith(this Transform This, string Prefix)
    {
        for (int i = 0; i < This.childCount; i++)
        {
            var child = This.GetChild(i);
            if (child.gameObject.Name.StartsWith(Prefix, StringComparison.Ordinal)) return child;
        }
        return null;
    }

    /// <summary>Root itself or its first descendant of that name, inactive ones included, depth first.</summary>
    public static Transform? FindChildRecursive(this Transform root, string childName, bool ignoreCase = false)
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(root.gameObject.Name, childName, comparison)) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            var found = root.GetChild(i).FindChildRecursive(childName, ignoreCase);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<Transform> FindChildrenRecursive(this Transform root, string childName)
    {
        var result = new List<Transform>();
        CollectNamed(root, childName, result);
        return result;
    }

    static void CollectNamed(Transform t, string name, List<Transform> result)
    {
        if (string.Equals(t.gameObject.Name, name, StringComparison.Ordinal)) result.Add(t);
        for (int i = 0; i < t.childCount; i++)
            CollectNamed(t.GetChild(i), name, result);
    }

    public static T? GetComponentInChild<T>(this Transform Root, string ChildName) where T : class =>
        Root.Find(ChildName)?.gameObject.GetComponent<T>();

    public static T? GetComponentInChild<T>(this Component Root, string ChildName) where T : class =>
        Root.transform.GetComponentInChild<T>(ChildName);

    public static T? GetComponentInChildRecursive<T>(this Transform Root, string ChildName) where T : class =>
        Root.FindChildRecursive(ChildName)?.gameObject.GetComponent<T>();

    public static T AddComponent<T>(this Transform transform) where T : Component, new() => transform.gameObject.AddComponent<T>();

    /// <summary>Whether the world position lies inside Min..Max on x and y, edges included; z plays no part.</summary>
    public static bool InBounds2D(this Transform This, Vector3 Min, Vector3 Max)
    {
        var p = This.position;
        return p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    }

    /// <summary>Heading from t to end in degrees, −180..180.</summary>
    public static float DegreesToTransform(this Transform t, Transform end) => t.position.DegreesToVec3(end.position);

    /// <summary>Whether the world position lies strictly within radius of the world origin.</summary>
    public static bool InRadius(this Transform transform, float radius) => transform.position.InRadius(VConst.V3Zero, radius);
}
