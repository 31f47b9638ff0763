using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

/// <summary>
/// The whole game started the way the app starts it, on the headless host, with bundles in memory: the shipped
/// layers, templates and language tables, and whatever a test changes before start-up.
/// </summary>
sealed class ShellGame : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TempDataFolder Data = new();
    public readonly FakeBundleStore Store = new();
    public readonly ShellServices Services = new();
    public readonly LogCapture Logs;
    public readonly KilnGameSettings Settings = new()
    {
        IsDebug = true,
        ResourcesAPI = eResourcesAPI.AssetBundles,
        // A closed local port: the settings download fails at once, as with no network.
        SettingsServerBaseURL = "http://127.0.0.1:9",
    };
    public GamePlatform? Platform;

    public ShellGame()
    {
        Logs = Log.Capture();
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        ProjectSettings.Load(Repo("content")).Apply();
        Store.Write("shared",
            ("GameDef", new GameDef()),
            ("Camera", Template("shared", "Camera")),
            ("ParticleCamera", Template("shared", "ParticleCamera")));
        // The real UI root, and a bare template for each screen: enough for the UI manager to open them.
        var ui = new List<(string, object)> { ("UIRoot", Template("ui", "UIRoot")) };
        foreach (var name in ScreenTemplates)
            ui.Add((name, Engine.Content.Template.Parse("{\"name\":\"" + name + "\",\"rect\":{}}", name)!));
        Store.Write("ui", ui.ToArray());
        Store.Write("loc", Directory.GetFiles(Repo("content", "loc"), "*.txt")
            .Select(f => (Path.GetFileNameWithoutExtension(f), (object)File.ReadAllText(f))).ToArray());
        KilnResources.DefaultStore = Store;
        GamePlatform.CreateServices = () => Services;
    }

    static readonly string[] ScreenTemplates =
    {
        "PopupConfirm", "TitleScreen", "ScreenHud", "OptionsSubscreen", "LeaderboardSubscreen", "PauseSubscreen",
        "ContinueSubscreen", "EndScreen", "IAPShopSubScreen", "LanguageSubscreen", "IAPDescPopup", "OkayPopup", "PopupDebug",
    };

    public GameInst Game => GameCode.Game;

    /// <summary>The screens open or opening, bottom first.</summary>
    public List<eUIElement> OpenScreens()
    {
        var open = new List<eUIElement>();
        foreach (var e in Game.UI.ActiveElements)
            if (e.State is eUIElementState.Opening or eUIElementState.Opened) open.Add(e.Type);
        return open;
    }

    /// <summary>Builds the host object inactive, gives it the settings and activates it: start-up runs.</summary>
    public ShellGame Start()
    {
        Scene.Current.SetStart(() =>
        {
            var host = new GameObject("GamePlatform", null, active: false);
            Platform = host.AddComponent<GamePlatform>();
            Platform.GameSettingsValue = Settings;
            host.SetActive(true);
        });
        return this;
    }

    /// <summary>A run in progress without the table's objects: what the shell's own steps act on.</summary>
    public void EnterPlaying()
    {
        // The title's play button closes the title first.
        Game.UI.CollapseElements();
        Host.RunFrames(30);
        Game.SetState(eGameState.Playing);
        Host.RunFrames(30);
        Assert.Equal(eGameState.Playing, Game.State);
    }

    public static string Repo(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Glimmerun.slnx"))) dir = dir.Parent;
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    static Template Template(string bundle, string name) =>
        Engine.Content.Template.Parse(File.ReadAllText(Repo("content", bundle, name + ".prefab")), name)
        ?? throw new InvalidOperationException($"{name} does not parse");

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        KilnResources.DefaultStore = EngineBundleStore.Instance;
        GamePlatform.CreateServices = () => new GameServices_Google();
        GamePlatform.Options = new StartupOptions();
        Data.Dispose();
    }
}

/// <summary>Services that answer at once and record what the game asked.</summary>
sealed class ShellServices : OfflineServices
{
    public int Inits, SignIns, CloudLoads, Quits;
    public readonly List<bool> PauseNotices = new();
    public readonly List<(int Score, string? Board)> Scores = new();
    public bool SignInResult = true;
    public bool VideoReady;
    public bool WatchVideos;

    public override void Init() => Inits++;
    public override void Cloud_Load(Action<byte[]?>? Callback) { CloudLoads++; Callback?.Invoke(null); }
    public override bool Ads_IsVideoReady() => VideoReady;
    public override void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network) => Callback?.Invoke(WatchVideos);
    public override bool Social_IsAuthenticated() => SignInResult;
    public override void Social_SignIn(Action<bool>? Callback) { SignIns++; Callback?.Invoke(SignInResult); }
    public override void Social_SubmitScore(int Score, string? LeaderboardId) => Scores.Add((Score, LeaderboardId));
    public override void OnPauseChanged(bool IsPaused) => PauseNotices.Add(IsPaused);
    public override void OnQuit() => Quits++;
}
