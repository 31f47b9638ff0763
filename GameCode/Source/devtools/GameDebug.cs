using System.Globalization;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The debug back end of cheat builds: the frame counter the HUD shows, text read-outs and the commands the debug
/// popup lists (every member marked <see cref="ShowAttribute"/>, in declaration order), and the debug toggles.
/// Commands act on the current game (<see cref="GameCode.Game"/>) and do nothing where it lacks what they need.
/// </summary>
public class GameDebug : KilnObject
{
    // Read-outs. Keep the declaration order: the popup lists the marked ones in it.
    [Show] public int FPS;
    [Hide] public string? HeapMem;
    [Hide] public string? DeviceMem;
    [Hide] public string? ManagedMem;
    [Hide] public string? EngineMem;
    [Hide] public string? LoadedAudio;
    [Hide] public string? ServerInterTime;
    [Hide] public string? InterTime;
    [Hide] public string? AccelPickTime;
    [Hide] public string? NudgeTriggerDist;
    [Hide] public string? LastDiffX;
    [Hide] public string? LastAccelX;
    [Hide] public string? CurAccelX;
    [Hide] public string? LastNudgeType;
    [Hide] public string? NudgedLeft;
    [Hide] public string? NudgedRight;
    [Hide] public string? NudgeCD;
    [Hide] public string? CurNudgeCD;
    [Hide] public string? NudgeBallAmount;
    [Show] public string? TiltAmount;
    [Show] public string? TiltTriggerDist;
    public int FrameCounter;
    public float FrameTicker;
    public int LastDamage;
    public bool ShouldDisableParticles;

    /// <summary>Counts a frame of the given unscaled length; time past the full second is dropped, not carried.</summary>
    public void Tick(float dt)
    {
        FrameCounter++;
        FrameTicker += dt;
        if (FrameTicker >= 1f)
        {
            FPS = FrameCounter;
            FrameCounter = 0;
            FrameTicker = 0f;
        }
    }

    /// <summary>Switches off the scene object of every particle system in the scene.</summary>
    public void DisableParticles()
    {
        foreach (var ps in Scene.Current.FindObjectsOfType<ParticleSystem>())
            if (ps.IsAlive) ps.gameObject.SetActiveIfNot(false);
    }

    public float Speed => 1f;

    /// <summary>The save record's debug toggle bits.</summary>
    public int Toggles
    {
        get => Game?.SaveData?.DebugToggles ?? 0;
        set
        {
            if (Game?.SaveData is { } save) save.DebugToggles = value;
        }
    }

    public bool HasFlag(eDebugToggle Flag) => (Toggles & (1 << ((int)Flag & 31))) != 0;

    /// <summary>Flips the toggle's bit; true when it is now set.</summary>
    public bool ToggleFlag(eDebugToggle Flag)
    {
        int bit = 1 << ((int)Flag & 31);
        Toggles ^= bit;
        return (Toggles & bit) != 0;
    }

