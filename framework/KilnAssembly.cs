namespace Kiln;

/// <summary>Marks the framework assembly.</summary>
public static class KilnAssembly
{
    public const string Name = "Kiln";
}
