using System.Collections;
using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The single game instance: it builds every run-time service at start-up, owns them for the life of the scene,
/// holds the game state and the current run's objects and counters.
/// </summary>
public partial class GameInst
{
    /// <summary>The layers the game's masks and contact rules are built on; each must be named in the project settings.</summary>
    public static readonly string[] RequiredLayers = { "Default", "Ball", "Flipper", "Table", "Grinder", "Pickup", "IgnoreTransition", "RawRender" };

    public eGameState State = eGameState.Loading;
    public GameInput Input = new();
    public GameCamera Camera = null!;
    public Camera? ParticleCamera;
    public Transform? ParticleCameraT;
    public GameUI UI = null!;
    public GameDebug DBG = null!;
    public CurvesAsset? Curves;
    public GameAudio Audio = null!;
    public GameDef def = new();
    public List<BaseJuice> JuiceList = new();
    public List<string> currentPowerups;

    /// <summary>
    /// Set by the hub for the frame in which it runs an action that leaves the application, so the pause that
    /// follows is not taken for the player's. Not the platform's flag of the same name, which an ad sets.
    /// </summary>
    public bool IsInterruptedByExternalApp;
    public bool HandledFirstUnpause;
    public Dictionary<int, EngineObject> TrackedEngineObjects = new();

    public static readonly RaycastHit2D[] genericCollisionHits = new RaycastHit2D[100];
    public static readonly ContactPoint2D[] genericContactPoints = new ContactPoint2D[100];

    public int CollisionMaskAll = -1;
    public int DefaultCollisionMask;
    public int BallCollisionMask;
    public int FlipperCollisionMask;
    public int TableCollisionMask;
    public int GrinderCollisionMask;
    public int PickupCollisionMask;
    public int BallLayer;
    public int FlipperLayer;
    public int CollisionMaskCollidable;

    public GameInst()
    {
        currentPowerups = new List<string>();
        spriteDic = new Dictionary<string, Sprite>(System.StringComparer.Ordinal);
    }

    /// <summary>Only cheat and debug builds log, or a run with --log.</summary>
    public static bool LogWanted(KilnGameSettings settings, StartupOptions? options) =>
        settings.IsCheat || settings.IsDebug || options?.Log == true;

    IPlatform? Host => GameCode.Platform;

    public Routine? Run(IEnumerator routine) => Host?.Run(routine);

    public void Stop(IEnumerator routine) => Host?.Stop(routine);

    /// <summary>
    /// Builds every service in dependency order. A missing layer or core asset stops start-up with one
    /// <see cref="GameStartupException"/>; anything else missing is logged and the game goes on without it.
    /// </summary>
    public void Initialize(ref GameUI uiSlot, ref GameData datasSlot)
    {
        var settings = Host?.GameSettings ?? new KilnGameSettings();

        // 1. Only cheat and debug builds log.
        Log.Enabled = LogWanted(settings, GamePlatform.Options);
        StartupClock.Release();
        StartupClock.Mark("scene, services and logging on");

        // 2. Collision layers.
        SetUpLayers();
        StartupClock.Mark("layers");

        // 3, 4.
        KilnTime.GlobalScale = 1f;
        KilnTime.GameScale = 1f;
        TrackedEngineObjects = new Dictionary<int, EngineObject>();

        // 5. Bundles.
        Resources = new KilnResources();
        Resources.Initialize(settings.ResourcesAPI);
        foreach (var bundle in new[] { AB.shared, AB.fonts, AB.animations, AB.materials, AB.serversettings })
            Resources.GetBundle(bundle);
        StartupClock.Mark("bundles");

        // 6. Sprite sheets; a later sheet's sprite of the same name wins.
        LoadSprites("MainMenu_UI_sheet");
        LoadSprites("GameElements_sheet");
        LoadSprites("Pinball_sheet");
        LoadSprites("UIButtons_sheet");
        LoadSprites("Screens_sheet");
        StartupClock.Mark($"sprites: {spriteDic.Count}");

        // 7. The game definition.
        def = Resources.GetAsset<GameDef>(AB.shared, "GameDef", ".asset")
              ?? throw new GameStartupException("The game definition \"GameDef\" is missing from the shared bundle.");
        StartupClock.Mark("game definition");

        // 8, 9. The server client and the remote settings: the cached file, else the shipped copy.
        Server = new GameServer();
        Server.Initialize(HandleServerSettings);
        LoadServerSettingsAtStart();
        StartupClock.Mark("remote settings");

        // 10-12.
        Curves = Resources.GetAsset<CurvesAsset>(AB.shared, "Curves", ".asset");
        if (Curves is null) Log.Error("[Startup] The shared curves \"Curves\" are missing; tweens run linear.");
        Metrics.Init();
        Datas = new GameData();
        datasSlot = Datas;
        Datas.InitLanguageData();
        Datas.InitAchievementData();
        StartupClock.Mark("tables");

        // 13, 14.
        Input = new GameInput();
        Audio = new GameAudio();
        if (Host?.SceneGameObject is { } holder) Audio.Initialize(holder);
        StartupClock.Mark("input and audio");

        // 15. The particle camera renders the effect layer only, in front of the UI.
        var particle = SpawnPrefab(AB.shared, "ParticleCamera", Vector3.Zero, null)
                       ?? throw new GameStartupException("The template \"ParticleCamera\" is missing from the shared bundle.");
        ParticleCameraT = particle.transform;
        particle.Name = "ParticleCamera";
        ParticleCamera = particle.GetComponentInChildren<Camera>(true)
                         ?? throw new GameStartupException("The template \"ParticleCamera\" has no camera.");
        ParticleCamera.cullingMask = 1 << LayerIDs.RawRender;

        // 16. The main camera and the best-height bar (which registers itself).
        var cameraObject = SpawnPrefab(AB.shared, "Camera", Vector3.Zero, null)
                           ?? throw new GameStartupException("The template \"Camera\" is missing from the shared bundle.");
        if (SpawnPrefab(AB.shared, "Highscore_Prefab", Vector3.Zero, null) is null)
            Log.Error("[Startup] The template \"Highscore_Prefab\" is missing from the shared bundle.");
        var refs = cameraObject.GetComponent<CameraRefs>();
        if (refs is null) Log.Error("[Startup] The template \"Camera\" has no CameraRefs.");
        Camera = new GameCamera();
        if (refs is not null) Camera.Initialize(refs);
        StartupClock.Mark("cameras");

        // 17. The UI, on the main camera.
        UI = new GameUI();
        uiSlot = UI;
        var mainCamera = refs?.MainCamera_Camera ?? cameraObject.GetComponentInChildren<Camera>(true);
        if (!UI.Initialize(mainCamera))
            throw new GameStartupException("The UI root \"UIRoot\" is missing from the ui bundle.");
        StartupClock.Mark("UI");

        // 18.
        JuiceList = new List<BaseJuice>();
        Ach = new GameAch();
        DBG = new GameDebug();

        // 19. The save record, loaded or made.
        SaveData = LoadSaveData();
        SaveData.Init();
        StartupClock.Mark($"save: best {SaveData.bestScore}, stars {SaveData.stars}");

        // 20, 21. Sign-in only on the first launch or for a linked account; the cloud copy is only looked at.
        var services = Host?.Services;
        if (services is not null)
        {
            if (!SaveData.didInitialAuth || SaveData.socialLinked)
            {
                SaveData.didInitialAuth = true;
                services.Social_SignIn(success =>
                {
                    SaveData.socialLinked = success;
                    SaveGame();
                });
            }
            services.Cloud_Load(_ => { });
        }

        // 22, 23.
        LOC = new GameLOC();
        UIDevViews.ApplyLanguage(this, GamePlatform.Options.Lang);
        LOC.Initialize(SaveData.Language);
        CheckDataFolderAtStart();
        UI.ShowElement(eUIElement.TitleScreen, false, null);
        if (!string.IsNullOrEmpty(GamePlatform.Options.Open)) RunNextFrame(() => UIDevViews.Open(this, GamePlatform.Options.Open));
        StartupClock.Mark($"language {SaveData.Language}, title requested");

        // 24, 25.
        Preload();
        RunNextFrame(PlaceParticleCamera);
        Run(WarmRunOnTitle());
        StartupClock.Mark("done");
    }

