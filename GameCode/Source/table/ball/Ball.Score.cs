namespace Glimmerun;

public partial class Ball
{
    /// <summary>The run's distance in metres.</summary>
    public int score;
}
