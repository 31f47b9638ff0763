using System.Globalization;
using System.Numerics;
using Engine;

namespace Kiln;

public static class KilnIntExtensions
{
    public static readonly string[] romanNumerals = { "", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X", "X+" };

    sealed record DisplayCache(CultureInfo Culture, NumberFormatInfo Format);

    static DisplayCache? displayCache;

    /// <summary>
    /// The machine culture's number format with the signs UI fonts draw: a plain minus (some cultures write
    /// U+2212 or wrap it in direction marks) and the usual separators, else the invariant ones. Made once per culture.
    /// </summary>
    public static NumberFormatInfo DisplayFormat
    {
        get
        {
            var culture = CultureInfo.CurrentCulture;
            if (displayCache is { } cache && ReferenceEquals(cache.Culture, culture)) return cache.Format;
            var format = (NumberFormatInfo)culture.NumberFormat.Clone();
            var invariant = NumberFormatInfo.InvariantInfo;
            format.NegativeSign = "-";
            format.PositiveSign = "+";
            if (!Drawable(format.NumberGroupSeparator)) format.NumberGroupSeparator = invariant.NumberGroupSeparator;
            if (!Drawable(format.NumberDecimalSeparator) || format.NumberDecimalSeparator == format.NumberGroupSeparator)
            {
                format.NumberDecimalSeparator = invariant.NumberDecimalSeparator;
                if (format.NumberGroupSeparator == ".") format.NumberGroupSeparator = invariant.NumberGroupSeparator;
            }
            format.NumberNegativePattern = 1;   // "-n"
            var made = NumberFormatInfo.ReadOnly(format);
            displayCache = new DisplayCache(culture, made);
            return made;
        }
    }

    static bool Drawable(string separator) => separator is "," or "." or " " or "\u00A0" or "\u202F" or "'";

    /// <summary>Group separators of the current culture, no decimals ("{0:n0}").</summary>
    public static string ToCommaString(this int amount) => amount.ToString("n0", DisplayFormat);

    public static string ToCommaString(this long amount) => amount.ToString("n0", DisplayFormat);

    /// <summary>Wraps value into the inclusive range min..max. Works in 64 bits, so values near the int limits do not overflow.</summary>
    public static int WrapInt(this int value, int min, int max)
    {
        long range = (long)max - min + 1;
        long offset = ((long)value - min) % range;
        if (offset < 0) offset += range;
        return (int)(min + offset);
    }

    /// <summary>min ≤ i &lt; max.</summary>
    public static bool InRange(this int i, int min, int max) => i >= min && i < max;

    public static string ToRomanNumerals(this int amount) => romanNumerals[Math.Clamp(amount, 0, romanNumerals.Length - 1)];

    /// <summary>Whether i is the animator's hash of the name (state and parameter ids).</summary>
    public static bool IsAnimatorName(this int i, string name) => i == Animator.StringToHash(name);

    public static DateTime UnixTimeSecondsToDateTime(this int seconds) => KilnStringExtensions.EpochTime.AddSeconds(seconds);
}

public static class KilnEnumExtensions
{
    public static string ToStringNice(this Enum value) => value.ToString().Replace('_', ' ');

    public static string ToStringLower(this Enum value) => value.ToString().ToLowerInvariant();   // names, not prose: a Turkish machine must not dot them

    public static string ToStringUpper(this Enum value) => value.ToString().ToUpperInvariant();
}

public static class KilnFloatExtensions
{
    const float DegToRad = 0.017453292f;

    /// <summary>The value or its negation, by one draw of the global generator.</summary>
    public static float RandFlip(this float value) => GlobalRandom.value < 0.5f ? -value : value;

    public static float DBToLinearVolume(this float value) => MathF.Pow(10f, value / 20f);

    /// <summary>Never below −80 dB.</summary>
    public static float LinearToDBVolume(this float value) => 20f * MathF.Log10(MathF.Max(value, 0.0001f));

    public static float RoundToNearestPixel(this float value, float pixelsPerUnit) => MathF.Round(value * pixelsPerUnit) / pixelsPerUnit;

    public static float ClampAngle(this float value, float angleClamp) => MathF.Round(value / angleClamp) * angleClamp;

    /// <summary>The nearest multiple of interval; an exact half-way value goes to the multiple nearer to zero.</summary>
    public static float RoundToInterval(this float value, float interval)
    {
        float r = value % interval;
        return value - r + MathF.Round(r / interval) * interval;
    }

    /// <summary>Into [0, 360). Ends for every input; NaN and infinities give NaN.</summary>
    public static float WrapAngle(this float value)
    {
        float r = value % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative remainder plus 360 rounds to 360 itself.
        if (r >= 360f) r = 0f;
        return r;
    }

    public static float Inverse01(this float value) => Math.Clamp(1f - value, 0f, 1f);

    /// <summary>Clockwise from up: 0 gives (0, 1), 90 gives (1, 0).</summary>
    public static Vector2 AngleToDirection(this float value)
    {
        float r = value * DegToRad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The nearest 64-bit integer, halves to even; out of range (or NaN) logs and answers the limit on its side.</summary>
    public static long ToInt64(this float value)
    {
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        // 2^63 is exactly representable; anything at or above it does not fit.
        if (double.IsNaN(rounded) || rounded >= 9223372036854775808.0 || rounded < -9223372036854775808.0)
        {
            Log.Error(value.ToString(CultureInfo.CurrentCulture) + " is outside the range of the Int64 type.");
            return value < 0f ? long.MinValue : long.MaxValue;
        }
        return (long)rounded;
    }

    public static Vector3 V3(this float value) => new(value, value, value);

    public static Vector2 V2(this float value) => new(value, value);

    /// <summary>Two decimals in the current culture; an exact half goes to the even digit (0.125 gives 0.12).</summary>
    public static string ToStringFriendly(this float Value) =>
        Math.Round((double)Value, 2, MidpointRounding.ToEven).ToString("0.00", CultureInfo.CurrentCulture);
}

public static class KilnTimeSpanExtensions
{
    /// <summary>"h:mm:ss", "m:ss" or "0:ss"; "00" for a negative span.</summary>
    public static string ToHMSTimeLeftString(this TimeSpan ts)
    {
        if (ts.TotalSeconds < 0)
            return "00";
        int h = (int)ts.TotalHours;
        int m = ts.Minutes;
        int s = ts.Seconds;
        var inv = CultureInfo.InvariantCulture;
        if (h >= 1) return string.Format(inv, "{0}:{1:00}:{2:00}", h, m, s);
        if (m >= 1) return string.Format(inv, "{0}:{1:00}", m, s);
        return string.Format(inv, "0:{0:00}", s);
    }

    /// <summary>The same date at H:M:S; out-of-range values roll into the neighbouring unit.</summary>
    public static DateTime SetHMS(this DateTime Self, int H, int M, int S) =>
        Self.AddSeconds(S - Self.Second).AddMinutes(M - Self.Minute).AddHours(H - Self.Hour);
}
