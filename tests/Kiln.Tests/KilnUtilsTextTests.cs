/*
 * Exercises the static text, number, enum, path and diagnostic helpers of KilnUtils by calling
 * each with literal input and comparing the exact result. Theories run one method body over rows
 * of input, and facts hold cases that need several related calls. The size and integer-parsing
 * tests run inside WithCulture, which swaps the current culture while a delegate runs and then
 * puts it back. The memory log test reads the shared KilnUtils.MemLogBuilder between two reports,
 * so its steps depend on their order.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Kiln.Tests;

public class KilnUtilsTextTests
{
    [Fact]
    public void XorStringUsesOnlyTheLowSixteenBits()
    {
        Assert.Equal("", KilnUtils.XORString("", 1234));
        // 0x70000 has only zero bits in its low half, so every character is XORed with 0 and comes
        // back unchanged.
        Assert.Equal("Glimmerun", KilnUtils.XORString("Glimmerun", 0x70000));
        // 0x1_2345, 0x7_2345 and 0x2345 share the low sixteen bits, so they must act as one key:
        // the first two give equal text, and the third undoes it because XOR with the same value
        // twice restores each character.
        var once = KilnUtils.XORString("Glimmerun ★", 0x1_2345);
        Assert.Equal(once, KilnUtils.XORString("Glimmerun ★", 0x7_2345));
        Assert.NotEqual("Glimmerun ★", once);
        Assert.Equal("Glimmerun ★", KilnUtils.XORString(once, 0x2345));
    }

    [Theory]
    [InlineData("FF8000", 255, 128, 0)]
    [InlineData("91e5ffFF", 0x91, 0xE5, 0xFF)]   // an alpha pair is ignored
    [InlineData("000000", 0, 0, 0)]
    public void HexToColorReadsSixDigits(string hex, int r, int g, int b)
    {
        var c = KilnUtils.HexToColor(hex);
        Assert.Equal((r, g, b, 1f), (c.R8, c.G8, c.B8, c.a));
        // The way back writes six upper-case digits, so the input is cut and raised to match:
        // 91e5ffFF returns as 91E5FF.
        Assert.Equal(hex[..6].ToUpperInvariant(), KilnUtils.ColorToHex(c));
    }

    [Theory]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    [InlineData("#FF000")]
    public void HexToColorRejectsWhatIsNotSixHexDigits(string hex)
    {
        // Either exception type passes. Record.Exception gives null when the call succeeds, in
        // which case the pattern fails and the message reads "nothing thrown".
        var e = Record.Exception(() => KilnUtils.HexToColor(hex));
        Assert.True(e is ArgumentException or FormatException, e?.GetType().Name ?? "nothing thrown");
    }

    /// <summary>
    /// Units change at powers of 1024: 1536 / 1024 gives 1.50 KB and 3 * 1024^3 gives 3.00 GB.
    /// Below 1024, negative numbers included, the count stays in bytes without decimals.
    /// </summary>
    [Theory]
    [InlineData(1023L, "1023B", "1023 Bytes")]
    [InlineData(1024L, "1.00KB", "1.00 KB")]
    [InlineData(1536L, "1.50KB", "1.50 KB")]
    [InlineData(1048576L, "1.00MB", "1.00 MB")]
    [InlineData(3221225472L, "3.00GB", "3.00 GB")]
    [InlineData(-5L, "-5B", "-5 Bytes")]
    public void SizeTextPicksTheLargestUnit(long bytes, string text, string appended)
    {
        // The rows expect a point as decimal separator, which a machine culture such as German
        // would turn into a comma.
        WithCulture(CultureInfo.InvariantCulture, () =>
        {
            Assert.Equal(text, KilnUtils.GetSizeText(bytes));
            var b = new StringBuilder("x=");
            // This overload appends, so the "x=" already in the builder must survive, and it words
            // the unit differently from the string overload.
            KilnUtils.GetSizeText(b, bytes);
            Assert.Equal("x=" + appended, b.ToString());
        });
    }

    [Fact]
    public void MemoryLogReusesOneBuilderAndEndsWithDeviceMemory()
    {
        var shortLog = KilnUtils.GetMemoryLog(true);
        Assert.StartsWith("Memory:\nTUA: ", shortLog);
        Assert.Matches(@"\nDVM: \d+ MB$", shortLog);
        // Read only after a first report, so that a builder exists to compare with after the
        // second one.
        var builder = KilnUtils.MemLogBuilder;
        Assert.NotNull(builder);
        var longLog = KilnUtils.GetMemoryLog(false);
        // Six lines are the "Memory:" heading and five entries.
        Assert.Equal(6, longLog.Split('\n').Length);
        Assert.StartsWith("Memory:\nTotal Allocated: ", longLog);
        // The second report was written into the same builder, cleared first.
        Assert.Same(builder, KilnUtils.MemLogBuilder);
        Assert.Equal(longLog, builder!.ToString());
    }

    /// <summary>
    /// 11, 12, 13 and 111 take "th" although they end in 1, 2 or 3, while 22 and 103 follow their
    /// last digit. Zero and -1 get no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(22, "22nd")]
    [InlineData(103, "103rd")]
    [InlineData(111, "111th")]
    public void OrdinalSuffixes(int n, string expected) => Assert.Equal(expected, KilnUtils.GetNumberString(n));

    /// <summary>
    /// 90061 is 25 * 3600 + 60 + 1. A positive time leaves the hour unpadded, whereas zero and
    /// negative input give the fixed 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(-3.0, "00:00:00")]
    [InlineData(90061.0, "25:01:01")]   // hours run past a day
    [InlineData(59.9996, "0:01:00")]    // millisecond precision, rounded
    public void TimeLeft(double seconds, string expected) => Assert.Equal(expected, KilnUtils.GetTimeLeftString(seconds));

    /// <summary>
    /// 7000 is 3600 + 56 * 60 + 40. Seconds are not padded, and a fraction is dropped, so 65.9
    /// reads like 65.
    /// </summary>
    [Theory]
    [InlineData(7000f, "1:56:40")]
    [InlineData(65f, "0:01:5")]
    [InlineData(65.9f, "0:01:5")]
    public void SecondsToTimeString(float seconds, string expected) =>
        Assert.Equal(expected, KilnUtils.ConvertSecondsToTimeString(seconds));

    [Theory]
    [InlineData(-3, "")]
    [InlineData(4, "IV")]
    [InlineData(10, "X")]
    [InlineData(12, "X+")]
    public void RomanNumeralsClampToTheTable(int n, string expected) => Assert.Equal(expected, KilnUtils.ConvertIntToRomanNumeral(n));

    /// <summary>
    /// Pairs count from the right, so index 0 of 123456789 is 89, index 1 is 67, and index 4 is the
    /// lone leading 1.
    /// </summary>
    [Theory]
    [InlineData(123456789, 0, 89)]
    [InlineData(123456789, 1, 67)]
    [InlineData(123456789, 4, 1)]
    public void TwoDigitPairs(int value, int index, int expected) => Assert.Equal(expected, KilnUtils.GetTwoDigits(value, index));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-12345, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(99999, 5)]
    [InlineData(int.MaxValue, 10)]
    public void DigitCount(int value, int expected) => Assert.Equal(expected, KilnUtils.GetDigitCount(value));

    [Theory]
    [InlineData("1,234", true, 1234)]
    [InlineData("42", true, 42)]
    [InlineData("-5", false, 0)]
    [InlineData(" 7", false, 0)]
    [InlineData("1.5", false, 0)]
    public void ParsesInvariantIntegersWithGroups(string text, bool ok, int value)
    {
        // German swaps the roles of comma and point, so "1,234" giving 1234 here proves that the
        // current culture is ignored.
        WithCulture(new CultureInfo("de-DE"), () =>
        {
            Assert.Equal(ok, KilnUtils.TryPraseIntCS(text, out int parsed));
            if (ok) Assert.Equal(value, parsed);
        });
    }

    [Fact]
    public void NumberRunsStepTowardsTheLast()
    {
        Assert.Equal(new[] { 3, 2, 1 }, KilnUtils.GetArray(3, 1));
        Assert.Equal(new[] { 2 }, KilnUtils.GetArray(2, 2));
        Assert.Equal(new List<int> { -1, 0, 1 }, KilnUtils.GetNumberList(-1, 1));
    }

    enum Three { A, B, C }

    [Fact]
    public void EnumCountAndCast()
    {
        Assert.Equal(3, KilnUtils.GetEnumCount(typeof(Three)));
        Assert.Equal(Three.C, KilnUtils.IntToEnum(typeof(Three), 2));
        // 7 names no member of Three; the conversion must still keep the number instead of
        // throwing.
        Assert.Equal((Three)7, KilnUtils.IntToEnum(typeof(Three), 7));
    }

    /// <summary>
    /// Text before "Assets" is cut and backslashes become slashes, but only when something precedes
    /// the folder; otherwise the path returns as given.
    /// </summary>
    [Theory]
    [InlineData(@"C:\proj\Assets\Art\a.png", "Assets/Art/a.png")]
    [InlineData(@"Assets\Art\a.png", @"Assets\Art\a.png")]   // at the very start: unchanged
    [InlineData("/home/x/art", "/home/x/art")]
    public void AssetPaths(string path, string expected) => Assert.Equal(expected, KilnUtils.AbsoluteToAssetPath(path));

    [Fact]
    public void FileSizeOfAMissingFileIsZero()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kiln-size-{Guid.NewGuid():N}");
        Assert.Equal(0, KilnUtils.GetFileSize(path));
        File.WriteAllBytes(path, new byte[37]);
        try { Assert.Equal(37, KilnUtils.GetFileSize(path)); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void CallStackStartsAtItself()
    {
        // The expected text contains this method's name, and the verbose form its class name too,
        // so renaming either breaks the test.
        Assert.StartsWith("GetCallStack -> CallStackStartsAtItself", KilnUtils.GetCallStack());
        Assert.StartsWith("KilnUtils.GetCallStackVerbose -> \r\nKilnUtilsTextTests.CallStackStartsAtItself", KilnUtils.GetCallStackVerbose(false));
    }

    [Fact]
    public void MeasureRunsTheCodeAndLogsOnce()
    {
        int runs = 0;
        var lines = new List<string>();
        KilnUtils.Measure("count", 5, lines.Add, () => runs++);
        Assert.Equal(5, runs);
        // Assert.Single fails unless there is exactly one line, so five runs must share one
        // report.
        Assert.Matches("^Time took to `count` is `\\d+` ms$", Assert.Single(lines));
    }

    static void WithCulture(CultureInfo culture, Action body)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        // The finally block restores the culture even when an assertion in the body throws, so a
        // failure cannot leak into later tests.
        try { body(); }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
