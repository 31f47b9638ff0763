using Engine;

namespace Glimmerun;

/// <summary>The best-height bar (the members the game instance calls).</summary>
public class HighScoreBar : Behaviour
{
    public static HighScoreBar? instance;

    public void SetContent(int highScore, float startY) { }

    public void Cleanup()
    {
        GameCode.DestroyIt(gameObject);
        instance = null;
    }
}
