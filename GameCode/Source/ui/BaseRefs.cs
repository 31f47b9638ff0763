using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Base of every binder: each public component field named as a key ("PlayButton_UIKilnButton") is filled from the
/// instance's tree when the object first wakes. The content builder checks every key against the template.
/// </summary>
[BinderKeys]
public class BaseRefs : KilnScript
{
    protected override void Awake()
    {
        InstaFinderUtils.Dic(gameObject, out var components);
        InstaFinderUtils.Bind(this, components);
        OnBound();
    }

    /// <summary>A binder's own step after its keys are bound.</summary>
    protected virtual void OnBound() { }

    /// <summary>The per-frame hook; empty here.</summary>
    protected override void Update() { }
}
