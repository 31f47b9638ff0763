/*
 * Covers the helpers that create, find, name, toggle and destroy game objects and their
 * components. Each test opens a HeadlessHost and builds a small tree with Go, then calls a helper
 * and inspects the tree. Much of it turns on when a change takes effect: some helpers detach or
 * destroy at once, others leave work until host.Frame() runs, so the assertions before and after a
 * frame differ on purpose. Inactive objects are the other recurring case, since some helpers visit
 * them and some skip them.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class GameObjectHelperTests
{
    /// <summary>
    /// Counts the callbacks, so a setter that writes an unchanged value would show up as an extra
    /// enable or disable.
    /// </summary>
    sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    sealed class Marker : Behaviour { }

    static GameObject Go(string name, GameObject? parent = null) => new(name, parent?.transform);

    [Fact]
    public void ChangeOnlySettersReportAndNotifyOnlyRealChanges()
    {
        using var host = new HeadlessHost();
        var go = Go("A");
        var counter = go.AddComponent<EnableCounter>();

        // Adding the component to an active object has already raised Enables to 1. Setting true
        // again reports false and fires nothing; switching off and on through the object and then
        // the component gives two enables and one disable.
        Assert.False(go.SetActiveIfNot(true));
        Assert.Equal(1, counter.Enables);
        Assert.True(go.SetActiveIfNot(false));
        Assert.False(counter.SetActiveIfNot(false));
        Assert.True(counter.SetActiveIfNot(true));
        Assert.Equal((2, 1), (counter.Enables, counter.Disables));

        Assert.False(counter.SetEnabledIfNot(true));
        Assert.True(counter.SetEnabledIfNot(false));
        Assert.Equal(2, counter.Disables);
        // GetEnabled and GetHidden act and then return the same component, so they can be chained:
        // the first switches it on, the second deactivates its game object.
        Assert.Same(counter, counter.GetEnabled());
        Assert.True(counter.enabled);
        Assert.Same(counter, counter.GetHidden());
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void IsActiveAndToggleTreatDestroyedObjectsAsMissing()
    {
        using var host = new HeadlessHost();
        var parent = Go("P");
        var child = Go("C", parent);
        parent.SetActive(false);
        Assert.True(child.transform.IsActive());   // the own flag, not active-in-hierarchy

        var gone = Go("Gone");
        var t = gone.transform;
        EngineObject.DestroyImmediate(gone);
        Assert.False(t.IsActive());
        // Read after the destruction, so the comparison below shows whether either toggle changed
        // the dead object's flag.
        bool before = gone.activeSelf;
        t.Toggle();
        gone.Toggle();
        Assert.Equal(before, gone.activeSelf);   // a toggle reaches no destroyed object
        Assert.False(t.IsActive());

        // Destroyed while its parent was inactive, the object keeps its own flag set: only the alive test answers false.
        var hiddenParent = Go("HiddenParent");
        hiddenParent.SetActive(false);
        var hiddenChild = Go("HiddenChild", hiddenParent);
        EngineObject.DestroyImmediate(hiddenChild);
        Assert.True(hiddenChild.activeSelf);
        Assert.False(hiddenChild.transform.IsActive());

        // A missing object or component is no object at all.
        Assert.False(((Component?)null).IsActive());
        ((GameObject?)null).Toggle();
        ((Component?)null).Toggle();
    }

    [Fact]
    public void CreationUnderAParentResetsThePlacement()
    {
        using var host = new HeadlessHost();
        var parent = Go("P");
        // The parent is moved and scaled so that a child which kept its world placement would show
        // a local position or scale other than the defaults.
        parent.transform.position = new Vector3(10, 20, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var go = KilnGameObjectExtensions.CreateGo("New", parent.transform, HideFlags.DontSave);
        Assert.Same(parent.transform, go.transform.parent);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(HideFlags.DontSave, go.hideFlags);

        // Counting the scene before and after shows that exactly one object is made, with no spare
        // left behind by adding the component.
        int before = Scene.Current.EnumerateAll(true).Count();
        var marker = KilnGameObjectExtensions.CreateGoWithMb<Marker>("WithMb", parent.transform);
        Assert.Equal(before + 1, Scene.Current.EnumerateAll(true).Count());
        Assert.Equal("WithMb", marker.gameObject.Name);
        KilnGameObjectExtensions.CreateGoWithMb<Marker>("Out", out var created);
        Assert.Same(created, created.GetComponent<Marker>()!.gameObject);
    }

    [Fact]
    public void AddParentTakesTheChildFromItsFormerParent()
    {
        using var host = new HeadlessHost();
        var b = Go("B");
        var c = Go("C", b);
        c.transform.localPosition = new Vector3(3, 3, 3);

        // The new parent is placed at the scene root, not under B, and the child's local position
        // is reset from (3, 3, 3) to zero.
        var top = c.AddParent("New");
        Assert.Null(top.transform.parent);
        Assert.Same(top.transform, c.transform.parent);
        Assert.Equal(0, b.transform.childCount);
        Assert.Equal(Vector3.Zero, c.transform.localPosition);

        // The current parent already has this name, so it is returned and no further one is
        // inserted.
        Assert.Same(top, c.GetOrAddParent("New"));
        // Arguments are evaluated left to right: GetChild finds nothing, AddChild creates X, and
        // GetOrAddChild must then find that same X.
        Assert.Same(c.GetChild("X") ?? c.AddChild("X"), c.GetOrAddChild("X"));
    }

    [Fact]
    public void PathWalksFindCreateAndFail()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        var a = Go("A", root);

        // A exists but B does not. The message quotes the whole path, not the step that failed;
        // passing false turns the exception into null.
        var ex = Assert.Throws<InvalidOperationException>(() => root.GetChildAtPath("A/B"));
        Assert.Equal("child wasn't found at path `A/B`", ex.Message);
        Assert.Null(root.GetChildAtPath("A/B", false));
        Assert.Throws<InvalidOperationException>(() => root.GetChildAtPath(""));   // one empty name
        Assert.Null(root.GetChildAtPath("", false));
        Assert.Throws<ArgumentNullException>(() => ((GameObject?)null).OperateOnRelativeAtPath("A", (_, _, f) => f, (_, c) => c));

        var fresh = Go("Fresh");
        // Neither step exists under the fresh root, so both A and B are created. Repeating the
        // call below finds them and creates nothing.
        var b = fresh.GetOrAddChildAtPath("A/B")!;
        Assert.Equal("B", b.Name);
        Assert.Equal("A", b.transform.parent!.gameObject.Name);
        Assert.Same(fresh.transform, b.transform.parent.parent);
        Assert.Same(b, fresh.GetOrAddChildAtPath("A/B"));
        Assert.Same(b, fresh.GetChildAtPath("A/B"));

        var deep = Go("C", Go("B", a));
        // Parent paths are read upwards from the object, nearest ancestor first, the reverse of a
        // child path.
        Assert.Same(root, deep.GetParentAtPath("B/A/Root"));
        var pex = Assert.Throws<InvalidOperationException>(() => deep.GetParentAtPath("B/Nope"));
        Assert.Equal("parent wasn't found at path `B/Nope`", pex.Message);
    }

    [Fact]
    public void RecursiveGetChildSearchesEachSubtreeBeforeTheNextSibling()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        var first = Go("First", root);
        var nested = Go("X", first);
        Go("X", root);

        // The walk enters First and finds its X before it reaches the X directly under the root.
        // Without the flag only direct children are compared.
        Assert.Same(nested, root.GetChild("X", true));
        Assert.NotSame(nested, root.GetChild("X"));
    }

    [Fact]
    public void NamesAndSequences()
    {
        using var host = new HeadlessHost();
        var a = Go("A");
        var b = Go("B", a);
        var c = Go("C", b);
        var hidden = Go("Hidden", a);
        hidden.SetActive(false);

        Assert.Equal("A.B.C", c.GetLongName());
        Assert.Equal("A.B.C", c.GetParentsString());
        Assert.Equal("A", a.GetLongName());
        Assert.Equal("B", c.GetParentName());
        Assert.Equal("", a.GetParentName());
        // Ancestors come nearest first and leave out the object itself.
        Assert.Equal(new[] { b, a }, c.GetParents());
        Assert.Equal(new[] { b, a }, c.EnumerateParentObjects());
        // The inactive Hidden is included, while C, a grandchild, is not.
        Assert.Equal(new[] { b, hidden }, a.GetChildren(false));

        using var e = a.GetChildren().GetEnumerator();
        // C# iterator methods produce enumerators whose Reset throws, so the sequence cannot be
        // rewound.
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void ClearChildrenSparesTheRootAndInactiveSubtrees()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        var keep = Go("Keep", root);
        var drop = Go("Drop", root);
        var dropChild = Go("DropChild", drop);
        var inactive = Go("Inactive", root);
        var underInactive = Go("UnderInactive", inactive);
        inactive.SetActive(false);

        // The predicate picks what to destroy. Inactive and UnderInactive match it too, yet
        // survive because the walk does not enter inactive objects.
        root.ClearChildren(g => g.Name != "Keep");
        Assert.Equal(new[] { keep, inactive }, root.GetChildren());   // destroyed objects leave at once
        host.Frame();
        Assert.True(root.IsAlive && keep.IsAlive && inactive.IsAlive && underInactive.IsAlive);
        Assert.False(drop.IsAlive || dropChild.IsAlive);
    }

    [Fact]
    public void DestroyAllChildrenKeepsIndicesUntilTheFrameEnds()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        for (int i = 0; i < 3; i++) Go($"C{i}", root);
        // Destruction is deferred and the children stay attached until the frame, so indices do
        // not shift while they are being marked.
        root.DestroyAllChildren();
        Assert.Equal(3, root.transform.childCount);
        host.Frame();
        Assert.Equal(0, root.transform.childCount);

        for (int i = 0; i < 3; i++) Go($"D{i}", root);
        // The immediate variant empties the list before it returns, with no frame needed.
        root.DestroyAllChildrenImmediate();
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void ComponentQueries()
    {
        using var host = new HeadlessHost();
        var go = Go("A");
        var marker = go.GetOrAddComponent<Marker>();
        Assert.Same(marker, go.GetOrAddComponent<Marker>());
        // The Transform counts as a component, so two means the second GetOrAddComponent added
        // nothing.
        Assert.Equal(2, go.Components.Count);
        Assert.True(go.HasComponent("Marker"));
        Assert.True(go.transform.HasComponent<Marker>());
        Assert.False(go.HasComponent(typeof(EnableCounter)));
        Assert.Equal(new[] { "Transform", "Marker" }, go.GetComponentsNames());
        Assert.Equal(new EngineObject[] { go, go.transform, marker }, go.GetAllComponentsIncludingSelf());

        go.ClearComponents();
        host.Frame();
        Assert.Single(go.Components);   // the transform stays

        // The marker is already gone after the clearing and the frame. GetOrAddComponent must not
        // hand back the dead one but make another.
        EngineObject.DestroyImmediate(marker);
        var replacement = go.GetOrAddComponent<Marker>();
        Assert.NotSame(marker, replacement);
    }

    [Fact]
    public void DestroyDetachesAtOnceAndIgnoresTheDead()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        var child = Go("Child", root);
        child.transform.localPosition = new Vector3(4, 5, 6);
        // Moving the root makes the child's world x 104. After detaching, the local (4, 5, 6) is
        // unchanged, so the world position is not preserved.
        root.transform.position = new Vector3(100, 0, 0);

        child.Destroy();
        Assert.Equal(0, root.transform.childCount);
        Assert.Equal(new Vector3(4, 5, 6), child.transform.localPosition);
        // Detached at once, but alive until the frame ends.
        Assert.True(child.IsAlive);
        host.Frame();
        Assert.False(child.IsAlive);
        // Destroying a dead object again, or a null one, must do nothing.
        child.Destroy();
        ((EngineObject?)null).Destroy(true);
    }

    [Fact]
    public void LayersAndTagsOverTheTree()
    {
        using var host = new HeadlessHost();
        var root = Go("Root");
        var off = Go("Off", root);
        var deep = Go("Deep", off);
        deep.tag = "Pickup";
        off.SetActive(false);

        Assert.Null(root.GetChildWithTag("Pickup"));   // inactive subtrees are skipped
        off.SetActive(true);
        Assert.Same(deep, root.GetChildWithTag("Pickup"));

        off.SetActive(false);
        // Unlike the tag search, this reaches inactive objects, so Deep gets the UI layer, number
        // 5.
        root.SetLayerRecursive("UI");
        Assert.Equal(5, deep.layer);
        using var log = Log.Capture();
        // An unknown layer name logs one error and leaves the layers as they were.
        root.SetLayerRecursive("NoSuchLayer");
        Assert.Equal(5, root.layer);
        Assert.Single(log.Errors);
    }
}
