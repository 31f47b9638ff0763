using System.Globalization;
using System.Text;
using Engine;

namespace Kiln;

public enum eKilnLocLanguage
{
    English = 0,
    French = 1,
    Italian = 2,
    German = 3,
    Spanish = 4,
    Chinese = 5,
    Korean = 6,
    Japanese = 7,
    Count = 8,
}

/// <summary>
/// The framework's own localiser: "token;text" tables in "&lt;Language&gt;.csv" files of the read-only data folder,
/// the first line a header. English stands behind every other language.
/// </summary>
public static class KilnLoc
{
    public const char DELIMITER = ';';
    const string DoNotTranslate = "{DNT}";

    public static StringMap<string>? _englishLocalizedText;
    public static StringMap<string>? _currentLocalizedText;
    public static eKilnLocLanguage currentLanguage = eKilnLocLanguage.English;

    /// <summary>The device's language, by its English name, to the table that serves it.</summary>
    public static readonly StringMap<eKilnLocLanguage> availableLanguages = new();

    static KilnLoc()
    {
        availableLanguages["English"] = eKilnLocLanguage.English;
        availableLanguages["French"] = eKilnLocLanguage.French;
        availableLanguages["Italian"] = eKilnLocLanguage.Italian;
        availableLanguages["German"] = eKilnLocLanguage.German;
        availableLanguages["Spanish"] = eKilnLocLanguage.Spanish;
    }

    public static string DataPath => Application.dataPath;

