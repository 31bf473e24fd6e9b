/*
 * Opens the "fighters" window over a BaySky snapshot and checks its rows, its buttons and loading
 * by drag. Open builds the rig, Rows finds tube rows by their drop target and hangar rows by their
 * drag source, and clicks or Drag act on the centres of those elements. A render replaces the row
 * elements, so tests look rows up again after a change, and compare references to tell whether a
 * render has happened. Bay changes are simulated by putting a changed clone of the snapshot into
 * the client and letting time pass. A render must wait while a drag or a press is under way.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The fighters window over the stand-in's carrier: heads, rows by tube state, the phone's extras, and loading by drag.</summary>
public class FightersWindowTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private static MenuRig Open(StandInFixture f, JsonObject sky, params string[] args)
    {
        var rig = new MenuRig(f, sky, 1280, args);
        rig.Client.UiWindowsMake();
        rig.Client.ShowUiWindow("fighters", true);
        rig.Host.Frames(2);
        return rig;
    }

    private static UiElement Body(MenuRig rig) => rig.Client.uiWindows["fighters"].body!;

    /// <summary>
    /// An element's own text comes before its children's, so the list follows the tree and
    /// texts[0], texts[1] and texts[^1] are the heads and the closing hint.
    /// </summary>
    private static string[] Texts(UiElement e)
    {
        var all = new List<string>();
        void Walk(UiElement x)
        {
            if (x.GetComponent<Text>() is { } t) all.Add(t.Value);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return all.ToArray();
    }

    /// <summary>
    /// Formatted numbers may be grouped with a no-break or narrow no-break space; both become plain
    /// spaces so that the expected strings can be typed normally.
    /// </summary>
    private static string Spaced(string t) => t.Replace('\u00a0', ' ').Replace('\u202f', ' ');

    /// <summary>
    /// Looks only at the body's direct children, in their order, so an index into the result is the
    /// tube's number or the hangar row's place.
    /// </summary>
    private static List<UiElement> Rows<T>(MenuRig rig) where T : class =>
        Body(rig).Children.Where(r => r.GetComponent<T>() != null).ToList();

    [Fact]
    public void HeadsRowsAndButtonsFollowTheBay()
    {
        using var rig = Open(f, BaySky.Snapshot(f));
        var c = rig.Client;
        Assert.Equal("истребители", c.uiWindows["fighters"].title!.Value);
        var texts = Texts(Body(rig));
        Assert.Equal("пусковые трубы: 4", texts[0]);
        Assert.Equal("лёгкие 2/2 · тяжёлые 1/1 · поддержки 0/1", texts[1]);

        var tubes = Rows<FighterDropTarget>(rig);
        Assert.Equal(4, tubes.Count);
        string[] Buttons(UiElement row) => row.Children.Where(e => e.Name == "button").Select(b => Texts(b)[0]).ToArray();
        // Tube 0 is ready and can be launched or unloaded, tube 1 has its squadron out and can
        // only recall it, and tube 2 is refuelling and offers nothing.
        Assert.Equal(new[] { "выпустить", "разгрузить" }, Buttons(tubes[0]));
        Assert.Equal(new[] { "вернуть" }, Buttons(tubes[1]));
        Assert.Empty(Buttons(tubes[2]));
        Assert.Contains("<b>Молот</b>\nтяжёлый · 2/3 · заправка 1:15", Texts(tubes[2]));
        Assert.Contains("пусто — перетащите сюда истребитель", Texts(tubes[3]));

        Assert.Contains("в ангаре", texts);
        Assert.Contains("5 900 / 12 000 кг", texts.Select(t => Spaced(t)));
        var hangar = Rows<FighterDragSource>(rig);
        Assert.Equal(new[] { "<b>Жало</b>\nлёгкий · 8 шт.", "<b>Туман</b>\nподдержка · глушение · 3 шт." }, hangar.Select(r => Texts(r)[0]));
        Assert.Equal("перетащите истребитель из ангара на пустую трубу, чтобы зарядить её", texts[^1]);
    }

    [Theory]
    [InlineData(2.5, 100.0, "2 / 100 кг", 0.025f)]
    [InlineData(3.5, 100.0, "4 / 100 кг", 0.035f)]
    [InlineData(250.0, 100.0, "250 / 100 кг", 1f)]
    [InlineData(40.0, 0.0, "40 / 0 кг", 0f)]
    [InlineData(40.0, -5.0, "40 / -5 кг", 0f)]
    public void TheHangarHeadRoundsHalvesToEvenAndTheBarStaysInItsBox(double mass, double capacity, string head, float share)
    {
        var sky = BaySky.Snapshot(f);
        sky.Bay()["mass_kg"] = mass;
        sky.Bay()["hangar_kg"] = capacity;
        // With heavy at 0 and support missing, both kinds drop out of the head, leaving only the
        // light ones.
        sky.Bay()["limits"] = new JsonObject { ["light"] = 2, ["heavy"] = 0 };
        using var rig = Open(f, sky);
        var texts = Texts(Body(rig));
        Assert.Contains(head, texts.Select(t => Spaced(t)));
        Assert.Equal("лёгкие 2/2", texts[1]);
        var fill = Body(rig).Children.Single(e => e.Name == "bar").Find("fill")!;
        // The bar uses the unrounded mass, so 2.5 of 100 fills 0.025 although the head says 2. It
        // stops at 1 when the hangar is overfull, and a zero or negative capacity gives an empty
        // bar.
        Assert.Equal(share, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void OnAPhoneATubeWithASquadronGetsItsSelectionAbilityAndOrderButtons()
    {
        var sky = BaySky.Snapshot(f);
        // The squadron's type keeps one ability; the ready tube has no squadron, so no extra row.
        var abilities = (JsonArray)sky.Tube(1)["abilities"]!;
        while (abilities.Count > 1) abilities.RemoveAt(1);
        using var rig = Open(f, sky, "-phone");
        var c = rig.Client;
        var rows = Body(rig).Children.ToList();
        var tubeRow = Rows<FighterDropTarget>(rig)[1];
        // The phone's extra row is a sibling placed right after its tube row, not a child of it,
        // so it is found by position.
        var extra = rows[rows.IndexOf(tubeRow) + 1];
        Assert.Null(extra.GetComponent<FighterDropTarget>());
        // The first button shows the tube's number counted from one, so index 1 reads "2"; the
        // selection below still stores the index 1.
        Assert.Equal(new[] { "2", "1\nпушки", "⋯" }, extra.Children.Select(b => Texts(b)[0]));
        // The row after tube 0 is tube 1 itself, which proves that a tube without a squadron gets
        // no extra row.
        Assert.Same(tubeRow, rows[rows.IndexOf(Rows<FighterDropTarget>(rig)[0]) + 1]);

        rig.Click(BaySky.Centre(extra.Children[0]));
        Assert.Equal(new[] { 1 }, c.fighterSel);
        // The click rendered the body anew, so the old elements are stale and both rows must be
        // found again before the button's colour is read.
        var lit = Rows<FighterDropTarget>(rig)[1];
        var again = Body(rig).Children[Body(rig).Children.ToList().IndexOf(lit) + 1];
        Assert.Equal(Клиент.UI_BUTTON_ON, again.Children[0].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void OpenWithoutABayTheBodyIsEmptyUntilTheBayArrives()
    {
        var sky = BaySky.Snapshot(f);
        var bay = sky.Bay();
        ((JsonObject)sky["pilot"]!).Remove("fighters");
        using var rig = Open(f, sky);
        Assert.Empty(Body(rig).Children);
        Assert.Equal("истребители", rig.Client.uiWindows["fighters"].title!.Value);
        // The bay arrives in a new snapshot object, as a fresh one would, and the short wait lets
        // the open window pick it up without being reopened.
        var next = (JsonObject)sky.DeepClone();
        next["pilot"]!["fighters"] = bay.DeepClone();
        rig.Client.срез = next;
        rig.Host.AdvanceSeconds(0.3);
        Assert.NotEmpty(Rows<FighterDropTarget>(rig));
    }

    /// <summary>
    /// Presses, moves in two steps with a frame after each, and releases at the end. The callback
    /// runs while the button is still held, the only time the ghost and the held-back render can be
    /// observed.
    /// </summary>
    private static void Drag(MenuRig rig, Vector2 from, Vector2 to, Action? during = null)
    {
        var h = rig.Host;
        h.MoveMouse(from.X, from.Y);
        h.Inject(new InputEvent(InputEventKind.MouseDown, from, MouseButton.Left));
        h.Frames(1);
        var mid = (from + to) / 2;
        h.MoveMouse(mid.X, mid.Y);
        h.Frames(1);
        h.MoveMouse(to.X, to.Y);
        h.Frames(1);
        during?.Invoke();
        h.Inject(new InputEvent(InputEventKind.MouseUp, to, MouseButton.Left));
        h.Frames(1);
    }

    [Fact]
    public void DroppingAHangarRowOnATubeLoadsItAndBesideTheRowsSendsNothing()
    {
        using var rig = Open(f, BaySky.Snapshot(f));
        var c = rig.Client;
        // Hangar row 1 is "Туман" and tube 3 is the empty one, which gives the name and tube
        // expected in the body.
        var from = BaySky.Centre(Rows<FighterDragSource>(rig)[1]);
        var to = BaySky.Centre(Rows<FighterDropTarget>(rig)[3]);
        int mark = rig.Mark;
        Drag(rig, from, to, () =>
        {
            // The ghost follows the pointer, above everything on the canvas.
            Assert.NotNull(c.fighterGhost);
            Assert.Equal(to, BaySky.Centre(c.fighterGhost!), new Vector2Near(1));
            // The last child is drawn over its siblings, so this is the check that the ghost is on
            // top.
            Assert.Same(c.fighterGhost, c.uiCanvas!.Children[^1]);
        });
        Assert.Null(c.fighterGhost);
        Assert.Equal("""{"act":"load","tube":3,"name":"Туман","pid":"PID"}""", rig.Received("fighters", mark));

        // Out of the window, below the rows: no drop target, nothing sent, the ghost goes.
        mark = rig.Mark;
        Drag(rig, from, new Vector2(to.X, 700));
        Assert.Null(c.fighterGhost);
        // Time for a wrongly sent load to reach the server before the test claims there was none.
        rig.Host.AdvanceSeconds(0.3);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/fighters");
    }

    [Fact]
    public void ABayChangeDuringADragWaitsUntilItEnds()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = Open(f, sky);
        var c = rig.Client;
        var from = BaySky.Centre(Rows<FighterDragSource>(rig)[0]);
        var first = Rows<FighterDropTarget>(rig)[0];
        // The drag ends below the rows, so it loads nothing, and the changed tube 0 can only come
        // from the snapshot swapped in midway.
        Drag(rig, from, new Vector2(from.X, 700), () =>
        {
            var next = (JsonObject)sky.DeepClone();
            next.Bay()["tubes"]![0] = new JsonObject { ["tube"] = 0, ["name"] = "", ["state"] = "empty" };
            c.срез = next;
            rig.Host.AdvanceSeconds(0.6);
            // The same object after 0.6 seconds means that no render took place; rebuilding would
            // have removed the row being dragged. The change is not lost, as it appears once the
            // button is up.
            Assert.Same(first, Rows<FighterDropTarget>(rig)[0]);
        });
        rig.Host.AdvanceSeconds(0.3);
        Assert.NotSame(first, Rows<FighterDropTarget>(rig)[0]);
        Assert.Contains("пусто — перетащите сюда истребитель", Texts(Rows<FighterDropTarget>(rig)[0]));
    }

    [Fact]
    public void TheRowButtonsAndRecallAllSendTheirBodies()
    {
        var sky = BaySky.Snapshot(f);
        string key = (string)sky.Tube(1)["squadron"]!["key"]!;
        sky["pilot"]!["target"] = "н1";
        using var rig = Open(f, sky);
        var c = rig.Client;
        string Pressed(UiElement button)
        {
            int mark = rig.Mark;
            rig.Click(BaySky.Centre(button));
            return rig.Received("fighters", mark).Replace(key, "KEY");
        }
        // Finds the row at the moment of each call, since an earlier press may have led to a new
        // render.
        UiElement Button(int tube, int n) => Rows<FighterDropTarget>(rig)[tube].Children.Where(e => e.Name == "button").ElementAt(n);
        Assert.Equal("""{"act":"unload","tube":0,"pid":"PID"}""", Pressed(Button(0, 1)));
        Assert.Equal("""{"act":"order","order":"recall","keys":["KEY"],"target":"н1","pid":"PID"}""", Pressed(Button(1, 0)));
        // The window stands over the HUD's row on this screen.
        c.UiShow("fighters", false);
        rig.Host.Frames(1);
        // Recalling everything sends an empty key list and no target field, unlike the row's
        // button, which names its squadron and carries the current target.
        Assert.Equal("""{"act":"order","order":"recall","keys":[],"pid":"PID"}""",
            Pressed(c.fighterRow!.Children.Where(e => e.Name == "button").ElementAt(1)));
    }

    [Fact]
    public void APressHeldOnTheWindowHoldsTheNextRenderUntilItsRelease()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = Open(f, sky);
        var c = rig.Client;
        var first = Rows<FighterDropTarget>(rig)[0];
        // The first button of the ready tube 0 is the launch button.
        var at = BaySky.Centre(first.Children.First(e => e.Name == "button"));
        rig.Host.MoveMouse(at.X, at.Y);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, at, MouseButton.Left));
        var next = (JsonObject)sky.DeepClone();
        // Any change in the bay calls for a new render; the mass is enough and leaves the pressed
        // button's meaning alone.
        next.Bay()["mass_kg"] = 6300;
        c.срез = next;
        rig.Host.AdvanceSeconds(0.6);
        Assert.Same(first, Rows<FighterDropTarget>(rig)[0]);
        int mark = rig.Mark;
        rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, at, MouseButton.Left));
        rig.Host.AdvanceSeconds(0.3);
        // The release has to land on the element that was pressed for the click to count, so the
        // launch arriving shows that the button outlived the change. Launching sends a list of
        // tubes, where unloading sends a single number.
        Assert.Equal("""{"act":"launch","tubes":[0],"pid":"PID"}""", rig.Received("fighters", mark));
        Assert.NotSame(first, Rows<FighterDropTarget>(rig)[0]);
    }

    private sealed class Vector2Near(float by) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= by;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which only a
        /// constant can promise here.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
