namespace Engine.Core;

/// <summary>The frame clock. All times in seconds.</summary>
public static class Time
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>A frame after a long stall counts as at most this long.</summary>
    public const float MaximumDeltaTime = 0.1f;

    static float timeScaleValue = 1f;

    /// <summary>Scaled duration of the current frame.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Unscaled duration of the current frame (clamped like the scaled one).</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the game started.</summary>
    public static float time { get; private set; }

    /// <summary>Unscaled time since the game started, counted in frames' durations.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Real time since start-up; the host's clock (the headless host's is its frame count × frame time).</summary>
    public static float realtimeSinceStartup => (float)realtimeSource();

    public static int frameCount { get; private set; }

    /// <summary>The fixed physics step; 0.02 × the time scale, so the physics runs 50 steps per real second, and none at scale 0.</summary>
    public static float fixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Time scale, never negative. Setting it also sets the fixed step to 0.02 × scale.</summary>
    public static float timeScale
    {
        get => timeScaleValue;
        set
        {
            timeScaleValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            fixedDeltaTime = DefaultFixedStep * timeScaleValue;
        }
    }

    static Func<double> realtimeSource = () => unscaledTime;

    internal static void SetRealtimeSource(Func<double> source) => realtimeSource = source;

    internal static void BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        float dt = Math.Min(rawDelta, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = dt;
        deltaTime = dt * timeScaleValue;
        unscaledTime += dt;
        time += deltaTime;
    }

    internal static void Reset()
    {
        timeScaleValue = 1f;
        fixedDeltaTime = DefaultFixedStep;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        realtimeSource = () => unscaledTime;
    }
}
