using Kiln;

namespace Glimmerun;

/// <summary>The star economy's rules over plain state: prices, goal progress and the goal's advance. No sounds, no saves.</summary>
public static class StarEconomy
{
    /// <summary>a + b held inside the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>A star balance never goes below 0 nor wraps past the int range.</summary>
    public static int ModStars(int stars, int amount) => Math.Max(0, SaturatingAdd(stars, amount));

    /// <summary>
    /// The price of the next level of a ball at <paramref name="level"/>: a share of its unlock price, a base and a
    /// growth per level, each product in single precision rounded half to even.
    /// </summary>
    public static int UpgradeCost(KilnServerSettings settings, int unlockCost, int level)
    {
        int share = SaturatingRound(unlockCost * settings.ballUnlockPercCost);
        int growth = SaturatingRound((level - 1) * settings.ballUpgradeGrowth);
        return SaturatingAdd(SaturatingAdd(share, settings.ballUpgradeBase), growth);
    }

    /// <summary>Rounded half to even and held inside the int range: a product too large for an int is int.MaxValue, not negative.</summary>
    public static int SaturatingRound(float value)
    {
        if (float.IsNaN(value)) return 0;
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    /// <summary>The entry at the goal index clamped into the list; null for an empty list.</summary>
    public static BallUnlockDef? GoalAt(List<BallUnlockDef>? list, int index)
    {
        if (list is null || list.Count == 0) return null;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    /// <summary>Metres climbed over the goal's distance; a goal of 0 m or less counts as reached.</summary>
    public static float Progress(BallUnlockDef? goal, int goalDist)
    {
        if (goal is null) return 0f;
        if (goal.unlockDist <= 0) return 1f;
        return goalDist / (float)goal.unlockDist;
    }

    public static string ProgressText(BallUnlockDef? goal, int goalDist)
    {
        if (goal is null) return "";
        return Math.Min(goalDist, goal.unlockDist) + " / " + goal.unlockDist + "m";
    }

    /// <summary>
    /// The goal index after the goal was collected: the next entry whose ball is not owned, or past the last entry
    /// (so the goal rests on the last one) when every later ball is owned.
    /// </summary>
    public static int NextGoalIndex(List<BallUnlockDef> list, int index, Func<BallType, bool> owned)
    {
        do
        {
            index++;
            var entry = GoalAt(list, index);
            if (entry is not null && !owned(entry.type)) break;
        } while (index < list.Count - 1);
        return index;
    }
}
