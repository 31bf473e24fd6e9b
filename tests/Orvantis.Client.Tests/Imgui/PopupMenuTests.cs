/*
 * Checks the popup menu: where it is placed, how its rows set its size, and which presses run a
 * row, close the menu or pass through to a window. The tests open it through OpenAt, then press at
 * points worked out from the layout or taken from the drawn text, and read the result from
 * imguiMenuItems, which is null once the menu is closed. The layout they rely on is 30 units of
 * height without rows, 24 for each action row and a width from 208 to 460.
 */
using Orvantis.Engine.Media;
using Xunit;
using static Orvantis.Client.Клиент;

namespace Orvantis.Client.Tests.Imgui;

public class PopupMenuTests
{
    /// <summary>
    /// The pointer is moved first because ImguiMenuOpen takes no position and the menu appears at
    /// the pointer. The frame afterwards is needed before imguiMenuRect and the drawn texts can be
    /// read.
    /// </summary>
    private static void OpenAt(ImguiRig g, float x, float y, string title, Func<List<ImguiItem>> items)
    {
        g.Move(x, y);
        g.Client.ImguiMenuOpen(title, items);
        g.Host.Frames(1);
    }

    [Theory]
    // Near the bottom-right corner it moves up and left to leave 8 units; at the very top it stays at 8.
    [InlineData(1275, 715, 1280 - 208 - 8, 720 - (30 + 48) - 8)]
    [InlineData(300, 0, 300, 8)]
    [InlineData(2, 200, 2, 200)]
    public void TheMenuStaysOnScreen(float x, float y, float ex, float ey)
    {
        using var g = new ImguiRig();
        OpenAt(g, x, y, "меню", () => [MenuItem("один", () => { }), MenuItem("два", () => { })]);
        // Two action rows make 30 + 2 * 24 = 78. For the corner case that gives x = 1280 - 208 - 8
        // = 1064 and y = 720 - 78 - 8 = 634.
        Assert.Equal(new Rect(ex, ey, 208, 78), g.Client.imguiMenuRect);
        Assert.Contains("один", g.Texts);
        Assert.Equal(IMGUI_MENU_WINDOW, g.Host.Engine.Gui.WindowOrder.First());
    }

    [Fact]
    public void LongRowsWidenTheMenuTo460AndTextRowsWrapWhileActionRowsStay24High()
    {
        using var g = new ImguiRig();
        string longText = string.Join(" ", Enumerable.Repeat("очень длинная строка", 12));
        OpenAt(g, 100, 100, "меню", () => [MenuItem(longText, () => { }), MenuLine(longText)]);
        var r = g.Client.imguiMenuRect;
        Assert.Equal(460, r.Width);
        // The action row takes 24 of the height however long its text is, so anything above 94
        // leaves the text row more than 40, which a single line of 24 would not reach.
        Assert.True(r.Height > 30 + 24 + 40, $"the text row wraps onto several lines: {r.Height}");

        // The pointer has not moved, so the new menu lands on the same spot, and with no rows it
        // falls back to the smallest width and the bare 30 of height.
        g.Client.ImguiMenuOpen("пусто", () => []);
        g.Host.Frames(1);
        Assert.Equal(new Rect(100, 100, 208, 30), g.Client.imguiMenuRect);
        Assert.Contains("пусто", g.Texts);
    }

    [Fact]
    public void AnEnabledRowRunsOnceAndClosesTheMenuADisabledOneAndTextRowsDoNothing()
    {
        using var g = new ImguiRig();
        var ran = new List<string>();
        OpenAt(g, 100, 100, "меню", () =>
        [
            MenuItem("нельзя", () => ran.Add("нельзя"), off: true),
            MenuLine("пояснение"),
            MenuItem("можно", () => ran.Add("можно"), colour: "#ff8040"),
        ]);
        // Taken now because the menu is gone after the last click; it serves to show that this
        // click fell inside the menu and was not an outside press.
        var rect = g.Client.imguiMenuRect;
        // Rows: the title strip of 28, the disabled row 24, the text row, then the enabled row.
        g.Click(140, 100 + 28 + 10);
        // The press at y = 138 lies in the first row, which spans 128 to 152.
        Assert.Empty(ran);
        Assert.NotNull(g.Client.imguiMenuItems);
        var line = g.TextAt("пояснение");
        g.Click(line.X + 5, line.Y + 5);
        Assert.NotNull(g.Client.imguiMenuItems);

        // Position and colour are read before the click, since the row is no longer drawn
        // afterwards.
        var row = g.TextAt("можно");
        var colour = g.Host.Backend.Drawn.Last(d => d.Text == "можно").Color;
        Assert.Equal(UiHex("#ff8040"), colour);
        g.Click(row.X + 5, row.Y + 5);
        Assert.Equal(["можно"], ran);
        Assert.Null(g.Client.imguiMenuItems);
        Assert.DoesNotContain("можно", g.Texts);
        // Further frames show that the one click is not handled again.
        g.Host.Frames(3);
        Assert.Equal(["можно"], ran);
        Assert.True(rect.Contains(new System.Numerics.Vector2(row.X + 5, row.Y + 5)));
    }

    [Fact]
    public void APressOutsideClosesItWithoutRunningAnything()
    {
        using var g = new ImguiRig();
        var ran = 0;
        OpenAt(g, 400, 300, "меню", () => [MenuItem("пункт", () => ran++)]);
        g.Click(900, 500);
        Assert.Null(g.Client.imguiMenuItems);
        Assert.Equal(0, ran);
        Assert.DoesNotContain("пункт", g.Texts);
        // The pointer rests at (900, 500), where nothing is open, so the closed menu must not be
        // counted any more.
        Assert.False(g.Client.ImguiUnderPointer());
    }

    [Fact]
    public void APressOnAnotherWindowsButtonRunsThatButtonAndClosesTheMenu()
    {
        using var g = new ImguiRig();
        var о = g.Open("ремонт", new Rect(260, 170, 460, 300));
        // The menu starts at (100, 400) and the button pressed below is at (682, 184), so this is
        // an outside press for the menu and an ordinary one for the window.
        OpenAt(g, 100, 400, "меню", () => [MenuItem("пункт", () => { })]);
        // The window's collapse button.
        g.Click(260 + 460 - 38, 170 + 14);
        Assert.Null(g.Client.imguiMenuItems);
        Assert.True(о.свёрнуто);
    }

    [Fact]
    public void TheMenuCountsAsUnderThePointerAndAnotherOpenReplacesIt()
    {
        using var g = new ImguiRig();
        OpenAt(g, 400, 300, "первое", () => [MenuItem("а", () => { })]);
        // One action row makes the menu 208 by 54, from (400, 300) to (608, 354), so this point is
        // inside it.
        g.Move(420, 320);
        Assert.True(g.Client.ImguiUnderPointer());
        OpenAt(g, 600, 300, "второе", () => [MenuItem("б", () => { })]);
        Assert.Contains("второе", g.Texts);
        Assert.DoesNotContain("первое", g.Texts);
        // Asking twice for one colour must give the same style object, and no colour gives the
        // ordinary row style.
        Assert.Same(g.Client.ImguiMenuStyle("#123456"), g.Client.ImguiMenuStyle("#123456"));
        Assert.Same(g.Client.стСтрока, g.Client.ImguiMenuStyle(null));
    }
}
