/*
 * Fills and runs the options popup. SetContent paints the switches, the sign-in button, the texts,
 * the version and the player id; SetCallbacks binds the buttons; Tick handles the back key. A
 * sign-in spans several frames: ClickedGoogleButton raises SignInProgress and locks the button,
 * OnSignInAnswer saves the answer, and Tick repaints the button once the services report the
 * player as signed in. The painting methods take the sign-in state as an argument, so the caller
 * reads or decides it first.
 */
using System.Globalization;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The options popup: sound and music switches, the game-services sign-in, support mail, rating, legal and social
/// links, the way to the language list, and the version, player id and created-by lines.
/// </summary>
public class UIOptions : UIElement
{
    /// <summary>
    /// True from the tap that starts a sign-in until Tick sees the player signed in or the answer
    /// is a failure.
    /// </summary>
    public bool SignInProgress;

    // Links of the maker; settings of the game, not of the player.
    public const string WebSite = "https://www.glimmerun.example";
    public const string AndroidStorePage = "https://play.google.com/store/apps/details?id=com.glimmerun.game";
    public const string IPhoneStorePage = "https://apps.apple.com/app/glimmerun/id0000000000";
    public static string URL_PrivacyPolicy = WebSite + "/legal/privacy.txt";
    public static string URL_TermsOfService = WebSite + "/ToS";
    public static string URL_KilnObrixFacebook = "https://www.facebook.com/glimmerun";
    public static string URL_KilnObrixTwitter = "https://twitter.com/glimmerun";
    public static string URL_GlimmerunReddit = "https://www.reddit.com/r/glimmerun";
    public static string SupportAddress = "support@glimmerun.example";

    public const string SupportSubject = "Glimmerun Support Request";
    /// <summary>
    /// SupportMailLink fills the placeholders in this order: device, operating system, game
    /// version. The text goes through string.Format, so a literal brace added here must be doubled.
    /// </summary>
    public const string SupportBody =
        "Please enter your message here\n\n\n\n______\n\nPlease Do Not Modify This\n\nDevice: {0}\n\nOS: {1}\n\nGame Version: {2}\n\n______";

    /// <summary>The app's page in the running platform's store; the maker's web site where there is none.</summary>
    public static string URL_ApplicationByPlatform =>
        OperatingSystem.IsAndroid() ? AndroidStorePage : OperatingSystem.IsIOS() ? IPhoneStorePage : WebSite;

    public UIOptionsRefs? Refs => RefsValue as UIOptionsRefs;

    static IServices? Services => PlatformServices.Current;

    /// <summary>
    /// Without a services object this is false, so the button then offers the sign-in.
    /// </summary>
    static bool SignedIn => Services?.Social_IsAuthenticated() ?? false;

