/*
 * Builds simulated ad clients that share one Config object and play their ads through
 * VideoAdOverlay. Waits for loading, and reports about shows that cannot start, go through
 * ServiceScheduler; events from a playing ad come from the overlay's completed and closed
 * callbacks. The overlay calls completed at most once and before closed, so a skipped video yields
 * only the close. Each client keeps its own record of what is loaded and uses it up when a show
 * starts, so callers must ask for or wait for the next ad.
 */
using Engine;

namespace Glimmerun;

/// <summary>
/// Stand-ins for the three ad networks, each with its own habits: the engine service is ready a moment after start
/// and after every show; Chartboost has an ad only after being asked to cache one; AdMob's objects load, play once and
/// must load again. A video is an overlay of a few seconds with a close button. "ads.json" in the data folder sets the
/// video length and can make a network never ready ("never"); "noAds": true makes all three never ready, the case of
/// a player without ads, in which the grinder offers no continue.
/// </summary>
// The simulated networks raise only the events their habits produce; the rest exist for the clients' shape.
#pragma warning disable CS0067
public static class SimulatedAdNetworks
{
    public const string ConfigFileName = "ads.json";

    [Serializable]
    public sealed class Config
    {
        /// <summary>
        /// Overrides the per-network strings below, whatever they say.
        /// </summary>
        public bool noAds;
        public float videoSeconds = 5f;
        public string engineVideo = "normal";
        public string chartboost = "normal";
        public string adMob = "normal";
        /// <summary>Seconds a network takes to have an ad after it is asked for one.</summary>
        public float loadSeconds = 1.5f;

        /// <summary>
        /// Only the word "never", in any letter case, switches a network off; null, "normal" or a
        /// misspelling leaves it playing.
        /// </summary>
        internal bool Never(string value) => noAds || string.Equals(value, "never", StringComparison.OrdinalIgnoreCase);
    }

    public static AdNetworkClients Create() => Create(ReadConfig());

    /// <summary>
    /// Corrects bad numbers in the caller's own Config, which the clients then hold by reference.
    /// </summary>
    public static AdNetworkClients Create(Config config)
    {
        // The IsFinite test is needed for NaN, which would pass a plain comparison. A length of
        // 0.5 becomes 5, while a load time of 0 is allowed and means no wait.
        if (!float.IsFinite(config.videoSeconds) || config.videoSeconds < 1f) config.videoSeconds = 5f;
        if (!float.IsFinite(config.loadSeconds) || config.loadSeconds < 0f) config.loadSeconds = 1.5f;
        // MaxVideoSeconds covers a full video plus the end card that stays up after it: with the
        // defaults, 5 + 2 = 7 seconds.
        return new AdNetworkClients
        {
            EngineVideo = new EngineVideoSim(config),
            Chartboost = new ChartboostSim(config),
            AdMob = new AdMobSim(config),
            MaxVideoSeconds = config.videoSeconds + VideoAdOverlay.EndCardSeconds,
        };
    }

    /// <summary>
    /// A missing file is written out with the defaults, which gives the user something to edit.
    /// Text that does not parse is logged and left untouched on disk, and the defaults apply for
    /// this run.
    /// </summary>
    public static Config ReadConfig()
    {
        try
        {
            var path = Storage.PathFor(ConfigFileName);
            if (!File.Exists(path))
            {
                Storage.WriteAllTextAtomic(path, JsonDialect.Serialize(new Config(), indented: true));
                return new Config();
            }
            if (Storage.TryReadAllText(path, out var text) && JsonDialect.TryDeserialize<Config>(text, out var config, out var error))
                return config!;
            Log.Error("[Ads] " + ConfigFileName + " does not read; every network plays normally.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[Ads] Could not read " + ConfigFileName + ": " + e.Message);
        }
        return new Config();
    }

    sealed class EngineVideoSim(Config config) : IEngineVideoAds
    {
        bool initialised;
        /// <summary>
        /// Keeps the time test false until Initialize sets a real moment.
        /// </summary>
        double readyAt = double.MaxValue;
        bool showing;

        public void Initialize(string gameId)
        {
            initialised = true;
            readyAt = Time.realtimeSinceStartup + config.loadSeconds;
        }

        public bool IsReady(string placementId) =>
            initialised && !showing && !config.Never(config.engineVideo) && Time.realtimeSinceStartup >= readyAt;

