/*
 * Checks the transform hierarchy: reparenting, mapping points between local and world space,
 * sibling order, lookup by path and change marks. Most tests build a small tree of GameObjects on
 * a HeadlessHost, change one thing and compare positions through Near, which allows for rounding.
 * The Euler test needs no scene, since Rotation is called as plain static maths.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows cover uneven scale, a negative angle and a mirrored parent with the world pose
    /// kept, and one case that keeps the local values instead.
    /// </summary>
    [Theory]
    [InlineData(30f, 2f, 1f, true)]
    [InlineData(-75f, 1f, 3f, true)]
    [InlineData(120f, -1f, 1f, true)]     // mirrored parent
    [InlineData(30f, 2f, 1f, false)]
    public void ReparentingUnderRotatedScaledParents(float parentAngle, float sx, float sy, bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(100, -50, 2);
        parent.localRotation = Rotation.AboutZ(parentAngle);
        parent.localScale = new Vector3(sx, sy, 1);

        var child = new GameObject("Child").transform;
        child.position = new Vector3(10, 20, 1);
        child.localRotation = Rotation.AboutZ(15);
        child.localScale = new Vector3(1.5f, 0.5f, 1);

        child.SetParent(parent, keepWorld);

        Assert.Same(parent, child.parent);
        Assert.Equal(0, child.GetSiblingIndex());
        // With keepWorld the local values are recomputed so that the child stays where it was.
        // Without it they are kept as they are and now read in the parent's space, so the child
        // moves in the world.
        if (keepWorld)
        {
            Near(new Vector3(10, 20, 1), child.position);
            Assert.Equal(15f, child.eulerAngles.Z, 2);
        }
        else
        {
            Near(new Vector3(10, 20, 1), child.localPosition);
            Near(parent.TransformPoint(new Vector3(10, 20, 1)), child.position);
        }

        // A point in the child's space maps through both levels and back.
        var p = new Vector3(3, -7, 0);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));

        child.SetParent(null, true);
        Assert.Null(child.parent);
        // Detaching keeps the world pose in both cases, so the expected point is wherever the
        // first reparenting had left the child.
        Near(keepWorld ? new Vector3(10, 20, 1) : parent.TransformPoint(new Vector3(10, 20, 1)), child.position);
    }

    [Fact]
    public void NonUniformScaleUnderRotationShearsChildren()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").transform;
        parent.localScale = new Vector3(2, 1, 1);
        var child = new GameObject("C", parent).transform;
        child.localRotation = Rotation.AboutZ(45);
        var m = child.localToWorld2D;
        // The child's x and y axes are no longer perpendicular in the world.
        var x = new Vector2(m.M11, m.M12);
        var y = new Vector2(m.M21, m.M22);
        // Each child axis has parts of length 0.707 along the parent's axes, and the parent
        // doubles the x part. The dot product is then 2 - 0.5 = 1.5 in size, where an unsheared
        // map would give 0.
        Assert.NotEqual(0f, Vector2.Dot(x, y), 3);
    }

    [Fact]
    public void ZeroZScaleKeepsTheMapInvertible()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").transform;
        t.localScale = new Vector3(2, 2, 0);
        t.position = new Vector3(5, 5, 0);
        // In x and y the inverse gives (7 - 5) / 2 = 1. Dividing by the z scale of 0 would spoil
        // the result, so z needs its own treatment.
        Near(new Vector3(1, 1, 0), t.InverseTransformPoint(new Vector3(7, 7, 0)));
    }

    [Fact]
    public void ChildOrderFindAndPaths()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var a = new GameObject("A", root).transform;
        var b = new GameObject("B", root).transform;
        var deep = new GameObject("Deep", b, active: false).transform;

        Assert.Same(deep, root.Find("B/Deep"));          // inactive children are found
        Assert.Same(a, root.Find("A"));
        Assert.Null(root.Find("A/Deep"));
        Assert.Null(root.Find("Deep"));                  // only direct children by plain name

        // B moves from index 1 to 0 and pushes A to 1.
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(b.gameObject, GameObject.Find("Root/B"));
        Assert.Null(GameObject.Find("Deep"));            // scene lookup skips inactive objects
    }

    [Fact]
    public void ChildOfADestroyedObjectStaysOutOfTheLiveScene()
    {
        using var host = new HeadlessHost();
        var pool = new GameObject("Pool").transform;
        var section = new GameObject("Section");
        var prop = new GameObject("Prop", section.transform).transform;
        EngineObject.DestroyImmediate(section);

        // A stale reference handed back to a pool, or to the root of the scene.
        using var log = Log.Capture();
        // The prop was destroyed along with its section, so neither call may attach it: the pool
        // stays empty and the scene keeps Pool as its one root.
        prop.SetParent(pool, false);
        Assert.Equal(0, pool.childCount);
        prop.SetParent(null);
        Assert.Equal(new[] { "Pool" }, Scene.Current.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void WritesMarkTheTransformAndItsDescendantsChanged()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var child = new GameObject("Child", root).transform;
        // Reading the position first means a world value may already be cached, so the write to
        // the root must also make that stale.
        _ = child.position;
        int stamp = child.ChangeStamp;
        // Cleared by hand, so a true value below can only come from the write to the root.
        child.hasChanged = false;

        root.localPosition = new Vector3(1, 0, 0);

        Assert.True(child.hasChanged);
        Assert.NotEqual(stamp, child.ChangeStamp);
        Near(new Vector3(1, 0, 0), child.position);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(350f, 45f, 270f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Different angles can describe one rotation, and q and -q are the same rotation, so the
        // test compares the quaternions by the size of their dot product. A value above 0.9999
        // means they differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Rotation.ToEuler(q)}");
    }
}
