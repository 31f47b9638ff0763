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