    void SetUpLayers()
    {
        var missing = new List<string>();
        foreach (var name in RequiredLayers)
            if (Layers.NameToLayer(name) < 0) missing.Add(name);
        if (missing.Count > 0)
            throw new GameStartupException($"The project settings name no layer {string.Join(", ", missing.Select(n => "\"" + n + "\""))}.");

        static int MaskOf(int layer) => 1 << (layer & 31);
        CollisionMaskAll = -1;
        DefaultCollisionMask = MaskOf(Layers.NameToLayer("Default"));
        FlipperLayer = Layers.NameToLayer("Flipper");
        FlipperCollisionMask = MaskOf(FlipperLayer);
        BallLayer = Layers.NameToLayer("Ball");
        BallCollisionMask = MaskOf(BallLayer);
        TableCollisionMask = MaskOf(Layers.NameToLayer("Table"));
        GrinderCollisionMask = MaskOf(Layers.NameToLayer("Grinder"));
        PickupCollisionMask = MaskOf(Layers.NameToLayer("Pickup"));
        CollisionMaskCollidable = FlipperCollisionMask | TableCollisionMask | GrinderCollisionMask;
    }

    /// <summary>The particle camera sits over the UI root, in front of it.</summary>
    void PlaceParticleCamera()
    {
        if (ParticleCameraT is not { IsAlive: true } t || UI?.RootT is not { IsAlive: true } root) return;
        var p = root.position;
        t.position = new Vector3(p.X, p.Y, -10f);
    }

    /// <summary>Spawns and drops what the first run would otherwise load mid-play.</summary>
    public void Preload()
    {
        var far = new Vector2(-9999999f, 100000000f);
        if (Ball.Spawn(far) is { } ball)
        {
            ball.Cleanup();
            DestroyIt(ball.refs?.gameObject);
        }
        for (int i = 0; i <= (int)eJuice.CannonConfetti; i++)
            PreloadJuice((eJuice)i, far, null);
        foreach (var sound in PreloadSounds)
            Audio?.Play(sound, 0f, 1f, 0f, 0);
        Audio?.WarmRunClips();
    }

    static readonly eAudio[] PreloadSounds =
    {
        eAudio.BallVoiceHappy_0, eAudio.BallVoiceHappy_1, eAudio.BallVoiceHappy_2, eAudio.BallVoiceHappy_3,
        eAudio.BallFlippered, eAudio.BallFlipperedShort, eAudio.BallVoiceDeath, eAudio.BallVoiceLaunch,
        eAudio.BallVoiceLaunch_1, eAudio.BallVoiceLaunch_2, eAudio.BallVoiceLaunch_3,
    };
}
