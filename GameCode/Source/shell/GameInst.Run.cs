using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// A run: its start, its counters, the continue, the game over, the world shift and the run objects' small services.
public partial class GameInst
{
    public const string LeaderboardFallbackId = "glm_leaderboard_0";

    public Ball? ball;
    public Table? table;
    public Cannon? cannon;
    public HighScoreBar? scoreBar;
    /// <summary>A prop under test; nothing in the game sets it.</summary>
    public TableProp? TestProp;

    public int continueOportunities;
    public int sessionStars;
    public int sessionPowerups;
    public float sessionTime;
    public int sessionDeaths;
    public int sessionContinues;
    public bool sessionNewHighscore;
    public float sessionContinueDist;
    public float sessionContinueTime;
    public int sessionContinueStars;
    public bool sessionDoubleStars;
    public bool showedUnlockedBall;

    /// <summary>The game-services board a new best goes to on the Google platform; a deployment value.</summary>
    public static string GoogleLeaderboardId = "CgkI_glimmerun_best_height";

    /// <summary>The power-up template each owned ball type may put on the table; the other types put none.</summary>
    public static string? PowerupTemplateOf(BallType type) => type switch
    {
        BallType.Baseball => "baseball",
        BallType.Basket => "basketball",
        BallType.Bowling => "bowlingball",
        BallType.Fire => "fireball",
        BallType.Ice => "iceball",
        BallType.Magnet => "magnetball",
        BallType.Shining => "shiningball",
        BallType.Slime => "slimeball",
        _ => null,
    };

    /// <summary>Builds a run: table, best-height bar, ball and cannon; the ball waits in the cannon.</summary>
    public void StartPlaying()
    {
        Input?.SetBaseTilt();
        Audio?.FinishWarming();
        Cleanup();
        InitBallDefs();
        continueOportunities = Server?.Settings?.continueShowCount ?? 0;
        ResetRunCounters();
        SaveData.gameSessions++;
        currentSnapOffset = 0f;
        Metrics.Submit(MetricType.Session_Start);

        currentPowerups = new List<string>();
        if (SaveData.ballData is { } owned)
            foreach (var b in owned)
                if (PowerupTemplateOf(b.type) is { } name) currentPowerups.Add(name);

        table = new Table();
        if (!table.Init("table_0"))
        {
            // No table definition, start chunk or grinder: the run cannot be played; back to the title.
            Log.Error("[Run] The table could not be built; the run is abandoned.");
            Cleanup();
            UI?.ShowElement(eUIElement.TitleScreen, true, null);
            return;
        }

        if (SaveData.bestScore > 0)
        {
            scoreBar = SpawnPrefab<HighScoreBar>(AB.highscorebar, "Highscore_Prefab", Vector3.Zero, null);
            scoreBar?.SetContent(SaveData.bestScore, table.startSpawnPos.Y);
        }

        SetState(eGameState.Playing);

        ball = Ball.Spawn(table.startSpawnPos);
        if (table.grinder?.main is { } grinderT)
        {
            var p = grinderT.position;
            cannon = Cannon.Spawn(def.cannonSettings, new Vector2(p.X, p.Y));
            cannon?.SetBallToCannon();
        }
        else Log.Error("[Run] The table has no grinder to place the cannon on.");
    }

    void ResetRunCounters()
    {
        sessionDoubleStars = false;
        showedUnlockedBall = false;
        sessionStars = 0;
        sessionPowerups = 0;
        sessionTime = 0f;
        sessionDeaths = 0;
        sessionContinues = 0;
        sessionNewHighscore = false;
        sessionContinueDist = 0f;
        sessionContinueTime = 0f;
        sessionContinueStars = 0;
    }

    /// <summary>Removes whatever the run left; any of its objects may already be gone.</summary>
    public void Cleanup()
    {
        if (table is not null)
        {
            table.Cleanup();
            table = null;
        }
        if (ball is not null)
        {
            ball.Cleanup();
            ball = null;
        }
        if (scoreBar is not null)
        {
            if (scoreBar.IsAlive) scoreBar.Cleanup();
            scoreBar = null;
        }
        if (cannon is not null)
        {
            cannon.Cleanup();
            cannon = null;
        }
        ballDic.Clear();
        flipperDic.Clear();
        propDic.Clear();
    }

    /// <summary>A watched video's continue: a new cannon above, the ball reset into it, and the run's stars counted twice.</summary>
    void EnterContinuing()
    {
        RaiseGamePause(false);
        var respawn = Vector2.Zero;
        if (table is not null)
        {
            if (table.chunks.Count <= 4) table.SpawnInRandomTopChunk();
            if (table.chunks.Count > 0)
            {
                var chunk = table.chunks[Math.Min(5, table.chunks.Count - 1)];
                if (chunk.rectInfo is { } rect) respawn = rect.MidCenter;
            }
        }
        if (ball is not null) ResetBallForContinue(ball);
        if (table?.grinder is { } grinder)
        {
            grinder.grindingPlayer = false;
            grinder.stunTime = def.interstitialStunTime;
        }
        cannon = Cannon.Spawn(def.cannonSettings, respawn);
        cannon?.SetBallToCannon();

        KilnTime.GlobalScale = 1f;
        State = eGameState.Continuing;
        UI?.ShowElement(eUIElement.Hud, true, null);

        sessionContinues++;
        sessionDoubleStars = true;
        ModStars(sessionStars);
        sessionStars = StarEconomy.SaturatingAdd(sessionStars, sessionStars);
    }

