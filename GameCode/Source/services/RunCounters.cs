namespace Glimmerun;

/// <summary>The counters of a finished run, taken when the game enters GameOver.</summary>
public readonly record struct RunCounters(
    float Time, int Stars, int Powerups, int Continues, float ContinueTime, float ContinueDist, int ContinueStars)
{
    public static RunCounters Of(GameInst game) => new(
        game.sessionTime, game.sessionStars, game.sessionPowerups, game.sessionContinues,
        game.sessionContinueTime, game.sessionContinueDist, game.sessionContinueStars);
}
