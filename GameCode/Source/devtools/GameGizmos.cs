/*
 * Buffers coloured debug shapes as plain value records and replays them later through the engine's
 * gizmo calls. The queuing methods append to one static list per kind of shape, or drop the shape
 * when no drawing pass exists. Draw only reads those lists, so Clear has to follow it, or the same
 * shapes would appear again next time.
 */
using System.Numerics;
using Engine;

namespace Glimmerun;

public struct GizmoLine
{
    public Vector3 PointA, PointB;
    public Color Color;
}

public struct GizmoCube
{
    /// <summary>
    /// Size is the full edge length on each axis, not half of it: the Min/Max overloads fill it
    /// with Max - Min.
    /// </summary>
    public Vector3 Center, Size;
    public Color Color;
}

public struct GizmoSphere
{
    public Vector3 Center;
    public float Radius;
    public Color Color;
}

/// <summary>
/// Lists of developer shapes for one frame: queued only where a drawing pass runs, which draws and then clears them.
/// </summary>
public static class GameGizmos
{
    public static List<GizmoLine> Lines = new();
    public static List<GizmoCube> WireRects = new();
    public static List<GizmoCube> SolidRects = new();
    public static List<GizmoSphere> SolidSpheres = new();
    public static List<GizmoSphere> WireSpheres = new();

    /// <summary>
    /// Runs once, before the first use of this class and after the list initialisers, so an engine
    /// reset also empties shapes that were queued but not yet drawn.
    /// </summary>
    static GameGizmos() => EngineRuntime.Resetting += Clear;

    // Without a drawing pass nothing would ever draw or clear the lists.
    static bool On => GlobalGizmos.HasDrawingPass;

    public static void Line(Vector3 A, Vector3 B, Color C) { if (On) Lines.Add(new GizmoLine { PointA = A, PointB = B, Color = C }); }
    public static void WireRect1(Vector3 Center, Vector3 Size, Color C) { if (On) WireRects.Add(new GizmoCube { Center = Center, Size = Size, Color = C }); }
    /// <summary>
    /// Corners (0,0,0) and (4,2,0) give centre (2,1,0) and size (4,2,0); swapped corners keep the
    /// centre but make the size negative.
    /// </summary>
    public static void WireRect2(Vector3 Min, Vector3 Max, Color C) => WireRect1((Min + Max) * 0.5f, Max - Min, C);
    public static void SolidRect1(Vector3 Center, Vector3 Size, Color C) { if (On) SolidRects.Add(new GizmoCube { Center = Center, Size = Size, Color = C }); }
    public static void SolidRect2(Vector3 Min, Vector3 Max, Color C) => SolidRect1((Min + Max) * 0.5f, Max - Min, C);
    public static void WireSphere(Vector3 Center, float Radius, Color C) { if (On) WireSpheres.Add(new GizmoSphere { Center = Center, Radius = Radius, Color = C }); }
    public static void SolidSphere(Vector3 Center, float Radius, Color C) { if (On) SolidSpheres.Add(new GizmoSphere { Center = Center, Radius = Radius, Color = C }); }
    public static void WireBounds(Bounds B, Color C) { }
    public static void SolidBounds(Bounds B, Color C) { }

    public static void Clear()
    {
        Lines.Clear();
        WireRects.Clear();
        SolidRects.Clear();
        SolidSpheres.Clear();
        WireSpheres.Clear();
    }

    /// <summary>Draws every list in its own colour; solid shapes draw as outlines (the gizmo pass draws lines only).</summary>
    public static void Draw()
    {
        // Gizmos.color is shared state, so the caller's colour is kept here and put back after the
        // last list.
        var before = Gizmos.color;
        foreach (var r in WireRects) { Gizmos.color = r.Color; Gizmos.DrawWireCube(r.Center, r.Size); }
        foreach (var r in SolidRects) { Gizmos.color = r.Color; Gizmos.DrawWireCube(r.Center, r.Size); }
        foreach (var s in WireSpheres) { Gizmos.color = s.Color; Gizmos.DrawWireSphere(s.Center, s.Radius); }
        foreach (var s in SolidSpheres) { Gizmos.color = s.Color; Gizmos.DrawWireSphere(s.Center, s.Radius); }
        foreach (var l in Lines) { Gizmos.color = l.Color; Gizmos.DrawLine(l.PointA, l.PointB); }
        Gizmos.color = before;
    }
}
