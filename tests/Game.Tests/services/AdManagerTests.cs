/*
 * Exercises MobileAds against scripted networks, with time moved on by the headless host. A test
 * marks a network ready, calls Show, plays the network's callbacks in a chosen order and compares
 * the list of answers. Two clocks matter: a short guard, over by 1.7 seconds, that refuses a new
 * request, and a watchdog that answers a silent video after about 40 seconds. Tests that show
 * twice therefore let the guard run out in between.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>The ad manager's rules with networks the test drives: every request answered once, the guard, the watchdog.</summary>
[Collection(EngineCollection.Name)]
public sealed class AdManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ScriptedNetworks networks = new();
    readonly MobileAds ads;
    readonly List<bool> answers = new();
    readonly LogCapture log = Log.Capture();

    public AdManagerTests()
    {
        // The watchdog's time depends on this setup: with 10 seconds as the longest video, the
        // tests expect its answer between 39.5 and 40.5 seconds.
        ads = new MobileAds(networks.Clients(maxVideoSeconds: 10f));
        ads.Init(eKilnPlatform.Google);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Each answer is appended to the list, so a comparison shows the number and order of answers
    /// as well as their values.
    /// </summary>
    void Show(eAdNetwork network = eAdNetwork.Auto) => ads.ShowVideo(answers.Add, network);

    [Fact]
    public void TheGuardRefusesASecondRequestWithinItsDelayOnly()
    {
        networks.EngineReady = true;
        Show();
        // One second in, the guard still holds: the second request gets false at once and never
        // reaches the engine, which is why two shows are counted further down and not three.
        host.RunSeconds(1f);
        Show();
        Assert.Equal(new[] { false }, answers);
        Assert.Contains("[AdsManager] Already trying to watch an ad, you spammer!", log.Infos);
        host.RunSeconds(0.7f);                          // 1.7 s after the first, its video still playing
        Show();
        Assert.Equal(2, networks.EngineShows);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void NoReadyNetworkFallsBackToTheEngineAndAnswersFalseAtOnce()
    {
        Show();
        Assert.Equal(new[] { false }, answers);
        Assert.Contains("[AdsManager] Couldn't play EngineVideoAd", log.Infos);
        // The guard runs by time, so a request that failed at once still blocks new ones until it
        // ends.
        Assert.True(ads.IsTryingToWatchAd);
        host.RunSeconds(1.7f);
        Assert.False(ads.IsTryingToWatchAd);
    }

    [Theory]
    [InlineData(EngineAdResult.Finished, true)]
    [InlineData(EngineAdResult.Skipped, false)]
    [InlineData(EngineAdResult.Failed, false)]
    public void TheEnginesResultAnswersOnce(EngineAdResult result, bool watched)
    {
        networks.EngineReady = true;
        Show(eAdNetwork.EngineVideo);
        networks.EngineResult!(result);
        // A second result, even a successful one, must not add to or change the first answer.
        networks.EngineResult!(EngineAdResult.Finished);
        host.RunSeconds(60f);                          // the watchdog finds it answered
        Assert.Equal(new[] { watched }, answers);
    }

    [Fact]
    public void AChartboostVideoClosedEarlyAnswersFalseAndTheNextWatchedOneTrueOnce()
    {
        networks.ChartboostReady = true;
        Show(eAdNetwork.Chartboost);
        networks.ChartboostCloses();
        Assert.Equal(new[] { false }, answers);

        host.RunSeconds(2f);
        networks.ChartboostReady = true;
        Show(eAdNetwork.Chartboost);
        // The first show's completion handler is still registered: the completion is handled twice.
        networks.ChartboostCompletes();
        networks.ChartboostCloses();
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void AnAdMobVideoAnswersByRewardOrClose()
    {
        networks.Video.Loaded = true;
        Show(eAdNetwork.AdMob);
        // Closing without a reward answers false. In the second round the reward answers true
        // first, and the close after it adds nothing.
        networks.Video.Closed();
        host.RunSeconds(2f);
        networks.Video.Loaded = true;
        Show(eAdNetwork.AdMob);
        networks.Video.Rewarded();
        networks.Video.Closed();
        Assert.Equal(new[] { false, true }, answers);
        Assert.True(networks.Video.Loads >= 3);       // at start and after each close
    }

    [Fact]
    public void AReplacedPendingRequestIsAnsweredFalse()
    {
        networks.ChartboostReady = true;
        Show(eAdNetwork.Chartboost);
        // The guard is over but the Chartboost video is still pending, so the next request
        // replaces it; the old one gets its false before the new one has any result.
        host.RunSeconds(1.7f);
        networks.Video.Loaded = true;
        Show(eAdNetwork.AdMob);
        Assert.Equal(new[] { false }, answers);
        networks.Video.Rewarded();
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void AVideoThatReportsNothingIsAnsweredFalseByTheWatchdog()
    {
        networks.ChartboostReady = true;
        Show(eAdNetwork.Chartboost);
        Application.SetInBackground(true);             // minimised: the watch goes on
        // Just short of the limit nothing may be answered yet; the next second, up to 40.5,
        // crosses it.
        host.RunSeconds(39.5f);
        Assert.Empty(answers);
        host.RunSeconds(1f);
        Assert.Equal(new[] { false }, answers);
        networks.ChartboostCompletes();                // a late report finds nothing pending
        networks.ChartboostCloses();
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void ALaterEngineRequestLeavesAPendingNetworkRequestItsOwnWatchdog()
    {
        networks.ChartboostReady = true;
        Show(eAdNetwork.Chartboost);
        host.RunSeconds(1.7f);
        networks.EngineReady = true;
        Show(eAdNetwork.EngineVideo);
        // The engine's result answers its own request with true and leaves the Chartboost request
        // pending, to be answered by its own watchdog.
        networks.EngineResult!(EngineAdResult.Finished);
        Assert.Equal(new[] { true }, answers);
        host.RunSeconds(39f);                          // 40.7 s after the first request
        Assert.Equal(new[] { true, false }, answers);
        // The pending callback is cleared once answered, so a late report has nothing to call.
        Assert.Null(ads.OnFinishedRewardedVideo);
    }

    [Fact]
    public void TheGuardAndTheWatchSurviveASceneReload()
    {
        int built = 0;
        // The start action runs once for this scene and once for the reload, hence the count of
        // two.
        Scene.Current.SetStart(() => { built++; _ = new GameObject("Platform"); });
        networks.EngineReady = true;
        Show(eAdNetwork.EngineVideo);
        host.RunSeconds(0.5f);
        // Reloaded half a second into the guard. It still holds at 1.0 second and is over at 1.8,
        // so the reload neither cancels it nor leaves it stuck.
        Scene.Current.Reload();
        host.RunSeconds(0.5f);
        Assert.Equal(2, built);
        Assert.True(ads.IsTryingToWatchAd);
        host.RunSeconds(0.8f);
        Assert.False(ads.IsTryingToWatchAd);           // a restart does not leave every later video refused
        // Brings the total to 41.8 seconds, past the watchdog's limit.
        host.RunSeconds(40f);
        Assert.Equal(new[] { false }, answers);        // and the lost video is still answered
    }

    [Fact]
    public void AnEmptyNetworkListUsesTheFallbackWithAnError()
    {
        // With neither list usable the manager falls back to the engine's video, and both the
        // readiness and the chosen network follow from that.
        ads.SetNetworks(new List<eAdNetwork>(), null);
        networks.EngineReady = true;
        Assert.True(ads.IsVideoReady());
        Assert.Equal(eAdNetwork.EngineVideo, ads.GetNetwork());
        Assert.Contains(log.Errors, e => e == "[AdsManager] ads network arrays are null/empty. Using fallback network: EngineVideo");
        Assert.False(ads.IsVideoReady((eAdNetwork)7));
    }

    [Fact]
    public void ANotReadyAdMobInterstitialIsRemadeAndLoaded()
    {
        // The interstitial in use is the last one made, at index before - 1. The failed show
        // destroys it and appends a new one, which is loaded once.
        int before = networks.Interstitials.Count;
        ads.ShowInterstitial(eAdNetwork.AdMob, () => answers.Add(true));
        Assert.Contains("[AdsManager] Couldn't play Interstitial AdMobAd", log.Infos);
        Assert.Equal(before + 1, networks.Interstitials.Count);
        Assert.True(networks.Interstitials[before - 1].Destroyed);
        Assert.Equal(1, networks.Interstitials[^1].Loads);
        // The callback is not called, as no interstitial was shown.
        Assert.Empty(answers);
    }
}
