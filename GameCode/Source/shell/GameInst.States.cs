using System.Collections;
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// The state machine, the frame tick, bullet time and the pause handling.
public partial class GameInst
{
    public AnimationCurve? currentBulletTimeAnimCurve;
    public bool inBulletTime;
    public float maxBulletSlowAmount;
    public float currentBulletTime;
    public float endBulletTime;

    Action<bool>? onGamePause;

    /// <summary>Raised with true when the game pauses and false when it resumes; add and remove are thread-safe.</summary>
    public event Action<bool>? OnGamePause
    {
        add
        {
            Action<bool>? seen, next;
            do
            {
                seen = onGamePause;
                next = (Action<bool>?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref onGamePause, next, seen) != seen);
        }
        remove
        {
            Action<bool>? seen, next;
            do
            {
                seen = onGamePause;
                next = (Action<bool>?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref onGamePause, next, seen) != seen);
        }
    }

    void RaiseGamePause(bool paused) => onGamePause?.Invoke(paused);

    public bool IsPlaying => State == eGameState.Playing;

    /// <summary>Enters the state with its entry work; the current state or an unknown one is ignored. Always false.</summary>
    public bool SetState(eGameState NewState, int Context = 0)
    {
        if (NewState == State || NewState < eGameState.Loading || NewState > eGameState.GameOver) return false;
        var old = State;
        switch (NewState)
        {
            case eGameState.Loading:
                State = eGameState.Loading;
                break;
            case eGameState.Playing:
                if (old is eGameState.Paused or eGameState.ContinueOption) RaiseGamePause(false);
                KilnTime.GlobalScale = 1f;
                Physics2D.simulated = true;
                State = eGameState.Playing;
                if (Input is not null) Input.IsDisabled = false;
                UI?.ShowElement(eUIElement.Hud, false, null);
                break;
            case eGameState.Paused:
                Physics2D.simulated = false;
                State = eGameState.Paused;
                UI?.ShowElement(eUIElement.PauseSubscreen, false, null);
                KilnTime.GlobalScale = 0f;
                RaiseGamePause(true);
                break;
            case eGameState.ContinueOption:
                KilnTime.GlobalScale = 0f;
                Physics2D.simulated = false;
                State = eGameState.ContinueOption;
                UI?.ShowElement(eUIElement.ContinueScreen, false, null);
                break;
            case eGameState.Continuing:
                EnterContinuing();
                break;
            case eGameState.GameOver:
                EnterGameOver();
                break;
        }
        return false;
    }

    /// <summary>The one per-frame step of the game: services in a fixed order, then the current state's work.</summary>
    public void Tick(float dt1, float dt2)
    {
        PlaceParticleCamera();
        float gameScale = KilnTime.GameScale;

        if (inBulletTime) TickBulletTime(dt2);

        Input?.Tick(dt1);
        Resources?.Tick(dt1);
        Camera?.Tick(dt1);
        JuiceTick(dt1, dt2);
        UI?.Tick(dt1, dt2);
        Audio?.Tick(dt2);

        switch (State)
        {
            case eGameState.Playing:
                TickPlaying(dt1, dt2, gameScale);
                break;
            case eGameState.Paused or eGameState.ContinueOption:
                ball?.SetFacePosition();
                break;
            case eGameState.Continuing:
                TickContinuing(dt1, dt2);
                break;
        }

        if (DBG is not null)
        {
            if (DBG.ShouldDisableParticles) DBG.DisableParticles();
            DBG.Tick(dt2);
        }
    }

    void TickPlaying(float dt1, float dt2, float gameScale)
    {
        bool goalWasWaiting = HasABallToUnlock;
        sessionTime += dt2;
        if (sessionContinues >= 1) sessionContinueTime += dt2;
        cannon?.Tick(dt1);
        if (ball is null || table is null) return;
        UpdateCameraPos();
        if (cannon is not null && !cannon.finished) return;
        ball.Tick(dt1 * gameScale);
        table.Tick(dt1 * gameScale, dt2);
        if (!showedUnlockedBall && !goalWasWaiting && HasABallToUnlock) ShowGoalMoment();
    }

    void TickContinuing(float dt1, float dt2)
    {
        if (ball is not null && table is not null)
        {
            ball.SetFacePosition();
            table.Tick(dt1, dt2);
        }
        if (Camera?.Refs?.Camera_Transform is not { } rig || cannon?.pivot is not { } pivot) return;
        var target = new Vector2(rig.position.X, pivot.position.Y + CANNON_CAM_OFFSET_Y);
        if (Camera.TickMoveTo(target, dt2)) SetState(eGameState.Playing);
    }

