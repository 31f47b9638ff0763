namespace Glimmerun;

/// <summary>The debug service; the frame counter publishes frames counted in the last full second.</summary>
public partial class GameDebug
{
    public int FPS;
}
