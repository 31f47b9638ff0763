/*
 * Moves the game between its states and gives the screens their sprites, score texts, spawned
 * prefabs and floating texts. Pause, resume and start requests all go through SetState, which
 * stores the new state, then sets the time scale and shows the screen that belongs to it. The
 * static half reads the current game through null-tolerant lookups, so its score and star getters
 * give 0 while no save record exists.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

// Members of the game instance and the hub that the screens call.
public partial class GameInst
{
    public GameUI UI = null!;
    public Table? table;
    public GameDebug? DBG;
    public bool sessionNewHighscore;

    public void PauseToggle()
    {
        if (State == eGameState.Paused) SetState(eGameState.Playing);
        else if (State == eGameState.Playing) SetState(eGameState.Paused);
    }

    /// <summary>
    /// Unlike PauseToggle this can only resume, so calling it while already playing does nothing.
    /// </summary>
    public void UnPause()
    {
        if (State == eGameState.Paused) SetState(eGameState.Playing);
    }

    /// <summary>
    /// Returns false and changes nothing for the current state or one outside Loading to GameOver;
    /// a state without a case below changes only State.
    /// </summary>
    public bool SetState(eGameState NewState)
    {
        if (NewState == State || NewState < eGameState.Loading || NewState > eGameState.GameOver) return false;
        State = NewState;
        switch (NewState)
        {
            case eGameState.Playing:
                KilnTime.GlobalScale = 1;
                UI?.ShowElement(eUIElement.Hud, false, null);
                break;
            case eGameState.Paused:
                UI?.ShowElement(eUIElement.PauseSubscreen, false, null);
                KilnTime.GlobalScale = 0;
                break;
            case eGameState.ContinueOption:
                KilnTime.GlobalScale = 0;
                UI?.ShowElement(eUIElement.ContinueScreen, false, null);
                break;
            case eGameState.Continuing:
                KilnTime.GlobalScale = 1;
                UI?.ShowElement(eUIElement.Hud, true, null);
                break;
            case eGameState.GameOver:
                // The time scale is not touched here, so it stays as the previous state left it;
                // without a ball the final score is 0.
                UI?.ShowElement(eUIElement.TitleScreen, true, new UIEndContent { finalScore = ball?.score ?? 0 });
                break;
        }
        return true;
    }

    public void StartPlaying()
    {
        // Counted before the state change and whatever SetState returns.
        SaveData.gameSessions++;
        SetState(eGameState.Playing);
    }

    public bool HasABallToUnlock() => false;

    public bool TryShowUnlockedBall(Action? Callback) => false;

    public void SetMusicAndSoundBGS(Image? sound, Image? music)
    {
        if (sound is not null) sound.sprite = GetSprite(SaveData.soundDisabled ? "button_red_square_ui" : "button_green_square_ui");
        if (music is not null) music.sprite = GetSprite(SaveData.musicDisabled ? "button_red_square_ui" : "button_green_square_ui");
    }

    /// <summary>
    /// The name gets the prefix "Cmp", so "Text" loads "CmpText"; the result is null if the prefab
    /// or its component is missing.
    /// </summary>
    public T? SpawnCmp<T>(string CmpName, Vector3 Pos, Transform? parent) where T : class =>
        GameCode.SpawnPrefab(AB.ui, "Cmp" + CmpName, Pos, parent)?.GetComponent<T>();
}

public static partial class GameCode
{
    public static GameUI UI = null!;
    public static readonly List<CmpText> activeCmpText = new();

    public static string GetBestScoreText() => TOKEN("best_dist", Game?.SaveData?.bestScore ?? 0);

    public static int GetPlayerStarCount() => Game?.SaveData?.stars ?? 0;

    /// <summary>Ticks the floating texts newest first, keeps each above every screen, and drops the dead.</summary>
    public static void TickActiveCmpText(float dt1, float dt2)
    {
        int last = UI?.RootT?.childCount ?? 0;
        // Backwards, so RemoveAt shifts only entries already ticked: removing index 1 of 3 moves
        // old index 2 down, and index 0 is next.
        for (int i = activeCmpText.Count - 1; i >= 0; i--)
        {
            var text = activeCmpText[i];
            text.Tick(dt1, dt2);
            text.t?.SetSiblingIndex(last);
            if (text.dead)
            {
                text.Cleanup();
                activeCmpText.RemoveAt(i);
            }
        }
    }

    public static GameObject? SpawnPrefab(AB bundle, string name, Vector3 position, Transform? parent)
    {
        var template = Game?.Resources?.GetPrefab(bundle, name);
        // Null tells the caller the template is missing; GameInst.Initialize turns that into a
        // startup stop for the cameras.
        if (template is null) return null;
        var go = template.Instantiate(parent);
        go.transform.position = position;
        return go;
    }
}
