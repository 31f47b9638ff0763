using Kiln;

namespace Glimmerun;

/// <summary>The grinder's tuning; the live values come from the remote settings. Speeds in world units per second.</summary>
[Serializable]
public class GrinderSettings
{
    /// <summary>An entry name in the grinders bundle, never a path.</summary>
    public string prefabName = "Grinder_0";
    /// <summary>Gear spin, degrees per second.</summary>
    public float spinSpeed = 400f;
    /// <summary>Seconds the grinder waits at the start of the run.</summary>
    public float startMoveDelay = 5f;
    public float minMoveSpeed = 300f;
    public float maxMoveSpeed = 650f;
    /// <summary>Height (world units) over which the speed ramps from minimum to maximum.</summary>
    public float maxSpeedDist = 800f;
    public eAudio startupSound = eAudio.GrinderStart;
    public eAudio loopSound = eAudio.GrinderLoop;
}