        /// <summary>
        /// Reports exactly one result per call: Failed when not ready, otherwise Finished or
        /// Skipped once the overlay closes.
        /// </summary>
        public void Show(string placementId, Action<EngineAdResult> onResult)
        {
            if (!IsReady(placementId))
            {
                // Deferred so that the caller's handler does not run inside its own Show call.
                ServiceScheduler.After(0f, () => onResult(EngineAdResult.Failed));
                return;
            }
            showing = true;
            bool rewarded = placementId == MobileAds.RewardedPlacementId;
            // Captured by both callbacks. With a 5 second video, closing at 4 seconds gives
            // Skipped, and closing at 6, during the end card, gives Finished.
            bool completed = false;
            VideoAdOverlay.Show("ENGINE VIDEO", rewarded ? "REWARDED VIDEO" : "INTERSTITIAL", rewarded ? config.videoSeconds : 3f,
                onCompleted: () => completed = true,
                onClosed: () =>
                {
                    // State is updated before the result goes out, so a handler that asks IsReady
                    // sees the new wait: closed at 20.0 with a load time of 1.5, ready again at
                    // 21.5.
                    showing = false;
                    readyAt = Time.realtimeSinceStartup + config.loadSeconds;
                    onResult(completed ? EngineAdResult.Finished : EngineAdResult.Skipped);
                });
        }
    }

    sealed class ChartboostSim(Config config) : IChartboostClient
    {
        /// <summary>
        /// Keyed by location. A location sits in the caching set while its timer runs, then moves
        /// to the ready set, and leaves that when shown.
        /// </summary>
        readonly HashSet<string> videos = new(), interstitials = new();
        readonly HashSet<string> cachingVideos = new(), cachingInterstitials = new();

        public event Action<bool>? DidInitialize;
        public event Action<string, int>? DidCompleteRewardedVideo;
        public event Action<string>? DidCloseRewardedVideo;
        public event Action<string, string>? DidFailToLoadInterstitial;
        public event Action<string>? DidDismissInterstitial;
        public event Action<string>? DidCloseInterstitial;
        public event Action<string>? DidClickInterstitial;
        public event Action<string>? DidCacheInterstitial;

        bool Never => config.Never(config.chartboost);

        public void Start() => ServiceScheduler.After(0.5f, () => DidInitialize?.Invoke(true));

        public bool HasRewardedVideo(string location) => videos.Contains(location);

        public void CacheRewardedVideo(string location)
        {
            // Add comes last because it also marks the request as pending; it returns false for a
            // repeat, so one location never has two timers running. A network set to never stays
            // silent here, whereas CacheInterstitial reports a failure after the wait.
            if (Never || videos.Contains(location) || !cachingVideos.Add(location)) return;
            ServiceScheduler.After(config.loadSeconds, () =>
            {
                cachingVideos.Remove(location);
                videos.Add(location);
            });
        }

        public void ShowRewardedVideo(string location)
        {
            // Remove both tests for an ad and spends it. Without one, the caller gets the close
            // event alone, which looks the same as a skipped video.
            if (!videos.Remove(location))
            {
                ServiceScheduler.After(0f, () => DidCloseRewardedVideo?.Invoke(location));
                return;
            }
            VideoAdOverlay.Show("CHARTBOOST", "REWARDED VIDEO", config.videoSeconds,
                onCompleted: () => DidCompleteRewardedVideo?.Invoke(location, 10),
                onClosed: () => DidCloseRewardedVideo?.Invoke(location));
        }

        public bool HasInterstitial(string location) => interstitials.Contains(location);

        public void CacheInterstitial(string location)
        {
            if (interstitials.Contains(location) || !cachingInterstitials.Add(location)) return;
            ServiceScheduler.After(config.loadSeconds, () =>
            {
                // Cleared before the events, so a handler told of a failure can request the same
                // location again at once.
                cachingInterstitials.Remove(location);
                if (Never)
                {
                    DidFailToLoadInterstitial?.Invoke(location, "NoAdFound");
                    return;
                }
                interstitials.Add(location);
                DidCacheInterstitial?.Invoke(location);
            });
        }

        public void ShowInterstitial(string location)
        {
            if (!interstitials.Remove(location))
            {
                ServiceScheduler.After(0f, () => DidFailToLoadInterstitial?.Invoke(location, "NoAdFound"));
                return;
            }
            // Dismiss is raised before close, both for the same location.
            VideoAdOverlay.Show("CHARTBOOST", "INTERSTITIAL", 3f, onCompleted: null, onClosed: () =>
            {
                DidDismissInterstitial?.Invoke(location);
                DidCloseInterstitial?.Invoke(location);
            });
        }
    }

