using Engine;
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>A host for service tests: the settings record and whatever services the test hands it.</summary>
sealed class TestPlatform : IPlatform
{
    public TestPlatform(IServices services) => Services = services;

    public object GameInstance { get; set; } = null!;
    public KilnGameSettings GameSettings { get; set; } = new();
    public eKilnPlatform Type { get; set; } = eKilnPlatform.Google;
    public IServices Services { get; set; }
}

/// <summary>Services that record what the game asks of them.</summary>
sealed class RecordingServices : IServices
{
    public readonly List<string> Unlocked = new();
    public readonly List<(List<eAdNetwork>? Video, List<eAdNetwork>? Inter)> Networks = new();
    public string UserName = "";

    public void Init() { }
    public string GetSaveFolder() => Storage.DataFolder;
    public string Cloud_GetFileName() => "";
    public bool Cloud_IsSupported() => false;
    public void Cloud_Save(byte[]? DataBytes) { }
    public void Cloud_Load(Action<byte[]?>? Callback) { }
    public bool Ads_Supported() => false;
    public void Ads_Init() { }
    public void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) => Networks.Add((NetworkList, InterstitalList));
    public void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback?.Invoke(false);
    public void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback) { }
    public bool Ads_IsVideoReady() => false;
    public bool Ads_IsInterstialReady() => false;
    public bool Ads_IsInterstialReady(eAdNetwork Network) => false;
    public void Ads_ShowBanner(BannerPosition position) { }
    public void Ads_HideBanner() { }
    public bool Ads_IsShowingBanner() => false;
    public bool Ads_IsShowingInterstitial() => false;
    public void Notif_Clear() { }
    public void Notif_Cancel(int Id) { }
    public void Notif_Schedule(int Id, float Delay, string Title, string Message) { }
    public bool Social_IsAuthenticated() => true;
    public void Social_SignIn(Action<bool>? Callback) => Callback?.Invoke(true);
    public void Social_SignOut() { }
    public string Social_GetUserName() => UserName;
    public void Social_ShowLeaderboard(string? LeaderboardId) { }
    public void Social_ShowAch() { }
    public void Social_SubmitScore(int Score, string? LeaderboardId) { }
    public void Social_UnlockAch(string? AchId) => Unlocked.Add(AchId ?? "");
    public void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc) { }
    public void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery) { }
    public DateTime GetTimeNoCheat() => DateTime.Now;
    public void OnPauseChanged(bool IsPaused) { }
    public void OnQuit() { }
    public void OnResumeSuccess() { }
    public ulong Disk_GetAvailableSpaceInBytes() => ulong.MaxValue;
}
