namespace Engine.Core;

/// <summary>
/// One frame, in order: input, fixed steps (physics, then its queued events), Update, routines,
/// destruction, drawing. Both hosts drive it.
/// </summary>
public static class EngineLoop
{
    /// <summary>A hitch runs at most this many fixed steps; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    static double accumulator;

    /// <summary>One fixed step of the given length in scaled seconds (the physics fills it).</summary>
    public static event Action<float>? FixedStep;

    /// <summary>Runs after each fixed step, before the next one (the physics dispatches that step's events here).</summary>
    public static event Action? AfterFixedSteps;

    /// <summary>Runs before the behaviours' Update each frame (engine services that must see the frame's input first).</summary>
    public static event Action? EarlyUpdate;

    /// <summary>Runs after the routines and destruction, before drawing (engine services that follow the frame's changes).</summary>
    public static event Action? LateUpdate;

    /// <summary>Draws the frame; only hosts with a display set it.</summary>
    public static Action? Draw { get; set; }

    public static int FixedStepsLastFrame { get; private set; }

    public static void Frame(float rawDelta, RawInput input)
    {
        Time.BeginFrame(rawDelta);
        Input.BeginFrame(input);
        MainThread.Drain();

        RunFixedSteps();
        EarlyUpdate?.Invoke();

        var scene = Scene.Current;
        scene.UpdateBehaviours();
        scene.Routines.Tick();
        scene.FlushDestroyed();
        LateUpdate?.Invoke();

        Draw?.Invoke();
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
