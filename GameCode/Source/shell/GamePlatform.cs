namespace Glimmerun;

public partial class GamePlatform
{
    /// <summary>One-way platforms are on unless the ball passes through them (written by every flipper's tick).</summary>
    public static bool platformEffectorsEnabled = true;
}
