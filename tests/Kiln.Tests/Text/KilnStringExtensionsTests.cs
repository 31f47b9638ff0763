/*
 * Checks the string helpers for formatting, cutting, searching, parsing and comparing versions,
 * largely through tables of input and expected output. Results that depend on number formats run
 * inside a CultureScope, so the machine's own culture does not decide them. The version tests form
 * a class of their own in the KilnStatics collection and reset the engine's state for each case,
 * because bad versions are reported through the shared log.
 */
using Engine;

namespace Kiln.Tests.Text;

public class KilnStringExtensionsTests
{
    [Fact]
    public void FormattedLeavesBracesAloneWithoutArguments()
    {
        using var culture = new CultureScope("en-US");
        // Without arguments the text comes back untouched, even doubled braces. As soon as there
        // is an argument, the usual format rules apply and "{{x}}" turns into "{x}".
        Assert.Equal("{0} of {1}", "{0} of {1}".Formatted());
        Assert.Equal("{{x}}", "{{x}}".Formatted());
        Assert.Equal("3 of 5", "{0} of {1}".Formatted(3, 5));
        Assert.Equal("{x} 1,234.5", "{{x}} {0:n1}".Formatted(1234.5));
    }

    /// <summary>
    /// Placeholders are replaced as plain text, so "{0:n0}" is not recognised and stays. A null
    /// argument leaves its placeholder standing. In the last row {0} becomes "{1}", which the next
    /// step turns into "x".
    /// </summary>
    [Theory]
    [InlineData("{0}/{0}", "7", null, "7/7")]
    [InlineData("Hi {0}", null, null, "Hi {0}")]
    [InlineData("{1} and {0}", "a", "b", "b and a")]
    [InlineData("{0:n0}", "a", null, "{0:n0}")]
    [InlineData("{0}", "{1}", "x", "x")]   // each step works on the result of the one before
    public void CFormatReplacesPlaceholdersLiterally(string input, string? a, string? b, string expected) =>
        Assert.Equal(expected, input.CFormat(a, b));

    [Fact]
    public void CFormatWritesValueArgumentsPlainly()
    {
        // Grouped digits would read -1.234 in this culture, so -1234 shows that no grouping is
        // applied.
        using var culture = new CultureScope("de-DE");
        Assert.Equal("-1234 / 5 / {2}", "{0} / {1} / {2}".CFormat(-1234, 5, (string?)null));
    }

    /// <summary>
    /// A run of capitals stays together up to the one that starts the next word, as in "UI Element
    /// Def". Digits and underscores start no new word, the first letter is raised, and null comes
    /// back as null.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("maxBallLevel", "Max Ball Level")]
    [InlineData("UIElementDef", "UI Element Def")]
    [InlineData("ShowFPSCounter", "Show FPS Counter")]
    [InlineData("Level2Up", "Level2Up")]
    [InlineData("tiltAmount", "Tilt Amount")]
    [InlineData("max_ball", "Max_ball")]
    public void SplitPascalCaseSplitsAsciiWordBoundaries(string? input, string? expected) =>
        Assert.Equal(expected, input.SplitPascalCase());

    /// <summary>
    /// An underscore is dropped and the character after it raised; the first letter is otherwise
    /// left alone. In "a__b" the character after the first underscore is the second one, which
    /// therefore survives. A final underscore has nothing after it and stays.
    /// </summary>
    [Theory]
    [InlineData("max_ball_level", "maxBallLevel")]
    [InlineData("_x", "X")]
    [InlineData("x_", "x_")]
    [InlineData("a__b", "a_b")]
    [InlineData("a_1", "a1")]
    [InlineData("b", "b")]
    public void ToTitleCaseJoinsUnderscoreWords(string input, string expected) => Assert.Equal(expected, input.ToTitleCase());

    /// <summary>
    /// The postfix is cut at the last underscore but the prefix ends at the first, so
    /// "Button_Play_2" gives "Button_Play" and "Button". Without an underscore these three return
    /// the whole input. The extension starts at the last dot.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play", "Play", "Play", "Play")]
    [InlineData("Button_Play_2", "Button_Play", "Button", "2", "Button_Play_2")]
    [InlineData("icon.sheet.png", "icon.sheet.png", "icon.sheet.png", "icon.sheet.png", "icon.sheet")]
    public void CuttingAtMarkers(string input, string noPostfix, string prefix, string postfix, string noExtension)
    {
        Assert.Equal(noPostfix, input.RemoveUnderscorePostfix());
        Assert.Equal(prefix, input.GetPrefix());
        Assert.Equal(postfix, input.GetPostfix());
        Assert.Equal(noExtension, input.RemoveExtension());
    }

