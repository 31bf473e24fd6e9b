using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class ShipsDerelictTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// The own ship at (10, 20) is the point that drawn positions are measured from, so expected
    /// scene coordinates depend on it.
    /// </summary>
    private static Offline Sky(JsonArray abandoned)
    {
        var o = new Offline();
        o.Client.pid = "я";
        o.Client.срез = new JsonObject
        {
            ["scene"] = new JsonObject
            {
                ["fighters"] = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 10, ["y"] = 20 }),
                ["abandoned_ships"] = abandoned,
            },
        };
        return o;
    }

    [Fact]
    public void AnAbandonedShipIsGreyStillAndLabelledAndIsRemadeWhenAnotherHullTakesItsPlace()
    {
        using var o = Sky(new JsonArray(
            new JsonObject { ["hull"] = "Сокол", ["owner"] = "Тур", ["x"] = 30, ["y"] = 25 },
            new JsonObject { ["x"] = 12, ["y"] = 20 }));
        o.Host.Frames(1);
        var c = o.Client;
        var first = c.derelicts["abandoned_ship:0"];
        Assert.Equal("к:Сокол (брошен)", first.го.Name);
        Assert.Equal(("Сокол (брошен)", Клиент.ПОДПИСЬ_КОРАБЛЬ), (first.подпись!.Text, first.подпись.Color));
        // With no hull in the entry only the suffix is left, including its leading space.
        Assert.Equal(" (брошен)", c.derelicts["abandoned_ship:1"].подпись!.Text);
        // Relative to the own ship, with y turned over: (30 − 10, −(25 − 20)) = (20, −5).
        Assert.Equal(new Vector3(20, -5, 0), first.го.Transform.Position);
        Assert.Equal(Клиент.DERELICT_TINT, first.тело.Color);
        Assert.Null(first.тело.Sprite);
        Assert.Equal((0f, false), (first.выхлоп!.EmissionRate, first.полоски!.ActiveSelf));
        Assert.Equal("Сокол", c.derelictHull["abandoned_ship:0"]);
        // Not a ship of the fighters list, and not placed by key.
        Assert.False(c.корабли.ContainsKey("abandoned_ship:0"));
        Assert.Null(c.ПозицияКлюча("abandoned_ship:0"));

        // The list is changed inside the current snapshot. Index 0 keeps its key but gets a new
        // hull, which differs from the one in derelictHull and forces a new object; index 1
        // disappears and must leave both dictionaries.
        var list = (JsonArray)c.срез!["scene"]!["abandoned_ships"]!;
        list[0]!["hull"] = "Буревестник";
        list.RemoveAt(1);
        o.Host.Frames(1);
        Assert.True(first.го.IsDestroyed);
        Assert.Equal("Буревестник (брошен)", c.derelicts["abandoned_ship:0"].подпись!.Text);
        Assert.Equal(["abandoned_ship:0"], c.derelicts.Keys.ToArray());
        Assert.Equal(["abandoned_ship:0"], c.derelictHull.Keys.ToArray());

        var picked = new List<(string, Vector3, float)>();
        // The radius passed in comes back unchanged with the key and the scene position.
        c.DerelictPick((k, p, r) => picked.Add((k, p, r)), 1.8f);
        Assert.Equal([("abandoned_ship:0", new Vector3(20, -5, 0), 1.8f)], picked);
    }

    [Fact]
    public void GreyingSetsTheTintOnEveryRendererOfALookAndLeavesItsOtherOverrides()
    {
        using var o = Sky(new JsonArray());
        var look = o.Client.сцена.Create("облик");
        var hull = o.Client.сцена.Create("корпус", look).Add<SpriteRenderer>();
        var block = new PropertyBlock();
        block.SetFloat("_Glow", 2);
        hull.SetPropertyBlock(block);
        var engine = o.Client.сцена.Create("двигатель", look).Add<SpriteRenderer>();
        // The renderers sit on children of the look, so greying has to go down the hierarchy. The
        // hull already has a property block and the engine has none, which covers both starting
        // points.
        o.Client.DerelictGrey(look);
        foreach (var r in new[] { hull, engine })
        {
            r.GetPropertyBlock(block);
            Assert.Equal(Клиент.DERELICT_TINT.R8, block.GetColor("_BaseColor").R8);
            Assert.Equal(Клиент.DERELICT_TINT.G8, block.GetColor("_Color").G8);
        }
        hull.GetPropertyBlock(block);
        // The glow survives only if the tint is merged into the existing block and does not
        // replace it.
        Assert.Equal(2, block.GetFloat("_Glow"));
    }

    /// <summary>
    /// The list has two entries, so index 1 is the last valid one and 2 is just past the end. The
    /// other rows have a negative index, no number, or no proper prefix.
    /// </summary>
    [Theory]
    [InlineData("abandoned_ship:1", true)]
    [InlineData("abandoned_ship:2", false)]
    [InlineData("abandoned_ship:-1", false)]
    [InlineData("abandoned_ship:x", false)]
    [InlineData("abandoned_ship:", false)]
    [InlineData("abandoned", false)]
    public void DerelictFindDescribesAnIndexInTheListAndNothingElse(string key, bool found)
    {
        using var o = Sky(new JsonArray(
            new JsonObject { ["hull"] = "Сокол", ["owner"] = "Тур", ["x"] = 30, ["y"] = 25 },
            new JsonObject { ["hull"] = "Кондор", ["owner"] = "Вега", ["x"] = -4.5, ["y"] = 7 }));
        // No frame has been run, so the answer comes from the snapshot and not from drawn objects.
        var answer = o.Client.DerelictFind(key);
        Assert.Equal(found, answer != null);
        if (!found) return;
        var (kind, e) = answer!.Value;
        Assert.Equal("брошенный", kind);
        Assert.Equal(("abandoned_ship:1", "Кондор (брошен)", 1, "Кондор", "Вега"),
            (e["key"]!.GetValue<string>(), e["name"]!.GetValue<string>(), e["номер"]!.GetValue<int>(), e["hull"]!.GetValue<string>(), e["owner"]!.GetValue<string>()));
        // These are the snapshot's own coordinates, neither shifted to the own ship nor turned
        // over in y.
        Assert.Equal((-4.5, 7.0), (Клиент.Dbl(e["x"], 0), Клиент.Dbl(e["y"], 0)));
    }

    [Fact]
    public void TheMenuRowsAskTheServerAndItsRefusalsReachTheMessageLine()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => (c.срез?["scene"]?["abandoned_ships"] as JsonArray)?.Count > 0);
        var (_, o) = c.DerelictFind("abandoned_ship:0")!.Value;
        var rows = new List<(string Text, Action Run)>();
        bool common = false;
        // The last callback adds the shared rows; it records whether the three derelict rows were
        // already there when it was called.
        c.DerelictMenu(o, (text, run) => rows.Add((text, run)), () => common = rows.Count == 3);
        Assert.Equal(["занять корабль", "подтянуть захватом", "прицепить вагоном"], rows.Select(r => r.Text).ToArray());
        Assert.True(common, "the shared rows come after the three");

        // The stand-in's abandoned ship is far from the demo pilot's: boarding is refused with the distance.
        rows[0].Run();
        // The refusal arrives after the click has returned, so the test waits for the message line
        // to show it.
        rig.Until(() => c.СтрокаВидна && c.ошибка.StartsWith("до корабля", StringComparison.Ordinal));
        // The server's request list is shared through the fixture, so the latest matching request
        // is taken.
        var board = f.Server.Requests.Last(r => r.Path == "/api/derelict/board");
        var body = JsonNode.Parse(board.Body)!;
        Assert.Equal((0, f.Pid), (body["index"]!.GetValue<int>(), body["pid"]!.ToString()));

        rows[2].Run();
        // This waits for a different opening text, so the boarding refusal still on the line
        // cannot satisfy it.
        rig.Until(() => c.ошибка.StartsWith("нет буксирного захвата", StringComparison.Ordinal));
        Assert.Contains(f.Server.Requests, r => r.Path == "/api/tow/derelict/hook");
    }
}
