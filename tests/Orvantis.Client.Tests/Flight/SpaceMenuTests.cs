/*
 * Drives the context menu of the flight view through a MenuRig and checks both what it draws and
 * what it posts. A test adjusts the rig's snapshot first, opens the menu on a key, then presses a
 * row or moves the pointer. Results are read from the client's own fields (the menu's key, its
 * boxes, the open branch, the selection), from the texts drawn, and from the request bodies that
 * arrived after a mark. An empty менюКлюч means the menu is closed. Changes to the scene take
 * effect only when a frame runs, so each change is followed by one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The space context menu over the flight snapshot, its orders posted to the stand-in.</summary>
public class SpaceMenuTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Five rows, with no bar at either end, so it can close any expected list. After Locks, whose
    /// two rows carry their own trailing bar, it makes the seven rows numbered 0 to 6 that the
    /// geometry tests count on: "подойти" is 2, "орбита" 3, "держать" 4.
    /// </summary>
    private const string Common = "подойти|орбита (5 км) ▸|держать дистанцию (5 км) ▸|отрыв|поставить точку (для варпа)";
    private const string Locks = "взять в прицел|снять прицел|";

    /// <summary>Sets a key's distance: a point's km, anything else's km in "around".</summary>
    private static void Distance(MenuRig g, string key, double km)
    {
        // A negative distance keeps whatever the snapshot already holds, which is what -1 in the
        // data asks for. Zero would be written as a real distance.
        if (km < 0) return;
        var snap = g.Client.срез!;
        if (key.StartsWith("т:", StringComparison.Ordinal))
        {
            // Points are matched by name without the two-character "т:" prefix, and the first
            // match wins. A name that is not listed changes nothing and raises no error.
            foreach (var p in (JsonArray)snap["overview"]!["points"]!)
                if ((string)p!["name"]! == key[2..]) { p["km"] = km; break; }
            // A point must not reach the insert below, which is for other keys and puts the new
            // entry ahead of any that already carries the same key.
            return;
        }
        ((JsonArray)snap["around"]!).Insert(0, new JsonObject { ["key"] = key, ["km"] = km });
    }

    /// <summary>
    /// For a point, 150 km still counts as near: the station at 150 keeps the common rows, at 150.5
    /// it loses them and its first row becomes a jump. Other objects keep the common rows when far
    /// and gain a warp row before them, as "н1" does at 151. The first row of a point also changes
    /// with distance, so the gate has one wording at 3, another at 500 and a third at its snapshot
    /// distance.
    /// </summary>
    [Theory]
    [InlineData("т:Станция", -1, "пристыковаться|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("т:Станция", 8, "подлететь и стать|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("т:Станция", 150, "подлететь и стать|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("т:Станция", 150.5, "прыгнуть и стать|разгон|варп (20 км) ▸")]
    [InlineData("т:Врата", -1, "подлететь к гейту|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("т:Врата", 3, "прыгнуть в систему|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("т:Врата", 500, "варп к гейту|разгон|варп (20 км) ▸")]
    [InlineData("т:Планета", -1, "прыгнуть и сесть|разгон|варп (20 км) ▸")]
    [InlineData("т:Планета", 1, "сесть|разгон|варп (20 км) ▸|" + Common)]
    [InlineData("обломки0", -1, "открыть|подлететь и забрать|" + Locks + Common)]
    [InlineData("обломки1", -1, "открыть|забрать всё|" + Locks + Common)]
    [InlineData("обломки1", 400, "открыть|подлететь и забрать|" + Locks + "⇢ варп к объекту|" + Common)]
    [InlineData("камень12", -1, "взять в прицел|копать|" + Common)]
    [InlineData("брошдрон1", -1, "подобрать|" + Common)]
    [InlineData("abandoned_ship:0", -1, "занять корабль|подтянуть захватом|прицепить вагоном|" + Common)]
    [InlineData("Я", -1, "стоп")]
    [InlineData("н1", -1, Locks + Common)]
    [InlineData("н1", 151, Locks + "⇢ варп к объекту|" + Common)]
    [InlineData("д1", -1, Locks + Common)]
    public void TheRowsFollowTheKindAndTheDistance(string key, double km, string rows)
    {
        using var g = new MenuRig(f);
        // Attribute arguments must be constants, while the pilot's id is known only from the
        // running fixture, so "Я" is swapped for it here.
        if (key == "Я") key = f.Pid;
        Distance(g, key, km);
        g.Open(key);
        Assert.Equal(rows, string.Join("|", g.Labels));
        // Labels alone would not prove that anything was painted, so the first one is also looked
        // up among the drawn texts.
        Assert.Contains(g.Labels[0], g.Host.Backend.Texts);
    }

    /// <summary>
    /// The second Open comes without closing the first menu, so the title must follow the new key.
    /// The two titles also show the unit changing: 0 м for the own ship, 12 км for the wreck.
    /// </summary>
    [Fact]
    public void TheTitleIsTheNameAndTheDistanceAndTheOwnShipsMenuIsItsName()
    {
        using var g = new MenuRig(f);
        g.Open(f.Pid);
        Assert.Contains("Мой Буревестник · 0 м", g.Host.Backend.Texts);
        g.Open("обломки0");
        Assert.Contains("обломки Полоз · 12 км", g.Host.Backend.Texts);
    }

    /// <summary>
    /// Bodies are compared as text, so property order and number format count too. Points go out
    /// without their "т:" prefix, "dock" and "gate" send an empty point, and an object that is no
    /// point is warped to by its coordinates, with the point left empty.
    /// </summary>
    [Theory]
    [InlineData("т:Станция", -1, "пристыковаться", "dock", """{"point":"","pid":"PID"}""")]
    [InlineData("т:Врата", -1, "подлететь к гейту", "fly", """{"point":"Врата","pid":"PID"}""")]
    [InlineData("т:Планета", -1, "прыгнуть и сесть", "warp", """{"point":"Планета","km":0,"pid":"PID"}""")]
    [InlineData("т:Врата", 3, "прыгнуть в систему", "gate", """{"point":"","pid":"PID"}""")]
    [InlineData("т:Врата", -1, "разгон", "align", """{"point":"Врата","pid":"PID"}""")]
    [InlineData("т:Врата", -1, "варп (20 км) ▸", "warp", """{"point":"Врата","km":20,"pid":"PID"}""")]
    [InlineData("т:Врата", -1, "подойти", "order", """{"type":"сближение","target_key":"Врата","pid":"PID"}""")]
    [InlineData("т:Врата", -1, "поставить точку (для варпа)", "marks/add", """{"name":"Врата","x":90,"y":195,"pid":"PID"}""")]
    [InlineData("обломки0", -1, "подлететь и забрать", "order", """{"type":"курс","x":100.125,"y":212,"pid":"PID"}""")]
    [InlineData("обломки1", -1, "забрать всё", "scoop", """{"container_no":1,"pid":"PID"}""")]
    [InlineData("обломки1", -1, "снять прицел", "unlock", """{"key":"обломки1","pid":"PID"}""")]
    [InlineData("брошдрон1", -1, "подобрать", "drones/scoop", """{"index":1,"pid":"PID"}""")]
    [InlineData("н1", -1, "взять в прицел", "lock", """{"key":"н1","pid":"PID"}""")]
    [InlineData("н1", -1, "орбита (5 км) ▸", "order", """{"type":"орбита","target_key":"н1","km":5,"pid":"PID"}""")]
    [InlineData("н1", -1, "держать дистанцию (5 км) ▸", "order", """{"type":"держать","target_key":"н1","km":5,"pid":"PID"}""")]
    [InlineData("н1", -1, "отрыв", "order", """{"type":"отрыв","target_key":"н1","pid":"PID"}""")]
    [InlineData("н1", 151, "⇢ варп к объекту", "warp", """{"point":"","x":103,"y":204,"km":0,"pid":"PID"}""")]
    [InlineData("Я", -1, "стоп", "order", """{"type":"стоп","pid":"PID"}""")]
    public void EveryRowSendsItsBodyAndClosesTheMenu(string key, double km, string label, string path, string body)
    {
        using var g = new MenuRig(f);
        if (key == "Я") key = f.Pid;
        Distance(g, key, km);
        g.Open(key);
        // The mark is the number of requests already received. It is taken after opening and
        // before the press, since one fixture serves the whole class and older requests to the
        // same path would otherwise match.
        int mark = g.Mark;
        g.Press(label);
        Assert.Equal("", g.Client.менюКлюч);
        Assert.Equal(body, g.Received(path, mark));
    }

    /// <summary>
    /// This row acts inside the client: it points the inventory at the wreck's node, "c1" for
    /// "обломки1", and opens the window.
    /// </summary>
    [Fact]
    public void OpeningAWrecksContainerShowsTheInventoryOnIt()
    {
        using var g = new MenuRig(f);
        g.Open("обломки1");
        g.Press("открыть");
        Assert.Equal("c1", g.Client.invNode);
        Assert.True(g.Client.WinOpen("inventory"));
    }

    /// <summary>
    /// The screen is 1280 wide, the box 208, the submenu 126, with 8 kept free at the edge. Pointer
    /// 1275 gives 1280 - 208 - 8 = 1064. On the right the submenu starts at box + 206: for 940 that
    /// is 1146, ending at 1272, which just fits. For 1000 it would end at 1332, so it opens at 1000
    /// - 128 = 872 instead.
    /// </summary>
    [Theory]
    // Pointer x → box x and the submenu's x: near the right edge the box moves in and the submenu opens on its left.
    [InlineData(300, 300, 506)]
    [InlineData(1275, 1064, 936)]
    [InlineData(1000, 1000, 872)]
    [InlineData(940, 940, 1146)]
    public void TheBoxStaysOnScreenAndTheSubmenuOpensOnTheSideThatFits(float x, float bx, float sx)
    {
        using var g = new MenuRig(f);
        g.Open("н1", x, 715);
        // Seven rows of 24 plus 30 make a height of 198, so a pointer at 715 pushes the top up to
        // 720 - 198 - 8 = 514. At 200 the box fits and stays at the pointer.
        Assert.Equal(new Rect(bx, 720 - (24 * 7 + 30) - 8, 208, 24 * 7 + 30), g.Client.менюРамка);
        g.Open("н1", x, 200);
        var box = g.Client.менюРамка;
        Assert.Equal(new Rect(bx, 200, 208, 24 * 7 + 30), box);
        // Rows begin 28 below the top of the box, so row 3 starts at 100, and 10 more lands inside
        // it.
        g.Move(box.X + 20, box.Y + 28 + 24 * 3 + 10);
        Assert.Equal("орбита", g.Client.менюВетка);
        // The submenu's top is level with the row that opened it, and its six distances take 24 *
        // 6 + 6 = 150.
        Assert.Equal(new Rect(sx, box.Y + 28 + 24 * 3, 126, 24 * 6 + 6), g.Client.менюПодРамка);
        Assert.Contains("30 км", g.Host.Backend.Texts);
    }

    [Fact]
    public void TheBranchStaysWhileThePointerIsOnEitherBoxAndClosesOutsideBoth()
    {
        using var g = new MenuRig(f);
        g.Open("н1", 300, 200);
        var box = g.Client.менюРамка;
        // Gives a height 10 units inside row i, clear of the borders between rows.
        float Row(int i) => box.Y + 28 + 24 * i + 10;
        g.Move(box.X + 20, Row(3));
        Assert.Equal("орбита", g.Client.менюВетка);
        g.Move(box.X + 20, Row(2)); // "подойти": no table, the branch stays
        Assert.Equal("орбита", g.Client.менюВетка);
        var sub = g.Client.менюПодРамка;
        // With the box at 300 the submenu starts at 506, so this point (526, 445) is right of the
        // box's edge at 508 and below its bottom at 398. Only the submenu can be holding the
        // branch open here.
        g.Move(sub.X + 20, sub.YMax - 5);
        Assert.Equal("орбита", g.Client.менюВетка);
        // Row 4 has a distance table of its own, so hovering it replaces the open branch instead
        // of keeping it.
        g.Move(box.X + 20, Row(4));
        Assert.Equal("держать", g.Client.менюВетка);
        // At x 808 the pointer is past both boxes, the submenu ending at 632. Only the branch
        // closes; the menu itself needs a press, Escape or a lost object.
        g.Move(box.XMax + 300, Row(4));
        Assert.Equal("", g.Client.менюВетка);
        Assert.Equal(default, g.Client.менюПодРамка);
        Assert.Equal("н1", g.Client.менюКлюч);
    }

    [Fact]
    public void AChosenDistanceIsRememberedShownAndSentAndZeroWarpsRightOntoThePoint()
    {
        using var g = new MenuRig(f);
        g.Open("т:Врата");
        var box = g.Client.менюРамка;
        // Row 2 of the gate's menu is the warp row, after the approach and "разгон".
        g.Move(box.X + 20, box.Y + 28 + 24 * 2 + 10);
        Assert.Equal("варп", g.Client.менюВетка);
        int mark = g.Mark;
        g.Press("вплотную");
        Assert.Equal("", g.Client.менюКлюч);
        // The fallback of -1 tells a stored zero from a preference that was never written.
        Assert.Equal(0f, g.Host.Engine.Prefs.GetFloat("дефолт_варп", -1));
        Assert.Equal("""{"point":"Врата","km":0,"pid":"PID"}""", g.Received("warp", mark));

        g.Open("т:Врата");
        // Zero has to survive as a chosen distance; treating it as unset would bring the label
        // back to 20 км.
        Assert.Equal("варп (0 км) ▸", g.Labels[2]);
        mark = g.Mark;
        g.Press("варп (0 км) ▸");
        Assert.Equal("""{"point":"Врата","km":0,"pid":"PID"}""", g.Received("warp", mark));

        g.Open("н1");
        g.Move(g.Client.менюРамка.X + 20, g.Client.менюРамка.Y + 28 + 24 * 4 + 10);
        mark = g.Mark;
        g.Press("15 км");
        Assert.Equal("""{"type":"держать","target_key":"н1","km":15,"pid":"PID"}""", g.Received("order", mark));
        g.Open("н1");
        // Each branch remembers its own distance: holding now shows 15 while the orbit keeps 5.
        Assert.Equal("держать дистанцию (15 км) ▸", g.Labels[4]);
        Assert.Equal("орбита (5 км) ▸", g.Labels[3]);
    }

    [Fact]
    public void OutsidePressEscapeAndAnotherThingAtTheIndexCloseItAndClicksOnItNeverReachSpace()
    {
        using var g = new MenuRig(f);
        var c = g.Client;
        g.Open("н1", 300, 200);
        // The selection differs from the menu's key on purpose: a click leaking through to space
        // would change it and be noticed below.
        c.выбор = "н2";
        // The title strip is no row: nothing happens, and the click does not select or clear in space.
        g.Click(new Vector2(c.менюРамка.X + 100, c.менюРамка.Y + 10));
        Assert.Equal(("н1", "н2"), (c.менюКлюч, c.выбор));
        Assert.True(c.ImguiUnderPointer());

        // The closing press need not be the left button; a middle press outside is enough.
        g.Click(new Vector2(900, 500), MouseButton.Middle);
        Assert.Equal("", c.менюКлюч);

        g.Open("н1");
        // One Escape closes the context menu and opens the эск menu in the same press, so a second
        // is needed to close the latter.
        g.Host.Press(Key.Escape);
        Assert.Equal("", c.менюКлюч);
        Assert.True(c.эскОткрыт);
        g.Host.Press(Key.Escape);
        Assert.False(c.эскОткрыт);

        g.Open("д1");
        ((JsonArray)((JsonObject)g.Scene("fighters")[0]!)["wing"]!["drones"]!).Clear();
        g.Host.Frames(1);
        // The other ship's wing has a д1 too: the key now names that one, which is fine for a server key.
        Assert.Equal("д1", c.менюКлюч);
        // With no wing left on any ship "д1" resolves to nothing, and the next frame closes the
        // menu.
        foreach (var s in g.Scene("fighters")) ((JsonObject)s!).Remove("wing");
        g.Host.Frames(1);
        Assert.Equal("", c.менюКлюч);
    }

    [Fact]
    public void AWreckVanishingAheadOfTheSelectedOneClearsTheSelectionAndClosesItsMenu()
    {
        using var g = new MenuRig(f);
        var c = g.Client;
        // Wreck keys are list positions, so this one is added behind "обломки1", where its removal
        // shifts nothing. The client has to notice when a position starts to mean another wreck.
        g.Scene("wrecks").Add(new JsonObject { ["mass"] = 50, ["whose"] = "Ирбис", ["x"] = 100, ["y"] = 203 });
        g.Scene("abandoned_drones").Add(new JsonObject { ["name"] = "Оса", ["x"] = 100, ["y"] = 203 });
        c.выбор = "обломки1";
        g.Open("обломки1");
        // A frame runs on the full list before each removal, so that the client has seen the
        // selected wreck in its old place.
        g.Host.Frames(1);
        g.Scene("wrecks").RemoveAt(2);
        g.Host.Frames(1);
        Assert.Equal(("обломки1", "обломки1"), (c.выбор, c.менюКлюч));

        // The one ahead goes: "обломки1" would now be Ирбис's container.
        g.Scene("wrecks").Insert(2, new JsonObject { ["mass"] = 50, ["whose"] = "Ирбис", ["x"] = 100, ["y"] = 203 });
        g.Host.Frames(1);
        g.Scene("wrecks").RemoveAt(0);
        g.Host.Frames(1);
        // The selected wreck still exists, now as "обломки0", but the selection does not follow
        // it: both fields are cleared, so no order can go to the wrong container.
        Assert.Equal(("", ""), (c.выбор, c.менюКлюч));

        // Drones are told apart by name, abandoned ships by hull and owner.
        g.Open("брошдрон1");
        g.Scene("abandoned_drones").RemoveAt(0);
        g.Host.Frames(1);
        Assert.Equal("", c.менюКлюч);
        g.Open("abandoned_ship:0");
        ((JsonObject)g.Scene("abandoned_ships")[0]!)["owner"] = "Гранит";
        // Index 0 is still occupied and the list has not moved; the changed owner alone must close
        // the menu.
        g.Host.Frames(1);
        Assert.Equal("", c.менюКлюч);
    }

    [Fact]
    public void WithoutASceneOriginClicksSelectButNeitherOpenAMenuNorSetACourse()
    {
        // The scene holds one foreign ship and no entry for the pilot, which leaves опораЕсть
        // false although "н1" still has a position to click on.
        var snapshot = JsonNode.Parse("""{"pilot": {}, "scene": {"fighters": [{"key": "н1", "name": "Кречет", "x": 2, "y": 0}]}}""")!.AsObject();
        using var g = new MenuRig(f, snapshot);
        var c = g.Client;
        Assert.False(c.опораЕсть);
        var s = c.камера.WorldToScreenPoint(c.ПозицияКлюча("н1")!.Value);
        var ship = new Vector2(s.X, s.Y);
        g.Click(ship, MouseButton.Right);
        Assert.Equal("", c.менюКлюч);
        g.Click(ship);
        Assert.Equal("н1", c.выбор);
        int mark = g.Mark;
        // The first click on empty space clears the selection; the pair at one spot is what must
        // not set a course.
        g.Click(new Vector2(300, 500));
        g.Click(new Vector2(300, 500));
        Assert.Equal("", c.выбор);
        // Absence can be checked only after giving a wave or a posted order a few frames to
        // appear.
        g.Host.Frames(5);
        Assert.Null(c.сцена.Find("волна"));
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/order");
    }

    [Fact]
    public void ARightClickOnAnObjectOpensItsMenuAtThePointerAndOnEmptySpaceClosesIt()
    {
        using var g = new MenuRig(f);
        var c = g.Client;
        var s = c.камера.WorldToScreenPoint(c.ПозицияКлюча("н2")!.Value);
        g.Click(new Vector2(s.X, s.Y), MouseButton.Right);
        Assert.Equal("н2", c.менюКлюч);
        Assert.Equal(new Vector2(s.X, s.Y), c.менюПоз);
        Assert.Contains("Борей · 12 км", g.Host.Backend.Texts);
        // The same button closes the menu when there is nothing under the pointer.
        g.Click(new Vector2(200, 600), MouseButton.Right);
        Assert.Equal("", c.менюКлюч);
    }
}
