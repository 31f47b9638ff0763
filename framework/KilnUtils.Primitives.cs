using Engine;

namespace Kiln;

public static partial class KilnUtils
{
    /// <summary>A basic shape under Parent (world placement kept), named Name.</summary>
    public static Transform NewTransform(string Name, PrimitiveType Primitive, Transform? Parent)
    {
        var go = Primitives.Create(Primitive);
        go.transform.SetParent(Parent, true);
        go.Name = Name;
        return go.transform;
    }

    /// <summary>A basic shape under Parent; a component T the shape lacks is added.</summary>
    public static T NewGO<T>(string Name, PrimitiveType Primitive, Transform? Parent) where T : Component, new() =>
        NewTransform(Name, Primitive, Parent).gameObject.GetOrAddComponent<T>();
}
