/*
 * Plays three ad networks at once, so a test decides when a video is ready and how it ends. The
 * test sets a readiness flag, lets the code under test show a video, then delivers the outcome
 * itself by invoking EngineResult or calling a helper such as ChartboostCompletes. Nothing is
 * timed or answered unasked, so outcomes arrive in the order of the test's own calls. Counters and
 * the Interstitials list show afterwards what was requested.
 */
using Glimmerun;

// Events a test never raises still belong to the clients' shape.
#pragma warning disable CS0067

namespace Game.Tests.Services;

/// <summary>Ad networks a test drives by hand: readiness is set directly and every event is raised on demand.</summary>
sealed class ScriptedNetworks : IEngineVideoAds, IChartboostClient, IAdMobClient
{
    public bool EngineReady, ChartboostReady;
    public Action<EngineAdResult>? EngineResult;
    public int ChartboostShows, EngineShows;
    public readonly ScriptedAdMobVideo Video = new();
    public readonly List<ScriptedAdMobInterstitial> Interstitials = new();

    public AdNetworkClients Clients(float maxVideoSeconds = 10f) =>
        new() { EngineVideo = this, Chartboost = this, AdMob = this, MaxVideoSeconds = maxVideoSeconds };

    public void Initialize(string gameId) { }
    public bool IsReady(string placementId) => EngineReady;

    /// <summary>
    /// Keeps the callback without calling it, so the video stays unanswered until the test invokes
    /// EngineResult. A second Show replaces the first callback, and EngineReady stays as the test
    /// set it.
    /// </summary>
    public void Show(string placementId, Action<EngineAdResult> onResult)
    {
        EngineShows++;
        EngineResult = onResult;
    }

    public void Start() { }
    public event Action<bool>? DidInitialize;
    public bool HasRewardedVideo(string location) => ChartboostReady;
    public void CacheRewardedVideo(string location) { }

    /// <summary>
    /// Showing uses up the ready video: the test must set ChartboostReady again before another is
    /// offered. No event follows until the test raises one.
    /// </summary>
    public void ShowRewardedVideo(string location)
    {
        ChartboostShows++;
        ChartboostReady = false;
    }

    public bool HasInterstitial(string location) => false;
    public void CacheInterstitial(string location) { }
    public void ShowInterstitial(string location) { }
    public event Action<string, int>? DidCompleteRewardedVideo;
    public event Action<string>? DidCloseRewardedVideo;
    public event Action<string, string>? DidFailToLoadInterstitial;
    public event Action<string>? DidDismissInterstitial;
    public event Action<string>? DidCloseInterstitial;
    public event Action<string>? DidClickInterstitial;
    public event Action<string>? DidCacheInterstitial;

    /// <summary>
    /// Completion and closing are raised apart, so a test can close without completing or try
    /// either order. With no subscriber the call does nothing.
    /// </summary>
    public void ChartboostCompletes() => DidCompleteRewardedVideo?.Invoke(MobileAds.ChartboostLocation, 10);
    public void ChartboostCloses() => DidCloseRewardedVideo?.Invoke(MobileAds.ChartboostLocation);

    /// <summary>
    /// Implemented explicitly, so calls through IAdMobClient land here and not in the public
    /// Initialize.
    /// </summary>
    void IAdMobClient.Initialize(string appId) { }
    public IAdMobRewardedVideo? RewardedVideo => Video;

    public IAdMobInterstitial CreateInterstitial(string unitId)
    {
        var ad = new ScriptedAdMobInterstitial();
        Interstitials.Add(ad);
        return ad;
    }

    /// <summary>
    /// Throws, so that a request for a banner fails loudly instead of passing unnoticed.
    /// </summary>
    public IAdMobBanner CreateBanner(string unitId, BannerPosition position) => throw new InvalidOperationException("the game shows no banner");
}

sealed class ScriptedAdMobVideo : IAdMobRewardedVideo
{
    public bool Loaded;
    public int Loads, Shows;

    public void LoadAd(string unitId) => Loads++;
    public bool IsLoaded() => Loaded;

    /// <summary>
    /// Clears Loaded as a played video would, so IsLoaded is false until the test sets it again;
    /// LoadAd only counts.
    /// </summary>
    public void Show()
    {
        Shows++;
        Loaded = false;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void Rewarded() => OnAdRewarded?.Invoke("stars", 1);
    public void Closed() => OnAdClosed?.Invoke();
}

sealed class ScriptedAdMobInterstitial : IAdMobInterstitial
{
    public bool Destroyed;
    public int Loads;

    public void LoadAd() => Loads++;
    public bool IsLoaded() => false;
    public void Show() { }
    public void Destroy() => Destroyed = true;
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

}
