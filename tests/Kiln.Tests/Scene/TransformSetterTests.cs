/*
 * Checks the extension methods on Transform that write single components of position and scale,
 * turn or reset an object, and switch or move its children. Each test opens a HeadlessHost before
 * it builds anything with Make, and the using declaration disposes the host when the test ends.
 * The helper under test is then called, and the result is read back through the engine's own
 * properties. Sums that pass through a parent or a normalised vector are compared within a
 * tolerance. The class belongs to the KilnStatics collection, so xUnit does not run it alongside
 * other classes of that collection.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class TransformSetterTests
{
    static Transform Make(string name = "T", Transform? parent = null) => new GameObject(name, parent).transform;

    /// <summary>
    /// Passes when the two points lie less than 0.0001 apart, because exact equality would fail on
    /// float rounding from parent offsets, scales and rotations.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A row holds a failure label, the setter to call and the local position expected from a start
    /// of (1, 2, 3). The three start values differ, so a write to the wrong axis shows up:
    /// IncLocalXY(1, -1) must give (2, 1, 3).
    /// </summary>
    public static TheoryData<string, Action<Transform>, Vector3> LocalPositionCases => new()
    {
        { "SetLocalXZ keeps y", t => t.SetLocalXZ(7, 8), new Vector3(7, 2, 8) },
        { "SetLocalXY keeps z", t => t.SetLocalXY(new Vector2(5, 6)), new Vector3(5, 6, 3) },
        { "IncLocalXY adds", t => t.IncLocalXY(1, -1), new Vector3(2, 1, 3) },
        { "ModLocalX adds", t => t.ModLocalX(2), new Vector3(3, 2, 3) },
        { "IncLocalY adds", t => t.IncLocalY(2), new Vector3(1, 4, 3) },
        { "ModLocalZ adds", t => t.ModLocalZ(-3), new Vector3(1, 2, 0) },
        { "ResetY zeroes y only", t => t.ResetY(), new Vector3(1, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(LocalPositionCases))]
    public void LocalPositionSettersTouchOnlyTheirComponents(string name, Action<Transform> act, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var parent = Make("P");
        // With the parent this far out, a setter that wrote world instead of local coordinates
        // would miss the expected value by about 100 units.
        parent.localPosition = new Vector3(100, 100, 100);
        var t = Make("C", parent);
        t.localPosition = new Vector3(1, 2, 3);
        act(t);
        Assert.True(Vector3.Distance(expected, t.localPosition) < 1e-4f, name);
    }

    [Fact]
    public void WorldSettersWorkInWorldSpaceUnderAMovedParent()
    {
        using var host = new HeadlessHost();
        var parent = Make("P");
        parent.position = new Vector3(10, 20, 30);
        // The scale makes world and local values differ by a factor as well as an offset: world
        // (5, 6, 3) is local (-2.5, -7, -27) here.
        parent.localScale = new Vector3(2, 2, 1);
        var t = Make("C", parent);
        t.position = new Vector3(1, 2, 3);

        t.SetXY(5, 6);
        Near(new Vector3(5, 6, 3), t.position);
        // The steps build on each other: 6 − 50000 = −49994, and IncXY then makes it −49993.
        // Floats of this size lie about 0.004 apart, but whole numbers and their halves are held
        // exactly, so the tolerance in Near still works.
        t.AddY(-50000);
        Near(new Vector3(5, -49994, 3), t.position);
        t.IncXY(new Vector2(1, 1));
        t.SetZ(9);
        Near(new Vector3(6, -49993, 9), t.position);

        // A null position means "leave it as it is", so the same expected value is checked again.
        t.SetPosition((Vector3?)null);
        Near(new Vector3(6, -49993, 9), t.position);
    }

    [Fact]
    public void ScaleAndFacingQuirks()
    {
        using var host = new HeadlessHost();
        var t = Make();
        t.localScale = new Vector3(1, 2, 1);
        // The single amount is added on x, y and z alike, unlike SetScaleXY below, which leaves z
        // at 1.
        t.IncScale(0.5f);
        Assert.Equal(new Vector3(1.5f, 2.5f, 1.5f), t.localScale);

        t.localScale = new Vector3(3, 2, 1);
        t.SetFacing(-1);
        Assert.Equal(new Vector3(-1, 2, 1), t.localScale);   // the old magnitude of x is dropped
        t.InvertFacing();
        Assert.Equal(new Vector3(1, 2, 1), t.localScale);
        t.SetScaleXY(4, 5);
        Assert.Equal(new Vector3(4, 5, 1), t.localScale);
    }

    [Fact]
    public void LookAtOnYFlattensOnlyInTheTransformForm()
    {
        using var host = new HeadlessHost();
        var t = Make();
        var target = Make("Target");
        target.position = new Vector3(10, 0, 10);

        // The offset (10, 0, 10) loses its z in this form, so up becomes (1, 0, 0); with z kept it
        // would be about (0.707, 0, 0.707).
        t.LookAtOnY(target);
        Near(new Vector3(1, 0, 0), t.up);
        // The vector form keeps z, so (0, 10, 10) is merely normalised.
        t.LookAtOnY(new Vector3(0, 10, 10));
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.up);
    }

    [Fact]
    public void ResetCopyAndParent()
    {
        using var host = new HeadlessHost();
        var p = Make("P");
        p.position = new Vector3(5, 5, 0);
        p.localRotation = Rotation.AboutZ(30);
        var t = Make("T");
        t.position = new Vector3(1, 2, 3);
        t.localScale = new Vector3(2, 2, 2);

        // Zeroing the local position puts the child at the parent's world position (5, 5, 0); its
        // earlier world position (1, 2, 3) is not preserved.
        t.SetParentAndReset(p);
        Assert.Same(p, t.parent);
        Near(new Vector3(5, 5, 0), t.position);
        Assert.Equal(Vector3.One, t.localScale);

        var a = Make("A");
        var b = Make("B");
        b.localPosition = new Vector3(7, 8, 9);
        b.localScale = new Vector3(3, 3, 3);
        a.CopyTo(b);   // copies b into a
        Assert.Equal(new Vector3(7, 8, 9), a.localPosition);
        // b is read back too, since a swap of the two would also satisfy the check on a.
        Assert.Equal(new Vector3(7, 8, 9), b.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), a.localScale);

        var gone = Make("Gone");
        // Values other than the defaults are needed here, or a Reset that did write would go
        // unnoticed.
        gone.localPosition = new Vector3(4, 5, 6);
        gone.localScale = new Vector3(2, 2, 2);
        EngineObject.DestroyImmediate(gone.gameObject);
        // Read after the destruction, so the later comparison measures the toggle and not what
        // DestroyImmediate does to the flag.
        bool wasActive = gone.gameObject.activeSelf;
        // Extension methods can be called on a null reference, so both the destroyed and the null
        // transform must pass through without an exception.
        gone.Reset();
        ((Transform?)null).Reset();
        gone.GoodOldDoubleToggle();
        ((Transform?)null).GoodOldDoubleToggle();
        // Nothing is written to a destroyed transform or its object.
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(2, 2, 2)), (gone.localPosition, gone.localScale));
        Assert.Equal(wasActive, gone.gameObject.activeSelf);
    }

    [Fact]
    public void ResetRecursiveReachesInactiveDescendants()
    {
        using var host = new HeadlessHost();
        var root = Make("R");
        var child = Make("C", root);
        var grandchild = Make("G", child);
        // This puts the grandchild below an inactive object, so a walk that visited active objects
        // alone would miss both of them.
        child.gameObject.SetActive(false);
        root.localPosition = child.localPosition = grandchild.localPosition = Vector3.One;
        root.ResetRecursive();
        Assert.All(new[] { root, child, grandchild }, t => Assert.Equal(Vector3.Zero, t.localPosition));
    }

    /// <summary>
    /// An expected value of -1 stands for "no child": null is returned and the three children end
    /// up inactive. Index 3 is one past the last child and behaves like -1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]   // the child count
    public void SetActiveChildLeavesOnlyTheChosenChildActive(int index, int expected)
    {
        using var host = new HeadlessHost();
        var root = Make("R");
        var children = Enumerable.Range(0, 3).Select(i => Make($"C{i}", root)).ToArray();
        var chosen = root.SetActiveChild(index);
        Assert.Equal(expected < 0 ? null : children[expected], chosen);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == expected, children[i].gameObject.activeSelf);
    }

    /// <summary>
    /// Counts the callbacks, which reveals a toggle that leaves activeSelf as it was.
    /// </summary>
    sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void DoubleToggleRunsOneDisableAndOneEnable()
    {
        using var host = new HeadlessHost();
        var t = Make();
        var counter = t.gameObject.AddComponent<EnableCounter>();
        t.GoodOldDoubleToggle();
        Assert.True(t.gameObject.activeSelf);
        // Adding the component to an active object already gave one enable, so (2, 1) leaves one
        // disable and one enable for the toggle.
        Assert.Equal((2, 1), (counter.Enables, counter.Disables));
    }

    [Fact]
    public void ActivationHelpersActOnTheRightObjects()
    {
        using var host = new HeadlessHost();
        var root = Make("R");
        var a = Make("A", root);
        var b = Make("B", a);
        Make("C", root);

        b.SetParentActive(false);
        Assert.False(a.gameObject.activeSelf);
        // b's own flag is still true although its parent is off. A toggle based on the state in
        // the hierarchy would therefore leave it on.
        b.ToggleActive();
        Assert.False(b.gameObject.activeSelf);

        root.HideChildIfFound("A/B");
        // A path that matches nothing must be ignored without an exception.
        root.HideChildIfFound("Missing");
        root.HideChildIfFound("C");
        // Find has to return C even though it is now inactive.
        Assert.False(root.Find("C")!.gameObject.activeSelf);

        a.localPosition = b.localPosition = Vector3.One;
        root.OffsetChildren(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(2, 3, 4), a.localPosition);
        Assert.Equal(Vector3.One, b.localPosition);   // direct children only
    }
}