    [Fact]
    public void SmallCuttersAndReplacers()
    {
        Assert.Equal("Ball", "Ball(Clone)".RemoveAllAfterFirstChar('('));
        Assert.Equal("Ball", "Ball".RemoveAllAfterFirstChar('('));
        // The cut is made at the last dot even when a slash follows it, so the "b/c" part goes
        // too. Text without a dot gets no extension added.
        Assert.Equal("a.png", "a.b/c".ReplaceExtension(".png"));
        Assert.Equal("abc", "abc".ReplaceExtension(".png"));
        Assert.Equal("a-b-X", "a-b-c".ReplaceLastOccurrence("c", "X"));
        // A missing search text throws here, whereas RemoveLastOccurance returns its input
        // unchanged.
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".ReplaceLastOccurrence("z", "X"));
        Assert.Equal("a/b", "a/b/c".RemoveLastOccurance("/c"));
        Assert.Equal("a/b/c", "a/b/c".RemoveLastOccurance("z"));
        Assert.Equal("x/y/z", @"x\y\z".NormalizePath());
        Assert.Equal("x.y.z", "x/y/z".NormalizePath('/', '.'));
        Assert.Equal("Assets/a.png", "C:/proj/Assets/a.png".RelativeToAssets());
        Assert.Equal("a.png", "a.png".RelativeToAssets());
        Assert.Equal(12, "Ball_12".GetPostfixValue());
        Assert.Equal(0, "Ball_x".GetPostfixValue());
        // GetPostfixValue answers 0 both for a real 0 and for no number; the Try form tells the
        // two apart.
        Assert.False("Ball_x".TryGetPostfixValue(out _));
        // One level is four spaces.
        Assert.Equal("        x", "x".TabIn(2));
        // A run of white space shrinks to a single space and does not vanish.
        Assert.Equal("a b c", "a \t\n b   c".RemoveWhitespaces());
        Assert.Equal("ab", "abc".GetPortion(2));
        Assert.Equal("abc", "abc".GetPortion(10));
        Assert.Equal('c', "abc".Last());
        Assert.Equal("aXc", "abc".ReplaceAt(1, 'X'));
        Assert.Equal("aBc", "abc".ToUpperAt(1));
        // The overload with a name also checks the exception's ParamName.
        Assert.Throws<ArgumentNullException>("input", () => ((string)null!).ReplaceAt(0, 'x'));
        // The index equal to the length is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".ReplaceAt(3, 'x'));
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".ToUpperAt(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".ToUpperAt(-1));
        Assert.Throws<ArgumentNullException>("input", () => ((string)null!).ToUpperAt(0));
        // An empty string counts as missing here, not just null.
        Assert.Equal("fallback", "".IfNullUse("fallback"));
        Assert.Equal("kept", "kept".IfEmpty("fallback"));
    }

    [Theory]
    [InlineData("abc", "bc", true)]
    [InlineData("abc", "", true)]
    [InlineData("abc", "Bc", false)]
    [InlineData("bc", "abc", false)]
    [InlineData(null, "a", false)]
    [InlineData("a", null, false)]
    public void EndsWithFastComparesCodeUnits(string? input, string? postfix, bool expected)
    {
        Assert.Equal(expected, input.EndsWithFast(postfix));
        // Reversing both texts turns an ending into a beginning, so the same rows test
        // StartsWithFast: "abc" with "bc" becomes "cba" with "cb".
        string? Reverse(string? s) => s is null ? null : new string(s.Reverse().ToArray());
        Assert.Equal(expected, Reverse(input).StartsWithFast(Reverse(postfix)));
    }

    [Fact]
    public void SearchingForOccurrences()
    {
        // Occurrences are counted from 1: the dots sit at 1 and 3, so the second is at 3. Asking
        // for number 0 gives -1, like asking for too many.
        Assert.Equal(3, "a.b.c".IndexOfNth('.', 2));
        Assert.Equal(-1, "a.b".IndexOfNth('.', 2));
        Assert.Equal(-1, "a.b".IndexOfNth('.', 0));
        // Matches may overlap, since the search moves on by one character and not by the length of
        // the match.
        Assert.Equal(new[] { 0, 1, 2 }, "aaaa".IndicesOf("aa"));
        Assert.Empty("aaaa".IndicesOf(""));
        Assert.True("Hello".ContainsCI("ELL"));
        Assert.False("Hello".Contains("ELL", StringComparison.Ordinal));
    }

    [Fact]
    public void LinesAreCountedAndSplitAtLineFeedsOnly()
    {
        // The count is the number of line feeds, so two lines with one break give 1.
        Assert.Equal(1, "a\nb".GetLineCount());
        Assert.Equal(2, "\n\n".GetLineCount());
        Assert.Equal(0, "a\r".GetLineCount());
        Assert.Equal(0, ((string?)null).GetLineCount());
        // Empty lines are dropped, while a carriage return before the line feed stays in the text.
        Assert.Equal(new[] { "a", "b" }, "a\n\nb\n".GetLines());
        Assert.Equal(new[] { "a\r", "b" }, "a\r\nb".GetLines());
    }

    /// <summary>
    /// Letters appear scattered, not from left to right: 0.05 shows the first and fifth, 0.12 adds
    /// the eighth, and at 0.62 just the B is still hidden. The text is complete by 0.75, before
    /// progress reaches 1, and NaN shows it in full as well.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "A---E---")]
    [InlineData(0f, "--------")]
    [InlineData(0.75f, "ABCDEFGH")]
    [InlineData(float.NaN, "ABCDEFGH")]
    [InlineData(0.62f, "A-CDEFGH")]
    [InlineData(0.12f, "A---E--H")]
    public void UnlockStringRevealsByProgress(float progress, string expected) =>
        Assert.Equal(expected, "ABCDEFGH".UnlockStringBasedOnProgress(progress));

    [Fact]
    public void UnlockStringKeepsBlanks() => Assert.Equal("- --", "A BC".UnlockStringBasedOnProgress(0f));

    [Fact]
    public void HexColoursReadTheirLeadingPairs()
    {
        var opaque = "f660aaff".HexToRGB();
        Assert.Equal(Color.FromBytes(0xf6, 0x60, 0xaa, 0xff), opaque);
        Assert.Equal(Color.FromBytes(0xF6, 0x60, 0xAA, 0x80), "F660AA80".HexToRGBA());
        // ThrowsAny accepts types derived from ArgumentException, while Throws on the next line
        // wants exactly the named type.
        Assert.ThrowsAny<ArgumentException>(() => "f660".HexToRGB());
        Assert.Throws<FormatException>(() => "zz0000".HexToRGB());
    }

    enum eSample { Slow_Motion, Fast }

    [Fact]
    public void EnumNamesParseCaseSensitively()
    {
        Assert.Equal(eSample.Fast, "Fast".ToEnum<eSample>());
        // Digits are read as the underlying value, and Fast has the value 1.
        Assert.Equal(eSample.Fast, "1".ParseEnum<eSample>());
        Assert.Equal(eSample.Slow_Motion, "Slow_Motion".ToEnum(typeof(eSample)));
        Assert.Throws<ArgumentException>(() => "fast".ParseEnum<eSample>());
    }

    [Fact]
    public void UnixTimesCountFromTheEpoch()
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 30, DateTimeKind.Utc), "90".UnixTimeSecondsToDateTime());
        // The fraction is kept as 500 milliseconds, and reading it needs a culture with a decimal
        // point.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), "1.5".UnixTimeSecondsToDateTime());
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 2, DateTimeKind.Utc), "2000".UnixTimeMilliSecondsToDateTime());
        // DateTime equality compares ticks and ignores the kind, so UTC has to be checked
        // separately.
        Assert.Equal(DateTimeKind.Utc, KilnStringExtensions.EpochTime.Kind);
    }

    [Fact]
    public void SafeParsingAnswersZeroForGarbage()
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(42, "42".SafeParseInt());
        // The text must be a number as a whole; the leading 4 is not salvaged.
        Assert.Equal(0, "4x".SafeParseInt());
        Assert.Equal(1.5f, "1.5".SafeParseFloat());
        Assert.Equal(0f, "abc".SafeParseFloat());
        Assert.Equal("Hello World", "hello world".ToProperCase());
    }
}

