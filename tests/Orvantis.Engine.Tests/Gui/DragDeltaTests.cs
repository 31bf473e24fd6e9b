/*
 * Checks that mouse drag events report their movement since the previous one, divided by the GUI
 * scale, by collecting the deltas while GuiHost drags in equal steps.
 */
using System.Numerics;
using Orvantis.Engine.Gui;

namespace Orvantis.Engine.Tests.Gui;

public class DragDeltaTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void EveryDragEventCarriesItsMovementInGuiUnits(float scale)
    {
        using var g = new GuiHost();
        var deltas = new List<Vector2>();
        g.OnGui = () =>
        {
            Imgui.Scale = scale;
            if (GuiHost.Pass == GuiEventType.MouseDrag) deltas.Add(GuiEvent.Current!.Delta);
        };
        g.Frames();
        // The way is (60, 30) in three steps, so (20, 10) pixels each: (10, 5) units at scale 2.
        g.Drag(100, 100, 160, 130, steps: 3);
        // The release's own move to where the pointer already is carries nothing.
        Assert.Equal([new Vector2(20, 10) / scale, new Vector2(20, 10) / scale, new Vector2(20, 10) / scale, Vector2.Zero], deltas);
    }
}