    sealed class AdMobSim(Config config) : IAdMobClient
    {
        /// <summary>
        /// Null until Initialize runs, so handlers can only be attached after that.
        /// </summary>
        RewardedSim? rewarded;
        /// <summary>
        /// The nested ad classes read the config through their owner, and a primary constructor
        /// parameter cannot be reached that way.
        /// </summary>
        readonly Config settings = config;

        bool Never => settings.Never(settings.adMob);

        public void Initialize(string appId) => rewarded = new RewardedSim(this);

        public IAdMobRewardedVideo? RewardedVideo => rewarded;

        public IAdMobInterstitial CreateInterstitial(string unitId) => new InterstitialSim(this);

        public IAdMobBanner CreateBanner(string unitId, BannerPosition position) => new BannerSim(this, position);

        sealed class RewardedSim(AdMobSim owner) : IAdMobRewardedVideo
        {
            bool loaded, loading;

            public event Action? OnAdLoaded;
            public event Action<string>? OnAdFailedToLoad;
            public event Action? OnAdOpening;
            public event Action? OnAdStarted;
            public event Action<string, double>? OnAdRewarded;
            public event Action? OnAdClosed;
            public event Action? OnAdLeavingApplication;

            public void LoadAd(string unitId)
            {
                // One ad is held at a time: a request while one is loaded or on its way is dropped
                // without an event.
                if (loaded || loading) return;
                loading = true;
                ServiceScheduler.After(owner.settings.loadSeconds, () =>
                {
                    // Both flags are set before their events, so a failure handler may call LoadAd
                    // again and a loaded handler may call Show.
                    loading = false;
                    if (owner.Never)
                    {
                        OnAdFailedToLoad?.Invoke("No fill");
                        return;
                    }
                    loaded = true;
                    OnAdLoaded?.Invoke();
                });
            }

            public bool IsLoaded() => loaded;

            public void Show()
            {
                // Showing without a loaded ad does nothing and raises no event, so callers check
                // IsLoaded first.
                if (!loaded) return;
                // Spent before the overlay opens, which lets an OnAdClosed handler load the next
                // ad straight away.
                loaded = false;
                OnAdOpening?.Invoke();
                OnAdStarted?.Invoke();
                VideoAdOverlay.Show("ADMOB", "REWARDED VIDEO", owner.settings.videoSeconds,
                    onCompleted: () => OnAdRewarded?.Invoke("stars", 1),
                    onClosed: () => OnAdClosed?.Invoke());
            }
        }

        sealed class InterstitialSim(AdMobSim owner) : IAdMobInterstitial
        {
            bool loaded, destroyed;

            public event Action? OnAdLoaded;
            public event Action<string>? OnAdFailedToLoad;
            public event Action? OnAdOpening;
            public event Action? OnAdClosed;
            public event Action? OnAdLeavingApplication;

            public void LoadAd() => ServiceScheduler.After(owner.settings.loadSeconds, () =>
            {
                // Destroy does not cancel the timer, so a load that ends afterwards is dropped
                // here without an event.
                if (destroyed) return;
                if (owner.Never)
                {
                    OnAdFailedToLoad?.Invoke("No fill");
                    return;
                }
                loaded = true;
                OnAdLoaded?.Invoke();
            });

            public bool IsLoaded() => loaded && !destroyed;

            public void Show()
            {
                if (!IsLoaded()) return;
                loaded = false;
                OnAdOpening?.Invoke();
                VideoAdOverlay.Show("ADMOB", "INTERSTITIAL", 3f, onCompleted: null, onClosed: () => OnAdClosed?.Invoke());
            }

            /// <summary>
            /// Only blocks later loads and shows; an interstitial already on screen plays on and
            /// still raises OnAdClosed.
            /// </summary>
            public void Destroy() => destroyed = true;
        }

        sealed class BannerSim(AdMobSim owner, BannerPosition position) : IAdMobBanner
        {
            bool destroyed;

            public event Action? OnAdLoaded;
            public event Action<string>? OnAdFailedToLoad;
            public event Action? OnAdOpened;
            public event Action? OnAdClosed;
            public event Action? OnAdLeavingApplication;

            public void LoadAd() => ServiceScheduler.After(owner.settings.loadSeconds, () =>
            {
                if (destroyed) return;
                if (owner.Never) OnAdFailedToLoad?.Invoke("No fill");
                else OnAdLoaded?.Invoke();
            });

            /// <summary>
            /// Nothing is drawn; the log line is the only sign of a banner.
            /// </summary>
            public void Show() => Log.Info("[Ads] A banner would show at " + position);

            public void Destroy() => destroyed = true;
        }
    }
}
