using Kiln;

namespace Glimmerun;

/// <summary>The endless table (members the screens call).</summary>
public class Table : KilnObject
{
    public void PlayCurrentMusic() { }
}
