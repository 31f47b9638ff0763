/*
 * Puts the game's sign-in, cloud copy, ads, notifications and clock behind one service object,
 * forwarding most calls to the game-services client, Mobile or ADS. Init has to run first, since
 * it creates Mobile and ADS and activates the client. Sign-in ends in HandleSignIn, which sets the
 * Mobile.IsAuthenticated flag that both cloud calls check. A cloud request takes two steps:
 * Cloud_Save or Cloud_Load records the intent in CloudState with its data or callback and opens
 * the file, then Google_OnSavedGameOpened reads that state to choose between writing and reading.
 */
using System.Globalization;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The services the game creates: sign-in, achievements, the leaderboard and the cloud copy through the game-services
/// client, ads through <see cref="MobileAds"/>, local notifications and the cheat-resistant clock. On the desktop the
/// clients are the local ones; the call sequences are the phone's.
/// </summary>
public sealed class GameServices_Google : IServices
{
    /// <summary>
    /// Tells Google_OnSavedGameOpened what an opened file is for; an open that arrives while the
    /// state is Idle does nothing.
    /// </summary>
    public enum eGoogleCloudState { Idle = 0, Saving = 1, Loading = 2 }

    /// <summary>
    /// Saves and loads both open this one name, so changing it would leave existing cloud copies
    /// unread.
    /// </summary>
    public const string CloudFileName = "WJX_SaveData";
    public const string Android_Notif_FullClassName = "com.glimmerun.notifications.NotificationController";
    public const string ActivityClassName = "com.glimmerun.game.GameActivity";

    /// <summary>
    /// Taken in Init, not at sign-in. Google_OnSavedGameOpened subtracts it from the current time
    /// to get the played time of a save.
    /// </summary>
    public DateTime LoginTime;
    /// <summary>
    /// A single slot shared by saves and loads: a new request overwrites the previous one instead
    /// of queueing behind it.
    /// </summary>
    public eGoogleCloudState CloudState = eGoogleCloudState.Idle;
    /// <summary>
    /// Held from Cloud_Load until the read ends or a save replaces the load, and cleared before it
    /// is called so that it is answered once.
    /// </summary>
    public Action<byte[]?>? OnLoadCallback;
    /// <summary>
    /// Keeps the caller's array itself, not a copy, until the write finishes; changing the array
    /// before the file opens changes what is written.
    /// </summary>
    public byte[]? CloudDataToSave;
    public MobileGeneral Mobile = null!;
    public MobileAds ADS = null!;

    readonly IGameServicesClient client;
    /// <summary>
    /// Called in Ads_Init rather than in the constructor, so building the services creates no ads
    /// object and each Init gets a new one.
    /// </summary>
    readonly Func<MobileAds> makeAds;

    public GameServices_Google() : this(new LocalGameServices(), () => new MobileAds()) { }

    public GameServices_Google(IGameServicesClient client, Func<MobileAds> makeAds)
    {
        this.client = client;
        this.makeAds = makeAds;
    }

    /// <summary>The active social interface when it is the game-services client, else none.</summary>
    public IGameServicesClient? Social => client.IsActive ? client : null;

    public void Init()
    {
        Log.Info("[GameServices_Google] INITIATING INITIALIZATION");
        // The clock comes before LoginTime is read; without its instance GetTimeNoCheat would log
        // an error and fall back to the device time.
        CheatResistantClock.Init();
        Mobile = new MobileGeneral(client);
        // The phone clones a permission component here; the desktop asks for no permissions.
        LoginTime = GetTimeNoCheat();
        CloudState = eGoogleCloudState.Idle;
        // Until the client reports itself active, Social is null, so sign-in fails and opening a
        // saved game is only logged.
        client.Activate(enableSavedGames: true, debugLog: true);
        Ads_Init();
        Log.Info("[GameServices_Google] INITIALIZED");
    }

    public string GetSaveFolder() => Android_GetInternalPath();
    public string Cloud_GetFileName() => CloudFileName;
    public bool Cloud_IsSupported() => true;

