namespace Glimmerun;

/// <summary>The engine video service's answer to a shown placement.</summary>
public enum EngineAdResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>The engine's own video-ad service.</summary>
public interface IEngineVideoAds
{
    void Initialize(string gameId);
    bool IsReady(string placementId);
    void Show(string placementId, Action<EngineAdResult> onResult);
}

/// <summary>The Chartboost client: cached ads at a location, and events for what happened to them.</summary>
public interface IChartboostClient
{
    void Start();
    event Action<bool>? DidInitialize;
    bool HasRewardedVideo(string location);
    void CacheRewardedVideo(string location);
    void ShowRewardedVideo(string location);
    bool HasInterstitial(string location);
    void CacheInterstitial(string location);
    void ShowInterstitial(string location);
    event Action<string, int>? DidCompleteRewardedVideo;
    event Action<string>? DidCloseRewardedVideo;
    event Action<string, string>? DidFailToLoadInterstitial;
    event Action<string>? DidDismissInterstitial;
    event Action<string>? DidCloseInterstitial;
    event Action<string>? DidClickInterstitial;
    event Action<string>? DidCacheInterstitial;
}

/// <summary>The AdMob client: one shared rewarded-video object, interstitials and banners made per unit id.</summary>
public interface IAdMobClient
{
    void Initialize(string appId);
    IAdMobRewardedVideo? RewardedVideo { get; }
    IAdMobInterstitial CreateInterstitial(string unitId);
    IAdMobBanner CreateBanner(string unitId, BannerPosition position);
}

public interface IAdMobRewardedVideo
{
    void LoadAd(string unitId);
    bool IsLoaded();
    void Show();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    event Action<string, double>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
}

public interface IAdMobInterstitial
{
    void LoadAd();
    bool IsLoaded();
    void Show();
    void Destroy();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
}

public interface IAdMobBanner
{
    void LoadAd();
    void Show();
    void Destroy();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpened;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
}

/// <summary>The three network clients the ad manager talks to, and the longest video they play.</summary>
public sealed class AdNetworkClients
{
    public required IEngineVideoAds EngineVideo;
    public required IChartboostClient Chartboost;
    public required IAdMobClient AdMob;
    /// <summary>Seconds of the longest video; a shown video that reports nothing for this + 30 s is answered false.</summary>
    public float MaxVideoSeconds = 30f;
}
