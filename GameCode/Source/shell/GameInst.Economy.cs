using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

// Stars and balls: buying, upgrading and the distance goals. Every change the player makes is saved at once.
public partial class GameInst
{
    KilnServerSettings RemoteSettings => Server?.Settings ?? DefaultRemoteSettings;

    static readonly KilnServerSettings DefaultRemoteSettings = new();

    /// <summary>Adds (or takes) stars, never below 0; the callers save.</summary>
    public void ModStars(int amount) => SaveData.stars = StarEconomy.ModStars(SaveData.stars, amount);

    public int MaxBallLevel => RemoteSettings.maxLevel;

    public BallUnlockDef? GetUnlockBallDef(BallType type) =>
        RemoteSettings.ballUnlocksDic is { } dic && dic.TryGetValue(type, out var d) ? d : null;

    public BallUnlockDef? GetCurrentGoalUnlock() => StarEconomy.GoalAt(RemoteSettings.ballUnlockDefs, SaveData.currentGoalIndex);

    public BallData? GetBallData(BallType type) => SaveData.ballDataDic.TryGetValue(type, out var b) ? b : null;

    public bool IsBallUnlocked(BallType type) => SaveData.ballDataDic.ContainsKey(type);

    public int GetBallUpgradeCost(BallType type)
    {
        var data = GetBallData(type);
        if (data is null) return -1;
        return StarEconomy.UpgradeCost(RemoteSettings, GetUnlockBallDef(type)?.unlockCost ?? 0, data.level);
    }

    /// <summary>Raises an owned ball one level; false (with the refusal sound) at the top level, when short of stars or not owned.</summary>
    public bool TryUpgradeBall(BallType type, out bool notEnoughFunds)
    {
        notEnoughFunds = false;
        var data = GetBallData(type);
        if (data is null) return false;
        if (data.level >= MaxBallLevel)
        {
            PlayUISound(eAudio.UINotEnoughStars);
            return false;
        }
        int price = GetBallUpgradeCost(type);
        if (SaveData.stars < price)
        {
            notEnoughFunds = true;
            PlayUISound(eAudio.UINotEnoughStars);
            return false;
        }
        ModStars(-price);
        data.level++;
        Metrics.Submit(MetricType.Powerup_LevelUp, "Type", GetEnumName(type));
        PlayUISound(eAudio.UIUpgradePowerUp);
        SaveGame();
        return true;
    }

    /// <summary>Buys a ball with stars; buying the current goal's ball collects the goal and keeps the metres climbed.</summary>
    public bool TryUnlockBall(BallType type, out bool outOfFunds)
    {
        outOfFunds = false;
        var entry = GetUnlockBallDef(type);
        if (IsBallUnlocked(type) || entry is null) return false;
        if (SaveData.stars < entry.unlockCost)
        {
            outOfFunds = true;
            PlayUISound(eAudio.UINotEnoughStars);
            return false;
        }
        ModStars(-entry.unlockCost);
        if (ReferenceEquals(entry, GetCurrentGoalUnlock())) UnlockCurrentBallGoal(true);
        else
        {
            PlayUISound(eAudio.UIUnlockPowerup);
            SaveData.UnlockBall(type);
        }
        Metrics.Submit(MetricType.Powerup_UnlockPurchase, "Type", GetEnumName(type));
        SaveGame();
        return true;
    }

    public float GetCurrentBallUnlockProgress() => StarEconomy.Progress(GetCurrentGoalUnlock(), SaveData.currentGoalDist);

    public string GetCurrentBallUnlockProgressStr() => StarEconomy.ProgressText(GetCurrentGoalUnlock(), SaveData.currentGoalDist);

    public bool HasABallToUnlock =>
        GetCurrentGoalUnlock() is { } goal && GetCurrentBallUnlockProgress() >= 1f && !IsBallUnlocked(goal.type);

    /// <summary>Gives the current goal's ball and moves the goal to the next ball not owned.</summary>
    public bool UnlockCurrentBallGoal(bool paidToUnlock)
    {
        var goal = GetCurrentGoalUnlock();
        if (goal is null) return false;
        PlayUISound(eAudio.UIUnlockPowerup);
        SaveData.UnlockBall(goal.type);
        SaveData.currentGoalIndex = StarEconomy.NextGoalIndex(RemoteSettings.ballUnlockDefs, SaveData.currentGoalIndex, IsBallUnlocked);
        if (!paidToUnlock) SaveData.currentGoalDist = 0;
        SaveGame();
        return true;
    }

    /// <summary>Tells the player a goal ball waits in the store; false (nothing shown) when none waits.</summary>
    public bool TryShowUnlockedBall(Action? callback)
    {
        if (!HasABallToUnlock) return false;
        var goal = GetCurrentGoalUnlock()!;
        var name = TOKEN("powerup_" + GetEnumName(goal.type).ToLowerInvariant());
        int cut = name.IndexOf('<');
        if (cut >= 0) name = name[..cut];
        if (UI is not null)
            UI.ShowOkayNoBackout(TOKEN("generic_unlocked_ball"), TOKEN("generic_unlocked_instructions", name), callback);
        else callback?.Invoke();
        SpawnFanfare();
        return true;
    }

    void PlayUISound(eAudio sound) => Audio?.Play(sound, 1f, 1f, 0f, 0);
}
