using Engine;
using Glimmerun;

namespace Game.Tests.Screens;

/// <summary>Services whose rewarded video is scripted: ready or not, answered at once, later, or never.</summary>
sealed class ScriptedAds : IServices
{
    public bool VideoReady = true;
    /// <summary>Null: the answer waits for <see cref="Answer"/>; else the call answers with it at once.</summary>
    public bool? AnswerAtOnce;
    public int VideoRequests;
    Action<bool>? pending;

    public void Answer(bool watched)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(watched);
    }

    public void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network)
    {
        VideoRequests++;
        if (AnswerAtOnce is { } now) Callback?.Invoke(now);
        else pending = Callback;
    }

    public bool Ads_IsVideoReady() => VideoReady;

    public void Init() { }
    public string GetSaveFolder() => Storage.DataFolder;
    public string Cloud_GetFileName() => "";
    public bool Cloud_IsSupported() => false;
    public void Cloud_Save(byte[]? DataBytes) { }
    public void Cloud_Load(Action<byte[]?>? Callback) { }
    public bool Ads_Supported() => true;
    public void Ads_Init() { }
    public void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) { }
    public void Ads_ShowInterstitial(eAdNetwork Network, Action? Callback) { }
    public bool Ads_IsInterstialReady() => false;
    public bool Ads_IsInterstialReady(eAdNetwork Network) => false;
    public void Ads_ShowBanner(BannerPosition position) { }
    public void Ads_HideBanner() { }
    public bool Ads_IsShowingBanner() => false;
    public bool Ads_IsShowingInterstitial() => false;
    public void Notif_Clear() { }
    public void Notif_Cancel(int Id) { }
    public void Notif_Schedule(int Id, float Delay, string Title, string Message) { }
    public bool Social_IsAuthenticated() => false;
    public void Social_SignIn(Action<bool>? Callback) { }
    public void Social_SignOut() { }
    public string Social_GetUserName() => "";
    public void Social_ShowLeaderboard(string? LeaderboardId) { }
    public void Social_ShowAch() { }
    public void Social_SubmitScore(int Score, string? LeaderboardId) { }
    public void Social_UnlockAch(string? AchId) { }
    public void Social_ShareScreenshot(eSocialNetwork Network, Texture? Screenshot, string? Desc) { }
    public void Social_SaveScreenshot(Texture? Screenshot, string? Desc, bool ToGallery) { }
    public DateTime GetTimeNoCheat() => DateTime.UtcNow;
    public void OnPauseChanged(bool IsPaused) { }
    public void OnQuit() { }
    public void OnResumeSuccess() { }
    public ulong Disk_GetAvailableSpaceInBytes() => ulong.MaxValue;
}

sealed class ScreenPlatform(IServices services) : IPlatform
{
    public object GameInstance { get; set; } = null!;
    public KilnGameSettings GameSettings { get; set; } = new();
    public eKilnPlatform Type => eKilnPlatform.Google;
    public IServices Services { get; } = services;
}

/// <summary>The analytics events the game sent, name and "Reason" if any.</summary>
sealed class RecordedEvents : IAnalyticsClient
{
    public readonly List<string> Events = new();

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        Events.Add(parameters is not null && parameters.TryGetValue("Reason", out var r) ? name + ":" + r : name);
        return AnalyticsResult.Ok;
    }

    public void Flush() { }
}
