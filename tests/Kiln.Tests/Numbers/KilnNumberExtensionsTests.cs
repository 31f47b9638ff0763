/*
 * Covers the extension methods on numbers, enums, TimeSpan and DateTime: text output, wrapping,
 * snapping, rounding and unit conversion. Most cases are plain input and output pairs, chosen at
 * the points where rounding, overflow or culture rules change the answer. Text that depends on
 * culture is checked under a fixed one, so the machine's settings do not matter. The second class
 * holds the cases that log or draw random numbers, which need the shared engine state reset first.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests.Numbers;

public class KilnNumberExtensionsTests
{
    [Theory]
    [InlineData("en-US", 12345, "12,345")]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", -1234, "-1,234")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("sv-SE", -1234, "-1\u00A0234")]   // the culture's U+2212 minus is one fonts lack
    [InlineData("ar-SA", 1234, "1,234")]          // ... as is its U+066C separator
    public void ToCommaStringGroupsInTheCurrentCulture(string culture, int amount, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, amount.ToCommaString());
        // The int and long overloads have to print the same text.
        Assert.Equal(expected, ((long)amount).ToCommaString());
    }

    [Fact]
    public void ToCommaStringTakesLongs()
    {
        using var scope = new CultureScope("en-US");
        // Five billion is beyond int.MaxValue (2,147,483,647), so this value only fits the long
        // overload.
        Assert.Equal("5,000,000,000", 5_000_000_000L.ToCommaString());
    }

    /// <summary>
    /// Both ends belong to the range, so 0 to 4 has 5 values and -11 + 3 × 5 = 4. For 7 in -3 to 3,
    /// the distance from min is 10, the remainder by 7 is 3, and -3 + 3 = 0. The full int range has
    /// 2^32 values, which an int cannot hold, so the arithmetic must be done in a wider type.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, 0)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(-11, 0, 4, 4)]
    [InlineData(3, 2, 2, 2)]
    [InlineData(7, -3, 3, 0)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 0, 9, 2)]      // -2147483648 = -214748365 × 10 + 2
    [InlineData(int.MaxValue, -5, 5, 1)]     // 2147483652 = 195225786 × 11 + 6, so -5 + 6
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MinValue)]
    public void WrapIntWrapsIntoTheInclusiveRangeWithoutOverflow(int value, int min, int max, int expected) =>
        Assert.Equal(expected, value.WrapInt(min, max));

    [Theory]
    [InlineData(5, 0, 5, false)]
    [InlineData(0, 0, 5, true)]
    [InlineData(-1, 0, 5, false)]
    public void InRangeExcludesTheUpperBound(int i, int min, int max, bool expected) => Assert.Equal(expected, i.InRange(min, max));

    /// <summary>
    /// Zero and below give empty text. Ten is the last value with its own numeral; anything above
    /// shares "X+".
    /// </summary>
    [Theory]
    [InlineData(-3, "")]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(10, "X")]
    [InlineData(11, "X+")]
    [InlineData(12, "X+")]
    public void RomanNumerals(int amount, string expected) => Assert.Equal(expected, amount.ToRomanNumerals());

    [Fact]
    public void IsAnimatorNameMatchesTheAnimatorsHash()
    {
        int hash = Animator.StringToHash("Idle");
        Assert.True(hash.IsAnimatorName("Idle"));
        Assert.False(hash.IsAnimatorName("idle"));
    }

    [Fact]
    public void UnixSecondsCountFromTheEpoch() =>
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), 86400.UnixTimeSecondsToDateTime());

    enum eFlavour { Slow_Motion, Fast }

    /// <summary>
    /// The values 1 and 4 combine to 5, which .NET prints as "Top, Low"; the lower-case form keeps
    /// that comma and space.
    /// </summary>
    [Flags]
    enum eFlags { None = 0, Top = 1, Low = 4 }

    enum eBall { Ice, Fire }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]   // names are identifiers: no dotless i in "ice", no dotted I in "FIRE"
    public void EnumNames(string culture)
    {
        // The culture is restored in finally, because a failed assertion would otherwise leave
        // Turkish casing active for later code on this thread.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.Equal("Slow Motion", eFlavour.Slow_Motion.ToStringNice());
            Assert.Equal("slow_motion", eFlavour.Slow_Motion.ToStringLower());
            Assert.Equal("FAST", eFlavour.Fast.ToStringUpper());
            Assert.Equal("top, low", (eFlags.Top | eFlags.Low).ToStringLower());
            Assert.Equal("ice", eBall.Ice.ToStringLower());
            Assert.Equal("FIRE", eBall.Fire.ToStringUpper());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The logarithm of 0 is minus infinity, so zero and negative volumes are held at -80 dB. Going
    /// back, 10^(-80 / 20) = 0.0001, so silence does not return as exactly 0.
    /// </summary>
    [Fact]
    public void DecibelsAndLinearVolume()
    {
        Assert.Equal(-80f, 0f.LinearToDBVolume(), 3);
        Assert.Equal(-80f, (-1f).LinearToDBVolume(), 3);
        Assert.Equal(0f, 1f.LinearToDBVolume(), 5);
        Assert.Equal(0.0001f, (-80f).DBToLinearVolume(), 7);
        Assert.Equal(1f, 0f.DBToLinearVolume());
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-720f, 0f)]
    [InlineData(-1e-6f, 0f)]          // 360 − 1e-6 rounds to 360 in floats
    [InlineData(1e30f, 120f)]         // 1e30f is 1000000015047466219876688855040 exactly: 120 past a whole turn
    [InlineData(-1e30f, 240f)]
    public void WrapAngleLandsInZeroTo360(float value, float expected)
    {
        float wrapped = value.WrapAngle();
        // Three decimals alone would accept an unwrapped -0.000001 as 0; the range check below
        // catches it.
        Assert.Equal(expected, wrapped, 3);
        Assert.InRange(wrapped, 0f, 359.9999f);
    }

    /// <summary>
    /// The remainder of infinity is NaN in C#, and the method hands that on without throwing.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void WrapAngleOfNonFiniteIsNaN(float value) => Assert.True(float.IsNaN(value.WrapAngle()));

    /// <summary>
    /// Despite its name, ClampAngle limits nothing: it divides by the step, rounds and multiplies
    /// back. 50 / 45 is about 1.11, which rounds to 1 and gives 45.
    /// </summary>
    [Theory]
    [InlineData(50f, 45f, 45f)]
    [InlineData(67.5f, 45f, 90f)]     // 1.5 rounds to the even 2
    [InlineData(22.5f, 45f, 0f)]      // 0.5 rounds to the even 0
    public void ClampAngleSnapsToTheNearestMultiple(float value, float step, float expected) =>
        Assert.Equal(expected, value.ClampAngle(step));

    /// <summary>
    /// The inputs are exact binary fractions, so value × 16 is exactly 2, 2.5 or 3.5 and the
    /// results can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 16f, 0.125f)]
    [InlineData(0.15625f, 16f, 0.125f)]   // 2.5 pixels round to 2
    [InlineData(0.21875f, 16f, 0.25f)]    // 3.5 pixels round to 4
    public void RoundToNearestPixelHalvesToEven(float value, float ppu, float expected) =>
        Assert.Equal(expected, value.RoundToNearestPixel(ppu));

    /// <summary>
    /// Halves go differently here than in ClampAngle: 7.5 / 5 = 1.5 becomes 1, where rounding to
    /// even would give 2.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5f, 5f)]
    [InlineData(-7.5f, 5f, -5f)]
    [InlineData(8f, 5f, 10f)]
    [InlineData(-8f, 5f, -10f)]
    [InlineData(12.4f, 5f, 10f)]
    public void RoundToIntervalSendsExactHalvesTowardZero(float value, float interval, float expected) =>
        Assert.Equal(expected, value.RoundToInterval(interval), 4);

    /// <summary>
    /// x is the sine and y the cosine, so 0° is up and 90° is right. DirectionToAngle counts the
    /// other way, from the x axis, so the two are not inverses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void AngleToDirectionTurnsClockwiseFromUp(float degrees, float x, float y)
    {
        var dir = degrees.AngleToDirection();
        Assert.Equal(x, dir.X, 5);
        Assert.Equal(y, dir.Y, 5);
    }

    [Fact]
    public void SmallConversions()
    {
        // The input is limited to 0 to 1 before it is subtracted from 1: 1.7 counts as 1 and gives
        // 0, while -2 counts as 0 and gives 1.
        Assert.Equal(0f, 1.7f.Inverse01());
        Assert.Equal(1f, (-2f).Inverse01());
        Assert.Equal(0.25f, 0.75f.Inverse01());
        Assert.Equal(new Vector3(2, 2, 2), 2f.V3());
        Assert.Equal(new Vector2(2, 2), 2f.V2());
        Assert.Equal(2L, 2.5f.ToInt64());
        Assert.Equal(4L, 3.5f.ToInt64());
        Assert.Equal(-2L, (-2.5f).ToInt64());
        using var scope = new CultureScope("de-DE");
        Assert.Equal("3,14", 3.14159f.ToStringFriendly());
        // 0.125 and 0.375 are exact halves at two decimals, and both go to the even digit: 0,12
        // and 0,38.
        Assert.Equal("0,12", 0.125f.ToStringFriendly());
        Assert.Equal("0,38", 0.375f.ToStringFriendly());
        Assert.Equal("-2,00", (-1.999f).ToStringFriendly());
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on and do not roll into days, so 26 hours stay
    /// "26:00:00". Negative spans print a fixed "00".
    /// </summary>
    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3600 + 5 * 60 + 9, "1:05:09")]
    [InlineData(26 * 3600, "26:00:00")]
    [InlineData(0, "0:00")]
    [InlineData(-1, "00")]
    public void CountDownText(int seconds, string expected) =>
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToHMSTimeLeftString());

    [Fact]
    public void SetHMSKeepsTheDateAndRollsOver()
    {
        var start = new DateTime(2024, 3, 10, 17, 45, 30, 250, DateTimeKind.Utc);
        var set = start.SetHMS(6, 7, 8);
        Assert.Equal(new DateTime(2024, 3, 10, 6, 7, 8, 250, DateTimeKind.Utc), set);
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, set.Kind);
        // Sixty seconds is accepted and carries: 23:59:60 becomes midnight of the next day, with
        // the 250 milliseconds kept. The DateTime constructor would throw for that value.
        Assert.Equal(new DateTime(2024, 3, 11, 0, 0, 0, 250, DateTimeKind.Utc), start.SetHMS(23, 59, 60));
    }
}

[Collection(KilnStatics.Name)]
public class KilnNumberStaticsTests
{
    /// <summary>
    /// long.MaxValue is 2^63 - 1, which a float can only store as 2^63. A plain "not greater than"
    /// test against it would let the last row through. NaN is sent to the upper limit.
    /// </summary>
    [Theory]
    [InlineData(1e20f, long.MaxValue)]
    [InlineData(-1e20f, long.MinValue)]
    [InlineData(float.NaN, long.MaxValue)]
    [InlineData(9.223372E+18f, long.MaxValue)]   // 2^63 as a float: just out of range
    public void ToInt64OutOfRangeLogsAndAnswersTheLimit(float value, long expected)
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        Assert.Equal(expected, value.ToInt64());
        var line = Assert.Single(log.Errors);
        Assert.EndsWith(" is outside the range of the Int64 type.", line);
    }

    [Fact]
    public void RandFlipKeepsTheMagnitudeAndUsesBothSides()
    {
        using var host = KilnStatics.Reset();
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++) seen.Add(3f.RandFlip());
        // Set equality asks for both signs and forbids any other value.
        Assert.Equal(new HashSet<float> { 3f, -3f }, seen);
    }
}
