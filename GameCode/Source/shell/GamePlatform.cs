using System.Collections;
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The host behaviour on the game's scene object: prepares the services and the display when created, starts the
/// game when enabled, and hands every frame, pause and quit to the hub.
/// </summary>
public partial class GamePlatform : KilnScript, IPlatform
{
    /// <summary>One-way platforms are on unless the ball passes through them (written by every flipper's tick).</summary>
    public static bool platformEffectorsEnabled = true;

    public static IServices? ServicesValue;
    public static GamePlatform? Instance;

    /// <summary>Why start-up stopped (a missing layer or core asset); null while it has not.</summary>
    public static string? StartupError { get; private set; }

    /// <summary>Set by the app before the host object is activated.</summary>
    public static StartupOptions Options = new();

    /// <summary>Makes the services object when none exists yet; tests put a stand-in here first.</summary>
    public static Func<IServices> CreateServices = () => new GameServices_Google();

    public object? GameInstanceValue;
    public KilnGameSettings GameSettingsValue = new();
    bool isInterruptedByExternalAppValue;

    static GamePlatform()
    {
        // The services object outlives scene reloads, never an engine reset. A start-up stop outlives the reset
        // that ends the run, so the app can still report it; the next start clears it.
        EngineRuntime.Resetting += () =>
        {
            ServicesValue = null;
            Instance = null;
            platformEffectorsEnabled = true;
        };
    }

    public virtual object GameInstance
    {
        get => GameInstanceValue!;
        set => GameInstanceValue = value;
    }

    public virtual KilnGameSettings GameSettings => GameSettingsValue;

    public virtual GameObject? SceneGameObject => gameObject;

    public virtual eKilnPlatform Type => eKilnPlatform.Google;

    IServices IPlatform.Services => Services!;

    public static IServices? Services => ServicesValue;

    public virtual void DebugLine(Vector3 A, Vector3 B, Color C) { }
    public virtual void DebugWireRect1(Vector3 Center, Vector3 Size, Color C) { }
    public virtual void DebugWireRect2(Vector3 Min, Vector3 Max, Color C) { }
    public virtual void DebugSolidRect1(Vector3 Center, Vector3 Size, Color C) { }
    public virtual void DebugSolidRect2(Vector3 Min, Vector3 Max, Color C) { }
    public virtual void DebugWireSphere(Vector3 Center, float Radius, Color C) { }
    public virtual void DebugSolidSphere(Vector3 Center, float Radius, Color C) { }

    public virtual Routine? Run(IEnumerator routine) => StartRoutine(routine);

    public virtual void Stop(IEnumerator routine) => StopRoutine(routine);

    public virtual void Stop(Routine handle) => StopRoutine(handle);

    protected override void Awake()
    {
        base.Awake();
        // The switch first: the services log as they start.
        Log.Enabled = GameInst.LogWanted(GameSettingsValue, Options);
        if (ServicesValue is null)
        {
            ServicesValue = CreateServices();
            ServicesValue.Init();
        }
        if (GameSettingsValue.ResourcesAPI == eResourcesAPI.Editor)
        {
            GameSettingsValue.ResourcesAPI = eResourcesAPI.AssetBundles;
            Log.Error("Editor loading API is not supported on release builds. Using AssetBundles instead");
        }
        KilnGameSettings.FindPlatformSettings = () => GetInstance() is { } platform ? platform.GameSettingsValue ?? new KilnGameSettings() : null;
        Screen.targetFrameRate = 60;
        Screen.sleepTimeout = -1;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Instance = this;
        StartupError = null;
        try
        {
            GameCode.Initialize(this);
        }
        catch (GameStartupException e)
        {
            // Nothing can run without these; the host stops after this frame and the app reports it.
            StartupError = e.Message;
            Log.Error("[Startup] Stopped: " + e.Message);
            GameInstanceValue = null;
            enabled = false;
            Application.Quit();
        }
    }

    protected override void Update()
    {
        if (StartupError is not null) return;
        GameCode.Update(Time.deltaTime);
        // The developer drawing pass: only developer builds switch the gizmo lines on.
        if (Gizmos.enabled)
        {
            GameCode.Game?.TickEditorCodes(Time.deltaTime);
            GlobalGizmos.Draw();
            GameGizmos.Draw();
            GameGizmos.Clear();
        }
    }

    protected override void OnApplicationPause(bool IsPaused)
    {
        ServicesValue?.OnPauseChanged(IsPaused);
        if (StartupError is null) GameCode.OnPauseChanged(IsPaused);
    }

    protected override void OnApplicationQuit()
    {
        // A phone always pauses before it quits, and the pause is what keeps a run's progress; a closed window
        // gets the same order.
        if (!Application.isInBackground)
        {
            ServicesValue?.OnPauseChanged(true);
            if (StartupError is null) GameCode.OnPauseChanged(true);
        }
        if (StartupError is null) GameCode.Game?.SaveOnQuit();
        ServicesValue?.OnQuit();
    }

    public static GamePlatform? GetInstance()
    {
        if (Instance is not null && Instance.IsAlive) return Instance;
        Instance = Scene.Current.FindObjectOfType<GamePlatform>(includeInactive: true);
        return Instance;
    }

    public static void SendGameMessage(GameMessage message) => GameCode.SendMessage(message);

    /// <summary>Invokes the action once after the delay in real seconds, even while the time scale is 0.</summary>
    public void RunDelayed(float Delay, Action Code) => StartRoutine(RunDelayedCR(Delay, Code));

    public IEnumerator RunDelayedCR(float Delay, Action Code) => GameCode.RunDelayedCR(Delay, Code);

    /// <summary>Stops the routine the reference holds and clears the reference; an empty reference is left alone.</summary>
    public void StopCR(ref Routine? handle)
    {
        if (handle is null) return;
        StopRoutine(handle);
        handle = null;
    }

    /// <summary>True while another application (a video ad) covers the game. Not the game instance's own flag.</summary>
    public bool IsInterruptedByExternalApp
    {
        get => isInterruptedByExternalAppValue;
        set
        {
            isInterruptedByExternalAppValue = value;
            echo("[Log] Is Interrupted=" + (value ? "True" : "False"));
        }
    }

    public static bool IsIphoneX => false;
}
