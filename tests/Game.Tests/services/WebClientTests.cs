/*
 * Exercises GameServer over real loopback HTTP against a development server whose replies can be
 * scripted. Every test gets its own server, log capture and game, installed in the static GameCode
 * before the test body runs. Client starts a settings download whose outcome lands in answers, and
 * Pump runs frames until the awaited condition holds, since replies arrive on other threads.
 * Replies must be queued before the request they are meant for; once a route's queue is used up,
 * the server gives its ordinary reply. Results are checked through answers, the captured log and
 * the requests the server recorded.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Glimmerun;
using Glimmerun.DevServer;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Services;

/// <summary>The web client against the development server on loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class WebClientTests : IAsyncLifetime
{
    /// <summary>
    /// The server's ordinary settings body; the values 8 and 3 are looked for again in the
    /// downloaded record.
    /// </summary>
    const string Settings = """{ "maxLevel": 8, "continueShowCount": 3 }""";

    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly RecordingServices services = new() { UserName = "Ada" };
    /// <summary>
    /// One entry per call of the download callback, so Assert.Single on it also proves that the
    /// callback did not fire twice.
    /// </summary>
    readonly List<(KilnServerSettings? Settings, bool Success)> answers = new();
    DevServer server = null!;
    LogCapture log = null!;
    GameInst game = null!;

    /// <summary>
    /// The test runner awaits this before each test. The server must be up first because Client
    /// reads its base address.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await DevServer.StartAsync(Settings);
        log = Log.Capture();
        game = new GameInst { SaveData = new SavedData() };
        GameCode.Game = game;
        GameCode.Platform = new TestPlatform(services);
    }

    public async Task DisposeAsync()
    {
        log.Dispose();
        await server.DisposeAsync();
        data.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds the client and starts its download at once, so scripted replies have to be queued
    /// beforehand. A null baseAddress means the running server; an empty string is passed on as it
    /// is, which the unusable-address test relies on.
    /// </summary>
    GameServer Client(string? baseAddress = null, float timeout = 5f)
    {
        var settings = new KilnGameSettings { SettingsServerBaseURL = baseAddress ?? server.BaseAddress, ServerRequestTimeout = timeout };
        var client = new GameServer { PlayerAddress = (baseAddress ?? server.BaseAddress) + GameServer.PlayerScriptPath };
        game.Server = client;
        client.Initialize((s, ok) => answers.Add((s, ok)), settings);
        return client;
    }

    // Frames run while the replies travel on other threads; bounded by wall time, never a sleep.
    bool Pump(Func<bool> done, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first frame, so one that already holds costs no
        // frame. The time limit is checked only between frames.
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            host.Frame();
        }
        return true;
    }

    /// <summary>
    /// Recounted from the log on every read, so it can serve as a Pump condition.
    /// </summary>
    int FailedAttemptLines => log.Infos.Count(l => l.StartsWith("[Server] ERROR: failed to download from", StringComparison.Ordinal));

    [Fact]
    public void ADownloadThatSucceedsOnItsSecondAttemptKeepsOneGuidAndBecomesCurrent()
    {
        // Only the first request gets the error; the retry finds the queue empty and receives the
        // ordinary settings.
        server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Error(500));
        var client = Client();
        Assert.True(Pump(() => answers.Count > 0));
        var (record, ok) = Assert.Single(answers);
        Assert.True(ok);
        Assert.Same(record, client.Settings);
        Assert.Equal((8, 3), (record!.maxLevel, record.continueShowCount));
        Assert.True(record.EstablishedValidTime);
        var guids = server.SettingsRequests.ToArray();
        Assert.Equal(2, guids.Length);
        // Both attempts belong to one download and must carry the same GUID, in the hyphenated "D"
        // form.
        Assert.Equal(guids[0], guids[1]);
        Assert.True(Guid.TryParseExact(guids[0], "D", out _));
        Assert.Equal(1, FailedAttemptLines);
        Assert.Contains(log.Infos, l => l.EndsWith("Waiting 1 seconds to try again", StringComparison.Ordinal));
    }

    [Fact]
    public void SixFailuresEndInOneFailedAnswer()
    {
        // Six errors use up every attempt. With only five queued, the sixth request would get the
        // ordinary settings and succeed.
        for (int i = 0; i < 6; i++) server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Error(500));
        var client = Client();
        var before = client.Settings;
        Assert.True(Pump(() => answers.Count > 0));
        // Runs on after the answer, so that a seventh request or a second callback would show up
        // in the checks below.
        host.RunFrames(200);
        Assert.Equal((null, false), Assert.Single(answers));
        // A failed download must leave the same settings object in place, not an equal copy.
        Assert.Same(before, client.Settings);
        Assert.Equal(6, server.SettingsRequests.Count);
        Assert.Single(server.SettingsRequests.Distinct());
        Assert.Equal(6, FailedAttemptLines);
        Assert.Single(log.Errors, e => e.StartsWith("Exceeded maximum number of tries to download the data from the server. http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Single(log.Infos, l => l.StartsWith("[Server] ERROR Failed to download game settings: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("null")]
    public void AGarbageBodyIsAFailedDownload(string body)
    {
        // Sent as the server would: scrambled, so what the client unscrambles is this garbage.
        server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Text(KilnUtils.XORString(body, GameServer.SettingsKey)));
        Client();
        Assert.True(Pump(() => answers.Count > 0));
        Assert.Equal((null, false), Assert.Single(answers));
        Assert.Contains(log.Errors, e => e.StartsWith("[Server] Exiting download routine. JSON Validation failed ERROR (", StringComparison.Ordinal));
        // A body that arrives but cannot be used ends the download on the first request, unlike an
        // HTTP error, which is retried.
        Assert.Single(server.SettingsRequests);
    }

    [Fact]
    public void AServerThatNeverAnswersIsCutByTheTimeLimit()
    {
        // Each of the six attempts must hit the 0.2 second limit, about 1.2 seconds of waiting in
        // all, well inside Pump's 20.
        for (int i = 0; i < 6; i++) server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Never());
        Client(timeout: 0.2f);
        Assert.True(Pump(() => answers.Count > 0));
        Assert.Equal((null, false), Assert.Single(answers));
        Assert.Equal(6, FailedAttemptLines);
    }

    [Fact]
    public void NoRetryWhileTheGameIsStopped()
    {
        server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Error(500));
        // Stopped before the download starts. The first request still goes out and fails, but the
        // wait before the retry runs on game time and so does not pass.
        Time.timeScale = 0f;
        Client();
        Assert.True(Pump(() => FailedAttemptLines == 1));
        // Six hundred frames with time stopped must bring neither a second request nor an answer.
        host.RunFrames(600);
        Assert.Single(server.SettingsRequests);
        Assert.Empty(answers);

        // With time moving again the pending retry goes out, finds the queue empty and succeeds as
        // request number two.
        Time.timeScale = 1f;
        Assert.True(Pump(() => answers.Count > 0));
        Assert.True(answers[0].Success);
        Assert.Equal(2, server.SettingsRequests.Count);
    }

    // Each failed attempt says why: the status, the time limit, the size cap or the connection.
    [Theory]
    [InlineData("status", "(HTTP 503 Service Unavailable)")]
    [InlineData("silent", "(no answer within the time limit of 0.2 s)")]
    [InlineData("large", "(reply over the size cap of 1024 KB)")]
    [InlineData("closed", "(connection error: ")]
    [InlineData("address", "(not an http or https address)")]
    public void EachFailedAttemptSaysWhy(string fault, string reason)
    {
        string? address = null;
        switch (fault)
        {
            case "status": server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Error(503)); break;
            case "silent": server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Never()); break;
            // Ten characters past the cap, which the expected message gives as 1024 KB.
            case "large": server.Enqueue(DevServer.SettingsRoute, ScriptedReply.Text(new string(' ', ServerHttp.MaxReplyBytes + 10))); break;
            case "closed":
                // Port 0 lets the system pick a free port. The number is read while the listener
                // runs; stopping it then leaves an address where nothing listens.
                var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                listener.Start();
                address = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
                listener.Stop();
                break;
            case "address": address = "ftp://127.0.0.1"; break;
        }
        Client(address, timeout: 0.2f);
        Assert.True(Pump(() => FailedAttemptLines > 0));
        // More attempts may already have failed by now, so the first line is taken: it is the one
        // announcing a one second wait.
        var line = log.Infos.First(l => l.StartsWith("[Server] ERROR: failed to download from", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.EndsWith("Waiting 1 seconds to try again", line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1")]
    public void AnUnusableBaseAddressFailsEachAttemptWithoutThrowing(string baseAddress)
    {
        Client(baseAddress);
        Assert.True(Pump(() => answers.Count > 0));
        Assert.Equal((null, false), Assert.Single(answers));
        // Even an address that can never work goes through all six attempts and ends in one failed
        // answer, not an exception.
        Assert.Equal(6, FailedAttemptLines);
    }

    [Fact]
    public void AnEmptyTimeReplyStillMakesTheDownloadCurrent()
    {
        // The settings route answers normally while the time route is given six empty bodies, so
        // repeated time requests would find them empty too.
        for (int i = 0; i < 6; i++) server.Enqueue(DevServer.ServicesRoute, ScriptedReply.Text(""));
        var client = Client();
        Assert.True(Pump(() => answers.Count > 0));
        var (record, ok) = Assert.Single(answers);
        Assert.True(ok);
        // The download itself counts as a success; only the time stays unestablished and the
        // client not connected.
        Assert.False(record!.EstablishedValidTime);
        Assert.False(client.IsConnected);
        Assert.Contains("[Server] ERROR Failed to grab time from server", log.Infos);
    }

    [Fact]
    public void AServerTimeOfYearOneIsRefusedAndTheRecordStillBecomesCurrent()
    {
        // DateTime.MinValue is midnight on 1 January of year 1: it parses correctly, so it must be
        // turned down for its value. The absent parse error at the end of the test confirms that.
        server.Clock = () => DateTime.MinValue;
        var client = Client();
        Assert.True(Pump(() => answers.Count > 0));
        var (record, ok) = Assert.Single(answers);
        Assert.True(ok);
        Assert.Same(record, client.Settings);
        Assert.False(record!.EstablishedValidTime);
        Assert.Contains(log.Errors, e => e.StartsWith("[Server] ERROR refused the server time 0001-01-01 00:00:00Z", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("[Server] ERROR failed to parse time", StringComparison.Ordinal));
    }

    [Fact]
    public void ATooLargeReplyIsRefused()
    {
        // All six attempts need an oversized body, or a later one would receive the ordinary
        // settings and succeed.
        server.Enqueue(DevServer.SettingsRoute, Enumerable.Repeat(ScriptedReply.Text(new string(' ', ServerHttp.MaxReplyBytes + 10)), 6).ToArray());
        Client();
        Assert.True(Pump(() => answers.Count > 0));
        Assert.False(answers[0].Success);
    }

    [Fact]
    public void AFirstLoginRegistersThePlayerAndTheGiftCheckUsesTheNewId()
    {
        // Queued for id 1 before any player exists, because a fresh server gives its first player
        // that id. The gift can only arrive if the check uses the id just received.
        server.QueueGift("title=Hi|message=Welcome back|stars+100", playerId: 1);
        var shown = new List<(string, string)>();
        GameServer.ShowGift = (t, m) => shown.Add((t, m));
        game.SaveData.stars = 5;
        game.SaveData.soundDisabled = true;
        var client = Client();
        Assert.True(Pump(() => answers.Count > 0));
        client.OnPlayerLogin(game.SaveData);
        Assert.True(Pump(() => shown.Count > 0));

        Assert.Equal(1, game.SaveData.PlayerId);
        // The 5 stars held before login plus the gift's 100.
        Assert.Equal(105, game.SaveData.stars);
        Assert.Equal(("Hi", "Welcome back"), Assert.Single(shown));
        var row = Assert.Single(server.Players());
        // The report was sent before registration and before the gift, hence player id 0 and 5
        // stars rather than 1 and 105.
        Assert.Equal(("PLAYER_DEV", "0", "Ada", "5", "True", "False"),
            (row.Fields["Table"], row.Fields["PlayerId"], row.Fields["Username"], row.Fields["Stars"], row.Fields["SoundDisabled"], row.Fields["MusicDisabled"]));
        // Read back from disk to prove that the new id and the gift were saved, not just held in
        // memory.
        var saved = GameInst.LoadDataFile<SavedData>(data.File("save.json"), true)!;
        Assert.Equal((1, 105), (saved.PlayerId, saved.stars));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("-4")]
    public void APlayerReplyThatIsNoUsableIdChangesNothing(string reply)
    {
        // A known id that each reply (no number, empty, zero or negative) must leave untouched.
        game.SaveData.PlayerId = 7;
        server.Enqueue(DevServer.PlayerRoute, ScriptedReply.Text(reply));
        var client = Client();
        client.OnPlayerLogin(game.SaveData);
        // The gift check follows the report; with the id kept it is posted too.
        Assert.True(Pump(() => server.PlayerRequests >= 2));
        host.RunFrames(30);
        Assert.Equal(7, game.SaveData.PlayerId);
        // No save file may appear, since nothing in the record changed.
        Assert.False(File.Exists(data.File("save.json")));
    }

    [Fact]
    public void WithoutAPlayerIdNoGiftCheckIsPosted()
    {
        // The save starts without an id and the failed report supplies none, so the gift check has
        // nobody to ask for.
        server.Enqueue(DevServer.PlayerRoute, ScriptedReply.Error(500));
        var client = Client();
        client.OnPlayerLogin(game.SaveData);
        Assert.True(Pump(() => server.PlayerRequests >= 1));
        // Leaves time for a wrongly sent second request to reach the server before the count is
        // checked.
        host.RunFrames(120);
        Assert.Equal(1, server.PlayerRequests);
    }

    [Fact]
    public void ARunReportCarriesTheRunsCountersInTheInvariantCulture()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");   // writes minus as U+2212
        try
        {
            game.SaveData.PlayerId = 3;
            // Reported as 62, and the -1.5 below as -2. Rounding halves away from zero would give
            // 63, and cutting off the fraction would give -1, so the pair rules out both.
            game.sessionTime = 62.5f;
            game.sessionContinueDist = -1.5f;
            game.sessionStars = 1234;
            var client = Client();
            client.GameSettings.GameVersion = "1.2.3";
            // A run of distance 0 must not be recorded: only the 1500 run may reach the server,
            // and the extra frames below give a stray report time to show.
            client.OnGameOverReport(game.SaveData, 0);
            client.OnGameOverReport(game.SaveData, 1500);
            Assert.True(Pump(() => server.Sessions().Count > 0));
            host.RunFrames(30);
            var run = Assert.Single(server.Sessions());
            Assert.Equal(("SESSION_DEV", "3", "1500", "62", "1234", "-2", "1.2.3"),
                (run["Table"], run["PlayerId"], run["Distance"], run["TimePlayed"], run["Stars"], run["AfterContinueDist"], run["GameVersion"]));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
