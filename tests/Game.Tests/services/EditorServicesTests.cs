/*
 * Exercises the editor variant of the platform services on a headless engine and a temporary data
 * folder: sign-in, cloud copy, save folder and video rewards. xUnit builds a new instance for each
 * test, so the constructor's Init gives each one freshly started services. A test that depends on
 * a delay moves time on with RunSeconds.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

[Collection(EngineCollection.Name)]
public sealed class EditorServicesTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly GameServices_Editor services = new();

    public EditorServicesTests() => services.Init();

    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    [Fact]
    public void SigningInAgainAnswersAtOnceButCountsAsSignedInOnlyTwoSecondsLater()
    {
        services.Social_SignOut();
        bool? answer = null;
        services.Social_SignIn(ok => answer = ok);
        Assert.True(answer);
        // Stops just short of two seconds; the 0.2 s below brings the total to 2.1, so the flag
        // must turn within that gap.
        host.RunSeconds(1.9f);
        Assert.False(services.Social_IsAuthenticated());
        host.RunSeconds(0.2f);
        Assert.True(services.Social_IsAuthenticated());
    }

    [Fact]
    public void TheCloudCopyRoundTripsAndIgnoresEmptySaves()
    {
        var got = new List<byte[]?>();
        // Nothing is stored yet, so this first load adds null. The empty save further down must
        // leave 4, 5 in place for the second load.
        services.Cloud_Load(got.Add);
        services.Cloud_Save(new byte[] { 4, 5 });
        services.Cloud_Save(Array.Empty<byte>());
        services.Cloud_Load(got.Add);
        Assert.Equal(new byte[]?[] { null, new byte[] { 4, 5 } }, got);
        Assert.True(File.Exists(data.File(ServicePrefs.FileName)));
    }

    [Fact]
    public void ADamagedCloudCopyLoadsAsNothing()
    {
        // Written straight to the preference, past Cloud_Save, so that decoding fails. The caller
        // must still be answered, once and with null.
        ServicePrefs.SetString(GameServices_Editor.CloudPrefKey, "***not base64***");
        using var log = Log.Capture();
        var got = new List<byte[]?>();
        services.Cloud_Load(got.Add);
        Assert.Null(Assert.Single(got));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheSaveFolderIsTheDataFolderItself()
    {
        // There is no editor here, so no editor-only "_Save" folder beside the game's own files.
        Assert.Equal(data.Path, services.GetSaveFolder());
        Assert.False(Directory.Exists(data.File("_Save")));
    }

    [Fact]
    public void EveryVideoCountsAsWatched()
    {
        bool? watched = null;
        services.Ads_ShowVideo(ok => watched = ok, eAdNetwork.Chartboost);
        Assert.True(watched);
        Assert.True(services.Ads_IsVideoReady());
    }
}
