/*
 * Checks the curve, radius and snapping maths, then the helpers that work on transforms and
 * scenes. CurveUtilsTests needs no engine and computes with plain vectors, sharing three points
 * between its curve tests. SceneUtilsTests builds real GameObjects, so each of its tests makes a
 * HeadlessHost and the class runs in the serial collection.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

public class CurveUtilsTests
{
    /// <summary>
    /// A symmetric arch: at t = 0.5 the control point weighs one half and each end one quarter,
    /// which gives (1, 1, 0).
    /// </summary>
    static readonly Vector3 Start = new(0, 0, 0), Control = new(1, 2, 0), End = new(2, 0, 0);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 2f, 0f)]     // the lerps clamp
    [InlineData(-1f, 0f, 0f)]
    public void QuadraticCurve(float t, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), KilnUtils.BezierQuadratic(Start, End, Control, t));

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void SampledCurveMatchesTheFixedForms(float t)
    {
        var c2 = new Vector3(3, -1, 2);
        // Without control points the curve is a plain lerp and must match exactly; the curved
        // forms get a tolerance for rounding. The end is passed before the control points, and
        // swapping them would still compile where each is a Vector3.
        Assert.Equal(Vector3.Lerp(Start, End, t), KilnUtils.BezierSample(Start, End, Array.Empty<Vector3>(), t));
        Assert.True(Vector3.Distance(KilnUtils.BezierQuadratic(Start, End, Control, t), KilnUtils.BezierSample(Start, End, new[] { Control }, t)) < 1e-5f);
        Assert.True(Vector3.Distance(KilnUtils.BezierCubic(Start, End, Control, c2, t), KilnUtils.BezierSample(Start, End, new[] { Control, c2 }, t)) < 1e-5f);
    }

    [Fact]
    public void CurvePointsCountAndEnds()
    {
        var controls = new List<Vector3> { Control };
        // With no controls the requested count of 7 is ignored, since two ends describe a straight
        // line.
        Assert.Equal(new[] { Start, End }, KilnUtils.BezierPoints(Start, End, new List<Vector3>(), 7));
        // A count of 0 gives no points and 1 gives only the start; a negative count throws.
        Assert.Empty(KilnUtils.BezierPoints(Start, End, controls, 0));
        Assert.Equal(new[] { Start }, KilnUtils.BezierPoints(Start, End, controls, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => KilnUtils.BezierPoints(Start, End, controls, -1));
        var points = KilnUtils.BezierPoints(Start, End, controls, 5);
        Assert.Equal(5, points.Length);
        // Five points sit at t = 0, 0.25, 0.5, 0.75 and 1, so index 2 is the middle of the arch.
        Assert.Equal(new Vector3(1, 1, 0), points[2]);
        Assert.True(Vector3.Distance(End, points[4]) < 1e-5f);
        // The caller's list must come back unchanged, without the ends added to it.
        Assert.Single(controls);
    }

    /// <summary>
    /// Each axis is compared alone: (1, 1) lies about 1.41 away yet passes at 1.01. The z
    /// difference of 50 does not count.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]    // strict
    [InlineData(1f, 1f, 1.01f, true)]
    [InlineData(1f, -1f, 1.01f, true)]
    [InlineData(0.5f, 2f, 1.01f, false)]
    public void SquareRadiusTest(float x, float y, float radius, bool expected) =>
        Assert.Equal(expected, KilnUtils.IsWithinRadiusXY(Vector3.Zero, new Vector3(x, y, 50), radius));

    [Fact]
    public void SnappedBoxesRoundXAndYHalvesToEven()
    {
        // Halves go to the even neighbour: 0.5 to 0, 1.5 to 2, 2.5 to 2. An extent of 0.4 becomes
        // 0, so a thin box can lose its height; z is left alone.
        var snapped = KilnUtils.Snap(new Bounds { center = new Vector3(0.5f, 1.5f, 0.3f), extents = new Vector3(2.5f, 0.4f, 0.7f) });
        Assert.Equal(new Vector3(0, 2, 0.3f), snapped.center);
        Assert.Equal(new Vector3(2, 0, 0.7f), snapped.extents);
    }

    [Fact]
    public void MinMaxOfPointsKeepsZAtZero()
    {
        KilnUtils.GetMinMax_XY(new[] { new Vector3(1, 5, 9), new Vector3(-2, 3, 0) }, out var min, out var max);
        Assert.Equal(new Vector3(-2, 3, 0), min);
        Assert.Equal(new Vector3(1, 5, 0), max);
        // No points leave an inverted pair, with min above max, which callers must check for
        // before using it as a box.
        KilnUtils.GetMinMax_XY(Array.Empty<Vector3>(), out min, out max);
        Assert.Equal(float.MaxValue, min.X);
        Assert.Equal(-float.MaxValue, max.Y);
    }
}

[Collection(KilnStatics.Name)]
public class SceneUtilsTests
{
    [Fact]
    public void WorldMinMaxOfAPivotedRect()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("R").transform;
        t.position = new Vector3(10, 10, 0);
        t.localScale = new Vector3(2, 2, 1);
        // Scaled by 2 the rect is 8 by 12. The pivot is at the middle of the bottom edge, so x
        // runs from 10 - 4 to 10 + 4 and y from 10 up to 22.
        KilnUtils.GetWorldMinMax(t, 4, 6, new Vector2(0.5f, 0), out var min, out var max);
        Assert.Equal(new Vector3(6, 10, 0), min);
        Assert.Equal(new Vector3(14, 22, 0), max);
    }

    [Fact]
    public void SnapRoundsHalvesToEvenThroughTheTree()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var child = new GameObject("Child", root).transform;
        // Inactive children must be snapped too.
        child.gameObject.SetActive(false);
        root.localPosition = new Vector3(2.5f, 3.5f, -0.5f);
        child.localPosition = new Vector3(1.4f, 1.6f, 0.5f);
        KilnUtils.Snap(root);
        Assert.Equal(new Vector3(2, 4, 0), root.localPosition);
        Assert.Equal(new Vector3(1, 2, 0), child.localPosition);
    }

    [Fact]
    public void CreatedObjectsAndRoots()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(5, 5, 0);
        var t = KilnUtils.NewTransform("T", parent);
        Assert.Same(parent, t.parent);
        // Local zero puts this object at the parent's (5, 5), while the one from NewGO below stays
        // at the world origin.
        Assert.Equal(Vector3.Zero, t.localPosition);

        var animator = KilnUtils.NewGO<Animator>("Anim", parent);
        Assert.Equal("Anim", animator.gameObject.Name);
        Assert.Equal(new Vector3(-5, -5, 0), animator.transform.localPosition);   // world placement kept
        // Switched off so that the recursive search has to include inactive objects.
        animator.gameObject.SetActive(false);
        KilnUtils.SetAnimatorSpeedRecursive(parent.gameObject, 0.5f);
        Assert.Equal(0.5f, animator.speed);

        var off = new GameObject("Off");
        off.SetActive(false);
        // Given a scene, the inactive root is listed as well; the call without an argument answers
        // only the active one.
        Assert.Equal(new[] { parent, off.transform }, KilnUtils.GetRootTransforms(Scene.Current));
        Assert.Equal(new[] { parent }, KilnUtils.GetRootTransforms());
    }
}
