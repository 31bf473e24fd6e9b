using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>A system's jump offers as menu items, and the fleet's orders and jumps at the stand-in with its answers and refusals.</summary>
public class FleetJumpTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public FleetJumpTests(StandInFixture f) => _f = f;

    // In Вал: a field out of range with a portal, one the player is in, one the map does not show,
    // a portal he may pass and one he may not.
    private const string Offers = """
        {"jump":{"fuel_item":"изотопы","fuel_have_kg":12000,"fields":[
            {"system":"Вал","word":"поле","name":"Искра","kind":"covert","ly":9.61,"in_range":false,"owner":7,"portal":true,"fuel_kg":900,"map_word":"поле"},
            {"system":"Вал","word":"поле","name":"Здесь","ly":0,"in_range":true,"here":true,"owner":8,"map_word":"поле"},
            {"system":"Вал","word":"поле","name":"Тайное","ly":1,"in_range":true,"owner":9,"map_word":""},
            {"system":"Тарс","word":"маяк","name":"Тарс-1","kind":"standard","ly":4,"in_range":true,"owner":"p-2","fuel_kg":1500,"map_word":"маяк"}]},
         "portals":[
            {"system":"Вал","name":"мост Кречета","ly":3.2,"bridger":"p-3","ok":true,"fuel_item":"изотопы","fuel_kg":300},
            {"system":"Вал","name":"мост Борея","ly":7.9,"bridger":"p-4","ok":false,"why":"только для крыла","fuel_item":"изотопы","fuel_kg":1250}]}
        """;

    /// <summary>
    /// Tuples compare by value, so a whole menu can be checked in one assertion. Button only says
    /// that the item has an action; a disabled entry is still a button, with Off set beside it.
    /// </summary>
    private static List<(string Text, bool Button, bool Off, string? Colour)> Rows(List<Клиент.ImguiItem> items) =>
        items.Select(i => (i.text, i.act != null, i.off, i.colour)).ToList();

    [Fact]
    public void ASystemListsItsFieldsInReachOrNotAndItsPortalsWithTheirReasons()
    {
        using var kit = new PanelKit(_f, "fleet", signedIn: false);
        var c = kit.Client;
        c.срез = JsonText.Parse(Offers);
        string covert = Клиент.CynoHex("covert");
        // Four of Вал's offers could give rows, but "Здесь" (the player is in it) and "Тайное"
        // (empty map_word) give none. Искра is out of range, so its jump is disabled while its
        // portal button stays live. The second portal has ok false: its "why" follows the dash and
        // its button is off. No-break spaces become plain ones first, so the expected texts can be
        // typed normally.
        Assert.Equal(
        [
            ("поле · Искра · 9,6 св. года — дальше привода", false, false, null),
            ("✸ прыгнуть на поле", true, true, covert),
            ("✸ открыть портал на поле", true, false, covert),
            ("портал · мост Кречета · 3,2 св. года · мост платит изотопы: 300 кг", false, false, null),
            ("✸ пройти в портал", true, false, null),
            ("портал · мост Борея · 7,9 св. года · мост платит изотопы: 1 250 кг — только для крыла", false, false, null),
            ("✸ пройти в портал", true, true, null),
        ], Rows(c.MapJumpItems("Вал")).Select(r => (r.Text.Replace('\u00a0', ' '), r.Button, r.Off, r.Colour)));

        // A conduit adds the passengers' button, with the snapshot's counts; in range the fuel is told.
        c.срез!["jump"]!["conduit"] = new JsonObject { ["take"] = 2, ["seats"] = 3 };
        var tars = Rows(c.MapJumpItems("Тарс"));
        Assert.Equal("маяк · Тарс-1 · 4,0 св. года · изотопы: 1 500 из 12 000 кг в трюме", tars[0].Text.Replace('\u00a0', ' '));
        Assert.Equal([("✸ прыгнуть на поле", false), ("✸ прыгнуть с флотом · с собой 2 из 3", false)], tars.Skip(1).Select(r => (r.Text, r.Off)));

        // A system without offers opens no menu at all: the item list is null, not empty.
        c.MapJumpMenu("Нигде");
        Assert.Null(c.imguiMenuItems);
        c.MapJumpMenu("Вал");
        Assert.NotNull(c.imguiMenuItems);
    }

    [Theory]
    [InlineData(12.34, "12,3")]
    [InlineData(null, "0,0")]
    [InlineData(3.0, "3,0")]
    public void LightYearsHaveOneDecimalAndAComma(double? ly, string expected) =>
        Assert.Equal(expected, Клиент.FleetLy(ly is double d ? JsonValue.Create(d) : null));

    // The pilot in a fleet made anew at the stand-in: the one he was in, if any, left first.
    private static PanelKit InAFreshFleet(StandInFixture f)
    {
        var kit = new PanelKit(f, "fleet");
        var c = kit.Client;
        // Until the first snapshot arrives a null FleetView says nothing about membership, so the
        // rules are awaited before it is tested.
        kit.Rig.Until(() => c.FleetRules != null);
        if (c.FleetView != null)
        {
            kit.Rig.Run(() => c.UiAsk("fleet/leave", new JsonObject()));
            kit.Rig.Until(() => c.FleetView == null);
        }
        kit.Rig.Run(() => c.UiAsk("fleet/create", new JsonObject()));
        // The portals are awaited along with the fleet because the jump test reads them straight
        // from the snapshot. The caller then owns the kit and disposes it.
        kit.Rig.Until(() => c.FleetView != null && c.срез?["portals"] != null);
        return kit;
    }

    [Fact]
    public void JumpsAndPortalsAtTheStandInReportTheAnswerOrTheRefusal()
    {
        using var kit = InAFreshFleet(_f);
        var c = kit.Client;
        // The offers are read once, so every later step uses them as they stood before any order
        // was sent.
        var fields = c.срез!["jump"]!["fields"]!.AsArray().Select(n => n!.AsObject()).ToList();
        JsonObject Field(string system) => fields.First(o => o["system"]!.GetValue<string>() == system);
        // The drive reaches 5 light years of 60 galaxy units: Сельмар and Ярион lie inside, Эрион beyond.
        var jump = c.срез["jump"]!;
        Assert.Equal((5.0, 60.0), (Клиент.Dbl(jump["range_ly"], 0), Клиент.Dbl(jump["ly_map_units"], 0)));
        Assert.Equal([true, false, true], new[] { "Сельмар", "Эрион", "Ярион" }.Select(s => Field(s)["in_range"]!.GetValue<bool>()));
        // Taken before the first order, so that index 0 among the "jump" requests below is the
        // jump with the fleet.
        int mark = kit.Mark;

        void Said(Func<Task> order, string expected)
        {
            // `ошибка` carries successes as well as refusals; clearing it keeps an earlier line
            // from passing for this order's answer.
            c.ошибка = "";
            kit.Rig.Run(order);
            Assert.Equal(expected, c.ошибка);
        }
        var near = Field("Сельмар");
        Said(() => c.FleetJump(near["owner"], "Сельмар", true), "прыжок с флотом: Сельмар · с собой 3");
        Said(() => c.FleetJump(near["owner"], "Сельмар", false), "прыжок на поле: Сельмар");
        Said(() => c.FleetJump(Field("Эрион")["owner"], "Эрион", false), "поле дальше привода");
        // Ярион is in range, so this refusal is about fuel alone, while Эрион above fails on
        // distance.
        Said(() => c.FleetJump(Field("Ярион")["owner"], "Ярион", false), "не хватает топлива: нужно 1500 кг");
        var portals = c.срез["portals"]!.AsArray();
        // The last argument is the line shown on success; a refusal shows the server's reason
        // instead, as the next call checks. The id is cloned because a JsonNode can have only one
        // parent and this one still belongs to the snapshot.
        Said(() => c.FleetPortal("portal/pass", new JsonObject { ["bridger"] = portals[0]!["bridger"]!.DeepClone() }, "портал: Сельмар"), "портал: Сельмар");
        Said(() => c.FleetPortal("portal/pass", new JsonObject { ["bridger"] = portals[1]!["bridger"]!.DeepClone() }, "портал: Ярион"),
            portals[1]!["why"]!.GetValue<string>());
        // Эрион refused a jump for distance, yet a portal to it opens.
        Said(() => c.FleetPortal("portal/open", new JsonObject { ["owner"] = Field("Эрион")["owner"]!.DeepClone() }, "портал открыт: Эрион"),
            "портал открыт: Эрион");
        Assert.Equal(JsonText.Compact(new JsonObject { ["owner"] = near["owner"]!.DeepClone(), ["conduit"] = true, ["pid"] = _f.Pid }),
            JsonText.Compact(JsonText.Parse(kit.Asked(mark, "jump")[0].Body)));
        // The fuel the jumps took is what the snapshot now says is left.
        kit.Rig.Until(() => Клиент.Dbl(c.срез!["jump"]?["fuel_have_kg"], 0) < 1200);
    }

    [Fact]
    public void FleetOrdersFromTheMenusChangeTheFleetOrComeBackRefused()
    {
        using var kit = InAFreshFleet(_f);
        var c = kit.Client;
        int wings = Клиент.FleetWings(c.FleetView).Count;
        c.FleetDotsMenu(600, 600);
        FleetMenuTests.Choose(c, "добавить крыло");
        kit.Rig.Until(() => Клиент.FleetWings(c.FleetView).Count == wings + 1);

        // A wing with pilots in it stays.
        var alpha = Клиент.FleetWings(c.FleetView)[0];
        // A null squad id makes this the menu of the wing itself.
        c.FleetUnitMenu(alpha["id"], null, 600, 600);
        FleetMenuTests.Choose(c, "снять крыло");
        kit.Rig.Until(() => c.ошибка == "в крыле ещё есть пилоты");

        // Watching a member who was not watched, then a signal to the chosen scope.
        var member = Клиент.FleetMembers(c.FleetView).First(m => m["role"]!.GetValue<string>() == "squad_member");
        c.FleetPilotMenu(member, 600, 600);
        FleetMenuTests.Choose(c, "в список наблюдения");
        kit.Rig.Until(() => c.FleetView!["watch"]!.AsArray().Any(w => Клиент.FleetSame(w!["pid"], member["pid"])));
        // The broadcast takes its scope from this field, which is why the signal awaited below
        // must carry "wing".
        c.fleetScope = "wing";
        kit.Rig.Run(() => c.FleetBroadcast("need_shield"));
        Assert.Equal("сигнал: нужен щит", c.ошибка);
        kit.Rig.Until(() => c.FleetView!["signals"]!.AsArray().Any(s => s!["what"]!.GetValue<string>() == "need_shield" && s["scope"]!.GetValue<string>() == "wing"));

        // Nobody kicks himself; a pilot of the system invited joins a moment later.
        kit.Rig.Run(() => c.UiAsk("fleet/kick", new JsonObject { ["whom"] = _f.Pid }));
        Assert.Equal("себя не исключить", c.ошибка);
        // The guest is picked from the server's own world: a player's ship whose key is in no
        // member row, since a member would not be offered the invitation.
        string guest = _f.Server.World.Ships.First(s => s.Side == "игрок" && c.FleetMember(s.Key) == null).Key;
        var rows = new List<(string Text, Action Act)>();
        c.FleetShipItems(new JsonObject { ["key"] = guest, ["side"] = "игрок" }, (t, a) => rows.Add((t, a)));
        // The row's action returns nothing to wait on, so the new member is awaited in the
        // snapshot.
        rows.First(r => r.Text == "позвать во флот").Act();
        kit.Rig.Until(() => c.FleetMember(guest) != null);
    }
}
