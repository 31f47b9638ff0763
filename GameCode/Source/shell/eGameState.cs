/*
 * Numbers the game's phases; an unassigned eGameState field starts as Loading.
 */
namespace Glimmerun;

public enum eGameState
{
    Loading = 0,
    Playing = 1,
    Paused = 2,
    ContinueOption = 3,
    Continuing = 4,
    GameOver = 5,
}
