/*
 * Checks the order of siblings: layers take precedence over it, and each child's index stays right
 * through changes. The first test moves elements by hand and compares the names in order. The
 * second makes many random moves and checks the indices after each one.
 */
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class SiblingLayerTests
{
    [Fact]
    public void AnElementOfAHigherLayerStaysOverSiblingsMadeRaisedOrHungLater()
    {
        using var ui = new UiFixture();
        var top = ui.Box(ui.Canvas, "top", 0, 0, 200, 200);
        top.Layer = 1;
        var raised = ui.Box(ui.Canvas, "raised", 0, 0, 200, 200);
        var made = ui.Box(ui.Canvas, "made", 0, 0, 200, 200);
        var elsewhere = new UiElement("holder", ui.Canvas);
        var hung = ui.Box(elsewhere, "hung", 0, 0, 200, 200);
        raised.SetAsLastSibling();
        hung.SetParent(ui.Canvas);
        // First only within its own layer: "top" is alone in layer 1, so it stays behind the
        // base-layer siblings in the list and therefore over them on screen.
        top.SetAsFirstSibling();
        Assert.Equal(["made", "holder", "raised", "hung", "top"], ui.Canvas.Children.Select(e => e.Name));
        ui.Host.Frames();
        Assert.Same(top, ui.Ui.Events.Raycast(new(100, ui.Host.Engine.Backend.ScreenHeight - 100)));

        // Within a layer the order is the siblings' own; back in the base layer it is raised there.
        var over = ui.Box(ui.Canvas, "over", 0, 0, 10, 10);
        over.Layer = 2;
        // An index past the end is cut to the end of the element's own layer, so "made" stops
        // below "top" and "over".
        made.SetSiblingIndex(int.MaxValue);
        top.Layer = 0;
        Assert.Equal(["holder", "raised", "hung", "made", "top", "over"], ui.Canvas.Children.Select(e => e.Name));
    }

    [Fact]
    public void EverySiblingKnowsWhereItStandsThroughMovesComingsAndGoings()
    {
        using var ui = new UiFixture();
        var list = new UiElement("list", ui.Canvas);
        var other = new UiElement("other", ui.Canvas);
        var rows = Enumerable.Range(0, 12).Select(i => new UiElement("r" + i, list)).ToList();
        // The fixed seed repeats the same steps on each run.
        var rnd = new Random(3);
        for (int step = 0; step < 400; step++)
        {
            var row = rows[rnd.Next(rows.Count)];
            switch (rnd.Next(5))
            {
                // Next() excludes its bound, so the index can reach ChildCount + 1, past the last
                // valid place.
                case 0: row.SetSiblingIndex(rnd.Next(list.ChildCount + 2)); break;
                case 1: row.SetAsFirstSibling(); break;
                case 2: row.SetParent(row.Parent == list ? other : list); break;
                // A new row replaces the destroyed one, so there are always 12 to choose from.
                case 3: row.DestroyImmediate(); rows.Remove(row); rows.Add(new UiElement("n" + step, list)); break;
                default: row.SetAsLastSibling(); break;
            }
            // Both parents are checked, since a move between them shifts the indices in the one
            // left and adds one in the other.
            foreach (var parent in new[] { list, other })
                for (int i = 0; i < parent.ChildCount; i++) Assert.Equal(i, parent.GetChild(i).GetSiblingIndex());
        }
    }
}
