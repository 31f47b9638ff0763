using Engine;

namespace Glimmerun;

/// <summary>
/// The game's one doorway to the platform: sign-in, the player's name, the leaderboard, achievements, the cloud copy
/// of the save, ads, local notifications, screenshots, a clock that resists device-time changes, and the pause and
/// quit hooks. Results the platform delivers later (sign-in, cloud load, rewarded video) come back through the
/// caller's callback on the main thread; a null callback is skipped. A rewarded-video request is answered exactly once.
/// </summary>
public interface IServices
{
    void Init();
    string GetSaveFolder();
    string Cloud_GetFileName();
    bool Cloud_IsSupported();
    void Cloud_Save(byte[]? DataBytes);
    void Cloud_Load(Action<byte[]?>? Callback);
    bool Ads_Supported();
    void Ads_Init();
    void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList);
    void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network);
    void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback);
    bool Ads_IsVideoReady();
    bool Ads_IsInterstialReady();
    bool Ads_IsInterstialReady(eAdNetwork Network);
    void Ads_ShowBanner(BannerPosition position);
    void Ads_HideBanner();
    bool Ads_IsShowingBanner();
    bool Ads_IsShowingInterstitial();
    void Notif_Clear();
    void Notif_Cancel(int Id);
    void Notif_Schedule(int Id, float Delay, string Title, string Message);
    bool Social_IsAuthenticated();
    void Social_SignIn(Action<bool>? Callback);
    void Social_SignOut();
    string Social_GetUserName();
    void Social_ShowLeaderboard(string? LeaderboardId);
    void Social_ShowAch();
    void Social_SubmitScore(int Score, string? LeaderboardId);
    void Social_UnlockAch(string? AchId);
    void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc);
    void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery);
    DateTime GetTimeNoCheat();
    void OnPauseChanged(bool IsPaused);
    void OnQuit();
    void OnResumeSuccess();
    ulong Disk_GetAvailableSpaceInBytes();
}
