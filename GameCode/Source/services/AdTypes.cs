namespace Glimmerun;

/// <summary>The ad networks; the remote settings' ad lists hold these integers.</summary>
public enum eAdNetwork
{
    EngineVideo = 0,
    Chartboost = 1,
    AdMob = 2,
    /// <summary>Not a network: the first ready network of the configured order, else the fallback.</summary>
    Auto = 3,
}

/// <summary>Where a banner is anchored.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Share targets.</summary>
public enum eSocialNetwork
{
    Facebook = 0,
    Twitter = 1,
    All = 2,
}
