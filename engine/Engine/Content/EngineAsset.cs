namespace Engine.Content;

/// <summary>Base of loaded assets (textures, sprites, materials, clips): named engine objects outside the scene.</summary>
public abstract class EngineAsset : EngineObject
{
    protected EngineAsset(string name) : base(name) { }

    /// <summary>Raised once when the asset is destroyed; backends free what they uploaded.</summary>
    internal event Action<EngineAsset>? Released;

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnReleased();
        Released?.Invoke(this);
        Released = null;
    }

    protected virtual void OnReleased() { }
}
