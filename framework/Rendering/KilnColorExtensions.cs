/*
 * Makes altered copies of a colour and turns its channels into numbers and text. A channel passes
 * through ToByte to become an integer and through Hex to become digits, and RGBHex and RGBAHex
 * join those pieces in red, green, blue, alpha order.
 */
using System.Globalization;
using Engine;

namespace Kiln;

/// <summary>Channel scaling and hexadecimal channel text. Byte values are not clamped: 1.2 gives 306.</summary>
public static class KilnColorExtensions
{
    public static Color MulRGB(this Color Self, float Value) => new(Self.r * Value, Self.g * Value, Self.b * Value, Self.a);

    public static Color MulAlpha(this Color Self, float Value) => new(Self.r, Self.g, Self.b, Self.a * Value);

    public static Color SetAlpha(this Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    public static int RByte(this Color color) => ToByte(color.r);

    public static int GByte(this Color color) => ToByte(color.g);

    public static int BByte(this Color color) => ToByte(color.b);

    public static int AByte(this Color color) => ToByte(color.a);

    public static string RHex(this Color color) => Hex(color.RByte());

    public static string GHex(this Color color) => Hex(color.GByte());

    public static string BHex(this Color color) => Hex(color.BByte());

    public static string AHex(this Color color) => Hex(color.AByte());

    public static string RGBHex(this Color color) => color.RHex() + color.GHex() + color.BHex();

    public static string RGBAHex(this Color color) => color.RGBHex() + color.AHex();

    // Halves to even: 0.5 × 255 = 127.5 gives 128.
    static int ToByte(float channel) => (int)Math.Round(channel * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// X2 sets a minimum of two digits, not a maximum: 10 gives 0A, but 306 gives 132, so a channel
    /// above 1 makes the joined text longer than six or eight characters.
    /// </summary>
    static string Hex(int value) => value.ToString("X2", CultureInfo.InvariantCulture);
}
