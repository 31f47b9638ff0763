/*
 * Checks how UI references are bound by name, and how buttons, layouts, pooled lists and the
 * bounce effect behave, all on a headless host. ProbeRefs and ProbeItem are minimal components
 * that stand in for real screens and list rows. Column builds a layout with children of given
 * heights without arranging them, so a test calls PerformLayout itself and then measures the
 * result, in the vertical case through TopInset. UIKilnLayout.GlobalCanvasScale is static, so each
 * layout test sets it before arranging anything.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.UI;

/// <summary>
/// Field names are the test data: the part before the underscore is the object's cleaned name and
/// the rest is the component type, together forming the lookup key. Renaming a field changes what
/// it binds to.
/// </summary>
public sealed class ProbeRefs : BaseRefs
{
    public UIKilnImage? shadow_UIKilnImage;
    public RectTransform? Missing_RectTransform;
    public UIKilnText? base_UIKilnImage;         // the key holds an image, not a text
    public ProbeRefs? CmpBall_ProbeRefs;
    public UIKilnImage? Hidden_UIKilnImage;
}

public sealed class ProbeItem : KilnScript, ISVItem
{
    public long Id;
    /// <summary>
    /// The cast needs an object made with GameObject.CreateUI, whose transform is a RectTransform.
    /// </summary>
    public RectTransform RTValue => (RectTransform)transform;
    public long DataId { get => Id; set => Id = value; }
}

[Collection(EngineCollection.Name)]
public sealed class BinderAndWidgetTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogCapture log = Log.Capture();

    public BinderAndWidgetTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(GameUI).Assembly);
        // The probes live in the test assembly, so registering the game's assembly does not cover
        // them. Template.Parse can resolve "ProbeRefs" as a $type only once it is registered.
        ComponentRegistry.Register(typeof(ProbeRefs));
        ComponentRegistry.Register(typeof(ProbeItem));
    }

    public void Dispose()
    {
        // Released in reverse order of creation, so the capture ends while the host still exists.
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void ABinderCleansItsRootNameAndBindsByKeyLoggingEachMissingOne()
    {
        // The two "shadow" objects differ only in raycastTarget, which lets the test tell which of
        // them was bound.
        var t = Template.Parse("""
            { "name": "Cmp Ball", "rect": {}, "components": [ { "$type": "ProbeRefs" } ], "children": [
                { "name": "shadow", "rect": {}, "components": [ { "$type": "UIKilnImage", "raycastTarget": false } ] },
                { "name": "base", "rect": {}, "components": [ { "$type": "UIKilnImage" } ] },
                { "name": "Hidden", "active": false, "rect": {}, "components": [ { "$type": "UIKilnImage" } ] },
                { "name": "group", "rect": {}, "children": [
                    { "name": "shadow", "rect": {}, "components": [ { "$type": "UIKilnImage", "raycastTarget": true } ] } ] } ] }
            """, "CmpBall")!;
        var go = t.Instantiate();
        var refs = go.GetComponent<ProbeRefs>()!;

        Assert.Equal("CmpBall", go.Name);                       // "(Clone)" and the blank are gone
        Assert.Same(refs, refs.CmpBall_ProbeRefs);
        Assert.True(refs.shadow_UIKilnImage!.raycastTarget);     // the later duplicate in hierarchy order wins
        Assert.NotNull(refs.Hidden_UIKilnImage);                 // inactive objects are bound too
        Assert.Null(refs.base_UIKilnImage);                      // another type under the key: empty, no log
        Assert.Null(refs.Missing_RectTransform);
        // Comparing the whole array proves that the missing key is the sole error: the duplicate,
        // the inactive object and the type mismatch stay silent.
        Assert.Equal(new[] { "[INSTAFINDER] -- Object:  Didn't have key in components: Missing_RectTransform" }, log.Errors.ToArray());
    }

    [Fact]
    public void AButtonHoldsOneCallbackAndABoundArgumentKeepsItsValue()
    {
        var button = GameObject.CreateUI("B").AddComponent<UIKilnButton>();
        var calls = new List<string>();
        button.Subscribe(() => calls.Add("first"));
        button.Subscribe(() => calls.Add("second"));
        button.onClick.Invoke();
        Assert.Equal(new[] { "second" }, calls);

        int tab = 1;
        // The value of tab is copied when Subscribe is called, so setting it to 3 afterwards has
        // no effect. A lambda that captured tab itself would report 3.
        button.Subscribe(tab, i => calls.Add("tab " + i));
        tab = 3;
        button.onClick.Invoke();
        Assert.Equal("tab 1", calls[^1]);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    static (UIKilnLayout Layout, RectTransform[] Children) Column(eLayoutType type, eAlignmentType align, Vector2 spacing, params float[] heights)
    {
        var parent = GameObject.CreateUI("Layout");
        var rt = (RectTransform)parent.transform;
        // The parent is a fixed 400 by 400, larger than the stacks built by the vertical tests, so
        // an inset of 0 means flush with its top edge and not merely a tight fit.
        rt.sizeDelta = new Vector2(400, 400);
        var layout = parent.AddComponent<UIKilnLayout>();
        layout.LayoutType = type;
        layout.AlignmentType = align;
        layout.Spacing = spacing;
        var kids = new RectTransform[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            kids[i] = (RectTransform)GameObject.CreateUI("c" + i, rt).transform;
            kids[i].sizeDelta = new Vector2(50, heights[i]);
        }
        return (layout, kids);
    }

    static float TopInset(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        // Gives the distance from the parent's top edge down to the child's. Both rects are
        // relative to their own pivots, so adding the child's local position makes the result
        // independent of either pivot.
        return parent.rect.yMax - (child.localPosition.Y + child.rect.yMax);
    }

    [Fact]
    public void AVerticalLayoutStacksFromTheTopOnlyForTopAndLeavesInactiveChildrenOut()
    {
        UIKilnLayout.GlobalCanvasScale = 1;
        var (layout, kids) = Column(eLayoutType.Vertical, eAlignmentType.Top, new Vector2(0, 10), 40, 20, 30);
        layout.PerformLayout();
        // Each inset is the sum of the heights and gaps above it: 0, then 40 + 10 = 50, then 50 +
        // 20 + 10 = 80.
        Assert.Equal(new[] { 0f, 50f, 80f }, kids.Select(k => MathF.Round(TopInset(k), 3)));

        var (left, leftKids) = Column(eLayoutType.Vertical, eAlignmentType.Left, new Vector2(0, 10), 40, 20);
        left.PerformLayout();
        Assert.Equal(new Vector2(0, 0), leftKids[0].anchorMin);   // Left stacks from the bottom edge

        kids[1].gameObject.SetActive(false);
        // The hidden child must keep its old position, while the third moves up from 80 to 50 to
        // close the gap.
        var before = kids[1].localPosition;
        var bounds = layout.PerformLayout();
        Assert.Equal(before, kids[1].localPosition);
        Assert.Equal(new[] { 0f, 50f }, new[] { kids[0], kids[2] }.Select(k => MathF.Round(TopInset(k), 3)));
        Assert.Equal(40 + 10 + 30, bounds.size.Y, 3);

        UIKilnLayout.GlobalCanvasScale = 2;                       // sizes in canvas units, centre in world units
        // Only the size is divided by the scale: a height of 80 becomes 40, and the centre is
        // unchanged.
        var half = layout.PerformLayout();
        Assert.Equal(bounds.size.Y / 2, half.size.Y, 3);
        Assert.Equal(bounds.center, half.center);
    }

    [Fact]
    public void APooledListClonesTheItemsItLacksFromTheFirstUnderTheLayout()
    {
        UIKilnLayout.GlobalCanvasScale = 1;
        var (layout, kids) = Column(eLayoutType.Vertical, eAlignmentType.Top, new Vector2(0, 10), 90);
        var first = kids[0].gameObject.AddComponent<ProbeItem>();
        var viewGo = GameObject.CreateUI("View");
        ((RectTransform)viewGo.transform).sizeDelta = new Vector2(400, 400);
        var view = viewGo.AddComponent<UIKilnScrollviewPooled>();
        view.horizontal = false;
        view.vertical = true;
        // The pool starts with a single item, which serves as the model for the clones and remains
        // the first entry.
        view.Initialize(layout, new List<ProbeItem> { first });
        var populated = new List<int>();
        view.Set(10, (item, index) => { item.DataId = 100 + index; populated.Add(index); });

        view.PopulateItems();

        Assert.Equal(4, view.VisibleCount);                       // 400 / (90 + 10)
        // One item more than fits is kept, so four clones join the original. Each index is
        // populated once, in order.
        Assert.Equal(5, view.Items!.Count);
        Assert.Equal(5, view.Items.Distinct().Count());
        Assert.All(view.Items, i => Assert.Same(layout.transform, i.RTValue.parent));
        Assert.All(view.Items, i => Assert.Equal(90f, i.RTValue.sizeDelta.Y));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, populated);
        // Items are found by DataId, not by index; the callback gave index 3 the id 103.
        Assert.Same(view.Items[3], view.GetItem<ProbeItem>(103));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AGridStepsEachRowDownByTheTallestCellSoFar()
    {
        UIKilnLayout.GlobalCanvasScale = 1;
        var (layout, kids) = Column(eLayoutType.Grid, eAlignmentType.Top, new Vector2(0, 10), 100, 50, 50, 50, 20, 20);
        layout.columns = 2;
        layout.PerformLayout();
        float row1 = kids[0].localPosition.Y, row2 = kids[2].localPosition.Y, row3 = kids[4].localPosition.Y;
        // The first row's tallest cell is 100, and with the gap of 10 the next row starts 110
        // lower. That maximum carries over, so the third row is also 110 down and not 60.
        Assert.Equal(110, row1 - row2, 3);
        Assert.Equal(110, row2 - row3, 3);                       // although the second row is only 50 high
        Assert.Equal(kids[0].localPosition.Y, kids[1].localPosition.Y);
    }

    [Fact]
    public void ABounceFloatsAboutItsStoredHeightInTheFlatPlane()
    {
        var go = GameObject.CreateUI("Bob");
        go.transform.localPosition = new Vector3(5, 100, 3);
        var bounce = go.AddComponent<UIBounce>();
        bounce.floatUpDown = true;
        bounce.floatAmount = 10;
        // The offset is the sine of the given time multiplied by floatAmount: 100 + 10 at a
        // quarter turn, 100 - 10 at three quarters. The second result shows that it is measured
        // from the stored 100 and not from the last position. Z is flattened to 0.
        bounce.Apply(MathF.PI / 2);
        Assert.Equal(new Vector3(5, 110, 0), go.transform.localPosition);
        bounce.Apply(3 * MathF.PI / 2);
        Assert.Equal(90, go.transform.localPosition.Y, 3);
    }
}
