using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle laid out against its parent's rectangle: anchors (fractions of the parent rect), a pivot (fraction
/// of its own rect), an anchored position (pivot offset from the anchor reference point) and a size delta (size
/// beyond the anchors' span). The local position stays the source of truth, so moving the transform directly
/// (tweens, world-position writes) keeps working; changes of a parent's rect move children to keep their anchoring.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 sizeDeltaValue = new(100, 100);

    /// <summary>Bumped on any change of a rect's size, anchors, pivot or active state; layout rebuilds when it moves.</summary>
    internal static int LayoutStamp;

    /// <summary>A root canvas sets this: its rect is the canvas, whatever its anchors say.</summary>
    Vector2? fixedSize;

    [SerializeField]
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (anchorMinValue == value) return; int m = BeginRectChange(); anchorMinValue = value; EndRectChange(m); }
    }

    [SerializeField]
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (anchorMaxValue == value) return; int m = BeginRectChange(); anchorMaxValue = value; EndRectChange(m); }
    }

    [SerializeField]
    public Vector2 pivot
    {
        get => pivotValue;
        set { if (pivotValue == value) return; int m = BeginRectChange(); pivotValue = value; EndRectChange(m); }
    }

    [SerializeField]
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (sizeDeltaValue == value) return; int m = BeginRectChange(); sizeDeltaValue = value; EndRectChange(m); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    [SerializeField]
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            var lp = localPosition;
            if (lp.X == r.X && lp.Y == r.Y) return;
            localPosition = new Vector3(r.X, r.Y, lp.Z);
        }
    }

    /// <summary>The rect in its own local space: the pivot sits at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (this.fixedSize is { } fixedValue) return fixedValue;
            var parentSize = ParentRect().size;
            return parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            var ap = anchoredPosition + delta * (Vector2.One - pivotValue);
            int m = BeginRectChange();
            sizeDeltaValue -= delta;
            EndRectChange(m, ap);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            var ap = anchoredPosition + delta * pivotValue;
            int m = BeginRectChange();
            sizeDeltaValue += delta;
            EndRectChange(m, ap);
        }
    }

    /// <summary>Sets the width or height while keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        float span = (i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        var sd = sizeDeltaValue;
        if (i == 0) sd.X = size - span;
        else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>
    /// Anchors to one edge of the parent and places the rect <paramref name="inset"/> units inside it,
    /// with the given size along that axis.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromMax = edge is Edge.Top or Edge.Right;
        float anchor = fromMax ? 1 : 0;
        var ap = anchoredPosition;
        float piv = axis == 0 ? pivotValue.X : pivotValue.Y;
        float v = fromMax ? -inset - size * (1 - piv) : inset + size * piv;
        if (axis == 0) ap.X = v; else ap.Y = v;
        int m = BeginRectChange();
        if (axis == 0) { anchorMinValue.X = anchor; anchorMaxValue.X = anchor; sizeDeltaValue.X = size; }
        else { anchorMinValue.Y = anchor; anchorMaxValue.Y = anchor; sizeDeltaValue.Y = size; }
        EndRectChange(m, ap);
    }

    /// <summary>Places the rect inset from a parent edge keeping its current size.</summary>
    public void SetInsetFromParentEdge(Edge edge, float inset)
    {
        float size = edge is Edge.Top or Edge.Bottom ? sizeDeltaValue.Y : sizeDeltaValue.X;
        SetInsetAndSizeFromParentEdge(edge, inset, size);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = rect;
        var m = localToWorld2D;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    public Vector3[] GetWorldCorners()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var z = position.Z;
        return new[] { new Vector3(c[0], z), new Vector3(c[1], z), new Vector3(c[2], z), new Vector3(c[3], z) };
    }

    /// <summary>The axis-aligned world box around the rect (exact when it is not rotated).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point falls inside the rect (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(world);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    Rect ParentRect()
    {
        if (parent is RectTransform p) return p.rect;
        return default;
    }

    // The point of the parent's rect that the anchors and pivot name, in parent local space.
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var aMin = pr.position + pr.size * anchorMinValue;
        var aMax = pr.position + pr.size * anchorMaxValue;
        return new Vector2(aMin.X + (aMax.X - aMin.X) * pivotValue.X, aMin.Y + (aMax.Y - aMin.Y) * pivotValue.Y);
    }

    // A change of this rect keeps the anchored positions of the rect and of every rect below it, so stretched
    // children follow. The subtree's positions are read before the change, then written parents-first.
    static readonly List<(RectTransform rt, Vector2 ap)> keptPositions = new(64);

    int BeginRectChange()
    {
        int mark = keptPositions.Count;
        keptPositions.Add((this, anchoredPosition));
        CollectSubtree(this);
        return mark;
    }

    static void CollectSubtree(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c) continue;
            keptPositions.Add((c, c.anchoredPosition));
            CollectSubtree(c);
        }
    }

    void EndRectChange(int mark, Vector2? ownPosition = null)
    {
        for (int i = mark; i < keptPositions.Count; i++)
        {
            var (rt, ap) = keptPositions[i];
            rt.anchoredPosition = i == mark && ownPosition is { } own ? own : ap;
        }
        keptPositions.RemoveRange(mark, keptPositions.Count - mark);
        LayoutStamp++;
    }

    /// <summary>A root canvas changes its fixed size through here so its children keep their anchoring.</summary>
    internal void SetFixedSize(Vector2? size)
    {
        if (fixedSize == size) return;
        int m = BeginRectChange();
        fixedSize = size;
        EndRectChange(m);
    }

    protected override void OnParentChanged() => LayoutStamp++;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        base.OnHierarchyActiveChanged(active);
        LayoutStamp++;
    }
}
