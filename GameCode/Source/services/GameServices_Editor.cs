using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Services for running without any platform: sign-in is simulated, the cloud copy lives in the preferences, every
/// ad is ready and every rewarded video counts as watched, the clock is the device's.
/// </summary>
public sealed class GameServices_Editor : IServices
{
    public enum eLoginState { LoggedIn = 0, LoggedOut = 1, LoggingIn = 2 }

    public const string CloudPrefKey = "EditorSave";
    public const float SignInDelay = 2f;

    public eLoginState DummyLogin = eLoginState.LoggedIn;

    public void Init() => DummyLogin = eLoginState.LoggedIn;

    public string GetSaveFolder()
    {
        var folder = Path.Combine(Application.persistentDataPath, "_Save");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[GameServices_Editor] Cannot make " + folder + ": " + e.Message);
            return Application.persistentDataPath;
        }
        return folder;
    }

    public string Cloud_GetFileName() => "";
    public bool Cloud_IsSupported() => true;

    public void Cloud_Save(byte[]? DataBytes)
    {
        if (DataBytes is null || DataBytes.Length == 0) return;
        ServicePrefs.SetString(CloudPrefKey, Convert.ToBase64String(DataBytes));
    }

    public void Cloud_Load(Action<byte[]?>? Callback)
    {
        var text = ServicePrefs.GetString(CloudPrefKey);
        if (string.IsNullOrEmpty(text))
        {
            Callback.SafeInvoke(null);
            return;
        }
        byte[]? bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException e)
        {
            // A damaged copy is nothing loaded, not a failure of the caller's start-up.
            Log.Error("[GameServices_Editor] The stored cloud copy is not Base64: " + e.Message);
            bytes = null;
        }
        Callback.SafeInvoke(bytes);
    }

    public bool Ads_Supported() => true;
    public void Ads_Init() { }
    public void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) { }
    public void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback.SafeInvoke(true);
    public void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback) { }
    public bool Ads_IsVideoReady() => true;
    public bool Ads_IsInterstialReady() => true;
    public bool Ads_IsInterstialReady(eAdNetwork Network) => true;
    public void Ads_ShowBanner(BannerPosition position) { }
    public void Ads_HideBanner() { }
    public bool Ads_IsShowingBanner() => false;
    public bool Ads_IsShowingInterstitial() => false;
    public void Notif_Clear() { }
    public void Notif_Cancel(int Id) { }
    public void Notif_Schedule(int Id, float Delay, string Title, string Message) { }

    public bool Social_IsAuthenticated() => DummyLogin == eLoginState.LoggedIn;

    public void Social_SignIn(Action<bool>? Callback)
    {
        Callback.SafeInvoke(true);
        ServiceScheduler.After(SignInDelay, () => DummyLogin = eLoginState.LoggedIn);
    }

    public void Social_SignOut() => DummyLogin = eLoginState.LoggedOut;
    public string Social_GetUserName() => "";
    public void Social_ShowLeaderboard(string? LeaderboardId) { }
    public void Social_ShowAch() { }
    public void Social_SubmitScore(int Score, string? LeaderboardId) { }
    public void Social_UnlockAch(string? AchId) { }
    public void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc) { }
    public void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery) { }
    public DateTime GetTimeNoCheat() => DateTime.Now;
    public void OnPauseChanged(bool IsPaused) { }
    public void OnQuit() => KilnTime.GlobalScale = 1f;
    public void OnResumeSuccess() { }
    public ulong Disk_GetAvailableSpaceInBytes() => ulong.MaxValue;
}
