/*
 * Init registers with the three ad clients and asks Chartboost and AdMob to load ads, so it comes
 * before a show. A show call takes the re-entry guard, turns Auto into a network, checks readiness
 * and hands over to that network's client; a timer, not the ad's end, releases the guard. Engine
 * results come back to the request itself, while Chartboost and AdMob rewarded videos answer
 * through one pending slot. Interstitials keep their close callback in static state instead. The
 * handlers for an ad's end lead to Ads_Internal_WatchEnd, which clears the watching flag a moment
 * later.
 */
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The ad manager: rewarded videos and interstitials on three networks chosen by an ordered list the remote settings
/// may replace, a re-entry guard against double taps, and an answer to every rewarded-video request: exactly once,
/// true only when the video was watched to the end.
/// </summary>
public sealed class MobileAds
{
    public const string RewardedPlacementId = "rewardedVideo";
    public const string IntersitialPlacementId = "interstitialVideo";
    public const string ChartboostLocation = "Default";
    public const string EngineGameIdIOS = "glimmerun-ios";
    public const string EngineGameIdOther = "glimmerun-android";
    /// <summary>A shown video that reports neither end nor close this long after its longest length is answered false.</summary>
    public const float WatchdogGrace = 30f;

    /// <summary>One rewarded-video request; whatever path reaches it first answers, later ones find it answered.</summary>
    public sealed class RewardedRequest
    {
        public readonly Action<bool>? Callback;
        public readonly MobileAds Owner;
        /// <summary>
        /// Goes from false to true once, in Answer, and is never set back; a new show needs a new
        /// request.
        /// </summary>
        public bool Answered { get; private set; }
        /// <summary>This request's own watchdog; stopped once it is answered.</summary>
        internal ServiceRoutine? Watchdog;

        public RewardedRequest(Action<bool>? callback, MobileAds owner)
        {
            Callback = callback;
            Owner = owner;
        }

        public void Answer(bool watched)
        {
            if (Answered) return;
            // Set before the callback runs, so a callback that leads back to this request returns
            // at the check above instead of being called twice.
            Answered = true;
            // Stopped here so that the timer does not outlive an answered request. A request
            // refused before it started has no watchdog yet.
            ServiceScheduler.Stop(ref Watchdog);
            Callback.SafeInvoke(watched);
        }

        /// <summary>The engine network's result for this request.</summary>
        public void HandleEngineResult(EngineAdResult result)
        {
            switch (result)
            {
                case EngineAdResult.Failed:
                    Log.Info("[AdsManager] EngineVideo rewarded video failed");
                    Answer(false);
                    break;
                case EngineAdResult.Skipped:
                    Log.Info("[AdsManager] EngineVideo rewarded video skipped");
                    Answer(false);
                    break;
                // Finished lands here, as would any result other than Failed and Skipped, and
                // counts as watched.
                default:
                    Log.Info("[AdsManager] EngineVideo rewarded video finished");
                    if (Callback is not null) Log.Info("[AdsManager] Invoking callback (EngineVideo)");
                    Answer(true);
                    break;
            }
            // Runs for each of the results, even when the watchdog has already answered, because
            // the watching flag must be cleared whoever answered first.
            Owner.Ads_Internal_WatchEnd();
        }
    }

    // Shared by the whole class, as the networks' interstitial and banner state is.
    public static Action? OnInterstitialClosed;
    public static bool showingInterstitial;
    /// <summary>
    /// The four AdMob ids hold this placeholder until InitializeAdMob assigns them, and return to
    /// it on a reset.
    /// </summary>
    public static string adMobAppId = "unexpected_platform";
    public static string adMobInterAdId = "unexpected_platform";
    public static string adMobRVAdId = "unexpected_platform";
    public static string adMobBannerAdId = "unexpected_platform";
    public static IAdMobInterstitial? adMobInterstitialAd;
    public static IAdMobRewardedVideo? adMobRewardedVideo;
    public static IAdMobBanner? bannerView;
    /// <summary>
    /// Becomes true when a banner has loaded and is shown, not when it is requested;
    /// AdMobHideBanner sets it back.
    /// </summary>
    public static bool adMobBannerShowing;
    /// <summary>The application is showing an ad; set when one starts and cleared shortly after it ends.</summary>
    public static bool IsWatchingExternalAd;

