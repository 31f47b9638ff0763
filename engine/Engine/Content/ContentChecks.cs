using System.Reflection;

namespace Engine.Content;

/// <summary>
/// A check the content builder runs on every template that holds a component of the marked type.
/// Derive from it for new kinds of checks; report each problem through <paramref name="report"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public abstract class ContentCheckAttribute : Attribute
{
    /// <param name="component">The component on a built (inactive) clone of the template.</param>
    public abstract void Check(Component component, GameObject templateRoot, Action<string> report);

    /// <summary>Runs every check declared on the components of the tree.</summary>
    public static void RunAll(GameObject root, Action<string> report)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(includeInactive: true, all);
        foreach (var c in all)
            foreach (var check in c.GetType().GetCustomAttributes<ContentCheckAttribute>(inherit: true))
                check.Check(c, root, report);
    }
}

/// <summary>The component's object must have these descendants (paths of child names, "a/b").</summary>
public sealed class RequireChildrenAttribute : ContentCheckAttribute
{
    public RequireChildrenAttribute(params string[] paths) => Paths = paths;

    public string[] Paths { get; }

    public override void Check(Component component, GameObject templateRoot, Action<string> report)
    {
        foreach (var p in Paths)
            if (Template.FindByPath(component.gameObject, p) is null)
                report($"{component.GetType().Name} on '{component.gameObject.Name}' needs a child at \"{p}\"");
    }
}

/// <summary>
/// A binder: every public component field whose name has an underscore is a key ("Face_CircleCollider2D")
/// that must exist in the template's tree with a component of the field's type. Fields named in
/// <see cref="Except"/> are left to code.
/// </summary>
public sealed class BinderKeysAttribute : ContentCheckAttribute
{
    public string[] Except { get; set; } = [];

    public override void Check(Component component, GameObject templateRoot, Action<string> report)
    {
        var keys = ComponentKeys.Collect(component.gameObject);
        // The root's own keys use its name without the clone suffix and without blanks.
        var rootName = component.gameObject.Name.Replace("(Clone)", "").Replace(" ", "");
        foreach (var c in component.gameObject.Components)
            keys[ComponentKeys.KeyOf(rootName, c.GetType())] = c;
        foreach (var f in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!typeof(Component).IsAssignableFrom(f.FieldType) || !f.Name.Contains('_') || Array.IndexOf(Except, f.Name) >= 0) continue;
            if (!keys.TryGetValue(f.Name, out var found))
                report($"{component.GetType().Name} needs key '{f.Name}' but the template has no such object and component");
            else if (!f.FieldType.IsInstanceOfType(found))
                report($"{component.GetType().Name} key '{f.Name}' holds a {found.GetType().Name}, not a {f.FieldType.Name}");
        }
    }
}
