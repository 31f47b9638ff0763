/*
 * Provides the scroll view, a pooled list on top of it, and thin scrollbar, slider and toggle
 * types. The pooled list is used in order: Initialize takes the items and measures them, Set
 * stores the entry count and the populate callback, and PopulateItems fills the pool from the
 * start of the list. From then on ScrollMoved reacts to scrolling by resizing the spacer and
 * handing an item from one end of the pool to the other. The order of Items, the sibling order
 * under the layout and LastCulledCount must stay in step, since data indexes are worked out from
 * them.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>A clamped scroll view whose slow glides stop at once, with content sizing and a 0-at-the-start position.</summary>
public class UIKilnScrollview : ScrollRect
{
    /// <summary>Squared speeds at or below this (canvas units per second, squared) stop dead.</summary>
    public const float StopSpeedSq = 128f;

    protected override void Awake()
    {
        movementType = MovementType.Clamped;
        decelerationRate = 0.005f;
    }

    protected override void Update()
    {
        base.Update();
        float sq = velocity.LengthSquared();
        // The limit is a speed of about 11.3: a velocity of (8, 8) gives 128 and stops, (8, 9)
        // gives 145 and glides on.
        if (sq > 0 && sq <= StopSpeedSq) velocity = Vector2.Zero;
    }

    public void SetContentSize(UIKilnLayout Layout)
    {
        var b = Layout.PerformLayout(Layout.LayoutType, Layout.AlignmentType);
        SetContentSize(Layout.LayoutType == eLayoutType.Horizontal ? b.size.X : b.size.Y);
    }

    public void SetContentSize(float Value)
    {
        // A view with both directions enabled is sized along the vertical axis, the same choice
        // ScrollPosition makes.
        if (content is null) return;
        content.SetSizeWithCurrentAnchors(vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, Value);
    }

    Action<Vector2>? onScroll;

    public void SetOnScroll(Action<Vector2>? Callback)
    {
        // The delegate is kept so exactly this one can be removed; calling again swaps it and
        // leaves other listeners on onValueChanged alone.
        if (onScroll is not null) onValueChanged.RemoveListener(onScroll);
        onScroll = Callback;
        if (Callback is not null) onValueChanged.AddListener(Callback);
    }

    /// <summary>0 at the start of the list: the top of a vertical view, the left of a horizontal one.</summary>
    public float ScrollPosition
    {
        // The vertical normalized position is 1 at the top, so it is flipped: 0.75 reads as 0.25
        // from the start.
        get => vertical ? 1 - verticalNormalizedPosition : horizontalNormalizedPosition;
        set
        {
            if (vertical) verticalNormalizedPosition = 1 - value;
            else horizontalNormalizedPosition = value;
        }
    }

    public void ResetPosition() => ScrollPosition = 0;
}

/// <summary>An item of a pooled list: its rect and the id of the data it shows.</summary>
public interface ISVItem
{
    RectTransform RTValue { get; }
    long DataId { get; set; }
}

/// <summary>
/// A list of <see cref="DataCount"/> entries drawn with only the item objects that fit the viewport plus one; a
/// spacer before the items stands for the entries scrolled past.
/// </summary>
public class UIKilnScrollviewPooled : UIKilnScrollview
{
    [Show] public RectTransform? Spacer;
    /// <summary>
    /// Length of one entry along the scroll axis, spacing included; taken from the first item, so
    /// the items are expected to be equal in size.
    /// </summary>
    public float ElementSize;
    public UIKilnLayout? Layout;
    public int VisibleCount;
    public List<ISVItem>? Items;
    public int DataCount;
    /// <summary>
    /// Called with an item and the index of the data entry it must now show.
    /// </summary>
    public Action<ISVItem, int>? OnPopulate;
    public int LastCulledCount;

    public bool IsInitialized => Items is not null;

    bool Horizontal => horizontal && !vertical;

    public void Initialize<T>(UIKilnLayout Layout, List<T> Items) where T : ISVItem
    {
        this.Layout = Layout;
        if (this.Items is null) this.Items = new List<ISVItem>(Items.Count);
        else this.Items.Clear();
        // Copied into a list of its own, so recycling and cloning do not reorder or grow the
        // caller's list.
        foreach (var item in Items) this.Items.Add(item);
        if (this.Items.Count == 0)
        {
            ElementSize = 0;
            VisibleCount = 0;
        }
        else
        {
            var size = this.Items[0].RTValue.Size;
            ElementSize = Horizontal ? size.X + Layout.Spacing.X : size.Y + Layout.Spacing.Y;
            var view = (viewport ?? (RectTransform)transform).Size;
            float span = Horizontal ? view.X : view.Y;
            // Rounded up: items of 140 with spacing 10 in a viewport of 1000 give 6.67, so 7. A
            // size of zero gives 0 instead of a division by zero.
            VisibleCount = ElementSize > 0 ? (int)MathF.Ceiling(span / ElementSize) : 0;
        }
        // The spacer must be the layout's first child, because its length is what pushes the items
        // down to their place in the content.
        if (Spacer is not null && Layout.Rt is { } lrt && Spacer.parent != lrt)
        {
            Spacer.SetParent(lrt, false);
            Spacer.SetAsFirstSibling();
        }
    }

    public void Set(int DataCount, Action<ISVItem, int>? OnPopulate)
    {
        this.DataCount = DataCount;
        this.OnPopulate = OnPopulate;
        LastCulledCount = 0;
        SetOnScroll(ScrollMoved);
    }

    public int GetCulledCount()
    {
        // With 20 entries and 7 visible, position 0.5 gives 6 and position 1 gives 13, clamped to
        // 12 so that 8 items still cover entries 12 to 19. A list shorter than the viewport gives
        // 0.
        int culled = (int)MathF.Floor(ScrollPosition * (DataCount - VisibleCount));
        return Math.Clamp(culled, 0, Math.Max(0, DataCount - VisibleCount - 1));
    }

    public int PerformResize(bool ResetScroll)
    {
        // At 150 per entry, 20 entries make 3000 of content, and 6 culled ones a spacer of 900.
        // The content keeps its full length however few items exist.
        SetContentSize(DataCount * ElementSize);
        if (ResetScroll) ScrollPosition = 0;
        int culled = GetCulledCount();
        SetSpacerSize(culled * ElementSize);
        return culled;
    }

    public void SetSpacerSize(float Value) =>
        Spacer?.SetSizeWithCurrentAnchors(Horizontal ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, Value);

    public void PopulateItems()
    {
        if (Items is null || Items.Count == 0) return;
        // The one extra item covers the moment when entries are cut off at both ends of the
        // viewport.
        int needed = Math.Min(DataCount, VisibleCount + 1);
        if (needed > Items.Count)
        {
            // The missing items are copies of the first, under the layout.
            if (Items[0] is not Component first)
            {
                Log.Error("Item is not a Component, cannot instantiate new ones");
                needed = Items.Count;
            }
            else if (!first.IsAlive)
            {
                Log.Error("[UIKilnScrollviewPooled] The first item is destroyed; only the existing items are populated.");
                needed = Items.Count;
            }
            else
            {
                var parent = Layout is { IsAlive: true } layout ? layout.transform : first.transform.parent;
                while (Items.Count < needed) Items.Add((ISVItem)EngineObject.Instantiate(first, parent));
            }
        }
        else
            for (int i = needed; i < Items.Count; i++) (Items[i] as Component)?.Hide();
        // Item i takes entry i, which holds because the resize below puts the scroll back to the
        // start.
        for (int i = 0; i < needed && i < Items.Count; i++)
        {
            OnPopulate?.Invoke(Items[i], i);
            (Items[i] as Component)?.Show();
        }
        PerformResize(true);
        // Laid out last, since the spacer's new size decides where the items land.
        PerformLayout();
    }

    public void ScrollMoved(Vector2 Delta)
    {
        if (Items is null || Items.Count == 0) return;
        int culled = PerformResize(false);
        // Most scroll events stay within one entry; items are touched only when the culled count
        // changes.
        if (culled != LastCulledCount)
        {
            RecycleElement(culled, LastCulledCount < culled);
            PerformLayout();
        }
        LastCulledCount = culled;
    }

    public void RecycleElement(int CulledCount, bool TopGoesToBottom)
    {
        if (Items is null || Items.Count == 0) return;
        int n = Items.Count;
        if (TopGoesToBottom)
        {
            var item = Items[0];
            Items.RemoveAt(0);
            Items.Add(item);
            // Items[n - 2] is the former last item. The sibling order has to follow the list
            // because the layout walks the children in order.
            if (n >= 2) item.RTValue.SetSiblingIndex(Items[n - 2].RTValue.GetSiblingIndex() + 1);
            // Going from 6 to 7 culled with 8 items, the first item leaves entry 6 and takes 7 + 8
            // - 1 = 14.
            OnPopulate?.Invoke(item, CulledCount + n - 1);
        }
        else
        {
            var item = Items[n - 1];
            Items.RemoveAt(n - 1);
            Items.Insert(0, item);
            if (n >= 2) item.RTValue.SetSiblingIndex(Items[1].RTValue.GetSiblingIndex());
            OnPopulate?.Invoke(item, CulledCount);
        }
    }

    public void RemoveItem()
    {
        if (DataCount <= 0 || Items is null) return;
        DataCount--;
        // The scroll position is kept and the active items are populated again, since entries
        // behind the removed one shift by one. OnPopulate runs inside this call, so the caller's
        // data must already lack the entry.
        int culled = PerformResize(false);
        int active = GetActiveCount();
        for (int i = 0; i < Items.Count; i++)
        {
            if (i < active)
            {
                (Items[i] as Component)?.Show();
                OnPopulate?.Invoke(Items[i], culled + i);
            }
            else (Items[i] as Component)?.Hide();
        }
        LastCulledCount = culled;
        PerformLayout();
    }

    public int GetActiveCount() => Math.Min(Items?.Count ?? 0, DataCount);

    public (int first, int last) GetActiveRange()
    {
        int active = GetActiveCount();
        // An empty list gives the same range as a single first entry; GetActiveCount tells them
        // apart.
        if (active == 0) return (0, 0);
        int culled = GetCulledCount();
        return (culled, culled + active - 1);
    }

    public void PerformLayout() => Layout?.PerformLayout(Layout.LayoutType, Layout.AlignmentType);

    /// <summary>
    /// Searches only the pooled items in use, so an entry scrolled out of the pool gives null even
    /// though its data exists.
    /// </summary>
    public T? GetItem<T>(long DataId) where T : class, ISVItem
    {
        if (Items is null) return null;
        int active = GetActiveCount();
        for (int i = 0; i < active; i++)
            if (Items[i] is T t && t.DataId == DataId) return t;
        return null;
    }
}

public class UIKilnScrollbar : Scrollbar { }

public class UIKilnSlider : Slider { }

/// <summary>A toggle whose check graphic follows its value; one code listener at a time.</summary>
public class UIKilnToggle : Toggle
{
    Action<bool>? listener;

    public void Subscribe(Action<bool>? Callback)
    {
        transition = Transition.None;
        if (listener is not null) onValueChanged.RemoveListener(listener);
        // The wrapper is stored so the next call can remove it. A null Callback still leaves the
        // graphic following the value.
        listener = v =>
        {
            SetGraphic(v);
            Callback?.Invoke(v);
        };
        onValueChanged.AddListener(listener);
    }

    public void SetValue(bool Value)
    {
        isOn = Value;
        // Set directly as well, so the graphic is right even before Subscribe has added a
        // listener.
        SetGraphic(Value);
    }

    public void SetGraphic(bool Value)
    {
        if (graphic is { IsAlive: true } g) g.enabled = Value;
    }
}
