namespace Glimmerun;

public partial class GameInst
{
    /// <summary>Developer builds' step: lets go of a test prop once it is dead.</summary>
    public void TickEditorCodes(float dt)
    {
        if (TestProp is { } prop && prop.Dead())
        {
            prop.Cleanup();
            TestProp = null;
        }
    }
}
