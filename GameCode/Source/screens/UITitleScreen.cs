/*
 * Fills the title screen when it is given content and keeps it live while it is open. SetContent
 * restarts the start guard, writes the texts and spawns the ball; Tick then counts the guard down
 * and polls the star count, the music setting and the back key. The handlers wired in SetCallbacks
 * show another element through UI, except play, which closes this screen and starts a run, and the
 * leaderboard, which goes to the platform services. Views are reached through Refs, and a missing
 * one skips its own step.
 */
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The title screen's content; nothing makes one.</summary>
public class UITitleScreenContent : KilnObject
{
    public string Title = "";
    public string Message = "";
    public Action? OkayCallback;
}

/// <summary>
/// The home between runs: the title ball, the best distance, the star balance, a blinking invitation to play, and
/// buttons for play, the store, options, the leaderboard and (cheat builds) the debug popup. Play and the store wait
/// for a one-second guard after each opening; the back key asks whether to quit.
/// </summary>
public class UITitleScreen : UIElement
{
    public float canStartTime = 1;
    /// <summary>
    /// Seconds left before play and the store respond. SetContent refills it from canStartTime and
    /// only opened ticks lower it, so time spent in other states does not count.
    /// </summary>
    public float curCanStartTime = 1;
    public CmpBall? cmpBall;
    /// <summary>
    /// False until the screen first reaches Opened; it keeps that first opening from jumping to the
    /// store.
    /// </summary>
    public bool loadedOnce;

    /// <summary>The game-services id of the one leaderboard, the board a new best is submitted to.</summary>
    public static string LeaderboardId
    {
        get => GameInst.GoogleLeaderboardId;
        set => GameInst.GoogleLeaderboardId = value;
    }

    /// <summary>
    /// The cast gives null for a missing or different refs object, so callers must test it.
    /// </summary>
    public UITitleScreenRefs? Refs => RefsValue as UITitleScreenRefs;
    public UITitleScreenContent? Content => RawContent as UITitleScreenContent;

    public override void Show()
    {
        SetAudio();
        RequestMusic();
        base.Show();
    }

    public override void Hide()
    {
        base.Hide();
        // The IsAlive test skips an audio source that is already gone when the screen hides.
        if (Refs?.TitleScreen_AudioSource is { IsAlive: true } audio) audio.enabled = false;
    }

    void SetAudio()
    {
        if (Refs?.TitleScreen_AudioSource is { } audio) audio.enabled = UIScreens.MusicOn;
    }

    static void RequestMusic()
    {
        if (UIScreens.MusicOn) GameCode.Game?.Audio?.PlayMusic(eAudio.Music_01, 1f, true, true);
    }

    public override void SetContent(object? RawContent)
    {
        curCanStartTime = canStartTime;
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        GameCode.InitBallDefs();
        // The ball is spawned once and kept in the field, so giving content again does not stack a
        // second one in the container.
        if (cmpBall is null && Refs?.BallContainer_RectTransform is { } container)
            cmpBall = CmpBall.Spawn(BallType.Default, container);
        // Time scale is global, so a value left over from earlier play would otherwise carry on
        // here.
        KilnTime.GlobalScale = 1;
        var r = Refs;
        if (r?.PersonalBestText_UIKilnText is { } best)
        {
            best.text = GameCode.GetBestScoreText();
            SetAudio();
            if (r.PlayButtonText_UIKilnText is { } play) play.text = GameCode.TOKEN("tap_play");
        }
        bool cheat = UIScreens.IsCheat;
        r?.DebugButton_RectTransform?.gameObject.SetActiveIfNot(cheat);
        if (cheat) r?.DebugButton_UIKilnButton?.Subscribe(ShowDebug);
        if (r?.StarBalanceText_UIKilnText is { } stars) stars.text = UIScreens.Grouped(GameCode.GetPlayerStarCount());
        RequestMusic();
    }

    void ShowDebug() => UI?.ShowElement(eUIElement.Debug, false, null);

    public override void SetCallbacks()
    {
        var r = Refs;
        if (r is null) return;
        r.PlayButton_UIKilnButton?.Subscribe(OnPlay);
        r.IAPButton_UIKilnButton?.Subscribe(OnStore);
        r.OptionsButton_UIKilnButton?.Subscribe(() =>
        {
            UISounds.Play(eAudio.UIClick);
            UI?.ShowElement(eUIElement.OptionsSubscreen, false, null);
        });
        r.LeaderboardButton_UIKilnButton?.Subscribe(() =>
        {
            UISounds.Play(eAudio.UIPositiveButton);
            GameCode.Platform?.Services?.Social_ShowLeaderboard(LeaderboardId);
        });
        if (UIScreens.IsCheat) r.DebugButton_UIKilnButton?.Subscribe(ShowDebug);
    }

    public void OnPlay()
    {
        // The guard passes at exactly zero. With ticks of 0.25 s it goes 1, 0.75, 0.5, 0.25, 0, so
        // the fourth opened tick lets a press through.
        if (curCanStartTime > 0) return;
        Close();
        UISounds.Play(eAudio.UIPositiveButton);
        GameCode.Game?.StartPlaying();
    }

    public void OnStore()
    {
        if (curCanStartTime > 0) return;
        UISounds.Play(eAudio.UIPositiveButton);
        UI?.ShowElement(eUIElement.StoreSubscreen, false, null);
    }

    public override void SetState(eUIElementState NewState)
    {
        base.SetState(NewState);
        if (NewState != eUIElementState.Opened) return;
        // From the second opening on, a ball waiting to be unlocked brings up the store by itself;
        // the flag is set only after this test.
        if (loadedOnce && GameCode.Game?.HasABallToUnlock == true)
            UI?.ShowElement(eUIElement.StoreSubscreen, false, null);
        loadedOnce = true;
    }

    public override void OnLOCChanged()
    {
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        if (Refs is not { } r) return;
        if (r.PlayButtonText_UIKilnText is { } play) play.text = GameCode.TOKEN("tap_play");
        if (r.PersonalBestText_UIKilnText is { } best) best.text = GameCode.GetBestScoreText();
    }

    /// <summary>
    /// Starts at a value no real balance has, so the first opened tick writes the text.
    /// </summary>
    int lastStars = int.MinValue;

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened) return;
        // Not clamped: it runs on below zero until SetContent refills it.
        curCanStartTime -= dt;
        var r = Refs;
        if (r?.StarBalanceText_UIKilnText is { } stars)
        {
            // Rewards granted elsewhere show at once; the text is rebuilt only when the count moved.
            int count = GameCode.GetPlayerStarCount();
            if (count != lastStars)
            {
                lastStars = count;
                stars.text = UIScreens.Grouped(count);
            }
        }
        cmpBall?.Tick(dt);
        if (r?.PlayButtonText_UIKilnText is { } playText) GameCode.JuiceFlickerAlpha(playText, 1f, 1f);
        // A fixed step per frame, not per second, as the sunbursts were tuned.
        r?.Logo_ultrasun_RectTransform?.Rotate(0, 0, 0.1f);
        r?.ball_ultrasun_1_RectTransform?.Rotate(0, 0, 0.1f);
        // Polled on each opened tick, so switching music on or off in the options takes effect
        // here without an event.
        SetAudio();
        RequestMusic();
        r?.IAPNotif_RectTransform?.gameObject.SetActiveIfNot(GameCode.Game?.HasABallToUnlock == true);
        if (IsInteractable && GameCode.BackKeyDown)
            UI?.ShowYesNo(GameCode.TOKEN("generic_ohno"), GameCode.TOKEN("quit_question"), Application.Quit, null);
    }
}
