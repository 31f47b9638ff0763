/*
 * Turns marked-up text into a flat list of characters, each carrying the style in force where it
 * stood. Parse offers each "<...>" to TryTag, which either consumes it, by moving a depth counter,
 * changing the colour or size stack or appending a character, or refuses it so that the "<" is
 * output as text. Current turns the counters and stack tops into the style of the next character.
 * StripTags runs the same recogniser, so both methods agree on what counts as a tag.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>One character of parsed text with the style its tags gave it.</summary>
public struct RichChar
{
    /// <summary>
    /// A newline for line breaks and 0xFFFC for sprites, so those entries also hold a character.
    /// </summary>
    public int codepoint;
    /// <summary>Set by a colour tag; otherwise the label's colour applies.</summary>
    public Color color;
    public bool hasColor;
    /// <summary>Size in UI units, or NaN for the label's size.</summary>
    public float size;
    public bool bold, italic, underline;
    /// <summary>Index into the label's sprite asset, or -1.</summary>
    public int sprite;
    public bool lineBreak;
}

/// <summary>
/// The rich-text subset: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt; (units) or &lt;size=N%&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;br&gt;, &lt;sprite=N&gt; or &lt;sprite index=N&gt;, with closing tags. Tag names
/// are case-insensitive; anything that is not a known, well-formed tag is shown as written.
/// </summary>
public static class RichText
{
    // Per thread: tests (and any loader thread) lay text out in parallel.
    [ThreadStatic] static List<Color>? colorStackValue;
    [ThreadStatic] static List<float>? sizeStackValue;
    /// <summary>
    /// Created on first use because an initialiser on a ThreadStatic field runs on one thread only;
    /// others would see null.
    /// </summary>
    static List<Color> colorStack => colorStackValue ??= new List<Color>(4);
    static List<float> sizeStack => sizeStackValue ??= new List<float>(4);

    /// <summary>Parses <paramref name="text"/> into <paramref name="output"/> (cleared first).</summary>
    public static void Parse(string? text, float baseSize, bool richText, List<RichChar> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Tags left unclosed by an earlier call on this thread stay on the stacks, and would style
        // this text if not cleared.
        colorStack.Clear();
        sizeStack.Clear();
        int bold = 0, italic = 0, underline = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused tag costs only its "<": in "a < b <b>c" the first candidate is " b
                // <b", which is refused, and the scan then reaches the real <b>.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, output, ref bold, ref italic, ref underline))
                {
                    i = close;
                    continue;
                }
            }
            int cp = Codepoints.Read(text, ref i);
            var rc = Current(bold, italic, underline);
            if (cp == '\n') rc.lineBreak = true;
            else if (cp == '\r') continue;
            rc.codepoint = cp;
            output.Add(rc);
        }
    }

    /// <summary>
    /// The text without the tags <see cref="Parse"/> would interpret; every other character, a lone "&lt;" or an
    /// unknown tag included, is kept as written.
    /// </summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Without a "<" there can be no tag, so the same string is returned with no allocation.
        if (text.IndexOf('<') < 0) return text;
        colorStack.Clear();
        sizeStack.Clear();
        // Receives what <br> and <sprite> append, which is then thrown away: "a<br>b" becomes
        // "ab", with no newline in its place.
        var scratch = new List<RichChar>(2);
        var sb = new System.Text.StringBuilder(text.Length);
        int bold = 0, italic = 0, underline = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // The base size of 1 affects only the sizes pushed, not whether a tag is accepted.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), 1f, scratch, ref bold, ref italic, ref underline))
                {
                    scratch.Clear();
                    i = close;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Snapshot of the open tags: a style is on while its depth is above zero, and the innermost
    /// colour and size win. NaN and -1 remain where no tag applies.
    /// </summary>
    static RichChar Current(int bold, int italic, int underline)
    {
        var rc = new RichChar { size = float.NaN, sprite = -1, bold = bold > 0, italic = italic > 0, underline = underline > 0 };
        if (colorStack.Count > 0) { rc.color = colorStack[^1]; rc.hasColor = true; }
        if (sizeStack.Count > 0) rc.size = sizeStack[^1];
        return rc;
    }

    /// <summary>
    /// Returns true when the tag is consumed. On false nothing has been changed, neither counters,
    /// stacks nor output, which lets the callers treat the "&lt;" as plain text.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, float baseSize, List<RichChar> output, ref int bold, ref int italic, ref int underline)
    {
        // "a < b" is a comparison, not a tag.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        tag = tag.Trim();
        bool closing = tag[0] == '/';
        // "</>" leaves an empty name here, which matches no tag and is refused at the end.
        if (closing) tag = tag[1..].Trim();
        int eq = tag.IndexOf('=');
        int space = tag.IndexOf(' ');
        // The name ends at the first "=" or space: "size=20" gives "size", and "sprite index=3"
        // gives "sprite".
        int nameEnd = eq >= 0 && (space < 0 || eq < space) ? eq : space >= 0 ? space : tag.Length;
        var name = tag[..nameEnd].Trim();
        var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;

        if (Is(name, "b")) return Toggle(closing, eq < 0, ref bold);
        if (Is(name, "i")) return Toggle(closing, eq < 0, ref italic);
        if (Is(name, "u")) return Toggle(closing, eq < 0, ref underline);
        if (Is(name, "br"))
        {
            if (closing) return false;
            var rc = Current(bold, italic, underline);
            rc.codepoint = '\n';
            rc.lineBreak = true;
            output.Add(rc);
            return true;
        }
        if (Is(name, "color"))
        {
            // A closing tag with nothing open is still consumed, so it doesn't appear in the text.
            if (closing) { Pop(colorStack); return true; }
            if (!TryColor(value, out var col)) return false;
            colorStack.Add(col);
            return true;
        }
        if (Is(name, "size"))
        {
            if (closing) { Pop(sizeStack); return true; }
            // Relative sizes build on the enclosing tag: with a base of 20, <size=50%> gives 10
            // and <size=+4> inside it gives 14.
            float parent = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            if (!TrySize(value, parent, out float size)) return false;
            sizeStack.Add(size);
            return true;
        }
        if (Is(name, "sprite"))
        {
            if (closing) return false;
            var v = value;
            // Without an "=" directly after the name, the number must come from an index
            // attribute; a bare <sprite> fails the test below.
            if (eq < 0 || space >= 0 && space < eq)
            {
                // <sprite index=N>
                int ie = tag.IndexOf('=');
                var attr = tag[(space + 1)..].Trim();
                if (!attr.StartsWith("index", StringComparison.OrdinalIgnoreCase) || ie < 0) return false;
                v = Unquote(tag[(ie + 1)..].Trim());
            }
            // Negative numbers are refused, as -1 already means no sprite.
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0) return false;
            var rc = Current(bold, italic, underline);
            rc.codepoint = 0xFFFC;
            rc.sprite = index;
            output.Add(rc);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Counts depth rather than setting a flag, so in &lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt; the
    /// y is still bold. Depth stops at zero, otherwise a stray closing tag would cancel the next
    /// opening one.
    /// </summary>
    static bool Toggle(bool closing, bool noValue, ref int depth)
    {
        if (!noValue) return false;
        if (closing) { if (depth > 0) depth--; }
        else depth++;
        return true;
    }

    static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from serving as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
            if (hex.Length <= 4)
            {
                // #RGB and #RGBA: each digit doubled.
                uint wide = 0;
                for (int i = hex.Length - 1, shift = 0; i >= 0; i--, shift += 8)
                {
                    // Takes one digit from the right and multiplies by 17 to double it: 8 becomes
                    // 0x88. "#F80" ends up as 0xFF8800.
                    uint d = (n >> ((hex.Length - 1 - i) * 4)) & 0xF;
                    wide |= (d * 17) << shift;
                }
                n = wide;
            }
            // Without alpha digits, red is moved to the top byte and alpha is set to 255: 0xFF8800
            // becomes 0xFF8800FF.
            if (hex.Length is 3 or 6) n = (n << 8) | 0xFF;
            color = Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        // Bounds the stack allocation below, since the value's length comes from the text; the
        // longest name has six letters.
        if (v.Length > 16) return false;
        Span<char> lower = stackalloc char[v.Length];
        v.ToLowerInvariant(lower);
        switch (lower)
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }

    static bool TrySize(ReadOnlySpan<char> v, float parent, out float size)
    {
        size = parent;
        if (v.IsEmpty) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        if (v.IsEmpty) return false;
        // A sign makes the number an offset only without a percent sign: with a parent of 20, "+5"
        // gives 25 but "+50%" gives 10.
        bool relative = v[0] == '+' || v[0] == '-';
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return false;
        size = percent ? parent * n / 100f : relative ? parent + n : n;
        // A large negative offset, such as -30 on a parent of 20, ends at zero.
        if (size < 0) size = 0;
        return true;
    }
}
