using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The one palette every generated sprite draws from: the table's pastel bands, a deep ink for outlines
/// and text-free icons, warm gold for stars and rewards, and the accents of buttons.
/// </summary>
public static class Palette
{
    public static readonly Color Sky = Hex("91E5FF");
    public static readonly Color Blush = Hex("F1BCD0");
    public static readonly Color Mint = Hex("8AF8D8");
    public static readonly Color Candy = Hex("FFCBF3");
    public static readonly Color Peach = Hex("FFD0BA");
    public static readonly Color Butter = Hex("EAE6B7");
    public static readonly Color Cloud = Hex("EFEFEF");

    public static readonly Color Ink = Hex("232A4D");
    public static readonly Color InkSoft = Hex("4A527F");
    public static readonly Color White = Hex("FFFFFF");
    public static readonly Color Steel = Hex("B9C3D6");
    public static readonly Color SteelDark = Hex("6F7B96");

    public static readonly Color Gold = Hex("FFC93C");
    public static readonly Color GoldDeep = Hex("F08A24");
    public static readonly Color GoldLight = Hex("FFF1A8");

    public static readonly Color Berry = Hex("FF5C8A");
    public static readonly Color BerryDeep = Hex("C8336A");
    public static readonly Color Lagoon = Hex("2EC4B6");
    public static readonly Color LagoonDeep = Hex("16837A");

    public static readonly Color Shadow = new(0.08f, 0.09f, 0.2f, 0.35f);

    static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad palette colour {hex}");
}
