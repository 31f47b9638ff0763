using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>Clones table templates from their bundles, placed before they wake.</summary>
public static class TableAssets
{
    /// <summary>The clone's root, woken at the position; null (logged by the loader) when the template is missing.</summary>
    public static GameObject? Spawn(AB bundle, string? name, Vector3 position, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var template = GameCode.Game?.Resources?.GetPrefab(bundle, name);
        if (template is null) return null;
        var go = template.Instantiate(new TemplateOptions { Parent = parent, Activate = false });
        go.transform.position = position;
        go.SetActive(true);
        return go;
    }

    /// <summary>The clone's component of type T on its root; a clone without one is destroyed and null answered.</summary>
    public static T? Spawn<T>(AB bundle, string? name, Vector3 position, Transform? parent = null) where T : Component
    {
        var go = Spawn(bundle, name, position, parent);
        if (go is null) return null;
        var c = go.GetComponent<T>();
        if (c is null)
        {
            Log.Error($"[Table] ==> template '{name}' of {bundle} has no {typeof(T).Name} on its root");
            EngineObject.DestroyImmediate(go);
        }
        return c;
    }
}
