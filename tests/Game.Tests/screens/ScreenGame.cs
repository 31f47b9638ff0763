using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

/// <summary>
/// The whole game started on the headless host over the built bundles (the shipped templates, art, texts and remote
/// settings), with services a test drives: sign-in and rewarded videos answer when the test says so.
/// </summary>
sealed class ScreenGame : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TempDataFolder Data;
    bool ownsData, disposed;
    public readonly ScreenServices Services = new();
    public readonly LogCapture Logs;
    public readonly List<string> Links = new();
    public GamePlatform? Platform;

    /// <summary>A game on a fresh data folder, or on the given one (a restart of an earlier game).</summary>
    public ScreenGame(TempDataFolder? data = null)
    {
        ownsData = data is null;
        Data = data ?? new TempDataFolder();
        Storage.Configure(Data.Path);
        Logs = Log.Capture();
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        ProjectSettings.Load(Repo("content")).Apply();
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        KilnResources.DefaultStore = EngineBundleStore.Instance;
        GamePlatform.CreateServices = () => Services;
        Application.LinkOpener = Links.Add;
        var host = new GameObject("GamePlatform", null, active: false);
        Platform = host.AddComponent<GamePlatform>();
        Platform.GameSettingsValue = new KilnGameSettings
        {
            IsDebug = true,
            ResourcesAPI = eResourcesAPI.AssetBundles,
            GameVersion = "2.3.4",
            // A closed local port: the settings download fails at once, as with no network.
            SettingsServerBaseURL = "http://127.0.0.1:9",
        };
        host.SetActive(true);
        // The title's own opening and the failed settings download (which rebuilds the catalogue) settle first. The
        // download's failures arrive on the network's clock, not the game's, so a loaded machine can need more frames.
        Host.RunSeconds(8);
        var settled = System.Diagnostics.Stopwatch.StartNew();
        while (GameServer.InFlight > 0 && settled.Elapsed.TotalSeconds < 30) Host.RunFrames(1);
        Assert.Equal(0, GameServer.InFlight);
    }

    public GameInst Game => GameCode.Game;
    public GameUI UI => Game.UI;

    public T Element<T>(eUIElement type) where T : UIElement => (T)UI.AllElements[(int)type];

    /// <summary>Shows the element and runs frames until it is open and interactable.</summary>
    public T Open<T>(eUIElement type, object? content = null) where T : UIElement
    {
        var e = UI.ShowElement(type, false, content);
        Assert.NotNull(e);
        Assert.True(Host.RunUntil(() => e!.IsOpened && e.IsInteractable, 2f), $"{type} did not open");
        return (T)e!;
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public static void Click(UIKilnButton? button)
    {
        Assert.NotNull(button);
        button!.onClick.Invoke();
    }

    /// <summary>Error lines logged so far, without the ones a machine without network or sound always writes.</summary>
    public List<string> Errors() => Logs.Errors.Where(e => !e.StartsWith("[Server]", StringComparison.Ordinal)
        && !e.StartsWith("Exceeded maximum number of tries to download", StringComparison.Ordinal)).ToList();

    public static string Repo(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    /// <summary>Stops this game and starts the game again on the same data folder, as a relaunch does.</summary>
    public ScreenGame Restart()
    {
        bool owned = ownsData;
        ownsData = false;
        Dispose();
        var next = new ScreenGame(Data);
        next.ownsData = owned;
        return next;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        Logs.Dispose();
        GamePlatform.CreateServices = () => new GameServices_Editor();
        GamePlatform.Options = new StartupOptions();
        Application.LinkOpener = null;
        if (ownsData) Data.Dispose();
    }
}

/// <summary>Services whose sign-in and videos answer when the test calls <see cref="AnswerSignIn"/> or <see cref="AnswerVideo"/>.</summary>
sealed class ScreenServices : OfflineServices
{
    public bool SignedIn;
    public bool VideoReady;
    public int SignIns, SignOuts, VideoRequests;
    Action<bool>? pendingSignIn, pendingVideo;

    public void AnswerSignIn(bool success)
    {
        SignedIn = success;
        var c = pendingSignIn;
        pendingSignIn = null;
        c?.Invoke(success);
    }

    public void AnswerVideo(bool watched)
    {
        var c = pendingVideo;
        pendingVideo = null;
        c?.Invoke(watched);
    }

    public override bool Ads_Supported() => true;

    public override void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network)
    {
        VideoRequests++;
        // As the ad manager does: no ready video, or a request while one runs, is refused at once.
        if (!VideoReady || pendingVideo is not null)
        {
            Callback?.Invoke(false);
            return;
        }
        pendingVideo = Callback;
    }

    public override bool Ads_IsVideoReady() => VideoReady;
    public override bool Social_IsAuthenticated() => SignedIn;

    public override void Social_SignIn(Action<bool>? Callback)
    {
        SignIns++;
        pendingSignIn = Callback;
    }

    public override void Social_SignOut()
    {
        SignOuts++;
        SignedIn = false;
    }

}