    static MobileAds() => EngineRuntime.Resetting += ResetStatics;

    /// <summary>
    /// Covers the static state only. The network lists, the guard and the pending answer belong to
    /// the MobileAds object and are not touched here.
    /// </summary>
    static void ResetStatics()
    {
        OnInterstitialClosed = null;
        showingInterstitial = false;
        adMobAppId = adMobInterAdId = adMobRVAdId = adMobBannerAdId = "unexpected_platform";
        adMobInterstitialAd = null;
        adMobRewardedVideo = null;
        bannerView = null;
        adMobBannerShowing = false;
        IsWatchingExternalAd = false;
    }

    /// <summary>The pending Chartboost or AdMob request's answer; answered once and then cleared.</summary>
    public Action<bool>? OnFinishedRewardedVideo;
    /// <summary>
    /// Order is priority: the first ready network in the list wins. Null or empty is allowed and
    /// leads to the fallback network.
    /// </summary>
    public List<eAdNetwork>? VideoNetworks = new();
    public List<eAdNetwork>? InterstitialNetworks = new();
    public List<eAdNetwork> FallbackAdNetworks = new();
    /// <summary>
    /// One guard for rewarded videos and interstitials together, so starting either kind blocks
    /// both until the timer releases it.
    /// </summary>
    public bool IsTryingToWatchAd;
    /// <summary>
    /// Seconds from a show call until the next one is accepted.
    /// </summary>
    public float SpamPreventionDelay = 1.666f;

    readonly AdNetworkClients networks;

    public MobileAds() : this(SimulatedAdNetworks.Create()) { }

    public MobileAds(AdNetworkClients networks) => this.networks = networks;

    IEngineVideoAds Engine => networks.EngineVideo;
    IChartboostClient Chartboost => networks.Chartboost;
    IAdMobClient AdMob => networks.AdMob;

    /// <summary>
    /// Meant to run once for a set of clients: a second run would add the event handlers again, and
    /// each Chartboost or AdMob event would then be handled twice.
    /// </summary>
    public void Init(eKilnPlatform Platform)
    {
        VideoNetworks = new List<eAdNetwork> { eAdNetwork.EngineVideo, eAdNetwork.AdMob, eAdNetwork.Chartboost };
        InterstitialNetworks = new List<eAdNetwork> { eAdNetwork.EngineVideo, eAdNetwork.AdMob, eAdNetwork.Chartboost };
        SpamPreventionDelay = 1.666f;
        // Only the first entry is read, by Fallback, so this makes EngineVideo the network used
        // when no listed one is ready.
        FallbackAdNetworks = new List<eAdNetwork> { eAdNetwork.EngineVideo, eAdNetwork.Chartboost };

        Engine.Initialize(Platform == eKilnPlatform.IOS ? EngineGameIdIOS : EngineGameIdOther);

        Chartboost.Start();
        Chartboost.DidInitialize += ok => Log.Info("[AdsManager] Chartboost Initialization Result: " + (ok ? "True" : "False"));
        if (!Chartboost.HasRewardedVideo(ChartboostLocation)) Chartboost.CacheRewardedVideo(ChartboostLocation);
        Chartboost.DidFailToLoadInterstitial += CBInterstitialFailedToLoad;
        Chartboost.DidDismissInterstitial += CBInterstitialDismissed;
        Chartboost.DidCloseInterstitial += CBInterstitialClosed;
        Chartboost.DidClickInterstitial += location => Log.Info("[AdsManager][Chartboost] - didClickInterstitial() - Location: " + location);
        Chartboost.DidCacheInterstitial += location => Log.Info("[AdsManager][Chartboost] - didCacheInterstitial() - Location: " + location);

        // Must come before the caching call below, which creates the AdMob interstitial with the
        // id that is assigned in here.
        InitializeAdMob();
        Ads_Internal_CacheInterstitials();
    }

