using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The end of a settings download: the record and true, or null and false.</summary>
public delegate void ServerSettingsCallback(KilnServerSettings? Settings, bool Success);

public enum eGiftType { Stars = 0, Title = 1, Message = 2, Count = 3 }

public enum eGiftOperation { Add = 0, Set = 1 }

/// <summary>One parsed piece of a gift reply.</summary>
public sealed class GiftDef : KilnObject
{
    public eGiftType Type;
    public eGiftOperation Operation;
    public int ValueInt;
    public string ValueString = "";

    public override string ToString() => Type.ToString();
}

public static partial class GameCode
{
    /// <summary>
    /// The game's client of its web endpoints: the settings server (the scrambled settings file and the time) and the
    /// score server (player report, gift check, run report). It holds the current remote settings record. Requests run
    /// as routines on the main thread; failures are logged and never shown.
    /// </summary>
    public sealed class GameServer
    {
        public const string cBaseURL = "https://scores.glimmerun.example";
        public const string cPlayerLiveAddress = cBaseURL + "/scripts/Glimmerun_Player.php";
        public const string PlayerScriptPath = "/scripts/Glimmerun_Player.php";
        public const int DownloadTotalTries = 5;
        public const float DownloadWaitBetweenPings = 1f;

        /// <summary>The key the settings file is scrambled with; build configuration, checked to lie in 1..1023.</summary>
        public static int SettingsKey => SettingsKeyConfig.Key;

        /// <summary>
        /// One base address for both endpoints (the app's --server); null keeps the build settings' settings server and
        /// <see cref="cBaseURL"/>.
        /// </summary>
        public static string? ServerOverride { get; set; }

        /// <summary>Shows a gift's title and message in place of the UI's okay popup without a Back button (tests).</summary>
        public static Action<string, string>? ShowGift { get; set; }

        static GameServer() => EngineRuntime.Resetting += () =>
        {
            ServerOverride = null;
            ShowGift = null;
            InFlight = 0;
        };

        public KilnServerSettings Settings = new();
        public ServerSettingsCallback? SettingsCallback;
        public KilnGameSettings GameSettings = new();

        /// <summary>The score server's player script.</summary>
        public string PlayerAddress = cPlayerLiveAddress;

        public bool IsConnected => Settings.EstablishedValidTime;

        /// <summary>Web routines of every client still running; a short headless run waits for them before it ends.</summary>
        public static int InFlight { get; private set; }

        static ServiceRoutine Track(IEnumerator routine) => ServiceScheduler.Run(Tracked(routine));

        static IEnumerator Tracked(IEnumerator routine)
        {
            InFlight++;
            try { yield return routine; }
            finally { InFlight--; }
        }

        float Timeout => GameSettings.ServerRequestTimeout;

        /// <summary>Stores the callback, makes a default record current and starts the settings download.</summary>
        public void Initialize(ServerSettingsCallback? Callback) => Initialize(Callback, Platform?.GameSettings ?? KilnGameSettings.Instance);

        public void Initialize(ServerSettingsCallback? Callback, KilnGameSettings settings)
        {
            SettingsCallback = Callback;
            GameSettings = settings;
            if ((ServerOverride ?? GamePlatform.Options?.Server) is { Length: > 0 } over)
            {
                var root = over.Trim().TrimEnd('/');
                GameSettings.SettingsServerBaseURL = root;
                PlayerAddress = root + PlayerScriptPath;
            }
            Settings = new KilnServerSettings().Normalise();
            Track(DownloadSettingsCR());
        }

        IEnumerator DownloadSettingsCR()
        {
            var url = GameSettings.DownloadURL;
            string? text = null;
            yield return DownloadFileCR(url, 0, DownloadTotalTries, DownloadWaitBetweenPings, v => text = v);
            if (string.IsNullOrEmpty(text))
            {
                Log.Info("[Server] ERROR Failed to download game settings: " + url);
                SettingsCallback?.Invoke(null, false);
                yield break;
            }
            Log.Info("[Server] SUCCESS Downloaded game settings");
            var json = KilnUtils.XORString(text, SettingsKey);
            var record = KilnServerSettings.Parse(json, out var error);
            if (record is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "[Server] Exiting download routine. JSON Validation failed ERROR ({0}). DATA ({1}): ", error, Clip(json)));
                SettingsCallback?.Invoke(null, false);
                yield break;
            }

