using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class ScaleTests
{
    [Fact]
    public void ScaleAppliesToDrawingTextAndTheMouse()
    {
        using var g = new GuiHost(1600, 1200);
        int clicks = 0;
        var seen = new List<Vector2>();
        var inWindow = new List<Vector2>();
        var rect = new Rect(300, 300, 200, 100);
        g.OnGui = () =>
        {
            Imgui.Scale = 2;
            if (GuiEvent.Current!.Type == GuiEventType.MouseDown) seen.Add(GuiEvent.Current.MousePosition);
            if (Imgui.Button(new Rect(10, 10, 100, 30), "Кнопка")) clicks++;
            rect = Imgui.Window(5, rect, _ =>
            {
                if (GuiEvent.Current!.Type == GuiEventType.MouseDown) inWindow.Add(GuiEvent.Current.MousePosition);
                Imgui.DragWindow();
            }, "");
        };
        g.Frames();
        Assert.Equal(800, g.Gui.ScreenWidth);

        var pieces = g.Backend.Drawn.Where(r => r.Texture == "gui.button").Select(r => r.Bounds).ToList();
        Assert.Equal(9, pieces.Count);
        var button = Rect.FromMinMax(pieces.Min(r => r.X), pieces.Min(r => r.Y), pieces.Max(r => r.XMax), pieces.Max(r => r.YMax));
        Assert.Equal(new Rect(20, 20, 200, 60), button);
        // The nine-slice corners keep the border at its size in GUI units: 4 units, 8 pixels.
        Assert.Equal(8, pieces[0].Width);
        var text = g.Backend.Drawn.Single(r => r.Text == "Кнопка");
        Assert.Equal(26, text.Size);

        // Screen (30, 30) is GUI (15, 15): on the button. Screen (220, 70) is GUI (110, 35): just off it.
        g.Click(30, 30);
        g.Click(222, 72);
        Assert.Equal(1, clicks);
        Assert.Equal([new Vector2(15, 15), new Vector2(111, 36)], seen);

        // Inside a window the position is window-local GUI units, and a drag moves by GUI units.
        inWindow.Clear();
        g.Drag(700, 700, 800, 760);
        Assert.Equal(new Vector2(50, 50), inWindow.Single());
        Assert.Equal(new Rect(350, 330, 200, 100), rect);
    }
}
