using Engine;

namespace Glimmerun;

/// <summary>The in-game HUD (the members the game instance reads).</summary>
public class UIHudScreen
{
    public static UIHudScreen? instance;
    public Color[] highScoreColors = { Color.white, Color.black, Color.red };
}
