using Engine;

namespace Glimmerun;

public enum eKilnBuildTarget { Android = 0, iOS = 1, Windows64 = 2, Windows32 = 3, Linux = 4, Mac = 5 }

public enum eKilnPlatform { Steam = 0, MAS = 1, Google = 2, IOS = 3, Xiaomi = 4, Count = 5 }

/// <summary>Which of the two code back ends a build uses.</summary>
public enum eKilnBackend { Jit = 0, Aot = 1 }

/// <summary>
/// The build and game settings the platform behaviour carries. The game reads the cheat and debug switches,
/// the loading method, the version texts and the server addresses; the rest is build configuration.
/// Signing passwords stay empty in what ships and are never logged or shown.
/// </summary>
[Serializable]
public sealed class KilnGameSettings
{
    public const string LOGGING_SYMBOL = "KO_LOGGING";
    public const string DEBUG_SYMBOL = "KO_DEBUG";
    public const string KOS_MENU = "Glimmerun";

    public static readonly string Android_DefaultKeystorePassword = SigningConfig.KeystorePassword;
    public static readonly string Android_DefaultKeyAliasPassword = SigningConfig.KeystorePassword;
    public static readonly string Android_DefaultKeyAliasName = SigningConfig.KeyAliasName;

    const string DefaultGameName = "Coachlight";
    const string DefaultGameVersion = "1.0.0";
    const string PlaceholderAppId = "com.glimmerun.game";

    public static readonly string FILENAME;
    static KilnGameSettings? InstanceValue;

    static KilnGameSettings()
    {
        FILENAME = nameof(KilnGameSettings);
        // The lookup points at a scene object; neither it nor what it found outlives an engine reset.
        EngineRuntime.Resetting += () =>
        {
            InstanceValue = null;
            FindPlatformSettings = null;
        };
    }

    public string GameName = "";
    public string GameVersion = "";
    public int BuildVersion;
    public bool IsDebug;
    public bool IsCheat;
    public eResourcesAPI ResourcesAPI = eResourcesAPI.Editor;
    public eKilnBackend Backend;
    [NonSerialized] public eKilnBuildTarget BuildTarget = eKilnBuildTarget.Android;
    [NonSerialized] public eKilnPlatform BuildPlatform = eKilnPlatform.Steam;
    public string IconPath = "";
    public string IOS_Identifier = "";
    public string IOS_AppleTeamId = "GLMRN7Q2K4";
    public int Android_MinimumAPILevel;
    public string Android_Identifier = "";
    public string Android_KeystorePassword = "";
    public string Android_KeyAliasName = "";
    public string Android_KeyAliasPassword = "";
    [NonSerialized] public string Android_KeystorePath = "";
    public string uiScriptPath = "Scripts/UI";
    public string uiPrefabPath = "Resources/UI";
    public string jsonDataPath = "Data/JSON/";
    public string SettingsServerBaseURL = "https://settings.glimmerun.example";
    public string SettingsTestLocalPath = "glimmerun/Settings_Test.json";
    public string SettingsLiveLocalPath = "glimmerun/Settings_Live.json";
    /// <summary>Seconds one web request may take before it counts as failed.</summary>
    public float ServerRequestTimeout = 10f;

    public string SettingsFolderURL => SettingsServerBaseURL + "/settings";

    /// <summary>Always the live path: the test settings are never chosen.</summary>
    public string SettingsLocalPath => SettingsLiveLocalPath;

    public bool IsServerTestSettings
    {
        get => false;
        set { }
    }

    /// <summary>A fresh "?c=" value on every read, so no cache between us and the server answers an old file.</summary>
    public string DownloadURL => SettingsFolderURL + "/" + SettingsLocalPath + "?c=" + Guid.NewGuid().ToString("D");

    public string GetTimeURL => SettingsServerBaseURL + "/scripts/Services.php?action=GetServerTime";

    public string GetDiskSpaceURL => SettingsServerBaseURL + "/scripts/Services.php?action=GetDiskSpace";

