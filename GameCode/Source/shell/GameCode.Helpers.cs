using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Kiln;

namespace Glimmerun;

public enum eCurrency { Gold = 0, Gems = 1, Mastery = 2, Count = 3 }

// Small statics every subsystem calls: spawning and destroying, assets by name, routines, points, texts and the log.
public static partial class GameCode
{
    // Spawning, cloning and destroying.

    /// <summary>The engine's clone of a live scene object, placed under the parent.</summary>
    public static GameObject? Instantiate(GameObject? template, Transform? parent)
    {
        if (template is null || !template.IsAlive) return null;
        return EngineObject.Instantiate(template, parent);
    }

    /// <summary>A clone of the component's object under the parent, answered as the clone's matching component.</summary>
    public static T? Instantiate<T>(T? original, Transform? parent) where T : Component
    {
        if (original is null || !original.IsAlive) return null;
        return EngineObject.Instantiate(original, parent);
    }

    /// <summary>A clone of a bundle template under the parent.</summary>
    public static GameObject? Instantiate(Template? template, Transform? parent) => template?.Instantiate(parent);

    /// <summary>The bundle's template cloned under the parent at the world position; null (not logged) when missing.</summary>
    public static GameObject? SpawnPrefab(AB bundle, string name, Vector3 position, Transform? parent)
    {
        var template = Game?.Resources?.GetPrefab(bundle, name);
        if (template is null) return null;
        var go = template.Instantiate(parent);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// The component T on the root of a clone of the bundle's template. A missing template is logged; a clone
    /// without a T is destroyed again, so no half-made object is left in the scene.
    /// </summary>
    public static T? SpawnPrefab<T>(AB bundle, string name, Vector3 position, Transform? parent) where T : Component
    {
        var template = Game?.Resources?.GetPrefab(bundle, name);
        if (template is null)
        {
            Log.Error("SpawnPrefab<T> Prefab == null    PrefabName: " + name + " BundleType: " + GetEnumName(bundle));
            return null;
        }
        var go = template.Instantiate(parent);
        var component = go.GetComponent<T>();
        if (component is null)
        {
            Log.Error("SpawnPrefab<T> " + name + " has no " + typeof(T).Name + "; the clone is removed.");
            EngineObject.DestroyImmediate(go);
            return null;
        }
        component.transform.position = position;
        return component;
    }

    /// <summary>Adds a component of the source's exact type to the destination and copies every public field into it.</summary>
    public static T? CopyComponent<T>(Component original, GameObject destination) where T : class
    {
        var type = original.GetType();
        var copy = destination.AddComponent(type);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly) field.SetValue(copy, field.GetValue(original));
        return copy as T;
    }

    public static void DestroyIt(EngineObject? obj) => DestroyIt(obj, 0f);

    /// <summary>Destroys the object (a transform stands for its whole scene object), after the delay when one is given.</summary>
    public static void DestroyIt(EngineObject? obj, float delay)
    {
        if (obj is null || !obj.IsAlive) return;
        EngineObject target = obj is Transform t ? t.gameObject : obj;
        EngineObject.Destroy(target, delay);
    }

