/*
 * Lays children out as equal cells, left to right and then downward. GetPreferredSize and
 * SetLayout each collect the children afresh and take their column count from Columns, so for the
 * same width the measured size and the placed cells agree.
 */
using System.Numerics;

namespace Engine.UI;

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
            // Rounds up so the children never need more rows than asked, though they may fill
            // fewer: 5 children at 4 rows give (5 + 4 - 1) / 4 = 2 columns, hence 3 rows.
            case Constraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                // A row has one gap fewer than cells, so one spacing is added before dividing:
                // unpadded width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001
                // keeps float error from costing a column on an exact fit.
                float avail = width - padding.horizontal + spacing.X;
                return Math.Max(1, (int)MathF.Floor((avail + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        int cols = Columns(children.Count, rectTransform.Size.X);
        int n = children.Count;
        int used = Math.Min(cols, n);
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
        int used = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = used * cellSize.X + (used - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = StartOffset(0, blockW), y0 = StartOffset(1, blockH);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 - row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
