/*
 * Arranges UI children in rows, columns and grids, fits rects to their content, and decides when
 * that work runs. Groups and fitters register with UILayout while enabled, and its late-update
 * check rebuilds when the shared layout stamp or the hierarchy version has moved. A group's
 * SetLayout collects participating children, works out sizes, gets the block's start from
 * StartOffset and writes children through Place. Fitters run before groups, because groups read
 * the rects that fitters resize.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The order matters: StartOffset takes the column from the value modulo 3 and the row from the
/// value divided by 3.
/// </summary>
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

/// <summary>Overrides what layout groups read of a child; <see cref="ignoreLayout"/> leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative values mean "not set".</summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes children report to layout: their layout element, text or image preferences, else their rect.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first source that answers wins: a set LayoutElement value, an enabled group, an enabled
    /// label, then the rect's current size. Disabled components are passed over.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (go.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            // Zero counts as set, so an element can ask for no size; negative values fall through.
            if (p >= 0) return p;
        }
        if (go.GetComponent<LayoutGroup>() is { enabled: true } group) return group.GetPreferredSize(axis);
        if (go.GetComponent<TextLabel>() is { enabled: true } label) return axis == 0 ? label.preferredWidth : label.preferredHeight;
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float m = axis == 0 ? le.minWidth : le.minHeight;
            if (m >= 0) return m;
        }
        return 0;
    }

    /// <summary>
    /// Returns a weight for sharing leftover space, not a length; 0 means the child takes no share.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float f = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (f >= 0) return f;
        }
        return 0;
    }

    internal static bool Takes(Transform t, out RectTransform rt)
    {
        // Callers may use rt after a true result; on false it stays null despite its non-nullable
        // type.
        rt = null!;
        if (t is not RectTransform r || !t.gameObject.activeSelf) return false;
        // A disabled LayoutElement does not exclude its child, even with ignoreLayout set.
        if (t.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) return false;
        rt = r;
        return true;
    }
}

/// <summary>Base of the layout groups: padding, spacing, child alignment, and whether it controls child sizes.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Scratch list, refilled by CollectChildren at the start of measuring and layout. Nested
    /// groups have their own, so measuring a child group does not disturb this one.
    /// </summary>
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
        // With 300 available, a block of 100 and centre alignment, extra is 100. It moves the
        // start right on the horizontal axis and down from the top on the vertical. A block that
        // is too large makes extra negative, so a centred one overhangs both sides equally.
        float extra = (avail - blockSize) * frac;
        return axis == 0 ? r.xMin + padding.left + extra : r.yMax - padding.top - extra;
    }

    /// <summary>Puts a child with its top-left corner at a point of this rect's local space, with the given size.</summary>
    protected static void Place(RectTransform child, float left, float top, float width, float height)
    {
        // Both anchors meet at one point, which makes sizeDelta the full size. The position is
        // written last because its setter converts the offset to a local position using the
        // anchors.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(width, height);
        var parentRect = ((RectTransform)child.parent!).rect;
        // The offset is to the pivot, not the corner: a child 40 high with pivot 0.5, placed at
        // the parent's top, gets y = -20.
        var pivot = child.pivot;
        // Anchors at the parent's top-left: positions are offsets from that corner.
        child.anchoredPosition = new Vector2(left - parentRect.xMin + width * pivot.X, top - parentRect.yMax - height * (1 - pivot.Y));
    }
}

/// <summary>Stacks children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// When off for an axis, the child's own sizeDelta is used there and its preferred size is not
    /// consulted by SetLayout.
    /// </summary>
    public bool childControlWidth, childControlHeight;
    /// <summary>
    /// Takes effect on an axis where the matching control flag is also on.
    /// </summary>
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    /// <summary>
    /// Must be 0 or 1, since the cross axis is computed as 1 minus this.
    /// </summary>
    protected abstract int MainAxis { get; }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            float s = LayoutUtility.GetPreferredSize(children[i], axis);
            // Lengths add up along the main axis, while the largest child decides the cross axis.
            // Children of 50 and 70 in a row with spacing 10 and padding 5 on both sides want a
            // width of 140.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && children.Count > 1) total += spacing * (children.Count - 1);
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    public override void SetLayout()
    {
        CollectChildren();
        if (children.Count == 0) return;
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        // Gaps come off first, so this is room for the children alone: width 400, padding 20 and
        // three children spaced by 10 leave 360.
        float availMain = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical) - spacing * (children.Count - 1);
        float availCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        // Sizes along the main axis: preferred, then the space left shared by flexible (or all, when forced) children.
        float sumPreferred = 0, sumFlex = 0;
        // Up to 128 sizes live on the stack; longer lists go to the heap to bound stack use.
        Span<float> sizes = children.Count <= 128 ? stackalloc float[children.Count] : new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            sizes[i] = controlMain ? LayoutUtility.GetPreferredSize(c, main) : (main == 0 ? c.sizeDelta.X : c.sizeDelta.Y);
            sumPreferred += sizes[i];
            sumFlex += expandMain ? 1 : LayoutUtility.GetFlexibleSize(c, main);
        }
        float left = availMain - sumPreferred;
        // Leftover space is split by weight: 60 units over weights 1 and 2 add 20 and 40, and
        // forced expansion gives equal shares. When space is short, preferred sizes stand and the
        // block overflows. The sumFlex test also prevents dividing by zero.
        if (controlMain && left > 0 && sumFlex > 0)
            for (int i = 0; i < children.Count; i++)
                sizes[i] += left * (expandMain ? 1 : LayoutUtility.GetFlexibleSize(children[i], main)) / sumFlex;

        // Measured again after sharing, because the alignment must use final sizes. Once leftover
        // space has been handed out the block fills the rect and main-axis alignment no longer
        // shifts it.
        float block = spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) block += sizes[i];
        float pos = StartOffset(main, block);
        for (int k = 0; k < children.Count; k++)
        {
            // Reversal changes which child takes the next place; sizes[i] still belongs to child
            // i.
            int i = reverseArrangement ? children.Count - 1 - k : k;
            var c = children[i];
            // A controlled child never exceeds the available cross size here: it is stretched to
            // it or capped by it.
            float crossSize = controlCross
                ? (expandCross ? availCross : MathF.Min(availCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.sizeDelta.X : c.sizeDelta.Y);
            float crossStart = StartOffset(cross, crossSize);
            if (main == 0)
            {
                Place(c, pos, crossStart, sizes[i], crossSize);
                pos += sizes[i] + spacing;
            }
            else
            {
                Place(c, crossStart, pos, crossSize, sizes[i]);
                // Local y points up and pos is the child's top edge, so a column advances by
                // subtracting.
                pos -= sizes[i] + spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Places children in cells of one size, row by row (or a fixed number of columns or rows).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint;
    public int constraintCount = 2;

    int Columns(int count, float width)
    {
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            // Rounds up so the children fit in the requested rows: 7 children in 3 rows need (7 +
            // 3 - 1) / 3 = 3 columns. Counts below 1 are treated as 1.
            case Constraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                // n cells have n - 1 gaps, so adding one gap lets a plain division count them:
                // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The small 0.001 below
                // keeps rounding error from losing a column that fits exactly.
                float avail = width - padding.horizontal + spacing.X;
                return Math.Max(1, (int)MathF.Floor((avail + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        // In flexible mode the columns follow the rect's current width, so the preferred height is
        // right only once the width is settled.
        int cols = Columns(children.Count, rectTransform.Size.X);
        int n = children.Count;
        int used = Math.Min(cols, n);
        // Rounds up so a part-filled last row counts: 7 children in 3 columns take 3 rows. An
        // empty grid reports its padding alone.
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return axis == 0
            ? padding.horizontal + used * cellSize.X + Math.Max(0, used - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = children.Count;
        if (n == 0) return;
        int cols = Columns(n, rectTransform.Size.X);
        // With fewer children than columns, the block is as wide as the cells in use, so 2
        // children in 4 columns are aligned as a pair.
        int used = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = used * cellSize.X + (used - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = StartOffset(0, blockW), y0 = StartOffset(1, blockH);
        for (int i = 0; i < n; i++)
        {
            // Child 4 in 3 columns lands in column 1, row 1; rows step down by subtracting from
            // y0.
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 - row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rect to its content's preferred size on the chosen axes.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => UILayout.Register(this);
    protected override void OnDisable() => UILayout.Unregister(this);

    public void SetLayout()
    {
        var rt = rectTransform;
        // Width goes first because the preferred height can depend on it, as in a flexible grid.
        // MinSize yields 0 unless an enabled LayoutElement sets a minimum.
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}

/// <summary>
/// Runs the layout at the end of each frame in which a rect, text or the hierarchy changed: size fitters deepest
/// first (content before its container), then layout groups from the outside in.
/// </summary>
public static class UILayout
{
    /// <summary>
    /// Holds enabled groups and fitters in registration order, which settles ties between equal
    /// depths.
    /// </summary>
    static readonly List<Behaviour> controllers = new(32);
    static readonly List<(Behaviour c, int depth)> ordered = new(32);
    static int lastStamp = -1, lastHierarchy = -1;
    static bool hooked;

    internal static void Register(Behaviour b)
    {
        if (!controllers.Contains(b)) controllers.Add(b);
        // Bumping the stamp makes the next late-update check rebuild, even if no rect changed.
        RectTransform.LayoutStamp++;
        if (!hooked)
        {
            hooked = true;
            EngineLoop.LateUpdate += RebuildIfChanged;
        }
    }

    internal static void Unregister(Behaviour b)
    {
        controllers.Remove(b);
        // The remaining controllers get a fresh layout after one leaves.
        RectTransform.LayoutStamp++;
    }

    static void RebuildIfChanged()
    {
        // Both counters must match the last rebuild to skip the work, so a quiet frame costs two
        // comparisons.
        if (RectTransform.LayoutStamp == lastStamp && Scene.Current.HierarchyVersion == lastHierarchy) return;
        Rebuild();
    }

    /// <summary>Lays everything out now.</summary>
    public static void Rebuild()
    {
        ordered.Clear();
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
            int depth = 0;
            // Depth counts ancestors: a root object has 0, its child 1.
            for (var t = c.transform.parent; t is not null; t = t.parent) depth++;
            ordered.Add((c, depth));
        }
        // Insertion sort by depth keeps registration order among equals and allocates nothing.
        for (int i = 1; i < ordered.Count; i++)
        {
            var x = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].depth > x.depth) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = x;
        }
        // Going backwards lets an outer fitter measure inner rects that already have their fitted
        // size.
        for (int i = ordered.Count - 1; i >= 0; i--)
            if (ordered[i].c is ContentSizeFitter f && f.IsAlive) f.SetLayout();
        // An outer group may resize a child that is itself a group, so the inner one must run
        // afterwards to read its final rect.
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i].c is LayoutGroup g && g.IsAlive) g.SetLayout();
        ordered.Clear();
        // Recorded after both passes because placing children bumps the stamp; taken earlier,
        // layout's own writes would look like a new change next frame.
        lastStamp = RectTransform.LayoutStamp;
        lastHierarchy = Scene.Current.HierarchyVersion;
    }

    internal static void ResetStatics()
    {
        controllers.Clear();
        ordered.Clear();
        lastStamp = lastHierarchy = -1;
        // With the flag cleared, the next Register subscribes to the loop again.
        hooked = false;
    }
}