    public string SettingsUploadURL => SettingsFolderURL + "/UploadSettings.php";

    /// <summary>The shipped copy of the record in the built-in resources folder.</summary>
    public static string BuildSettingsPath => Application.dataPath + "/Resources/" + FILENAME + ".json";

    public static KilnGameSettings Instance => InstanceValue ??= LoadBuildSettings();

    /// <summary>
    /// The platform behaviour's record; null when no platform behaviour is found. The platform behaviour sets this
    /// when it starts.
    /// </summary>
    public static Func<KilnGameSettings?>? FindPlatformSettings { get; set; }

    /// <summary>Fills what was left empty with the build's defaults.</summary>
    public void LoadValues()
    {
        if (string.IsNullOrEmpty(GameName)) GameName = DefaultGameName;
        if (string.IsNullOrEmpty(GameVersion)) GameVersion = DefaultGameVersion;
        if (string.IsNullOrEmpty(IconPath)) IconPath = Application.dataPath + "/Art/Icons/icon_1024";
        if (string.IsNullOrEmpty(IOS_Identifier)) IOS_Identifier = PlaceholderAppId;
        if (Android_MinimumAPILevel <= 0) Android_MinimumAPILevel = 16;
        if (string.IsNullOrEmpty(Android_Identifier)) Android_Identifier = PlaceholderAppId;
        if (string.IsNullOrEmpty(Android_KeystorePassword)) Android_KeystorePassword = Android_DefaultKeystorePassword;
        if (string.IsNullOrEmpty(Android_KeyAliasName)) Android_KeyAliasName = Android_DefaultKeyAliasName;
        if (string.IsNullOrEmpty(Android_KeyAliasPassword)) Android_KeyAliasPassword = Android_DefaultKeyAliasPassword;
    }

    public static KilnGameSettings LoadBuildSettings()
    {
        // No lookup yet, or a platform behaviour that has gone since it set one.
        if (FindPlatformSettings?.Invoke() is not { } settings)
        {
            Log.Error("Couldn't find a GamePlatform instance to load the game settings from");
            settings = new KilnGameSettings();
        }
        settings.LoadValues();
        return settings;
    }

    /// <summary>
    /// Reads a settings file (the shipped copy at <see cref="BuildSettingsPath"/>). A missing or unreadable file
    /// gives a default record with a log line, never a failure.
    /// </summary>
    public static KilnGameSettings ReadFile(string path)
    {
        if (!Storage.TryReadAllText(path, out var text))
        {
            Log.Error($"[KilnGameSettings] No settings file at '{path}'; using the defaults.");
            return new KilnGameSettings();
        }
        if (!JsonDialect.TryDeserialize<KilnGameSettings>(text, out var settings, out var error))
        {
            Log.Error($"[KilnGameSettings] Could not read '{path}' ({error}); using the defaults.");
            return new KilnGameSettings();
        }
        settings!.Normalise();
        return settings;
    }

    // Null texts from a hand-edited file would break every address built from them.
    void Normalise()
    {
        GameName ??= "";
        GameVersion ??= "";
        IconPath ??= "";
        IOS_Identifier ??= "";
        IOS_AppleTeamId ??= "";
        Android_Identifier ??= "";
        Android_KeystorePassword ??= "";
        Android_KeyAliasName ??= "";
        Android_KeyAliasPassword ??= "";
        uiScriptPath ??= "";
        uiPrefabPath ??= "";
        jsonDataPath ??= "";
        SettingsServerBaseURL = (SettingsServerBaseURL ?? "").TrimEnd('/');
        SettingsTestLocalPath ??= "";
        SettingsLiveLocalPath ??= "";
        if (!Enum.IsDefined(ResourcesAPI))
        {
            Log.Error($"[KilnGameSettings] Unknown loading method {(int)ResourcesAPI}; loading from bundles.");
            ResourcesAPI = eResourcesAPI.AssetBundles;
        }
    }

    internal static void ResetInstance() => InstanceValue = null;
}
