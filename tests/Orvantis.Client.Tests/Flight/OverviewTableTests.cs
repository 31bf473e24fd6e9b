using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The overview window and its table on a signed-in client over the test's own snapshot; orders go to the stand-in.</summary>
public class OverviewTableTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // Four ships and a rock around, two places; "н1" twice. Locks: н2 whole, the rock 0.375, н1 0.125.
    private static JsonObject Sky(string pid, double rockKm = 8, bool docked = false) => JsonNode.Parse("""
    {
      "pilot": {"docked": DOCKED, "surface": ""},
      "overview": {"system": "Ардена", "points": [
        {"name": "Станция", "category": "станция", "owner": "", "km": 12},
        {"name": "Врата", "category": "гейт", "km": 3, "to": "Сельмар"}
      ]},
      "around": [
        {"key": "н1", "name": "Кречет", "category": "корабль", "side": "игрок", "what": "Сокол", "km": 5, "speed": 100.5, "signature": 0, "angular": 0},
        {"key": "н2", "name": "Борей", "category": "корабль", "hostile": true, "criminal": true, "targets_me": true, "what": "Кондор", "km": 2, "speed": 50, "signature": 40, "angular": 0.0125, "radial": -12.5},
        {"key": "камень7", "name": "Руда", "category": "камень", "km": ROCK},
        {"key": "н1", "name": "Двойник", "category": "корабль", "side": "игрок", "km": 9}
      ],
      "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "locks": {"н2": 1, "камень7": 0.375, "н1": 0.125}}]}
    }
    """.Replace("PID", pid).Replace("ROCK", rockKm.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("DOCKED", docked ? "true" : "false"))!.AsObject();

    /// <summary>
    /// The column choice is stored in the preferences before the windows are made, so the table is
    /// built with it. The default argument turns on the six optional columns that the cell checks
    /// read; "{}" names none of them. The tick fills the rows and the frame after it lets the host
    /// lay them out. The caller owns the rig and disposes it.
    /// </summary>
    private MenuRig Open(string cols = "{\"type\":true,\"speed\":true,\"signature\":true,\"side\":true,\"angular\":true,\"radial\":true}")
    {
        var rig = new MenuRig(f, Sky(f.Pid));
        rig.Host.Engine.Prefs.SetString("overview_cols", cols);
        rig.Client.UiWindowsMake();
        rig.Client.OverviewTick();
        rig.Host.Frames(1);
        return rig;
    }

    /// <summary>
    /// Reads the order from the list's children as they stand, which is the order on screen.
    /// Inactive children are left out because they are not part of the visible table. A row is
    /// named by its object's key, so two objects sharing a key both appear as "н1" here, although
    /// overviewRows holds them under different keys.
    /// </summary>
    private static string[] Order(Клиент c) => c.overviewList!.Children.Where(r => r.ActiveSelf).Select(r => r.Name).ToArray();

    /// <summary>
    /// Throws when the row has no cell of that key, so the column has to be turned on for the rig
    /// being read.
    /// </summary>
    private static string Cell(OverviewRowView r, string key) => r.cells[key].Value;

    /// <summary>
    /// Checks the default table cell by cell. The snapshot is chosen so that halves, zeros, absent
    /// fields and a repeated key all occur in it.
    /// </summary>
    [Fact]
    public void RowsHoldEveryObjectOnceWithTheirCellsTintsAndLocks()
    {
        using var rig = Open();
        var c = rig.Client;
        // Nearest first, points mixed with ships: 2, 3, 5, 8, 9 and 12 km.
        Assert.Equal(["н2", "т:Врата", "н1", "камень7", "н1", "т:Станция"], Order(c));
        // The second object with the key "н1" is stored as "н1 " with a trailing space, so both
        // keep a row of their own in the dictionary.
        Assert.Equal(new HashSet<string> { "н1", "н1 ", "н2", "камень7", "т:Врата", "т:Станция" }, c.overviewRows.Keys.ToHashSet());

        var n1 = c.overviewRows["н1"];
        Assert.Equal("Кречет", n1.name!.Value);
        // A half goes to the even neighbour: a lock of 0.125 is 12.5 and reads 12%, while 0.375
        // below is 37.5 and reads 38%. The speed of 100.5 becomes 100 by the same rule. A
        // signature of 0 leaves its cell empty, yet an angular speed of 0 is written as "0".
        Assert.Equal("12%", Cell(n1, "lock"));
        Assert.Equal("", Cell(n1, "signature"));
        Assert.Equal("0", Cell(n1, "angular"));
        Assert.Equal("100", Cell(n1, "speed"));
        Assert.Equal("5 км", Cell(n1, "km"));
        Assert.False(n1.lockIcon!.Element.ActiveSelf);
        Assert.Equal("38%", Cell(c.overviewRows["камень7"], "lock"));

        // A hostile criminal that targets me: the crossed swords drawn, the red tint, the red outline, locked.
        var n2 = c.overviewRows["н2"];
        // A finished lock, 1 in the snapshot, is shown by the icon alone and its text stays empty.
        Assert.Equal("", Cell(n2, "lock"));
        Assert.True(n2.lockIcon!.Element.ActiveSelf);
        // The glyph's text is empty because the picture is a child element named "drawn"; checking
        // the text alone would not tell whether anything is shown.
        Assert.Equal("", n2.glyph!.Value);
        Assert.Contains(n2.glyph.Element.Children, ch => ch.Name == "drawn" && ch.ActiveSelf);
        Assert.Equal("40", Cell(n2, "signature"));
        Assert.Equal("0.0125", Cell(n2, "angular"));
        Assert.Equal("-12", Cell(n2, "radial"));
        var tint = Клиент.UiHex("#ff5252") with { A = 0.14f };
        Assert.Equal(tint, n2.back!.Color);
        Assert.True(n2.frame!.Enabled);
        Assert.Equal(Клиент.UiHex("#6b3030"), n2.frame.EffectColor);

        var station = c.overviewRows["т:Станция"];
        // The owner in the snapshot is an empty string, and the cell then says "вольная" instead
        // of ending after the separator.
        Assert.Equal("станция · вольная", Cell(station, "type"));
        Assert.Equal("▣", station.glyph!.Value);
        Assert.Equal("", Cell(station, "lock"));
    }

    /// <summary>
    /// Equal values keep the order of the around list, with the points after it, in both
    /// directions: a descending sort is not the ascending one turned over. By lock, т:Станция and
    /// т:Врата both count as 0 and stand in the same order in the first two cases. A key no column
    /// has sorts by distance: descending gives 12, 9, 8, 5, 3 and 2 km.
    /// </summary>
    [Theory]
    [InlineData("lock", true, "т:Станция т:Врата н1 н1 камень7 н2")]
    [InlineData("lock", false, "н2 камень7 н1 н1 т:Станция т:Врата")]
    [InlineData("type", true, "т:Врата камень7 н2 н1 н1 т:Станция")]
    [InlineData("speed", false, "н1 н2 камень7 н1 т:Станция т:Врата")]
    [InlineData("нет такой", false, "т:Станция н1 камень7 н1 т:Врата н2")]
    public void SortKeysAndDirectionsKeepEqualValuesInSnapshotOrder(string key, bool up, string order)
    {
        using var rig = Open();
        var c = rig.Client;
        c.overviewSortKey = key;
        c.overviewSortUp = up;
        // The sort fields are set directly, past the header clicks, so the remembered layout is
        // emptied by hand before the tick that has to apply them.
        c.overviewLayout = "";
        c.OverviewTick();
        Assert.Equal(order, string.Join(" ", Order(c)));
    }

    /// <summary>
    /// Row objects are compared by reference, because keeping them is the point: a changed value or
    /// place must reuse the row, and only a changed layout may replace it.
    /// </summary>
    [Fact]
    public void ARowIsKeptWhenItsValuesChangeMovedWhenItsPlaceDoesAndRebuiltWithTheLayout()
    {
        using var rig = Open("{}");
        var c = rig.Client;
        var rock = c.overviewRows["камень7"];
        var n2 = c.overviewRows["н2"];
        string look = n2.look;

        // At 7 km the rock still lies between the ships at 5 and 9 km, so its index stays 3 and
        // only its text changes. The ship н2 did not change, so its look string must be the same
        // as before.
        c.срез = Sky(f.Pid, rockKm: 7);
        rig.Host.Frames(1);
        c.OverviewTick();
        Assert.Same(rock, c.overviewRows["камень7"]);
        Assert.Equal("7 км", Cell(rock, "km"));
        Assert.Equal(3, rock.rect!.GetSiblingIndex());
        Assert.Equal(look, n2.look);

        // At 1 km the rock is nearer than н2 at 2 km, so the same row object has to move to the
        // front.
        c.срез = Sky(f.Pid, rockKm: 1);
        rig.Host.Frames(1);
        c.OverviewTick();
        Assert.Same(rock, c.overviewRows["камень7"]);
        Assert.Equal(0, rock.rect!.GetSiblingIndex());

        // A dragged grip: the first drag fixes the name column, no column is narrower than 24; the end rebuilds the rows.
        rig.Client.uiSystem!.ResolveLayout();
        var nameHead = c.overviewHead!.Children.First(h => h.Name == "name");
        var kmHead = c.overviewHead.Children.First(h => h.Name == "km");
        float nameWidth = nameHead.Rect.Width;
        Assert.True(nameWidth > 24);
        // The drag asks for a width of 10 and gets the minimum, 24. The name column stretches
        // until then; the drag stores the width it had on screen and sets its flexible width to 0,
        // so it does not grow to take up the room the other column gave away.
        c.OverviewColumnDragged("km", kmHead, nameHead, 10);
        Assert.Equal(24, c.overviewWidths!["km"]);
        Assert.Equal(nameWidth, c.overviewWidths["name"]);
        Assert.Equal(0, nameHead.GetComponent<LayoutElement>()!.FlexibleWidth);
        c.OverviewColumnDragDone();
        // The widths reach the preferences by the end of the drag. The tick after it makes new
        // rows, hence NotSame for a rock that survived both snapshot changes.
        Assert.Contains("\"km\":24", rig.Host.Engine.Prefs.GetString("overview_widths", ""));
        c.OverviewTick();
        Assert.NotSame(rock, c.overviewRows["камень7"]);
    }

    /// <summary>
    /// Covers the list that builds rows only for the part in view. The distance is the index plus
    /// one, so the sorted order is the index order, and the visible keys can be predicted from
    /// their count alone.
    /// </summary>
    [Fact]
    public void AListLongerThanTheViewBuildsTheRowsInViewAndScrollsThroughEveryObject()
    {
        var rocks = string.Join(",", Enumerable.Range(0, 300).Select(i =>
            $$"""{"key": "к{{i}}", "name": "Камень {{i}}", "category": "камень", "km": {{i + 1}}}"""));
        var sky = JsonNode.Parse("""
            {"pilot": {"docked": false, "surface": ""}, "overview": {"system": "Ардена", "points": []}, "around": [ROCKS],
             "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0}]}}
            """.Replace("ROCKS", rocks).Replace("PID", f.Pid))!.AsObject();
        using var rig = new MenuRig(f, sky);
        rig.Host.Engine.Prefs.SetString("overview_cols", "{}");
        var c = rig.Client;
        c.UiWindowsMake();
        c.OverviewTick();
        rig.Host.Frames(2);

        Assert.Equal(300, c.OverviewListed);
        // The number of rows depends on the height of the window, so it is only held to a range:
        // far below 300, yet enough to fill a view.
        int shown = c.overviewRows.Count;
        Assert.InRange(shown, 10, 40);
        Assert.Equal(Enumerable.Range(0, shown).Select(i => "к" + i), Order(c));
        // As tall as every row would make it: the rows out of view stand as padding.
        float step = c.overviewRows["к1"].rect!.Rect.Height + 1;
        Assert.Equal(4 + 300 * step - 1, c.overviewList!.Rect.Height, 1f);

        var pane = c.overviewList.Parent!;
        // Zero is the bottom of the list. The frame after it, with no call to OverviewTick, has to
        // be enough to bring in the last rows.
        pane.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        rig.Host.Frames(1);
        Assert.Contains("к299", c.overviewRows.Keys);
        Assert.DoesNotContain("к0", c.overviewRows.Keys);
        var view = pane.ScreenRect;
        var last = c.overviewRows["к299"].rect!.ScreenRect;
        // The last row must lie wholly inside the view, give or take 1, so the padding has put it
        // where the scroll position expects it.
        Assert.InRange(last.Y, view.Y - 1, view.Y + view.Height - last.Height + 1);
        Assert.Equal("300 км", Cell(c.overviewRows["к299"], "km"));
        // The rows that left the view show the objects that came in.
        Assert.InRange(c.overviewList.ChildCount, 1, shown);
    }

    // Values of every kind the readers tell apart: null and missing "what", texts where numbers go
    // and numbers where texts go, the truth of 0, "" and an object, an escaped name, a numeric key.
    private static JsonObject Mixed(string pid) => JsonNode.Parse("""
    {
      "pilot": {"docked": false, "surface": ""},
      "overview": {"system": "Ардена", "points": [{"name": "Станция", "category": "станция", "owner": "Кордон", "km": "4.5"}]},
      "around": [
        {"key": "а1", "name": "Альфа", "category": "корабль", "side": "игрок", "what": null, "km": "0.75", "speed": "120.6", "hostile": 0},
        {"key": "а2", "name": 42, "category": "корабль", "side": "страж Кордона", "hostile": "", "criminal": null, "km": 3, "speed": null, "signature": "12.5", "angular": -0.5, "radial": "x"},
        {"key": "а3", "name": "\"Бета\"", "category": "обломки", "type": "контейнер", "km": 11, "what": "контейнер"},
        {"key": "а4", "name": "Гамма", "category": "обломки", "empty": "да", "km": true, "what": 7},
        {"key": 5, "name": "Пятый", "category": "дрон", "km": 1e1, "my_lock": {}, "what": "дрон"},
        {"key": "ц", "name": "Поле", "category": "cyno", "cyno": "covert", "km": 2},
        {"key": "а6", "name": "Дельта", "category": "корабль", "side": "школа Север", "criminal": "да", "targets_me": 1, "km": 0.5, "speed": 30},
        {"key": "а7", "name": "Эпсилон", "category": "корабль", "side": "объект", "hostile": false, "km": -1, "signature": 0}
      ],
      "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "locks": {"а2": 1, "а1": 0.5}}]}
    }
    """.Replace("PID", pid))!.AsObject();

    /// <summary>
    /// Sorts the table afresh and returns one "key=look" text per visible row. Comparing two such
    /// arrays checks the order and the appearance of the rows at once, without naming the cells.
    /// </summary>
    private static string[] Table(MenuRig rig, string sort, bool up)
    {
        var c = rig.Client;
        c.overviewSortKey = sort;
        c.overviewSortUp = up;
        c.overviewLayout = "";
        c.OverviewTick();
        return Order(c).Select(k => k + "=" + c.overviewRows[k].look).ToArray();
    }

    /// <summary>
    /// The orders show how odd values are read. By km, the texts "0.75" and "4.5" sort as numbers,
    /// and true falls between -1 and 0.5. By signature, an absent value ties with 0 and keeps the
    /// snapshot order, so only а2 with the text "12.5" moves to the end. By name, the number 42
    /// sorts as its text.
    /// </summary>
    [Theory]
    [InlineData("name", true, "а3 а2 а1 а4 а6 ц 5 т:Станция а7")]
    [InlineData("type", false, "т:Станция а1 а2 а6 а7 а3 5 ц а4")]
    [InlineData("side", true, "а3 а4 5 ц т:Станция а1 а7 а2 а6")]
    [InlineData("km", true, "а7 а4 а6 а1 ц а2 т:Станция 5 а3")]
    [InlineData("speed", false, "а1 а6 а2 а3 а4 5 ц а7 т:Станция")]
    [InlineData("signature", true, "а1 а3 а4 5 ц а6 а7 т:Станция а2")]
    public void ObjectsLeftUnreadFillAndSortTheRowsAsTheSameObjectsReadThrough(string sort, bool up, string order)
    {
        const string cols = "{\"type\":true,\"speed\":true,\"signature\":true,\"side\":true,\"angular\":true,\"radial\":true}";
        using var unread = new MenuRig(f, Mixed(f.Pid));
        unread.Host.Engine.Prefs.SetString("overview_cols", cols);
        unread.Client.UiWindowsMake();
        unread.Host.Frames(1);
        var rows = Table(unread, sort, up);
        var c = unread.Client;
        // The name lookup takes texts only: а2 has the number 42 for a name, so the lookup answers
        // with the key, while the table row below still shows "42".
        Assert.Equal("Альфа", c.ИмяКлюча("а1"));
        Assert.Equal("а2", c.ИмяКлюча("а2"));
        var around = c.срез!["around"]!.AsArray();
        // Checked after the table was built, sorted and searched by name: none of that may have
        // turned the objects into nodes, or the comparison below would run the same reading path
        // twice.
        Assert.All(around, o => Assert.True(Engine.Json.JsonUnread.TryElement(o, out _), o!.ToJsonString()));

        var sky = Mixed(f.Pid);
        // Counting its members builds an object's table: the readers then read the nodes.
        Assert.All(sky["around"]!.AsArray(), o => Assert.True(o!.AsObject().Count > 0));
        using var read = new MenuRig(f, sky);
        read.Host.Engine.Prefs.SetString("overview_cols", cols);
        read.Client.UiWindowsMake();
        read.Host.Frames(1);
        // Both clients must agree on the order and the look of the rows; the fixed order below
        // then guards against both being wrong in the same way.
        Assert.Equal(Table(read, sort, up), rows);
        Assert.Equal(order, string.Join(" ", Order(c)));

        var a1 = c.overviewRows["а1"];
        // Below one kilometre the distance turns to metres, 0.75 into 750. The speed text "120.6"
        // is rounded to 121.
        Assert.Equal(("750 м", "121", "50%"), (Cell(a1, "km"), Cell(a1, "speed"), Cell(a1, "lock")));
        Assert.True(a1.frame!.Enabled);
        var a2 = c.overviewRows["а2"];
        // A radial speed that is text but no number, "x", is shown as 0, while the text "12.5" is
        // read as a number.
        Assert.Equal(("42", "12.5", "-0.5", "0"), (a2.name!.Value, Cell(a2, "signature"), Cell(a2, "angular"), Cell(a2, "radial")));
        Assert.Equal("\"Бета\"", c.overviewRows["а3"].name!.Value);
        Assert.Equal("7", Cell(c.overviewRows["а4"], "type"));
        Assert.Equal("станция · Кордон", Cell(c.overviewRows["т:Станция"], "type"));
        Assert.Equal("4 км", Cell(c.overviewRows["т:Станция"], "km"));
    }

    /// <summary>
    /// Clicks the middle of the row through the host's input, so hit testing is covered too. The
    /// layout is resolved first, since the row may have moved since the last frame and its old
    /// rectangle would send the click elsewhere. Of two rows with one key, the first child is
    /// taken.
    /// </summary>
    private void Tap(MenuRig rig, string key, MouseButton b = MouseButton.Left)
    {
        rig.Client.uiSystem!.ResolveLayout();
        var r = rig.Client.overviewList!.Children.First(x => x.Name == key).ScreenRect;
        rig.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), b);
    }

    /// <summary>
    /// No game time passes between taps unless the test advances it, so here it is the row tapped,
    /// rather than the pause, that decides whether two taps make a double.
    /// </summary>
    [Fact]
    public void ATapSelectsADoubleTapApproachesOrWarpsAndARightClickOpensTheMenu()
    {
        using var rig = Open();
        var c = rig.Client;
        int mark = rig.Mark;
        Tap(rig, "н2");
        Assert.Equal("н2", c.выбор);
        // A tap on another row in between breaks the pair: н2 is tapped twice within the time
        // limit, but not twice running, so no order may go out.
        Tap(rig, "камень7");
        Tap(rig, "н2");
        Assert.Equal("н2", c.выбор);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/order");

        // The second tap of a double neither selects nor locks; the next tap starts over.
        Tap(rig, "н2");
        Assert.Equal("{\"type\":\"сближение\",\"target_key\":\"н2\",\"pid\":\"PID\"}", rig.Received("order", mark));
        // The remembered key is emptied once a double has been used up; otherwise a third quick
        // tap would count as a second double.
        Assert.Equal("", c.overviewLastKey);

        mark = rig.Mark;
        // The same gesture on a point sends a warp by the point's name instead of an approach by
        // key.
        Tap(rig, "т:Станция");
        Assert.Equal("т:Станция", c.выбор);
        Tap(rig, "т:Станция");
        Assert.Equal("{\"point\":\"Станция\",\"km\":0,\"pid\":\"PID\"}", rig.Received("warp", mark));

        // Taps further apart than 0.4 s of game time are two selections.
        mark = rig.Mark;
        Tap(rig, "н1");
        rig.Host.AdvanceSeconds(0.5);
        Tap(rig, "н1");
        // The second tap came too late and was taken as a first one, so its key is still
        // remembered, waiting for a partner.
        Assert.Equal("н1", c.overviewLastKey);

        Tap(rig, "т:Врата", MouseButton.Right);
        Assert.Equal("т:Врата", c.менюКлюч);
        // The pause gives a late order time to arrive before the list of requests is checked for
        // having none.
        rig.Host.AdvanceSeconds(0.5);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/order");
    }

    /// <summary>
    /// OverviewDockHide compares the snapshot's docked flag with what it did before, so the test
    /// calls it once after each change of the snapshot.
    /// </summary>
    [Fact]
    public void DockingHidesBothWindowsAndUndockingBringsBackTheOnesThatWereOpen()
    {
        using var rig = Open();
        var c = rig.Client;
        var overview = c.uiWindows["overview"];
        var settings = c.uiWindows["overview_settings"];
        Assert.True(overview.Open);
        Assert.False(settings.Open);

        c.срез = Sky(f.Pid, docked: true);
        c.OverviewDockHide();
        Assert.False(overview.Open);
        // Hiding for the dock leaves the stored preference at 1: the window is closed for now, but
        // the player's choice to have it open is not overwritten.
        Assert.Equal(1, rig.Host.Engine.Prefs.GetInt("ui_overview_open", 0));

        c.срез = Sky(f.Pid);
        c.OverviewDockHide();
        Assert.True(overview.Open);
        Assert.False(settings.Open);
        // The layout is left empty after the return, which is the state the sorting tests set by
        // hand before a rebuild.
        Assert.Equal("", c.overviewLayout);

        // The opposite pair, overview closed and settings open, shows that the return follows what
        // was open before docking and does not simply open the overview.
        c.UiShow("overview", false);
        c.ShowUiWindow("overview_settings", true);
        c.срез = Sky(f.Pid, docked: true);
        c.OverviewDockHide();
        Assert.False(settings.Open);
        c.срез = Sky(f.Pid);
        c.OverviewDockHide();
        Assert.False(overview.Open);
        Assert.True(settings.Open);
    }

    /// <summary>
    /// Renames by keyboard and by direct call, toggles a category by its button, then resets.
    /// Presets are found by name, so the test follows how the current tab keeps up with a name that
    /// changes, repeats or disappears.
    /// </summary>
    [Fact]
    public void SettingsRenameToggleCategoriesAndResetOnlyThePresets()
    {
        using var rig = Open();
        var c = rig.Client;
        c.ShowUiWindow("overview_settings", true);
        var body = c.uiWindows["overview_settings"].body!;
        rig.Host.Frames(1);

        // The first name field belongs to "всё", the current tab: typed past ten letters, ended with Enter.
        var input = FirstInput(body);
        Assert.Equal(10, input.CharacterLimit);
        rig.Client.uiSystem!.ResolveLayout();
        var r = input.Element.ScreenRect;
        rig.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        input.Text = "";
        // Fourteen characters are typed and the limit of 10 keeps "Всё вокруг". The current tab is
        // stored by name, so the rename has to carry it along.
        rig.Host.Type("Всё вокруг нас");
        rig.Host.Press(Key.Enter);
        Assert.Equal("Всё вокруг", c.overviewPresets![0].name);
        Assert.Equal("Всё вокруг", c.overviewTab);
        Assert.Contains("\"Всё вокруг\"", rig.Host.Engine.Prefs.GetString("overview_presets", ""));
        // A name of blanks only is refused and the old one stays. The next call shows that names
        // are trimmed and may repeat; the current preset is then the first one bearing the name.
        c.OverviewRename(c.overviewPresets[0], "   ");
        Assert.Equal("Всё вокруг", c.overviewPresets[0].name);
        c.OverviewRename(c.overviewPresets[2], " Всё вокруг ");
        Assert.Equal("Всё вокруг", c.overviewPresets[2].name);
        Assert.Same(c.overviewPresets[0], c.OverviewCurrent);

        // A category toggled off and on again goes to the end of the list.
        Press(rig, body, "☑ игроки");
        Assert.DoesNotContain("игроки", c.overviewPresets[0].cats);
        Press(rig, body, "☐ игроки");
        Assert.Equal("игроки", c.overviewPresets[0].cats[^1]);

        // A column is switched off first, to show that the reset touches the presets and leaves
        // the columns alone.
        c.overviewCols!["side"] = false;
        WinKit.ButtonOf(body, "вернуть как было").GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("всё", c.overviewPresets[0].name);
        // The tab still holds the name from before the reset, which no preset bears now, and the
        // current preset falls back to "всё".
        Assert.Equal("Всё вокруг", c.overviewTab);
        Assert.Equal("всё", c.OverviewCurrent.name);
        Assert.False(c.overviewCols["side"]);
    }

    /// <summary>
    /// Goes depth first, parent before children, so the field found is the first in tree order. A
    /// branch without a field ends in the exception, which the loop catches to go on with the next
    /// child; only the outermost call lets it reach the test.
    /// </summary>
    private static InputField FirstInput(UiElement e)
    {
        if (e.GetComponent<InputField>() is { } i) return i;
        foreach (var ch in e.Children)
        {
            try { return FirstInput(ch); }
            catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("no input");
    }

    /// <summary>
    /// The button is looked up by its full label, check mark included, so pressing "☑ игроки" also
    /// asserts that the category was on.
    /// </summary>
    private static void Press(MenuRig rig, UiElement body, string label)
    {
        rig.Client.uiSystem!.ResolveLayout();
        var r = WinKit.ButtonOf(body, label).ScreenRect;
        rig.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
