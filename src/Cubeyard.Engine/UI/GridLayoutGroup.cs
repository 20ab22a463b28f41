/*
 * Measures a grid, then places its children in two passes. The two Calculate methods turn the
 * child count into columns and rows and report the padded size through SetLayoutInputForAxis.
 * SetCells does the placing: its horizontal pass only sizes the children, and its vertical pass
 * sets both x and y. A flexible grid derives its rows from its rectangle's current width, so that
 * width must be settled before the vertical calculation runs.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells, filling rows (or columns) from the start corner.
/// Children take the cell size. Without a constraint the grid is as wide as its rectangle allows;
/// a fixed column or row count fixes that side instead.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCells computes with these values: the remainder by 2 picks the right side and the
    /// quotient by 2 the lower one, so the order of the members matters.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner { get; set; } = Corner.UpperLeft;
    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; } = Constraint.Flexible;
    /// <summary>
    /// Values below 1 count as 1, and a flexible grid ignores it.
    /// </summary>
    public int constraintCount { get; set; } = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = Math.Max(1, constraintCount); break;
            // Rounds up, so 7 children in 3 rows take 3 columns. Taking off 0.001 keeps a tiny
            // float error above a whole number from adding a column.
            case Constraint.FixedRowCount: minColumns = preferredColumns = Mathf.CeilToInt(count / (float)Math.Max(1, constraintCount) - 0.001f); break;
            // A flexible grid prefers a nearly square shape: 10 children ask for 4 columns.
            default: minColumns = 1; preferredColumns = Mathf.CeilToInt(MathF.Sqrt(count)); break;
        }
        // The last column has no gap after it, so one spacing comes off: 3 columns of 100 with
        // spacing 10 and no padding need 320.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minRows = Mathf.CeilToInt(count / (float)Math.Max(1, constraintCount) - 0.001f); break;
            case Constraint.FixedRowCount: minRows = Math.Max(1, constraintCount); break;
            default:
                float width = rectTransform.rect.width;
                // Adding one spacing makes up for the missing gap after the last column: a width
                // of 320 gives 330 / 110 = 3 columns. The 0.001 keeps an exact fit from rounding
                // down to 2.
                int columns = Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                minRows = Mathf.CeilToInt(count / (float)columns);
                break;
        }
        float space = padding.vertical + (cellSize.y + spacing.y) * minRows - spacing.y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes are set in the horizontal pass so the vertical one sees them; positions wait for both.
            for (int i = 0; i < count; i++)
            {
                RectTransform child = rectChildren[i];
                // With both anchors on one point, sizeDelta is the child's whole size and does not
                // stretch with the grid.
                child.anchorMin = Vector2.up;
                child.anchorMax = Vector2.up;
                child.sizeDelta = cellSize;
            }
            return;
        }

        Vector2 size = rectTransform.rect.size;
        int cellsX = 1, cellsY = 1;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            if (count > cellsX) cellsY = count / cellsX + (count % cellsX > 0 ? 1 : 0);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            if (count > cellsY) cellsX = count / cellsY + (count % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less would break the division, so the count is unlimited here
            // and the clamps below bring it down to the number of children.
            cellsX = cellSize.x + spacing.x <= 0f ? int.MaxValue : Math.Max(1, Mathf.FloorToInt((size.x - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            cellsY = cellSize.y + spacing.y <= 0f ? int.MaxValue : Math.Max(1, Mathf.FloorToInt((size.y - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
        }

        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, usedX, usedY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Only the occupied cells count for alignment: with room for 5 columns but 3 children,
            // the block is 3 columns wide.
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }

        float startX = GetStartOffset(0, usedX * cellSize.x + (usedX - 1) * spacing.x);
        float startY = GetStartOffset(1, usedY * cellSize.y + (usedY - 1) * spacing.y);
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Mirrors within the occupied block, not the full rectangle: with 3 used columns,
            // child 3 has x = 0, y = 1 and moves to x = 2 for a right corner.
            if (cornerX == 1) x = usedX - 1 - x;
            if (cornerY == 1) y = usedY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.x + spacing.x) * x, cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.y + spacing.y) * y, cellSize.y);
        }
    }
}
