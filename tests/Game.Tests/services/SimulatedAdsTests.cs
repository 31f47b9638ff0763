/*
 * Runs the simulated desktop ad networks through MobileAds on a headless host, where time moves
 * only as the test runs frames. Start builds the networks from a config and initializes the
 * manager; a test then lets loading time pass, shows a video and collects its result in answers.
 * The overlay is reached through the static VideoAdOverlay.Current, which must be null again once
 * a video has ended.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>The shipped desktop ad networks behind the ad manager: their readiness habits and the video overlay.</summary>
[Collection(EngineCollection.Name)]
public sealed class SimulatedAdsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly List<bool> answers = new();

    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    MobileAds Start(SimulatedAdNetworks.Config config)
    {
        var ads = new MobileAds(SimulatedAdNetworks.Create(config));
        ads.Init(eKilnPlatform.Google);
        return ads;
    }

    [Fact]
    public void AVideoWatchedToTheEndAnswersTrueAndTheOverlayCloses()
    {
        var ads = Start(new SimulatedAdNetworks.Config { videoSeconds = 3f });
        Assert.False(ads.IsVideoReady());
        // The networks need time to load: no video is ready straight after Init, but one is after
        // two seconds.
        host.RunSeconds(2f);
        Assert.True(ads.IsVideoReady());
        ads.ShowVideo(answers.Add, eAdNetwork.Auto);
        Assert.NotNull(VideoAdOverlay.Current);
        // Stops at 2.5 of the video's 3 seconds, so no answer may exist yet. The next 3 seconds
        // bring the total to 5.5, past both the video and its end card.
        host.RunSeconds(2.5f);
        Assert.Empty(answers);
        host.RunSeconds(3f);                           // the end, then the end card
        Assert.Equal(new[] { true }, answers);
        Assert.Null(VideoAdOverlay.Current);
    }

    [Fact]
    public void ClosingTheVideoEarlyAnswersFalse()
    {
        var ads = Start(new SimulatedAdNetworks.Config());
        host.RunSeconds(2f);
        ads.ShowVideo(answers.Add, eAdNetwork.AdMob);
        host.RunSeconds(1f);
        // Close is called after one second of play, and the answer is expected at once, with no
        // frame in between.
        VideoAdOverlay.Current!.Close();
        Assert.Equal(new[] { false }, answers);
        Assert.False(ads.IsVideoReady(eAdNetwork.AdMob));   // played once, loads again
        host.RunSeconds(2f);
        Assert.True(ads.IsVideoReady(eAdNetwork.AdMob));
    }

    [Fact]
    public void AReloadDuringAVideoAnswersFalseOnTheNextFrame()
    {
        // Gives the scene a start action to run, so that Reload has something to rebuild while the
        // video is up.
        Scene.Current.SetStart(() => _ = new GameObject("Platform"));
        var ads = Start(new SimulatedAdNetworks.Config());
        host.RunSeconds(2f);
        ads.ShowVideo(answers.Add, eAdNetwork.Chartboost);
        host.RunSeconds(1f);
        Scene.Current.Reload();
        host.RunFrames(3);
        Assert.Equal(new[] { false }, answers);
    }

    [Theory]
    [InlineData(true, "normal")]
    [InlineData(false, "never")]
    public void WithoutAdsNoVideoIsEverReady(bool noAds, string each)
    {
        // The first case sets noAds over networks that would otherwise load normally; the second
        // leaves noAds off but has each network set to never. Ten seconds is well past the two
        // that suffice in the other tests.
        var ads = Start(new SimulatedAdNetworks.Config { noAds = noAds, engineVideo = each, chartboost = each, adMob = each });
        host.RunSeconds(10f);
        Assert.False(ads.IsVideoReady());
        // Showing with nothing ready must still answer, with false and at once, so a caller
        // waiting on the callback is not left hanging.
        ads.ShowVideo(answers.Add, eAdNetwork.Auto);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(VideoAdOverlay.Current);
    }
}
