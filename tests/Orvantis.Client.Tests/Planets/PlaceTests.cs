/*
 * Checks the actions offered where the pilot is: the button column of the current place, the menu
 * items of a surface point, and the menu opened on the ground. Most tests write a pilot record
 * straight into the snapshot of an offline client, then either call the client's method or run
 * frames, and compare the button labels in order. The client's pid is set once in the constructor,
 * before any frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

public sealed class PlaceTests : IDisposable
{
    private readonly Offline _o = new();
    private Клиент C => _o.Client;

    public PlaceTests() => C.pid = "я";

    public void Dispose() => _o.Dispose();

    /// <summary>
    /// A missing column counts as no buttons, and children without a Button are passed over. The
    /// order of the children is kept, so the assertions check the sequence as well as the set.
    /// </summary>
    private static string[] Labels(UiElement? column) =>
        column == null ? [] : [.. column.Children.Select(e => e.GetComponent<Button>()).OfType<Button>().Select(b => Клиент.ButtonText(b)!.Value)];

    /// <summary>
    /// Replaces the whole snapshot, so whatever an earlier call put there is gone and nothing but
    /// the pilot remains.
    /// </summary>
    private void Pilot(string json) => C.срез = new JsonObject { ["pilot"] = JsonNode.Parse(json) };

    private static readonly string Price = Клиент.Cr(1250);

    /// <summary>
    /// The rows differ by one condition at a time. Without entrance_words there is no descend
    /// button even at an entrance, newbie switches the price between "кр." and "KVD", and being at
    /// an entrance replaces the building and lift buttons with undocking. Neither docked nor on a
    /// surface gives an empty column.
    /// </summary>
    public static TheoryData<string, string[]> States() => new()
    {
        { """{"docked": true, "place_kind": "станция"}""", ["отстыковаться"] },
        { """{"docked": true, "place_kind": "планета"}""", ["отстыковаться", "спуститься на поверхность", "походы машин"] },
        { """{"docked": true, "place_kind": "луна"}""", ["отстыковаться", "спуститься на поверхность", "походы машин"] },
        { """{"surface": "Ардена II", "entrance": "Шахта", "entrance_words": {"descend": "в шахту"}, "body_buyback": {"price": 1250}, "newbie": true}""",
            ["в шахту", "забрать вещи с тела — " + Price + " кр.", "отстыковаться"] },
        { """{"surface": "Ардена II", "entrance": "Шахта", "body_buyback": {"price": 1250}, "newbie": false}""",
            ["забрать вещи с тела — " + Price + " KVD", "отстыковаться"] },
        { """{"surface": "Ардена II", "entrance": "Шахта"}""", ["отстыковаться"] },
        { """{"surface": "Ардена II"}""", ["построить здесь", "подняться на станцию"] },
        { """{"docked": false, "surface": ""}""", [] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheColumnOffersWhatThePlaceAllows(string pilot, string[] labels)
    {
        Pilot(pilot);
        // Called directly, so the result does not depend on when a frame would rebuild the column.
        C.PlaceColumn();
        Assert.Equal(labels, Labels(C.placeColumn));
        var r = C.placeColumn!;
        Assert.Equal((new Vector2(72, -44), 240f, new Vector2(0, 1)), (r.AnchoredPosition, r.SizeDelta.X, r.Pivot));
    }

    [Fact]
    public void TheColumnIsRebuiltOnlyForANewSignatureAndEmptiesWithoutAPilot()
    {
        Pilot("""{"docked": true, "place_kind": "станция", "kvd": 5}""");
        _o.Host.Frames(1);
        var first = C.placeColumn!.Children.First();
        C.срез!["pilot"]!["kvd"] = 6;
        // The snapshot is edited in place and срезN is raised with it. The kvd change must keep
        // the same button objects, since a rebuild at each snapshot would destroy a button while
        // it is being pressed.
        C.срезN++;
        _o.Host.Frames(2);
        Assert.True(UiElement.Exists(first));
        C.срез!["pilot"]!["place_kind"] = "планета";
        C.срезN++;
        _o.Host.Frames(1);
        // place_kind is part of the signature, so the old button is destroyed and the planet's
        // three take its place.
        Assert.False(UiElement.Exists(first));
        Assert.Equal(3, Labels(C.placeColumn).Length);
        C.срез = new JsonObject();
        _o.Host.Frames(1);
        Assert.Empty(Labels(C.placeColumn));
    }

    private List<string> Items(string category, bool atEntrance = false)
    {
        Pilot(atEntrance ? """{"surface": "Ардена II", "entrance": "Шахта"}""" : """{"surface": "Ардена II"}""");
        var items = new List<string>();
        // The callback receives a label and an action; the labels are collected and the actions
        // are never run.
        C.SurfacePointItems(new JsonObject { ["category"] = category, ["x"] = 1, ["y"] = 2 }, "Точка", (label, _) => items.Add(label));
        return items;
    }

    /// <summary>
    /// "к причалу" is offered for an entrance while the pilot is not already at one. Categories
    /// outside the drivable ones, the empty one included, keep just the way back up.
    /// </summary>
    [Theory]
    [InlineData("вход", false, "к причалу|подъехать|турбо|подняться на станцию")]
    [InlineData("вход", true, "подъехать|турбо|подняться на станцию")]
    [InlineData("станция", false, "подъехать|турбо|подняться на станцию")]
    [InlineData("пояс", false, "подъехать|турбо|подняться на станцию")]
    [InlineData("строение", false, "подъехать|турбо|подняться на станцию")]
    [InlineData("маяк", false, "подняться на станцию")]
    [InlineData("", false, "подняться на станцию")]
    public void PointItemsFollowTheCategory(string category, bool atEntrance, string labels) =>
        Assert.Equal(labels.Split('|'), Items(category, atEntrance));

    /// <summary>
    /// The origin is added to the scene point and y is then negated: -(-2.341 - 50) = 52.341,
    /// rounded to 52.34. In the second row 0.125 goes to the even 0.12 and -0.375 to the even
    /// -0.38.
    /// </summary>
    [Theory]
    [InlineData(1.234f, -2.341f, 100, -50, 101.23, 52.34)]
    [InlineData(0.125f, 0.375f, 0, 0, 0.12, -0.38)]
    public void TheGroundMenuRoundsTheWorldPointToTwoDecimalsHalvesToEven(float sx, float sy, double ox, double oy, double x, double y)
    {
        C.опора = new Д2(ox, oy);
        Assert.Equal((x, y), C.GroundMenuWorld(new Vector2(sx, sy)));
    }

    [Fact]
    public void TheGroundMenuOpensOnlyOnASurfaceAndClosesOnAPressElsewhereOrInSpace()
    {
        Pilot("""{"docked": true}""");
        // Two conditions are tried one at a time: first an origin without a surface, then a
        // surface without an origin. Either one missing must leave the menu closed.
        C.опораЕсть = true;
        Assert.False(C.GroundMenuOpen(Vector2.Zero));
        Assert.Null(C.groundMenu);

        Pilot("""{"surface": "Ардена II"}""");
        C.опораЕсть = false;
        Assert.False(C.GroundMenuOpen(Vector2.Zero));
        C.опораЕсть = true;
        _o.Host.MoveMouse(300, 200);
        _o.Host.Frames(1);
        Assert.True(C.GroundMenuOpen(Vector2.Zero));
        var menu = C.groundMenu!;
        float dp = C.UiDp();
        // Mouse pixels are divided by the interface scale, and y changes sign because the anchored
        // position grows upwards: at a scale of 2 the menu would stand at (150, -100).
        Assert.Equal(new Vector2(300 / dp, -200 / dp), menu.AnchoredPosition);
        Assert.Equal(["ехать сюда", "построить здесь"], Labels(menu));
        Assert.True(C.GroundMenuOpen(Vector2.One));
        // Opening again destroys the earlier menu, so two never stand side by side.
        Assert.False(UiElement.Exists(menu));

        _o.Host.Click(900, 600);
        Assert.Null(C.groundMenu);

        C.GroundMenuOpen(Vector2.Zero);
        C.срез!["pilot"]!["surface"] = "";
        // The watch is called by hand here; an emptied surface alone must make it close the menu.
        C.GroundMenuWatch();
        Assert.Null(C.groundMenu);
    }

    [Fact]
    public void DrivingHereClosesTheMenuAndLeavesARipple()
    {
        Pilot("""{"surface": "Ардена II"}""");
        C.опораЕсть = true;
        C.GroundMenuOpen(new Vector2(3, 4));
        // The first button is "ехать сюда", by the order checked in the test above.
        var drive = C.groundMenu!.Children.Select(e => e.GetComponent<Button>()).OfType<Button>().First();
        drive.OnClick.Invoke();
        _o.Host.Frames(1);
        Assert.Null(C.groundMenu);
        // The ripple appears at the scene point the menu was opened with, not at the mouse
        // position.
        Assert.Contains(C.сцена.Roots, o => o.Name == "волна" && o.Transform.Position.X == 3 && o.Transform.Position.Y == 4);
    }
}
