namespace Kiln;

/// <summary>Legal and store links.</summary>
public static class GameParams
{
    public const string TermsLink = "https://www.glimmerun.example/terms";
    public const string PrivacyLink = "https://www.glimmerun.example/privacy";

    const string AndroidStoreLink = "https://play.google.com/store/apps/details?id=com.glimmerun.game";
    const string IPhoneStoreLink = "https://apps.apple.com/app/glimmerun";
    const string WebSiteLink = "https://www.glimmerun.example";

    /// <summary>The store page for the running platform; the web site where there is no store.</summary>
    public static string RateUsLink =>
        OperatingSystem.IsAndroid() ? AndroidStoreLink
        : OperatingSystem.IsIOS() ? IPhoneStoreLink
        : WebSiteLink;
}
