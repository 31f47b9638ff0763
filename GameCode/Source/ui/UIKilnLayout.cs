/*
 * Positions the active children of a RectTransform and measures the block they form. PerformLayout
 * picks one of three private passes by layout type and alignment; the centred pass runs the edge
 * pass first and then shifts its result. The passes leave their measurement in LayoutBounds, which
 * PerformLayout returns. GetChildBounds measures from world corners, and the static
 * GlobalCanvasScale, shared by all layouts, turns world lengths into canvas lengths. Nothing in
 * the class reruns a layout by itself, so callers run PerformLayout again after children change.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public enum eLayoutType { Vertical = 0, Horizontal = 1, Grid = 2 }

public enum eAlignmentType { Left = 0, Right = 1, Top = 2, Bottom = 3, Center = 4 }

/// <summary>
/// Lays its active children out in a column, a row or a grid and reports the block's bounds. Bounds centres are in
/// world units; sizes are divided by <see cref="GlobalCanvasScale"/> so callers can size scroll content in canvas units.
/// </summary>
public class UIKilnLayout : KilnScript
{
    public eLayoutType LayoutType;
    public eAlignmentType AlignmentType;
    public Vector2 Spacing;
    /// <summary>
    /// The grid wraps after this many cells; zero or less never wraps and gives a single row.
    /// </summary>
    public int columns;
    /// <summary>
    /// When false, a row also pins its children to the top edge and a column to the left edge; when
    /// true that coordinate stays as it was. The grid does not read it.
    /// </summary>
    public bool KeepOtherEdge;
    public Bounds LayoutBounds;
    public static float GlobalCanvasScale;
    public RectTransform? CachedRt;
    public Canvas? ParentCanvas;

    /// <summary>
    /// Drops the scale when the engine resets, so an old value does not carry over; Scale then
    /// reads 1 until a new one is set.
    /// </summary>
    static UIKilnLayout() => EngineRuntime.Resetting += () => GlobalCanvasScale = 0;

    public RectTransform? Rt => CachedRt is { IsAlive: true } r ? r : CachedRt = base.transform as RectTransform;

    // The scale the sizes are divided by; an unset scale counts as 1 rather than dividing by zero.
    static float Scale => GlobalCanvasScale > 0 ? GlobalCanvasScale : 1f;

    protected override void Awake()
    {
        // The UI manager sets the global scale from the root canvas before any layout is cloned.
        ParentCanvas ??= GetComponentInParent<Canvas>(includeInactive: true);
    }

    [Show] public Bounds PerformLayout() => PerformLayout(LayoutType, AlignmentType);

    public Bounds PerformLayout(eLayoutType Layout, eAlignmentType Alignment)
    {
        // Without a RectTransform nothing moves and the bounds of the last layout come back.
        if (Rt is null) return LayoutBounds;
        if (Layout == eLayoutType.Grid) LayoutGrid(Alignment);
        else if (Alignment == eAlignmentType.Center) LayoutCentred(Layout);
        else LayoutEdges(Layout, Alignment);
        return LayoutBounds;
    }

    public bool IsIncludedInLayout(RectTransform Child) => Child.IsActive();

    void LayoutEdges(eLayoutType layout, eAlignmentType alignment)
    {
        var rt = Rt!;
        if (rt.childCount == 0) return;
        bool horizontal = layout == eLayoutType.Horizontal;
        // Only Left in a row and Top in a column are tested; other alignments stack from the right
        // or the bottom edge.
        RectTransform.Edge edge = horizontal
            ? alignment == eAlignmentType.Left ? RectTransform.Edge.Left : RectTransform.Edge.Right
            : alignment == eAlignmentType.Top ? RectTransform.Edge.Top : RectTransform.Edge.Bottom;
        var otherEdge = horizontal ? RectTransform.Edge.Top : RectTransform.Edge.Left;
        float distance = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            child.SetInsetFromParentEdge(edge, distance);
            if (!KeepOtherEdge) child.SetInsetFromParentEdge(otherEdge, 0);
            // Insets add up: heights 100 and 50 with spacing 10 give insets 0 and 110. Inactive
            // children take no room.
            distance += horizontal ? child.sizeDelta.X + Spacing.X : child.sizeDelta.Y + Spacing.Y;
        }
        var b = GetChildBounds();
        b.extents /= Scale;
        LayoutBounds = b;
    }

    void LayoutCentred(eLayoutType layout)
    {
        bool horizontal = layout == eLayoutType.Horizontal;
        LayoutEdges(layout, horizontal ? eAlignmentType.Left : eAlignmentType.Top);
        var rt = Rt!;
        var own = rt.position;
        var delta = new Vector2(own.X - LayoutBounds.center.X, own.Y - LayoutBounds.center.Y);
        // Children move in local units while delta is in world units: 40 world units at a scale of
        // 2 are a local step of 20.
        var step = delta / Scale;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            var p = child.localPosition;
            if (horizontal) p.X += step.X; else p.Y += step.Y;
            child.localPosition = p;
        }
        var b = LayoutBounds;
        b.center += new Vector3(delta, 0);
        LayoutBounds = b;
    }

    void LayoutGrid(eAlignmentType alignment)
    {
        var rt = Rt!;
        LayoutBounds = default;
        var cursor = Vector2.Zero;
        int column = 0;
        float rowHeight = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            child.localPosition = new Vector3(cursor, 0);
            cursor.X += child.sizeDelta.X + Spacing.X;
            // Kept across rows: each row steps down by the tallest cell so far.
            rowHeight = MathF.Max(rowHeight, child.sizeDelta.Y);
            // With 3 columns, the cells at column 0 and 1 only advance the counter, and the one at
            // column 2 starts a new row.
            if (columns > 0 && column + 1 == columns)
            {
                cursor.X = 0;
                cursor.Y -= rowHeight + Spacing.Y;
                column = 0;
            }
            else column++;
        }
        var block = GetChildBounds();
        LayoutBounds = block;
        var rect = new RectInfo(rt);
        var bmin = block.min;
        var bmax = block.max;
        var c = block.center;
        Vector2? offset = alignment switch
        {
            eAlignmentType.Left => rect.TopLeft - new Vector2(bmin.X, bmax.Y),
            eAlignmentType.Right => rect.TopRight - new Vector2(bmax.X, bmax.Y),
            eAlignmentType.Top => rect.TopCenter - new Vector2(c.X, bmax.Y),
            eAlignmentType.Bottom => rect.BottomCenter - new Vector2(c.X, bmin.Y),
            eAlignmentType.Center => rect.MidCenter - new Vector2(c.X, c.Y),
            _ => null,
        };
        // The first pass started at the local origin; this one moves the whole block in world
        // units, hence no division by Scale. An unlisted alignment leaves the cells where they
        // are.
        if (offset is { } o)
            for (int i = 0; i < rt.childCount; i++)
            {
                if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
                child.position += new Vector3(o, 0);
            }
        // Measured again because the move changed the centre.
        var b = GetChildBounds();
        b.extents /= Scale;
        LayoutBounds = b;
    }

    /// <summary>World bounds enclosing the active children's rects; zero without any.</summary>
    public Bounds GetChildBounds()
    {
        var rt = Rt;
        var bounds = default(Bounds);
        if (rt is null) return bounds;
        bool empty = true;
        Vector3 min = default, max = default;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            child.GetWorldCorners(corners);
            var cmin = new Vector3(corners[0], 0);
            var cmax = new Vector3(corners[2], 0);
            // The first child sets both corners; starting from zero would stretch the box to the
            // world origin, so a child spanning 100 to 200 would measure 0 to 200.
            if (empty)
            {
                min = cmin;
                max = cmax;
                empty = false;
            }
            else
            {
                min = Vector3.Min(min, cmin);
                max = Vector3.Max(max, cmax);
            }
        }
        if (!empty) bounds.SetMinMax(min, max);
        return bounds;
    }
}

/// <summary>Marks a child a layout may leave out (nothing reads the flag yet).</summary>
public class UIKilnLayoutElement : KilnScript
{
    public bool IgnoreLayout;
}
