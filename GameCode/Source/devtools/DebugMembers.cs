using System.Reflection;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The members of a type that carry <see cref="ShowAttribute"/> themselves (inherited marks not counted), in
/// declaration order: reflection does not promise an order, the metadata tokens do.
/// </summary>
public static class DebugMembers
{
    public static List<FieldInfo> ShownFields(Type type) => Shown(type.GetFields(KilnBindingFlags.AllMembers));

    /// <summary>The marked methods that take no arguments (a command is called without any).</summary>
    public static List<MethodInfo> ShownMethods(Type type)
    {
        var list = Shown(type.GetMethods(KilnBindingFlags.AllMembers));
        list.RemoveAll(m => m.GetParameters().Length != 0 || m.ContainsGenericParameters);
        return list;
    }

    static List<T> Shown<T>(T[] members) where T : MemberInfo
    {
        var list = new List<T>();
        foreach (var m in members)
            if (m.HasAttribute<ShowAttribute>()) list.Add(m);
        list.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return list;
    }
}
