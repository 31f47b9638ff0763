namespace Engine.Core;

/// <summary>The phases of one frame, in the order <see cref="EngineLoop.Frame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Clock, input (touch phases, key edges) and the callbacks posted from background work.</summary>
    Input,
    /// <summary>Touches become UI events: press, release, click, drag, scroll, back.</summary>
    UIEvents,
    /// <summary>Fixed steps: each runs the physics, then that step's queued contact and trigger events.</summary>
    FixedSteps,
    /// <summary>Subscribers of <see cref="EngineLoop.EarlyUpdate"/>.</summary>
    EarlyUpdate,
    /// <summary>Start (once) and Update of every enabled behaviour.</summary>
    Update,
    /// <summary>Routines resume.</summary>
    Routines,
    /// <summary>What was marked for destruction this frame, or whose timed destroy is due, goes.</summary>
    Destruction,
    /// <summary>Subscribers of <see cref="EngineLoop.LateUpdate"/> (services that follow the frame's changes).</summary>
    LateUpdate,
    /// <summary>Particle systems and trails simulate, seeing where their objects ended up.</summary>
    ParticlesAndTrails,
    /// <summary>UI layout, when a rect, text or the hierarchy changed.</summary>
    UILayout,
    /// <summary>Sound sources advance on real time; the device is serviced.</summary>
    Audio,
    /// <summary>Cameras in depth order into their targets, then the UI, then present (hosts with a display).</summary>
    Draw,
}

/// <summary>
/// One frame, in the written order of <see cref="FramePhase"/>: input, UI events, fixed steps (physics, then its
/// queued events), early update, Update, routines, destruction, late update, particles and trails, UI layout,
/// audio, draw. Both hosts drive it. Engine services (UI events, particles, layout, audio) are installed into
/// their phase once when the engine loads, so the order never depends on which object was made first.
/// </summary>
public static class EngineLoop
{
    /// <summary>A hitch runs at most this many fixed steps; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    static double accumulator;
    static readonly Action?[] services = new Action?[(int)FramePhase.Draw + 1];

    /// <summary>One fixed step of the given length in scaled seconds (the physics fills it).</summary>
    public static event Action<float>? FixedStep;

    /// <summary>Runs after each fixed step, before the next one (the physics dispatches that step's events here).</summary>
    public static event Action? AfterFixedSteps;

    /// <summary>Runs after the fixed steps, before the behaviours' Update each frame.</summary>
    public static event Action? EarlyUpdate;

    /// <summary>Runs after the routines and destruction, before the engine's late phases and drawing.</summary>
    public static event Action? LateUpdate;

    /// <summary>Raised as each phase begins (the frame test and developer timing read it).</summary>
    public static event Action<FramePhase>? PhaseStarting;

    /// <summary>Draws the frame; the host's backend sets it.</summary>
    internal static Action? Draw { get; set; }

    public static int FixedStepsLastFrame { get; private set; }

    /// <summary>Installs an engine service into its phase. Services are type facts, not scene state: they survive resets.</summary>
    internal static void InstallService(FramePhase phase, Action run) => services[(int)phase] = run;

    public static void Frame(float rawDelta, RawInput input)
    {
        Begin(FramePhase.Input);
        Time.BeginFrame(rawDelta);
        Input.BeginFrame(input);
        MainThread.Drain();

        RunService(FramePhase.UIEvents);

        Begin(FramePhase.FixedSteps);
        RunFixedSteps();

        Begin(FramePhase.EarlyUpdate);
        EarlyUpdate?.Invoke();

        var scene = Scene.Current;
        Begin(FramePhase.Update);
        scene.UpdateBehaviours();
        Begin(FramePhase.Routines);
        scene.Routines.Tick();
        Begin(FramePhase.Destruction);
        scene.FlushDestroyed();

        Begin(FramePhase.LateUpdate);
        LateUpdate?.Invoke();
        RunService(FramePhase.ParticlesAndTrails);
        RunService(FramePhase.UILayout);
        RunService(FramePhase.Audio);

        Begin(FramePhase.Draw);
        Draw?.Invoke();
    }

    static void Begin(FramePhase phase) => PhaseStarting?.Invoke(phase);

    static void RunService(FramePhase phase)
    {
        PhaseStarting?.Invoke(phase);
        services[(int)phase]?.Invoke();
    }

    static void RunFixedSteps()
    {
        FixedStepsLastFrame = 0;
        float step = Time.fixedDeltaTime;
        if (step <= 0f || Time.timeScale <= 0f)
        {
            accumulator = 0;
            return;
        }
        accumulator += Time.deltaTime;
        // A tiny tolerance keeps float steps such as 0.01 from losing one step per second to round-off.
        double tolerance = step * 1e-4;
        while (accumulator + tolerance >= step)
        {
            if (FixedStepsLastFrame == MaxFixedStepsPerFrame)
            {
                accumulator = 0;
                break;
            }
            accumulator -= step;
            FixedStepsLastFrame++;
            FixedStep?.Invoke(step);
            AfterFixedSteps?.Invoke();
        }
        if (accumulator < 0) accumulator = 0;
    }

    internal static void Reset()
    {
        accumulator = 0;
        FixedStep = null;
        AfterFixedSteps = null;
        EarlyUpdate = null;
        LateUpdate = null;
        PhaseStarting = null;
        Draw = null;
        FixedStepsLastFrame = 0;
    }
}

/// <summary>Resets every process-wide engine static; tests and hosts call it before building a scene.</summary>
public static class EngineRuntime
{
    /// <summary>Engine services (physics, rendering, audio) register their own reset here.</summary>
    public static event Action? Resetting;

    public static void Reset()
    {
        Resetting?.Invoke();
        Scene.ResetForTests();
        EngineLoop.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Layers.Reset();
        Application.Reset();
        MainThread.Reset();
        GameCodeErrors.Reset();
        Log.Reset();
    }
}
