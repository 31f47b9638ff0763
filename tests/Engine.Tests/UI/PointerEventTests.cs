/*
 * Drives pointer input through the UI without a window and checks which object receives it and
 * what changes as a result. Each test creates a HeadlessHost first and builds its objects under a
 * UITestKit root, then sends taps, presses, drags or the back key and reads counters, scroll
 * positions or a freshly built UIDrawList. Points given to UITestKit.Screen are offsets from the
 * screen centre with y pointing up. ScrollList builds the masked list that the three scrolling
 * tests share.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// state such as EventSystem.current is static.
/// </summary>
[Collection(EngineCollection.Name)]
public class PointerEventTests
{
    [Fact]
    public void TheTopmostTargetWinsAndNonBlockingLayersLetTapsThrough()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        int under = 0, over = 0, sorted = 0;
        // Under covers x -100..100 and Over, centred at 50, covers -50..150. So x = 20 lies in
        // both and x = -80 only in Under.
        UITestKit.Button("Under", root, new Vector2(200, 200), Vector2.Zero, () => under++);
        var overButton = UITestKit.Button("Over", root, new Vector2(200, 200), new Vector2(50, 0), () => over++);

        host.Tap(UITestKit.Screen(new Vector2(20, 0)));       // both overlap here: the later sibling is on top
        host.Tap(UITestKit.Screen(new Vector2(-80, 0)));      // only the lower one
        Assert.Equal((1, 1), (under, over));

        // A second root canvas with a higher sorting order draws (and catches taps) above the first.
        var popup = GameObject.CreateUI("Popup");
        popup.AddComponent<Canvas>().sortingOrder = 5;
        popup.transform.SetAsFirstSibling();
        UITestKit.Button("Sorted", popup.transform, new Vector2(100, 100), Vector2.Zero, () => sorted++);
        // The centre lies inside all three buttons. The popup was made the first sibling, so scene
        // order alone would put it at the bottom and only its sortingOrder of 5 can win the tap.
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal((1, 1, 1), (under, over, sorted));

        // A group that does not block raycasts, and a graphic that is no raycast target, are passed through.
        popup.AddComponent<CanvasGroup>().blocksRaycasts = false;
        overButton.GetComponent<Image>()!.raycastTarget = false;
        // Same point as before, but the popup's group and Over's image now both let the ray
        // through, so the tap reaches Under and takes its count to 2.
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal((2, 1, 1), (under, over, sorted));
    }

    [Fact]
    public void RootCanvasesOfEqualSortingOrderStackInSceneOrder()
    {
        using var host = new HeadlessHost();
        var first = UITestKit.Root(out var events);
        var second = GameObject.CreateUI("Second");
        second.AddComponent<Canvas>();
        var a = UITestKit.Child("A", first, new Vector2(200, 200));
        a.gameObject.AddComponent<Image>();
        var b = UITestKit.Child("B", second.transform, new Vector2(200, 200));
        b.gameObject.AddComponent<Image>();
        var centre = UITestKit.Screen(Vector2.Zero);
        // Both images cover the centre and neither canvas sets a sorting order, so the later root
        // in the scene is hit.
        Assert.Same(b.gameObject, events.RaycastTop(centre));
        second.transform.SetAsFirstSibling();
        // Asked again with no frame run in between, so the new sibling order has to count at once.
        Assert.Same(a.gameObject, events.RaycastTop(centre));
    }

    [Fact]
    public void RotatedAndScaledButtonsAreHitOnlyInsideTheirOwnShape()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        int clicks = 0;
        var button = UITestKit.Button("Diamond", root, new Vector2(100, 100), Vector2.Zero, () => clicks++);
        // A 100 square doubled and turned by 45 degrees is a diamond whose tips lie 100 × √2 ≈ 141
        // from the centre, so a point is inside when |x| + |y| is below 141. (0, 130) gives 130
        // and hits; (95, 95) gives 190 and misses.
        button.transform.localRotation = Rotation.AboutZ(45);
        button.transform.localScale = new Vector3(2, 2, 1);

        host.Tap(UITestKit.Screen(new Vector2(0, 130)));     // inside the diamond's tip (reaches 141)
        host.Tap(UITestKit.Screen(new Vector2(95, 95)));     // inside the bounding box, outside the diamond
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaAndShareInteractableDownTheTree()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var outer = UITestKit.Child("Outer", root, new Vector2(500, 500));
        var outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        var inner = UITestKit.Child("Inner", outer, new Vector2(400, 400));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        int clicks = 0;
        var button = UITestKit.Button("B", inner, new Vector2(100, 100), Vector2.Zero, () => clicks++);

        var list = new UIDrawList();
        list.Build();
        // The groups' own objects carry no graphic, so the button's image is the one entry. Its
        // alpha is 0.5 × 0.5 = 0.25, and the vertices must carry the same product.
        var entry = Assert.Single(list.Entries);
        Assert.Equal(0.25f, entry.groupAlpha, 4);
        Assert.Equal(0.25f, list.Vertices[0].color.a, 4);

        // The flag is set two levels above the button while the inner group stays interactable:
        // one blocking group on the way up is enough.
        outerGroup.interactable = false;
        Assert.False(button.IsInteractable());
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal(0, clicks);

        // A group that ignores its parents starts afresh.
        innerGroup.ignoreParentGroups = true;
        Assert.True(button.IsInteractable());
        // Entries hold the state of the last Build, so the list is rebuilt after each change.
        // Alpha is now the inner group's 0.5 alone, and the button is interactable although the
        // outer group still is not.
        list.Build();
        Assert.Equal(0.5f, list.Entries[0].groupAlpha, 4);
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        // A disabled nested canvas hides and shields its subtree, sorted canvases under it included.
        var sortedBelow = UITestKit.Child("Sorted", inner, new Vector2(50, 50), new Vector2(150, 0));
        // The image covers x 125..175, clear of the button. With its own sorting it could escape
        // the tree order of its parents, which is why it is the harder case for the disabled
        // canvas below.
        sortedBelow.gameObject.AddComponent<Canvas>().overrideSorting = true;
        sortedBelow.gameObject.AddComponent<Image>();
        list.Build();
        Assert.Equal(2, list.Entries.Count);
        // Inner is an ancestor of both the button and the sorted image, so disabling its canvas
        // must empty the list and also stop the tap.
        inner.gameObject.AddComponent<Canvas>().enabled = false;
        list.Build();
        Assert.Empty(list.Entries);
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
    }

    // A 300×300 viewport with a mask, its content holding ten 100-high buttons stacked downwards from the top.
    static (ScrollRect scroll, RectTransform content, int[] clicks) ScrollList(RectTransform root)
    {
        var view = UITestKit.Child("View", root, new Vector2(300, 300));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Anchored along the parent's top edge with the pivot at its own top: a sizeDelta.X of 0
        // means the full width of 300, and anchoredPosition.Y is the distance scrolled, from 0 at
        // the top to 1000 - 300 = 700 at the end.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var clicks = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable for all its turns, so a lambda that captured i would see
            // 10 by the time of a click and index past the array. The copy gives each button its
            // own index.
            int k = i;
            var b = UITestKit.Button("Item" + i, content, new Vector2(280, 90), Vector2.Zero, () => clicks[k]++);
            // Item i covers i * 100 + 5 to i * 100 + 95 below the content's top, which leaves a
            // gap of 10 between neighbours.
            b.GetComponent<RectTransform>()!.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, i * 100 + 5, 90);
        }
        return (scroll, content, clicks);
    }

    [Fact]
    public void ADragCancelsTheClickAndAButtonScrolledOutOfTheViewportCannotBeHit()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var (scroll, content, clicks) = ScrollList(root);
        scroll.inertia = false;   // positions below stay exact

        // Item 0 spans y 145..55 of the view, item 3 sits below the viewport (y -155..-245).
        host.Tap(UITestKit.Screen(new Vector2(0, 100)));
        Assert.Equal(1, clicks[0]);

        // A small wobble still clicks; a drag beyond the threshold does not, and scrolls instead.
        host.Press(UITestKit.Screen(new Vector2(0, 100)));
        host.DragTo(UITestKit.Screen(new Vector2(4, 104)));
        host.Release();
        Assert.Equal(2, clicks[0]);

        host.Press(UITestKit.Screen(new Vector2(0, 100)));
        // The pointer rises by 200, and with the list able to move 700 the content follows it one
        // to one.
        host.DragTo(UITestKit.Screen(new Vector2(0, 300)), frames: 5);
        host.Release();
        Assert.Equal(2, clicks[0]);
        Assert.Equal(200, content.anchoredPosition.Y, 1);

        // Item 0 now sits above the viewport: the tap there misses it (masked) and lands on nothing.
        host.Tap(UITestKit.Screen(new Vector2(0, 200)));
        Assert.Equal(2, clicks[0]);
        // After the scroll item 1 covers y 245..155, so it lies under both this tap and the
        // raycast at 160. The mask's top edge at y 150 is what keeps both from reaching it.
        Assert.Equal(0, clicks[1]);
        Assert.Null(EventSystem.current!.RaycastTop(UITestKit.Screen(new Vector2(0, 160))));
        // Item 2 moved up into view at y 145..55 of the view.
        host.Tap(UITestKit.Screen(new Vector2(0, 100)));
        Assert.Equal(1, clicks[2]);
    }

    [Fact]
    public void AFlungListGlidesDeceleratesAndStaysClamped()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var (scroll, content, _) = ScrollList(root);
        // Placed at x 190..210, outside the view's right edge at 150, so the drag below cannot
        // land on the bar.
        var bar = UITestKit.Child("Bar", root, new Vector2(20, 300), new Vector2(200, 0)).gameObject.AddComponent<Scrollbar>();
        scroll.verticalScrollbar = bar;

        host.Press(UITestKit.Screen(new Vector2(0, 0)));
        host.DragTo(UITestKit.Screen(new Vector2(0, 200)), frames: 4);
        // The button is let go by hand and a single frame is run, so position and speed are read
        // right after release and can be compared with those ten frames later.
        host.Input.MouseDown = false;
        host.Frame();
        float atRelease = content.anchoredPosition.Y;
        float speed = scroll.velocity.Y;
        Assert.True(speed > 100, $"fling speed {speed}");

        host.RunFrames(10);
        Assert.True(content.anchoredPosition.Y > atRelease, "keeps gliding");
        Assert.True(scroll.velocity.Y < speed, "slows down");
        host.RunSeconds(5);
        Assert.Equal(700, content.anchoredPosition.Y, 1);   // 1000 content − 300 view: clamped at the end
        // Normalised position runs from 1 at the top to 0 at the bottom, and the bar's value
        // follows it. The bar's size is the visible share of the content, 300 / 1000 = 0.3.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(0.3f, bar.size, 3);

        scroll.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        // Half of the 700 scroll range is 350.
        bar.value = 0.5f;   // the bar scrolls the list too
        Assert.Equal(350, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void AListHiddenInTheMiddleOfADragSettlesWhenShownAgain()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var (scroll, content, _) = ScrollList(root);
        // Replaces the Clamped mode set by ScrollList, under which the content could not be pulled
        // past its top at all.
        scroll.movementType = ScrollRect.MovementType.Elastic;

        // Pulled down past its top, then hidden (a screen closing) before the finger lifts.
        host.Press(UITestKit.Screen(new Vector2(0, 0)));
        host.DragTo(UITestKit.Screen(new Vector2(0, -150)), frames: 4);
        Assert.True(content.anchoredPosition.Y < -100);
        // The order matters: the list is inactive when the release arrives, so the drag has to end
        // without the list being there to take it. A drag left open would keep the content from
        // springing back to 0.
        scroll.gameObject.SetActive(false);
        host.Release();
        scroll.gameObject.SetActive(true);
        host.RunSeconds(1);
        Assert.False(scroll.isDragging);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void SliderAndToggleFollowThePointer()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        var rt = UITestKit.Child("Slider", root, new Vector2(400, 40));
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        var fill = GameObject.CreateUI("Fill", rt).rectTransform!;
        slider.fillRect = fill;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // Starts outside the slider's range, so a callback that never ran cannot pass for a
        // reported value.
        float reported = -1;
        slider.onValueChanged.AddListener(v => reported = v);

        // The 400 wide slider starts at x -200, so x = 100 is 300 / 400 = 0.75 of the way, or 7.5
        // of 10. The fill follows the rounded value, 8 / 10 = 0.8, and not the pointer's 0.75.
        host.Tap(UITestKit.Screen(new Vector2(100, 0)));     // three quarters along
        Assert.Equal(8, slider.value);   // 7.5 rounds half to even
        Assert.Equal(8, reported);
        Assert.Equal(0.8f, fill.anchorMax.X, 3);

        var trt = UITestKit.Child("Toggle", root, new Vector2(80, 80), new Vector2(0, 300));
        trt.gameObject.AddComponent<Image>();
        var toggle = trt.gameObject.AddComponent<Toggle>();
        var check = UITestKit.Child("Check", trt, new Vector2(40, 40)).gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        toggle.graphic = check;
        // Null until the listener runs. Assert.False fails on null, so the check below also proves
        // that the change was reported.
        bool? last = null;
        toggle.onValueChanged.AddListener(v => last = v);
        host.Tap(UITestKit.Screen(new Vector2(0, 300)));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.False(last);
    }

    [Fact]
    public void ButtonsTintOrSwapSpritesWhilePressedAndIgnoreTapsWhenNotInteractable()
    {
        using var host = new HeadlessHost();
        var root = UITestKit.Root(out _);
        int clicks = 0;
        var button = UITestKit.Button("Tint", root, new Vector2(100, 100), Vector2.Zero, () => clicks++);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 0, 0, 0.5f);   // the colour code sets stays its own
        var list = new UIDrawList();

        host.Press(UITestKit.Screen(Vector2.Zero));
        list.Build();
        // The pressed tint is multiplied into the vertices: red 1 becomes 0.78 while alpha keeps
        // the image's own 0.5. The tint is not written to image.color, which still reads as set
        // after release.
        Assert.Equal(0.78f, list.Vertices[0].color.r, 2);
        Assert.Equal(0.5f, list.Vertices[0].color.a, 2);
        host.Release();
        list.Build();
        Assert.Equal(1f, list.Vertices[0].color.r, 2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.color);
        Assert.Equal(1, clicks);

        // One replaceable listener: removing all and adding one leaves only the new one.
        int second = 0;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => second++);
        button.interactable = false;
        host.Tap(UITestKit.Screen(Vector2.Zero));
        // The first tap comes while the button is not interactable, so second stays 0; clicks
        // stays at 1 from the earlier press because its listener has been removed.
        Assert.Equal((1, 0), (clicks, second));
        button.interactable = true;
        host.Tap(UITestKit.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (clicks, second));

        var art = new Texture(8, 8);
        var normal = Sprite.Create(art, name: "Normal");
        var pressed = Sprite.Create(art, name: "Pressed");
        image.sprite = normal;
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressed };
        host.Press(UITestKit.Screen(Vector2.Zero));
        // The swap shows in overrideSprite while the button is held; after release the property
        // reads as the normal sprite again.
        Assert.Same(pressed, image.overrideSprite);
        host.Release();
        Assert.Same(normal, image.overrideSprite);
    }

    [Fact]
    public void TheBackKeyIsRaisedOnceForTheUIManager()
    {
        using var host = new HeadlessHost();
        UITestKit.Root(out var events);
        int backs = 0;
        events.backPressed += () => backs++;
        host.PressBack();
        // The extra frames would show a second call if the key press were raised again after its
        // first frame.
        host.RunFrames(2);
        Assert.Equal(1, backs);
    }
}
