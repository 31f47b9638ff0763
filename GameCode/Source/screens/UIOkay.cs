using Kiln;

namespace Glimmerun;

/// <summary>What the end of a run hands to the title screen.</summary>
public class UIEndContent : KilnObject
{
    public int finalScore;
}
