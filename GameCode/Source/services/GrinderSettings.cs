using Engine;

namespace Glimmerun;

/// <summary>The grinder's tuning. Every reader goes through <see cref="Validated"/>, so the grinder never moves by NaN.</summary>
[Serializable]
public sealed class GrinderSettings
{
    public const string DefaultPrefabName = "Grinder_0";

    /// <summary>An entry name in the grinders bundle, never a path.</summary>
    public string prefabName = DefaultPrefabName;
    /// <summary>Gear spin, degrees per second.</summary>
    public float spinSpeed = 400f;
    /// <summary>Seconds the grinder waits at the start of the run.</summary>
    public float startMoveDelay = 5f;
    /// <summary>World units per second.</summary>
    public float minMoveSpeed = 300f;
    public float maxMoveSpeed = 650f;
    /// <summary>Height (world units) over which the speed ramps from minimum to maximum.</summary>
    public float maxSpeedDist = 800f;
    public eAudio startupSound = eAudio.GrinderStart;
    public eAudio loopSound = eAudio.GrinderLoop;

    /// <summary>Largest rising speed, world units per second: 1/60 s of it stays well inside the gears' reach of a ball.</summary>
    public const float MaxMoveSpeedBound = 5000f;
    /// <summary>Largest gear spin either way, degrees per second.</summary>
    public const float MaxSpinSpeedBound = 10000f;
    /// <summary>Longest wait at the start of a run, seconds.</summary>
    public const float MaxStartMoveDelayBound = 60f;
    /// <summary>Longest speed ramp, world units (10 km).</summary>
    public const float MaxSpeedDistBound = 1_000_000f;

    /// <summary>
    /// The settings brought into range, in place: a value that is not finite or lies outside its bounds (a
    /// <see cref="maxSpeedDist"/> of 0 or less, a negative delay or speed, anything above the Max…Bound constants), a
    /// prefab name that is not a plain entry name, or a sound of no known id takes that field's default. Null gives a
    /// default record.
    /// </summary>
    public static GrinderSettings Validated(GrinderSettings? settings)
    {
        if (settings is null) return new GrinderSettings();
        var d = Defaults;
        if (string.IsNullOrWhiteSpace(settings.prefabName) || settings.prefabName.IndexOfAny(NotInEntryNames) >= 0 || settings.prefabName.Contains(".."))
            settings.prefabName = Repair(nameof(prefabName), settings.prefabName, d.prefabName);
        settings.spinSpeed = Check(nameof(spinSpeed), settings.spinSpeed, d.spinSpeed, -MaxSpinSpeedBound, MaxSpinSpeedBound, allowZero: true);
        settings.startMoveDelay = Check(nameof(startMoveDelay), settings.startMoveDelay, d.startMoveDelay, 0f, MaxStartMoveDelayBound, allowZero: true);
        settings.minMoveSpeed = Check(nameof(minMoveSpeed), settings.minMoveSpeed, d.minMoveSpeed, 0f, MaxMoveSpeedBound, allowZero: true);
        settings.maxMoveSpeed = Check(nameof(maxMoveSpeed), settings.maxMoveSpeed, d.maxMoveSpeed, 0f, MaxMoveSpeedBound, allowZero: true);
        settings.maxSpeedDist = Check(nameof(maxSpeedDist), settings.maxSpeedDist, d.maxSpeedDist, 0f, MaxSpeedDistBound, allowZero: false);
        if (!Enum.IsDefined(settings.startupSound)) settings.startupSound = Repair(nameof(startupSound), settings.startupSound, d.startupSound);
        if (!Enum.IsDefined(settings.loopSound)) settings.loopSound = Repair(nameof(loopSound), settings.loopSound, d.loopSound);
        return settings;
    }

    static readonly GrinderSettings Defaults = new();
    static readonly char[] NotInEntryNames = { '/', '\\', ':', '\0' };

    static float Check(string name, float value, float fallback, float min, float max, bool allowZero)
    {
        bool ok = float.IsFinite(value) && value >= min && value <= max && (allowZero || value != 0f);
        return ok ? value : Repair(name, value, fallback);
    }

    static T Repair<T>(string name, T? value, T fallback)
    {
        Log.Error($"[ServerSettings] Grinder {name} '{value}' is out of range; using {fallback}.");
        return fallback;
    }
}
