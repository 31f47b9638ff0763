using System.Globalization;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>The chosen language's texts, with English behind them for tokens a translation lacks.</summary>
    public sealed class GameLOC : KilnObject
    {
        public const string TableExtension = ".csv";

        public StringMap<string>? PrimaryLanguage;
        public StringMap<string>? BackupLanguage;

        /// <summary>The loaded language's culture, for capitals: the machine's own (Turkish, say) would dot the English i.</summary>
        public CultureInfo TextCulture = CultureInfo.InvariantCulture;

        static CultureInfo CultureOf(eLanguage language)
        {
            try
            {
                return language switch
                {
                    eLanguage.French => CultureInfo.GetCultureInfo("fr-FR"),
                    eLanguage.Italian => CultureInfo.GetCultureInfo("it-IT"),
                    eLanguage.German => CultureInfo.GetCultureInfo("de-DE"),
                    eLanguage.Spanish => CultureInfo.GetCultureInfo("es-ES"),
                    eLanguage.Russian => CultureInfo.GetCultureInfo("ru-RU"),
                    eLanguage.Chinese => CultureInfo.GetCultureInfo("zh-CN"),
                    eLanguage.Korean => CultureInfo.GetCultureInfo("ko-KR"),
                    eLanguage.Japanese => CultureInfo.GetCultureInfo("ja-JP"),
                    _ => CultureInfo.GetCultureInfo("en-US"),
                };
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;   // a build without culture data
            }
        }

        /// <summary>Loads the language (and English as backup), then lets the language bundle go.</summary>
        public void Initialize(eLanguage language)
        {
            PrimaryLanguage = LoadLanguage(GetEnumName(language));
            TextCulture = CultureOf(language);
            if (language != eLanguage.English)
                BackupLanguage = LoadLanguage(GetEnumName(eLanguage.English));
            Game.Resources.UnloadBundle(AB.loc);
        }

        /// <summary>One language table; a missing table gives an empty map (the loader has logged it).</summary>
        public StringMap<string> LoadLanguage(string name)
        {
            var text = Game.Resources.GetAsset<string>(AB.loc, name, TableExtension);
            return ParseTable(text);
        }

        /// <summary>
        /// Lines of "token;text" split at line feeds only: a carriage return stays at the end of its text, and later
        /// semicolons belong to the text. A line without a semicolon is skipped; a repeated token replaces the earlier one.
        /// </summary>
        public static StringMap<string> ParseTable(string? text)
        {
            var map = new StringMap<string>();
            if (string.IsNullOrEmpty(text)) return map;
            var body = text.AsSpan();
            if (body.Length > 0 && body[0] == '\uFEFF') body = body[1..];
            body = body.Trim();
            foreach (var range in body.Split('\n'))
            {
                var line = body[range];
                if (line.IsEmpty) continue;
                int semicolon = line.IndexOf(';');
                if (semicolon < 0) continue;
                map[line[..semicolon].ToString()] = line[(semicolon + 1)..].ToString();
            }
            return map;
        }

        public static string? GetTokenValue(StringMap<string>? map, string? token)
        {
            if (string.IsNullOrEmpty(token) || map is null) return null;
            return map.TryGetValue(token, out var text) ? text : null;
        }
    }

    /// <summary>The token's text in the chosen language, else English, else the token itself; always in capitals.</summary>
    public static string TOKEN(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        var loc = Game?.LOC;
        string text = token;
        if (loc?.PrimaryLanguage is { } primary)
            text = GameLOC.GetTokenValue(primary, token) ?? GameLOC.GetTokenValue(loc.BackupLanguage, token) ?? token;
        return text.ToUpper(loc?.TextCulture ?? CultureInfo.InvariantCulture);
    }

    // Arguments go in after the upper-casing, so they keep their own case.
    public static string TOKEN<T1>(string token, T1 arg1) => TOKEN(token).CFormat(arg1);

    public static string TOKEN<T1, T2>(string token, T1 arg1, T2 arg2) => TOKEN(token).CFormat(arg1, arg2);

    public static string TOKEN<T1, T2, T3>(string token, T1 arg1, T2 arg2, T3 arg3) => TOKEN(token).CFormat(arg1, arg2, arg3);

    public static string[] TOKENS(string[] tokens)
    {
        var texts = new string[tokens.Length];
        for (int i = 0; i < tokens.Length; i++) texts[i] = TOKEN(tokens[i]);
        return texts;
    }
}