    public static void DestroyIt<T>(List<T>? list) where T : EngineObject
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) DestroyIt(list[i], 0f);
        list.Clear();
    }

    /// <summary>
    /// Releases the loaded assets that nothing references any more from the loader's and the bundles' caches; what is
    /// still in use stays cached. A full collection: for reloads and the debug tools.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        int released = UnusedAssets.Release(Game?.Resources);
        Log.Info("[Assets] Released " + released + " unused cached assets.");
    }

    /// <summary>A definition asset by name, else by the fallback name; an empty name is refused with a log line.</summary>
    public static T? GetAsset<T>(AB bundle, string? assetName, string? fallBackAsset) where T : class
    {
        if (string.IsNullOrEmpty(assetName))
        {
            Log.Error("[GetAsset] ==> Asset name null/empty for type " + GetEnumName(bundle));
            return null;
        }
        var resources = Game?.Resources;
        if (resources is null) return null;
        var asset = resources.GetAsset<T>(bundle, assetName, ".asset");
        if (asset is not null || string.IsNullOrEmpty(fallBackAsset)) return asset;
        return resources.GetAsset<T>(bundle, fallBackAsset, ".asset");
    }

    // Routines on the host's scheduler.

    /// <summary>Starts a routine on the host's scheduler (on a hidden host object when the game has none, as in tools and tests).</summary>
    public static Routine? Run(IEnumerator routine) => Platform is not null ? Platform.Run(routine) : RunOnHiddenHost(routine);

    static RoutineHost? routineHost;

    internal static Routine? RunOnHiddenHost(IEnumerator routine)
    {
        if (routineHost is not { IsAlive: true })
            routineHost = new GameObject("Routines").AddComponent<RoutineHost>();
        return routineHost.StartRoutine(routine);
    }

    internal static void StopOnHiddenHost(IEnumerator routine) => routineHost?.StopRoutine(routine);

    sealed class RoutineHost : Behaviour { }

    public static void StopCR(ref Routine? handle)
    {
        handle?.Stop();
        handle = null;
    }

    /// <summary>Invokes the action once after the delay in real seconds (the game's time scale does not slow it).</summary>
    public static Routine? RunDelayed(float delay, Action code) => Run(RunDelayedCR(delay, code));

    public static IEnumerator RunDelayedCR(float delay, Action code)
    {
        yield return new KilnTime.WaitForRealSeconds(delay);
        code();
    }

    /// <summary>Invokes the action at the first frame the condition holds, testing it first when started.</summary>
    public static void RunWhen(Func<bool> condition, Action code) => Run(RunWhenCR(condition, code));

    static IEnumerator RunWhenCR(Func<bool> condition, Action code)
    {
        while (!condition()) yield return null;
        code();
    }

    public static YieldInstruction Wait(float seconds) => new WaitForSeconds(seconds);

    public static YieldInstruction WaitReal(float seconds) => new KilnTime.WaitForRealSeconds(seconds);

    /// <summary>Runs an action that leaves the application; for that frame the game knows the pause that follows is not the player's.</summary>
    public static void Interrupt(Action action)
    {
        if (Game is null)
        {
            action();
            return;
        }
        Game.Run(InterruptCR(action));
    }

    static IEnumerator InterruptCR(Action action)
    {
        Game.IsInterruptedByExternalApp = true;
        try { action(); }
        catch (Exception e) { Log.Error("[Interrupt] " + e.Message); }
        yield return null;
        Game.IsInterruptedByExternalApp = false;
    }

    /// <summary>Opens an http, https or mailto link through the engine's opener (one argument, no shell).</summary>
    public static void OpenLink(string link) => Interrupt(() => Application.OpenURL(link));

    /// <summary>
    /// Moves the transform along a quadratic curve to a target that may move; a duration of 0 or less
    /// arrives at once.
    /// </summary>
    public static IEnumerator MoveItWorldBezier(Transform? It, Vector3 start, Func<Vector3> end, Vector3 control, float duration,
        bool IgnoreTimescale, Action? onFinished)
    {
        float speed = duration > 0f ? 1f / duration : float.PositiveInfinity;
        float t = 0f;
        bool first = true;
        while (true)
        {
            if (It is null || !It.IsAlive || (!first && t >= 1f) || float.IsPositiveInfinity(speed))
            {
                if (It is not null && It.IsAlive) It.position = end();
                onFinished.SafeInvoke();
                yield break;
            }
            first = false;
            t += KilnTime.GetDt(IgnoreTimescale) * speed;
            It.position = KilnUtils.BezierQuadratic(start, end(), control, t);
            yield return null;
        }
    }

    // Points and numbers.

    public static Vector3 GetUIPoint(Vector3 worldPoint)
    {
        var camera = UI?.RenderCamera;
        if (camera is null) return new Vector3(worldPoint.X, worldPoint.Y, 0f);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector3(p.X, p.Y, 0f);
    }

    public static Vector2 GetWorldPoint(Vector2 uiPoint)
    {
        var camera = UI?.RenderCamera;
        if (camera is null) return uiPoint;
        var p = camera.ScreenToWorldPoint(new Vector3(uiPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The back key went down this frame and no platform screen above the game has taken it.</summary>
    public static bool BackKeyDown => Input.backKeyDown && !ServiceOverlays.HoldsBackKey;

    public static Vector2 UIWorldClickPos
    {
        get
        {
            var pointer = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
            var camera = Game?.ParticleCamera;
            if (camera is null) return pointer;
            var p = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    public static int GetSortOrderFromZ(float z) => -KilnMath.Round(z);

    public static float Remap(float value, float min1, float max1, float min2, float max2) =>
        (value - min1) / (max1 - min1) * (max2 - min2) + min2;

    // Texts.

    public static string GetTapString(eDirection direction) => direction switch
    {
        eDirection.LeftHigh => "LH",
        eDirection.LeftMiddle => "LM",
        eDirection.LeftLow => "LL",
        eDirection.RightHigh => "RH",
        eDirection.RightMiddle => "RM",
        eDirection.RightLow => "RL",
        _ => "",
    };

    public static string TEXT(int value) => value.ToString(Kiln.KilnIntExtensions.DisplayFormat);

    public static string TEXT(float value) => TEXT(KilnMath.Round(value));

    public static string TEXT100(float value) => TEXT(value * 100f);

    public static string TEXT_K(float value) => TEXT_K(KilnMath.Round(value));

    /// <summary>
    /// A short number: three leading digits kept, then "k", "m" or "b" with at most one decimal.
    /// Values below 1000, negatives included, are shown whole with group separators.
    /// </summary>
    public static string TEXT_K(int value)
    {
        var culture = Kiln.KilnIntExtensions.DisplayFormat;
        if (value < 1000) return value.ToString("#,0", culture);
        int exponent = Math.Max(0, (int)Math.Log10(value) - 2);
        int p = 1;
        for (int i = 0; i < exponent; i++) p *= 10;
        value -= value % p;
        if (value >= 1_000_000_000) return (value / 1_000_000_000.0).ToString("0.#", culture) + "b";
        if (value >= 1_000_000) return (value / 1_000_000.0).ToString("0.#", culture) + "m";
        return (value / 1_000.0).ToString("0.#", culture) + "k";
    }

    // The hub's own log family; "fatal" is tagged apart from the framework's.

    public static void assert(bool condition, object? message = null)
    {
        if (!condition) Log.Error("[Assert] " + message);
    }

    public static void NotSupported(object? message) => Log.Error("[NotSupported] " + message);

    public static void NotImplemented(object? feature) => Log.Error("[NotImplemented] " + feature);

    public static void echo(object? message) => Log.Error("[Echo] " + message);

    public static void fatal(object? message) => Log.Error("[Fatal] " + message);

    public static void log(object? message) => Log.Info("[Log] " + message);

    /// <summary>Whether the object is present: not null and, for an engine object, not destroyed.</summary>
    public static bool SanityNull(object? value, string? message = null) =>
        value is not null && (value is not EngineObject engineObject || engineObject.IsAlive);

    public static bool SanityCheck(bool value, string? message = null) => value;

    public static void Dummy() { }

    public static bool Platform_IsGoogle() => Platform?.Type == eKilnPlatform.Google;

    public static bool Platform_IsApple() => Platform?.Type == eKilnPlatform.IOS;
}
