using System.Numerics;
using Kiln;

namespace Glimmerun;

/// <summary>The thirteen screens and popups the UI manager holds, by table index.</summary>
public enum eUIElement
{
    Confirm = 0,
    TitleScreen = 1,
    Hud = 2,
    OptionsSubscreen = 3,
    LeaderBoard = 4,
    PauseSubscreen = 5,
    ContinueScreen = 6,
    EndScreen = 7,
    StoreSubscreen = 8,
    LanguageSubscreen = 9,
    IAPDetails = 10,
    UIOkay = 11,
    Debug = 12,
    Count = 13,
}

[Flags]
public enum eUIDataFlags
{
    None = 0,
    IgnoreEscape = 1,
    /// <summary>Ticks and transitions on unscaled time, so the element works while the game is paused.</summary>
    IgnoreTimescale = 2,
    DestroyOnClose = 4,
    /// <summary>The template is cloned at start-up.</summary>
    Preload = 8,
    /// <summary>The click shield is placed right under the element.</summary>
    ClickShield = 16,
    SaveOnExit = 32,
    SlowGameTime = 64,
}

public enum eUIElementState { Closed = 0, Opening = 1, Opened = 2, Closing = 3 }

[Flags]
public enum eUIElementFlags { None = 0, CanClose = 1 }

/// <summary>An anchor of the UI root's rect and the outward direction from it.</summary>
public enum eUIPosition
{
    None = 0, TopLeft = 1, TopCenter = 2, TopRight = 3, MidLeft = 4, MidCenter = 5, MidRight = 6,
    BottomLeft = 7, BottomCenter = 8, BottomRight = 9, Count = 10,
}

[Flags]
public enum eUITransition { None = 0, Slide = 1, Fade = 2, Scale = 4 }

/// <summary>The transition timings (seconds) and the click shield's alpha.</summary>
public static class UITransitions
{
    public const float FadeInDuration = 0.2f;
    public const float FadeOutDuration = 0.2f;
    public const float SlideInDuration = 0.25f;
    public const float SlideOutDuration = 0.25f;
    public const float ScaleInDuration = 0.05f;
    public const float ScaleOutDuration = 0.15f;
    public const float ShieldAlpha = 0.5f;
}

/// <summary>One managed element's definition: its template, flags, and how it slides, fades and scales (x in, y out).</summary>
public class UIElementDef : KilnObject
{
    public eUIElement Type;
    public eUIDataFlags Flags;
    public string PrefabName = "";
    public eUIPosition TPosOut = eUIPosition.MidCenter;
    public eUIPosition TPosIn = eUIPosition.MidCenter;
    public Vector2 TSlideDuration;
    public Vector2 TFadeDuration;
    public Vector2 TScaleDuration;

    public bool HasFlag(eUIDataFlags Flag) => (Flags & Flag) != 0;

    public bool HasClickShield => HasFlag(eUIDataFlags.ClickShield);

    public override string ToString() => GameCode.GetEnumName(Type);
}
