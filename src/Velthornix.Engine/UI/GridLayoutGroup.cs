/*
 * Computes the room a grid of equal cells asks for, then puts each child in its cell. The two
 * input methods turn the child count and the constraint into columns and rows, and report a width
 * and a height from them. Both SetLayout methods go through SetCells, which derives the whole grid
 * from the rectangle's current size but writes a single axis. In flexible mode the reported height
 * depends on the width the rectangle already has, so the width must be settled before the vertical
 * input is calculated.
 */
using System.Numerics;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>Places children in a grid of equal cells, filling rows or columns from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    private Vector2 _cellSize = new(100f, 100f);
    [SerializeField]
    private Vector2 _spacing;
    [SerializeField]
    private Corner _startCorner;
    [SerializeField]
    private Axis _startAxis;
    [SerializeField]
    private Constraint _constraint;
    [SerializeField]
    private int _constraintCount = 2;

    /// <summary>The corner the first child goes to.</summary>
    public enum Corner
    {
        /// <summary>Top left.</summary>
        UpperLeft = 0,

        /// <summary>Top right.</summary>
        UpperRight = 1,

        /// <summary>Bottom left.</summary>
        LowerLeft = 2,

        /// <summary>Bottom right.</summary>
        LowerRight = 3,
    }

    /// <summary>What fixes the grid's shape.</summary>
    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,

        /// <summary><see cref="constraintCount"/> columns.</summary>
        FixedColumnCount,

        /// <summary><see cref="constraintCount"/> rows.</summary>
        FixedRowCount,
    }

    /// <summary>The size of every cell.</summary>
    public Vector2 cellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>Space between cells.</summary>
    public Vector2 spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>The corner of the first cell.</summary>
    public Corner startCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    /// <summary>Whether rows (horizontal) or columns (vertical) are filled first.</summary>
    public Axis startAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    /// <summary>What fixes the number of columns or rows.</summary>
    public Constraint constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int constraintCount
    {
        get => _constraintCount;
        // The layout code divides by this count, so zero and negative values are raised to 1.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up so a partly filled column still counts: 5 children in 2 rows give 2.5,
                // hence 3 columns. The small subtraction keeps an exact quotient from being
                // rounded up to one column too many.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid, while the minimum stays at a single column: 7
                // children have a root of about 2.65, so 3 columns are preferred.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings one spacing with it and the last has no gap after it, so one spacing
        // comes off: 3 columns of 100 with spacing 10 need 3 * 110 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // Columns come from the current width. One spacing is added because n cells have
                // only n - 1 gaps: width 320 without padding, cells of 100 and spacing 10 give 330
                // / 110 = 3 columns, so 7 children need 3 rows. The 0.001 stops float error from
                // dropping a column that fits exactly.
                float width = rectTransform.GetSize().X;
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)cellCountX);
                break;
        }
        float minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => SetCells(0);

    /// <inheritdoc />
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Runs once per axis and repeats the full grid calculation each time, because a child's column
    /// and row both depend on the two cell counts; the axis only selects which coordinate is
    /// written.
    /// </summary>
    private void SetCells(int axis)
    {
        var children = rectChildren;
        int count = children.Count;
        // Beyond this point count is at least 1, which keeps the upper bounds of the clamps below
        // from falling under their lower bound of 1.
        if (count == 0)
        {
            return;
        }
        Vector2 size = rectTransform.GetSize();
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            if (count > cellCountX)
            {
                cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
            }
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY)
            {
                cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
            }
        }
        else
        {
            // A cell step of zero or less cannot be divided into the width, so the number of
            // columns is treated as unlimited; the clamp to the child count below brings it back
            // to a usable figure.
            cellCountX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        // Relies on the numeric values of Corner: the remainder is 1 for the right-hand corners
        // and the quotient is 1 for the lower ones, so LowerRight (3) gives 1 and 1.
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts the columns and rows really occupied, not those that would fit: with room for
            // 5 columns and only 3 children, the block to be aligned is 3 cells wide.
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        float requiredX = actualX * _cellSize.X + (actualX - 1) * _spacing.X;
        float requiredY = actualY * _cellSize.Y + (actualY - 1) * _spacing.Y;
        float startX = GetStartOffset(0, requiredX);
        float startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < count; i++)
        {
            int posX, posY;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1; filling by columns
                // swaps the two results.
                posX = i % cellsPerMainAxis;
                posY = i / cellsPerMainAxis;
            }
            else
            {
                posX = i / cellsPerMainAxis;
                posY = i % cellsPerMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors within the occupied columns, so with 3 of them the first child takes
                // column 2 and a short last row stays against the right-hand side.
                posX = actualX - 1 - posX;
            }
            if (cornerY == 1)
            {
                posY = actualY - 1 - posY;
            }
            if (axis == 0)
            {
                SetChildAlongAxis(children[i], 0, startX + (_cellSize.X + _spacing.X) * posX, _cellSize.X);
            }
            else
            {
                SetChildAlongAxis(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * posY, _cellSize.Y);
            }
        }
    }
}
