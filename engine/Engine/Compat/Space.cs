namespace Engine.Compat;

/// <summary>The space a position is given in: the world, or the transform's own (relative to its parent).</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
