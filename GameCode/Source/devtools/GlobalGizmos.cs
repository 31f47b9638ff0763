using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// Timed developer drawings: each action is drawn by every drawing pass until its time runs out, and at least once.
/// Only developer builds (with the gizmo pass on) keep them; elsewhere nothing is queued.
/// </summary>
public static class GlobalGizmos
{
    public sealed class GizmoAction
    {
        public Action? gizmoDrawAction;
        public float timeLeft;
    }

    public static List<GizmoAction> gizmoActions = new();
    public static float last;
    public static float dt;

    static GlobalGizmos() => EngineRuntime.Resetting += () =>
    {
        gizmoActions = new List<GizmoAction>();
        last = 0f;
        dt = 0f;
    };

    /// <summary>Whether a drawing pass exists to draw what is queued.</summary>
    public static bool HasDrawingPass => Gizmos.enabled;

    public static void Push(Action drawAction, float time)
    {
        if (!HasDrawingPass) return;
        gizmoActions.Add(new GizmoAction { gizmoDrawAction = drawAction, timeLeft = time });
    }

    public static void WireSphere(Vector2 p, float r, Color color) => Push(() =>
    {
        Gizmos.color = color;
        Gizmos.DrawWireSphere(new Vector3(p, 0f), r);
    }, 10f);

    public static void Ray(Vector2 from, Vector2 dir, float dist, Color color, float time) => Push(() =>
    {
        Gizmos.color = color;
        Gizmos.DrawLine(new Vector3(from, 0f), new Vector3(from + dir * dist, 0f));
    }, time);

    public static void Rays(Ray[] rays, Color color, float time)
    {
        foreach (var ray in rays)
            Push(() =>
            {
                Gizmos.color = color;
                Gizmos.DrawLine(ray.origin, ray.origin + ray.direction);
            }, time);
    }

    /// <summary>Draws every queued action once and drops those whose time has run out.</summary>
    public static void Draw()
    {
        float now = Time.realtimeSinceStartup;
        dt = now - last;
        last = now;
        for (int i = gizmoActions.Count - 1; i >= 0; i--)
        {
            var action = gizmoActions[i];
            action.gizmoDrawAction?.Invoke();
            action.timeLeft -= dt;
            if (action.timeLeft <= 0f) gizmoActions.RemoveAt(i);
        }
    }
}