    public void Cloud_Save(byte[]? DataBytes)
    {
        if (!Mobile.IsAuthenticated)
        {
            Log.Info("[GOOGLE] Can't save to cloud. Player is not authenticated");
            return;
        }
        Log.Info("[GOOGLE] Saving to cloud");
        if (CloudState == eGoogleCloudState.Loading && OnLoadCallback is { } waiting)
        {
            // The load's open will find the state Saving; its caller still gets one answer: nothing loaded.
            Log.Error("[GOOGLE] A cloud load in progress is replaced by a save; it answers with no data.");
            // Cleared before the call, so a read that finishes later finds no callback to answer a
            // second time.
            OnLoadCallback = null;
            waiting(null);
        }
        // State and data are set before the open because Google_OnSavedGameOpened is not told
        // which request it serves; it has only these fields to go by.
        CloudState = eGoogleCloudState.Saving;
        CloudDataToSave = DataBytes;
        Google_OpenSavedGame(CloudFileName);
    }

    public void Cloud_Load(Action<byte[]?>? Callback)
    {
        if (!Mobile.IsAuthenticated)
        {
            Log.Info("[GOOGLE] Can't load from cloud. Player is not authenticated");
            return;
        }
        Log.Info("[GOOGLE] Loading from cloud");
        if (CloudState == eGoogleCloudState.Saving)
            Log.Error("[GOOGLE] A cloud save in progress is replaced by a load; it will not be written.");
        // This overwrite is what drops a pending save: if its open has not arrived yet, it will
        // find Loading and read instead of write.
        CloudState = eGoogleCloudState.Loading;
        OnLoadCallback = Callback;
        Google_OpenSavedGame(CloudFileName);
    }

    public void Google_OpenSavedGame(string FileName)
    {
        try
        {
            if (Social is null) Log.Error("[GOOGLE] GooglePlatform.Social Null");
            // The throw goes no further than the catch below, so callers of the cloud methods see
            // a log line and no exception.
            var social = Social ?? throw new InvalidOperationException("no active social interface");
            if (!social.HasSavedGames)
            {
                Log.Error("[GOOGLE] GooglePlatform.Social.SavedGame Null");
                return;
            }
            // Asks for the network copy rather than a cached one. Conflicts are settled by longest
            // playtime, which is why every commit must carry a played time.
            social.OpenWithAutomaticConflictResolution(FileName, SavedGameDataSource.ReadNetworkOnly,
                SavedGameConflictStrategy.UseLongestPlaytime, Google_OnSavedGameOpened);
        }
        catch (Exception e)
        {
            Log.Error("[GOOGLE] Error opening file: '" + FileName + " | Exception: " + e.Message);
        }
    }

    public void Google_OnSavedGameOpened(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game is null)
        {
            Log.Error("[GOOGLE] Error opening game file. Status: " + status);
            return;
        }
        try
        {
            switch (CloudState)
            {
                case eGoogleCloudState.Loading:
                    Log.Info("[GOOGLE] Reading binary data from save file...");
                    Social!.ReadBinaryData(game, Google_OnSavedGameLoaded);
                    break;
                case eGoogleCloudState.Saving:
                    Log.Info("[GOOGLE] Saving to " + game);
                    var now = GetTimeNoCheat();
                    // Counts from Init only, not over earlier runs: Init at 10:00 and a save at
                    // 10:25 commit 25 minutes.
                    var played = now - LoginTime;
                    // Formatted in the device's culture for people to read, so the text differs
                    // between devices and should not be parsed back.
                    var description = "Saved Game at " + now.ToString("G", CultureInfo.CurrentCulture);
                    // Null data is committed as an empty array.
                    Social!.CommitUpdate(game, played, description, CloudDataToSave ?? Array.Empty<byte>(), Google_OnSavedGameWritten);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("[GOOGLE] Error in OnSavedGameOpened: " + e.Message);
        }
    }

    /// <summary>
    /// Success and failure both return to Idle and release the data, so a failed write is not
    /// retried from here.
    /// </summary>
    public void Google_OnSavedGameWritten(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        Log.Info(status == SavedGameRequestStatus.Success ? "[GOOGLE] Success writing save file" : "[GOOGLE] Failed writing save file");
        CloudState = eGoogleCloudState.Idle;
        CloudDataToSave = null;
    }

