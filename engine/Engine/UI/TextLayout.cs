/*
 * Turns parsed rich text into positioned quads for a label. Layout picks the font size (bisecting
 * when auto-size is on), parses the text into one shared character list, applies case, then Place
 * breaks lines, cuts overflow and emits glyphs around a rect centre at (0, 0). MeasurePreferred
 * takes the same path but stops after measuring. The line ranges are indices into the character
 * list, so they hold only until that list is parsed again, and parsing, case mapping and line
 * breaking must run in that order.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Member order matters: Place takes the column as value % 3 and the row as value / 3. BottomLeft
/// is 6, so column 0 and row 2.
/// </summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Truncate drops whole lines that do not fit the height. Ellipsis does that too, and also shortens
/// a line that is too wide when wrapping is off.
/// </summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>
/// Bold, Italic and Underline add to what the text's own tags set. With both case flags set,
/// UpperCase wins.
/// </summary>
[Flags]
public enum FontStyles { Normal = 0, Bold = 1, Italic = 2, Underline = 4, LowerCase = 8, UpperCase = 16 }

/// <summary>A glyph or inline sprite placed in the label's rect space (y up).</summary>
public struct LaidGlyph
{
    public int codepoint;
    /// <summary>Bottom-left and top-right of the quad.</summary>
    public Vector2 min, max;
    /// <summary>
    /// Set only for font glyphs; inline sprites and underline-only entries leave it at its default.
    /// </summary>
    public FontGlyph glyph;
    public Color color;
    public bool bold, italic, underline;
    /// <summary>Sprite index, or -1 for a font glyph.</summary>
    public int sprite;
    public float baseline;
    public float size;
}

public struct TextSettings
{
    /// <summary>
    /// Layout ignores this when autoSize is on; MeasurePreferred uses it either way.
    /// </summary>
    public float fontSize;
    public Vector2 rectSize;
    public bool wrap;
    public TextAlignment alignment;
    public TextOverflow overflow;
    public bool autoSize;
    public float fontSizeMin, fontSizeMax;
    /// <summary>Extra space between lines, in em hundredths.</summary>
    public float lineSpacing;
    /// <summary>Extra space between characters, in em hundredths.</summary>
    public float characterSpacing;
    public bool richText;
    public FontStyles style;
    /// <summary>
    /// Fallback for characters without a colour of their own. Inline sprites fall back to white
    /// instead, so the label's colour does not tint them here.
    /// </summary>
    public Color color;
}

public struct TextLayoutResult
{
    /// <summary>Width of the widest line and height of all lines, at the size used.</summary>
    public Vector2 size;
    public int lineCount;
    public float fontSize;
    /// <summary>True when lines or characters were cut (truncate or ellipsis).</summary>
    public bool truncated;
}

/// <summary>
/// Lays rich text out in a rect: wraps at spaces and between CJK characters, breaks words longer than a line,
/// aligns, and cuts or ellipsises what does not fit; auto-size searches the largest size that fits.
/// </summary>
public sealed class TextLayout
{
    readonly List<RichChar> chars = new(64);
    readonly List<LaidGlyph> laid = new(64);
    /// <summary>
    /// Half-open ranges into chars: end is exclusive, and width leaves out trailing spaces even
    /// though the range still holds them.
    /// </summary>
    readonly List<(int start, int end, float width)> lines = new(8);

    /// <summary>
    /// The live buffer, refilled by the next Layout call. Measuring leaves it alone but does
    /// overwrite Chars.
    /// </summary>
    public IReadOnlyList<LaidGlyph> Glyphs => laid;
    public IReadOnlyList<RichChar> Chars => chars;

    public TextLayoutResult Layout(string? text, in TextSettings settings, IFontMetrics font)
    {
        float baseSize = settings.fontSize;
        if (settings.autoSize)
        {
            // Keeps 1 <= lo <= hi, so a maximum below the minimum collapses to the minimum.
            float lo = MathF.Max(1, settings.fontSizeMin), hi = MathF.Max(lo, settings.fontSizeMax);
            RichText.Parse(text, hi, settings.richText, chars);
            if (!Fits(settings, font, hi))
            {
                // Halves the range until it is at most 0.25 wide. From 18 to 72 the first trial is
                // 45 and eight halvings leave about 0.21. The result is the largest trial that
                // fitted, or the minimum if none did, even when the minimum itself overflows.
                for (int iter = 0; iter < 10 && hi - lo > 0.25f; iter++)
                {
                    float mid = (lo + hi) * 0.5f;
                    RichText.Parse(text, mid, settings.richText, chars);
                    if (Fits(settings, font, mid)) lo = mid;
                    else hi = mid;
                }
                baseSize = lo;
            }
            else baseSize = hi;
        }
        // The list may still hold the last trial's size, which need not be the chosen one, so it
        // is parsed again.
        RichText.Parse(text, baseSize, settings.richText, chars);
        ApplyCase(settings.style);
        return Place(settings, font, baseSize);
    }

    /// <summary>
    /// Expects chars to be freshly parsed at this size. Width is checked even when wrapping,
    /// because a single character wider than the rect cannot be broken.
    /// </summary>
    bool Fits(in TextSettings s, IFontMetrics font, float size)
    {
        ApplyCase(s.style);
        var r = Measure(s, font, size, s.wrap ? s.rectSize.X : float.PositiveInfinity);
        return r.size.Y <= s.rectSize.Y + 0.01f && r.size.X <= s.rectSize.X + 0.01f;
    }

    void ApplyCase(FontStyles style)
    {
        if ((style & (FontStyles.UpperCase | FontStyles.LowerCase)) == 0) return;
        bool upper = (style & FontStyles.UpperCase) != 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            // The cast to char would mangle code points above 0xFFFF, and a sprite has no case.
            if (c.codepoint > 0xFFFF || c.sprite >= 0) continue;
            c.codepoint = upper ? char.ToUpperInvariant((char)c.codepoint) : char.ToLowerInvariant((char)c.codepoint);
            chars[i] = c;
        }
    }

    /// <summary>The size of the text at a font size, wrapped at the given width (infinity: no wrap).</summary>
    public Vector2 MeasurePreferred(string? text, in TextSettings settings, IFontMetrics font, float width)
    {
        RichText.Parse(text, settings.fontSize, settings.richText, chars);
        ApplyCase(settings.style);
        return Measure(settings, font, settings.fontSize, width).size;
    }

    TextLayoutResult Measure(in TextSettings s, IFontMetrics font, float baseSize, float width)
    {
        BreakLines(s, font, baseSize, width);
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].width);
        return new TextLayoutResult { size = new Vector2(w, lines.Count * LineStep(s, font, baseSize)), lineCount = lines.Count, fontSize = baseSize };
    }

    /// <summary>
    /// Depends on the base size alone, so larger inline characters do not push lines apart. With
    /// LineHeight 60, PointSize 48, size 24 and lineSpacing 10 the step is 30 + 2.4 = 32.4.
    /// </summary>
    static float LineStep(in TextSettings s, IFontMetrics font, float size) =>
        font.LineHeight * (size / font.PointSize) + s.lineSpacing * 0.01f * size;

    float Advance(in RichChar c, in TextSettings s, IFontMetrics font, float baseSize)
    {
        // NaN marks a character without a size of its own.
        float size = float.IsNaN(c.size) ? baseSize : c.size;
        float scale = size / font.PointSize;
        float spacing = s.characterSpacing * 0.01f * size;
        if (c.sprite >= 0) return size + spacing;
        if (font.TryGetGlyph(c.codepoint, out var g)) return g.advance * scale + spacing;
        return size * 0.5f + spacing;   // a missing glyph still takes room
    }

    // Closing punctuation, small kana and the prolonged sound mark stay with the character before them.
    const string NoStart = "、。，．・：；？！）」』】〕〉》ー々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?,.:;)]}%";

    static bool NoLineStart(int cp) => cp <= 0xFFFF && NoStart.Contains((char)cp);

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;
    static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xAC00 && cp <= 0xD7AF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000;

    /// <summary>
    /// Greedy breaking that adds at least one line, so empty text still measures one line high.
    /// With 10-wide characters and width 50, "aaa bbb" overflows at the second b: the line becomes
    /// "aaa " with width 40, trimmed to 30, and the first b is carried over.
    /// </summary>
    void BreakLines(in TextSettings s, IFontMetrics font, float baseSize, float width)
    {
        lines.Clear();
        int lineStart = 0;
        float x = 0;
        int lastBreak = -1;          // index after which a line may end
        float widthAtBreak = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.lineBreak)
            {
                lines.Add((lineStart, i, x));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            float adv = Advance(c, s, font, baseSize);
            // Spaces never cause a wrap; they hang past the edge. Requiring i > lineStart keeps at
            // least one character on a line, however narrow the width.
            if (!IsSpace(c.codepoint) && x + adv > width + 0.01f && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    lines.Add((lineStart, lastBreak + 1, widthAtBreak));
                    lineStart = lastBreak + 1;
                    // Spaces that ended the line do not start the next.
                    while (lineStart < i && IsSpace(chars[lineStart].codepoint)) lineStart++;
                }
                else
                {
                    lines.Add((lineStart, i, x));
                    lineStart = i;
                }
                x = 0;
                // Measures again the characters between the break and i, which now open the new
                // line; c itself is added further down.
                for (int k = lineStart; k < i; k++) x += Advance(chars[k], s, font, baseSize);
                lastBreak = -1;
            }
            if (IsSpace(c.codepoint))
            {
                // The space ends the line; the trailing-space trim below takes its width off again.
                lastBreak = i;
                widthAtBreak = x + adv;
            }
            else if (IsCjk(c.codepoint) && (i + 1 >= chars.Count || !NoLineStart(chars[i + 1].codepoint)))
            {
                // A break may follow any CJK character, unless what comes next must not start a line.
                lastBreak = i;
                widthAtBreak = x + adv;
            }
            x += adv;
        }
        // Also yields an empty last line when the text ends in a line break.
        lines.Add((lineStart, chars.Count, x));
        // Trailing spaces do not count towards a line's width.
        for (int l = 0; l < lines.Count; l++)
        {
            var (a, b, w) = lines[l];
            int e = b;
            while (e > a && IsSpace(chars[e - 1].codepoint)) { w -= Advance(chars[e - 1], s, font, baseSize); e--; }
            lines[l] = (a, b, MathF.Max(0, w));
        }
    }

    TextLayoutResult Place(in TextSettings s, IFontMetrics font, float baseSize)
    {
        laid.Clear();
        float width = s.wrap ? s.rectSize.X : float.PositiveInfinity;
        var result = Measure(s, font, baseSize, width);
        float step = LineStep(s, font, baseSize);
        int visibleLines = lines.Count;
        if (s.overflow != TextOverflow.Overflow && step > 0)
        {
            // At least one line stays even in a rect lower than a line. Height 100 with step 32.4
            // keeps 3.
            int fit = Math.Max(1, (int)MathF.Floor((s.rectSize.Y + 0.01f) / step));
            if (fit < lines.Count)
            {
                visibleLines = fit;
                result.truncated = true;
            }
        }
        if (s.overflow == TextOverflow.Ellipsis && (result.truncated || !s.wrap && result.size.X > s.rectSize.X + 0.01f))
        {
            ApplyEllipsis(s, font, baseSize, visibleLines - 1);
            result.truncated = true;
        }

        float blockHeight = visibleLines * step;
        float halfW = s.rectSize.X * 0.5f, halfH = s.rectSize.Y * 0.5f;
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        // Y points up from the rect's centre. For a rect 100 high and a block of 60, top is 50, 30
        // or 10 for the top, middle and bottom rows.
        float top = row switch { 0 => halfH, 1 => blockHeight * 0.5f, _ => -halfH + blockHeight };
        float scaleBase = baseSize / font.PointSize;
        for (int l = 0; l < visibleLines; l++)
        {
            var (a, b, w) = lines[l];
            float x = col switch { 0 => -halfW, 1 => -w * 0.5f, _ => halfW - w };
            float lineTop = top - l * step;
            float baseline = lineTop - font.Ascent * scaleBase;
            for (int i = a; i < b; i++)
            {
                var c = chars[i];
                if (c.lineBreak) continue;
                float size = float.IsNaN(c.size) ? baseSize : c.size;
                float scale = size / font.PointSize;
                float adv = Advance(c, s, font, baseSize);
                var color = c.hasColor ? c.color : s.color;
                bool bold = c.bold || (s.style & FontStyles.Bold) != 0;
                bool italic = c.italic || (s.style & FontStyles.Italic) != 0;
                bool underline = c.underline || (s.style & FontStyles.Underline) != 0;
                if (c.sprite >= 0)
                {
                    // An inline sprite is a square as wide as the character size, sitting a fifth
                    // of it below the baseline.
                    float descent = size * 0.2f;
                    laid.Add(new LaidGlyph { codepoint = c.codepoint, sprite = c.sprite, min = new Vector2(x, baseline - descent), max = new Vector2(x + size, baseline - descent + size), color = c.hasColor ? c.color : Color.white, baseline = baseline, size = size, underline = underline });
                }
                else if (font.TryGetGlyph(c.codepoint, out var g) && g.atlasRect.width > 0)
                {
                    // Glyph tops are measured from the line top at the glyph's own size, so mixed sizes share the baseline.
                    float glyphTop = baseline + font.Ascent * scale - g.top * scale;
                    var min = new Vector2(x + g.bearingX * scale, glyphTop - g.atlasRect.height * scale);
                    var max = new Vector2(min.X + g.atlasRect.width * scale, glyphTop);
                    laid.Add(new LaidGlyph { codepoint = c.codepoint, sprite = -1, min = min, max = max, glyph = g, color = color, bold = bold, italic = italic, underline = underline, baseline = baseline, size = size });
                }
                else if (underline)
                {
                    // Characters without a visible glyph, such as spaces, get a flat entry marked
                    // -2 so the underline runs on through them.
                    laid.Add(new LaidGlyph { codepoint = c.codepoint, sprite = -2, min = new Vector2(x, baseline), max = new Vector2(x + adv, baseline), color = color, underline = true, baseline = baseline, size = size });
                }
                x += adv;
            }
        }
        result.lineCount = visibleLines;
        // The height counts only the kept lines, while the width still comes from measuring all of
        // them.
        result.size = new Vector2(result.size.X, blockHeight);
        return result;
    }

    // Cuts the given line so it and an ellipsis fit the width.
    void ApplyEllipsis(in TextSettings s, IFontMetrics font, float baseSize, int lineIndex)
    {
        if (lineIndex < 0 || lineIndex >= lines.Count) return;
        var (a, b, _) = lines[lineIndex];
        // The dots copy the size, colour and style of the line's last character; an empty line
        // uses the base size.
        var template = b > a ? chars[b - 1] : new RichChar { size = float.NaN, sprite = -1 };
        template.codepoint = font.TryGetGlyph(0x2026, out _) ? 0x2026 : '.';
        template.sprite = -1;
        template.lineBreak = false;
        int dots = template.codepoint == 0x2026 ? 1 : 3;
        float dotW = Advance(template, s, font, baseSize) * dots;
        // May be negative in a narrow rect; then no character is kept and the dots stand alone.
        float limit = s.rectSize.X - dotW;
        float x = 0;
        int end = a;
        while (end < b && !chars[end].lineBreak && x + Advance(chars[end], s, font, baseSize) <= limit + 0.01f)
        {
            x += Advance(chars[end], s, font, baseSize);
            end++;
        }
        while (end > a && IsSpace(chars[end - 1].codepoint)) { end--; x -= Advance(chars[end], s, font, baseSize); }
        // This shifts later characters, so the ranges of following lines no longer match. That is
        // harmless only because Place passes the last visible line and reads none after it.
        chars.RemoveRange(end, b - end);
        for (int d = 0; d < dots; d++) chars.Insert(end + d, template);
        lines[lineIndex] = (a, end + dots, x + dotW);
    }
}
