namespace Engine.Core;

/// <summary>A part of a scene object. Created only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    protected Component() : base("") { }

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    /// <summary>The owner, or null for a component that was never attached (or has gone).</summary>
    public GameObject? GameObjectOrNull => owner;

    public Transform transform => gameObject.transform;

    public override string Name
    {
        get => owner?.Name ?? "";
        set { if (owner is not null) owner.Name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Called once, right after the component joins its object (before any Awake).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy flag really changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called just before the component is removed for good.</summary>
    internal virtual void OnRemoved() { }

    internal override void DestroyNow()
    {
        if (owner is null || !IsAlive)
            return;
        if (this is Transform)
        {
            Log.Error("A Transform cannot be destroyed on its own; destroy its scene object instead.");
            IsMarkedForDestroy = false;
            return;
        }
        owner.RemoveComponent(this);
    }

    internal void MarkGone() => IsAlive = false;
}
