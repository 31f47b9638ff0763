/*
 * Gives the game a full IServices whose members are all virtual and need no platform. Queries
 * answer with constants, apart from the save folder and the time, and commands return without
 * acting. Cloud_Load, Ads_ShowVideo and Social_SignIn invoke their callback before they return, so
 * a caller must be ready for the answer inside its own call. No state is kept here, so a derived
 * host can override members one at a time.
 */
using Engine;

namespace Glimmerun;

/// <summary>
/// Services with no platform behind them: nothing is supported, every request is answered at once with "no"
/// (no cloud copy, no video, no sign-in), the clock is the device's. Offline hosts derive from it and override only
/// what they do differently.
/// </summary>
public class OfflineServices : IServices
{
    public virtual void Init() { }
    public virtual string GetSaveFolder() => Storage.DataFolder;
    public virtual string Cloud_GetFileName() => "";
    public virtual bool Cloud_IsSupported() => false;
    public virtual void Cloud_Save(byte[]? DataBytes) { }
    /// <summary>
    /// Null means there is no cloud copy, which a callback must tell apart from an empty array; a
    /// null callback is skipped.
    /// </summary>
    public virtual void Cloud_Load(Action<byte[]?>? Callback) => Callback?.Invoke(null);
    public virtual bool Ads_Supported() => false;
    public virtual void Ads_Init() { }
    public virtual void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) { }
    public virtual void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback?.Invoke(false);
    public virtual void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback) { }
    public virtual bool Ads_IsVideoReady() => false;
    public virtual bool Ads_IsInterstialReady() => false;
    public virtual bool Ads_IsInterstialReady(eAdNetwork Network) => false;
    public virtual void Ads_ShowBanner(BannerPosition position) { }
    public virtual void Ads_HideBanner() { }
    public virtual bool Ads_IsShowingBanner() => false;
    public virtual bool Ads_IsShowingInterstitial() => false;
    public virtual void Notif_Clear() { }
    public virtual void Notif_Cancel(int Id) { }
    public virtual void Notif_Schedule(int Id, float Delay, string Title, string Message) { }
    public virtual bool Social_IsAuthenticated() => false;
    /// <summary>
    /// Answers before returning, in step with Social_IsAuthenticated, which stays false afterwards.
    /// </summary>
    public virtual void Social_SignIn(Action<bool>? Callback) => Callback?.Invoke(false);
    public virtual void Social_SignOut() { }
    public virtual string Social_GetUserName() => "";
    public virtual void Social_ShowLeaderboard(string? LeaderboardId) { }
    public virtual void Social_ShowAch() { }
    public virtual void Social_SubmitScore(int Score, string? LeaderboardId) { }
    public virtual void Social_UnlockAch(string? AchId) { }
    public virtual void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc) { }
    public virtual void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery) { }
    public virtual DateTime GetTimeNoCheat() => DateTime.Now;
    public virtual void OnPauseChanged(bool IsPaused) { }
    public virtual void OnQuit() { }
    public virtual void OnResumeSuccess() { }
    /// <summary>
    /// The largest value the type holds, so a check that compares free space with a needed amount
    /// passes here.
    /// </summary>
    public virtual ulong Disk_GetAvailableSpaceInBytes() => ulong.MaxValue;
}
