namespace Glimmerun;

/// <summary>A storage of sprite frame-animation clips.</summary>
public partial class KilnAnimStorage
{
}