    static void ResetBallForContinue(Ball ball)
    {
        if (ball.refs?.gameObject.GetComponentInChildren<TrailRenderer>(true) is { } trail)
        {
            trail.emitting = false;
            trail.Clear();
        }
        if (ball.RB is { } body)
        {
            body.velocity = Vector2.Zero;
            body.rotation = 0f;
        }
        if (ball.faceT is { } face) face.up = Vector3.UnitY;
        ball.SetFacePosition();
        ball.SetBall(Ball.DefaultBall);
        ball.deathDestroyable = null;
    }

    /// <summary>
    /// Ends the run: the score is kept, the run torn down and saved, achievements advanced and saved again
    /// (so a quit from the title keeps them), metrics and the report sent, the title shown.
    /// </summary>
    void EnterGameOver()
    {
        Physics2D.simulated = false;
        State = eGameState.GameOver;

        // An abandoned run without a ball scores nothing.
        int score = ball?.score ?? 0;
        SaveData.totalAccumScore += score;
        RecordBestScore(score);
        SaveData.totalStarsCollected = StarEconomy.SaturatingAdd(SaveData.totalStarsCollected, sessionStars);

        Cleanup();
        SaveGame();
        if (Input is not null) Input.IsDisabled = true;

        if (Ach is not null)
        {
            Ach.Tick(eAchType.ReachDistance, score);
            Ach.Tick(eAchType.CollectStars, sessionStars);
            Ach.Tick(eAchType.CollectPowerups, sessionPowerups);
            SaveGame();
        }

        Metrics.EndGame(score, sessionStars, KilnMath.Round(sessionTime), sessionDeaths,
            KilnMath.Round(sessionContinueTime), KilnMath.Round(sessionContinueDist), sessionContinueStars);

        UI?.ShowElement(eUIElement.TitleScreen, true, new UIEndContent { finalScore = score });
        Server?.OnGameOverReport(SaveData, score);
    }

    /// <summary>A run's height beyond the saved best becomes the best and goes to the leaderboard; on every way out of a run.</summary>
    void RecordBestScore(int score)
    {
        if (score <= SaveData.bestScore) return;
        SaveData.bestScore = score;
        var board = Host?.Type == eKilnPlatform.Google ? GoogleLeaderboardId : LeaderboardFallbackId;
        Host?.Services?.Social_SubmitScore(score, board);
    }

    /// <summary>Shifts the whole world down by the snap height so coordinates stay small.</summary>
    public void PerformGameSnapDown()
    {
        table?.Snap(-1);
        ball?.Snap(-1);
        // The cannon carries a ball it still holds, which skips its own snap.
        cannon?.Snap(-1);
        Camera?.Snap(-1);
        table?.ShowVisibleChunks();
        currentSnapOffset += TABLE_SNAP_Y;
        if (HighScoreBar.instance is { IsAlive: true } bar)
            bar.transform.position -= new Vector3(0f, TABLE_SNAP_Y, 0f);
    }

    /// <summary>Props whose colliders overlap the circle; more than the shared buffer holds are cut.</summary>
    public void CheckCircleCollisionVsPickup(Vector2 center, float radius, Action<RaycastHit2D, TableProp?>? callback)
    {
        int n = Physics2D.OverlapCircleNonAlloc(center, radius, genericCollisionHits, PickupCollisionMask);
        for (int i = 0; i < n; i++)
        {
            var hit = genericCollisionHits[i];
            var prop = hit.collider is { } c ? GetProp(c.GetInstanceID()) : null;
            callback?.Invoke(hit, prop);
        }
    }

    public void CheckCircleCollisionVsBall(Vector2 center, float radius, Action<RaycastHit2D, Ball?>? callback)
    {
        int n = Physics2D.OverlapCircleNonAlloc(center, radius, genericCollisionHits, BallCollisionMask);
        for (int i = 0; i < n; i++)
        {
            var hit = genericCollisionHits[i];
            var b = hit.collider is { } c ? GetBall(c.GetInstanceID()) : null;
            callback?.Invoke(hit, b);
        }
    }

    /// <summary>The component T of a clone of the UI template "Cmp" + name; null when the template is missing.</summary>
    public T? SpawnCmp<T>(string CmpName, Vector3 Pos, Transform? parent) where T : class =>
        SpawnPrefab(AB.ui, "Cmp" + CmpName, Pos, parent)?.GetComponent<T>();

    public void TrackEngineObject(EngineObject? Target)
    {
        if (Target is null || !Target.IsAlive) return;
        TrackedEngineObjects[Target.GetInstanceID()] = Target;
    }

    public T? FindEngineObjectWithId<T>(int InstanceId) where T : class =>
        TrackedEngineObjects.TryGetValue(InstanceId, out var o) && o.IsAlive ? o as T : null;

    /// <summary>A full restart: the host goes, every bundle is let go and the scene starts again.</summary>
    public void HardReset()
    {
        if (Host?.SceneGameObject is { } host) EngineObject.DestroyImmediate(host);
        for (int i = 0; i < (int)AB.Count; i++) Resources?.UnloadBundle((AB)i);
        Scene.Current.Reload();
    }

    public void SaveGame(bool ToCloud)
    {
        if (ToCloud) SaveGameToCloud();
        else SaveGame();
    }

    public void SaveGameToCloud() => Host?.Services?.Cloud_Save(GetCloudSaveBytes());

    public void OnQuit() => SaveGameToCloud();
}
