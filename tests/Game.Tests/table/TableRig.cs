/*
 * Builds the static game world that table tests run in, and tears it down again. The constructor
 * starts the headless host, resets the shared registries, then fills GameCode.Game with resources,
 * server settings, state and camera before it builds the table, which comes last. Frame advances
 * all of it by one step, and Dispose clears the same registries so that the next test starts
 * empty.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

/// <summary>A game instance over the built bundles with a camera rig and a table of "table_0", on the headless host.</summary>
sealed class TableRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameInst Game;
    public readonly GameCamera Camera;
    public Glimmerun.Table Table = null!;

    public TableRig(bool buildTable = true, GrinderSettings? grinder = null)
    {
        Host = new HeadlessHost();
        ComponentRegistry.RegisterAssembly(typeof(GameInst).Assembly);
        // A fixed seed makes random choices, such as chunk and prop rolls, repeatable from run to
        // run.
        GlobalRandom.Seed(1);
        currentSnapOffset = 0;
        ballDic.Clear();
        flipperDic.Clear();
        propDic.Clear();
        GamePlatform.platformEffectorsEnabled = true;
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        ProjectSettings.Load(BundleLoader.Folder).Apply();
        Game = GameCode.Game = new GameInst();
        var r = new KilnResources();
        r.Initialize(eResourcesAPI.AssetBundles, EngineBundleStore.Instance);
        Game.Resources = r;
        Game.Server = new GameServer { Settings = new KilnServerSettings { grinderSettings = grinder ?? new GrinderSettings() } };
        Game.State = eGameState.Playing;
        Camera = new GameCamera();
        Camera.Initialize(MakeCameraRig());
        Game.Camera = Camera;
        if (buildTable)
        {
            Table = new Glimmerun.Table();
            // The table is published on the game before Init runs, so code reached from Init can
            // already find it there.
            Game.table = Table;
            // Captured errors become the assertion message, so a failed build reports its cause.
            using var log = Log.Capture();
            bool built = Table.Init("table_0");
            Assert.True(built, string.Join("\n", log.Errors));
        }
    }

    public static CameraRefs MakeCameraRig()
    {
        // The root stays inactive until its camera child and CameraRefs are attached, so
        // activation meets a complete hierarchy.
        var root = new GameObject("Camera", active: false);
        var cam = new GameObject("MainCamera", root.transform);
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.AddComponent<AudioListener>();
        var refs = root.AddComponent<CameraRefs>();
        root.SetActive(true);
        return refs;
    }

    /// <summary>One frame of a run: the engine's frame (input, physics), then input, camera, the follow rule and the table.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        Host.Frame(dt);
        Game.Input.Tick(dt);
        Camera.Tick(dt);
        JuiceTick(dt, dt);
        Game.UpdateCameraPos();
        Table?.Tick(dt, dt);
    }

    public void Dispose()
    {
        // Table is null when the rig was made with buildTable false. The host goes last because
        // the cleanup still works on its objects.
        Table?.Cleanup();
        ballDic.Clear();
        flipperDic.Clear();
        propDic.Clear();
        currentSnapOffset = 0;
        Host.Dispose();
    }
}