    /// <summary>
    /// Keeps the given lists themselves, not copies, and takes effect at the next choice of
    /// network. Null is accepted and means the fallback is used.
    /// </summary>
    public void SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterNetworkList)
    {
        VideoNetworks = NetworkList;
        InterstitialNetworks = InterNetworkList;
    }

    // ---- Network choice and readiness

    eAdNetwork Fallback => FallbackAdNetworks.Count > 0 ? FallbackAdNetworks[0] : eAdNetwork.EngineVideo;

    /// <summary>
    /// Walks the list in order and stops at the first ready network. With EngineVideo, AdMob,
    /// Chartboost and only AdMob ready, EngineVideo is asked, then AdMob is returned and Chartboost
    /// is not asked. The fallback is returned without a readiness check, so callers must still test
    /// the result.
    /// </summary>
    public eAdNetwork GetNetwork()
    {
        if (VideoNetworks is null || VideoNetworks.Count == 0)
        {
            Log.Error("[AdsManager] ads network arrays are null/empty. Using fallback network: " + Fallback);
            return Fallback;
        }
        foreach (var n in VideoNetworks)
        {
            if (!IsVideoReady(n)) continue;
            Log.Info("[AdsManager] Found Video Network: " + n);
            return n;
        }
        return Fallback;
    }

    /// <summary>
    /// The same walk as GetNetwork over the interstitial list, and with the same rule: the returned
    /// fallback may not be ready.
    /// </summary>
    public eAdNetwork GetInterstitialNetwork()
    {
        if (InterstitialNetworks is null || InterstitialNetworks.Count == 0)
        {
            Log.Error("[AdsManager] ads network arrays are null/empty. Using fallback network Interstitial: " + Fallback);
            return Fallback;
        }
        foreach (var n in InterstitialNetworks)
        {
            if (!IsInterstitialReady(n)) continue;
            Log.Info("[AdsManager] Found Interstitial Network: " + n);
            return n;
        }
        return Fallback;
    }

    /// <summary>
    /// The second check matters because GetNetwork can return a fallback that is not ready; this is
    /// false when neither the list nor the fallback has a video.
    /// </summary>
    public bool IsVideoReady() => IsVideoReady(GetNetwork());

    public bool IsInterstitialReady() => IsInterstitialReady(GetInterstitialNetwork());

    public bool IsVideoReady(eAdNetwork Network)
    {
        // Auto has no case here and gives false, so it must be turned into a real network first,
        // as ShowVideo does.
        bool ready = Network switch
        {
            eAdNetwork.EngineVideo => Engine.IsReady(RewardedPlacementId),
            eAdNetwork.Chartboost => Chartboost.HasRewardedVideo(ChartboostLocation),
            eAdNetwork.AdMob => adMobRewardedVideo is { } rv && rv.IsLoaded(),
            _ => false,
        };
        Log.Info("[AdsManager] ==> IsVideoReady(" + Network + "): " + (ready ? "True" : "False"));
        return ready;
    }

    public bool IsInterstitialReady(eAdNetwork Network)
    {
        // AdMob is judged by the current interstitial object, which
        // Ads_Internal_CacheInterstitials replaces; before the first caching there is none and the
        // answer is false.
        bool ready = Network switch
        {
            eAdNetwork.EngineVideo => Engine.IsReady(IntersitialPlacementId),
            eAdNetwork.Chartboost => Chartboost.HasInterstitial(ChartboostLocation),
            eAdNetwork.AdMob => adMobInterstitialAd is { } ad && ad.IsLoaded(),
            _ => false,
        };
        Log.Info("[AdsManager] ==> IsInterstitialTypeReady(" + Network + "): " + (ready ? "True" : "False"));
        return ready;
    }

    // ---- Rewarded video

    public void ShowVideo(Action<bool>? Callback, eAdNetwork AdNetwork)
    {
        // Made before the guard is tested, so that a refused tap also gets its answer, false,
        // through the same path as the others.
        var request = new RewardedRequest(Callback, this);
        // A refused call returns without starting a timer, so it does not lengthen the wait: with
        // a first tap at 0 s and a refused one at 1 s, the guard still opens at about 1.666 s.
        if (IsTryingToWatchAd)
        {
            Log.Info("[AdsManager] Already trying to watch an ad, you spammer!");
            request.Answer(false);
            return;
        }
        IsTryingToWatchAd = true;
        // Auto must be resolved before the readiness test, which knows only real networks.
        if (AdNetwork == eAdNetwork.Auto) AdNetwork = GetNetwork();
        if (!IsVideoReady(AdNetwork))
        {
            Log.Info("[AdsManager] Couldn't play " + AdNetwork + "Ad");
            request.Answer(false);
        }
        else
        {
            switch (AdNetwork)
            {
                case eAdNetwork.EngineVideo:
                    Ads_Internal_SetIsWatching(true);
                    // Started before Show, so that a result reported during the call finds the
                    // watchdog and stops it; started afterwards, it would be left running for an
                    // answered request.
                    StartWatchdog(request);
                    Engine.Show(RewardedPlacementId, request.HandleEngineResult);
                    break;
                case eAdNetwork.Chartboost:
                    Log.Info("[AdsManager] Playing Chartboost Ad");
                    Ads_Internal_SetIsWatching(true);
                    // The request goes into the slot before the video is shown, since the handlers
                    // below find their caller only there.
                    KeepPending(request);
                    // Added for this show, and each handler removes itself when it runs.
                    // Completion empties the slot with true, so a close that follows finds nothing
                    // left to answer.
                    Chartboost.DidCompleteRewardedVideo += Ads_Internal_CBHandleVideoWatch;
                    Chartboost.DidCloseRewardedVideo += Ads_Internal_CBHandledClosedVideo;
                    Chartboost.ShowRewardedVideo(ChartboostLocation);
                    break;
                case eAdNetwork.AdMob:
                    // Asked again although IsVideoReady has just said yes, because rv is needed
                    // for Show and either check can fail if the ad changes in between; then a
                    // reload is requested and the caller gets false.
                    if (adMobRewardedVideo is { } rv && rv.IsLoaded())
                    {
                        Log.Info("[AdsManager] Playing AdMob Ad");
                        Ads_Internal_SetIsWatching(true);
                        KeepPending(request);
                        rv.Show();
                    }
                    else
                    {
                        Log.Info("[AdsManager]==>[AdMob]-->ShowRewardedVideo() NULL or Not Ready");
                        AdMobLoadRewardedVideo();
                        request.Answer(false);
                    }
                    break;
            }
        }
        // Reached on success and on failure alike, so a request that could not play also holds the
        // guard for the delay. An accepted call that skipped this would block later ads for good.
        ServiceScheduler.After(SpamPreventionDelay, () => IsTryingToWatchAd = false);
    }

    // Chartboost and AdMob share one pending slot: a request still waiting there is answered false, never dropped.
    void KeepPending(RewardedRequest request)
    {
        if (OnFinishedRewardedVideo is { } replaced)
        {
            Log.Error("[AdsManager] A rewarded video still waiting for its end is replaced; it answers false.");
            // Emptied before the old answer is called, so that code run from that callback does
            // not find the old request still waiting.
            OnFinishedRewardedVideo = null;
            replaced(false);
        }
        // The slot stores the request's Answer method, not the raw callback, so the answered-once
        // rule and the stopping of the watchdog hold on this path too.
        OnFinishedRewardedVideo = request.Answer;
        StartWatchdog(request);
    }

    // A network that reports neither end nor close would leave the caller waiting for good. Each request has its
    // own, so a later request on another network cannot cancel the wait of one still pending. Real time, so a
    // minimised window does not stop it.
    void StartWatchdog(RewardedRequest request)
    {
        // The wait is the longest video plus the grace time: if MaxVideoSeconds were 60, the
        // caller would get false after 90 seconds of silence.
        request.Watchdog = ServiceScheduler.After(networks.MaxVideoSeconds + WatchdogGrace, () =>
        {
            // The timer has already fired, so the field is cleared first and Answer has no running
            // routine to stop.
            request.Watchdog = null;
            if (request.Answered) return;
            Log.Error("[AdsManager] The rewarded video reported neither its end nor its close; answering false.");
            // Delegates are equal when target and method match, so this clears the slot only if
            // this very request is in it. An EngineVideo request is never stored there, and its
            // timeout leaves another network's pending request alone.
            if (OnFinishedRewardedVideo == request.Answer) OnFinishedRewardedVideo = null;
            request.Answer(false);
            Ads_Internal_WatchEnd();
        });
    }

    /// <summary>
    /// Does nothing when the slot is empty, which lets the completion and close events of one video
    /// both arrive. The slot is cleared before the call, so the callback may start a new request
    /// that fills it.
    /// </summary>
    void AnswerPending(bool watched, string network)
    {
        if (OnFinishedRewardedVideo is not { } answer) return;
        Log.Info("[AdsManager] Invoking callback (" + network + ")");
        OnFinishedRewardedVideo = null;
        answer(watched);
    }

    /// <summary>
    /// Chartboost reports a video watched to its end: the caller gets true, and the next video is
    /// requested at once for the same location.
    /// </summary>
    public void Ads_Internal_CBHandleVideoWatch(string location, int reward)
    {
        Log.Info("Handle VideoReward, location: " + location);
        AnswerPending(true, "Chartboost");
        Chartboost.CacheRewardedVideo(location);
        // ShowVideo adds this handler at each Chartboost show, so without the removal a second
        // video would run it twice.
        Chartboost.DidCompleteRewardedVideo -= Ads_Internal_CBHandleVideoWatch;
        Ads_Internal_WatchEnd();
    }

    /// <summary>
    /// Chartboost reports the video closed. If completion came first the slot is already empty; if
    /// not, the video was left early and the caller gets false.
    /// </summary>
    public void Ads_Internal_CBHandledClosedVideo(string location)
    {
        Log.Info("HandledidCloseRewardedVideo, location: " + location);
        Chartboost.CacheRewardedVideo(location);
        if (OnFinishedRewardedVideo is { } answer)
        {
            OnFinishedRewardedVideo = null;
            answer(false);
        }
        Ads_Internal_WatchEnd();
        Chartboost.DidCloseRewardedVideo -= Ads_Internal_CBHandledClosedVideo;
    }

    /// <summary>
    /// The reward event is what counts as watched for AdMob. It empties the slot with true, so the
    /// later close event cannot turn the answer into false; the reward's type and amount are not
    /// used.
    /// </summary>
    void RVAdMobOnRewarded(string type, double amount)
    {
        Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnRewarded()");
        AnswerPending(true, "AdMob");
        Ads_Internal_WatchEnd();
    }

    /// <summary>
    /// Requests the next video first, then answers false if no reward event has emptied the slot
    /// before the close.
    /// </summary>
    void RVAdMobClosed()
    {
        Ads_Internal_WatchEnd();
        AdMobLoadRewardedVideo();
        AnswerPending(false, "AdMob");
        Log.Info("[AdManager] ==>[AdMob]--> RVAdMobClosed()");
    }

    /// <summary>
    /// The flag stays up for another 0.1 s after the ad ends. Completion and close of one video may
    /// both call this; the second call just sets false again.
    /// </summary>
    public void Ads_Internal_WatchEnd() => ServiceScheduler.After(0.1f, () => Ads_Internal_SetIsWatching(false));

    /// <summary>
    /// Keeps two flags in step, the static one here and the platform's, so change them through this
    /// method. Without a platform instance only the static one is set.
    /// </summary>
    public void Ads_Internal_SetIsWatching(bool watching)
    {
        IsWatchingExternalAd = watching;
        if (GamePlatform.GetInstance() is { } platform) platform.IsInterruptedByExternalApp = watching;
    }

    public void Ads_Internal_WatchFailed() { }

    // ---- Interstitials (the game's policy shows none; the debug commands reach these)

    public void ShowInterstitial(eAdNetwork AdNetwork, Action? onInterstitialClose)
    {
        // Shares the guard with ShowVideo, but a refusal here is silent: onInterstitialClose is
        // not stored or called. The same holds when no interstitial is ready.
        if (IsTryingToWatchAd)
        {
            Log.Info("[AdsManager] Already trying to watch an ad, you spammer!");
            return;
        }
        IsTryingToWatchAd = true;
        if (AdNetwork == eAdNetwork.Auto) AdNetwork = GetInterstitialNetwork();
        if (!IsInterstitialReady(AdNetwork))
        {
            Log.Info("[AdsManager] Couldn't play Interstitial " + AdNetwork + "Ad");
            // Nothing could be shown, so new interstitials are requested for a later attempt.
            Ads_Internal_CacheInterstitials();
        }
        else
        {
            switch (AdNetwork)
            {
                case eAdNetwork.EngineVideo:
                    Ads_Internal_SetIsWatching(true);
                    showingInterstitial = true;
                    // Stored before Show, so that a result reported during the call already finds
                    // the callback.
                    OnInterstitialClosed = onInterstitialClose;
                    Metrics.Submit(MetricType.InterstitialShown, "Type", eAdNetwork.EngineVideo.ToString());
                    Engine.Show(IntersitialPlacementId, EngineInterstitialResult);
                    break;
                case eAdNetwork.Chartboost:
                    Log.Info("[AdsManager] Playing Chartboost Interstitial Ad");
                    Metrics.Submit(MetricType.InterstitialShown, "Type", "Chartboost");
                    Ads_Internal_SetIsWatching(true);
                    Chartboost.ShowInterstitial(ChartboostLocation);
                    showingInterstitial = true;
                    OnInterstitialClosed = onInterstitialClose;
                    break;
                case eAdNetwork.AdMob:
                    // The loaded check is repeated on the object that will be shown; if it fails,
                    // a new interstitial is cached instead and the close callback is not stored.
                    if (adMobInterstitialAd is { } ad && ad.IsLoaded())
                    {
                        Metrics.Submit(MetricType.InterstitialShown, "Type", "AdMob");
                        Ads_Internal_SetIsWatching(true);
                        ad.Show();
                        showingInterstitial = true;
                        OnInterstitialClosed = onInterstitialClose;
                        Log.Info("[AdsManager] ==> AdMob: ShowInterstitial: Playing AdMob Interstitial");
                    }
                    else
                    {
                        Ads_Internal_CacheInterstitials();
                        Log.Info("[AdsManager] ==> AdMob: ShowInterstitial: None Available.. ReCaching");
                    }
                    break;
            }
        }
        // As in ShowVideo, the guard is released by time whether or not an ad was shown.
        ServiceScheduler.After(SpamPreventionDelay, () => IsTryingToWatchAd = false);
    }

    /// <summary>
    /// The close callback runs only for Finished. Failed and Skipped drop it uncalled, though the
    /// watching flag is cleared and new ads are cached for all results.
    /// </summary>
    void EngineInterstitialResult(EngineAdResult result)
    {
        showingInterstitial = false;
        Ads_Internal_FinishedInterstitial(eAdNetwork.EngineVideo);
        if (result == EngineAdResult.Finished)
        {
            OnInterstitialClosed.SafeInvoke();
            Log.Info("[AdsManager] EngineVideo interstitial finished");
        }
        else Log.Info("[AdsManager] EngineVideo interstitial " + (result == EngineAdResult.Failed ? "failed" : "skipped"));
        OnInterstitialClosed = null;
    }

    void CBInterstitialDismissed(string location)
    {
        // Taken into a local and cleared before the call, so that a close event following the
        // dismissal finds null and the callback runs once.
        var close = OnInterstitialClosed;
        OnInterstitialClosed = null;
        close.SafeInvoke();
        showingInterstitial = false;
        Ads_Internal_FinishedInterstitial(eAdNetwork.Chartboost);
        Log.Info("[AdsManager][Chartboost] - didDismissInterstitial");
    }

    /// <summary>
    /// Uses the same take-and-clear step as the dismissal handler, so whichever event comes first
    /// runs the callback. Caching the next interstitial is left to the dismissal handler.
    /// </summary>
    void CBInterstitialClosed(string location)
    {
        var close = OnInterstitialClosed;
        OnInterstitialClosed = null;
        close.SafeInvoke();
        showingInterstitial = false;
        Ads_Internal_WatchEnd();
        Log.Info("[AdsManager][Chartboost] - didCloseInterstitial");
    }

    /// <summary>
    /// A failed load drops a stored close callback without calling it and does not ask for another
    /// load.
    /// </summary>
    void CBInterstitialFailedToLoad(string location, string error)
    {
        showingInterstitial = false;
        OnInterstitialClosed = null;
        Log.Info("[AdsManager][Chartboost] - didFailToLoadInterstitial : Error" + error);
    }

    /// <summary>
    /// Common ending for interstitials: clears the watching flag after its short delay and prepares
    /// the next ads, so a later show has something to play.
    /// </summary>
    public void Ads_Internal_FinishedInterstitial(eAdNetwork type)
    {
        Log.Info("[AdsManager] => Finished Watching interstitial type: " + type);
        Ads_Internal_WatchEnd();
        Ads_Internal_CacheInterstitials();
        showingInterstitial = false;
    }

    /// <summary>
    /// Treats the two networks differently: Chartboost is asked to cache only when it holds none,
    /// while the AdMob interstitial is destroyed and created anew at each call, even if it was
    /// already loaded. EngineVideo gets no caching request.
    /// </summary>
    public void Ads_Internal_CacheInterstitials()
    {
        if (!Chartboost.HasInterstitial(ChartboostLocation))
        {
            Log.Info("[AdsManager][Chartboost] ==> Caching Interstitial");
            Chartboost.CacheInterstitial(ChartboostLocation);
        }
        adMobInterstitialAd?.Destroy();
        Log.Info("[AdsManager][ADMOB] ==> Caching Interstitial");
        var ad = AdMob.CreateInterstitial(adMobInterAdId);
        // The handlers are attached before LoadAd at the end, so that a load which reports at once
        // is still heard.
        ad.OnAdClosed += () =>
        {
            var close = OnInterstitialClosed;
            OnInterstitialClosed = null;
            close.SafeInvoke();
            // Comes after the callback, and replaces the ad whose close event is being handled
            // with a newly loading one.
            Ads_Internal_FinishedInterstitial(eAdNetwork.AdMob);
        };
        ad.OnAdFailedToLoad += message =>
        {
            showingInterstitial = false;
            Log.Info("[AdManager] ==>[AdMob]--> AdMobOnAdFailedToLoad: " + message);
        };
        ad.OnAdLeavingApplication += () => Log.Info("[AdManager] ==>[AdMob]--> AdMobOnAdLeavingApplication()");
        ad.OnAdLoaded += () => Log.Info("[AdManager] ==>[AdMob]--> AdMobOnAdLoaded()");
        ad.OnAdOpening += () => Log.Info("[AdManager] ==>[AdMob]--> AdMobOnAdOpening()");
        // Published before loading starts; until the load ends IsInterstitialReady sees this
        // object and reports false through IsLoaded.
        adMobInterstitialAd = ad;
        ad.LoadAd();
    }

    // ---- AdMob set-up and banner

    public void InitializeAdMob()
    {
        // The ids are set before anything that reads them: the app id is used just below, the
        // rewarded id by the load at the end, the other two when an interstitial or banner is
        // created.
        adMobAppId = "glimmerun-admob-app";
        adMobInterAdId = "glimmerun-admob-interstitial";
        adMobRVAdId = "glimmerun-admob-rewarded";
        adMobBannerAdId = "glimmerun-admob-banner";
        AdMob.Initialize(adMobAppId);
        adMobRewardedVideo = AdMob.RewardedVideo;
        if (adMobRewardedVideo is { } rv)
        {
            // These handlers are attached once because this one object is loaded again for each
            // rewarded video, unlike interstitials, which get a new object and new handlers each
            // time.
            rv.OnAdClosed += RVAdMobClosed;
            rv.OnAdFailedToLoad += message => Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnFailedToLoad: " + message);
            rv.OnAdLoaded += () => Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnLoaded()");
            rv.OnAdLeavingApplication += () => Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnLeavingApplication()");
            rv.OnAdOpening += () => Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnOpening()");
            rv.OnAdStarted += () => Log.Info("[AdManager] ==>[AdMob]--> RVAdMobOnStarted()");
            rv.OnAdRewarded += RVAdMobOnRewarded;
        }
        // Starts the first load; later ones follow from a close or from a show that found nothing
        // loaded.
        AdMobLoadRewardedVideo();
    }

    /// <summary>
    /// Does nothing while there is no rewarded-video object, as before InitializeAdMob or after a
    /// reset.
    /// </summary>
    public void AdMobLoadRewardedVideo() => adMobRewardedVideo?.LoadAd(adMobRVAdId);

    public bool IsShowingBanner() => AdMobBannerShowing();

    /// <summary>
    /// False while a banner is still loading: the object exists then, but the flag waits for its
    /// loaded event.
    /// </summary>
    public bool AdMobBannerShowing() => bannerView is not null && adMobBannerShowing;

    public void ShowBanner(BannerPosition position) => AdMobShowBanner(position);

    public void HideBanner() => AdMobHideBanner();

    /// <summary>
    /// Only starts the load. The banner appears later, when the loaded handler set up in
    /// AdMobNewBanner calls Show, so IsShowingBanner can still be false right after this.
    /// </summary>
    public void AdMobShowBanner(BannerPosition position)
    {
        AdMobNewBanner(position);
        bannerView?.LoadAd();
    }

    public void AdMobNewBanner(BannerPosition position)
    {
        // One banner at a time: the old one is destroyed first, which also resets the showing flag
        // for the new one.
        if (bannerView is not null) AdMobHideBanner();
        var banner = AdMob.CreateBanner(adMobBannerAdId, position);
        banner.OnAdLoaded += () =>
        {
            // Reads the field when the event arrives, so a banner hidden while it was loading is
            // neither shown nor counted in the metrics.
            if (bannerView is { } b)
            {
                adMobBannerShowing = true;
                Metrics.Submit(MetricType.BannerShown);
                b.Show();
            }
            Log.Info("[AdManager] ==>[AdMob]--> BannerAdLoaded event received");
        };
        banner.OnAdFailedToLoad += message => Log.Info("[AdManager] ==>[AdMob]--> BannerOnAdFailedToLoad event received with message: " + message);
        banner.OnAdOpened += () => Log.Info("[AdManager] ==>[AdMob]--> BannerAdOpened event received");
        banner.OnAdClosed += () => Log.Info("[AdManager] ==>[AdMob]--> BannerAdClosed event received");
        banner.OnAdLeavingApplication += () => Log.Info("[AdManager] ==>[AdMob]--> BannerAdLeavingApplication event received");
        // Must be set before LoadAd is called, because the loaded handler shows the banner it
        // finds in this field.
        bannerView = banner;
    }

    /// <summary>
    /// Destroys the banner instead of just hiding it, so showing one again means creating and
    /// loading a new one. May be called when there is none.
    /// </summary>
    public void AdMobHideBanner()
    {
        if (bannerView is null) return;
        bannerView.Destroy();
        bannerView = null;
        adMobBannerShowing = false;
    }
}
