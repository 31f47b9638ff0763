using System.Collections;
using System.Numerics;
using Engine;

namespace Glimmerun;

// Members of the game instance and the hub that the presentation effects use.
public partial class GameInst
{
    /// <summary>The running juices in order of registration.</summary>
    public List<GameCode.BaseJuice> JuiceList = new();
    public CurvesAsset? Curves;
    public Camera? ParticleCamera;
    public Transform? ParticleCameraT;
    public GameCode.GameObjectPool? DamageTextPool;
    public GameCode.BounceJuicePool? CoinBouncePool;

    /// <summary>Engine objects tracked by id; nothing registers any yet.</summary>
    public Dictionary<int, EngineObject> TrackedObjects = new();

    public T? FindEngineObjectWithId<T>(int id) where T : EngineObject =>
        TrackedObjects.TryGetValue(id, out var o) && o.IsAlive ? o as T : null;
}

public static partial class GameCode
{
    /// <summary>Destroys at once; null or gone is ignored; a transform stands for its scene object.</summary>
    public static void DestroyIt(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        EngineObject.Destroy(obj is Transform t ? t.gameObject : obj);
    }

    /// <summary>The UI render camera's world point of a screen point; UI world units are logical screen pixels.</summary>
    public static Vector2 GetWorldPoint(Vector2 uiPoint) => uiPoint;

    static RoutineHost? routineHost;

    /// <summary>Starts a stepwise routine; its first step runs inside this call.</summary>
    public static Routine? Run(IEnumerator routine)
    {
        if (routineHost is not { IsAlive: true })
            routineHost = new GameObject("Routines").AddComponent<RoutineHost>();
        return routineHost.StartRoutine(routine);
    }

    public static void StopCR(ref Routine? handle)
    {
        handle?.Stop();
        handle = null;
    }

    /// <summary>Runs the code after that many seconds of real time.</summary>
    public static Routine? RunDelayed(float Delay, Action Code) => Run(RunDelayedCR(Delay, Code));

    public static IEnumerator RunDelayedCR(float Delay, Action Code)
    {
        yield return new WaitForSecondsRealtime(Delay);
        Code?.Invoke();
    }

    sealed class RoutineHost : Behaviour { }
}