            string? time = null;
            yield return DownloadFileCR(GameSettings.GetTimeURL, 0, DownloadTotalTries, DownloadWaitBetweenPings, v => time = v);
            record.EstablishedValidTime = false;
            if (string.IsNullOrEmpty(time)) Log.Info("[Server] ERROR Failed to grab time from server");
            else
            {
                Log.Info("[Server] SUCCESS grabbed time from server");
                if (TryParseTime(time, out var utc) && UsableTime(utc, time))
                {
                    record.CurrentTimeUTC = utc;
                    record.EstablishedValidTime = true;
                }
                else if (!TryParseTime(time, out _)) Log.Info("[Server] ERROR failed to parse time value from server: " + Clip(time));
            }
            Settings = record;
            SettingsCallback?.Invoke(record, true);
        }

        /// <summary>GETs the address, retrying after a wait of game time; hands the text, or null after the last try, to SetValue.</summary>
        public IEnumerator DownloadFileCR(string URL, int CurrentTries, int TotalTries, float WaitBetweenPings, Action<string?> SetValue)
        {
            for (int tries = CurrentTries; ; tries++)
            {
                if (tries > TotalTries)
                {
                    SetValue(null);
                    Log.Error("Exceeded maximum number of tries to download the data from the server. " + URL);
                    yield break;
                }
                var request = ServerHttp.Get(URL, Timeout);
                yield return request;
                var reply = request.Result;
                if (reply.Success)
                {
                    SetValue(reply.Text);
                    yield break;
                }
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "[Server] ERROR: failed to download from {0} ({2}). Waiting {1} seconds to try again", URL, WaitBetweenPings,
                    reply.Error is { Length: > 0 } why ? why : "no reason given"));
                // Game time: a paused game (time scale 0) does not retry.
                yield return new WaitForSeconds(WaitBetweenPings);
            }
        }

        /// <summary>Fetches the server time again; a parsed time marks the record connected and reaches the callback.</summary>
        public void RefetchTime(Action<DateTime>? Callback) => Track(RefetchTimeCR(Callback));

        IEnumerator RefetchTimeCR(Action<DateTime>? Callback)
        {
            string? time = null;
            yield return DownloadFileCR(GameSettings.GetTimeURL, 0, DownloadTotalTries, DownloadWaitBetweenPings, v => time = v);
            if (!string.IsNullOrEmpty(time) && TryParseTime(time, out var utc) && UsableTime(utc, time))
            {
                Settings.EstablishedValidTime = true;
                Settings.CurrentTimeUTC = utc;
                Callback.SafeInvoke(utc);
            }
            else
            {
                Settings.EstablishedValidTime = false;
                if (!TryParseTime(time, out _)) Log.Info("[Server] ERROR failed to parse time value from server: " + Clip(time ?? ""));
            }
        }

        /// <summary>A parsed server time the clock can count from; one out of range is refused with a log line.</summary>
        static bool UsableTime(DateTime utc, string text)
        {
            if (CheatResistantClock.IsUsableServerTime(utc)) return true;
            Log.Error("[Server] ERROR refused the server time " + Clip(text) + ": it is out of range");
            return false;
        }

        /// <summary>Server times are read in the invariant culture, as UTC unless they name their offset.</summary>
        public static bool TryParseTime(string? text, out DateTime utc) =>
            DateTime.TryParse(text?.Trim(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

        public static bool EvaluateIfPeriodIsActive(DateTime CurrentTime, string StartTimeString, string EndTimeString, out TimeSpan RemainingTime)
        {
            RemainingTime = TimeSpan.Zero;
            if (!TryParseTime(StartTimeString, out var start) || !TryParseTime(EndTimeString, out var end)) return false;
            return EvaluateIfPeriodIsActive(CurrentTime, start, end, out RemainingTime);
        }

        public static bool EvaluateIfPeriodIsActive(DateTime CurrentTime, DateTime StartTime, DateTime EndTime, out TimeSpan RemainingTime)
        {
            RemainingTime = TimeSpan.Zero;
            if (!(StartTime < CurrentTime && EndTime > CurrentTime)) return false;
            RemainingTime = EndTime - CurrentTime;
            return true;
        }

        public static bool TryParseGiftValues(GiftDef Gift, int ExpectedSplits, out int[] Values)
        {
            var pieces = (Gift.ValueString ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
            Values = new int[pieces.Length];
            if (pieces.Length != ExpectedSplits) return false;
            for (int i = 0; i < pieces.Length; i++)
                if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out Values[i])) return false;
            return true;
        }

        public string GetTableName(string tableType)
        {
            string suffix;
            if (GameSettings.IsDebug) suffix = "_DEV";
            else if (OperatingSystem.IsIOS()) suffix = "_IOS";
            else if (OperatingSystem.IsAndroid()) suffix = "_ANDROID";
            else suffix = "_DEV";
            return tableType + suffix;
        }

        // ---- Player login: the report, then the gift check with the id the report may just have obtained.

        public void OnPlayerLogin(SavedData Data) => Track(OnPlayerLoginCR(Data));

        IEnumerator OnPlayerLoginCR(SavedData Data)
        {
            yield return ReportPlayerDataCR(Data);
            yield return CheckDevGiftCR(Data);
        }

        IEnumerator ReportPlayerDataCR(SavedData Data)
        {
            var form = new List<KeyValuePair<string, string>>
            {
                new("Table", GetTableName("PLAYER")),
                new("PlayerId", Int(Data.PlayerId)),
                new("Username", PlatformServices.Current?.Social_GetUserName() ?? ""),
                new("Stars", Int(Data.stars)),
                new("NoAds", "True"),
                new("StarDoubler", "True"),
                new("SoundDisabled", Bool(Data.soundDisabled)),
                new("MusicDisabled", Bool(Data.musicDisabled)),
                new("UniqueDaysPlayed", Int(Data.uniqueDaysPlayed)),
                new("CurrentDaysPlayed", Int(Data.currentDaysInARow)),
                new("HighestDaysPlayed", Int(Data.highestDaysInARow)),
            };
            var request = ServerHttp.PostForm(PlayerAddress, form, Timeout);
            yield return request;
            var reply = request.Result;
            if (!reply.Success || string.IsNullOrWhiteSpace(reply.Text)) yield break;
            if (!int.TryParse(reply.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) yield break;
            // Server ids start at 1; anything lower is a fault of the server's and would stop the gift check for good.
            if (id < 1)
            {
                Log.Error("[Server] The player report answered id " + Int(id) + "; keeping " + Int(Data.PlayerId));
                yield break;
            }
            Data.PlayerId = id;
            Game?.SaveGame();
        }

        IEnumerator CheckDevGiftCR(SavedData Data)
        {
            if (Data.PlayerId < 1) yield break;
            var form = new List<KeyValuePair<string, string>>
            {
                new("Table", GetTableName("PLAYER")),
                new("PlayerId", Int(Data.PlayerId)),
                new("CheckingDevGift", "1"),
            };
            var request = ServerHttp.PostForm(PlayerAddress, form, Timeout);
            yield return request;
            var reply = request.Result;
            if (!reply.Success || string.IsNullOrEmpty(reply.Text)) yield break;
            try
            {
                ApplyGiftReply(reply.Text, Data);
            }
            catch (Exception e)
            {
                // A malformed gift is no gift; the player never sees a server fault, the log does.
                Log.Error("[Server] The gift reply could not be applied: " + e.Message);
            }
        }

        /// <summary>Applies a gift reply; answers whether it was a whole gift (stars changed and the popup shown).</summary>
        public bool ApplyGiftReply(string reply, SavedData Data)
        {
            var pieces = reply.Split('|', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2) return false;
            string title = "", message = "";
            var stars = new List<GiftDef>();
            foreach (var piece in pieces)
            {
                if (!TryParseParse(piece, out var gift)) return false;
                switch (gift.Type)
                {
                    case eGiftType.Title: title = gift.ValueString; break;
                    case eGiftType.Message: message = gift.ValueString; break;
                    case eGiftType.Stars: stars.Add(gift); break;
                }
            }
            if (title.Length == 0 || message.Length == 0 || stars.Count == 0) return false;
            title = PlainText(title);
            message = PlainText(message);
            foreach (var gift in stars) RewardGift(gift, Data);
            Log.Info("[Server] Gift: " + title + " - " + message);
            if (ShowGift is { } show) show(title, message);
            else UI?.ShowOkayNoBackout(title, message, null);
            return true;
        }

        /// <summary>
        /// Reads one "name=value" (set) or "name+value" (add) piece. Names: stars, title, message. A stars value that is
        /// not a whole number spoils the piece, so a typo on the server never sets a balance to 0.
        /// </summary>
        public static bool TryParseParse(string Parameter, out GiftDef Gift)
        {
            Gift = null!;
            if (string.IsNullOrEmpty(Parameter)) return false;
            int at = Parameter.IndexOfAny(GiftSeparators);
            if (at < 0) return false;
            var name = Parameter[..at].Trim().ToLowerInvariant();
            var value = Parameter[(at + 1)..].Trim();
            eGiftType type;
            switch (name)
            {
                case "stars": type = eGiftType.Stars; break;
                case "title": type = eGiftType.Title; break;
                case "message": type = eGiftType.Message; break;
                default: return false;
            }
            bool isInt = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number);
            if (type == eGiftType.Stars && !isInt) return false;
            Gift = new GiftDef
            {
                Type = type,
                Operation = Parameter[at] == '=' ? eGiftOperation.Set : eGiftOperation.Add,
                ValueString = value,
                ValueInt = isInt ? number : 0,
            };
            return true;
        }

        static readonly char[] GiftSeparators = { '=', '+' };

        /// <summary>Applies a star gift and saves. Adds saturate at the integer range; the balance never goes below 0.</summary>
        public void RewardGift(GiftDef Gift, SavedData Data)
        {
            if (Gift.Type != eGiftType.Stars) return;
            long next = Gift.Operation == eGiftOperation.Set ? Gift.ValueInt : (long)Data.stars + Gift.ValueInt;
            Data.stars = (int)Math.Clamp(next, 0, int.MaxValue);
            Game?.SaveGame();
        }

        public void RewardGift(GiftDef Gift)
        {
            if (Game?.SaveData is { } data) RewardGift(Gift, data);
        }

        // ---- Run report

        /// <summary>Reports a finished run with a distance above 0; the reply is ignored.</summary>
        public void OnGameOverReport(SavedData Data, int finalScore)
        {
            if (finalScore <= 0) return;
            var game = Game;
            var run = game is null ? new RunCounters() : RunCounters.Of(game);
            Track(ReportPlayerSessionCR(Data.PlayerId, finalScore, run));
        }

        IEnumerator ReportPlayerSessionCR(int playerId, int finalScore, RunCounters run)
        {
            var form = new List<KeyValuePair<string, string>>
            {
                new("Table", GetTableName("SESSION")),
                new("PlayerId", Int(playerId)),
                new("Distance", Int(finalScore)),
                new("TimePlayed", Int(RoundHalfEven(run.Time))),
                new("Stars", Int(run.Stars)),
                new("Powerups", Int(run.Powerups)),
                new("Continues", Int(run.Continues)),
                new("GameVersion", GameSettings.GameVersion ?? ""),
                new("BuildVersion", Int(GameSettings.BuildVersion)),
                new("AfterContinueTime", Int(RoundHalfEven(run.ContinueTime))),
                new("AfterContinueDist", Int(RoundHalfEven(run.ContinueDist))),
                new("AfterContinueStars", Int(run.ContinueStars)),
            };
            yield return ServerHttp.PostForm(PlayerAddress, form, Timeout);
        }

        public static int RoundHalfEven(float value) =>
            float.IsFinite(value) ? (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

        static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

        static string Bool(bool value) => value ? "True" : "False";

        // Long server texts would flood the log.
        static string Clip(string text) => text.Length <= 2000 ? text : text[..2000] + "...";

        /// <summary>
        /// Server text without the rich-text tags the popup's labels would interpret (so a gift cannot restyle or
        /// hide the popup) and without control characters; "I &lt;3 you" and unknown tags stay as written.
        /// </summary>
        public static string PlainText(string? text)
        {
            var stripped = RichText.StripTags(text);
            var sb = new StringBuilder(stripped.Length);
            foreach (var c in stripped)
                if (!char.IsControl(c)) sb.Append(c);
            return sb.ToString().Trim();
        }
    }
}
