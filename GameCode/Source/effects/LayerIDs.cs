namespace Glimmerun;

/// <summary>Render layers by number.</summary>
public static class LayerIDs
{
    public const int Default = 0;
    public const int IgnoreTransition = 8;
    public const int RawRender = 9;
}