    /// <summary>
    /// The version from the settings record wins only when it is not empty; null settings or ""
    /// fall back to the application's own version. The version label and the support mail share
    /// this value.
    /// </summary>
    static string GameVersion => Platform?.GameSettings?.GameVersion is { Length: > 0 } v ? v : Application.version;

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        // Read once, so that the button colour and the label of one filling agree.
        bool signedIn = SignedIn;
        var r = Refs;
        Game?.SetMusicAndSoundBGS(r?.SoundButton_UIKilnImage, r?.MusicButton_UIKilnImage);
        CheckServicesSignIn(signedIn);
        SetLOCTokens(signedIn, true);
        UISounds.Play(eAudio.UINewMenu);
        if (r?.VersionID_UIKilnText is { } version) version.text = GameVersion;
        if (r?.PlayerID_UIKilnText is { } id)
        {
            // A missing save counts as id 0, and ids of 0 or below leave the label empty: 42 shows
            // "ID: 42", 0 shows "".
            int playerId = Game?.SaveData?.PlayerId ?? 0;
            id.text = playerId > 0 ? "ID: " + playerId.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    public override void OnLOCChanged() => SetLOCTokens(SignedIn, true);

    /// <summary>
    /// The flag locChanged decides only about the font; the texts are set either way.
    /// </summary>
    public void SetLOCTokens(bool signedIn, bool locChanged)
    {
        if (Refs is not { } r) return;
        if (locChanged) ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        SetText(r.TitleText_UIKilnText, TOKEN("options_title"));
        SetText(r.SupportText_UIKilnText, TOKEN("support_button_text"));
        SetText(r.RateText_UIKilnText, TOKEN("rate_button_text"));
        SetText(r.GooglePlayText_UIKilnText, TOKEN(signedIn ? "gpgs_sign_out" : "gpgs_sign_in"));
        SetText(r.PrivacyText_UIKilnText, TOKEN("privacy_button_text"));
        SetText(r.LanguageText_UIKilnText, TOKEN("lang_title"));
        SetText(r.TermsText_UIKilnText, TOKEN("terms_button_text"));
        // The label draws no small capitals; the text is in capitals already, which reads the same.
        if (r.ObrixText_UIKilnText is { } obrix) obrix.style |= eFontStyle.SmallCaps;
        SetText(r.ObrixText_UIKilnText, TOKEN("created_by"));
    }

    static void SetText(UIKilnText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>
    /// Paints the button for the state it is given and does not ask the services: green with the
    /// sign-in text for false, red with the sign-out text for true. It also plays the click sound,
    /// even when there are no refs to paint.
    /// </summary>
    public void CheckServicesSignIn(bool signedIn)
    {
        UISounds.Play(eAudio.UIClick);
        var r = Refs;
        if (r is null) return;
        if (r.GooglePlayButton_UIKilnImage is { } image)
            image.sprite = Game?.GetSprite(signedIn ? "button_red_ui" : "button_green_ui") ?? image.sprite;
        SetText(r.GooglePlayText_UIKilnText, TOKEN(signedIn ? "gpgs_sign_out" : "gpgs_sign_in"));
        if (r.GooglePlayText_TextLabel is { } label)
        {
            // The current material's name picks the new one, so the label keeps its font and
            // changes only its colour. Without a material the name is "" and the colour alone is
            // looked up.
            var swapped = FontColourSwap(label.fontSharedMaterial?.name ?? "", signedIn ? "Red" : "Green");
            if (swapped is not null) label.fontSharedMaterial = swapped;
        }
    }

    /// <summary>
    /// The same font's material in another colour: the name up to and including its first "_", then the colour.
    /// Null (logged) when the fonts bundle has no such material; the caller keeps the current one.
    /// </summary>
    public static FontMaterial? FontColourSwap(string materialName, string colour)
    {
        // "Title_Green" with "Red" keeps "Title_" and asks for "Title_Red". A name with no "_"
        // loses its whole text, so only "Red" is asked for.
        int us = materialName.IndexOf('_');
        var name = (us >= 0 ? materialName[..(us + 1)] : "") + colour;
        var material = Game?.Resources?.GetAsset<FontMaterial>(AB.fonts, name, ".mat");
        if (material is null) Log.Error($"[UIOptions] The fonts bundle has no material '{name}'; the label keeps its look.");
        return material;
    }

    public override void SetCallbacks()
    {
        if (Refs is not { } r) return;
        r.BackButton_UIKilnButton?.Subscribe(() =>
        {
            UISounds.Play(eAudio.UIBackingUp);
            Close();
        });
        r.SoundButton_UIKilnButton?.Subscribe(() =>
        {
            // The toggle comes before the repaint, which has to show the new setting.
            Game?.ToggleSound();
            UISounds.Play(eAudio.UIClick);
            Game?.SetMusicAndSoundBGS(r.SoundButton_UIKilnImage, r.MusicButton_UIKilnImage);
        });
        r.MusicButton_UIKilnButton?.Subscribe(() =>
        {
            Game?.ToggleMusic();
            UISounds.Play(eAudio.UIClick);
            Game?.SetMusicAndSoundBGS(r.SoundButton_UIKilnImage, r.MusicButton_UIKilnImage);
        });
        r.SupportButton_UIKilnButton?.Subscribe(SupportEmail);
        r.RateButton_UIKilnButton?.Subscribe(ClickedRateUs);
        r.FacebookButton_UIKilnButton?.Subscribe(ClickedFacebook);
        r.TwitterButton_UIKilnButton?.Subscribe(ClickedTwitter);
        r.PrivacyButton_UIKilnButton?.Subscribe(ClickedPrivacyPolicy);
        r.TermsButton_UIKilnButton?.Subscribe(ClickedTerms);
        r.LanguageButton_UIKilnButton?.Subscribe(() =>
        {
            Close();
            UISounds.Play(eAudio.UIPositiveButton);
            UI?.ShowElement(eUIElement.LanguageSubscreen, false, null);
        });
        r.GooglePlayButton_UIKilnButton?.Subscribe(ClickedGoogleButton);
    }

    /// <summary>
    /// An empty link still gives the click sound but opens nothing.
    /// </summary>
    static void OpenIfSet(string link)
    {
        UISounds.Play(eAudio.UIClick);
        if (!string.IsNullOrEmpty(link)) OpenLink(link);
    }

    public void ClickedRateUs() => OpenIfSet(URL_ApplicationByPlatform);
    public void ClickedPrivacyPolicy() => OpenIfSet(URL_PrivacyPolicy);
    public void ClickedTerms() => OpenIfSet(URL_TermsOfService);
    public void ClickedFacebook() => OpenIfSet(URL_KilnObrixFacebook);
    public void ClickedTwitter() => OpenIfSet(URL_KilnObrixTwitter);

    public void SupportEmail()
    {
        UISounds.Play(eAudio.UIClick);
        OpenLink(SupportMailLink(Application.deviceModel, Application.operatingSystem, GameVersion));
    }

    /// <summary>The support mail link; every space is "%20" and every reserved or non-printable byte escaped.</summary>
    public static string SupportMailLink(string device, string os, string version)
    {
        // Subject and body are escaped before they are joined, so that an "&" or a line break in
        // the device name cannot end the body field early.
        var subject = MailEscape(SupportSubject);
        var body = MailEscape(string.Format(CultureInfo.InvariantCulture, SupportBody, device, os, version));
        return "mailto:" + SupportAddress + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>
    /// The escaping writes a space as "+", which a mail link would take literally. A real plus is
    /// "%2B" by then, so the replacement meets only spaces: "a b+c" becomes "a+b%2Bc", then
    /// "a%20b%2Bc".
    /// </summary>
    static string MailEscape(string text) => Application.EscapeURL(text).Replace("+", "%20");

    /// <summary>
    /// One button for both directions: a signed-in player is signed out at once, any other starts a
    /// sign-in that OnSignInAnswer finishes. Without services the tap does nothing.
    /// </summary>
    public void ClickedGoogleButton()
    {
        SignInProgress = false;
        var services = Services;
        if (services is null) return;
        if (services.Social_IsAuthenticated())
        {
            services.Social_SignOut();
            // The link flag is cleared before SaveGame, so the sign-out is part of what gets
            // saved.
            if (Game?.SaveData is { } save) save.socialLinked = false;
            Game?.SaveGame();
            CheckServicesSignIn(false);
            return;
        }
        // Raised before the call, because an answer given inside Social_SignIn must be able to
        // lower it again.
        SignInProgress = true;
        if (Refs?.GooglePlayButton_UIKilnButton is { } button) button.interactable = false;
        services.Social_SignIn(OnSignInAnswer);
    }

    /// <summary>
    /// Stores the answer in the save and unlocks the button. The popup may be gone by the time the
    /// answer comes, hence the IsAlive test.
    /// </summary>
    void OnSignInAnswer(bool success)
    {
        if (Game?.SaveData is { } save) save.socialLinked = success;
        Game?.SaveGame();
        // The button is usable again whatever the answer; a success shows as signed in at the next tick.
        if (Refs?.GooglePlayButton_UIKilnButton is { IsAlive: true } button) button.interactable = true;
        // After a success the flag stays up on purpose: it is what makes Tick repaint the button
        // as signed in.
        if (!success) SignInProgress = false;
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened) return;
        // The flag is tested first, so the services are asked only while a sign-in is pending.
        if (SignInProgress && SignedIn)
        {
            if (Refs?.GooglePlayButton_UIKilnButton is { } button) button.interactable = true;
            SignInProgress = false;
            CheckServicesSignIn(true);
        }
        TryEscapeClose();
    }
}
