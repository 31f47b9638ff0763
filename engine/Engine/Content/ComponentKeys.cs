namespace Engine.Content;

/// <summary>
/// Binder keys: the owning object's name, "_", and the component's type name. Collected over a whole tree,
/// inactive objects included, in hierarchy order (an object's own components first, then its children depth
/// first), so a later component with the same key replaces an earlier one.
/// </summary>
public static class ComponentKeys
{
    public static string KeyOf(Component c) => KeyOf(c.gameObject.Name, c.GetType());

    public static string KeyOf(string objectName, Type componentType) => objectName + "_" + componentType.Name;

    public static void Collect(GameObject root, Dictionary<string, Component> into)
    {
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsAlive) into[KeyOf(root.Name, components[i].GetType())] = components[i];
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
            Collect(t.GetChild(i).gameObject, into);
    }

    public static Dictionary<string, Component> Collect(GameObject root)
    {
        var map = new Dictionary<string, Component>(StringComparer.Ordinal);
        Collect(root, map);
        return map;
    }
}
