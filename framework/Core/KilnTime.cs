using Engine;

namespace Kiln;

/// <summary>Frame times and time scales, read from the engine's one clock.</summary>
public static class KilnTime
{
    public const float MaxGlobalScale = 100f;

    /// <summary>The game's own speed factor on top of the time scale.</summary>
    public static float GameScale = 1f;

    static KilnTime() => EngineRuntime.Resetting += ResetForTests;

    public static float dt => Time.deltaTime;

    public static float dtUnscaled => Time.unscaledDeltaTime;

    public static float FrameTime => Time.time;

    /// <summary>The engine's time scale. Setting it clamps to 0..100 and sets the fixed step to 0.02 × scale (none at 0).</summary>
    public static float GlobalScale
    {
        get => Time.timeScale;
        set
        {
            float scale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxGlobalScale);
            Time.timeScale = scale;
            Time.fixedDeltaTime = Time.DefaultFixedStep * scale;
        }
    }

    public static float GetDt(bool IgnoreTimescale) => IgnoreTimescale ? dtUnscaled : dt;

    internal static void ResetForTests() => GameScale = 1f;

    /// <summary>Waits real seconds, so delayed actions run on time during pause and slow motion.</summary>
    public sealed class WaitForRealSeconds : CustomYieldInstruction
    {
        public float EndTime;

        public WaitForRealSeconds(float Seconds) => EndTime = Time.realtimeSinceStartup + Seconds;

        public override bool keepWaiting => EndTime > Time.realtimeSinceStartup;
    }
}
