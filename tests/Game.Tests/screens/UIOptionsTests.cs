/*
 * Opens the options screen in a running test game, clicks its buttons through Refs, and reads the
 * result from labels, sprites, save data, recorded service calls and opened links. xUnit builds a
 * new instance of the class for each case, so the game in the field is not shared between cases,
 * and Dispose ends it. Sign-ins wait until the test answers them, which lets a test look at the
 * screen before and after an answer. Effects that take time, such as links and screen changes, are
 * read after some frames have run.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class UIOptionsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test puts the restarted game here so that Dispose ends
    /// that one.
    /// </summary>
    ScreenGame g = new();

    public void Dispose() => g.Dispose();

    UIOptions Open() => g.Open<UIOptions>(eUIElement.OptionsSubscreen);

    [Theory]
    [InlineData(0, "")]
    [InlineData(1234, "ID: 1234")]
    public void TheScreenShowsVersionPlayerIdAndTexts(int playerId, string idLine)
    {
        // The id goes in before the screen opens. Id 0 must leave the line empty, not show "ID:
        // 0".
        g.Game.SaveData.PlayerId = playerId;
        // Clearing the log here limits the error check at the end to what opening the screen
        // writes.
        g.Logs.Clear();
        var r = Open().Refs!;

        Assert.Equal(idLine, r.PlayerID_UIKilnText!.text);
        Assert.Equal("2.3.4", r.VersionID_UIKilnText!.text);
        Assert.Equal(TOKEN("options_title"), r.TitleText_UIKilnText!.text);
        Assert.Equal(TOKEN("created_by"), r.ObrixText_UIKilnText!.text);
        foreach (var label in new[] { r.SupportText_UIKilnText, r.RateText_UIKilnText, r.PrivacyText_UIKilnText, r.TermsText_UIKilnText, r.LanguageText_UIKilnText })
            Assert.DoesNotContain("_", label!.text);              // every token has its text
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void SwitchesAreSavedShownAndAppliedAtTheNextStart()
    {
        var r = Open().Refs!;
        Assert.Equal("button_green_square_ui", r.SoundButton_UIKilnImage!.sprite!.Name);

        // One click flips a switch from on (green) to off (red), and the sprite must change
        // without a frame in between.
        ScreenGame.Click(r.SoundButton_UIKilnButton);
        ScreenGame.Click(r.MusicButton_UIKilnButton);

        Assert.Equal("button_red_square_ui", r.SoundButton_UIKilnImage.sprite!.Name);
        Assert.Equal("button_red_square_ui", r.MusicButton_UIKilnImage!.sprite!.Name);
        // The flags are read from the restarted game, so they must have reached the save and not
        // just memory.
        g = g.Restart();
        var again = g;
        Assert.True(again.Game.SaveData.soundDisabled);
        Assert.True(again.Game.SaveData.musicDisabled);
        var r2 = again.Open<UIOptions>(eUIElement.OptionsSubscreen).Refs!;
        Assert.Equal("button_red_square_ui", r2.SoundButton_UIKilnImage!.sprite!.Name);
        // A click in the restarted game flips the loaded value back, from disabled to enabled.
        ScreenGame.Click(r2.SoundButton_UIKilnButton);
        Assert.False(again.Game.SaveData.soundDisabled);
        Assert.Equal("button_green_square_ui", r2.SoundButton_UIKilnImage.sprite!.Name);
    }

    [Fact]
    public void SigningOutTurnsTheButtonGreenAtOnceAndSavesTheLink()
    {
        // The linked state has to exist before the screen opens, or the button would offer signing
        // in instead of out.
        g.Services.AnswerSignIn(true);                            // the start-up sign-in
        var options = Open();
        var r = options.Refs!;
        Assert.Equal("button_red_ui", r.GooglePlayButton_UIKilnImage!.sprite!.Name);
        Assert.Equal(TOKEN("gpgs_sign_out"), r.GooglePlayText_UIKilnText!.text);
        Assert.Equal("BSFBD_Red", r.GooglePlayText_TextLabel!.fontSharedMaterial!.name);

        ScreenGame.Click(r.GooglePlayButton_UIKilnButton);

        // No frames run after the click, so the sign-out, the save flag and the new look must all
        // be done within the click itself.
        Assert.Equal(1, g.Services.SignOuts);
        Assert.False(g.Game.SaveData.socialLinked);
        Assert.Equal("button_green_ui", r.GooglePlayButton_UIKilnImage.sprite!.Name);
        Assert.Equal(TOKEN("gpgs_sign_in"), r.GooglePlayText_UIKilnText.text);
        Assert.Equal("BSFBD_Green", r.GooglePlayText_TextLabel.fontSharedMaterial!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignInGreysTheButtonUntilItsAnswerWhateverTheAnswer(bool success)
    {
        // A refused start-up sign-in ends that request and leaves the button free to start a new
        // one.
        g.Services.AnswerSignIn(false);
        var options = Open();
        var r = options.Refs!;
        // Counted after the start-up sign-in, so the difference of one belongs to the click.
        int before = g.Services.SignIns;

        ScreenGame.Click(r.GooglePlayButton_UIKilnButton);
        Assert.Equal(before + 1, g.Services.SignIns);
        Assert.False(r.GooglePlayButton_UIKilnButton!.interactable);
        // Ten frames without an answer must not free the button; the answer does that.
        g.Frames(10);
        Assert.False(r.GooglePlayButton_UIKilnButton.interactable);

        g.Services.AnswerSignIn(success);
        g.Frames(2);

        Assert.True(r.GooglePlayButton_UIKilnButton.interactable);
        Assert.Equal(success, g.Game.SaveData.socialLinked);
        // Success links the account, so the button turns red for signing out; a failure leaves it
        // green for another try.
        Assert.Equal(success ? "button_red_ui" : "button_green_ui", r.GooglePlayButton_UIKilnImage!.sprite!.Name);
        Assert.False(options.SignInProgress);
    }

    [Fact]
    public void TheSupportMailIsEscapedWithoutPlusSigns()
    {
        var link = UIOptions.SupportMailLink("Pixel 9", "Android 15", "2.3.4");
        Assert.Equal(
            "mailto:support@glimmerun.example?subject=Glimmerun%20Support%20Request&body=Please%20enter%20your%20message%20here" +
            "%0A%0A%0A%0A______%0A%0APlease%20Do%20Not%20Modify%20This%0A%0ADevice%3A%20Pixel%209%0A%0AOS%3A%20Android%2015" +
            "%0A%0AGame%20Version%3A%202.3.4%0A%0A______", link);
        // The unescaped body in the link above is 129 characters long. With three characters in
        // place of each inserted value (7, 10 and 5 long) it comes to 116, the length held here.
        Assert.Equal(116, UIOptions.SupportBody.Length);

        // Through the button, the engine's opener gets exactly this text (a "+" in the device name is escaped too).
        var r = Open().Refs!;
        ScreenGame.Click(r.SupportButton_UIKilnButton);
        g.Frames(2);
        var sent = Assert.Single(g.Links);
        Assert.Equal(UIOptions.SupportMailLink(Application.deviceModel, Application.operatingSystem, "2.3.4"), sent);
        Assert.DoesNotContain("+", sent);
    }

    [Fact]
    public void LinkButtonsOpenTheirLinksAndAnEmptyLinkOnlyClicks()
    {
        var r = Open().Refs!;
        ScreenGame.Click(r.PrivacyButton_UIKilnButton);
        ScreenGame.Click(r.TermsButton_UIKilnButton);
        ScreenGame.Click(r.RateButton_UIKilnButton);
        g.Frames(2);
        // The expected links go through Uri as well, because the comparison is by exact text;
        // their order is the order of the clicks.
        Assert.Equal(new[] { UIOptions.URL_PrivacyPolicy, UIOptions.URL_TermsOfService, UIOptions.URL_ApplicationByPlatform }
            .Select(l => new Uri(l).AbsoluteUri), g.Links);

        // The link is static and outlives this test, so the finally block puts it back even when
        // an assertion fails.
        var saved = UIOptions.URL_KilnObrixFacebook;
        try
        {
            UIOptions.URL_KilnObrixFacebook = "";
            ScreenGame.Click(r.FacebookButton_UIKilnButton);
            g.Frames(2);
            // Still the three links from the clicks above: the empty one added nothing.
            Assert.Equal(3, g.Links.Count);
        }
        finally { UIOptions.URL_KilnObrixFacebook = saved; }
    }

    [Fact]
    public void AMissingColourMaterialKeepsTheCurrentOne()
    {
        var options = Open();
        var label = options.Refs!.GooglePlayText_TextLabel!;
        var before = label.fontSharedMaterial;
        // The swap keeps the name up to the underscore and replaces the colour after it, so this
        // looks for "BSFBD_Purple". A material that is not found gives null and an error naming
        // it.
        Assert.Null(UIOptions.FontColourSwap("BSFBD_Green", "Purple"));
        Assert.Contains(g.Errors(), e => e.Contains("BSFBD_Purple"));
        Assert.Same(before, label.fontSharedMaterial);
        Assert.Equal("Arial_Red", UIOptions.FontColourSwap("Arial_Green", "Red")!.name);
    }

    [Fact]
    public void LanguageClosesTheOptionsAndOpensTheList()
    {
        var options = Open();
        ScreenGame.Click(options.Refs!.LanguageButton_UIKilnButton);
        // Closing one screen and opening the other takes frames, so both states are read after 30.
        g.Frames(30);
        Assert.True(options.IsClosed);
        Assert.True(g.Element<UILanguageScreen>(eUIElement.LanguageSubscreen).IsOpened);
    }
}
