using Engine;
using Game.Tests.Shell;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

/// <summary>
/// The whole game started as the app starts it, on the headless host over the built bundles, with services that
/// answer at once and offer no video (so the grinder ends a run without a continue).
/// </summary>
sealed class RunGame : IDisposable
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly TempDataFolder Data = new();
    public readonly ShellServices Services = new();
    public readonly AutoPlayer Player = new();
    public readonly HashSet<TableProp> Credited = new();
    public int CreditedTwice;

    public RunGame(int seed = 1)
    {
        GlobalRandom.Seed(seed);
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        ProjectSettings.Load(BundleLoader.Folder).Apply();
        GamePlatform.CreateServices = () => Services;
        Ball.PropCredited += OnCredited;
        var host = new GameObject("GamePlatform", null, active: false);
        host.AddComponent<GamePlatform>().GameSettingsValue = new KilnGameSettings
        {
            ResourcesAPI = eResourcesAPI.AssetBundles,
            SettingsServerBaseURL = "http://127.0.0.1:9",
        };
        host.SetActive(true);
        Host.RunFrames(10);
    }

    void OnCredited(TableProp prop)
    {
        if (!Credited.Add(prop)) CreditedTwice++;
    }

    public GameInst Game => GameCode.Game;

    /// <summary>The title screen's play button.</summary>
    public void Play()
    {
        Credited.Clear();
        Game.StartPlaying();
    }

    public void Frame()
    {
        Player.Apply(Game, Host.Input);
        Host.Frame();
    }

    /// <summary>Frames until the run is over; false when it had not ended after that much game time.</summary>
    public bool PlayUntilOver(float maxSeconds)
    {
        for (int i = 0, n = (int)(maxSeconds * 60f); i < n; i++)
        {
            if (Game.State == eGameState.GameOver) return true;
            Frame();
        }
        return Game.State == eGameState.GameOver;
    }

    /// <summary>Frames until the grinder grinds the ball.</summary>
    public bool RunUntilGround(float maxSeconds)
    {
        for (int i = 0, n = (int)(maxSeconds * 60f); i < n; i++)
        {
            if (Game.table?.grinder is { grindingPlayer: true }) return true;
            Frame();
        }
        return false;
    }

    public void Dispose()
    {
        Ball.PropCredited -= OnCredited;
        Host.Dispose();
        GamePlatform.CreateServices = () => new GameServices_Google();
        GamePlatform.Options = new StartupOptions();
        Data.Dispose();
    }
}
