/*
 * Every request follows one pattern: its outcome is decided and any file written during the call,
 * then the callback is queued through Answer and runs after the profile's delay. Activate must
 * come first, since it loads the profile and the state that the other methods share. Apart from
 * sign-in itself, requests also need signedIn, which turns true when the answer to Authenticate
 * arrives. Achievements and scores live in memory and are written whole after a change, while each
 * saved game has its own data and metadata files that are read on demand.
 */
using System.Globalization;
using Engine;

namespace Glimmerun;

/// <summary>
/// The desktop's game-services platform: a local profile, achievements, a leaderboard keeping each player's best, and
/// saved games, all in files of the data folder written atomically. The profile file ("gameservices.json") sets the
/// display name, whether sign-in succeeds, how long answers take and one-shot failures, so every branch of the
/// callers can be reached by hand. Answers come on the main thread after that delay.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    public const string ProfileFileName = "gameservices.json";
    public const string StateFileName = "gameservices_state.json";
    public const string DefaultDisplayName = "Player";

    /// <summary>The hand-editable profile. Names in <see cref="failOnce"/>: signIn, achievements, unlock, score, open, read, commit.</summary>
    [Serializable]
    public sealed class Profile
    {
        public string displayName = DefaultDisplayName;
        public bool signInSucceeds = true;
        /// <summary>Real seconds before the platform answers.</summary>
        public float answerDelay = 0.4f;
        public List<string> failOnce = new();
    }

    [Serializable]
    public sealed class UnlockedAchievement
    {
        public string id = "";
        public string unlockedUtc = "";
    }

    /// <summary>
    /// One row per pair of board and player. The player is the display name, so changing the name
    /// in the profile starts a new row and leaves the old one on the board.
    /// </summary>
    [Serializable]
    public sealed class BoardScore
    {
        public string board = "";
        public string player = "";
        public long value;
    }

    [Serializable]
    public sealed class State
    {
        public List<UnlockedAchievement> achievements = new();
        public List<BoardScore> scores = new();
    }

    [Serializable]
    sealed class StoredMetadata
    {
        public string description = "";
        public double playedSeconds;
        public string modifiedUtc = "";
    }

    Profile profile = new();
    State state = new();
    /// <summary>
    /// Held in memory only, so each start of the game begins signed out.
    /// </summary>
    bool signedIn;

    public bool IsActive { get; private set; }
    public bool HasSavedGames { get; private set; }
    public bool IsAuthenticated => signedIn;
    public string LocalUserName => signedIn ? profile.displayName : "";

    /// <summary>Lists the achievements the platform knows (its "dashboard"); the game's own table by default.</summary>
    public Func<IReadOnlyList<(string Id, string Name, string Description)>> Catalogue { get; set; } = DefaultCatalogue;

    /// <summary>
    /// Loads both files and repairs what a hand edit can break: a blank name, null lists, and a
    /// delay that is negative or not finite, which becomes 0.4 s. A delay of 0 is kept. The profile
    /// is written when missing, so there is a file to edit; the state file first appears when
    /// something is recorded.
    /// </summary>
    public void Activate(bool enableSavedGames, bool debugLog)
    {
        HasSavedGames = enableSavedGames;
        profile = ReadOrCreate<Profile>(ProfileFileName, writeDefault: true);
        profile.displayName = string.IsNullOrWhiteSpace(profile.displayName) ? DefaultDisplayName : profile.displayName.Trim();
        profile.failOnce ??= new List<string>();
        if (!float.IsFinite(profile.answerDelay) || profile.answerDelay < 0f) profile.answerDelay = 0.4f;
        state = ReadOrCreate<State>(StateFileName, writeDefault: false);
        state.achievements ??= new();
        state.scores ??= new();
        // Null entries must go here, because the later searches read a.id and s.board on each
        // entry without a check.
        state.achievements.RemoveAll(a => a is null || string.IsNullOrEmpty(a.id));
        state.scores.RemoveAll(s => s is null || string.IsNullOrEmpty(s.board));
        IsActive = true;
        if (debugLog) Log.Info("[LocalGameServices] Active; profile '" + profile.displayName + "'");
    }

    void Answer(Action answer) => ServiceScheduler.After(profile.answerDelay, answer);

    // A one-shot failure named in the profile is used up (and the profile rewritten) by the request it fails.
    bool FailsOnce(string request)
    {
        // Case is ignored and all matching entries go at once, so a name listed twice still fails
        // one request. Callers test this last in their conditions, so a request refused for
        // another reason does not use the failure up.
        if (profile.failOnce.RemoveAll(f => string.Equals(f, request, StringComparison.OrdinalIgnoreCase)) == 0) return false;
        // Writes the profile as it was loaded and repaired, so edits made to the file since
        // Activate are overwritten.
        Write(ProfileFileName, profile);
        return true;
    }

    public void Authenticate(Action<bool> callback)
    {
        bool ok = profile.signInSucceeds && !FailsOnce("signIn");
        // signedIn changes inside the answer, not at the call: a request made before the answer
        // arrives is still treated as signed out.
        Answer(() =>
        {
            signedIn = ok;
            callback(ok);
        });
    }

    public void SignOut() => signedIn = false;

    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> callback)
    {
        bool fail = !signedIn || FailsOnce("achievements");
        // Failure is settled at the call, but the list is built when the answer runs, so it
        // includes unlocks recorded during the delay. A failed load gives an empty list, not null.
        Answer(() => callback(fail ? Array.Empty<PlatformAchievement>() : Achievements()));
    }

    public IReadOnlyList<PlatformAchievement> Achievements()
    {
        var list = new List<PlatformAchievement>();
        // The catalogue decides what is listed: a stored unlock whose id it lacks is left out. An
        // unlock time that does not parse stays at the default date, and the achievement still
        // counts as unlocked.
        foreach (var (id, name, description) in Catalogue())
        {
            var unlocked = state.achievements.Find(a => a.id == id);
            DateTime when = default;
            if (unlocked is not null) DateTime.TryParse(unlocked.unlockedUtc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out when);
            list.Add(new PlatformAchievement(id, name, description, unlocked is not null, when));
        }
        return list;
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        bool ok = signedIn && !string.IsNullOrEmpty(achievementId) && !FailsOnce("unlock");
        // Only completion is stored: 50 percent answers true but records nothing. The Exists test
        // keeps the first unlock time and stops a repeated report from showing the toast again.
        if (ok && percent >= 100.0 && !state.achievements.Exists(a => a.id == achievementId))
        {
            state.achievements.Add(new UnlockedAchievement { id = achievementId, unlockedUtc = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) });
            Write(StateFileName, state);
            Toasts.Show("Achievement unlocked", NameOf(achievementId));
        }
        Answer(() => callback(ok));
    }

    string NameOf(string id)
    {
        foreach (var (cid, name, _) in Catalogue())
            if (cid == id) return name;
        return id;
    }

    public void ShowAchievementsUI() => ServiceOverlays.ShowAchievements(Achievements());

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        bool ok = signedIn && !string.IsNullOrEmpty(leaderboardId) && !FailsOnce("score");
        if (ok)
        {
            // The best score stays: with 120 stored, a report of 90 changes nothing and one of 150
            // replaces it. The first score of a player on a board is taken whatever its value.
            var entry = state.scores.Find(s => s.board == leaderboardId && s.player == profile.displayName);
            if (entry is null) state.scores.Add(new BoardScore { board = leaderboardId, player = profile.displayName, value = score });
            else if (score > entry.value) entry.value = score;
            Write(StateFileName, state);
        }
        Answer(() => callback(ok));
    }

    /// <summary>The board's rows, best first; each player once with their best.</summary>
    public IReadOnlyList<PlatformScore> Scores(string leaderboardId)
    {
        var rows = new List<PlatformScore>();
        foreach (var s in state.scores)
            if (s.board == leaderboardId) rows.Add(new PlatformScore(s.player, s.value, signedIn && s.player == profile.displayName));
        // Comparing b with a puts the highest first. List.Sort is not stable, so players with
        // equal scores come in no promised order.
        rows.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        return rows;
    }

    public void ShowLeaderboardUI(string leaderboardId) => ServiceOverlays.ShowLeaderboard(Scores(leaderboardId));

    // ---- Saved games: "cloud_<name>.bin" with its metadata beside it.

    public static bool IsPlainName(string? name)
    {
        // The name becomes part of a file name, so only ASCII letters, digits, '_' and '-' pass,
        // up to 100 characters. That rules out separators and dots, which keeps the file inside
        // the data folder.
        if (string.IsNullOrEmpty(name) || name.Length > 100) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    public void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source, SavedGameConflictStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        SavedGameRequestStatus status;
        SavedGameMetadata? meta = null;
        if (!signedIn) status = SavedGameRequestStatus.AuthenticationError;
        else if (!IsPlainName(filename)) status = SavedGameRequestStatus.BadInputError;
        else if (FailsOnce("open")) status = SavedGameRequestStatus.TimeoutError;
        else
        {
            // Opening a game that was never saved also succeeds, with zero played time, an empty
            // description and the default date.
            status = SavedGameRequestStatus.Success;
            meta = ReadMetadata(filename);
        }
        Answer(() => callback(status, meta));
    }

    SavedGameMetadata ReadMetadata(string name)
    {
        var stored = ReadOrCreate<StoredMetadata>("cloud_" + name + ".json", writeDefault: false);
        DateTime.TryParse(stored.modifiedUtc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var modified);
        // TimeSpan.FromSeconds throws on NaN, so a stored time that is not finite or is negative
        // reads as zero.
        var played = double.IsFinite(stored.playedSeconds) && stored.playedSeconds >= 0 ? TimeSpan.FromSeconds(stored.playedSeconds) : TimeSpan.Zero;
        return new SavedGameMetadata(name, played, stored.description ?? "", modified);
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        SavedGameRequestStatus status = SavedGameRequestStatus.Success;
        // Stays null on every failure, which lets the caller tell a failed read from a new game's
        // empty array.
        byte[]? bytes = null;
        if (!signedIn) status = SavedGameRequestStatus.AuthenticationError;
        else if (!IsPlainName(game.Filename)) status = SavedGameRequestStatus.BadInputError;
        else if (FailsOnce("read")) status = SavedGameRequestStatus.InternalError;
        else
        {
            try
            {
                var path = Storage.PathFor("cloud_" + game.Filename + ".bin");
                // A saved game never written reads as empty data, as the platform gives for a new one.
                bytes = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[LocalGameServices] Could not read a saved game: " + e.Message);
                status = SavedGameRequestStatus.InternalError;
            }
        }
        Answer(() => callback(status, bytes));
    }

    public void CommitUpdate(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        SavedGameRequestStatus status = SavedGameRequestStatus.Success;
        SavedGameMetadata? meta = null;
        if (!signedIn) status = SavedGameRequestStatus.AuthenticationError;
        else if (!IsPlainName(game.Filename) || data is null) status = SavedGameRequestStatus.BadInputError;
        else if (FailsOnce("commit")) status = SavedGameRequestStatus.InternalError;
        else
        {
            try
            {
                // The data goes first: if this write throws, the metadata beside it is left as it
                // was and still describes the older data.
                Storage.WriteAllBytesAtomic(Storage.PathFor("cloud_" + game.Filename + ".bin"), data);
                var stored = new StoredMetadata
                {
                    description = description ?? "",
                    playedSeconds = Math.Max(0, playedTime.TotalSeconds),
                    modifiedUtc = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
                };
                Write("cloud_" + game.Filename + ".json", stored);
                // Read back from the file, so the caller receives what a later open would give.
                meta = ReadMetadata(game.Filename);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[LocalGameServices] Could not write a saved game: " + e.Message);
                status = SavedGameRequestStatus.InternalError;
            }
        }
        Answer(() => callback(status, meta));
    }

    // ---- Files

    static T ReadOrCreate<T>(string fileName, bool writeDefault) where T : class, new()
    {
        string path;
        // A file name that gives no valid path yields defaults, with nothing written or logged.
        try { path = Storage.PathFor(fileName); }
        catch (ArgumentException) { return new T(); }
        if (!File.Exists(path))
        {
            var fresh = new T();
            if (writeDefault) Write(fileName, fresh);
            return fresh;
        }
        // This text is reported only when reading the file fails; once parsing runs, it sets its
        // own reason or null.
        string? error = "it cannot be read";
        if (Storage.TryReadAllText(path, out var text) && JsonDialect.TryDeserialize<T>(text, out var value, out error) && value is not null)
            return value;
        // The unreadable file is moved out of the way before defaults are returned, because the
        // next Write to this name would replace its contents.
        var aside = Storage.KeepAside(path, log: false);
        Log.Error($"[LocalGameServices] {fileName} does not read ({error ?? "it holds no record"}); "
                  + (aside is null ? "it could not be kept aside" : "kept aside as " + Path.GetFileName(aside)) + ", and a fresh one starts.");
        return new T();
    }

    static void Write<T>(string fileName, T value)
    {
        // A failed write is logged and not passed on, so the change lasts in memory until the game
        // closes or a later write succeeds.
        try { Storage.WriteAllTextAtomic(Storage.PathFor(fileName), JsonDialect.Serialize(value, indented: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[LocalGameServices] Could not write " + fileName + ": " + e.Message);
        }
    }

    static IReadOnlyList<(string, string, string)> DefaultCatalogue()
    {
        // Falls back to a new table when the game's data is not loaded, so the list can be built
        // at any time.
        var table = GameCode.Datas?.Ach ?? new GameCode.GameAchData();
        var ids = PlatformIdsDef.Current;
        var list = new List<(string, string, string)>(table.Items.Length);
        foreach (var a in table.Items)
        {
            var shown = ids?.Find(a.Id);
            // Id_Google is the key here, so ReportProgress must be given that id for an unlock to
            // show. Names and descriptions from the platform ids win; empty ones are made from the
            // achievement's type and target.
            list.Add((a.Id_Google,
                string.IsNullOrEmpty(shown?.name) ? AchievementTitle(a) : shown.name,
                string.IsNullOrEmpty(shown?.description) ? AchievementDescription(a) : shown.description));
        }
        return list;
    }

    /// <summary>
    /// The last arm takes every type not named above it. AchievementDescription has the same arms,
    /// so a new type needs one in both.
    /// </summary>
    static string AchievementTitle(AchDef a) => a.Type switch
    {
        eAchType.ReachDistance => "Climber " + Roman(a),
        eAchType.CollectStars => "Stargazer " + Roman(a),
        eAchType.CollectPowerups => "Power Hungry " + Roman(a),
        eAchType.UnlockPowerups => "Collector " + Roman(a),
        eAchType.UpgradePowerups => "Tinkerer " + Roman(a),
        _ => "Regular " + Roman(a),
    };

    static string AchievementDescription(AchDef a)
    {
        // Invariant grouping gives the same text on every machine: 25000 becomes "25,000".
        var n = a.TargetValue.ToString("N0", CultureInfo.InvariantCulture);
        return a.Type switch
        {
            eAchType.ReachDistance => "Climb a total of " + n + " m",
            eAchType.CollectStars => "Collect a total of " + n + " stars",
            eAchType.CollectPowerups => "Pick up " + n + " power-ups",
            eAchType.UnlockPowerups => "Unlock " + n + (a.TargetValue == 1 ? " ball by distance" : " balls by distance"),
            eAchType.UpgradePowerups => "Upgrade balls " + n + " times",
            _ => "Play " + n + " runs",
        };
    }

    /// <summary>
    /// Counts tiers in runs of five ids starting at 1: id 1 gives 0 and "I", id 5 gives 4 and "V",
    /// id 7 gives 6 % 5 = 1 and "II". The ids of one type must therefore be consecutive and start a
    /// run, or the numerals come out of step.
    /// </summary>
    static string Roman(AchDef a) => ((a.Id - 1) % 5) switch { 0 => "I", 1 => "II", 2 => "III", 3 => "IV", _ => "V" };
}
