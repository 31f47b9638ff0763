/*
 * Checks how the save record is written, read, repaired and reported when it cannot be stored. The
 * file holds JSON passed through EncryptString. LoadSaveData reads it, or writes a new record at
 * once when it is missing or unreadable, and Init then prepares the balls and their lookup, so the
 * tests call the two in that order. Saving reports failure by its return value and a log line, not
 * by an exception. Most tests need only a HeadlessHost and a GameInst, while those about the
 * player's notice start a whole ShellGame.
 */
using System.Text.Json.Serialization;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class SaveFileTests
{
    /// <summary>
    /// Goes through the same encryption as the game, so that LoadSaveData can read JSON written by
    /// a test.
    /// </summary>
    static void WriteSave(TempDataFolder data, string json) =>
        File.WriteAllText(data.File("save.json"), KilnStringExtensions.EncryptString(json));

    static string ReadSave(TempDataFolder data) =>
        KilnStringExtensions.DecryptString(File.ReadAllText(data.File("save.json")));

    [Fact]
    public void FirstStartWritesTheInitialRecordAtOnceAndTheNextSaveAddsTheBall()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        var game = new GameInst();

        game.SaveData = game.LoadSaveData();
        // Read before Init, so the file shows the bare record, with ballData still null.
        var first = ReadSave(data);
        Assert.StartsWith("{\"PlayerId\":0,\"Language\":0,", first);
        Assert.Contains("\"ballData\":null", first);
        Assert.Contains("\"lastDayPlayed\":-1", first);
        // The dictionary is a lookup built from ballData and is not stored.
        Assert.DoesNotContain("ballDataDic", first);

        game.SaveData.Init();
        Assert.True(game.SaveGame());
        // Init has added the Default ball, type 0 at level 1, and this save is the first to hold
        // it.
        Assert.Contains("\"ballData\":[{\"type\":0,\"level\":1}]", ReadSave(data));
    }

    [Theory]
    [InlineData("{\"stars\":7}", 1)]                                     // no ballData: the Default ball
    [InlineData("{\"stars\":7,\"ballData\":[]}", 0)]                      // an empty list stays empty
    [InlineData("{\"stars\":7,\"ballData\":[{\"type\":5,\"level\":3}],\"oldField\":[1,2]}", 1)]
    public void MissingMembersKeepTheirDefaultsAndUnknownOnesAreDropped(string json, int balls)
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        WriteSave(data, json);
        var game = new GameInst();

        game.SaveData = game.LoadSaveData();
        game.SaveData.Init();

        // Members absent from the JSON keep the values a new record has: lastDayPlayed is -1, not
        // 0, and achList is an empty list, not null.
        Assert.Equal(7, game.SaveData.stars);
        Assert.Equal(-1, game.SaveData.lastDayPlayed);
        Assert.Empty(game.SaveData.achList);
        Assert.Equal(balls, game.SaveData.ballData!.Count);
        game.SaveGame();
        Assert.DoesNotContain("oldField", ReadSave(data));
    }

    /// <summary>
    /// An empty file counts as unreadable too, not as a first start, so it is also kept aside.
    /// </summary>
    [Theory]
    [InlineData("this is not base64 at all")]
    [InlineData("AAAA")]                                  // Base64, but not whole blocks
    [InlineData("")]
    public void AnUnreadableFileIsKeptAsideAndANewRecordStarts(string content)
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        using var log = Log.Capture();
        File.WriteAllText(data.File("save.json"), content);
        var game = new GameInst();

        var record = game.LoadSaveData();

        Assert.Equal(0, record.stars);
        // One line with the reason and where the file went; no stack trace.
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("Error loading file " + data.File("save.json") + ": ", line);
        Assert.EndsWith("kept aside as save.json.bad", line);
        Assert.DoesNotContain("\n", line);
        // The old text is moved unchanged, so a damaged save can still be examined or recovered.
        Assert.Equal(content, File.ReadAllText(data.File("save.json.bad")));
        // The replacement record is already on disk when LoadSaveData returns.
        Assert.Equal(-1, JsonDialect.Deserialize<SavedData>(ReadSave(data))!.lastDayPlayed);
    }

    [Fact]
    public void AFileOfOtherJsonIsKeptAsideToo()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        using var log = Log.Capture();
        // This file decrypts and parses without error but yields no record, and that is handled
        // like a damaged file.
        WriteSave(data, "null");
        Assert.Equal(0, new GameInst().LoadSaveData().stars);
        Assert.True(File.Exists(data.File("save.json.bad")));
    }

    /// <summary>
    /// Makes serialisation fail partway, in the manner of a disk error. Read is there only because
    /// the base class requires it.
    /// </summary>
    sealed class ExplodingConverter : JsonConverter<int>
    {
        public override int Read(ref System.Text.Json.Utf8JsonReader r, Type t, System.Text.Json.JsonSerializerOptions o) => 0;
        public override void Write(System.Text.Json.Utf8JsonWriter w, int v, System.Text.Json.JsonSerializerOptions o) =>
            throw new IOException("disk went away");
    }

    /// <summary>
    /// The first field can be written and the second throws, so the failure comes after output has
    /// begun.
    /// </summary>
    sealed class HalfWritable
    {
        public int fine = 1;
        [JsonConverter(typeof(ExplodingConverter))] public int broken = 2;
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileAndNoTemporaryFile()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        using var log = Log.Capture();
        var game = new GameInst();
        game.SaveData.stars = 40;
        Assert.True(game.SaveGame());
        var before = File.ReadAllText(data.File("save.json"));

        // Aims at the file that was just saved well, so any partial write to it would show in the
        // comparison below.
        Assert.False(GameInst.SaveDataFile(data.File("save.json"), new HalfWritable(), true));

        Assert.Equal(before, File.ReadAllText(data.File("save.json")));
        // The listing must hold save.json alone, which also rules out a leftover temporary file
        // under any name.
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(data.Path).Select(Path.GetFileName));
        Assert.Contains(log.Errors, e => e.StartsWith("Error saving file ") && e.Contains("disk went away"));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndNotReportedAsSuccess()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        using var log = Log.Capture();
        Directory.CreateDirectory(data.File("save.json"));   // nothing can be renamed over a folder

        Assert.False(new GameInst().SaveGame());
        Assert.Contains(log.Errors, e => e.StartsWith("Error saving file " + data.File("save.json") + ": "));
    }

    /// <summary>
    /// Collects the label texts of the current scene, which is how the tests see whether a toast is
    /// on screen.
    /// </summary>
    static List<string> Texts() =>
        Scene.Current.FindObjectsOfType<TextLabel>().Select(t => t.text).ToList();

    // The save cannot be written (a folder stands where it goes): the first failure tells the player in a toast and
    // on stderr with the log switched off, later ones only count; the game goes on.
    [Fact]
    public void TheFirstFailedSaveOfASessionTellsThePlayerOnceWhateverTheLogSwitch()
    {
        using var g = new ShellGame();
        g.Settings.IsDebug = false;
        // Placed before the start, so that saves made while the game starts fail as well. The log
        // is cleared just before Start, so that only lines from then on are counted.
        Directory.CreateDirectory(g.Data.File("save.json"));
        g.Logs.Clear();
        g.Start();
        g.Host.RunFrames(3);
        g.Game.SaveData.stars = 12;
        // Each failed call returns false, though the single line checked below shows that they do
        // not each report.
        Assert.False(g.Game.SaveGame());
        Assert.False(g.Game.SaveGame());
        g.Host.RunFrames(3);

        var notice = Assert.Single(g.Logs.Lines);
        Assert.Equal(LogLevel.Error, notice.Level);
        Assert.StartsWith("Glimmerun: progress cannot be saved: cannot write '" + g.Data.File("save.json") + "'", notice.Message);
        // This flag belongs to the game instance and the next one is static, so only the static
        // one outlives a scene reload.
        Assert.True(g.Game.SaveFailureNoticed);
        Assert.True(GameInst.SaveFailedThisSession);
        Assert.Contains("PROGRESS NOT SAVED", Texts());
        // Nothing waits in the queue, so the toast is already showing and is not repeated by the
        // later failures.
        Assert.Equal(0, Toasts.Waiting);
        Assert.Equal(eGameState.Loading, g.Game.State);
        g.Game.SetState(eGameState.Playing);
        g.Host.RunFrames(3);
        Assert.Equal(eGameState.Playing, g.Game.State);

        // A scene reload is the same session: a new game instance, no second notice.
        var first = g.Game;
        // Reload creates a new GameInst. Its failed save adds no line because the static flag is
        // still set.
        Scene.Current.Reload();
        g.Host.RunFrames(2);
        Assert.NotSame(first, g.Game);
        Assert.False(g.Game.SaveGame());
        Assert.Single(g.Logs.Lines);
    }

    [Fact]
    public void ADataFolderThatTakesNoFilesIsToldAtStartInThePlayersLanguage()
    {
        // The folder used below exists only on Linux, so on other systems the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var g = new ShellGame();
        g.Settings.IsDebug = false;
        // Has to come after ShellGame is built and before Start, so that the game starts on this
        // folder.
        Storage.Configure("/proc/self");   // a folder in which nothing can be made, even by root
        GamePlatform.Options = new StartupOptions { Lang = "German" };
        g.Logs.Clear();
        g.Start();
        g.Host.RunFrames(2);

        var notice = Assert.Single(g.Logs.Lines);
        Assert.StartsWith("Glimmerun: progress cannot be saved: ", notice.Message);
        // The log line stays in English, while the toast follows the chosen language.
        Assert.Contains("FORTSCHRITT NICHT GESPEICHERT", Texts());
    }

    [Fact]
    public void AWritableFolderTellsThePlayerNothing()
    {
        using var g = new ShellGame().Start();
        g.Host.RunFrames(2);
        Assert.True(g.Game.SaveGame());
        Assert.False(g.Game.SaveFailureNoticed);
        Assert.DoesNotContain("PROGRESS NOT SAVED", Texts());
    }

    /// <summary>
    /// A language outside 0 to 8 falls back to English. Level 0 rises to 1 and 5000 falls to
    /// LevelCeiling. Unknown type 77 and the null entry are dropped, leaving one ball, and a null
    /// achList becomes a list. Values within range, such as level 4, pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"Language\":42}", eLanguage.English, 1, 1)]
    [InlineData("{\"Language\":-1}", eLanguage.English, 1, 1)]
    [InlineData("{\"Language\":8,\"ballData\":[{\"type\":2,\"level\":0}]}", eLanguage.Japanese, 1, 1)]
    [InlineData("{\"ballData\":[{\"type\":2,\"level\":5000},{\"type\":77,\"level\":2},null]}", eLanguage.English, 1, SavedData.LevelCeiling)]
    [InlineData("{\"ballData\":[{\"type\":9,\"level\":4}],\"achList\":null}", eLanguage.English, 1, 4)]
    public void LoadedValuesAreBroughtIntoRange(string json, eLanguage language, int balls, int level)
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        using var log = Log.Capture();
        WriteSave(data, json);

        var record = new GameInst().LoadSaveData();
        record.Init();

        Assert.Equal(language, record.Language);
        Assert.Equal(balls, record.ballData!.Count);
        Assert.Equal(level, record.ballData[0].level);
        Assert.NotNull(record.achList);
    }

    [Fact]
    public void DuplicateBallsMapToTheFirstAndBothStayInTheFile()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        // Fire appears twice, at levels 2 and 7, followed by the Default ball.
        WriteSave(data, "{\"ballData\":[{\"type\":" + (int)BallType.Fire + ",\"level\":2},{\"type\":" + (int)BallType.Fire
            + ",\"level\":7},{\"type\":0,\"level\":1}]}");
        var game = new GameInst();
        game.SaveData = game.LoadSaveData();
        var record = game.SaveData!;
        record.Init();
        // The lookup keeps the first entry of a type, hence level 2, and holds two keys for three
        // list entries. Saving writes the list and not the lookup, so the second Fire is not lost.
        Assert.Equal(2, record.ballDataDic[BallType.Fire].level);
        Assert.Equal(2, record.ballDataDic.Count);
        Assert.True(game.SaveGame());
        Assert.Contains("\"ballData\":[{\"type\":" + (int)BallType.Fire + ",\"level\":2},{\"type\":" + (int)BallType.Fire
            + ",\"level\":7},{\"type\":0,\"level\":1}]", ReadSave(data));

        // Unlocking an owned ball changes nothing. A new one joins both the list and the lookup at
        // level 1, with no further Init.
        record.UnlockBall(BallType.Fire);
        Assert.Equal(3, record.ballData!.Count);
        record.UnlockBall(BallType.Ice);
        Assert.Equal(1, record.ballDataDic[BallType.Ice].level);
        Assert.Equal(4, record.ballData.Count);

        // GetAch adds an entry the first time a number is asked for and returns that same object
        // afterwards.
        var ach = record.GetAch(12);
        Assert.Same(ach, record.GetAch(12));
        Assert.Single(record.achList);
    }

    [Fact]
    public void CloudBytesRoundTrip()
    {
        using var host = new HeadlessHost();
        var game = new GameInst();
        // The total of 5,000,000,000 is beyond the largest 32-bit integer, 2,147,483,647, so the
        // trip shows that it stays a 64-bit value.
        game.SaveData = new SavedData
        {
            PlayerId = 9, Language = eLanguage.Korean, stars = 1234, totalAccumScore = 5_000_000_000L,
            interstitialWatchTime = 0.25f, ballData = new() { new(BallType.Slime, 3) },
        };
        // Asking for the achievement creates it, so the list is not empty for the trip.
        game.SaveData.GetAch(3).CurrentValue = 17;
        game.SaveData.Init();

        var back = game.LoadCloudBytes(game.GetCloudSaveBytes());

        Assert.NotNull(back);
        // The two records are different objects, so their JSON is compared, which covers the
        // stored members at once.
        Assert.Equal(JsonDialect.Serialize(game.SaveData), JsonDialect.Serialize(back));
        // Empty and unreadable bytes both give null and no exception, so the caller must check
        // before using the record.
        Assert.Null(game.LoadCloudBytes(Array.Empty<byte>()));
        using var log = Log.Capture();
        Assert.Null(game.LoadCloudBytes("not json"u8.ToArray()));
    }

    [Fact]
    public void TogglesFlipAndSave()
    {
        using var host = new HeadlessHost();
        using var data = new TempDataFolder();
        var game = new GameInst();
        // Sound is toggled once and music twice, so sound ends up disabled and music is back where
        // it began. The values are read from the file without a SaveGame call here, which shows
        // that the toggles save by themselves.
        game.ToggleSound();
        game.ToggleMusic();
        game.ToggleMusic();
        var saved = JsonDialect.Deserialize<SavedData>(ReadSave(data))!;
        Assert.Equal((true, false), (saved.soundDisabled, saved.musicDisabled));
    }
}
