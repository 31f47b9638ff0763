namespace Glimmerun;

/// <summary>The main-world effects; a member's name is its template's name in bundle juice.</summary>
public enum eJuice
{
    DeathConfetti = 0,
    FlipperHit = 1,
    WallHit = 2,
    PickupHit = 3,
    PowerupAttraction = 4,
    SmallStarNova = 5,
    BigStarNova = 6,
    Highscore = 7,
    CannonConfetti = 8,
    /// <summary>The number of effects; no template.</summary>
    Count = 9,
}
