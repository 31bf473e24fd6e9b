/*
 * Checks the draw commands that lines and triangles leave in the headless backend: their order
 * among images and texts, how neighbouring shapes merge, and how scale and groups affect them.
 * Each test issues draws from OnGui, runs one frame and compares the recorded commands with bounds
 * worked out by hand.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class DrawOrderTests
{
    [Fact]
    public void LinesAndTrianglesKeepTheirPlaceAmongImagesAndTexts()
    {
        var g = new GuiHost();
        using var _ = g;
        var white = Texture.White;
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1, 0.5f);
        g.OnGui = () =>
        {
            Imgui.DrawTexture(new Rect(0, 0, 100, 100), white);
            Imgui.DrawLine(new Vector2(10, 10), new Vector2(90, 10), red, 2);
            Imgui.DrawTriangle(new Vector2(10, 20), new Vector2(90, 20), new Vector2(50, 80), blue);
            Imgui.Label(new Rect(0, 0, 200, 30), "метка");
            // A line without length must add nothing; otherwise the last command's bounds would
            // reach up to y 50.
            Imgui.DrawLine(new Vector2(0, 50), new Vector2(0, 50), red);
            Imgui.DrawLine(new Vector2(0, 90), new Vector2(100, 90), red);
        };
        g.Frames();
        var drawn = g.Backend.Drawn;
        Assert.Equal([DrawKind.Quad, DrawKind.Triangles, DrawKind.Text, DrawKind.Triangles], drawn.Select(d => d.Kind));
        // The line and the triangle after it share one command: six vertices of the line, three of the triangle.
        var shapes = drawn[1];
        Assert.Equal(9, shapes.Points!.Length);
        // The line is 2 thick around y 10, so it starts at 9; the triangle reaches down to 80.
        Assert.Equal(Rect.FromMinMax(10, 9, 90, 80), shapes.Bounds);
        Assert.Equal(red, shapes.Color);
        // The default thickness is 1, half a unit on either side of y 90.
        Assert.Equal(Rect.FromMinMax(0, 89.5f, 100, 90.5f), drawn[3].Bounds);
    }

    [Fact]
    public void ShapesFollowTheGuiMatrixAndStayInTheirGroupsClip()
    {
        var g = new GuiHost();
        using var _ = g;
        g.OnGui = () =>
        {
            Imgui.Scale = 2;
            Imgui.BeginGroup(new Rect(100, 100, 50, 50));
            Imgui.DrawTriangle(new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10), Color.White);
            // This one lies wholly outside the 50 by 50 group, so it must leave no command, which
            // Assert.Single confirms.
            Imgui.DrawTriangle(new Vector2(300, 300), new Vector2(310, 300), new Vector2(300, 310), Color.White);
            Imgui.EndGroup();
        };
        g.Frames();
        var d = Assert.Single(g.Backend.Drawn);
        // Scale 2 doubles both the group's corner, 100 to 200, and the triangle's side, 10 to 20.
        Assert.Equal(Rect.FromMinMax(200, 200, 220, 220), d.Bounds);
        Assert.Equal(new Rect(200, 200, 100, 100), d.Clip);
    }
}
