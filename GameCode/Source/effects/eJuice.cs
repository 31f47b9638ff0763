namespace Glimmerun;

/// <summary>The effect kinds; a member's name is its effect template in the juice bundle.</summary>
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
}
