using System.Reflection;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Base of every binder: each public component field whose name is a key ("Child_ComponentType") is filled
/// from the template's tree when the object wakes up.
/// </summary>
public class BaseRefs : KilnScript
{
    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    /// <summary>Fills the keyed fields; a missing key is logged and leaves its field empty.</summary>
    public void Bind()
    {
        var go = gameObject;
        go.Name = go.Name.Replace("(Clone)", "").Replace(" ", "");
        var dic = ComponentKeys.Collect(go);
        foreach (var f in GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!typeof(Component).IsAssignableFrom(f.FieldType) || !f.Name.Contains('_')) continue;
            if (!dic.TryGetValue(f.Name, out var c))
            {
                Log.Error("[INSTAFINDER] -- Object: " + go.Name + " Didn't have key in components: " + f.Name);
                continue;
            }
            if (f.FieldType.IsInstanceOfType(c)) f.SetValue(this, c);
        }
    }

    protected override void Update() { }
}
