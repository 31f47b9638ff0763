using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Curves, square and bounding tests, and creation of scene objects.</summary>
public static partial class KilnUtils
{
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 BezierQuadratic(Vector3 start, Vector3 end, Vector3 Control1, float T) =>
        Lerp(Lerp(start, Control1, T), Lerp(Control1, end, T), T);

    public static Vector3 BezierCubic(Vector3 start, Vector3 end, Vector3 Control1, Vector3 Control2, float T)
    {
        var a = Lerp(start, Control1, T);
        var b = Lerp(Control1, Control2, T);
        var c = Lerp(Control2, end, T);
        return Lerp(Lerp(a, b, T), Lerp(b, c, T), T);
    }

    /// <summary>The point at T of the curve through start, the controls in order and end (de Casteljau).</summary>
    public static Vector3 BezierSample(Vector3 start, Vector3 end, IReadOnlyList<Vector3> Controls, float T)
    {
        var points = new Vector3[Controls.Count + 2];
        points[0] = start;
        for (int i = 0; i < Controls.Count; i++) points[i + 1] = Controls[i];
        points[^1] = end;
        for (int n = points.Length - 1; n > 0; n--)
            for (int i = 0; i < n; i++)
                points[i] = Lerp(points[i], points[i + 1], T);
        return points[0];
    }

    /// <summary>Samples points along the curve; without controls just start and end.</summary>
    public static Vector3[] BezierPoints(Vector3 start, Vector3 end, IReadOnlyList<Vector3> Controls, int Samples)
    {
        if (Controls.Count == 0) return new[] { start, end };
        ArgumentOutOfRangeException.ThrowIfNegative(Samples);
        var result = new Vector3[Samples];
        float step = 1f / (Samples - 1);
        float t = 0f;
        for (int i = 0; i < Samples; i++)
        {
            result[i] = BezierSample(start, end, Controls, t);
            t += step;
        }
        return result;
    }

    /// <summary>A square test, strict on both axes; z is ignored.</summary>
    public static bool IsWithinRadiusXY(Vector3 source, Vector3 target, float radius) =>
        MathF.Abs(target.X - source.X) < radius && MathF.Abs(target.Y - source.Y) < radius;

    /// <summary>World corners of a Width × Height rect on Target whose pivot sits PivotOffset (fractions) into it.</summary>
    public static void GetWorldMinMax(Transform Target, float Width, float Height, Vector2 PivotOffset, out Vector3 Min, out Vector3 Max)
    {
        Min = Target.TransformPoint(new Vector3(-PivotOffset.X * Width, -PivotOffset.Y * Height, 0f));
        Max = Target.TransformPoint(new Vector3(Width - PivotOffset.X * Width, Height - PivotOffset.Y * Height, 0f));
    }

    /// <summary>The x-y extremes of the points, z 0; an empty array leaves Min at +max and Max at −max.</summary>
    public static void GetMinMax_XY(Vector3[] Points, out Vector3 Min, out Vector3 Max)
    {
        Min = new Vector3(float.MaxValue, float.MaxValue, 0f);
        Max = new Vector3(-float.MaxValue, -float.MaxValue, 0f);
        foreach (var p in Points)
        {
            Min.X = MathF.Min(Min.X, p.X);
            Min.Y = MathF.Min(Min.Y, p.Y);
            Max.X = MathF.Max(Max.X, p.X);
            Max.Y = MathF.Max(Max.Y, p.Y);
        }
    }

    /// <summary>The box with the x and y of its centre and extents rounded to whole units, halves to even.</summary>
    public static Bounds Snap(Bounds bounds)
    {
        bounds.center = new Vector3(MathF.Round(bounds.center.X, MidpointRounding.ToEven), MathF.Round(bounds.center.Y, MidpointRounding.ToEven), bounds.center.Z);
        bounds.extents = new Vector3(MathF.Round(bounds.extents.X, MidpointRounding.ToEven), MathF.Round(bounds.extents.Y, MidpointRounding.ToEven), bounds.extents.Z);
        return bounds;
    }

    /// <summary>Rounds local positions of the object and everything under it to whole units, halves to even.</summary>
    public static void Snap(Transform t) => Snap(t.gameObject);

    public static void Snap(GameObject go)
    {
        var t = go.transform;
        var p = t.localPosition;
        t.localPosition = new Vector3(MathF.Round(p.X, MidpointRounding.ToEven), MathF.Round(p.Y, MidpointRounding.ToEven), MathF.Round(p.Z, MidpointRounding.ToEven));
        if (t is RectTransform rt)
        {
            var a = rt.anchoredPosition;
            rt.anchoredPosition = new Vector2(MathF.Round(a.X, MidpointRounding.ToEven), MathF.Round(a.Y, MidpointRounding.ToEven));
        }
        for (int i = 0; i < t.childCount; i++)
            Snap(t.GetChild(i).gameObject);
    }

    public static void SetAnimatorSpeedRecursive(GameObject Target, float Value)
    {
        foreach (var animator in Target.GetComponentsInChildren<Animator>(includeInactive: true))
            animator.speed = Value;
    }

    /// <summary>An empty object under Parent with a reset local placement.</summary>
    public static Transform NewTransform(string Name, Transform? Parent)
    {
        var t = new GameObject(Name).transform;
        t.SetParent(Parent, true);
        t.Reset();
        return t;
    }

    public static T NewGO<T>(string Name) where T : Component, new() => new GameObject(Name).AddComponent<T>();

    public static T NewGO<T>(string Name, Transform? Parent) where T : Component, new()
    {
        var c = NewGO<T>(Name);
        c.transform.SetParent(Parent, true);
        return c;
    }

    /// <summary>The root objects' transforms in scene order.</summary>
    public static List<Transform> GetRootTransforms(Scene scene)
    {
        var roots = scene.RootObjects;
        var result = new List<Transform>(roots.Count);
        for (int i = 0; i < roots.Count; i++) result.Add(roots[i].transform);
        return result;
    }

    /// <summary>The transforms of the active objects without a parent.</summary>
    public static List<Transform> GetRootTransforms()
    {
        var roots = Scene.Current.RootObjects;
        var result = new List<Transform>();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].activeSelf) result.Add(roots[i].transform);
        return result;
    }
}
