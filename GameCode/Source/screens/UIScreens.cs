using Kiln;

namespace Glimmerun;

/// <summary>What every screen reads of the game: the saved language, the build kind, number texts.</summary>
public static class UIScreens
{
    public static eLanguage SavedLanguage => GameCode.Game?.SaveData?.Language ?? eLanguage.English;

    /// <summary>A cheat build: the platform's settings record says so.</summary>
    public static bool IsCheat => KilnGameSettings.FindPlatformSettings?.Invoke()?.IsCheat ?? false;

    public static bool MusicOn => GameCode.Game?.SaveData is { musicDisabled: false };

    /// <summary>A count with the group separators of the current culture (the fonts hold every culture's separator).</summary>
    public static string Grouped(int value) => value.ToCommaString();
}
