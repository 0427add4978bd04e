/*
 * Grid cell positions and the grid's reported size are checked for the constraint, start corner
 * and start axis settings. Grid() prepares a container with fixed cell size, spacing and padding.
 * A test then sets the options, runs one frame and compares boxes measured from the container's
 * top-left corner.
 */
using System.Numerics;
using Qorv.Engine.Layout;
using static Qorv.Engine.Tests.Layout.LayoutFixture;

namespace Qorv.Engine.Tests.Layout;

public class GridLayoutGroupTests
{
    /// <summary>
    /// No frame is run here, so the caller can still set options before the first layout. The
    /// caller also takes over the fixture and has to dispose it.
    /// </summary>
    static (LayoutFixture f, GridLayoutGroup g, Node[] cells) Grid(int count, float width = 230, float height = 300)
    {
        var f = new LayoutFixture(width, height);
        var g = f.Container.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 40);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new RectOffset(5, 5, 5, 5);
        var cells = new Node[count];
        for (int i = 0; i < count; i++) cells[i] = new Node("c" + i, f.Container);
        return (f, g, cells);
    }

    /// <summary>
    /// Columns are 50 + 10 = 60 apart and rows 40 + 5 = 45, starting at (5, 5). Cell 4 in three
    /// columns is in the second row and column: left 65, top 50. The corner flips the order within
    /// the used block, not the container: five cells in two columns fill three rows, so LowerLeft
    /// puts cell 0 at 5 + 2 * 45 = 95.
    /// </summary>
    [Theory]
    // Flexible: (230 - 10 + 10) / 60 = 3 columns.
    [InlineData(GridLayoutGroup.ConstraintKind.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 5 + 60, 50)]
    [InlineData(GridLayoutGroup.ConstraintKind.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, 5, 50)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 5, 50)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 0, 65, 5)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0, 5, 95)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 1, 5, 50)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedRowCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, 5, 50)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedRowCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 3, 5 + 60, 50)]
    public void Cells_Are_Placed_By_Constraint_Corner_And_Axis(GridLayoutGroup.ConstraintKind constraint, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, int index, float left, float top)
    {
        var (f, g, cells) = Grid(5);
        using var _ = f;
        g.Constraint = constraint;
        // The count is set for the Flexible cases too, but has no effect there: they still expect
        // three columns.
        g.ConstraintCount = 2;
        g.StartCorner = corner;
        g.StartAxis = axis;
        f.Frame();

        AssertBox(cells[index], left, top, 50, 40);
    }

    [Fact]
    public void Fixed_Columns_Report_The_Size_The_Rows_Need()
    {
        var (f, g, _) = Grid(5);
        using var __ = f;
        g.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        g.ConstraintCount = 2;
        var fitter = f.Container.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter replaces the 230 x 300 container size with the size the grid reports.
        f.Frame();

        // 2 columns: 5+50+10+50+5; 3 rows: 5+40+5+40+5+40+5.
        Assert.Equal(new Vector2(120, 140), f.Container.RectSize);
    }
}