    /// <summary>The moment a distance goal is reached in a run: slow motion, a text, a face, a sound and a fanfare.</summary>
    void ShowGoalMoment()
    {
        StartBulletTime(def.highScoreSlowdownTime, def.highScoreSlowdownAmount, def.highScoreSlowdownCurve);
        showedUnlockedBall = true;
        var args = def.onHighscorePowerupText.Clone().SetText(TOKEN("generic_unlocked_ball"));
        if (UIHudScreen.instance is { highScoreColors.Length: >= 3 } hud)
            args.SetColors(hud.highScoreColors[0], hud.highScoreColors[1], hud.highScoreColors[2]);
        if (ball?.faceT is { } face)
        {
            var p = GetUIPoint(face.position);
            if (UI?.RootT is { } root) p.X = root.position.X;
            CmpText.Spawn(new Vector2(p.X, p.Y), args);
            ball.SwitchFace(FaceCombinations.GetNewHighScore, 1f, true);
        }
        Audio?.Play(eAudio.NewRecordHeight, 1f, 1f, 0f, 0);
        SpawnFanfare();
    }

    void SpawnFanfare()
    {
        if (ParticleCamera is null) return;
        var bounds = ParticleCamera.ViewBounds;
        SpawnParticleJuice("Highscore_fanfare", new Vector2(bounds.center.X, bounds.min.Y), inParticleSpace: true);
    }

    /// <summary>Starts (or replaces) a span of slowed global time.</summary>
    public void StartBulletTime(float time, float slowAmount, AnimationCurve? curve)
    {
        inBulletTime = true;
        currentBulletTime = 0f;
        endBulletTime = time;
        maxBulletSlowAmount = slowAmount;
        currentBulletTimeAnimCurve = curve;
    }

    /// <summary>Real seconds drive the span, so it ends on time even while the game is paused.</summary>
    void TickBulletTime(float dt2)
    {
        currentBulletTime += dt2;
        // A span of no length is over at once instead of dividing by zero.
        float progress = endBulletTime > 0f ? Math.Clamp(currentBulletTime / endBulletTime, 0f, 1f) : 1f;
        inBulletTime = progress < 1f;
        if (!inBulletTime)
        {
            KilnTime.GlobalScale = 1f;
            return;
        }
        float slow = currentBulletTimeAnimCurve is { } curve ? curve.Evaluate(progress) : progress * maxBulletSlowAmount;
        KilnTime.GlobalScale = 1f - slow;
    }

    public void PauseToggle()
    {
        if (State == eGameState.Paused) SetState(eGameState.Playing);
        else if (State == eGameState.Playing) SetState(eGameState.Paused);
    }

    public void Pause()
    {
        if (State == eGameState.Playing) SetState(eGameState.Paused);
    }

    public void UnPause()
    {
        if (State == eGameState.Paused) SetState(eGameState.Playing);
    }

    /// <summary>The application went to the background or came back: a run is saved and waits on the pause screen.</summary>
    public void OnPauseChanged(bool IsPaused)
    {
        Log.Info("[Pause] Value=" + (IsPaused ? "True" : "False"));
        if (SaveData is not null && !IsInterruptedByExternalApp && State == eGameState.Playing)
        {
            if (IsPaused)
            {
                Log.Info("[Pause] Paused, saving");
                SaveGame();
            }
            else if (HandledFirstUnpause)
                Log.Info("[Pause] Unpaused, resuming");
        }
        if (State == eGameState.Playing) SetState(eGameState.Paused);
        if (!IsPaused && !HandledFirstUnpause)
        {
            HandledFirstUnpause = true;
            Log.Info("[Pause] First unpause!");
        }
    }

    /// <summary>
    /// The last write before the process ends. Stars are credited as they are picked up, and a run paused from its
    /// menu, waiting on the continue offer or under a video has not been saved by the pause notice. The run's height
    /// counts as a best, as it does when the run ends from the pause menu.
    /// </summary>
    public void SaveOnQuit()
    {
        if (SaveData is not null && State is eGameState.Playing or eGameState.Paused or eGameState.ContinueOption or eGameState.Continuing)
        {
            RecordBestScore(ball?.score ?? 0);
            SaveGame();
        }
    }

    public void RunNextFrame(Action Function) => Run(RunNextFrameCR(Function));

    public IEnumerator RunNextFrameCR(Action Function)
    {
        yield return null;
        Function();
    }

    public void SetMusicAndSoundBGS(Image? sound, Image? music)
    {
        if (sound is not null) sound.sprite = GetSprite(SaveData.soundDisabled ? "button_red_square_ui" : "button_green_square_ui");
        if (music is not null) music.sprite = GetSprite(SaveData.musicDisabled ? "button_red_square_ui" : "button_green_square_ui");
    }
}
