using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The font materials of the fonts bundle, "&lt;Font&gt;_&lt;variant&gt;": the same looks for every font, so a
/// language switch keeps a label's colour and a colour swap keeps its font.
/// </summary>
public static class FontLooks
{
    public const string Bundle = "fonts";
    public static readonly string[] Fonts = ["BSFBD", "Arial"];

    public sealed record Style(string Variant, Color Face, Color Outline, float OutlineWidth, Color Underlay,
        float UnderlayX = 0.02f, float UnderlayY = -0.05f, float Softness = 0.35f, float Dilate = 0.1f);

    // Coloured faces keep a thin ink edge and a soft drop shadow so they read on any band of the table.
    static readonly Color InkShadow = Palette.Ink with { a = 0.55f };

    public static readonly Style[] Styles =
    [
        new("White", Palette.White, Palette.Ink, 0.2f, InkShadow),
        new("Red", Palette.Berry, Palette.Ink, 0.2f, InkShadow),
        new("Green", Palette.Mint, Palette.Ink, 0.2f, InkShadow),
        new("Yellow", Palette.Gold, Palette.Ink, 0.2f, InkShadow),
        new("Blue", Palette.Sky, Palette.Ink, 0.2f, InkShadow),
        // The chunky display look: a fat berry rim and a hard deep shadow.
        new("Outline", Palette.White, Palette.Berry, 0.6f, Palette.BerryDeep, UnderlayX: 0.03f, UnderlayY: -0.08f, Softness: 0.05f, Dilate: 0.05f),
    ];

    public static MaterialData Material(Style s)
    {
        var m = new MaterialData { shader = Shaders.SdfText };
        m.colors[FontMaterial.FaceColor] = s.Face;
        m.colors[FontMaterial.OutlineColor] = s.Outline;
        m.colors[FontMaterial.UnderlayColor] = s.Underlay;
        m.floats[FontMaterial.OutlineWidth] = s.OutlineWidth;
        m.floats[FontMaterial.FaceDilate] = s.Dilate;
        m.floats[FontMaterial.UnderlayOffsetX] = s.UnderlayX;
        m.floats[FontMaterial.UnderlayOffsetY] = s.UnderlayY;
        m.floats[FontMaterial.UnderlaySoftness] = s.Softness;
        return m;
    }

    /// <summary>
    /// The font of Russian and the CJK languages. Ideographs pack many strokes into an em, and a rim as heavy as the
    /// Latin display font's fills the gaps between them (軽, 飛), so its looks keep a thinner rim and an undilated face.
    /// </summary>
    public const string FineFont = "Arial";

    public static Style For(string font, Style s) =>
        font == FineFont ? s with { OutlineWidth = s.OutlineWidth * 0.5f, Dilate = 0f } : s;

    public static IEnumerable<(string Name, MaterialData Material)> Materials()
    {
        foreach (var font in Fonts)
            foreach (var style in Styles)
                yield return ($"{font}_{style.Variant}", Material(For(font, style)));
    }
}
