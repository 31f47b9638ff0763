/*
 * Sets up the game state a ball needs, gives tests helpers to place colliders and props, and
 * advances time by hand. The constructor works in order: components are registered and assets and
 * the save are loaded before the grinder is spawned. SpawnBall has to come before Place, which
 * works on the current ball. Step advances one frame, and Run and RunUntil repeat it. Game, the
 * high score bar's instance and the ball and prop dictionaries are static, so a test must dispose
 * its stage to keep them from leaking into the next.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

/// <summary>
/// A small stage on the headless host and the shipped bundles: a game instance without screens, the real ball
/// template and definitions, and whatever floors, walls, props and grinder triggers a test places. The test
/// ticks the ball after each frame, as the game's tick does while playing.
/// </summary>
sealed class BallStage : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly HeadlessHost Host;
    readonly TempDataFolder data;
    public readonly GameInst Game;
    public Ball Ball = null!;
    public readonly Glimmerun.Table Table = new();
    public readonly Grinder Grinder;
    public readonly List<Touch> Touches = new();
    public readonly KilnServerSettings Settings = new() { useAccelerometerTilt = false };

    public BallStage(params BallData[] owned)
    {
        Host = new HeadlessHost(Dt);
        data = new TempDataFolder();
        ComponentRegistry.RegisterAssembly(typeof(KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        ProjectSettings.LoadAndApply();
        Game = new GameInst { Resources = new KilnResources() };
        Game.Resources.Initialize(eResourcesAPI.AssetBundles);
        GameCode.Game = Game;
        Game.SaveData = new SavedData { ballData = new List<BallData> { new(BallType.Default) } };
        // The owned balls join the list before Init runs, so Init sees the whole collection.
        foreach (var b in owned) Game.SaveData.ballData!.Add(b);
        Game.SaveData.Init();
        Game.def = Game.Resources.GetAsset<GameDef>(AB.shared, "GameDef", ".asset") ?? new GameDef();
        // NameToLayer gives a layer's index and a mask needs its bit, hence the shift: index 8
        // would become 256.
        Game.PickupCollisionMask = 1 << Layers.NameToLayer("Pickup");
        Game.CollisionMaskCollidable = (1 << Layers.NameToLayer("Table")) | (1 << Layers.NameToLayer("Flipper")) | (1 << Layers.NameToLayer("Grinder"));
        Game.State = eGameState.Playing;
        // The cached default is static and can outlast a stage, so it is dropped before the
        // definitions are loaded again.
        Ball.CachedDefaultDef = null;
        InitBallDefs();
        // Far below: the tests place their own gears where they need them.
        Grinder = Grinder.Spawn(new GrinderSettings(), new Vector2(0f, -20000f)) ?? throw new InvalidOperationException("no grinder");
        Table.grinder = Grinder;
        Game.table = Table;
    }

    /// <summary>
    /// A second call replaces the ball here and in the game without cleaning up the first, so a
    /// test that spawns two must clean up the older one itself.
    /// </summary>
    public Ball SpawnBall(Vector2 at)
    {
        Ball = Glimmerun.Ball.Spawn(at) ?? throw new InvalidOperationException("no ball");
        Game.ball = Ball;
        return Ball;
    }

    /// <summary>A static box tagged as a table wall.</summary>
    public GameObject Wall(Vector2 centre, Vector2 size) => Box("Wall", centre, size, CollisionDispatch.TagTable, "Table", trigger: false);

    public GameObject GrinderTrigger(Vector2 centre, Vector2 size) => Box("Gear", centre, size, CollisionDispatch.TagGrinder, "Grinder", trigger: true);

    public GameObject Box(string name, Vector2 centre, Vector2 size, string tag, string layer, bool trigger)
    {
        var go = new GameObject(name) { tag = tag, layer = Layers.NameToLayer(layer) };
        go.transform.position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public TableProp Prop(string template, Vector2 at) =>
        TableProp.Spawn(at, template) ?? throw new InvalidOperationException("no template " + template);

    public void Place(Vector2 at, Vector2 velocity)
    {
        Ball.RB.isKinematic = false;
        Ball.RB.position = at;
        Ball.RB.velocity = velocity;
    }

    /// <summary>One frame: input, physics and the ball's step.</summary>
    public void Step()
    {
        // Touches are read first so that physics and the ball act on this frame's input. The ball
        // goes last, on the positions physics has just produced, and is skipped while none has
        // been spawned.
        Game.Input.Tick(Dt, Settings, Touches, 0f, Screen.width, Screen.height);
        Host.Frame();
        Ball?.Tick(Dt);
    }

    public void Run(float seconds)
    {
        // Part of a frame counts as a whole one: 0.04 s is 2.4 frames and runs 3. Zero or less
        // runs none.
        for (int i = 0, n = (int)MathF.Ceiling(seconds / Dt); i < n; i++) Step();
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // test after the loop covers the last step: 0.04 s allows 3 steps and 4 tests.
        for (int i = 0, n = (int)MathF.Ceiling(maxSeconds / Dt); i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        GameCode.Game = null!;
        HighScoreBar.instance = null;
        ballDic.Clear();
        propDic.Clear();
        Host.Dispose();
        data.Dispose();
    }
}
