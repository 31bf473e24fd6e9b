/*
 * Checks how row and column groups share out space, how a fitter sizes its element, and when
 * layout runs at all. Cell and Row build the common pieces; the tests set the sizes, run a frame
 * or force an immediate rebuild, and compare rectangles. A width is settled in steps: minimums
 * first, then growth towards the preferred sizes, then the rest to flexible cells.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Sizes left at -1 count as not set by the cell, so a test names just those it is about.
    /// </summary>
    private static UiElement Cell(UiElement parent, string name, float min = -1, float pref = -1, float flex = -1, float prefH = -1)
    {
        var c = new UiElement(name, parent);
        c.AddComponent<Image>();
        var le = c.AddComponent<LayoutElement>();
        le.MinWidth = min;
        le.PreferredWidth = pref;
        le.FlexibleWidth = flex;
        le.PreferredHeight = prefH;
        return c;
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Forced width expansion is off, so
    /// spare width goes to flexible cells alone; cells still fill the row's height of 40.
    /// </summary>
    private static (UiFixture, UiElement row, HorizontalLayoutGroup g) Row(float width)
    {
        var f = new UiFixture();
        var row = f.Box(f.Canvas, "row", 0, 0, width, 40);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        return (f, row, g);
    }

    [Fact]
    public void FlexibleTwoAndOneSplitTheRowTwoThirdsToOneThird()
    {
        var (f, row, _) = Row(300);
        using var _f = f;
        var a = Cell(row, "a", 0, 0, 2);
        var b = Cell(row, "b", 0, 0, 1);
        // Texts inside do not change the split: their cells have min and preferred 0.
        var t = new UiElement("t", a).AddComponent<Text>();
        t.Value = "очень длинный текст, который не помещается";
        f.Host.Frames();
        Assert.Equal(new Rect(0, 0, 200, 40), a.ScreenRect);
        Assert.Equal(new Rect(200, 0, 100, 40), b.ScreenRect);
    }

    [Theory]
    // width, then each cell's (min, preferred, flexible): expected widths.
    [InlineData(100, new float[] { 30, 60, 0, 30, 60, 0 }, new float[] { 50, 50 })]   // between min and preferred: shared in proportion
    [InlineData(40, new float[] { 30, 60, 0, 10, 60, 0 }, new float[] { 30, 10 })]    // below the mins: the mins
    [InlineData(200, new float[] { 30, 60, 1, 10, 60, 0 }, new float[] { 140, 60 })]  // above preferred: the flexible one takes the rest
    [InlineData(200, new float[] { 30, 60, 0, 10, 60, 0 }, new float[] { 60, 60 })]   // no flexible: preferred, aligned left
    public void MinThenPreferredThenFlexible(float width, float[] cells, float[] expected)
    {
        // At width 100 the minimums take 60 and the other 40 cover two thirds of the 60 still
        // wanted, so each cell gets 30 + 20 = 50. At 40 the minimums use up everything. At 200 the
        // 80 left beyond the preferred sizes go to the flexible cell, or stay empty if there is
        // none.
        var (f, row, _) = Row(width);
        using var _f = f;
        var a = Cell(row, "a", cells[0], cells[1], cells[2]);
        var b = Cell(row, "b", cells[3], cells[4], cells[5]);
        f.Host.Frames();
        Assert.Equal(expected[0], a.ScreenRect.Width, 3);
        Assert.Equal(expected[1], b.ScreenRect.Width, 3);
    }

    [Fact]
    public void ColumnPaddingSpacingAlignmentAndIgnoredChild()
    {
        using var f = new UiFixture();
        var col = f.Box(f.Canvas, "col", 100, 100, 200, 300);
        var g = col.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: the cells start at (108, 106) and are 200 - 16 =
        // 184 wide.
        g.Padding = new RectOffset(8, 8, 6, 4);
        g.Spacing = 4;
        g.ChildForceExpandHeight = false;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        var a = Cell(col, "a", prefH: 20);
        var skip = Cell(col, "skip", prefH: 50);
        skip.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        skip.AnchorMin = skip.AnchorMax = new Vector2(1, 0);
        skip.SizeDelta = new Vector2(10, 10);
        var b = Cell(col, "b", prefH: 30);
        var hidden = Cell(col, "hidden", prefH: 100);
        hidden.SetActive(false);
        f.Host.Frames();
        Assert.Equal(new Rect(108, 106, 184, 20), a.ScreenRect);
        // 106 + 20 + 4 = 130: the ignored cell and the hidden one take neither height nor spacing.
        Assert.Equal(new Rect(108, 130, 184, 30), b.ScreenRect);
        // The ignored child keeps its own anchors: centred on the bottom-right corner.
        Assert.Equal(new Rect(295, 395, 10, 10), skip.ScreenRect);

        g.ChildAlignment = TextAnchor.LowerRight;
        // Without width control the group uses the cell's own width of 50. The padded area ends at
        // x = 292 and y = 396, and the cells now line up with that corner.
        g.ChildControlWidth = false;
        a.SizeDelta = new Vector2(50, 0);
        f.Host.Frames();
        Assert.Equal(292 - 50, a.ScreenRect.X, 3);
        Assert.Equal(396 - 30, b.ScreenRect.Y, 3);
    }

    [Fact]
    public void FitterGrowsAColumnWithItsRowsAndImmediateRebuildGivesTheSizeAtOnce()
    {
        using var f = new UiFixture();
        var col = new UiElement("col", f.Canvas) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var g = col.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 6;
        g.ChildForceExpandHeight = false;
        col.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Cell(col, "r" + i, prefH: 40);
        // No frame has run yet, so the sizes below come from this call alone. The width of 1280
        // comes from the anchors, which span the canvas, and the height from the fitter.
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(3 * 40 + 2 * 6, col.RectSize.Y, 3);
        Assert.Equal(1280, col.RectSize.X, 3);

        // A wrapped text grows its row with the width it is given.
        var label = new UiElement("label", col).AddComponent<Text>();
        label.FontSize = 14;
        // The text is long enough to wrap many times even at full canvas width, so its height can
        // be known only after its width.
        label.Value = string.Join(" ", Enumerable.Repeat("слово", 400));
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        float tall = label.Element.RectSize.Y;
        Assert.True(tall > 14 * 5, $"{tall}");
        // The label adds its own height and a third gap to the column.
        Assert.Equal(3 * 40 + 3 * 6 + tall, col.RectSize.Y, 2);
    }

    [Fact]
    public void NothingChangedMeansNoLayoutAndAMoveOnlyPlacesAgain()
    {
        using var f = new UiFixture();
        var col = f.Box(f.Canvas, "col", 0, 0, 200, 300);
        col.AddComponent<VerticalLayoutGroup>();
        Cell(col, "a", prefH: 20);
        f.Host.Frames();
        int runs = f.Ui.LayoutRuns;
        // Idle frames must not run the layout again, which the unchanged counter shows.
        f.Host.Frames(3);
        Assert.Equal(runs, f.Ui.LayoutRuns);
        // A new position changes no size, so the rectangle moves without another layout run.
        // Anchored Y points up, so -10 means 10 down on screen.
        col.AnchoredPosition = new Vector2(50, -10);
        f.Host.Frames();
        Assert.Equal(runs, f.Ui.LayoutRuns);
        Assert.Equal(new Rect(50, 10, 200, 300), col.ScreenRect);
    }
}
