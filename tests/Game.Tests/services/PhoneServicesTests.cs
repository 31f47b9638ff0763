/*
 * Runs the phone services against a local client that answers after a delay and keeps its state as
 * files in a temporary folder. A test calls Start, optionally with a profile that sets the name,
 * delay and one-time failures, then usually SignIn, and moves time on with RunSeconds until
 * callbacks have come. Results are read from callbacks, the client's lists, the files and the
 * captured log. Log texts are compared literally, so rewording a message in the services breaks
 * tests here.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>The phone services on the local game-services client: sign-in, the cloud copy, names, scores, notifications.</summary>
[Collection(EngineCollection.Name)]
public sealed class PhoneServicesTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    /// <summary>
    /// Capturing begins as the test instance is built, so messages logged during Init are included.
    /// A test that wants only later lines has to clear the log first.
    /// </summary>
    readonly LogCapture log = Log.Capture();
    readonly LocalGameServices local = new();
    /// <summary>
    /// The clock reads this field through a lambda, so a test can change the played time after
    /// Start and the clock sees the new value.
    /// </summary>
    TimeSpan elapsed;
    GameServices_Google services = null!;

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Call this before anything that uses services, which is null until then. The profile is
    /// written ahead of Init, but local was already constructed with the test instance, so the
    /// profile has to be read later than that construction.
    /// </summary>
    GameServices_Google Start(string? profile = null)
    {
        if (profile is not null) File.WriteAllText(data.File(LocalGameServices.ProfileFileName), profile);
        CheatResistantClock.Init().Elapsed = () => elapsed;
        services = new GameServices_Google(local, () => new MobileAds(new ScriptedNetworks().Clients()));
        services.Init();
        return services;
    }

    /// <summary>
    /// Waits a full second for the delayed answer. The check fails on a refusal and also when no
    /// answer came, since result is then still null.
    /// </summary>
    void SignIn()
    {
        bool? result = null;
        services.Social_SignIn(ok => result = ok);
        host.RunSeconds(1f);
        Assert.True(result);
    }

    [Fact]
    public void TheSignInCallbackSeesTheStateFromBeforeIt()
    {
        Start();
        bool? seen = null;
        // The callback deliberately ignores its argument and asks the services instead. It still
        // reads false, because the signed-in state is set only after the callback returns; code
        // run from this callback cannot rely on Social_IsAuthenticated.
        services.Social_SignIn(ok => seen = services.Social_IsAuthenticated());
        Assert.False(services.Social_IsAuthenticated());
        host.RunSeconds(1f);
        Assert.False(seen);
        Assert.True(services.Social_IsAuthenticated());
        Assert.Contains("[GameServices_Google] ==> Authentication result: True", log.Infos);
        Assert.Contains("[GameServices_Google] ==> Got 30 achievements", log.Infos);
        Assert.Equal("Player", services.Social_GetUserName());
    }

    [Fact]
    public void TheProfileSetsTheNameAndOneShotFailures()
    {
        // The failure is used up by the first attempt: the second succeeds, and the profile file
        // is rewritten with an empty failOnce list. Each wait of 0.5 s is well above the answer
        // delay of 0.1 s.
        Start("""{ "displayName": "Mia", "answerDelay": 0.1, "failOnce": [ "signIn" ] }""");
        bool? first = null, second = null;
        services.Social_SignIn(ok => first = ok);
        host.RunSeconds(0.5f);
        services.Social_SignIn(ok => second = ok);
        host.RunSeconds(0.5f);
        Assert.Equal((false, true), (first, second));
        Assert.Equal("Mia", services.Social_GetUserName());
        Assert.Contains("\"failOnce\": []", File.ReadAllText(data.File(LocalGameServices.ProfileFileName)));
    }

    [Fact]
    public void ASignedOutPlayerHasNoName()
    {
        Start();
        Assert.Equal("", services.Social_GetUserName());
        Assert.Contains("[Services] Player has no valid username.", log.Infos);
        services.Mobile.Username = "UNINITIALIZED";
        SignIn();
        Assert.Equal("Player", services.Social_GetUserName());   // asked again: the cached text counts as none
    }

    [Fact]
    public void LoadingWhileSignedOutNeverCallsBack()
    {
        Start();
        int calls = 0;
        services.Cloud_Load(_ => calls++);
        // Loads made while signed in are answered within the same two seconds in other tests, so a
        // late answer would show up here. Callers get neither data nor null, and must not wait for
        // the callback.
        host.RunSeconds(2f);
        Assert.Equal(0, calls);
        Assert.Contains("[GOOGLE] Can't load from cloud. Player is not authenticated", log.Infos);
    }

    [Fact]
    public void ASaveAndALaterLoadGiveBackTheSameBytesWithThePlayedTime()
    {
        Start();
        SignIn();
        // Ninety minutes are 5400 seconds, the figure expected in the saved metadata.
        elapsed = TimeSpan.FromMinutes(90);
        services.Cloud_Save(new byte[] { 1, 2, 3 });
        host.RunSeconds(2f);
        Assert.Contains("[GOOGLE] Success writing save file", log.Infos);
        Assert.Contains("\"playedSeconds\": 5400", File.ReadAllText(data.File("cloud_WJX_SaveData.json")));

        var loaded = new List<byte[]?>();
        services.Cloud_Load(loaded.Add);
        host.RunSeconds(2f);
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.Single(loaded));
        Assert.Equal(GameServices_Google.eGoogleCloudState.Idle, services.CloudState);
    }

    [Fact]
    public void ALoadRightAfterASaveWinsAndIsAnsweredOnce()
    {
        Start();
        SignIn();
        var loaded = new List<byte[]?>();
        services.Cloud_Save(new byte[] { 9 });
        // Issued with no time passing since the save, so the save is still under way. The load
        // replaces it: the bytes are never written, an error is logged, and the load's callback
        // comes once.
        services.Cloud_Load(loaded.Add);
        host.RunSeconds(3f);
        Assert.Single(loaded);
        Assert.False(File.Exists(data.File("cloud_WJX_SaveData.bin")));
        Assert.Contains(log.Errors, e => e.StartsWith("[GOOGLE] A cloud save in progress is replaced by a load", StringComparison.Ordinal));
    }

    [Fact]
    public void AReadFailureAnswersNullOnce()
    {
        Start("""{ "failOnce": [ "read" ] }""");
        SignIn();
        var loaded = new List<byte[]?>();
        services.Cloud_Load(loaded.Add);
        host.RunSeconds(2f);
        Assert.Null(Assert.Single(loaded));
        // The state must return to Idle after a failure as it does after a success.
        Assert.Equal(GameServices_Google.eGoogleCloudState.Idle, services.CloudState);
        Assert.Contains("[GOOGLE] Error reading game. Status: InternalError", log.Errors);
    }

    [Fact]
    public void TheLeaderboardKeepsEachPlayersBest()
    {
        Start();
        services.Social_SubmitScore(500, LocalAchievementIds.Leaderboard);   // refused while signed out
        host.RunSeconds(1f);
        SignIn();
        services.Social_SubmitScore(800, LocalAchievementIds.Leaderboard);
        // A lower score must not replace the 800, and the 900 sent without a leaderboard id must
        // not reach the table.
        services.Social_SubmitScore(300, LocalAchievementIds.Leaderboard);
        services.Social_SubmitScore(900, "");
        host.RunSeconds(1f);
        var row = Assert.Single(local.Scores(LocalAchievementIds.Leaderboard));
        Assert.Equal(("Player", 800L, true), (row.PlayerName, row.Value, row.IsLocalPlayer));
        // Of the four submissions, exactly one leaves this message.
        Assert.Single(log.Infos, l => l == "[MobileGeneral] Failed to report score.");
    }

    [Fact]
    public void UnlocksNeedASignInAndAnId()
    {
        Start();
        services.Social_UnlockAch("CgkI_glimmerun_ach_01");
        SignIn();
        services.Social_UnlockAch("");
        services.Social_UnlockAch("CgkI_glimmerun_ach_01");
        host.RunSeconds(1f);
        // Comparing with a single true checks two things at once: only one achievement is
        // unlocked, and it is the one asked for.
        Assert.Equal(new[] { true }, local.Achievements().Where(a => a.IsUnlocked).Select(a => a.Id == "CgkI_glimmerun_ach_01"));
        Assert.Contains("[MobileGeneral] ==> UnlockAch. Not Authenticated", log.Infos);
        Assert.Contains("[MobileGeneral] ==> UnlockAch. Invalid ach id", log.Infos);
    }

    [Fact]
    public void AnEmptyLeaderboardIdShowsAndLogsNothing()
    {
        Start();
        // Drops the lines logged during start-up, so that the empty log speaks for the leaderboard
        // call alone.
        log.Clear();
        services.Social_ShowLeaderboard("");
        Assert.Empty(log.Lines);
        Assert.Null(ServiceOverlays.Current);
    }

    /// <summary>
    /// Delays are cut to whole seconds, not rounded: 4.9 s shows after 4 s, and 0.5 s becomes 0 and
    /// shows almost at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(4f, 4f)]
    [InlineData(4.9f, 4f)]
    public void NotificationsWaitWholeSeconds(float delay, float shownAfter)
    {
        Start();
        services.Notif_Schedule(7, delay, "Stars", "Your daily stars are ready");
        Assert.Equal(1, LocalNotifications.PendingCount);
        if (shownAfter > 0)
        {
            // Brackets the due time: at 3.9 s the notification is still pending, and the 0.2 s
            // below leads to 4.1 s, when it must have shown. A delay cut to 0 has no such earlier
            // moment, so the check is skipped.
            host.RunSeconds(shownAfter - 0.1f);
            Assert.Equal(1, LocalNotifications.PendingCount);
        }
        host.RunSeconds(0.2f);
        Assert.Equal(0, LocalNotifications.PendingCount);
        Assert.Contains("[Notification] 7 Stars: Your daily stars are ready", log.Infos);
    }

    [Fact]
    public void ACancelledNotificationNeverShows()
    {
        Start();
        // Both get the same delay, so the appearance of number 2 proves that number 1 is missing
        // because of the cancel and not for lack of time.
        services.Notif_Schedule(1, 2f, "A", "a");
        services.Notif_Schedule(2, 2f, "B", "b");
        services.Notif_Cancel(1);
        host.RunSeconds(3f);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("[Notification] 1 ", StringComparison.Ordinal));
        Assert.Contains(log.Infos, l => l.StartsWith("[Notification] 2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAndroidTwinsScheduleCancelAndClearTheSameNotifications()
    {
        Start();
        services.Android_Notif_Schedule(1, 4.9f, "A", "a");
        services.Android_Notif_Schedule(2, 4f, "B", "b");
        services.Android_Notif_Schedule(3, 4f, "C", "c");
        services.Android_Notif_Cancel(3);
        Assert.Equal(2, LocalNotifications.PendingCount);
        host.RunSeconds(4.1f);                               // 4.9 s is 4000 ms: whole seconds, as Notif_Schedule
        Assert.Equal(0, LocalNotifications.PendingCount);
        Assert.Contains("[Notification] 1 A: a", log.Infos);
        Assert.Contains("[Notification] 2 B: b", log.Infos);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("[Notification] 3 ", StringComparison.Ordinal));

        // One notification comes from each family of calls, and a single clear removes both, so
        // the two families share one pending list.
        services.Android_Notif_Schedule(4, 2f, "D", "d");
        services.Notif_Schedule(5, 2f, "E", "e");
        services.Android_Notif_Clear();
        Assert.Equal(0, LocalNotifications.PendingCount);
    }

    [Fact]
    public void ScreenshotNamesStayInsideTheScreenshotFolder()
    {
        var path = MobileGeneral.GetScreenshotPathInfo("../../etc/passwd", new DateTime(2026, 1, 1, 10, 7, 9));
        // Each dot and slash turns into an underscore: the six characters of ../../ follow the
        // separator, making seven in a row. The time 10:07:09 contributes only minutes and
        // seconds, 0709.
        Assert.Equal(Path.Combine(data.Path, MobileGeneral.ScreenshotFolder, "WJX_Screenshot_______etc_passwd_0709.png"), path);
        var mobile = new MobileGeneral(null);
        var saved = mobile.Mobile_SaveScreenshot(new Texture(4, 2), "best run", ToGallery: true);
        Assert.True(File.Exists(saved));
        Assert.StartsWith(Path.Combine(data.Path, MobileGeneral.ScreenshotFolder), saved);
    }
}
