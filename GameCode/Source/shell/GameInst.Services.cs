using Engine;
using static Glimmerun.GameCode;

namespace Glimmerun;

// The services' part of the game instance: the web client and its settings, achievements, the catalogue, the ad policy.
public partial class GameInst
{
    public const string ServerSettingsFileName = "settings.json";
    public const string ShippedServerSettingsName = "ServerSettings";

    public GameServer Server = null!;
    public GameAch Ach = null!;
    /// <summary>The catalogue of the settings record applied last.</summary>
    public IAPShopDef? iapShopDef;
    /// <summary>Set only by <see cref="OnSeenInterstitial"/>, which the policy never reaches.</summary>
    public bool watchedAnInterstitial;

    public string GetServerSettingsSavePath() => Storage.PathFor(ServerSettingsFileName);

    /// <summary>
    /// The start-up settings: the cached download when it reads, else the copy shipped in the bundle, then applied.
    /// A cached file that does not read is kept aside by the loader and the shipped copy takes its place.
    /// </summary>
    public void LoadServerSettingsAtStart()
    {
        string path = GetServerSettingsSavePath();
        KilnServerSettings? cached = null;
        if (File.Exists(path))
        {
            Log.Info("[SERVER SETTINGS] ==> LOADING FROM PREVIOUSLY DOWNLOADED");
            cached = LoadDataFile<KilnServerSettings>(path, true)?.Normalise();
            if (cached is not null) Server.Settings = cached;
        }
        else Log.Info("[SERVER SETTINGS] ==> LOADING FROM SHIPPTED");
        if (cached is null) LoadShippedServerSettings();
        SetCurrentServerSettings();
    }

    /// <summary>Makes the shipped copy current when it loads; otherwise the record in use stays.</summary>
    public bool LoadShippedServerSettings()
    {
        Log.Info("[HandleServerSettings] ==> Could not load the server settings so using the one the game shipped with in the asset bundles");
        var text = Resources?.GetAsset<string>(AB.serversettings, ShippedServerSettingsName, ".json");
        if (text is null)
        {
            Log.Error("[HandleServerSettings] ==> The shipped Server Settings are missing from the bundle.");
            return false;
        }
        var record = ReadShippedServerSettings(text, out var error);
        if (record is null)
        {
            Log.Error("[HandleServerSettings] ==> The shipped Server Settings do not read: " + error);
            return false;
        }
        Log.Info("[HandleServerSettings] ==> Successfully loaded in the shipped Server Settings!");
        Server.Settings = record;
        return true;
    }

    /// <summary>The shipped copy is enciphered with the save file's cipher.</summary>
    public static KilnServerSettings? ReadShippedServerSettings(string enciphered, out string? error)
    {
        string json;
        try { json = Kiln.KilnStringExtensions.DecryptString(enciphered); }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
        return KilnServerSettings.Parse(json, out error);
    }

    /// <summary>Applies the current record: its unlock lookup, the catalogue and the ad network orders.</summary>
    public void SetCurrentServerSettings()
    {
        var settings = Server?.Settings;
        if (settings is null) return;
        settings.Init();
        iapShopDef = settings.iapShopDef;
        if (iapShopDef is not null)
        {
            InitPowerupIAPGroup(iapShopDef);
            IAPShopDef.Init(iapShopDef);
        }
        if (settings.adSettings is { } ads)
            PlatformServices.Current?.Ads_SetNetworks(ads.rewarded, ads.interstitials);
    }

    /// <summary>
    /// Sorts the record's unlock list by sort order (equal orders keep their order) and rebuilds the catalogue's
    /// power-up items from it; the distance goals index the same sorted list.
    /// </summary>
    public void InitPowerupIAPGroup(IAPShopDef shopDef)
    {
        var settings = Server.Settings;
        settings.SortUnlocksStably();
        var items = new IAPDef[settings.ballUnlockDefs.Count];
        for (int i = 0; i < items.Length; i++)
        {
            var unlock = settings.ballUnlockDefs[i];
            items[i] = new IAPDef
            {
                ballUpgradeType = unlock.type,
                nameToken = unlock.tokenName,
                iconImage = unlock.iconName,
                enabled = true,
                iconOffset = new System.Numerics.Vector2(0f, 4f),
                identifier = "",
            };
        }
        shopDef.powerups ??= new IAPDefGroup();
        shopDef.powerups.iAPDefs = items;
    }

    /// <summary>The end of the settings download: cache a downloaded record, apply, count play days, report the player.</summary>
    public void HandleServerSettings(KilnServerSettings? Settings, bool Success)
    {
        Log.Info("[SERVER SETTINGS] ==> LOADING FROM INTERNET : Success " + (Success ? "True" : "False"));
        if (Success && Settings is not null)
        {
            string? path = null;
            try { path = GetServerSettingsSavePath(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error("Error saving file " + ServerSettingsFileName + ": " + e.Message);
            }
            if (path is not null) SaveDataFile(path, Settings, true);
            // From here on the clock counts from the server's time, not the device's.
            // A time the clock refuses leaves it on the device's time; the hand-over goes on.
            if (Settings.EstablishedValidTime && CheatResistantClock.Instance?.RebaseTo(Settings.CurrentTimeUTC) == false)
                Settings.EstablishedValidTime = false;
        }
        SetCurrentServerSettings();
        if (UpdatePlayDays(SaveData, DateTime.Now)) SaveGame();
        Server.OnPlayerLogin(SaveData);
    }

    /// <summary>
    /// Brings the play-day counters up to date for <paramref name="now"/>; answers whether the save must be written.
    /// Days are compared by a day number that includes the year, so streaks and unique days go on across New Year.
    /// </summary>
    public static bool UpdatePlayDays(SavedData data, DateTime now)
    {
        int dayOfYear = now.DayOfYear;
        int dayNumber = DayNumber(now);
        if (data.lastDayPlayed == -1)
        {
            data.lastDayPlayed = dayOfYear;
            data.lastDayNumberPlayed = dayNumber;
            data.uniqueDaysPlayed = data.currentDaysInARow = data.highestDaysInARow = 1;
            return false;
        }
        // A save from before the day number: compare by day of year, as it was written.
        int last = data.lastDayNumberPlayed >= 0 ? data.lastDayNumberPlayed : dayNumber - dayOfYear + data.lastDayPlayed;
        if (last >= dayNumber) return false;
        data.uniqueDaysPlayed++;
        if (dayNumber - last == 1)
        {
            data.currentDaysInARow++;
            data.highestDaysInARow = Math.Max(data.highestDaysInARow, data.currentDaysInARow);
        }
        else
        {
            data.highestDaysInARow = Math.Max(data.highestDaysInARow, data.currentDaysInARow);
            data.currentDaysInARow = 1;
        }
        data.lastDayPlayed = dayOfYear;
        data.lastDayNumberPlayed = dayNumber;
        return true;
    }

    static int DayNumber(DateTime date) => (int)(date.Date.Ticks / TimeSpan.TicksPerDay);

    // ---- The ad policy: rewarded videos only when the player asks; no banner, no interstitial.

    public bool TryToShowBanner(BannerPosition position) => false;

    public void HideBanner() => PlatformServices.Current?.Ads_HideBanner();

    public bool TryToPlayInterstitial(Action? callback) => false;

    public void OnSeenInterstitial() => watchedAnInterstitial = true;
}
