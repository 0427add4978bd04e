/*
 * Reports how much room a grid needs and then writes its cells' sizes and positions. The
 * horizontal calculation has to run first, because its base call refills RectChildren, which the
 * other passes read. A flexible grid derives its columns from the node's current width, so that
 * width must be settled before the vertical calculation and the vertical set pass. The horizontal
 * set pass only anchors and sizes the children; the vertical one places them on both axes.
 */
using System.Numerics;

namespace Qorv.Engine.Layout;

/// <summary>
/// Lays children out in a grid of equal cells, filling rows (or columns) from a start corner.
/// The number of columns or rows is either fixed or as many as fit.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum ConstraintKind { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner _startCorner = Corner.UpperLeft;
    Axis _startAxis = Axis.Horizontal;
    Vector2 _cellSize = new(100, 100);
    Vector2 _spacing = Vector2.Zero;
    ConstraintKind _constraint = ConstraintKind.Flexible;
    int _constraintCount = 2;

    /// <summary>The corner the first child goes into.</summary>
    public Corner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    /// <summary>Horizontal fills a row before starting the next; vertical fills a column first.</summary>
    public Axis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    /// <summary>The size every child gets.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public ConstraintKind Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            // Enough columns to hold the children in the fixed rows: 7 children in 3 rows give 3.
            // Taking off 0.001 stops a quotient a hair above a whole number from rounding up to an
            // extra column.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children give ceil(3.16) = 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column counts as a cell plus a gap, and the last gap is taken off again: 3 columns
        // of 100 with spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            float width = Node.RectSize.X;
            // One gap is added to the width because n cells need only n - 1 gaps: width 320, cells
            // of 100 and spacing 10 without padding give 330.001 / 110, so 3 columns. The 0.001
            // keeps an exact fit from being floored to 2.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        // Minimum and preferred height are the same, as the row count is already settled by the
        // constraint or the current width.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // The horizontal pass only sizes the cells; positions need the row count of the vertical pass.
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                var up = new Vector2(0, 1);
                child.AnchorMin = up;
                child.AnchorMax = up;
                child.SizeDelta = _cellSize;
            }
            return;
        }

        float width = Node.RectSize.X;
        float height = Node.RectSize.Y;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Rounds up for a partly filled last row: 7 children in 3 columns give 2 + 1 = 3 rows.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that advance by zero or less would never fill the width, so the count is left
            // unlimited and the division skipped; the clamps below bring it down to what the
            // children need.
            cellCountX = _cellSize.X + _spacing.X <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        // The enum's numbers carry both sides: the remainder is 1 for right corners and the
        // quotient 1 for lower ones, so LowerLeft (2) gives 0 and 1. Renumbering Corner would
        // break this.
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;

        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Alignment works on the occupied block, not on the room available: 2 children in a
            // row with space for 5 make a block 2 columns wide.
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }

        var requiredSpace = new Vector2(
            actualCellCountX * _cellSize.X + (actualCellCountX - 1) * _spacing.X,
            actualCellCountY * _cellSize.Y + (actualCellCountY - 1) * _spacing.Y);
        var startOffset = new Vector2(GetStartOffset(0, requiredSpace.X), GetStartOffset(1, requiredSpace.Y));

        for (int i = 0; i < count; i++)
        {
            int posX, posY;
            if (_startAxis == Axis.Horizontal)
            {
                posX = i % cellsPerMainAxis;
                posY = i / cellsPerMainAxis;
            }
            else
            {
                posX = i / cellsPerMainAxis;
                posY = i % cellsPerMainAxis;
            }
            // Mirrors the index within the occupied block, so the first child lands in the chosen
            // corner: of 3 columns, 0 becomes 2.
            if (cornerX == 1) posX = actualCellCountX - 1 - posX;
            if (cornerY == 1) posY = actualCellCountY - 1 - posY;

            SetChildAlongAxis(children[i], 0, startOffset.X + (_cellSize.X + _spacing.X) * posX, _cellSize.X);
            SetChildAlongAxis(children[i], 1, startOffset.Y + (_cellSize.Y + _spacing.Y) * posY, _cellSize.Y);
        }
    }
}
