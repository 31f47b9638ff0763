/*
 * Checks the two steps that turn marked-up text into placed glyphs. RichText.Parse fills a list of
 * RichChar values, each with its own colour, size and style, and the first class reads that list
 * directly. TextLayout.Layout takes a source string, settings and font metrics, and leaves its
 * result in Glyphs for the second class to group into lines. MonoMetrics gives characters a fixed
 * width, so the expected breaks can be worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void TagsParseWhateverTheirCase()
    {
        var chars = new List<RichChar>();
        // The 40 is the base size that percentages refer to, so 50% gives 20 while a plain 30 is
        // taken as it is. The line break and the two sprites each become one character, which puts
        // them at indexes 5, 6 and 7 and x at 8.
        RichText.Parse("<COLOR=#FF0000>R</Color><B>b</b><I>i</I><SIZE=50%>s</SIZE><Size=30>t</size><BR><SPRITE=2><sprite INDEX=\"1\">x", 40, true, chars);

        Assert.Equal("Rbist\n\uFFFC\uFFFCx", string.Concat(chars.Select(c => char.ConvertFromUtf32(c.codepoint))));
        Assert.True(chars[0].hasColor);
        Assert.Equal(Color.red, chars[0].color);
        Assert.False(chars[1].hasColor);
        Assert.True(chars[1].bold && !chars[1].italic);
        Assert.True(chars[2].italic && !chars[2].bold);
        Assert.Equal(20, chars[3].size);
        Assert.Equal(30, chars[4].size);
        // NaN marks a character with no size tag open around it.
        Assert.True(float.IsNaN(chars[8].size));
        Assert.True(chars[5].lineBreak);
        Assert.Equal(2, chars[6].sprite);
        Assert.Equal(1, chars[7].sprite);
    }

    /// <summary>
    /// Malformed tags come back whole, brackets included. The row with stray closers is the one
    /// where the shown text differs from the source.
    /// </summary>
    [Theory]
    [InlineData("<colour=red>a", "<colour=red>a")]      // unknown tag
    [InlineData("<color=#GG0000>a", "<color=#GG0000>a")] // bad colour
    [InlineData("<b=1>a", "<b=1>a")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2", "1 <2")]
    [InlineData("</b></color>ok", "ok")]                 // stray closers are dropped
    [InlineData("<color=#12345>a", "<color=#12345>a")]   // five hex digits
    [InlineData("<size=%>a", "<size=%>a")]               // a percent with no number
    public void WhatIsNotAWellFormedTagIsShownAsWritten(string source, string shown)
    {
        var chars = new List<RichChar>();
        RichText.Parse(source, 40, true, chars);
        Assert.Equal(shown, string.Concat(chars.Select(c => (char)c.codepoint)));
    }

    [Fact]
    public void NestedColoursAndSizesRestoreOnClose()
    {
        var chars = new List<RichChar>();
        // The inner 50% applies to the enclosing size and not to the base: 200% of 10 is 20, and
        // half of that is 10. Closing it returns c's neighbour d to 20, and f, outside every tag,
        // has no size.
        RichText.Parse("<size=200%>a<color=blue>b<size=50%>c</size>d</color>e</size>f", 10, true, chars);
        Assert.Equal(new[] { 20f, 20f, 10f, 20f, 20f }, chars.Take(5).Select(c => c.size));
        Assert.Equal(new[] { false, true, true, true, false, false }, chars.Select(c => c.hasColor));
        Assert.True(float.IsNaN(chars[5].size));
    }

    /// <summary>
    /// In the short forms each hex digit is doubled: F80 becomes FF, 88, 00, which is 255, 136, 0.
    /// Alpha is 255 when the value does not give it.
    /// </summary>
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("\"#00FF00\"", 0, 255, 0, 255)]
    [InlineData("ORANGE", 255, 128, 0, 255)]
    public void ColourTagsTakeShortLongQuotedAndNamedForms(string value, int r, int g, int b, int a)
    {
        var chars = new List<RichChar>();
        RichText.Parse($"<color={value}>x", 10, true, chars);
        var c = Assert.Single(chars).color;
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), (c.R8, c.G8, c.B8, c.A8));
    }
}

public class TextLayoutTests
{
    static TextSettings Settings(float w, float h, bool wrap = true, TextOverflow overflow = TextOverflow.Overflow) => new()
    {
        fontSize = 20, rectSize = new Vector2(w, h), wrap = wrap, overflow = overflow, alignment = TextAlignment.TopLeft,
        richText = true, color = Color.white,
    };

    static IEnumerable<string> Lines(TextLayout layout)
    {
        // Glyphs grouped by baseline, in order (spaces have no glyph to draw).
        return layout.Glyphs.GroupBy(g => g.baseline).Select(g => new string(g.Select(x => (char)x.codepoint).ToArray()));
    }

    [Fact]
    public void WrapsAtSpacesBreaksLongWordsAndCJKAnywhere()
    {
        var layout = new TextLayout();
        var font = new MonoMetrics();   // 10 units per character at size 20

        // Six characters fit in 60. "GO PLAY" needs seven, so each word gets a line; the size is
        // the widest line, AGAIN at 50, by three lines of 20.
        var r = layout.Layout("GO PLAY AGAIN", Settings(60, 200), font);
        Assert.Equal(new[] { "GO", "PLAY", "AGAIN" }, Lines(layout));
        Assert.Equal(new Vector2(50, 60), r.size);

        layout.Layout("ABCDEFGHIJKL", Settings(50, 200), font);
        Assert.Equal(new[] { "ABCDE", "FGHIJ", "KL" }, Lines(layout));

        layout.Layout("你好世界再见", Settings(40, 200), font);
        Assert.Equal(new[] { "你好世界", "再见" }, Lines(layout));

        // Closing punctuation never starts a line: it takes the character before it along.
        layout.Layout("ショップ。", Settings(40, 200), font);
        Assert.Equal(new[] { "ショッ", "プ。" }, Lines(layout));
    }

    [Fact]
    public void EllipsisTruncateAndAutoSizeKeepTextInsideTheRect()
    {
        var layout = new TextLayout();
        var font = new MonoMetrics();

        // Nine characters by two lines fit. "THREE FOUR" needs ten, so FOUR would go to a third
        // line and is cut, with the ellipsis put after THREE.
        var r = layout.Layout("ONE TWO THREE FOUR", Settings(90, 40, overflow: TextOverflow.Ellipsis), font);
        Assert.True(r.truncated);
        Assert.Equal(new[] { "ONETWO", "THREE\u2026" }, Lines(layout));

        r = layout.Layout("ONE TWO THREE FOUR", Settings(90, 40, overflow: TextOverflow.Truncate), font);
        Assert.Equal(new[] { "ONETWO", "THREE" }, Lines(layout));

        // With wrapping off, a smaller font is the only way to make the text fit the width.
        var auto = Settings(100, 20, wrap: false);
        auto.autoSize = true;
        auto.fontSizeMin = 5;
        auto.fontSizeMax = 40;
        r = layout.Layout("ABCDEFGHIJ", auto, font);   // 10 characters in 100 wide: size 20 fits exactly
        Assert.InRange(r.fontSize, 19.5f, 20.01f);
        Assert.True(r.size.X <= 100.01f);
    }

    [Fact]
    public void AlignmentAndMixedSizesShareTheBaseline()
    {
        var layout = new TextLayout();
        var font = new MonoMetrics();
        var s = Settings(200, 100);
        s.alignment = TextAlignment.Center;
        layout.Layout("AB<size=40>C</size>", s, font);
        var g = layout.Glyphs;
        Assert.Equal(-20, g[0].min.X, 3);                 // line of 10+10+20 = 40 wide, centred
        Assert.Equal(g[0].baseline, g[2].baseline, 3);
        Assert.Equal(2 * (g[0].max.Y - g[0].min.Y), g[2].max.Y - g[2].min.Y, 3);

        // A wrapped line is centred without the space it broke at.
        s.rectSize = new Vector2(30, 100);
        layout.Layout("AB CD", s, font);
        // AB alone is 20 wide and starts at -10; counting the space would make it 30 and start it
        // at -15. Glyph 2 is C, because the space has no glyph.
        Assert.Equal(-10, layout.Glyphs[0].min.X, 3);
        Assert.Equal(-10, layout.Glyphs[2].min.X, 3);
    }
}