    /// <summary>Recomputes every text read-out from its source.</summary>
    public void UpdateStringFields()
    {
        var gc = GC.GetGCMemoryInfo();
        long managed = GC.GetTotalMemory(false);
        HeapMem = KilnUtils.GetSizeText(managed);
        DeviceMem = KilnUtils.GetSizeText(gc.TotalAvailableMemoryBytes);
        ManagedMem = KilnUtils.GetSizeText(managed) + "/" + KilnUtils.GetSizeText(gc.HeapSizeBytes);
        EngineMem = KilnUtils.GetSizeText(GC.GetTotalAllocatedBytes()) + "/" + KilnUtils.GetSizeText(Environment.WorkingSet);

        var game = Game;
        var audio = game?.Audio;
        LoadedAudio = (audio?.LoadedClips?.Count ?? 0) + "/" + (audio?.DataAsset?.Items?.Count ?? 0);
        ServerInterTime = Num(game?.Server?.Settings?.adSettings?.interstitialTime ?? 0f);
        InterTime = Num(game?.SaveData?.interstitialWatchTime ?? 0f);

        var input = game?.Input;
        NudgeTriggerDist = Num(input?.nudgeTriggerDist ?? 0f);
        LastDiffX = Num(input?.lastDiffX ?? 0f);
        LastAccelX = Num(input?.lastAccelX ?? 0f);
        CurAccelX = Num(input?.curAccelX ?? 0f);
        LastNudgeType = input is null ? "NONE" : input.nudgedRightLast ? "RIGHT" : input.nudgedLeftLast ? "LEFT" : "NONE";
        NudgedLeft = (input?.nudgedLeft ?? false) ? "True" : "False";
        NudgedRight = (input?.nudgedRight ?? false) ? "True" : "False";
        NudgeCD = Num(input?.nudgeCooldown ?? 0f);
        CurNudgeCD = Num(input?.curNudgeCooldown ?? 0f);
        NudgeBallAmount = Num(Ball.nudgeXAmount);
        TiltAmount = Num(Ball.tiltXAmount);
        TiltTriggerDist = Num(input?.tiltThreshold ?? 0f);
    }

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- Commands. The popup lists the marked ones in this order.

    public void NudgeTriggerDistPlus() { if (Game?.Input is { } i) i.nudgeTriggerDist += 0.02f; }
    public void NudgeTriggerDistMin() { if (Game?.Input is { } i) i.nudgeTriggerDist -= 0.02f; }
    public void NudgeCDTimePlus() { if (Game?.Input is { } i) i.nudgeCooldown += 0.1f; }
    public void NudgeCDTimeMin() { if (Game?.Input is { } i) i.nudgeCooldown -= 0.1f; }

    [Show] public void TiltThreshholdPlus() { if (Game?.Input is { } i) i.tiltThreshold += 0.1f; }
    [Show] public void TiltThreshholdMin() { if (Game?.Input is { } i) i.tiltThreshold -= 0.1f; }
    // These two tune the nudge impulse; the TiltAmount read-out shows the tilt push, which they leave alone.
    [Show] public void TiltAmountPlus() => Ball.nudgeXAmount += 1f;
    [Show] public void TiltAmountMin() => Ball.nudgeXAmount -= 1f;

    [Show]
    public void ToggleGradient()
    {
        var gradient = Game?.table?.grinder?.refs?.Gradients_Transform;
        if (gradient is not null && gradient.IsAlive) gradient.ToggleActive();
    }

    [Show] public void ToggleParticles() => ShouldDisableParticles = !ShouldDisableParticles;

    [Show]
    public void EraseSave()
    {
        if (Game is not { } game) return;
        game.SaveData = new SavedData();
        game.SaveGame();
        RestartGame();
    }

    /// <summary>Lets every bundle go and starts the scene again.</summary>
    [Show] public void RestartGame() => Game?.HardReset();

    [Show] public void EngineVideoRewardedAd() => Services?.Ads_ShowVideo(null, eAdNetwork.EngineVideo);
    [Show] public void EngineVideoInterstitialAd() => Services?.Ads_ShowInterstitial(eAdNetwork.EngineVideo, null);
    [Show] public void ChartBoostRewardedAd() => Services?.Ads_ShowVideo(null, eAdNetwork.Chartboost);
    [Show] public void ChartBoostInterstitialAd() => Services?.Ads_ShowInterstitial(eAdNetwork.Chartboost, null);
    [Show] public void AdMobRewardedAd() => Services?.Ads_ShowVideo(null, eAdNetwork.AdMob);
    [Show] public void AdMobInterstitialAd() => Services?.Ads_ShowInterstitial(eAdNetwork.AdMob, null);

    [Show] public void TestNotification() => Services?.Notif_Schedule(0, 4f, "TESTING", "KILN OBRIX TESTING LOCAL PUSH NOTIFICATION");

    [Show] public void CloudSave() => Game?.SaveGameToCloud();

