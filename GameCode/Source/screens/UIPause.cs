/*
 * Runs the pause popup: SetContent paints the switches and texts, SetCallbacks binds the buttons,
 * Tick handles the back key. There are two ways out: resuming closes the popup and continues the
 * game, while quitting ends in EndTheGame, which sets the game-over state.
 */
using Kiln;

namespace Glimmerun;

/// <summary>The pause popup over the HUD: resume, sound and music switches, quit. The back key resumes.</summary>
public class UIPause : UIElement
{
    public UIPauseRefs? Refs => RefsValue as UIPauseRefs;

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        Paint();
        UISounds.Play(eAudio.UINewMenu);
        if (Refs is not { } r) return;
        if (r.TitleText_UIKilnText is { } title) title.text = GameCode.TOKEN("pause_title");
        if (r.ResumeText_UIKilnText is { } resume) resume.text = GameCode.TOKEN("generic_resume");
        if (r.QuitText_UIKilnText is { } quit) quit.text = GameCode.TOKEN("generic_quit");
    }

    void Paint() => GameCode.Game?.SetMusicAndSoundBGS(Refs?.SoundButton_UIKilnImage, Refs?.MusicButton_UIKilnImage);

    public override void SetCallbacks()
    {
        if (Refs is not { } r) return;
        r.ResumeButton_UIKilnButton?.Subscribe(() =>
        {
            // PauseToggle flips the state, so a second tap during closing must not reach it.
            if (State != eUIElementState.Opened) return;
            UISounds.Play(eAudio.UIBackingUp);
            Close();
            GameCode.Game?.PauseToggle();
        });
        r.SoundButton_UIKilnButton?.Subscribe(() =>
        {
            GameCode.Game?.ToggleSound();
            UISounds.Play(eAudio.UIClick);
            Paint();
        });
        r.MusicButton_UIKilnButton?.Subscribe(() =>
        {
            GameCode.Game?.ToggleMusic();
            UISounds.Play(eAudio.UIClick);
            // MusicOn reads the save, so this test has to follow the toggle; the track starts only
            // when music was just switched on.
            if (UIScreens.MusicOn) GameCode.Game?.table?.PlayCurrentMusic();
            Paint();
        });
        r.QuitButton_UIKilnButton?.Subscribe(() =>
        {
            if (State != eUIElementState.Opened) return;
            Close();
            // A shown ball popup gets EndTheGame as its callback. False, and also a missing game,
            // ends the run right here.
            if (GameCode.Game?.TryShowUnlockedBall(EndTheGame) != true) EndTheGame();
        });
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (TryEscapeClose()) GameCode.Game?.UnPause();
    }

    public void EndTheGame()
    {
        UISounds.Play(eAudio.UIButtonNo);
        GameCode.Game?.SetState(eGameState.GameOver);
    }
}
