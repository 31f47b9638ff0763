using Engine;

namespace Glimmerun;

// Hub helpers over the presentation effects.
public static partial class GameCode
{
    /// <summary>Pops the label that shows the currency the player lacks; the currency itself is not read.</summary>
    public static void NotEnoughCurrency(eCurrency currency, UIKilnText? label)
    {
        if (label is null || !label.IsAlive) return;
        JuicePopIt(label.transform, 0.1f, 0.1f, false, null, eCallback.None, null);
    }

    public static KilnAnimStorage? GetEffectStorage() =>
        Game?.Resources?.GetAsset<KilnAnimStorage>(AB.effects, "Effects_1_Animations", ".asset");

    /// <summary>Seconds at speed 1 of the effect clip with the tag; 0 without the storage or the clip.</summary>
    public static float GetEffectClipLength(eAnimTag tag) => GetEffectStorage()?.GetClipLength((int)tag) ?? 0f;
}
