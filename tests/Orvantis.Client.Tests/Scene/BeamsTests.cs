/*
 * Checks beams between ships and their targets, picking the object nearest to a point, and the
 * markers on the selected and targeted objects. Sky builds an offline client with the own ship at
 * the world's origin, so scene positions equal world positions with y negated. A frame turns the
 * snapshot into ships, rocks, beam lines and markers; the tests then edit the snapshot or the
 * client's dictionaries and look again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class BeamsTests
{
    /// <summary>The own ship at world (0, 0) with the other fighters and rocks given.</summary>
    private static Offline Sky(JsonObject[] fighters, params JsonObject[] rocks)
    {
        var o = new Offline();
        o.Client.pid = "я";
        // The own ship comes first, so the given fighters start at index 1 in the tests that index
        // the list.
        var all = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 0, ["y"] = 0 });
        foreach (var f in fighters) all.Add(f);
        o.Client.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = "Ардена" },
            ["scene"] = new JsonObject { ["fighters"] = all, ["rocks"] = new JsonArray(rocks.Select(r => (JsonNode)r).ToArray()) },
        };
        return o;
    }

    private static JsonObject Ship(string key, double x, double y, params (string at, string module)[] beams) => new()
    {
        ["key"] = key, ["name"] = key, ["x"] = x, ["y"] = y,
        ["beams"] = new JsonArray(beams.Select(b => (JsonNode)new JsonObject { ["at"] = b.at, ["module"] = b.module }).ToArray()),
    };

    /// <summary>
    /// Beams, targets and picking refer to a rock as "камень" followed by this id.
    /// </summary>
    private static JsonObject Rock(long id, double x, double y) => new() { ["id"] = id, ["ore"] = "Железная руда", ["x"] = x, ["y"] = y };

    /// <summary>
    /// Returns the client's own array, not a copy, so edits made through it take effect at the next
    /// frame.
    /// </summary>
    private static JsonArray Fighters(Offline o) => (JsonArray)o.Client.срез!["scene"]!["fighters"]!;

    [Fact]
    public void BeamsTakePoolLinesInOrderAndAShorterListSwitchesTheRestOffButKeepsThem()
    {
        using var o = Sky([Ship("а", 10, 0, ("камень1", "добытчик")), Ship("б", -10, 0, ("я", "лазерная пушка"))], Rock(1, 5, 5));
        o.Host.Frames(1);
        var lines = o.Client.лучи;
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.Enabled));
        // Lines run from the shooter to the target. The rock's y of 5 turns into -5, and rocks lie
        // at depth 1 while ships lie at 0.
        Assert.Equal((new Vector3(10, 0, 0), new Vector3(5, -5, 1)), (lines[0].Start, lines[0].End));
        Assert.Equal((new Vector3(-10, 0, 0), Vector3.Zero), (lines[1].Start, lines[1].End));
        Assert.Equal(("луч", 20), (lines[0].Object.Name, lines[0].SortingOrder));
        Assert.Same(o.Client.матЛуча, lines[0].Material);

        var second = lines[1];
        ((JsonArray)Fighters(o)[2]!["beams"]!).Clear();
        // "б" no longer fires. Its line is switched off but stays in the pool for reuse, so the
        // count and the reference must not change.
        o.Host.Frames(1);
        Assert.Equal(2, lines.Count);
        Assert.Same(second, lines[1]);
        Assert.True(lines[0].Enabled);
        Assert.False(second.Enabled);
        Assert.True(SceneObject.Alive(second.Object));
    }

    [Fact]
    public void ABeamAtAPointAnAbandonedShipOrNothingDrawnIsSkippedAndItsLineNotTaken()
    {
        using var o = Sky([Ship("а", 10, 0, ("т:Крепость", "добытчик"), ("abandoned_ship:0", "сальваж"), ("никто", "лазер"), ("я", "сальваж")),
                           Ship("невидимка", 3, 3)]);
        // The point is given a scene object on purpose: its beam must be skipped because of the
        // kind of target, not because nothing is there.
        o.Client.прочее["т:Крепость"] = o.Client.сцена.Create("т:Крепость");
        // A fighter that is not drawn shows no beam even at a drawn target.
        ((JsonArray)Fighters(o)[2]!["beams"]!).Add(new JsonObject { ["at"] = "а", ["module"] = "лазер" });
        Fighters(o)[2]!["alive"] = false;
        o.Host.Frames(1);
        // Of the five beams one remains, the fourth of "а". Skipped beams take no line, so they
        // leave no gap ahead of it in the pool.
        Assert.Single(o.Client.лучи);
        Assert.Equal(new Color(0.5f, 0.75f, 1, 1), o.Client.лучи[0].StartColor);
    }

    /// <summary>
    /// "доб" is enough for the mining colour, but "лазер" has to be the whole name: "боевой лазер"
    /// and "лазерная пушка" fall to the weapon colour, as does an empty name.
    /// </summary>
    [Theory]
    [InlineData("добытчик", 0.41f, 0.94f, 0.68f)]
    [InlineData("доб", 0.41f, 0.94f, 0.68f)]
    [InlineData("лазер", 0.41f, 0.94f, 0.68f)]
    [InlineData("боевой лазер", 1f, 0.54f, 0.4f)]
    [InlineData("лазерная пушка", 1f, 0.54f, 0.4f)]
    [InlineData("сальваж", 0.5f, 0.75f, 1f)]
    [InlineData("", 1f, 0.54f, 0.4f)]
    public void ABeamsColourFollowsItsModuleAndItsWidthPulses(string module, float r, float g, float b)
    {
        using var o = Sky([Ship("а", 10, 0, ("я", module))]);
        o.Host.Frames(1);
        var line = o.Client.лучи[0];
        Assert.Equal(new Color(r, g, b, 1), line.StartColor);
        // The far end is the same colour at 0.55 in every channel, alpha included.
        Assert.Equal(new Color(0.55f * r, 0.55f * g, 0.55f * b, 0.55f), line.EndColor);
        // The width swings between 0.14 and 0.30. Time is read after the frame, so it is the same
        // value the line was drawn with.
        float w = 0.22f + 0.08f * MathF.Sin(7 * (float)o.Host.Engine.Time.Time + 1);
        Assert.Equal(w, line.StartWidth, 5);
        Assert.Equal(0.45f * w, line.EndWidth, 5);
    }

    /// <summary>
    /// Distances are from (50, 0). In the first row the ship is 1.0 away and the rock 0.5, so the
    /// rock wins; in the last both are 1.9 away, outside the radius of 1.82.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.5, "камень1")]
    [InlineData(0.5, 1.0, "б")]
    [InlineData(1.9, 1.9, null)]
    public void PickingTakesTheNearestWithinItsRadius(double shipAway, double rockAway, string? picked)
    {
        using var o = Sky([Ship("б", 50 + shipAway, 0)], Rock(1, 50 - rockAway, 0));
        o.Host.Frames(1);
        Assert.Equal(picked, o.Client.БлижнийОбъект(new Vector2(50, 0), 1.82f));
    }

    [Fact]
    public void PickingNeverOffersTheOwnShipButADroneUnderItsBareKeyAndNoBookmark()
    {
        using var o = Sky([]);
        o.Host.Frames(1);
        var drone = o.Client.сцена.Create("дрон");
        drone.Transform.LocalPosition = new Vector3(0.9f, 0, 0);
        // The drone is 0.9 away while the own ship lies exactly on the picked point, yet the drone
        // is returned, with the "дп:" prefix cut off. The objects are placed by hand and no frame
        // follows that could rebuild the dictionaries.
        o.Client.корабли["дп:д7"] = new ГоКорабль { го = drone };
        var mark = o.Client.сцена.Create("метка");
        o.Client.прочее["мт0"] = mark;
        Assert.Equal("д7", o.Client.БлижнийОбъект(Vector2.Zero, 1.6f));
        o.Client.корабли.Remove("дп:д7");
        // The bookmark is at distance 0 and the own ship too; neither may be offered, so the
        // answer is null.
        Assert.Null(o.Client.БлижнийОбъект(Vector2.Zero, 1.6f));
        var wreck = o.Client.сцена.Create("обломки");
        // The depth of 2 alone exceeds the radius of 1.6, so finding the wreck shows that distance
        // is measured in the plane, here about 0.22. Its key "об3" comes back as "обломки3".
        wreck.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 2);
        o.Client.прочее["об3"] = wreck;
        Assert.Equal("обломки3", o.Client.БлижнийОбъект(Vector2.Zero, 1.6f));
    }

    [Fact]
    public void MarkersSitJustInFrontOfWhatTheyMarkAndHideWhenItIsGone()
    {
        using var o = Sky([Ship("б", 20, 0)], Rock(4, 0, 10));
        o.Client.выбор = "б";
        ((JsonObject)Fighters(o)[0]!)["target"] = "камень4";
        o.Host.Frames(1);
        var select = o.Client.меткаВыбора!;
        var target = o.Client.меткаЦели!;
        Assert.True(select.ActiveSelf && target.ActiveSelf);
        // A marker takes its object's place with the depth lowered by 1: the ship's 0 gives -1,
        // the rock's 1 gives 0.
        Assert.Equal(new Vector3(20, 0, -1), select.Transform.Position);
        Assert.Equal(new Vector3(0, -10, 0), target.Transform.Position);
        // The scale pulses between 2.45 and 2.75.
        float k = 2.6f + 0.15f * MathF.Sin(4 * (float)o.Host.Engine.Time.Time);
        Assert.Equal(new Vector3(k, k, 1), select.Transform.LocalScale);

        // A selection whose key has no object behind it must hide the marker instead of leaving it
        // at the last place; a removed target does the same for the other marker.
        o.Client.выбор = "мт0";
        ((JsonObject)Fighters(o)[0]!).Remove("target");
        o.Host.Frames(1);
        Assert.False(select.ActiveSelf);
        Assert.False(target.ActiveSelf);
    }
}
