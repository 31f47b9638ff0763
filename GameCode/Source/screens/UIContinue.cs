/*
 * Runs a timed choice that moves the game to one of two states, Continuing or GameOver. SetContent
 * fills the labels and resets the countdown and the three ad flags, so each new offer must pass
 * through it. OnYes starts the video and Continue only sets flags; Tick reads those flags before
 * it looks at the back key or the countdown. Every refusal leads to EndTheGame, called directly or
 * handed to TryShowUnlockedBall as its callback.
 */
using System.Globalization;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The continue offer after the ball was ground: the distance, the stars a continue brings back, and a countdown.
/// Yes plays a rewarded video; only a video watched to the end continues the run.
/// </summary>
public class UIContinue : UIElement
{
    public float timeLeftToChoose;
    /// <summary>
    /// Set by OnYes and cleared only by SetContent. While true it blocks a second Yes, the back key
    /// and the countdown, even after a successful answer has been handled.
    /// </summary>
    public bool watchingAd;
    public bool doneWatchingAd;
    public bool successfullyWatchedAd;

    /// <summary>The countdown's start when no remote settings are loaded.</summary>
    public const float DefaultTimeLeft = 5f;

    /// <summary>
    /// The number last written to the countdown label. Shown values are clamped to 0 or more, so -1
    /// forces the first write.
    /// </summary>
    int shownSeconds = -1;

    public UIContinueRefs? Refs => RefsValue as UIContinueRefs;

    static IServices? Services => GameCode.Platform?.Services;

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        var game = GameCode.Game;
        timeLeftToChoose = game?.Server?.Settings?.continueTimeLeft ?? DefaultTimeLeft;
        shownSeconds = -1;
        var r = Refs;
        if (r?.ResumeButton_UIKilnButton is { } yes) yes.interactable = Services?.Ads_IsVideoReady() == true;
        if (r is not null)
        {
            int score = game?.ball?.score ?? 0;
            if (r.ScoreText_UIKilnText is { } scoreText) scoreText.text = score.ToString(CultureInfo.InvariantCulture) + "m";
            if (r.TitleText_TextLabel is { } title) title.text = GameCode.TOKEN("generic_continue");
            if (r.ResumeText_TextLabel is { } resume) resume.text = GameCode.TOKEN("generic_yes");
            if (r.QuitText_TextLabel is { } quit) quit.text = GameCode.TOKEN("generic_no");
            if (r.plus_UIKilnText is { } plus) plus.text = GameCode.TOKEN("generic_plus");
            if (r.BonusStars_UIKilnText is { } bonus) bonus.text = "+" + UIScreens.Grouped(game?.sessionStars ?? 0);
        }
        watchingAd = false;
        doneWatchingAd = false;
        successfullyWatchedAd = false;
        Metrics.Submit(MetricType.Continue_Present);
    }

    public override void SetCallbacks()
    {
        if (Refs is not { } r) return;
        if (r.ResumeButton_UIKilnButton is { } yes)
        {
            yes.interactable = Services?.Ads_IsVideoReady() == true;
            yes.Subscribe(OnYes);
        }
        r.QuitButton_UIKilnButton?.Subscribe(OnNo);
    }

    /// <summary>
    /// Asks for readiness again at the tap, because the button's interactable state was set earlier
    /// and may be out of date; with no video ready the tap counts as a refusal.
    /// </summary>
    public void OnYes()
    {
        if (watchingAd || State != eUIElementState.Opened) return;
        UISounds.Play(eAudio.UIPositiveButton);
        var services = Services;
        if (services is null || !services.Ads_IsVideoReady())
        {
            DontContinue();
            return;
        }
        // Set before the call: a refusal answers inside it, and the answer is acted on at the next tick.
        watchingAd = true;
        services.Ads_ShowVideo(Continue, eAdNetwork.Auto);
    }

    public void OnNo()
    {
        if (State != eUIElementState.Opened) return;
        UISounds.Play(eAudio.UIButtonNo);
        Metrics.Submit(MetricType.Continue_Skip, "Reason", "QuitButtonClick");
        DontContinue();
    }

    /// <summary>The rewarded video's answer; only recorded here, acted on at the next tick.</summary>
    public void Continue(bool success)
    {
        doneWatchingAd = true;
        successfullyWatchedAd = success;
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened) return;
        // Must come before the watchingAd test: that flag is still true when the answer arrives,
        // so the answer would otherwise never be reached.
        if (doneWatchingAd)
        {
            if (!successfullyWatchedAd)
            {
                Log.Info("[UIContinue] ==> Closed/Failed Ad... EndingGame");
                Metrics.Submit(MetricType.Continue_Skip, "Reason", "CloseOrFailAd");
                DontContinue();
                return;
            }
            successfullyWatchedAd = false;
            doneWatchingAd = false;
            Metrics.Submit(MetricType.Continue_Watch);
            Log.Info("[UIContinue] ==> Watched Ad... Continueing");
            Close();
            if (GameCode.Game is { } game)
            {
                game.SaveData.interstitialWatchTime = 0;
                game.SetState(eGameState.Continuing);
            }
            return;
        }
        if (watchingAd) return;
        // A true result is treated as the screen already closing, so this branch does what
        // DontContinue does without its Close.
        if (TryEscapeClose())
        {
            Metrics.Submit(MetricType.Continue_Skip, "Reason", "UsedNativeBack");
            if (GameCode.Game?.TryShowUnlockedBall(EndTheGame) != true) EndTheGame();
            return;
        }
        // Rounded down: a start of 5 shows 5 at first, 4 once 4.98 is left, and 0 through the last
        // second, while the offer still stands.
        int seconds = Math.Max(0, (int)MathF.Floor(timeLeftToChoose));
        if (seconds != shownSeconds && Refs?.TimeText_UIKilnText is { } time)
        {
            time.text = seconds.ToString(CultureInfo.InvariantCulture);
            shownSeconds = seconds;
        }
        // Ends the offer on the tick that reaches or crosses zero: 0.01 left and a dt of 0.02 give
        // -0.01. A start of zero or less skips this block, so no time limit applies.
        if (timeLeftToChoose > 0)
        {
            timeLeftToChoose -= dt;
            if (timeLeftToChoose <= 0)
            {
                Metrics.Submit(MetricType.Continue_Skip, "Reason", "Time Out");
                DontContinue();
            }
        }
    }

    public void DontContinue()
    {
        Close();
        // Only true means EndTheGame was left to the other popup; false, or no game, calls it
        // here.
        if (GameCode.Game?.TryShowUnlockedBall(EndTheGame) != true) EndTheGame();
    }

    public void EndTheGame() => GameCode.Game?.SetState(eGameState.GameOver);
}
