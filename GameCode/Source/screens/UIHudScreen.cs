using Engine;

namespace Glimmerun;

/// <summary>The in-game HUD (the members the game instance reads).</summary>
public partial class UIHudScreen
{
    public static UIHudScreen? instance;
    public Color[] highScoreColors = { Color.white, Color.black, Color.red };
}

public partial class UIHudScreen
{
    public UIScreenHudRefs? refs;
}

/// <summary>The HUD's binder (the members the ball reads).</summary>
public class UIScreenHudRefs : BaseRefs
{
    public RectTransform? StarValue_RectTransform;
    public RectTransform? NewBestHeight_RectTransform;
}
