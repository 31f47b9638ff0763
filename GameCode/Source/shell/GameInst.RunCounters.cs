namespace Glimmerun;

// The run's counters that the reports read.
public partial class GameInst
{
    public int sessionStars;
    public int sessionPowerups;
    public int sessionDeaths;
    public int sessionContinues;
    public int sessionContinueStars;
    public float sessionTime;
    public float sessionContinueTime;
    public float sessionContinueDist;
}