[Collection(KilnStatics.Name)]
public class VersionComparisonTests
{
    /// <summary>
    /// The two flags are the answers for "greater or equal" and "greater"; equal versions give true
    /// and false. Parts compare as numbers, so 1.10 is above 1.9, which a text comparison would
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false, false)]   // a missing part counts below 0
    [InlineData("1.2.0", "1.2", true, true)]
    [InlineData("1.10", "1.9", true, true)]
    [InlineData("1.2.3", "1.2.3", true, false)]
    [InlineData("0.9", "1.0", false, false)]
    public void VersionsCompareByParts(string a, string b, bool greaterEqual, bool greater)
    {
        using var host = KilnStatics.Reset();
        Assert.Equal(greaterEqual, a.VersionGreaterEqual(b));
        Assert.Equal(greater, a.VersionGreater(b));
    }

    /// <summary>
    /// Either side can be the unreadable one: in the second row it is "1", since a version needs at
    /// least two parts. Negative parts are refused too. The caller gets false and one logged error,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("abc", "1.0")]
    [InlineData("1.0", "1")]
    [InlineData("1.-1", "1.0")]
    public void AnUnreadableVersionLogsAndAnswersFalse(string a, string b)
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        Assert.False(a.VersionGreater(b));
        Assert.Single(log.Errors);
    }
}