    /// <summary>
    /// Ends a load. A failed read still answers the caller, with null in place of the bytes.
    /// </summary>
    public void Google_OnSavedGameLoaded(SavedGameRequestStatus status, byte[]? data)
    {
        byte[]? bytes = null;
        if (status == SavedGameRequestStatus.Success)
        {
            Log.Info("[GOOGLE] Success loading game from cloud");
            bytes = data;
        }
        else Log.Error("[GOOGLE] Error reading game. Status: " + status);
        // The callback is copied and the fields are reset before it runs, so a callback that
        // starts another cloud request does not have its new state wiped here.
        var callback = OnLoadCallback;
        CloudState = eGoogleCloudState.Idle;
        OnLoadCallback = null;
        callback.SafeInvoke(bytes);
    }

    public bool Ads_Supported() => true;

    /// <summary>
    /// Runs from Init. The Ads_ methods that forward to ADS have no null check and rely on this
    /// having been called.
    /// </summary>
    public void Ads_Init()
    {
        ADS = makeAds();
        ADS.Init(eKilnPlatform.Google);
        Log.Info("[GameServices_Google] Ads_Initialized");
    }

    public void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) => ADS.SetNetworks(NetworkList, InterstitalList);
    public void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => ADS.ShowVideo(Callback, Network);
    public void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback) => ADS.ShowInterstitial(Network, Callback);
    public bool Ads_IsVideoReady() => ADS.IsVideoReady();
    public bool Ads_IsInterstialReady() => ADS.IsInterstitialReady();
    public bool Ads_IsInterstialReady(eAdNetwork Network) => ADS.IsInterstitialReady(Network);
    public void Ads_ShowBanner(BannerPosition position) => ADS.ShowBanner(position);
    public void Ads_HideBanner() => ADS.HideBanner();
    public bool Ads_IsShowingBanner() => ADS.IsShowingBanner();
    /// <summary>
    /// Reads a static flag of MobileAds, so unlike its neighbours it does not need ADS to exist.
    /// </summary>
    public bool Ads_IsShowingInterstitial() => MobileAds.showingInterstitial;

    public void Notif_Clear() => Android_Notif_Clear();
    public void Notif_Cancel(int Id) => Android_Notif_Cancel(Id);
    public void Notif_Schedule(int Id, float Delay, string Title, string Message) => Android_Notif_Schedule(Id, Delay, Title, Message);

    public void Android_Notif_Clear() => LocalNotifications.CancelAllNotifications();
    public void Android_Notif_Cancel(int Id) => LocalNotifications.CancelNotification(Id);

    /// <summary>
    /// A negative or non-finite delay becomes 0 ms. The product is a long because the largest
    /// accepted delay, 2147483647 s, gives 2147483647000 ms, far beyond an int.
    /// </summary>
    public void Android_Notif_Schedule(int Id, float Delay, string Title, string Message)
    {
        // Whole seconds, toward zero: 4.9 s schedules 4000 ms.
        long ms = float.IsFinite(Delay) ? (long)Math.Clamp(Math.Truncate((double)Delay), 0, int.MaxValue) * 1000L : 0L;
        // The message is passed twice, and white packs to 255 × 65536 + 255 × 256 + 255 =
        // 16777215.
        LocalNotifications.SetNotification(Id, ms, Title, Message, Message, 1, 1, 1, "app_icon", "icon", ColotToInt(Color.white), ActivityClassName);
    }

    /// <summary>r × 65536 + g × 256 + b of the 8-bit channels, without alpha.</summary>
    public static int ColotToInt(Color colour) => colour.R8 * 65536 + colour.G8 * 256 + colour.B8;

    /// <summary>
    /// HandleSignIn writes this flag after the caller's callback has run, so a check made inside
    /// that callback still sees the previous value.
    /// </summary>
    public bool Social_IsAuthenticated() => Mobile.IsAuthenticated;

    public void Social_SignIn(Action<bool>? Callback)
    {
        var social = Social;
        if (social is null)
        {
            Log.Error("[GameServices_Google] No game-services client is active; sign-in fails.");
            // The failure goes through the scheduler instead of a direct call, matching the
            // client's promise that results arrive later.
            ServiceScheduler.After(0f, () => HandleSignIn(Callback, false));
            return;
        }
        social.Authenticate(result => HandleSignIn(Callback, result));
    }

    void HandleSignIn(Action<bool>? callback, bool result)
    {
        // The caller sees the state from before this sign-in; the options screen polls the flag instead.
        callback.SafeInvoke(result);
        Mobile.IsAuthenticated = result;
        Log.Info("[GameServices_Google] ==> Authentication result: " + (result ? "True" : "False"));
        if (result)
        {
            // The achievement list is requested only after a successful sign-in and serves the log
            // alone; nothing is stored from it.
            Social?.LoadAchievements(list => Log.Info(list.Count > 0
                ? "[GameServices_Google] ==> Got " + list.Count.ToString(CultureInfo.InvariantCulture) + " achievements"
                : "[GameServices_Google] ==> Error: no achievements found"));
        }
        else Log.Info("[GameServices_Google] ==> Failure reasons: Make sure you're a test user. Check with producer to make you a test user on the google dashboard");
    }

    public void Social_SignOut()
    {
        // Uses the client directly rather than Social, so the sign-out reaches it even when it is
        // not active. Clearing the flag then makes later cloud calls refuse.
        client.SignOut();
        Mobile.IsAuthenticated = false;
    }

    public string Social_GetUserName() => Mobile.GetUsername();

    public void Social_ShowLeaderboard(string? LeaderboardId)
    {
        if (string.IsNullOrEmpty(LeaderboardId)) return;
        Log.Info("[Game_GoogleServices] ==> Attempting to show leaderboard for id: " + LeaderboardId);
        Social?.ShowLeaderboardUI(LeaderboardId);
    }

    public void Social_ShowAch() => Mobile.ShowAch();
    public void Social_SubmitScore(int Score, string? LeaderboardId) => Mobile.SubmitScore(Score, LeaderboardId);
    public void Social_UnlockAch(string? AchId) => Mobile.UnlockAch(AchId);
    public void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc) => Mobile.ShareScreenshot(Network, Screenshot, Desc);
    public void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery) => Mobile.Mobile_SaveScreenshot(Screenshot, Desc, ToGallery);

    public DateTime GetTimeNoCheat()
    {
        if (CheatResistantClock.Instance is not { } clock)
        {
            Log.Error("[GameService_Google] ==> The cheat-resistant clock has no instance; using the device time.");
            // The device time is the fallback so that callers such as Init and a cloud save still
            // get a usable value.
            return DateTime.Now;
        }
        return clock.LocalNow;
    }

    public void OnPauseChanged(bool IsPaused)
    {
        // The clock is told of both pausing and resuming, while the flush below happens only on
        // pausing.
        CheatResistantClock.Instance?.OnPause(IsPaused);
        // Analytics wait in memory; a phone sent to the background may never come back.
        if (IsPaused) Metrics.Client.Flush();
    }

    public void OnQuit()
    {
        CheatResistantClock.Instance?.OnQuit();
        // Sends on what is still held in memory, which would otherwise be lost when the process
        // ends.
        Metrics.Client.Flush();
    }

    public void OnResumeSuccess() => ADS.IsTryingToWatchAd = false;

    public ulong Disk_GetAvailableSpaceInBytes() => Android_GetAvailableDiskSpaceInBytes();

    /// <summary>The application's private files folder: the data folder on the desktop.</summary>
    public string Android_GetInternalPath()
    {
        try { return Storage.DataFolder; }
        catch (Exception e)
        {
            Log.Error("[Android] " + e);
            return Application.persistentDataPath;
        }
    }

    public ulong Android_GetAvailableDiskSpaceInBytes()
    {
        try
        {
            // DriveInfo needs a drive, not a folder, so the path is made absolute and cut to its
            // root: C:\Games\Data gives C:\.
            var root = Path.GetPathRoot(Path.GetFullPath(Storage.DataFolder)) ?? Storage.DataFolder;
            return (ulong)new DriveInfo(root).AvailableFreeSpace;
        }
        catch (Exception e)
        {
            Log.Error("[Error] [GetAvailableSpaceInBytes] " + e.Message);
            // An unknown amount counts as unlimited, so a caller comparing it with the space it
            // needs is not stopped by a failed query.
            return ulong.MaxValue;
        }
    }
}
