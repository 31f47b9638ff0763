using Engine;

namespace Glimmerun;

/// <summary>
/// The remote settings: the economy of ball unlocks and upgrades, the continue offer, ads, the grinder, tilt and the
/// store catalogue. One JSON form for the shipped, downloaded and cached copies; keys are the field names, a missing
/// key keeps the default here. Readers take their values from <c>GameServer.Settings</c> when they need them.
/// </summary>
[Serializable]
public sealed class KilnServerSettings
{
    public const string baseURL = "glimmerun/";
    public const string testURL = baseURL + "Settings_Test.json";
    public const string liveURL = baseURL + "Settings_Live.json";

    public string? TimeStamp;
    [NonSerialized] public int CurrentPlatformIndex;
    /// <summary>The download that made this record also obtained the server time.</summary>
    [NonSerialized] public bool EstablishedValidTime;
    /// <summary>The server time obtained with this record; unset without one.</summary>
    [NonSerialized] public DateTime CurrentTimeUTC;
    public int Id;
    public IAPShopDef? iapShopDef;
    [NonSerialized] public Dictionary<BallType, BallUnlockDef> ballUnlocksDic = new();
    public List<BallUnlockDef> ballUnlockDefs = new();
    public int maxLevel = 10;
    public float ballUnlockPercCost;
    public int ballUpgradeBase;
    public float ballUpgradeGrowth;
    public int continueShowCount = 2;
    public int continueTimeLeft = 5;
    public AdSettings adSettings = new();
    public GrinderSettings grinderSettings = new();
    public bool useAccelerometerNudge;
    public bool useAccelerometerTilt = true;

    /// <summary>Rebuilds <see cref="ballUnlocksDic"/>: the first entry of a type in list order wins.</summary>
    public void Init()
    {
        ballUnlocksDic ??= new Dictionary<BallType, BallUnlockDef>();
        ballUnlocksDic.Clear();
        if (ballUnlockDefs is null) return;
        foreach (var def in ballUnlockDefs)
            if (def is not null) ballUnlocksDic.TryAdd(def.type, def);
    }

    /// <summary>
    /// Runs after every parse, since a file may have been edited by hand or by a faulty server script: explicit nulls
    /// become empty lists and default records, unlock entries of no ball type go, the numbers that prices and the
    /// grinder are computed from are brought into range. Each repair is logged.
    /// </summary>
    public KilnServerSettings Normalise()
    {
        ballUnlocksDic ??= new Dictionary<BallType, BallUnlockDef>();
        ballUnlockDefs ??= new List<BallUnlockDef>();
        int dropped = ballUnlockDefs.RemoveAll(d => d is null || d.type < BallType.Default || d.type >= BallType.Count);
        if (dropped > 0) Log.Error($"[ServerSettings] Dropped {dropped} unlock entries of no ball type.");
        foreach (var d in ballUnlockDefs)
        {
            d.iconName ??= "";
            d.tokenName ??= "";
            d.unlockCost = NotNegative(d.unlockCost, $"{d.type} unlockCost");
        }
        // Prices are built from these: none may be below 0, or buying would pay the player.
        ballUnlockPercCost = NotNegative(Finite(ballUnlockPercCost, 0f, nameof(ballUnlockPercCost)), nameof(ballUnlockPercCost));
        ballUpgradeBase = NotNegative(ballUpgradeBase, nameof(ballUpgradeBase));
        ballUpgradeGrowth = NotNegative(Finite(ballUpgradeGrowth, 0f, nameof(ballUpgradeGrowth)), nameof(ballUpgradeGrowth));
        adSettings = (adSettings ?? new AdSettings()).Normalise();
        grinderSettings = GrinderSettings.Validated(grinderSettings);
        iapShopDef ??= new IAPShopDef();
        iapShopDef.Normalise();
        return this;
    }

    internal static float Finite(float value, float fallback, string name)
    {
        if (float.IsFinite(value)) return value;
        Log.Error($"[ServerSettings] {name} is not a number; using {fallback}.");
        return fallback;
    }

