/*
 * Tests automatic layout: how groups, options and spaces place controls, how layout follows
 * content that changes on a click, and how a scroll view scrolls and clips. The OnGui bodies save
 * the rectangles from GetLastRect in captured locals, which every pass overwrites, so the
 * assertions see those of the last pass. Rectangles are local to their area, and clicks are given
 * in screen coordinates, which is why the tests add the area's corner or subtract the scroll.
 */
using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class LayoutTests
{
    /// <summary>
    /// Much wider than the 300-unit area, so the label has to wrap.
    /// </summary>
    private const string Long = "Длинная строка описания, которая не помещается в одну строку и переносится по словам.";

    [Fact]
    public void GroupsStackControlsWithOptionsFlexibleSpaceAndWrapping()
    {
        using var g = new GuiHost();
        var r = new Rect[8];
        float natural = 0;
        int clicks = 0;
        g.OnGui = () =>
        {
            ImguiLayout.BeginArea(new Rect(10, 10, 300, 500));
            ImguiLayout.Label("Заголовок");
            r[0] = ImguiLayout.GetLastRect();
            ImguiLayout.BeginHorizontal();
            if (ImguiLayout.Button("А")) clicks++;
            r[1] = ImguiLayout.GetLastRect();
            // Takes up the row's spare width and so pushes the second button against the right
            // edge, at 300 - 4 = 296.
            ImguiLayout.FlexibleSpace();
            ImguiLayout.Button("Б", ImguiLayout.Width(60));
            r[2] = ImguiLayout.GetLastRect();
            ImguiLayout.EndHorizontal();
            ImguiLayout.Button("широкая");
            r[3] = ImguiLayout.GetLastRect();
            ImguiLayout.Button("узкая", ImguiLayout.ExpandWidth(false));
            r[4] = ImguiLayout.GetLastRect();
            // Width of the text in the button style, which ExpandWidth(false) should yield instead
            // of the full row.
            natural = Imgui.Skin.Button.CalcSize("узкая").X;
            ImguiLayout.Label(Long);
            r[5] = ImguiLayout.GetLastRect();
            r[6] = ImguiLayout.GetRect("знак", Imgui.Skin.Label, ImguiLayout.Height(40));
            ImguiLayout.Space(20);
            ImguiLayout.Label("после");
            r[7] = ImguiLayout.GetLastRect();
            ImguiLayout.EndArea();
        };
        g.Frames();

        Assert.Equal(4, r[0].X);
        Assert.Equal(4, r[1].X);
        Assert.Equal(60, r[2].Width);
        Assert.Equal(300 - 4, r[2].XMax);
        // The 300-unit area less a margin of 4 on each side.
        Assert.Equal(292, r[3].Width);
        Assert.Equal(natural, r[4].Width, 0.01);
        float oneLine = r[0].Height;
        // Wrapping shows as a height of at least two lines, with 4 units of slack.
        Assert.True(r[5].Height >= 2 * oneLine - 4, $"wrapped label {r[5].Height} high, a line is {oneLine}");
        Assert.Equal(292, r[5].Width);
        Assert.Equal(40, r[6].Height);
        // Each entry must start at or below the end of the one before. Entry 2 is left out because
        // it shares a row with entry 1; entry 7 is checked below together with its extra 20 units.
        for (int i = 1; i < 7; i++)
            if (i != 2) Assert.True(r[i].Y >= r[i - 1].YMax, $"entry {i} at {r[i]} overlaps {r[i - 1]}: {string.Join(" ", r)}");
        Assert.True(r[7].Y >= r[6].YMax + 20);

        // The area's corner is the local origin: a click at screen (10 + x, 10 + y) hits the button.
        g.Click(10 + r[1].Center.X, 10 + r[1].Center.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ContentThatChangesAfterAClickGetsAFreshLayoutBeforeTheRepaint()
    {
        using var g = new GuiHost();
        bool open = false;
        Rect after = default;
        g.OnGui = () =>
        {
            ImguiLayout.BeginArea(new Rect(0, 0, 300, 400));
            // The click flips the flag in the middle of an event pass, so the three labels appear
            // without a place in the layout made before it. Repainting with that old layout would
            // leave the last label where it was.
            if (ImguiLayout.Button("раскрыть")) open = !open;
            if (open) for (int i = 0; i < 3; i++) ImguiLayout.Label("строка " + i);
            ImguiLayout.Label("низ");
            after = ImguiLayout.GetLastRect();
            ImguiLayout.EndArea();
        };
        g.Frames();
        float closedY = after.Y;
        var button = g.TextBounds("раскрыть");
        g.Click(button.Center.X, button.Center.Y);
        Assert.True(open);
        Assert.True(after.Y > closedY + 40, $"the last label stayed at {after.Y}");
        // The text was drawn where the new rectangle lies, so repaint and layout agree.
        Assert.InRange(g.TextBounds("низ").Y - after.Y, 0, 4);
    }

    [Fact]
    public void ScrollViewScrollsByWheelClampsAndClipsItsContent()
    {
        using var g = new GuiHost();
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        g.OnGui = () =>
        {
            ImguiLayout.BeginArea(new Rect(0, 0, 200, 100));
            // The view returns its new position, which must be stored and passed back or scrolling
            // would have no effect.
            scroll = ImguiLayout.BeginScrollView(scroll);
            for (int i = 0; i < 20; i++)
                if (ImguiLayout.Button("строка " + i, ImguiLayout.Height(20))) clicked.Add(i);
            ImguiLayout.EndScrollView();
            ImguiLayout.EndArea();
        };
        g.Frames(2);
        Assert.Contains("строка 0", g.Backend.Texts);
        // Row 10 starts at 3 + 10 × 23 = 233, well below the 100-unit view.
        Assert.DoesNotContain("строка 10", g.Backend.Texts);
        // The bar takes room from the content once the content is taller than the view.
        var first = g.Backend.Drawn.Where(d => d.Texture == "gui.button").Max(d => d.Bounds.XMax);
        Assert.True(first <= 200 - 10, $"buttons reach {first}");
        Assert.Contains(g.Backend.Drawn, d => d.Texture == "gui.scrollbar.thumb");

        g.Host.MoveMouse(50, 50);
        g.Host.Wheel(-2);
        Assert.Equal(2 * GuiContext.WheelStep, scroll.Y);
        // Rows are 20 high with 3 between: row 2 starts at 3 + 2 × 23 = 49, i.e. at 49 − 60 on screen.
        g.Click(50, 49 - 60 + 10 + 23);
        Assert.Equal([3], clicked);

        g.Host.Wheel(-100);
        float content = 3 + 20 * 23;
        // The wheel asks for far more than there is, so the position stops where the content's end
        // meets the view's: 463 - 100 = 363.
        Assert.Equal(content - 100, scroll.Y, 1);
        Assert.Contains("строка 19", g.Backend.Texts);
        Assert.DoesNotContain("строка 0", g.Backend.Texts);
        // Text near the edge must be cut to the view, so its clip may not extend past the area's
        // 200 by 100.
        var clip = g.Backend.Drawn.First(d => d.Text == "строка 19").Clip!.Value;
        Assert.True(clip.YMax <= 100 && clip.XMax <= 200);
    }
}
