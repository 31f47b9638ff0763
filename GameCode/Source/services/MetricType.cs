namespace Glimmerun;

/// <summary>The analytics event kinds; an event's name is the member's name.</summary>
public enum MetricType
{
    Powerup_UnlockPurchase = 0,
    Powerup_UnlockProgress = 1,
    Powerup_LevelUp = 2,
    Powerup_PickedUp = 3,
    Star_Pickedup = 4,
    Continue_Present = 5,
    Continue_Watch = 6,
    Continue_Skip = 7,
    Session_Start = 8,
    Session_End = 9,
    Session_Deaths = 10,
    Reward_Watch = 11,
    Shop_Click = 12,
    InterstitialShown = 15,
    BannerShown = 16,
    Count = 17,
}
