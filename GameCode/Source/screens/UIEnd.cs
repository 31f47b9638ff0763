using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The end-of-run screen: the run's distance over the best, with Again, options, leaderboard and store. The game's
/// flow shows the title screen at the end of a run instead, so nothing opens this one.
/// </summary>
public class UIEnd : UIElement
{
    const float SunDegreesPerFrame = 0.5f;

    public UIEndRefs? Refs => RefsValue as UIEndRefs;
    public UIEndContent? Content => RawContent as UIEndContent;

    public override void Hide()
    {
        base.Hide();
        if (Refs?.EndScreen_AudioSource is { IsAlive: true } audio) audio.enabled = false;
    }

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        if (Refs is { } r)
        {
            // The heading is the screen's own art text, in every language.
            var distance = "YOUR DISTANCE\n" + (Content?.finalScore ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
            SetText(r.DistanceText_Dropshadow_UIKilnText, distance);
            SetText(r.DistanceText_Outline_UIKilnText, distance);
            SetText(r.DistanceText_NoOutline_UIKilnText, distance);
            SetText(r.BestText_NoOutline_UIKilnText, GetBestScoreText());
            if (r.EndScreen_AudioSource is { } audio) audio.enabled = UIScreens.MusicOn;
        }
        RequestMusic();
    }

    static void SetText(UIKilnText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    static void RequestMusic() => Game?.Audio?.PlayMusic(eAudio.Music_01, 1f, true, true);

    public override void SetCallbacks()
    {
        if (Refs is not { } r) return;
        r.AgainButton_UIKilnButton?.Subscribe(() =>
        {
            Close();
            Game?.StartPlaying();
        });
        r.OptionsButton_UIKilnButton?.Subscribe(() => UI?.ShowElement(eUIElement.OptionsSubscreen, false, null));
        r.LeaderboardButton_UIKilnButton?.Subscribe(() => UI?.ShowElement(eUIElement.LeaderBoard, false, null));
        r.IAPButton_UIKilnButton?.Subscribe(() => UI?.ShowElement(eUIElement.StoreSubscreen, false, null));
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened || Refs is not { } r) return;
        // A fixed step per frame, as the sunbursts were tuned.
        r.ultrasun2_RectTransform?.Rotate(0, 0, SunDegreesPerFrame);
        r.ultrasun_RectTransform?.Rotate(0, 0, SunDegreesPerFrame);
        if (r.EndScreen_AudioSource is { } audio) audio.enabled = UIScreens.MusicOn;
        RequestMusic();
    }
}
