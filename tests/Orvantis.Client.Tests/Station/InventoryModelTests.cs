/*
 * Checks the inventory's model without drawing it: which places InvNodes builds from a snapshot,
 * which rows InvRows makes of a place and how InvCount counts them. Each of these tests plants a
 * small snapshot or changes one in the rig, then asks the client again, since places are worked
 * out anew from the current snapshot on every call. The other tests cover helpers: bay capacity
 * and mass, mass and wear wording, and the names of copies. The last test feeds values of the
 * wrong type and expects empty places instead of errors.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The inventory's places, rows and counts over small snapshots, and the helpers other windows share.</summary>
public class InventoryModelTests
{
    /// <summary>
    /// The order of the keys is part of the check. Without a ship the bays vanish, but the hold
    /// stays with capacity 0 and the drones stay too.
    /// </summary>
    [Theory]
    // In space: the ship's places, the one container left unhidden, the stations but the one docked at.
    [InlineData("space", "hold bay:ore bay:fuel drones c1 far:Сельмар IV far:Вельта I", "", 5000)]
    [InlineData("docked", "hangar hold bay:ore bay:fuel drones ships vehicles c1 far:Сельмар IV far:Вельта I", "ангар станции", 5000)]
    // A surface has its store but no hangars of ships.
    [InlineData("planet", "hangar hold bay:ore bay:fuel drones c1 far:Сельмар IV far:Вельта I", "склад планеты", 5000)]
    [InlineData("moon", "hangar hold bay:ore bay:fuel drones c1 far:Сельмар IV far:Вельта I", "склад луны", 5000)]
    [InlineData("no ship", "hold drones c1 far:Сельмар IV far:Вельта I", "", 0)]
    public void ThePlacesFollowWhereThePilotIs(string where, string keys, string store, double holdCapacity)
    {
        using var rig = new InvRig(InvRig.Sky(where));
        rig.Client.invAssets = InvRig.Assets();
        var nodes = rig.Client.InvNodes();

        Assert.Equal(keys, string.Join(' ', nodes.Select(n => n.key)));
        // With no store among the places, as in space, the name compared is the empty string.
        Assert.Equal(store, nodes.FirstOrDefault(n => n.key == "hangar")?.name ?? "");
        var hold = nodes.Single(n => n.key == "hold");
        Assert.Equal(holdCapacity, hold.capacity);
        // The mass and the two place words hold in every case, "no ship" included: the hold's load
        // doesn't depend on the ship being there, only its capacity does.
        Assert.Equal((1250.5, "трюм", "трюм"), (hold.mass, hold.place, hold.wear));
        // The hidden wreck keeps its number: the second one is container 1.
        var c = nodes.Single(n => n.group == "space");
        Assert.Equal(("к1", "контейнер Полоз", 1), (c.guide, c.name, c.container));
        // The later of two entries of one name wins.
        Assert.Equal(new Dictionary<string, double> { ["Железо"] = 7, ["Микросхема"] = 4 }, c.items);
        Assert.All(nodes.Where(n => n.group == "far"), n => Assert.Null(n.guide));
        // A mass of -1 sets the drone bay apart from a bay whose load is 0, like the fuel bay in
        // the next test.
        Assert.Equal(-1, nodes.Single(n => n.key == "drones").mass);
    }

    [Fact]
    public void BaysTakeTheirNamesCapacitiesAndLoadsWithZeroForWhatTheSnapshotLeavesOut()
    {
        using var rig = new InvRig();
        var bays = rig.Client.InvNodes().Where(n => n.key.StartsWith("bay:")).ToList();
        Assert.Equal(("рудный отсек", 8000.0, 2200.0, "ore"), (bays[0].name, bays[0].capacity, bays[0].mass, bays[0].guide));
        // Capacity and load are 0 here although the bay holds 150 of fuel: the load is not added
        // up from the items.
        Assert.Equal(("топливный отсек", 0.0, 0.0, 150.0), (bays[1].name, bays[1].capacity, bays[1].mass, bays[1].items["Дейтериевое топливо"]));
        Assert.Equal((8000f, 2200f), (rig.Client.BayCapacity("ore"), rig.Client.BayMass("ore")));
        // A bay without "kg", a bay the ship lacks, a ship without bays: all 0.
        Assert.Equal((0f, 0f, 0f), (rig.Client.BayCapacity(Клиент.FUEL_BAY), rig.Client.BayMass(Клиент.FUEL_BAY), rig.Client.BayCapacity("щиты")));
        rig.Client.срез = InvRig.Sky("no ship");
        Assert.Equal(0f, rig.Client.BayCapacity("ore"));
        // With no snapshot at all the helpers still answer 0.
        rig.Client.срез = null;
        Assert.Equal((0f, 0f), (rig.Client.BayCapacity("ore"), rig.Client.BayMass("ore")));
    }

    [Fact]
    public void TheStoreListsUnpackedBrokenAndCopiesThenWornThenStockAndCountsEachUnit()
    {
        using var rig = new InvRig(InvRig.Sky("docked"));
        var c = rig.Client;
        var store = c.InvNodes().Single(n => n.key == "hangar");
        var rows = c.InvRows(store);
        // An id is made of kind, name and a number counted within that kind and name, so two
        // unpacked units differ as 0 and 1 while the broken one starts at 0 again. Copies use
        // their own id, and stock uses the bare name.
        Assert.Equal(
            ["unpacked|Форсажная камера|0", "unpacked|Форсажная камера|1", "broken|Форсажная камера|0", "copy|9001", "copy|9002",
             "worn|Пчела II|0", "Железо", "Импульсный лазер I", "Кварцевое стекло"],
            rows.Select(r => r.id));
        Assert.Equal(["распакован", "распакован", "сломан", "1 шт", "1 шт", "износ 50 %", null, null, null], rows.Select(r => r.label));
        Assert.Equal("копия «Тихая заводь»", rows[3].name);
        Assert.Equal(9002, rows[4].copy!["id"]!.GetValue<int>());
        // A copy's path is the single branch COPY_FAMILY; no catalogue has been set on this rig.
        Assert.Equal([(Клиент.COPY_FAMILY, 0)], c.InvRowPath(rows[3]));
        Assert.Equal(0.6, rows[^1].qty);
        // 3 stock names + 1 worn unit + 2 unpacked + 1 broken (1.9 truncated) + 2 copies.
        Assert.Equal(9, c.InvCount(store));
    }

    [Fact]
    public void WornDronesLeaveTheBaysStockAndShowOnlyAsWornRows()
    {
        using var rig = new InvRig();
        var c = rig.Client;
        var bay = c.InvNodes().Single(n => n.key == "drones");
        Assert.Equal(new Dictionary<string, double> { ["Пчела I"] = 2, ["Шмель I"] = 1 }, bay.items);
        var rows = c.InvRows(bay);
        Assert.Equal(["worn|Пчела I|0", "Пчела I", "Шмель I"], rows.Select(r => r.id));
        Assert.Equal(("износ 20 %", 0.2), (rows[0].label, rows[0].wear));
        Assert.Equal(3, c.InvCount(bay));

        // The only drone of its name worn: the name leaves the stock.
        rig.Pilot["drones"] = new JsonArray("Пчела I");
        // The name is dropped from the stock altogether and does not stay behind with 0.
        Assert.Empty(c.InvNodes().Single(n => n.key == "drones").items);
        // A worn unit whose drone is not in the bay takes nothing away.
        rig.Pilot["drones"] = new JsonArray("Шмель I");
        Assert.Equal(1, c.InvNodes().Single(n => n.key == "drones").items["Шмель I"]);
    }

    [Fact]
    public void TheHangarsListShipsAndVehiclesApartAndCountThem()
    {
        using var rig = new InvRig(InvRig.Sky("docked"));
        var c = rig.Client;
        var nodes = c.InvNodes();
        var ships = c.InvRows(nodes.Single(n => n.key == "ships"));
        Assert.Equal(["ship|5100", "ship|5101"], ships.Select(r => r.id));
        // The label joins the ship's state with its number of modules; a hull without any, like
        // the vehicle below, still says 0.
        Assert.Equal(["активный · модулей 4", "собран · модулей 2"], ships.Select(r => r.label));
        Assert.Equal(("Буревестник", "ship"), (ships[0].name, ships[0].kind));
        var vehicles = c.InvRows(nodes.Single(n => n.key == "vehicles"));
        Assert.Equal(("ship|5102", "Вездеход «Тур»", "собран · модулей 0"), (vehicles[0].id, vehicles[0].name, vehicles[0].label));
        Assert.Equal((2, 1), (c.InvCount(nodes.Single(n => n.key == "ships")), c.InvCount(nodes.Single(n => n.key == "vehicles"))));
    }

    [Fact]
    public void AbsentKindsFollowTheStockOnlyWithTheSwitchOffAndACatalogueAndAreNeverCounted()
    {
        using var rig = new InvRig();
        var c = rig.Client;
        var hold = c.InvNodes().Single(n => n.key == "hold");
        // Turning the switch off is not enough: the absent names come from the catalogue, which is
        // not loaded yet.
        c.invStock = false;
        Assert.DoesNotContain(c.InvRows(hold), r => r.absent);

        c.kinds = Catalogue.Build();
        var rows = c.InvRows(hold);
        Assert.Equal(["worn|Линза лазера: корунд|0", "worn|Линза лазера: корунд|1", "Железная руда", "Медная руда"], rows.Take(4).Select(r => r.id));
        var absent = rows.Skip(4).ToList();
        // An amount of -1 marks an absent kind, which keeps it apart from stock whose amount is 0.
        Assert.All(absent, r => Assert.True(r.absent && r.qty == -1 && r.id == r.name));
        // Every catalogue name the hold lacks, in the catalogue's order.
        var expected = c.kinds.Select(p => p.Key).Where(n => n is not "Железная руда" and not "Медная руда").ToList();
        Assert.Equal(expected, absent.Select(r => r.name));
        // The count stays at two worn units and two stock names, however many absent rows are
        // listed.
        Assert.Equal(4, c.InvCount(hold));

        c.invStock = true;
        Assert.Equal(4, c.InvRows(hold).Count);
    }

    /// <summary>
    /// The unit is chosen before rounding: 0.9996 is below 1, so it stays in grams and reads "1000
    /// г" instead of "1 кг". Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, and
    /// 0.0025 kg, which is 2.5 g, gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.4, "400 г")]
    [InlineData(0, "0 г")]
    [InlineData(0.9996, "1000 г")]
    [InlineData(0.9994, "999 г")]
    [InlineData(0.0025, "2 г")]
    [InlineData(1, "1 кг")]
    [InlineData(2.5, "2 кг")]
    [InlineData(3.5, "4 кг")]
    [InlineData(12345.5, "12346 кг")]
    public void MassWordsAreWholeGramsBelowAKilogramAndWholeKilogramsFromItHalvesToEven(double kg, string words) =>
        Assert.Equal(words, Клиент.MassWords(kg));

    /// <summary>
    /// The fractions are exact in binary, so they land on true halves: 12.5 goes to 12, 37.5 to 38
    /// and 62.5 to 62.
    /// </summary>
    [Theory]
    [InlineData(0.125, "износ 12 %")]
    [InlineData(0.375, "износ 38 %")]
    [InlineData(0.625, "износ 62 %")]
    [InlineData(1, "износ 100 %")]
    public void WornLabelsRoundThePerCentHalvesToEven(double wear, string label)
    {
        using var rig = new InvRig();
        // Wear is stored by place, then by name, as an array with one number per worn unit. The
        // word "трюм" must equal the hold's wear key, or no worn row appears.
        rig.Pilot["charge_wear"] = new JsonObject { ["трюм"] = new JsonObject { ["Линза"] = new JsonArray(wear) } };
        var hold = rig.Client.InvNodes().Single(n => n.key == "hold");
        Assert.Equal(label, rig.Client.InvRows(hold)[0].label);
    }

    /// <summary>
    /// Each "{name}" in the template is replaced, not just the first; without a template the copy
    /// keeps its bare name.
    /// </summary>
    [Theory]
    [InlineData("копия «{name}»", "копия «Заводь»")]
    [InlineData("{name} / {name}", "Заводь / Заводь")]
    [InlineData(null, "Заводь")]
    public void ACopysNameFollowsTheRulesTemplate(string? template, string name)
    {
        using var rig = new InvRig();
        rig.Client.срез!["rules"] = template == null ? new JsonObject() : new JsonObject { ["trade"] = new JsonObject { ["copy_name"] = template } };
        Assert.Equal(name, rig.Client.CopyName(new JsonObject { ["id"] = 1, ["name"] = "Заводь" }));
    }

    [Fact]
    public void MistypedValuesFallBackToEmptyStocksAndNoRows()
    {
        var sky = InvRig.Sky("docked");
        var pilot = (JsonObject)sky["pilot"]!;
        pilot["store"] = "склад";
        pilot["cargo"] = new JsonObject { ["Железо"] = null };
        pilot["drones"] = 3;
        pilot["charge_wear"] = new JsonObject { ["трюм"] = new JsonObject { ["Линза"] = 0.5 }, ["склад"] = new JsonArray() };
        pilot["mod_hangar"] = new JsonArray();
        pilot["ships"] = new JsonObject();
        sky["ship"]!["holds"] = "нет";
        sky["scene"] = new JsonObject { ["wrecks"] = new JsonArray(new JsonObject { ["goods"] = "много" }) };
        using var rig = new InvRig(sky);
        var c = rig.Client;
        var nodes = c.InvNodes();
        // Bays need a readable "holds", so they disappear, while the other places stay and are
        // merely empty. The wreck still becomes container 0, and no far stations appear because
        // invAssets was not set.
        Assert.Equal("hangar hold drones ships vehicles c0", string.Join(' ', nodes.Select(n => n.key)));
        Assert.Empty(nodes[0].items);
        // A null amount reads as 0 but the name is kept, so the hold still shows one row for it.
        // The wear of Линза is a bare number and not an array, so it adds no row.
        Assert.Equal(0, nodes[1].items["Железо"]);
        Assert.Equal(["Железо"], c.InvRows(nodes[1]).Select(r => r.id));
        Assert.Equal(0, c.InvCount(nodes.Single(n => n.key == "ships")));
        // A wreck without a name leaves only the prefix, with its trailing space.
        Assert.Equal(("контейнер ", 0), (nodes[^1].name, nodes[^1].items.Count));
    }
}
