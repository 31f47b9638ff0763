/*
 * Covers the transform and search helpers: nesting, finding by name or path, 2D bounds, headings,
 * positions in both spaces, predicate searches, starting routines and animation lengths. Tests
 * that need a scene open a HeadlessHost and build a small tree with Make; the predicate searches
 * work on plain collections and need none. Names repeat within the trees on purpose, so the
 * assertions fix the search order as well as the result.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class TransformQueryTests
{
    static Transform Make(string name, Transform? parent = null) => new GameObject(name, parent).transform;

    sealed class Marker : Behaviour { }

    [Fact]
    public void NestLevelCountsAncestorsBetween()
    {
        using var host = new HeadlessHost();
        var top = Make("Top");
        var child = Make("Child", top);
        var grandchild = Make("Grand", child);
        var other = Make("Other");

        // Only the ancestors strictly between the two count: a direct child gives 0, a grandchild
        // 1.
        Assert.Equal(0, child.GetNestLevel(top));
        Assert.Equal(1, grandchild.GetNestLevel(top));
        Assert.Equal(0, top.GetNestLevel(other));
        Assert.Equal(2, grandchild.GetNestLevel(other));   // not an ancestor: all ancestors
        Assert.Equal(new[] { child, top }, grandchild.GetParents());
        Assert.Equal("Top.Child.Grand", grandchild.GetParentsString());
    }

    [Fact]
    public void FindersCoverRootInactiveAndCase()
    {
        using var host = new HeadlessHost();
        var root = Make("Root");
        var a = Make("Alpha", root);
        var hidden = Make("Item", a);
        hidden.gameObject.SetActive(false);
        var second = Make("Item", root);
        var marker = hidden.gameObject.AddComponent<Marker>();

        // The search starts with the root itself, so it can return the transform it was called on.
        Assert.Same(root, root.FindChildRecursive("Root"));
        // Both objects named Item match, but the deeper one wins because Alpha's subtree is
        // searched before the root's next child. Case matters unless ignoreCase is passed.
        Assert.Same(hidden, root.FindChildRecursive("item", ignoreCase: true));
        Assert.Null(root.FindChildRecursive("item"));
        Assert.Equal(new[] { hidden, second }, root.FindChildrenRecursive("Item"));
        Assert.Same(a, root.FindChildStartsWith("Al"));
        Assert.Null(root.FindChildStartsWith("Z"));
        Assert.Same(hidden.gameObject, root.FindGO("Alpha/Item"));
        // The path starts at the direct child Item, which has no children; a missing step gives
        // null, not an exception.
        Assert.Null(root.FindGO("Item/Deeper"));

        Assert.Same(marker, root.GetComponentInChild<Marker>("Alpha/Item"));
        Assert.Null(root.GetComponentInChild<Marker>("Item"));   // a direct child without one
        // Searches by depth instead of by path, so it reaches the inactive Item under Alpha, which
        // holds the marker.
        Assert.Same(marker, root.GetComponentInChildRecursive<Marker>("Item"));
        Assert.Same(marker, root.gameObject.GetComponentInChild<Marker>("Alpha/Item"));
    }

    [Theory]
    [InlineData(10f, 5f, true)]    // on Max.x
    [InlineData(0f, 0f, true)]     // on Min
    [InlineData(10.01f, 5f, false)]
    [InlineData(5f, -0.01f, false)]
    public void InBounds2DCountsEdges(float x, float y, bool expected)
    {
        using var host = new HeadlessHost();
        var t = Make("T");
        // A depth of 99 lies outside the box's z range of 0 to 0, so the passing cases show that z
        // is ignored.
        t.position = new Vector3(x, y, 99);
        Assert.Equal(expected, t.InBounds2D(Vector3.Zero, new Vector3(10, 10, 0)));
    }

    [Fact]
    public void HeadingAndPositionSpaces()
    {
        using var host = new HeadlessHost();
        var parent = Make("P");
        parent.position = new Vector3(10, 0, 0);
        var t = Make("T", parent);
        var end = Make("End");
        end.position = new Vector3(10, -10, 0);
        // The child sits at its parent's (10, 0) and the target straight below it; the angle is
        // signed and measured from the positive x axis.
        Assert.Equal(-90f, t.DegreesToTransform(end), 3);

        // A local (1, 1) under a parent at x = 10 is world x 11. Setting world x to 1 below gives
        // a local x of 1 - 10 = -9.
        t.SetPosition(new Vector3(1, 1, 0), Space.Self);
        Assert.Equal(new Vector3(11, 1, 0), t.GetPosition(Space.World));
        t.SetPosition(new Vector3(1, 1, 0), Space.World);
        Assert.Equal(new Vector3(-9, 1, 0), t.GetPosition(Space.Self));
    }

    sealed class Host : Behaviour { }

    /// <summary>
    /// Logs before and after its only yield, so the list shows how far the routine got.
    /// </summary>
    static IEnumerator TwoSteps(List<int> log)
    {
        log.Add(1);
        yield return null;
        log.Add(2);
    }

    [Fact]
    public void RunStartsTheRoutineOnTheBehaviour()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("H").AddComponent<Host>();
        var log = new List<int>();
        var handle = owner.Run(TwoSteps(log));
        Assert.Equal(new[] { 1 }, log);
        // Stopped before the next frame, so the second entry is never logged, however many frames
        // follow.
        handle!.Stop();
        host.RunFrames(2);
        Assert.Equal(new[] { 1 }, log);
    }

    [Fact]
    public void PredicateSearches()
    {
        var calls = 0;
        // On a null list the answer is false and the predicate is not called, which the counter
        // confirms.
        Assert.False(((List<int>?)null).Contains(_ => ++calls > 0));
        Assert.Equal(0, calls);
        Assert.Equal(-1, Array.Empty<int>().GetIndex(_ => true));
        Assert.Equal(-1, ((int[]?)null).GetIndex(_ => true));
        // Both 4 and 6 are even; the index of the first match is returned.
        Assert.Equal(2, new[] { 1, 3, 4, 6 }.GetIndex(v => v % 2 == 0));

        // The count is read at every step, so elements added by Match are visited too.
        var list = new List<int> { 1 };
        // 1 adds 2, 2 adds 3, and 3 matches. A foreach over the list would throw once it was
        // changed during the loop.
        Assert.True(list.Contains(v => { if (v < 3) list.Add(v + 1); return v == 3; }));
    }

    [Fact]
    public void AnimationLengthsAndPlay()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("A").AddComponent<Animator>();
        var idle = new AnimationClip("Idle", 1f, true);
        var jump = new AnimationClip("Jump", 0.5f);
        animator.runtimeAnimatorController = new AnimatorController
        {
            states =
            {
                new AnimatorState { name = "Idle", motion = idle },
                new AnimatorState { name = "Jump", motion = jump },
            },
        };

        Assert.Equal(0.5f, animator.GetAnimationTime("Jump"));
        // Clip names are compared with case, and an unknown name gives a length of 0.
        Assert.Equal(0f, animator.GetAnimationTime("jump"));
        // Lets Idle run for a while, so a normalized time of 0 after the call shows that Jump
        // starts from its beginning.
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, animator.PlayAndGetTime("Jump"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        using var log = Log.Capture();
        Assert.Equal(0f, animator.PlayAndGetTime("Missing"));   // still asks to play it
        Assert.Single(log.Errors);
        // The failed request leaves the current state alone.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }
}
