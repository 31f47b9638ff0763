/*
 * Extends strings with helpers for filling placeholders, splitting and cutting names, searching,
 * parsing and masking text. The methods keep no state between calls and return new values, so they
 * can be called in any order; larger ones build on small private steps such as Fill,
 * CompareVersions and HexByte. Cutting helpers that look for a separator return the input
 * unchanged when it is absent. Bad input is handled in three ways: the integer and float parsers
 * fall back to 0, version comparison logs and answers false, and the enum, Unix time and colour
 * parsers throw.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Kiln;

/// <summary>Text helpers. Lengths and indices count UTF-16 code units.</summary>
public static partial class KilnStringExtensions
{
    /// <summary>
    /// Being UTC, it passes that kind on to the dates the Unix time methods derive from it.
    /// </summary>
    public static readonly DateTime EpochTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Matches the one letter after which a word ends: a lower-case letter before a capital, or a
    /// capital before a capital that starts a lower-case word. The lookaheads consume nothing, so
    /// the next word's first letter survives the replacement. Only ASCII letters count.
    /// </summary>
    [GeneratedRegex("([a-z](?=[A-Z])|[A-Z](?=[A-Z][a-z]))", RegexOptions.CultureInvariant)]
    private static partial Regex CamelBoundary();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    /// <summary>
    /// The attribute tells the compiler's null analysis that a false result means the string is not
    /// null.
    /// </summary>
    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? Value) => string.IsNullOrEmpty(Value);

    public static bool IsEmpty([NotNullWhen(false)] this string? Value) => string.IsNullOrEmpty(Value);

    /// <summary>
    /// An empty Self is replaced just as a null one is, and Value may itself be null.
    /// </summary>
    public static string? IfNullUse(this string? Self, string? Value) => string.IsNullOrEmpty(Self) ? Value : Self;

    public static string? IfEmpty(this string? This, string? Value) => string.IsNullOrEmpty(This) ? Value : This;

    /// <summary>Composite formatting in the current culture; with no arguments the text is returned untouched, braces and all.</summary>
    public static string Formatted(this string Input, params object?[]? Arguments)
    {
        if (Arguments is null || Arguments.Length == 0)
            return Input;
        return string.Format(CultureInfo.CurrentCulture, Input, Arguments);
    }

    // Plain replacement of "{0}".."{2}"; a null reference argument leaves its placeholder in the text.
    public static string CFormat<T0>(this string Input, T0 Arg0) => Fill(Input, "{0}", Arg0);

    /// <summary>
    /// Placeholders are filled one after another, so a "{1}" inside the text of Arg0 is replaced by
    /// Arg1 as well.
    /// </summary>
    public static string CFormat<T0, T1>(this string Input, T0 Arg0, T1 Arg1) => Fill(Fill(Input, "{0}", Arg0), "{1}", Arg1);

    public static string CFormat<T0, T1, T2>(this string Input, T0 Arg0, T1 Arg1, T2 Arg2) =>
        Fill(Fill(Fill(Input, "{0}", Arg0), "{1}", Arg1), "{2}", Arg2);

    static string Fill<T>(string input, string placeholder, T arg)
    {
        // The null-forgiving return lets a null input pass through the nested calls without an
        // exception.
        if (input is null || arg is null)
            return input!;
        return input.Replace(placeholder, arg.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits at word boundaries, then raises the first letter: "maxHTTPLevel" becomes "max HTTP
    /// Level" and then "Max HTTP Level". The empty check is needed because ToUpperAt rejects index
    /// 0 of an empty string.
    /// </summary>
    public static string? SplitPascalCase(this string? input)
    {
        if (string.IsNullOrEmpty(input))
            return input;
        return SplitCamelCase(input).ToUpperAt(0);
    }

    public static string SplitCamelCase(this string input) => CamelBoundary().Replace(input, "$1 ");

    public static string ToUpperAt(this string input, int index)
    {
        // The same argument errors as ReplaceAt, before the character is read.
        ArgumentNullException.ThrowIfNull(input);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, input.Length);
        return ReplaceAt(input, index, char.ToUpper(input[index], CultureInfo.CurrentCulture));
    }

    public static string ReplaceAt(this string input, int index, char newChar)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, input.Length);
        // The arguments travel as a state tuple so that the static lambda captures nothing; the
        // copy must come first, or it would overwrite the new character.
        return string.Create(input.Length, (input, index, newChar), static (span, s) =>
        {
            s.input.AsSpan().CopyTo(span);
            span[s.index] = s.newChar;
        });
    }

    /// <summary>Joins underscore words: "max_ball_level" gives "maxBallLevel"; a trailing underscore stays.</summary>
    public static string ToTitleCase(this string input)
    {
        var sb = new StringBuilder(input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (c == '_' && i + 1 < input.Length)
            {
                // The increment consumes the letter along with its underscore. Only a to z are
                // raised; another character is kept as it is, so "a__b" gives "a_b".
                char next = input[++i];
                sb.Append(next is >= 'a' and <= 'z' ? (char)(next - 'a' + 'A') : next);
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Drops the last underscore and what follows it, so "a_b_c" gives "a_b", where GetPrefix stops
    /// at the first underscore and gives "a".
    /// </summary>
    public static string RemoveUnderscorePostfix(this string Value)
    {
        int at = Value.LastIndexOf('_');
        return at < 0 ? Value : Value[..at];
    }

    public static string RemoveAllAfterFirstChar(this string str, char val)
    {
        int at = str.IndexOf(val);
        return at < 0 ? str : str[..at];
    }

    public static char Last(this string input) => input[^1];

    /// <summary>
    /// Ordinal comparison, unlike the culture-sensitive string.EndsWith(string). A null on either
    /// side gives false, an empty postfix true. It runs from the end backwards.
    /// </summary>
    public static bool EndsWithFast(this string? input, string? postfix)
    {
        if (input is null || postfix is null || postfix.Length > input.Length)
            return false;
        int offset = input.Length - postfix.Length;
        for (int i = postfix.Length - 1; i >= 0; i--)
            if (input[offset + i] != postfix[i])
                return false;
        return true;
    }

    public static bool StartsWithFast(this string? input, string? prefix)
    {
        if (input is null || prefix is null || prefix.Length > input.Length)
            return false;
        for (int i = 0; i < prefix.Length; i++)
            if (input[i] != prefix[i])
                return false;
        return true;
    }

    public static bool Contains(this string source, string toCheck, StringComparison comp) => source.IndexOf(toCheck, comp) >= 0;

    public static bool ContainsCI(this string String, string Value) => String.IndexOf(Value, StringComparison.OrdinalIgnoreCase) >= 0;

    /// <summary>Index of the n-th occurrence (from 1) of c; −1 when there are fewer, or n is 0 or less.</summary>
    public static int IndexOfNth(this string str, char c, int n)
    {
        if (n <= 0)
            return -1;
        int at = -1;
        for (int found = 0; found < n; found++)
        {
            // Searching resumes one past the last hit; the initial -1 makes the first search start
            // at 0. For the second '_' in "a_b_c" the hits are 1 and then 3.
            at = str.IndexOf(c, at + 1);
            if (at < 0)
                return -1;
        }
        return at;
    }

    /// <summary>Every start index of Value, overlapping ones included; none for an empty Value.</summary>
    public static List<int> IndicesOf(this string This, string Value)
    {
        var indices = new List<int>();
        if (string.IsNullOrEmpty(Value))
            return indices;
        // Advancing by one rather than by Value's length is what finds overlaps: "aa" in "aaa"
        // gives 0 and 1.
        for (int at = This.IndexOf(Value, StringComparison.Ordinal); at >= 0; at = This.IndexOf(Value, at + 1, StringComparison.Ordinal))
            indices.Add(at);
        return indices;
    }

    public static string GetPortion(this string This, int Count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Count);
        return This.Length <= Count ? This : This[..Count];
    }

    /// <summary>
    /// Counts line feeds, so "a\nb" gives 1 and a text without any gives 0.
    /// </summary>
    public static int GetLineCount(this string? Text)
    {
        if (string.IsNullOrEmpty(Text))
            return 0;
        return Text.AsSpan().Count('\n');
    }

    /// <summary>
    /// Empty lines are dropped, so positions in the array need not match line numbers in the text.
    /// A carriage return before the line feed stays on its line.
    /// </summary>
    public static string[] GetLines(this string Text) => Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static string TabIn(this string str, int i) => new string(' ', 4 * Math.Max(0, i)) + str;

    /// <summary>
    /// Each run of white space shrinks to a single space, including runs at the ends; words stay
    /// separated.
    /// </summary>
    public static string RemoveWhitespaces(this string This) => Whitespace().Replace(This, " ");

    public static string ReplaceLastOccurrence(this string source, string find, string replace)
    {
        int at = source.LastIndexOf(find, StringComparison.Ordinal);
        return source.Remove(at, find.Length).Insert(at, replace);
    }

    /// <summary>
    /// Cuts from the last occurrence to the end of the text, so whatever follows it goes too.
    /// </summary>
    public static string RemoveLastOccurance(this string s, string what)
    {
        int at = s.LastIndexOf(what, StringComparison.Ordinal);
        return at < 0 ? s : s[..at];
    }

    public static string RemoveExtension(this string Value)
    {
        int at = Value.LastIndexOf('.');
        return at < 0 ? Value : Value[..at];
    }

    /// <summary>Cuts at the last '.' anywhere in the text and appends NewExtension (which carries its own dot).</summary>
    public static string ReplaceExtension(this string Self, string NewExtension)
    {
        int at = Self.LastIndexOf('.');
        return at < 0 ? Self : Self[..at] + NewExtension;
    }

    public static string NormalizePath(this string input) => input.Replace('\\', '/');

    public static string NormalizePath(this string input, char from, char to) => input.Replace(from, to);

    /// <summary>
    /// Keeps the text from the first "Assets" on, that word included; the match is case-sensitive.
    /// </summary>
    public static string RelativeToAssets(this string It)
    {
        int at = It.IndexOf("Assets", StringComparison.Ordinal);
        return at < 0 ? It : It[at..];
    }

    public static string GetPrefix(this string Value)
    {
        int at = Value.IndexOf('_');
        return at < 0 ? Value : Value[..at];
    }

    public static string GetPostfix(this string Value)
    {
        int at = Value.LastIndexOf('_');
        return at < 0 ? Value : Value[(at + 1)..];
    }

    /// <summary>
    /// "level_12" gives 12. Without an underscore the whole text is parsed, so "12" also gives 12.
    /// A result of 0 can mean a failed parse; TryGetPostfixValue tells the two apart.
    /// </summary>
    public static int GetPostfixValue(this string Value) => TryGetPostfixValue(Value, out int result) ? result : 0;

    public static bool TryGetPostfixValue(this string Value, out int Result) =>
        int.TryParse(GetPostfix(Value), NumberStyles.Integer, CultureInfo.InvariantCulture, out Result);

    public static int SafeParseInt(this string Text) =>
        int.TryParse(Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : 0;

    public static float SafeParseFloat(this string Text) =>
        float.TryParse(Text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value) ? value : 0f;

    public static string ToProperCase(this string text) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text);

    /// <summary>
    /// Case-sensitive, and throws on an unknown name. Numeric text is accepted too, even for a
    /// number the enum does not define.
    /// </summary>
    public static T ToEnum<T>(this string text) where T : struct, Enum => Enum.Parse<T>(text);

    public static T ParseEnum<T>(this string text) where T : struct, Enum => Enum.Parse<T>(text);

    public static Enum ToEnum(this string text, Type enumType) => (Enum)Enum.Parse(enumType, text);

    public static Enum ParseEnum(this string text, Type enumType) => (Enum)Enum.Parse(enumType, text);

    /// <summary>Whether vs1 ≥ vs2 as versions; a missing part counts below any present one ("1.2" &lt; "1.2.0").</summary>
    public static bool VersionGreaterEqual(this string vs1, string vs2) => CompareVersions(vs1, vs2, out int c) && c >= 0;

    /// <summary>
    /// A version that cannot be parsed gives false here and in VersionGreaterEqual, so a false
    /// result does not prove that vs2 is the higher one.
    /// </summary>
    public static bool VersionGreater(this string vs1, string vs2) => CompareVersions(vs1, vs2, out int c) && c > 0;

    static bool CompareVersions(string vs1, string vs2, out int comparison)
    {
        comparison = 0;
        try
        {
            comparison = Version.Parse(vs1).CompareTo(Version.Parse(vs2));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public static DateTime UnixTimeSecondsToDateTime(this string text) =>
        EpochTime.AddSeconds(double.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture));

    public static DateTime UnixTimeMilliSecondsToDateTime(this string text) =>
        EpochTime.AddMilliseconds(double.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture));

    /// <summary>An opaque colour from "RRGGBB"; anything after the sixth character is ignored.</summary>
    public static Color HexToRGB(this string hex) => new(HexByte(hex, 0) / 255f, HexByte(hex, 2) / 255f, HexByte(hex, 4) / 255f, 1f);

    /// <summary>
    /// Needs at least eight characters, the last pair read being alpha; each pair maps 0 to 255
    /// onto 0 to 1.
    /// </summary>
    public static Color HexToRGBA(this string hex) =>
        new(HexByte(hex, 0) / 255f, HexByte(hex, 2) / 255f, HexByte(hex, 4) / 255f, HexByte(hex, 6) / 255f);

    static byte HexByte(string hex, int at)
    {
        // Checks the length first so that short text gets a message naming the colour; two
        // characters that are not hexadecimal digits make Parse throw a FormatException.
        if (hex.Length < at + 2)
            throw new ArgumentException($"'{hex}' is too short for a hexadecimal colour.", nameof(hex));
        return byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    // Below 0.75 the text shows through a growing set of index multiples; the rest are hyphens, blanks stay blanks.
    public static string UnlockStringBasedOnProgress(this string text, float progress)
    {
        // Written as a negation so that NaN also returns the full text.
        if (!(progress < 0.75f))
            return text;
        return string.Create(text.Length, (text, progress), static (span, s) =>
        {
            float p = s.progress;
            for (int i = 0; i < span.Length; i++)
            {
                char c = s.text[i];
                // Each threshold passed adds multiples to those already showing, so a revealed
                // character stays revealed as progress grows. At 0.25 the multiples of 4, 5, 7 and
                // 11 show, turning "ABCDEFGH" into "A---EF-H"; at 0 or below only blanks survive.
                bool shown = (p > 0f && i % 4 == 0)
                    || (p > 0.11f && (i % 7 == 0 || i % 11 == 0))
                    || (p > 0.21f && i % 5 == 0)
                    || (p > 0.31f && i % 3 == 0)
                    || (p > 0.41f && i % 6 == 0)
                    || (p > 0.51f && i % 8 == 0)
                    || (p > 0.61f && i % 2 == 0);
                span[i] = c == ' ' || shown ? c : '-';
            }
        });
    }
}
