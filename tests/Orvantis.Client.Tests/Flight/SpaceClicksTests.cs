using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>Clicks on the space view of a client flying in the stand-in's system, and what the stand-in receives.</summary>
public class SpaceClicksTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>The own ship parked in empty space far off the station, a still target ship 3 km east of it.</summary>
    private ClientRig Parked()
    {
        lock (f.Server.World.Gate)
        {
            var w = f.Server.World;
            var me = w.ShipOf(f.Pid) ?? w.Join(f.Pid, "пилот", "Кордонская");
            var home = w.Places.First(p => p.Category == "станция");
            (me.X, me.Y, me.Speed, me.Goal, me.Docked) = (home.X + 400, home.Y + 300, 0, Goal.None, "");
            var t = w.Ships.First(s => s.Key == "мишень-1");
            (t.X, t.Y) = (me.X + 3, me.Y);
        }
        var rig = new ClientRig(f);
        rig.Until(() => rig.Client.опораЕсть && rig.Client.ПозицияКлюча("мишень-1") is { } p && MathF.Abs(p.X - 3) < 0.2f
            && MathF.Abs(rig.Client.камера.OrthographicSize - 26) < 0.01f, 15);
        return rig;
    }

    private static Vector2 ScreenOf(Клиент c, string key) =>
        c.камера.WorldToScreenPoint(c.ПозицияКлюча(key)!.Value) is var s ? new Vector2(s.X, s.Y) : default;

    /// <summary>Empty space: left of the screen's centre, well away from the own ship and the target.</summary>
    private static readonly Vector2 Empty = new(400, 500);

    private static void Press(ClientRig rig, Vector2 at, MouseButton button = MouseButton.Left, Modifiers mods = Modifiers.None)
    {
        rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, at, Modifiers: mods));
        rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, at, button, Modifiers: mods));
        rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, at, button, Modifiers: mods));
        rig.Host.Frames(1);
    }

    /// <summary>The bodies the stand-in got on a path since the mark, once a "стоп" sent after them has arrived.</summary>
    private List<JsonObject> Received(ClientRig rig, string path, int mark)
    {
        rig.Client.Слать("order", new JsonObject { ["type"] = "стоп", ["маяк"] = true });
        rig.Until(() => f.Server.Requests.Skip(mark).Any(r => r.Body.Contains("маяк")));
        return f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/" + path && !r.Body.Contains("маяк"))
            .Select(r => JsonNode.Parse(r.Body)!.AsObject()).ToList();
    }

    [Theory]
    // Seconds before each click on empty space ("к" = on the target ship instead) → courses sent.
    [InlineData("0", 0)]
    [InlineData("0 0.3", 1)]
    [InlineData("0 0.5", 0)]
    [InlineData("0 0.2 0.2", 2)]
    [InlineData("0 к0.1 0.1", 0)]
    [InlineData("0 к0.1 0.1 0.1", 1)]
    public void AQuickSecondClickOnEmptySpaceSetsACourseThere(string clicks, int courses)
    {
        using var rig = Parked();
        var c = rig.Client;
        c.выбор = "мишень-1";
        int mark = f.Server.Requests.Count;
        Vector2 last = default;
        foreach (string step in clicks.Split(' '))
        {
            bool ship = step.StartsWith('к');
            rig.Host.AdvanceSeconds(double.Parse(step.TrimStart('к'), System.Globalization.CultureInfo.InvariantCulture));
            last = ship ? ScreenOf(c, "мишень-1") : Empty;
            Press(rig, last);
            Assert.Equal(ship ? "мишень-1" : "", c.выбор);
        }
        // The courses and the beacon travel on separate connections, so a loaded machine can deliver the
        // beacon first: wait for the courses the clicks should have sent before closing the count.
        rig.Until(() => f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/order" && r.Body.Contains("курс")) >= courses);
        var sent = Received(rig, "order", mark).Where(b => b["type"]!.GetValue<string>() == "курс").ToList();
        Assert.Equal(courses, sent.Count);
        if (courses == 0) return;
        // Field by field and type by type: the world point under the pointer, y turned back, 2 decimals.
        var p = c.ScenePoint(Empty);
        var body = sent[^1];
        Assert.Equal(["type", "x", "y", "pid"], body.Select(kv => kv.Key).ToArray());
        Assert.Equal(JsonValueKind.Number, body["x"]!.GetValueKind());
        Assert.Equal(f.Pid, body["pid"]!.GetValue<string>());
        Assert.Equal(Math.Round(c.опора.x + p.X, 2), body["x"]!.GetValue<double>(), 1);
        Assert.Equal(Math.Round(-(c.опора.y + p.Y), 2), body["y"]!.GetValue<double>(), 1);
        Assert.Equal(body["x"]!.GetValue<double>(), Math.Round(body["x"]!.GetValue<double>(), 2));
    }

    [Fact]
    public void CtrlClickLocksAShipButOnlySelectsAPointAndOpensTheTargetWindow()
    {
        using var rig = Parked();
        var c = rig.Client;
        rig.Until(() => c.окна.ContainsKey("цель"));
        c.окна["цель"].открыто = false;
        int mark = f.Server.Requests.Count;
        Press(rig, ScreenOf(c, "мишень-1"), mods: Modifiers.Control);
        Assert.Equal("мишень-1", c.выбор);
        Assert.True(c.окна["цель"].открыто);
        Assert.Equal(1, rig.Host.Engine.Prefs.GetInt("окно_цель_о", 0));
        rig.Until(() => c.ошибка == "берём в прицел");
        var locks = Received(rig, "lock", mark);
        Assert.Equal("""{"key":"мишень-1","pid":"PID"}""".Replace("PID", f.Pid), Compact(locks.Single()));

        // A point drawn on screen: the own ship is put down by the station.
        string pointKey = "т:" + SampleSystem.StationName;
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.ShipOf(f.Pid)!;
            var home = f.Server.World.Places.First(p => p.Category == "станция");
            (me.X, me.Y) = (home.X - 4, home.Y + 4);
        }
        rig.Until(() => c.прочее.TryGetValue(pointKey, out var o) && o.Transform.Position.Length() < 10, 15);
        var at = c.камера.WorldToScreenPoint(c.прочее[pointKey].Transform.Position);
        mark = f.Server.Requests.Count;
        Press(rig, new Vector2(at.X, at.Y), mods: Modifiers.Control);
        Assert.Equal(pointKey, c.выбор);
        Assert.Empty(Received(rig, "lock", mark));
    }

    [Fact]
    public void ARefusedLockIsShownAsARefusal()
    {
        using var rig = Parked();
        rig.Run(() => rig.Client.HotkeyLock(rig.Client.pid));
        Assert.Equal("нельзя взять в прицел свой корабль", rig.Client.ошибка);
        Assert.False(rig.Client.ошибкаТихо);
    }

    private static string Compact(JsonObject o) => o.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
