/*
 * Checks the table and row builders by their geometry on screen and by what the backend draws.
 * Kit.Column supplies a layout parent of known width; TableLine adds a row to it, cells and
 * columns share out its width, and one frame resolves the layout before rectangles are read.
 * Pressable rows, BuildRow, Pair and ScrollPane are then tried with mouse, touch or wheel.
 * Expected widths are worked out from the line's padding of 4 a side and its spacing of 6, so
 * changing either in the builders breaks several tests.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class TableTests
{
    [Theory]
    [InlineData("коротко", "длинный текст второй ячейки таблицы")]
    [InlineData("длинный текст первой ячейки таблицы", "")]
    [InlineData(null, "x")]
    public void CellsWithFlexTwoAndOneSplitTheLineTwoThirdsToOneThirdWhateverTheirTexts(string? a, string? b)
    {
        using var kit = new Kit();
        var col = kit.Column(600);
        var line = kit.Client.TableLine(col, rule: true);
        var left = kit.Client.TableCell(line, a, 13, "#dbe7f5", 2);
        var right = kit.Client.TableCell(line, b, 13, "#dbe7f5", 1);
        kit.Host.Frames(1);
        // 600 less the padding (4 + 4) and one spacing of 6.
        float inner = 600 - 8 - 6;
        // 586 units are shared 2 to 1: about 390.67 and 195.33. Only the flex counts, so long,
        // empty and null texts give the same columns and lines in different rows stay aligned.
        Assert.Equal(inner * 2 / 3, left.Element.ScreenRect.Width, 2);
        Assert.Equal(inner / 3, right.Element.ScreenRect.Width, 2);
        Assert.Equal(left.Element.ScreenRect.XMax + 6, right.Element.ScreenRect.X, 2);
        Assert.Equal(18, left.Element.ScreenRect.Height, 2);
        // The rule runs along the line's bottom, outside the layout.
        var rule = line.Find("rule")!.ScreenRect;
        Assert.Equal(line.ScreenRect.Width, rule.Width, 2);
        Assert.Equal(1, rule.Height, 2);
        Assert.Equal(line.ScreenRect.YMax, rule.YMax, 2);
    }

    [Fact]
    public void AWrappingCellGrowsAndAOneLineCellCutsAfterItsFirstLine()
    {
        using var kit = new Kit();
        var col = kit.Column(300);
        // Thirty words are far too long for one line of 300 units, so wrapping and cutting must
        // differ visibly.
        string words = string.Join(' ', Enumerable.Repeat("слово", 30));
        var wrapLine = kit.Client.TableLine(col);
        var wrapped = kit.Client.TableCell(wrapLine, words, 13, "#ffffff", 1, 0, wrap: true);
        var cutLine = kit.Client.TableLine(col);
        var cut = kit.Client.TableCell(cutLine, words, 13, "#ffffff", 1);
        kit.Host.Frames(1);
        // One line of size 13 is 18 high, so this means more than three lines.
        Assert.True(wrapped.Element.ScreenRect.Height > 3 * 18, $"wrapped cell is {wrapped.Element.ScreenRect.Height} high");
        Assert.Equal(18, cut.Element.ScreenRect.Height, 2);
        var cutRect = cut.Element.ScreenRect;
        // Both cells draw the same words, so the runs are told apart by height: only those
        // starting within the cut cell's band are kept.
        var drawn = kit.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text && d.Bounds.Y >= cutRect.Y - 1 && d.Bounds.Y < cutRect.YMax).ToList();
        Assert.Single(drawn);
        // Without this, the single run above could also mean that hardly any text was drawn at
        // all.
        Assert.True(kit.Host.Backend.Drawn.Count(d => d.Kind == DrawKind.Text) > 3);
    }

    [Fact]
    public void ARightCellRunsOutToTheLeftInsteadOfWrapping()
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var line = kit.Client.TableLine(col);
        // An empty cell with flex takes the free width and pushes the fixed cell of 40 to the
        // right end.
        kit.Client.TableCell(line, "", 13, "#ffffff", 1);
        var right = kit.Client.TableRight(line, "1 234 567 890 кр.", 13, "#ffffff", 40);
        kit.Host.Frames(1);
        var cell = right.Element.ScreenRect;
        Assert.Equal(40, cell.Width, 2);
        var text = kit.Host.Backend.Drawn.Single(d => d.Kind == DrawKind.Text && d.Text == "1 234 567 890 кр.");
        Assert.Equal(cell.XMax, text.Bounds.XMax, 0);
        // The number is wider than its cell. Its right edge stays put and the rest spills over the
        // left edge, so digits still line up and none are lost.
        Assert.True(text.Bounds.X < cell.X - 20);
    }

    [Fact]
    public void ColumnsTakeTheirFlexShareAndHeadsSitOnTheBottomInGold()
    {
        using var kit = new Kit();
        var col = kit.Column(500);
        var line = kit.Client.TableLine(col);
        var a = kit.Client.TableColumn(line, 3, true);
        var b = kit.Client.TableColumn(line, 1, false);
        kit.Client.TableHead(a, "имя пилота с очень длинной подписью над столбцом", 12);
        kit.Client.TableCell(b, "x", 12, "#ffffff", 0, 30);
        kit.Host.Frames(1);
        // 500 - 8 - 6 = 486, shared 3 to 1 as 364.5 and 121.5. The long head must not widen its
        // column.
        float inner = 500 - 8 - 6;
        Assert.Equal(inner * 0.75f, a.ScreenRect.Width, 1);
        Assert.Equal(inner * 0.25f, b.ScreenRect.Width, 1);
        var head = a.Find("text")!.GetComponent<Text>()!;
        Assert.Equal(Клиент.UiHex("#ffd54f"), head.Color);
        Assert.Equal(TextAnchor.LowerLeft, head.Alignment);
        // With markup off, a head needs no escaping.
        Assert.False(head.SupportRichText);
    }

    [Fact]
    public void APressableRowShowsItsBackgroundOnlyWhileATouchPressesIt()
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var line = kit.Client.TableLine(col);
        kit.Client.TableCell(line, "строка", 13, "#ffffff", 1);
        int opened = 0;
        var button = kit.Client.TableRowPress(line, () => opened++);
        kit.Host.Frames(1);
        var img = line.GetComponent<Image>()!;
        var p = line.ScreenRect.Center;
        // The image is there from the start but drawn with zero alpha.
        Assert.Equal(0, img.DrawnColor.A8);
        kit.Host.Inject(new InputEvent(InputEventKind.TouchDown, p, TouchId: 0));
        // The wait lets the row's colour settle before it is read; the same goes for the wait
        // after the release.
        kit.Host.AdvanceSeconds(0.3);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(255, img.DrawnColor.A8);
        // A press darkens the row colour to 0.85: red 16 / 255 = 0.063 is drawn as about 0.053.
        Assert.Equal(Клиент.UiHex("#101d31").R * 0.85f, img.DrawnColor.R, 3);
        kit.Host.Inject(new InputEvent(InputEventKind.TouchUp, p, TouchId: 0));
        kit.Host.AdvanceSeconds(0.3);
        Assert.Equal(1, opened);
        Assert.Equal(0, img.DrawnColor.A8);
    }

    [Fact]
    public void AMousePointerLightsARowFullyAndAClickLeavesItAtRest()
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var line = kit.Client.TableLine(col);
        kit.Client.TableCell(line, "строка", 13, "#ffffff", 1);
        int opened = 0;
        kit.Client.TableRowPress(line, () => opened++);
        kit.Host.Frames(1);
        var img = line.GetComponent<Image>()!;
        var p = line.ScreenRect.Center;
        kit.Host.MoveMouse(p.X, p.Y);
        kit.Host.AdvanceSeconds(0.3);
        // Under the pointer the colour is drawn as it is, without the darkening of a press.
        Assert.Equal(Клиент.UiHex("#101d31"), img.DrawnColor);
        kit.Host.Click(p.X, p.Y);
        kit.Host.AdvanceSeconds(0.3);
        Assert.Equal(1, opened);
        // The pointer has not moved off the row, yet after the click the background is gone again.
        Assert.Equal(0, img.DrawnColor.A8);
    }

    [Theory]
    [InlineData("", "корпус")]
    [InlineData(null, "корпус")]
    [InlineData("3 из 5", "корпус  ·  3 из 5")]
    public void BuildRowJoinsInfoWithADotOnlyWhenThereIsInfo(string? info, string shown)
    {
        using var kit = new Kit();
        var col = kit.Column(600);
        var row = kit.Client.BuildRow(col, "корпус", info, false, [("взять", () => { })]);
        kit.Host.Frames(1);
        Assert.Equal(shown, row.Find("text")!.GetComponent<Text>()!.Value);
        var button = row.Find("button")!.ScreenRect;
        // In a wide column the button has a fixed width of 130 and ends flush with the row's right
        // edge.
        Assert.Equal(130, button.Width, 2);
        Assert.Equal(row.ScreenRect.XMax, button.XMax, 2);
    }

    [Fact]
    public void NarrowBuildRowPutsOneButtonFullWidthUnderTheLabelAndSeveralInOneRow()
    {
        using var kit = new Kit();
        // At 360 units BuildRow uses its narrow form; the tests with 600 get the label and button
        // side by side.
        var col = kit.Column(360);
        int taken = 0;
        var one = kit.Client.BuildRow(col, "страховка", "взнос 10", true, [("взять", () => taken++)]);
        var three = kit.Client.BuildRow(col, "ремонт", "", true, [("а", () => { }), ("б", () => { }), ("в", () => { })]);
        kit.Host.Frames(1);

        var label = one.Find("text")!.ScreenRect;
        var button = one.Find("button")!;
        // A lone button hangs directly on the block. Several get a "row" element of their own,
        // which is why the second block is searched for one first.
        Assert.Same(one, button.Parent);
        Assert.Equal(360 - 8, button.ScreenRect.Width, 2);
        Assert.True(button.ScreenRect.Y >= label.YMax);
        // The click shows that the moved button still carries its action.
        kit.Host.Click(button.ScreenRect.Center.X, button.ScreenRect.Center.Y);
        Assert.Equal(1, taken);

        var row = three.Find("row")!;
        var buttons = row.Children.Where(c => c.Name == "button").Select(c => c.ScreenRect).ToList();
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(buttons[0].Y, b.Y, 2));
        // 360 less 8 of padding and 16 between the buttons leaves 336, or 112 for each of the
        // three.
        Assert.All(buttons, b => Assert.Equal((360 - 8 - 16) / 3f, b.Width, 1));
    }

    [Fact]
    public void PairPutsTheNameLeftAndTheValueRight()
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var row = kit.Client.Pair(col, "Корпус", "87 %", bold: true);
        kit.Host.Frames(1);
        var texts = row.Children.Select(c => c.GetComponent<Text>()!).ToList();
        // The bold flag enlarges and thickens only the name; the value keeps size 13.
        Assert.Equal(15, texts[0].FontSize);
        Assert.Equal(FontStyle.Bold, texts[0].FontStyle);
        Assert.Equal(13, texts[1].FontSize);
        Assert.Equal(TextAnchor.MiddleRight, texts[1].Alignment);
        var value = kit.Host.Backend.Drawn.Single(d => d.Kind == DrawKind.Text && d.Text == "87 %");
        // The drawn text has to end at the column's right edge, not just be marked as
        // right-aligned.
        Assert.Equal(400, value.Bounds.XMax, 0);
    }

    [Fact]
    public void AScrollPaneClipsAndWheelsItsColumn()
    {
        using var kit = new Kit();
        var outer = kit.Box("outer", 0, 0, 400, 200, image: false);
        var g = outer.AddComponent<VerticalLayoutGroup>();
        // ScrollPane returns the inner column to fill; the clipping pane is its parent.
        var column = kit.Client.ScrollPane(outer);
        for (int i = 0; i < 30; i++) kit.Client.Pair(column, "строка " + i, i.ToString());
        kit.Host.Frames(1);
        var pane = column.Parent!;
        Assert.Equal(200, pane.ScreenRect.Height, 2);
        // The content has to be taller than the 200-unit pane, or there would be nothing to
        // scroll.
        Assert.True(column.ScreenRect.Height > 600);
        Assert.Equal(pane.ScreenRect.Y, column.ScreenRect.Y, 2);
        // The wheel acts on what is under the pointer, so the mouse goes over the pane first.
        kit.Host.MoveMouse(200, 100);
        kit.Host.Wheel(-2);
        // Two notches down move the column up by 60, or 30 units a notch; y is up here, so the
        // offset is positive.
        Assert.Equal(60, column.AnchoredPosition.Y, 2);
    }
}
