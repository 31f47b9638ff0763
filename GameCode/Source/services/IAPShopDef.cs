using System.Numerics;
using Engine;

namespace Glimmerun;

public enum IAPType { None = 0, StarBundles = 1, Powerups = 2 }

/// <summary>
/// The store catalogue, carried inside the remote settings: a group of star offers from the file and a group of
/// power-up items that the game rebuilds from the ball unlock list whenever a record is applied.
/// </summary>
[Serializable]
public sealed class IAPShopDef
{
    /// <summary>The catalogue made current last.</summary>
    public static IAPShopDef? instance;
    /// <summary>Its two groups, star bundles then power-ups.</summary>
    public static IAPDefGroup[] iapDefGroups = Array.Empty<IAPDefGroup>();

    static IAPShopDef() => EngineRuntime.Resetting += () =>
    {
        instance = null;
        iapDefGroups = Array.Empty<IAPDefGroup>();
    };

    public IAPType[] IAPGroupOrder = { IAPType.StarBundles, IAPType.Powerups };
    public IAPDefGroup starBundles = new();
    public IAPDefGroup powerups = new();

    public static void Init(IAPShopDef? inst)
    {
        instance = inst;
        iapDefGroups = inst is null ? Array.Empty<IAPDefGroup>() : new[] { inst.starBundles, inst.powerups };
    }

    internal void Normalise()
    {
        IAPGroupOrder ??= Array.Empty<IAPType>();
        starBundles = (starBundles ?? new IAPDefGroup()).Normalise();
        powerups = (powerups ?? new IAPDefGroup()).Normalise();
    }
}

[Serializable]
public sealed class IAPDefGroup
{
    public IAPType iAPType;
    public string iAPTitleToken = "title_token";
    public string titleIconBase = "smallstar_base";
    public string titleIconMain = "smallstar_shadow";
    public IAPDef[] iAPDefs = Array.Empty<IAPDef>();
    public bool hideTitle;
    public bool enabled = true;

    internal IAPDefGroup Normalise()
    {
        iAPTitleToken ??= "";
        titleIconBase ??= "";
        titleIconMain ??= "";
        if (iAPDefs is null) iAPDefs = Array.Empty<IAPDef>();
        else if (Array.IndexOf(iAPDefs, null) >= 0) iAPDefs = Array.FindAll(iAPDefs, d => d is not null);
        foreach (var d in iAPDefs)
        {
            d.identifier ??= "";
            d.nameToken ??= "";
            d.iconImage ??= "";
        }
        return this;
    }
}

/// <summary>One store item. An item with a non-empty <see cref="identifier"/> or <see cref="enabled"/> false is not shown.</summary>
[Serializable]
public sealed class IAPDef
{
    public const string WatchAdToken = "watch_ad";

    public string identifier = "";
    /// <summary>Title token; "watch_ad" marks the rewarded-video star offer.</summary>
    public string nameToken = "";
    public bool enabled = true;
    public string iconImage = "";
    public Vector2 iconOffset;
    public BallType ballUpgradeType = BallType.None;

    public bool IsShown => enabled && string.IsNullOrEmpty(identifier);

    public override string ToString() => nameToken;
}