    [Show] public void CloudLoad() => Services?.Cloud_Load(OnCloudLoaded);

    /// <summary>Takes a cloud copy in place of the save record; none or an unreadable one keeps the record.</summary>
    public void OnCloudLoaded(byte[]? bytes)
    {
        if (Game is not { } game) return;
        var loaded = game.LoadCloudBytes(bytes);
        if (loaded is null) return;
        loaded.Init();
        game.SaveData = loaded;
    }

    [Show]
    public void Add1000Stars()
    {
        if (Game is not { } game) return;
        game.SaveData.stars += 1000;
        game.SaveGame();
    }

    [Show]
    public void ZeroStars()
    {
        if (Game is not { } game) return;
        game.SaveData.stars = 0;
        game.SaveGame();
    }

    [Show]
    public void ResetUnlockBalls()
    {
        if (Game is not { } game) return;
        var save = game.SaveData;
        save.ballData = new List<BallData> { new(BallType.Default, 1) };
        save.RemakeBallDataDic();
        save.currentGoalDist = 0;
        save.currentGoalIndex = 0;
        game.SaveGame();
    }

    [Show]
    public void UnlockAllBalls()
    {
        if (Game is not { } game) return;
        var save = game.SaveData;
        save.ballData = new List<BallData>((int)BallType.Count);
        for (int t = 0; t < (int)BallType.Count; t++) save.ballData.Add(new BallData((BallType)t, 1));
        save.RemakeBallDataDic();
        game.SaveGame();
    }

    [Show]
    public void MaxBallLevels()
    {
        if (Game is not { } game) return;
        UnlockAllBalls();
        int max = game.MaxBallLevel;
        foreach (var b in game.SaveData.ballData!) b.level = max;
        game.SaveGame();
    }

    /// <summary>Throws the ball far up the table and gives it a push back down.</summary>
    [Show]
    public void RocketComet()
    {
        if (Game?.ball is not { } ball) return;
        var face = ball.refs?.Face_Transform;
        var rb = ball.RB;
        if (face is null || !face.IsAlive || rb is null || !rb.IsAlive) return;
        face.localPosition = new System.Numerics.Vector3(0f, 1_000_000f, 0f);
        rb.velocity = System.Numerics.Vector2.Zero;
        rb.rotation = 0f;
        rb.AddForce(new System.Numerics.Vector2(0f, -500f), ForceMode2D.Impulse);
    }

    // The ball commands act from the next spawned or reverted ball, not on the ball in play.
    [Show] public void FireBall() => SetDefaultBall(BallType.Fire);
    [Show] public void BaseBall() => SetDefaultBall(BallType.Baseball);
    [Show] public void GhostBall() => SetDefaultBall(BallType.Ghost);
    [Show] public void BasketBall() => SetDefaultBall(BallType.Basket);
    [Show] public void BowlingBall() => SetDefaultBall(BallType.Bowling);
    [Show] public void IceBall() => SetDefaultBall(BallType.Ice);
    [Show] public void MagnetBall() => SetDefaultBall(BallType.Magnet);
    [Show] public void SlimeBall() => SetDefaultBall(BallType.Slime);
    [Show] public void ShiningBall() => SetDefaultBall(BallType.Shining);
    [Show] public void DefaultBall() => SetDefaultBall(BallType.Default);

    static void SetDefaultBall(BallType type) => Ball.DefaultBall = "Ball_" + type;

    // Not saved here: closing the debug popup saves.
    [Show] public void SetHighScoreTo200() { if (Game?.SaveData is { } s) s.bestScore = 200; }
    [Show] public void SetHighScoreTo100() { if (Game?.SaveData is { } s) s.bestScore = 100; }

    [Show] public void TestAch() => Game?.Ach?.Tick((eAchType)KilnRandom.Exclusive(0, 6), 1_000_000);

    public void UnloadUnusedAssets() => GameCode.UnloadUnusedAssets();

    public void ForceGC()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
    }

    static IServices? Services => Platform?.Services;
}
