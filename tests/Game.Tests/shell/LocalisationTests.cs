/*
 * Checks the text tables, the switch between languages, the language list and the shipped
 * translations. ParseTable splits a text into lines and each line at its first semicolon.
 * GameLOC.Initialize reads the chosen language from the loc bundle as the primary table, with
 * English as the backup, and TOKEN looks in the primary, then the backup, then falls back to the
 * token itself. TOKEN works through the static GameCode.Game, so StartGame has to run before it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class LocalisationTests
{
    readonly FakeBundleStore store = new();

    GameInst StartGame()
    {
        // LOC is created but not initialised, so no table is loaded until a test picks a language.
        var game = new GameInst { Resources = new KilnResources(), LOC = new GameLOC() };
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        GameCode.Game = game;
        return game;
    }

    /// <summary>
    /// Three rules have no remark in the rows: lines without a semicolon and blank lines are
    /// skipped, a repeated token takes its last text, and a token with nothing after the semicolon
    /// maps to an empty text.
    /// </summary>
    [Theory]
    [InlineData("a;b;c", "a", "b;c")]                          // later semicolons belong to the text
    [InlineData("a;x\r\nb;y\r\n", "a", "x\r")]                 // split at line feeds only
    [InlineData("\uFEFFfirst;one\nsecond;two", "first", "one")]  // a byte-order mark is not part of the first token
    [InlineData("token;text\nhello;hi", "token", "text")]      // a header-like first line is an entry
    [InlineData("k;old\nno semicolon here\n\n\nk;new", "k", "new")]
    [InlineData("  \n pad; spaced \n  ", "pad", " spaced")]   // the whole text is trimmed...
    [InlineData("x;1\n pad; spaced \ny;2", " pad", " spaced ")]  // ...but not its lines
    [InlineData("empty;", "empty", "")]
    public void TablesAreReadLineByLine(string text, string token, string expected)
    {
        Assert.Equal(expected, GameLOC.GetTokenValue(GameLOC.ParseTable(text), token));
    }

    [Fact]
    public void AFileWithCrlfLinesKeepsTheCarriageReturns()
    {
        var map = GameLOC.ParseTable("a;one\r\nb;two\r\nc;three");
        // Only the last line has no line break after it and so comes out without a carriage
        // return. A table saved with CRLF would carry the extra character into its texts, which
        // the shipped-table test below rejects.
        Assert.Equal(new[] { "one\r", "two\r", "three" }, new[] { map["a"], map["b"], map["c"] });
        Assert.DoesNotContain("no semicolon", map.Keys);
    }

    [Fact]
    public void TokensFallBackToEnglishThenToTheTokenInCapitals()
    {
        using var host = new HeadlessHost();
        // French lacks only_en on purpose, so that token has to come from the English backup.
        store.Write("loc", ("English", "best_dist;Best: {0}\nonly_en;English only"), ("French", "best_dist;Record : {0}"));
        var game = StartGame();
        var before = CultureInfo.CurrentCulture;
        // Upper-casing can depend on the culture: under Turkish rules an i becomes a dotted
        // capital, and the expected texts would not match.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("BEST_DIST", TOKEN("best_dist"));   // nothing loaded yet

            game.LOC.Initialize(eLanguage.French);

            // Without arguments no formatting takes place, so {0} stays in the text.
            Assert.Equal("RECORD : {0}", TOKEN("best_dist"));
            Assert.Equal("RECORD : mIxEd", TOKEN("best_dist", "mIxEd"));   // arguments keep their case
            Assert.Equal("ENGLISH ONLY", TOKEN("only_en"));
            Assert.Equal("NOWHERE", TOKEN("nowhere"));
            Assert.Equal(new[] { "ENGLISH ONLY", "NOWHERE" }, TOKENS(new[] { "only_en", "nowhere" }));
            Assert.False(store.IsOpen("loc"));   // let go once read
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void SwitchingToEnglishKeepsTheOldBackupAndAMissingTableIsEmpty()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        store.Write("loc", ("English", "a;A"), ("German", "a;Ä"));
        var game = StartGame();

        game.LOC.Initialize(eLanguage.German);
        var backup = game.LOC.BackupLanguage;
        // Takes effect because the loader lets go of the bundle after reading it, so the next
        // Initialize opens the new content.
        store.Write("loc", ("German", "a;Ä"));   // English is gone from the bundle now
        game.LOC.Initialize(eLanguage.English);

        // A language that is missing from the bundle gives an empty table, not null.
        Assert.Empty(game.LOC.PrimaryLanguage!);
        // Choosing English leaves the backup alone: it is the same object that the German load
        // created.
        Assert.Same(backup, game.LOC.BackupLanguage);
        Assert.Equal("A", TOKEN("a"));
    }

    [Fact]
    public void TheLanguageTableListsNineRowsInIndexOrder()
    {
        var datas = new GameData();
        datas.Initialize();
        // Row order follows the eLanguage values, and the first number is a separate sort order:
        // German has index 3 and sorts third, Italian has index 2 and sorts fourth. Saves store
        // the enum number, so reordering the enum would change the language of existing saves.
        var expected = new (int sort, string soon, string name, string flag, string font)[]
        {
            (1, "Coming Soon", "ENGLISH", "flag_unitedstates_ui", "BSFBD"),
            (2, "Arrive bientôt", "FRANÇAIS", "flag_france_ui", "BSFBD"),
            (4, "Prossimamente", "ITALIANO", "flag_italy_ui", "BSFBD"),
            (3, "Bald verfügbar", "DEUTSCHE", "flag_germany_ui", "BSFBD"),
            (5, "Próximamente", "ESPAÑOL", "flag_spanish_ui", "BSFBD"),
            (6, "Скоро", "РУССКИЙ", "flag_russia", "Arial"),
            (7, "快来了", "中文", "flag_china", "Arial"),
            (8, "한국어", "한국어", "flag_korea", "Arial"),
            (9, "日本語", "日本語", "flag_japan", "Arial"),
        };
        Assert.Equal(expected.Length, datas.Languages.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var row = datas.GetLanguageDef((eLanguage)i);
            Assert.Same(datas.Languages[i], row);
            Assert.Equal((eLanguage)i, row.Type);
            Assert.False(row.IsDisabled);
            Assert.Equal(expected[i], (row.SortOrder, row.LocalComingSoon, row.LocalName, row.FlagName, row.FontName));
        }
        Assert.Equal("Japanese (Enabled)", datas.GetLanguageDef(eLanguage.Japanese).ToString());
    }

    static string RepoFile(params string[] parts)
    {
        // Climbs from the test output folder to the one holding Glimmerun.slnx, so the tables are
        // read from the sources and need no content build.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    [Fact]
    public void EveryShippedLanguageHasEveryEnglishTokenWithTheSamePlaceholders()
    {
        var english = GameLOC.ParseTable(File.ReadAllText(RepoFile("content", "loc", "English.txt")));
        Assert.Contains("best_dist", english.Keys);
        // Each file is named after its enum member, and Count only marks the end. English is
        // checked against itself too, which catches empty texts and carriage returns in it.
        for (var language = eLanguage.English; language < eLanguage.Count; language++)
        {
            var path = RepoFile("content", "loc", language + ".txt");
            var table = GameLOC.ParseTable(File.ReadAllText(path));
            foreach (var (token, text) in english)
            {
                Assert.True(table.TryGetValue(token, out var translated), $"{language} lacks '{token}'");
                Assert.False(string.IsNullOrWhiteSpace(translated), $"{language} '{token}' is empty");
                Assert.Equal(Placeholders(text), Placeholders(translated!));
                Assert.DoesNotContain('\r', translated!);
            }
        }
    }

    /// <summary>
    /// Sorting lets a translation change the order of placeholders: "{1} of {0}" and "{0}/{1}" both
    /// give "{0},{1}". Dropping or repeating one changes the result.
    /// </summary>
    static string Placeholders(string text) => string.Join(",", Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());
}
