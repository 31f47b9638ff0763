using System.Numerics;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>Base of the layout groups: padding, spacing, child alignment, and whether it controls child sizes.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> children = new(16);

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => UILayout.Register(this);
    protected override void OnDisable() => UILayout.Unregister(this);

    protected void CollectChildren()
    {
        children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (LayoutUtility.Takes(t.GetChild(i), out var rt)) children.Add(rt);
    }

    /// <summary>The size this group wants on an axis (0 horizontal, 1 vertical), from its children and padding.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Places (and, where asked, sizes) the children inside this rect.</summary>
    public abstract void SetLayout();

    /// <summary>Lays out now instead of at the end of the frame.</summary>
    public void LayoutNow() => SetLayout();

    // Where a block of the given size starts inside the padded rect along an axis (in rect-local, y up).
    protected float StartOffset(int axis, float blockSize)
    {
        var r = rectTransform.rect;
        float avail = axis == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float frac = axis == 0 ? col * 0.5f : row * 0.5f;
        float extra = (avail - blockSize) * frac;
        return axis == 0 ? r.xMin + padding.left + extra : r.yMax - padding.top - extra;
    }

    /// <summary>Puts a child with its top-left corner at a point of this rect's local space, with the given size.</summary>
    protected static void Place(RectTransform child, float left, float top, float width, float height)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(width, height);
        var parentRect = ((RectTransform)child.parent!).rect;
        var pivot = child.pivot;
        // Anchors at the parent's top-left: positions are offsets from that corner.
        child.anchoredPosition = new Vector2(left - parentRect.xMin + width * pivot.X, top - parentRect.yMax - height * (1 - pivot.Y));
    }
}
