/*
 * Checks where GridLayoutGroup puts its cells and how tall a fitted grid becomes. Each test
 * creates a box with a wrong height and cells of the wrong size, lets one frame run the layout,
 * and compares the resulting screen rectangles. The grid sits at the screen's origin, so screen
 * positions equal positions inside it.
 */
using System.Numerics;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class GridLayoutTests
{
    // Cells 80 × 40 with gaps of 10 and 5 in a grid 300 wide: three columns fit.
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft, "0,0 90,0 180,0 0,45 90,45", 85)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft, "180,45 90,45 0,45 180,0 90,0", 85)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperCenter, "20,0 110,0 200,0 20,45 110,45", 85)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, TextAnchor.UpperLeft, "0,0 90,0 0,45 90,45 0,90", 130)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, TextAnchor.UpperLeft, "0,90 90,90 0,45 90,45 0,0", 130)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, TextAnchor.UpperLeft, "0,0 0,45 90,0 90,45 180,0", 85)]
    public void CellsFillFromTheStartCornerAlongTheStartAxis(GridCorner corner, GridAxis axis, GridConstraint constraint, TextAnchor align, string places, float height)
    {
        using var f = new UiFixture();
        var box = f.Box(f.Canvas, "grid", 0, 0, 300, 10);
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // The count is set in all cases, and the Flexible rows show that it is ignored there.
        grid.ConstraintCount = 2;
        grid.ChildAlignment = align;
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => f.Box(box, "c" + i, 0, 0, 1, 1)).ToArray();
        f.Host.Frames();

        Assert.Equal(height, box.ScreenRect.Height);
        Assert.Equal(places, string.Join(" ", cells.Select(c => $"{c.ScreenRect.X:0},{c.ScreenRect.Y:0}")));
        Assert.All(cells, c => Assert.Equal(new Vector2(80, 40), c.ScreenRect.Size));
    }

    [Fact]
    public void ANarrowGridKeepsOneColumnAndHiddenCellsTakeNoPlace()
    {
        using var f = new UiFixture();
        var box = f.Box(f.Canvas, "grid", 0, 0, 50, 10);
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 40);
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 3).Select(i => f.Box(box, "c" + i, 0, 0, 1, 1)).ToArray();
        cells[1].SetActive(false);
        f.Host.Frames();
        // The box is narrower than one cell, yet one column stays. The hidden middle cell is
        // skipped, so two rows of 40 remain and the third cell moves up to 40.
        Assert.Equal(80, box.ScreenRect.Height);
        Assert.Equal(40, cells[2].ScreenRect.Y);
    }
}