    /// <summary>The device's language by its English name ("French"), from the user-interface culture.</summary>
    public static string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture))
                culture = culture.Parent;
            return Equals(culture, CultureInfo.InvariantCulture) ? "English" : culture.EnglishName;
        }
    }

    public static bool UsesDynamicFont =>
        currentLanguage is eKilnLocLanguage.Chinese or eKilnLocLanguage.Korean or eKilnLocLanguage.Japanese;

    public static StringMap<string>? GetAllText(eKilnLocLanguage language)
    {
        if (_englishLocalizedText is null || _currentLocalizedText is null || language != currentLanguage)
        {
            LoadLanguage(language, false);
            currentLanguage = language;
        }
        return _currentLocalizedText;
    }

    public static void LoadLanguage(eKilnLocLanguage language, bool editorReload)
    {
        if (_englishLocalizedText is null || editorReload)
            _englishLocalizedText = LoadLanguageFile(eKilnLocLanguage.English);
        _currentLocalizedText = language == eKilnLocLanguage.English ? _englishLocalizedText : LoadLanguageFile(language);
    }

    public static void ChangeLanguage(eKilnLocLanguage language)
    {
        if (language == currentLanguage) return;
        LoadLanguage(language, false);
        currentLanguage = language;
    }

    /// <summary>The current table's tokens that start with the prefix, in the table's order.</summary>
    public static List<string> GetTokensBeginningWith(string prefix)
    {
        var found = new List<string>();
        var table = GetAllText(currentLanguage);
        if (table is null) return found;
        foreach (var token in table.Keys)
            if (token.StartsWith(prefix, StringComparison.Ordinal))
                found.Add(token);
        return found;
    }

    public static string GetText(string token) => GetText(token, currentLanguage, null);

    /// <summary>The token's text in the language, else in English, else the token itself. The owner is not used.</summary>
    public static string GetText(string? token, eKilnLocLanguage language, string? owner)
    {
        var table = GetAllText(language);
        if (table is null) return token ?? "";
        if (string.IsNullOrEmpty(token)) return "";
        if (table.TryGetValue(token, out var text) || (_englishLocalizedText?.TryGetValue(token, out text) ?? false))
            return text!.Replace(DoNotTranslate, "");
        return token;
    }

    public static string GetLanguagePath(eKilnLocLanguage language) => Path.Combine(DataPath, language + ".csv");

    /// <summary>The language's table; a missing or unreadable file is logged and gives an empty table.</summary>
    public static StringMap<string> LoadLanguageFile(eKilnLocLanguage language)
    {
        var path = GetLanguagePath(language);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Error(string.Format("[KilnLoc] Language file not found {0}", language));
                return new StringMap<string>();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[KilnLoc] Cannot read the language file of {language}: {e.Message}");
            return new StringMap<string>();
        }
        return ParseSingleCSV(text, language, true);
    }

    /// <summary>
    /// Lines split at line feeds with a trailing carriage return dropped, so LF and CRLF files read alike.
    /// The first line is a header; every other line is exactly "token;text". The first of two equal tokens stays.
    /// </summary>
    public static StringMap<string> ParseSingleCSV(string? text, eKilnLocLanguage language, bool unescape)
    {
        var table = new StringMap<string>();
        if (string.IsNullOrEmpty(text)) return table;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) continue;
            if (++lineNumber == 1) continue;
            var parts = line.Split(DELIMITER);
            if (parts.Length != 2)
            {
                Log.Error(string.Format("[KilnLoc] Error parsing language {0}, line {1} is not split correctly for delimiter {2}", language, lineNumber, DELIMITER));
                continue;
            }
            var value = unescape ? parts[1].Replace("\\n", "\n") : parts[1];
            if (!table.TryAdd(parts[0], value))
                Log.Error(string.Format("[KilnLoc] Error parsing language {0}, duplicate token {1} on line {2}", language, parts[0], lineNumber));
        }
        return table;
    }

    /// <summary>Hours and minutes (left-over seconds round the minutes up), else minutes and seconds, from the date-time tokens.</summary>
    public static string ToCondensedHMSLeftString(TimeSpan span)
    {
        int hours = (int)span.TotalHours;
        int minutes = span.Minutes;
        int seconds = span.Seconds;
        var text = new StringBuilder();
        if (hours > 0)
        {
            text.Append(GetText("date_time_hours_short").Replace("{HOURS}", Invariant(hours)));
            if (seconds > 0) minutes++;
            if (minutes == 0) return text.ToString();
            text.Append(' ').Append(GetText("date_time_minutes_short").Replace("{MINUTES}", minutes.ToString("00", CultureInfo.InvariantCulture)));
            return text.ToString();
        }
        if (minutes > 0)
        {
            text.Append(GetText("date_time_minutes_short").Replace("{MINUTES}", Invariant(minutes)));
            if (seconds == 0) return text.ToString();
            text.Append(' ');
        }
        text.Append(GetText("date_time_seconds").Replace("{TIME}", Invariant(seconds)));
        return text.ToString();
    }

    /// <summary>The span in its largest unit: years (and days), days, hours, minutes, or "less than a minute".</summary>
    public static string LocalizedFormattedSpan(TimeSpan span)
    {
        try
        {
            double days = span.TotalDays;
            if (days > 365)
            {
                double rest = days % 365;
                int years = (int)((days - rest) / 365);
                var text = GetText("date_time_years_short").Replace("{YEARS}", Invariant(years));
                if (rest > 1)
                    text += " " + GetText("date_time_days_short").Replace("{DAYS}", Invariant((int)rest));
                return text;
            }
            if (days >= 1) return GetText("date_time_days_short").Replace("{DAYS}", Invariant((int)days));
            if (span.TotalHours >= 1) return GetText("date_time_hours_short").Replace("{HOURS}", Invariant((int)span.TotalHours));
            if (span.TotalMinutes >= 1) return GetText("date_time_minutes_short").Replace("{MINUTES}", Invariant((int)span.TotalMinutes));
            return GetText("date_time_less_than_aminute");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return "";
        }
    }

    static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests()
    {
        _englishLocalizedText = null;
        _currentLocalizedText = null;
        currentLanguage = eKilnLocLanguage.English;
    }
}

/// <summary>A placeholder and the text that replaces it.</summary>
public class KilnLocSubStringToken
{
    public string token = "";
    public string value = "";

    public KilnLocSubStringToken() { }

    public KilnLocSubStringToken(string token, string value)
    {
        this.token = token;
        this.value = value;
    }

    public string Replace(string line) => string.IsNullOrEmpty(token) ? line : line.Replace(token, value);

    /// <summary>Pairs of (token, value) in order; an odd count is logged and gives no tokens.</summary>
    public static KilnLocSubStringToken[] CreateFromStringPairs(params string[] pairs)
    {
        if (pairs.Length % 2 != 0)
        {
            Log.Error("Uneven number of arguments passed to substring token creator");
            return Array.Empty<KilnLocSubStringToken>();
        }
        var tokens = new KilnLocSubStringToken[pairs.Length / 2];
        for (int i = 0; i < tokens.Length; i++)
            tokens[i] = new KilnLocSubStringToken(pairs[2 * i], pairs[2 * i + 1]);
        return tokens;
    }
}

public sealed class KilnLocLanguageComparer : IEqualityComparer<eKilnLocLanguage>
{
    public static readonly KilnLocLanguageComparer Instance = new();

    public bool Equals(eKilnLocLanguage x, eKilnLocLanguage y) => x == y;

    public int GetHashCode(eKilnLocLanguage obj) => ((int)obj).GetHashCode();
}
