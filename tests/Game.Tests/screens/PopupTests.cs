/*
 * Tests the message popup with its waiting queue, the continue offer with its countdown and
 * rewarded video, and the pause popup. Each test calls the UI or sets a game state, steps frames
 * through the fixture, and then reads the popup, the game state and the recorded events.
 * ScriptedAds decides whether and when a video is answered. The constructor assigns the recording
 * client after Metrics.Init, so it is the one left in place when events are sent.
 */
using System.Numerics;
using Engine;
using Game.Tests.UI;
using Glimmerun;
using Kiln;

namespace Game.Tests.Screens;

/// <summary>The okay and yes/no popup, the continue offer and the pause popup, stepped on the headless host.</summary>
[Collection(EngineCollection.Name)]
public sealed class PopupTests : IDisposable
{
    readonly UIFixture f = new();
    readonly ScriptedAds ads = new();
    readonly RecordedEvents events = new();

    public PopupTests()
    {
        GameCode.Platform = new ScreenPlatform(ads);
        Metrics.Init();
        Metrics.Client = events;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// One popup element serves both messages and yes/no questions; only its content tells them
    /// apart.
    /// </summary>
    UIOkay Okay => (UIOkay)f.Element(eUIElement.UIOkay);

    /// <summary>
    /// FramesUntil returns the frames it needed, and a negative number means that the condition was
    /// not met.
    /// </summary>
    void OpenFully(UIElement e) => Assert.True(f.FramesUntil(() => e.IsOpened) >= 0, e + " did not open");

    [Fact]
    public void MessagesThatArriveWhileThePopupIsBusyWaitInOrderAndEachCallbackRunsOnce()
    {
        var ran = new List<string>();
        f.UI.ShowOkayNoBackout("gift", "stars", () => ran.Add("gift"));
        f.UI.ShowOkayNoBackout("unlocked", "ball", () => ran.Add("unlocked"));   // would end the run
        f.UI.ShowYesNo("quit?", "", () => ran.Add("yes"), () => ran.Add("no"));
        // Three were sent; the first is on the popup, so two wait.
        Assert.Equal(2, f.UI.DialogQueue.Count);

        OpenFully(Okay);
        Assert.Equal("gift", Okay.content!.title);
        Okay.OnOkay();
        Okay.OnOkay();                                    // a second tap while closing does nothing
        Assert.Equal(new[] { "gift" }, ran);

        // The same popup object is reused, so being open is not enough: the title shows that the
        // next message has arrived.
        f.FramesUntil(() => Okay.IsOpened && Okay.content!.title == "unlocked");
        f.PressBack();                                    // the no-backout message's back key runs its callback
        Assert.Equal(new[] { "gift", "unlocked" }, ran);

        f.FramesUntil(() => Okay.IsOpened && Okay.RawContent is UIYesNoContent);
        f.PressBack();                                    // an ordinary question: the back key runs nothing
        // Half a second lets the popup finish closing and gives an unwanted callback time to run.
        f.Frames(30);
        Assert.Equal(new[] { "gift", "unlocked" }, ran);
        Assert.Empty(f.UI.DialogQueue);
        Assert.True(Okay.IsClosed);
    }

    [Fact]
    public void AMessageWithNoPopupToShowItStillRunsItsDismissal()
    {
        // Without its template the popup cannot be shown, so the callback has to run inside the
        // call itself; no frame is stepped before the count is checked.
        f.Templates.Remove("OkayPopup");
        int ran = 0;
        f.UI.ShowOkayNoBackout("t", "d", () => ran++);
        Assert.Equal(1, ran);
        Assert.Contains(f.Log.Errors, e => e.Contains("OkayPopup", StringComparison.Ordinal));
    }

    /// <summary>
    /// State is assigned directly as the starting point, and SetState then makes the change that
    /// brings up the offer.
    /// </summary>
    UIContinue OpenContinue()
    {
        f.Game.State = eGameState.Playing;
        f.Game.SetState(eGameState.ContinueOption);
        var offer = (UIContinue)f.Element(eUIElement.ContinueScreen);
        OpenFully(offer);
        return offer;
    }

    [Fact]
    public void TheCountdownRunsOnRealTimeAtTimeScaleZeroAndEndsTheRun()
    {
        var offer = OpenContinue();
        // Game time stands still here, so a countdown on scaled time would never end.
        Assert.Equal(0f, KilnTime.GlobalScale);
        Assert.InRange(offer.timeLeftToChoose, 4.8f, 5f);
        int frames = f.FramesUntil(() => f.Game.State == eGameState.GameOver, max: 400);
        // The full five seconds are 300 frames; opening has used up to 0.2 s, or 12 frames, which
        // leaves at least 288.
        Assert.InRange(frames, 280, 310);                 // five real seconds at 60 frames a second
        Assert.Equal(new[] { "Continue_Present", "Continue_Skip:Time Out" }, events.Events.Where(e => e.StartsWith("Continue")));
    }

    [Fact]
    public void APendingVideoHoldsTheCountdownAndAWatchedVideoContinues()
    {
        var offer = OpenContinue();
        offer.OnYes();
        offer.OnYes();                                    // a second press while the first is pending
        Assert.Equal(1, ads.VideoRequests);
        float left = offer.timeLeftToChoose;
        // 600 frames are twice the whole countdown, so the run would have ended if the pending
        // video did not hold it.
        f.Frames(600);                                    // ten seconds: the countdown and the back key wait
        f.PressBack();
        Assert.Equal(left, offer.timeLeftToChoose);
        Assert.Equal(eGameState.ContinueOption, f.Game.State);

        // Any value but zero will do, so that the zero below proves the reset.
        f.Game.SaveData.interstitialWatchTime = 12;
        ads.Answer(true);
        Assert.Equal(eGameState.ContinueOption, f.Game.State);   // acted on at the next tick
        f.Frame();
        Assert.Equal(eGameState.Continuing, f.Game.State);
        Assert.Equal(0, f.Game.SaveData.interstitialWatchTime);
        Assert.Contains("Continue_Watch", events.Events);
        Assert.Equal(eUIElementState.Closing, offer.State);
    }

    [Theory]
    [InlineData(false, "Continue_Skip:CloseOrFailAd")]      // answered false later
    [InlineData(true, "Continue_Skip:CloseOrFailAd")]       // refused at once, inside the call
    public void AVideoThatIsNotWatchedToTheEndEndsTheRun(bool refusedAtOnce, string reason)
    {
        var offer = OpenContinue();
        // With an answer preset, ScriptedAds invokes the callback inside the request, before OnYes
        // returns; otherwise the callback waits for Answer.
        if (refusedAtOnce) ads.AnswerAtOnce = false;
        offer.OnYes();
        if (!refusedAtOnce) ads.Answer(false);
        // Either answer is only acted on at a tick, so one frame is needed.
        f.Frame();
        Assert.Equal(eGameState.GameOver, f.Game.State);
        Assert.Contains(reason, events.Events);
    }

    [Fact]
    public void NoAndTheBackKeyEndTheRunWithTheirReasons()
    {
        var offer = OpenContinue();
        offer.OnNo();
        Assert.Equal(eGameState.GameOver, f.Game.State);
        Assert.Contains("Continue_Skip:QuitButtonClick", events.Events);

        f.FramesUntil(() => offer.IsClosed);
        f.Game.State = eGameState.Playing;
        var again = OpenContinue();
        // The second offer reuses the first one's object, so state left over from the first
        // refusal would show here.
        Assert.Same(offer, again);
        f.PressBack();
        Assert.Equal(eGameState.GameOver, f.Game.State);
        Assert.Contains("Continue_Skip:UsedNativeBack", events.Events);
    }

    [Fact]
    public void YesWithoutAReadyVideoEndsTheRunWithoutAnEvent()
    {
        ads.VideoReady = false;
        var offer = OpenContinue();
        // With no video ready the run ends within the press, without a frame and without a request
        // to the ads.
        offer.OnYes();
        Assert.Equal(eGameState.GameOver, f.Game.State);
        Assert.Equal(0, ads.VideoRequests);
        Assert.DoesNotContain(events.Events, e => e.StartsWith("Continue_Skip", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePausePopupsBackKeyResumesTheRun()
    {
        f.Game.State = eGameState.Playing;
        f.Game.SetState(eGameState.Paused);
        var pause = f.Element(eUIElement.PauseSubscreen);
        OpenFully(pause);
        f.PressBack();
        Assert.Equal(eGameState.Playing, f.Game.State);
        Assert.Equal(eUIElementState.Closing, pause.State);
    }
}
