/*
 * Checks how localised text is read from semicolon-separated files, looked up with fallbacks and
 * used to format time spans. KilnLoc and Storage hold static state, so the constructor writes two
 * language files to a temporary folder, points Storage at it and resets KilnLoc. Dispose puts the
 * old folder back, resets again and deletes the files; xUnit runs this pair around each test case.
 * The collection attribute keeps the class from running alongside others in the same collection.
 */
using Engine;

namespace Kiln.Tests.Text;

[Collection(KilnStatics.Name)]
public sealed class KilnLocTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kilnloc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the folder from before
    /// the constructor replaces it.
    /// </summary>
    readonly string previousFolder = Storage.ReadOnlyFolder;

    /// <summary>
    /// These lines end in CRLF while the French file uses bare line feeds, so the two files cover
    /// both endings.
    /// </summary>
    const string English =
        "token;text\r\n" +
        "play;Play\r\n" +
        "only_english;Only{DNT} here\r\n" +
        "date_time_years_short;{YEARS}y\r\n" +
        "date_time_days_short;{DAYS}d\r\n" +
        "date_time_hours_short;{HOURS}h\r\n" +
        "date_time_minutes_short;{MINUTES}m\r\n" +
        "date_time_seconds;{TIME}s\r\n" +
        "date_time_less_than_aminute;<1m\r\n";

    public KilnLocTests()
    {
        Directory.CreateDirectory(folder);
        Storage.ReadOnlyFolder = folder;
        KilnLoc.ResetForTests();
        File.WriteAllText(Path.Combine(folder, "English.csv"), English);
        // The file holds a backslash and an n in "Deux\nlignes". GetText returns a real line feed
        // for them, whereas ParseSingleCSV leaves the two characters alone.
        File.WriteAllText(Path.Combine(folder, "French.csv"), "token;text\nplay;Jouer\nplay_two;Deux\\nlignes\n");
    }

    public void Dispose()
    {
        Storage.ReadOnlyFolder = previousFolder;
        KilnLoc.ResetForTests();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void LfAndCrlfFilesReadAlike()
    {
        Assert.Equal("Play", KilnLoc.GetText("play", eKilnLocLanguage.English, null));
        Assert.Equal("Jouer", KilnLoc.GetText("play", eKilnLocLanguage.French, null));
        // Asking for a text in a given language also makes that language current, which is why the
        // next lookup, without a language, finds the French play_two.
        Assert.Equal(eKilnLocLanguage.French, KilnLoc.currentLanguage);
        Assert.Equal("Deux\nlignes", KilnLoc.GetText("play_two"));
    }

    [Fact]
    public void LookupFallsBackToEnglishThenToTheToken()
    {
        KilnLoc.ChangeLanguage(eKilnLocLanguage.French);
        Assert.Equal("Only here", KilnLoc.GetText("only_english"));
        Assert.Equal("missing_token", KilnLoc.GetText("missing_token"));
        Assert.Equal("", KilnLoc.GetText(""));
        // play_two is absent from the English table, so the list must include the tokens of the
        // current language.
        Assert.Equal(new[] { "play", "play_two" }, KilnLoc.GetTokensBeginningWith("play"));
    }

    [Fact]
    public void MissingFileIsLoggedAndLeavesEnglishBehind()
    {
        using var log = Log.Capture();
        // The constructor writes no German file, so "Play" can come from the English table alone.
        Assert.Equal("Play", KilnLoc.GetText("play", eKilnLocLanguage.German, null));
        Assert.Contains("[KilnLoc] Language file not found German", log.Errors);
    }

    [Fact]
    public void BadLinesAreReportedAndSkipped()
    {
        using var log = Log.Capture();
        var table = KilnLoc.ParseSingleCSV("header\n\na;1\nb;2;3\nnodelimiter\na;again\nc;x\\ny", eKilnLocLanguage.Italian, false);
        Assert.Equal(new[] { "a", "c" }, table.Keys);
        Assert.Equal("1", table["a"]);
        Assert.Equal("x\\ny", table["c"]);
        Assert.Equal(new[]
        {
            "[KilnLoc] Error parsing language Italian, line 3 is not split correctly for delimiter ;",
            "[KilnLoc] Error parsing language Italian, line 4 is not split correctly for delimiter ;",
            "[KilnLoc] Error parsing language Italian, duplicate token a on line 5",
        }, log.Errors);
        Assert.Empty(KilnLoc.ParseSingleCSV("token;text\r\n", eKilnLocLanguage.English, true));
    }

    /// <summary>
    /// 59 minutes 30 seconds is rounded to 60 with no carry into the hours. Minutes get two digits
    /// after an hour part, as in "3h 05m", but not on their own, and parts that are zero are left
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1, 59, 30, "1h 60m")]   // left-over seconds round the minutes up
    [InlineData(2, 0, 0, "2h")]
    [InlineData(3, 5, 0, "3h 05m")]
    [InlineData(0, 4, 0, "4m")]
    [InlineData(0, 4, 9, "4m 9s")]
    [InlineData(0, 0, 9, "9s")]
    public void CondensedTimeLeft(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, KilnLoc.ToCondensedHMSLeftString(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// 400 days are 365 + 35. Smaller remainders are cut, not rounded: 3.9 days give "3d", and
    /// 0.001 days, or 86.4 seconds, give "1m". 0.0001 days are 8.64 seconds, below a minute.
    /// </summary>
    [Theory]
    [InlineData(400.0, "1y 35d")]
    [InlineData(365.5, "1y")]      // half a day over a year shows no days
    [InlineData(3.9, "3d")]
    [InlineData(0.5, "12h")]
    [InlineData(0.001, "1m")]
    [InlineData(0.0001, "<1m")]
    public void FormattedSpanUsesItsLargestUnit(double days, string expected) =>
        Assert.Equal(expected, KilnLoc.LocalizedFormattedSpan(TimeSpan.FromDays(days)));

    [Fact]
    public void SubstringTokensComeInPairs()
    {
        var tokens = KilnLocSubStringToken.CreateFromStringPairs("{A}", "1", "{B}", "2");
        Assert.Equal("1+2+1", tokens[1].Replace(tokens[0].Replace("{A}+{B}+{A}")));
        using var log = Log.Capture();
        // A placeholder without a value makes the whole call return an empty result and log one
        // error; the complete pair before it is not kept.
        Assert.Empty(KilnLocSubStringToken.CreateFromStringPairs("{A}", "1", "{B}"));
        Assert.Single(log.Errors);
    }
}
