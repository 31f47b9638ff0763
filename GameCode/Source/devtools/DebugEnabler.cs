using Engine;

namespace Glimmerun;

/// <summary>Keeps its object shown only in cheat builds; checked each time the object is enabled.</summary>
public class DebugEnabler : Behaviour
{
    protected override void OnEnable()
    {
        bool cheat = KilnGameSettings.FindPlatformSettings?.Invoke()?.IsCheat ?? false;
        if (gameObject.activeSelf != cheat) gameObject.SetActive(cheat);
    }
}
