namespace Engine.Content;

/// <summary>Base of loaded assets (textures, sprites, materials, clips): named engine objects outside the scene.</summary>
public abstract class EngineAsset : EngineObject
{
    protected EngineAsset(string name) : base(name) { }

    /// <summary>Called once for each destroyed asset; the backend frees what it uploaded.</summary>
    internal static Action<EngineAsset>? ReleaseHook;

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnReleased();
        ReleaseHook?.Invoke(this);
    }

    protected virtual void OnReleased() { }
}