    internal static int NotNegative(int value, string name)
    {
        if (value >= 0) return value;
        Log.Error($"[ServerSettings] {name} {value} is below 0; using 0.");
        return 0;
    }

    internal static float NotNegative(float value, string name)
    {
        if (value >= 0f) return value;
        Log.Error($"[ServerSettings] {name} {value} is below 0; using 0.");
        return 0f;
    }

    /// <summary>Both bounds at 0 or above and the minimum never above the maximum (it comes down to it).</summary>
    internal static (int Min, int Max) Bounds(int min, int max, string minName, string maxName)
    {
        min = NotNegative(min, minName);
        max = NotNegative(max, maxName);
        if (min <= max) return (min, max);
        Log.Error($"[ServerSettings] {minName} {min} is above {maxName} {max}; using {max}.");
        return (max, max);
    }

    /// <summary>Sorts the unlock list in place by <see cref="BallUnlockDef.sortOrder"/>; equal orders keep their list order.</summary>
    public void SortUnlocksStably()
    {
        if (ballUnlockDefs is null || ballUnlockDefs.Count < 2) return;
        var indexed = new List<(BallUnlockDef Def, int Index)>(ballUnlockDefs.Count);
        for (int i = 0; i < ballUnlockDefs.Count; i++) indexed.Add((ballUnlockDefs[i], i));
        indexed.Sort(static (a, b) =>
        {
            int c = a.Def.sortOrder.CompareTo(b.Def.sortOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        for (int i = 0; i < indexed.Count; i++) ballUnlockDefs[i] = indexed[i].Def;
    }

    /// <summary>Parses a settings text and normalises it; null with the reason when it holds no record.</summary>
    public static KilnServerSettings? Parse(string? json, out string? error)
    {
        if (!JsonDialect.TryDeserialize<KilnServerSettings>(json, out var record, out error)) return null;
        return record!.Normalise();
    }
}

/// <summary>One entry of the ball unlock list: the distance goal order and each ball's price.</summary>
[Serializable]
public sealed class BallUnlockDef
{
    public string iconName = "";
    public string tokenName = "";
    public int sortOrder;
    public BallType type;
    /// <summary>Metres of the goal that unlocks the ball for free.</summary>
    public int unlockDist;
    /// <summary>Star price of the ball.</summary>
    public int unlockCost;

    public override string ToString() => $"{type} ({unlockDist}m, {unlockCost} stars)";
}

[Serializable]
public sealed class AdSettings
{
    public List<eAdNetwork> rewarded = new() { eAdNetwork.EngineVideo, eAdNetwork.AdMob, eAdNetwork.Chartboost };
    public List<eAdNetwork> interstitials = new() { eAdNetwork.EngineVideo, eAdNetwork.AdMob, eAdNetwork.Chartboost };
    public float interstitialTime = 120f;
    public int adStarsMin;
    public int adStarsMax;
    public float adReductionPercent;
    public int interstitialStarsMin = 5;
    public int interstitialStarsMax = 5;
    public bool showBannerAds;

    internal AdSettings Normalise()
    {
        rewarded ??= new List<eAdNetwork>();
        interstitials ??= new List<eAdNetwork>();
        interstitialTime = KilnServerSettings.Finite(interstitialTime, 120f, nameof(interstitialTime));
        (adStarsMin, adStarsMax) = KilnServerSettings.Bounds(adStarsMin, adStarsMax, nameof(adStarsMin), nameof(adStarsMax));
        (interstitialStarsMin, interstitialStarsMax) =
            KilnServerSettings.Bounds(interstitialStarsMin, interstitialStarsMax, nameof(interstitialStarsMin), nameof(interstitialStarsMax));
        // A share of the dearest upgrade: at most all of it, so a video never gives more than the upper bound.
        float share = KilnServerSettings.Finite(adReductionPercent, 0f, nameof(adReductionPercent));
        adReductionPercent = Math.Clamp(share, 0f, 1f);
        if (adReductionPercent != share) Log.Error($"[ServerSettings] adReductionPercent {share} is outside 0..1; using {adReductionPercent}.");
        return this;
    }
}
