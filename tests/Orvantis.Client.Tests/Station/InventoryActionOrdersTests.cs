using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>
/// Row actions against the stand-in: the bodies it records, where the window goes and what it says
/// after success, what the world holds afterwards, and the refusals a player meets. Each test has a
/// stand-in of its own, since the orders change the pilot's things for good; the client shows the
/// stand-in's own snapshot, taken again after each order.
/// </summary>
public sealed class InventoryActionOrdersTests : IAsyncLifetime
{
    /// <summary>
    /// Held by the test class itself, not as a class fixture: xUnit makes a new instance for each
    /// test, so each starts from an untouched world.
    /// </summary>
    private readonly StandInFixture f = new();
    private InvRig rig = null!;
    private Клиент C => rig.Client;

    /// <summary>
    /// The order matters. The server must be up before the pilot can join, and the pilot must be
    /// docked before the snapshot is taken, or the client would open on a ship in space without the
    /// dock's actions.
    /// </summary>
    public async Task InitializeAsync()
    {
        await f.InitializeAsync();
        f.Server.World.Join(f.Pid, "Пилот", "Кордонская");
        f.Server.World.DockPilot(f.Pid);
        rig = new InvRig(Snapshot(), f).Opened();
    }

    /// <summary>
    /// Taken down in reverse order, so the client is gone before the server it talks to.
    /// </summary>
    public async Task DisposeAsync()
    {
        rig.Dispose();
        await f.DisposeAsync();
    }

    /// <summary>
    /// Built straight from the world, without a request, so it adds nothing to the list that Mark
    /// and Posted count.
    /// </summary>
    private JsonObject Snapshot() => SnapshotBuilder.Build(f.Server.World, f.Pid, 0, out _);

    /// <summary>
    /// Replaces the snapshot and redraws, which also renews invShownRows. Rows fetched before this
    /// call belong to the old snapshot.
    /// </summary>
    private void Fresh()
    {
        C.срез = Snapshot();
        C.InventoryRender();
    }

    /// <summary>
    /// Reads under the world's Gate, so that a request being handled can't change the holdings
    /// halfway through. The pilot must have joined, or there is no ship to read.
    /// </summary>
    private T World<T>(Func<Holdings, Ship, T> read)
    {
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.ShipOf(f.Pid)!;
            return read(f.Server.World.HoldingsOf(me), me);
        }
    }

    /// <summary>
    /// Take it before the action. One mark can serve several actions, since Posted also filters by
    /// path: a later "hold/move" does not show among the "load" bodies.
    /// </summary>
    private int Mark => f.Server.Requests.Count;

    /// <summary>The bodies posted to a path since a mark, as compact text without the pilot id.</summary>
    private List<string> Posted(string path, int since) => f.Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path)
        .Select(r =>
        {
            // The pilot id belongs to the fixture, so it is dropped to let the rest be compared
            // with fixed text. A JsonObject keeps its property order, so the expected strings pin
            // the order of the fields too.
            var o = JsonNode.Parse(r.Body)!.AsObject();
            o.Remove("pid");
            return o.ToJsonString(Orvantis.StandIn.Hosting.Json.Compact);
        }).ToList();

    /// <summary>
    /// The node is checked after the move, so a node that did not open fails here and not as a
    /// missing row. First throws if the row is not shown.
    /// </summary>
    private Клиент.InvRow Row(string node, string id)
    {
        C.InvGo(node);
        Assert.Equal(node, C.invNode);
        return C.invShownRows.First(r => r.id == id);
    }

    /// <summary>Runs a row's action and waits for its notice (or a refusal, which fails with its reason).</summary>
    private void Act(string node, string id, string label, string said, bool strip = false)
    {
        // The row is found first; then the error and the notice are reset just before the action,
        // so an old text can't pass for the answer. The notice is set to "нет" and not to "",
        // because some orders succeed with an empty notice, as "взять" on a container does. With
        // strip the label is looked up among the module list of InvStrip.
        var r = Row(node, id);
        C.ошибка = "";
        C.invSay = "нет";
        var actions = strip ? C.InvStrip(r) : C.InvActions(r, C.invShown!);
        actions.First(a => a.label == label).act();
        Assert.True(rig.Host.RunUntil(() => C.invSay != "нет" || C.ошибка != "", 20), "no answer to " + label);
        Assert.Equal("", C.ошибка);
        Assert.Equal(said, C.invSay);
        Fresh();
    }

    /// <summary>
    /// Returns the refusal's text and leaves the snapshot as it was, with no Fresh. An order that
    /// goes through sets no error, so the wait runs out and the test fails.
    /// </summary>
    private string Refused(string node, string id, string label)
    {
        var r = Row(node, id);
        C.ошибка = "";
        C.InvActions(r, C.invShown!).First(a => a.label == label).act();
        Assert.True(rig.Host.RunUntil(() => C.ошибка != "", 20), "not refused: " + label);
        return C.ошибка;
    }

    [Fact]
    public void FromTheStoreABayIsLoadedWithItsDestFromTheHoldItIsAMoveAndTheWindowShowsTheBay()
    {
        f.Server.World.SetHoldings(f.Pid, (h, _) => h.StoreAt(SampleSystem.StationName)["Титановая руда"] = 300);
        Fresh();
        int mark = Mark;
        Act("hangar", "Титановая руда", "в рудный отсек", "Титановая руда → рудный отсек");
        Assert.Equal(["{\"what\":\"Титановая руда\",\"kg\":1000000000,\"dest\":\"ore\"}"], Posted("load", mark));
        Assert.Equal("hangar", C.invNode);

        Act("hold", "Железная руда", "в рудный отсек", "Железная руда → рудный отсек");
        Assert.Equal(["{\"what\":\"Железная руда\",\"kg\":1000000000,\"source\":\"трюм\",\"dest\":\"ore\"}"], Posted("hold/move", mark));
        Assert.Equal("bay:ore", C.invNode);
        Assert.Equal((940.0, 1250.0), World((h, _) => (h.Bays["ore"]["Титановая руда"], h.Bays["ore"]["Железная руда"])));
        Assert.Contains(C.invShownRows, r => r.name == "Железная руда");

        Act("bay:ore", "Железная руда", "в общий трюм", "Железная руда → трюм");
        Assert.Equal("hold", C.invNode);
        Act("hold", "Железная руда", "на склад", "Железная руда → склад");
        Assert.Equal(1250.0, World((h, _) => h.StoreAt(SampleSystem.StationName)["Железная руда"]));
    }

    [Fact]
    public void AWornUnitTravelsByItsWearAndAContainerIsScoopedByItsNumber()
    {
        int mark = Mark;
        // The row id ends in the unit's place in the list, but the order names the unit by its
        // wear, 0.125.
        Act("hangar", "worn|Пчела II|0", "в трюм", "Пчела II → трюм");
        Assert.Equal(["{\"what\":\"Пчела II\",\"kg\":1000000000,\"wear\":0.125}"], Posted("load", mark));
        Assert.Equal([0.125], World((h, _) => h.Wear["трюм"]["Пчела II"]));

        f.Server.World.UndockPilot(f.Pid);
        f.Server.World.SetWreckGoods(0, [("Железо", 2.5), ("Микросхема", 4)]);
        // Puts the ship on the very spot of wreck 0, so that its container is within reach.
        f.Server.World.ChangeShip(f.Pid, s => (s.X, s.Y) = (f.Server.World.Wrecks[0].X, f.Server.World.Wrecks[0].Y));
        Fresh();
        // Unlike a move of everything, scooping sends the exact amount, 2.5, and the container's
        // number, 0 for node "c0".
        Act("c0", "Железо", "взять", "");
        Assert.Equal(["{\"container_no\":0,\"what\":\"Железо\",\"kg\":2.5}"], Posted("scoop", mark));
        Assert.Equal(2.5, World((h, _) => h.Cargo["Железо"]));
        Assert.Equal(["Микросхема"], C.InvNodes().First(n => n.key == "c0").items.Keys);
    }

    [Fact]
    public void CopiesAndShipsAreNamedByTheirIdsAsGivenAndBoardingChangesTheHold()
    {
        int mark = Mark;
        Act("hangar", "copy|9001", "вписать в свои точки", "");
        Assert.Equal(["{\"copy\":9001}"], Posted("marks/from_copy", mark));
        Assert.DoesNotContain(C.invShownRows, r => r.id == "copy|9001");

        // The line for filling from the fuel bay depends on the ship being flown: it is there
        // before boarding and gone in the new ship, as is the ore, which stays with the old one.
        C.InvGo("hold");
        Assert.Contains("залить из топливного трюма", InvRig.Texts(rig.ListPane));
        Act("ships", "ship|5101", "сесть", "вы в корабле: Сокол");
        Assert.Equal(["{\"ship_id\":5101}"], Posted("ship/board", mark));
        Assert.Contains(C.invShownRows, r => r.name == "Буревестник" && r.label!.StartsWith("собран"));
        C.InvGo("hold");
        Assert.DoesNotContain("залить из топливного трюма", InvRig.Texts(rig.ListPane));
        Assert.DoesNotContain(C.invShownRows, r => r.name == "Железная руда");
    }

    [Fact]
    public void TheStripTakesOneModuleThenAllOffAShipIntoTheStore()
    {
        // Adds a second gun, so the ship holds three modules under two names and the strip lists
        // two. Once the booster is off, "всё оснащение" takes the two guns, which gives the notice
        // its 2 and the hangar its (2, 1).
        f.Server.World.SetHoldings(f.Pid, (h, _) => h.Ships.First(s => s.Id == 5101).Modules.Add("Малая рельсовая пушка I"));
        Fresh();
        int mark = Mark;
        Assert.Equal(["‹ назад", "всё оснащение", "Малая рельсовая пушка I", "Малый щитовой ускоритель"],
            C.InvStrip(Row("ships", "ship|5101")).Select(a => a.label));
        Act("ships", "ship|5101", "Малый щитовой ускоритель", "Малый щитовой ускоритель снят — он в ангаре", strip: true);
        Assert.Equal(["{\"module\":\"Малый щитовой ускоритель\",\"ship_id\":5101}"], Posted("fit/remove", mark));
        Act("ships", "ship|5101", "всё оснащение", "снято модулей: 2 — они в ангаре", strip: true);
        Assert.Equal((2, 1), World((h, _) => (h.ModHangar["Малая рельсовая пушка I"].Whole, h.ModHangar["Малый щитовой ускоритель"].Whole)));
    }

    [Fact]
    public void LeavingTheShipPutsThePilotInTheCapsuleAndRepackingTurnsAHullIntoGoods()
    {
        Act("ships", "ship|5100", "сойти с корабля", "«Буревестник» остался в ангаре, вы в капсуле");
        Assert.Equal("ships", C.invNode);
        Assert.Equal("Капсула", World((_, s) => s.Hull.Name));
        // After leaving, "ship|5100" is the capsule's row, so the parked hull has to be found by
        // its name and its new id used for repacking.
        var parked = C.invShownRows.First(r => r.name == "Буревестник");
        Assert.Equal(["свойства", "на рынке"], C.InvActions(C.invShownRows.First(r => r.id == "ship|5100"), C.invShown!).Select(a => a.label));
        Act("ships", parked.id, "запаковать корабль", "Буревестник запакован в товар");
        Assert.Equal("hangar", C.invNode);
        Assert.Equal(1.0, World((h, _) => h.StoreAt(SampleSystem.StationName)["Буревестник"]));
    }

    [Fact]
    public void TheTankFillsWithTheShownAmountDrainsWhatIsTypedAndFillsFromTheFuelBay()
    {
        int mark = Mark;
        C.InvGo("hold");
        // Nothing is typed before this press, so the 800 in the body is what the field already
        // showed. After Fresh the field follows the tank, now 900.
        rig.Click(rig.Reveal(rig.Find("залить")));
        Assert.True(rig.Host.RunUntil(() => C.invSay == "залито", 20));
        Assert.Equal(["{\"kg\":800}"], Posted("refuel", mark));
        Assert.Equal(900.0, World((h, _) => h.Fuel));
        Fresh();
        Assert.Equal("900", C.invFuel);

        C.invFuel = "50";
        rig.Click(rig.Reveal(rig.Find("слить")));
        Assert.True(rig.Host.RunUntil(() => C.invSay == "слито в трюм", 20));
        Assert.Equal(["{\"kg\":50}"], Posted("drain", mark));
        Fresh();
        // The field is emptied to show that filling from the bay does not read it; the body asks
        // for 1000000000 kg. The tank goes from 850 after the drain to 1000, and the bay's last
        // 150 kg are used up.
        C.invFuel = "";
        rig.Click(rig.Reveal(rig.Find("залить из топливного трюма")));
        Assert.True(rig.Host.RunUntil(() => Posted("refuel", mark).Count == 2 && C.invSay == "залито", 20));
        Assert.Equal("{\"kg\":1000000000,\"source\":\"fuel\"}", Posted("refuel", mark)[1]);
        Assert.Equal((1000.0, 0.0), World((h, _) => (h.Fuel, h.Bays["fuel"].GetValueOrDefault(Catalogue.FUEL))));
    }

    [Fact]
    public void GoodsOfTheHoldArePressedLoadedAndDeployedWithTheAnswersInTheNotices()
    {
        Act("hold", "Железная руда", "ужать в кипы", "в трюме: " + Catalogue.BALE);
        Act("hold", "Линза лазера: кварц", "вставить линзу в лазер", "Линза лазера: кварц в модуле №1 · ресурс 36.5 ч");
        Act("hangar", Holdings.Fragment, "сложить чертёж", "чертёж эпохи: Рудный пресс II");
        Assert.Equal(3, ((JsonArray)C.срез!["pilot"]!["blueprints"]!).Count);
        double before = World((_, s) => s.CargoKg);
        Act("hold", "Медная руда", "сжать сырьё", "");
        Assert.True(World((_, s) => s.CargoKg) < before - 300);
        // The kit is carried to the hold while still docked, since "развернуть" is offered only on
        // a hold row in space.
        Act("hangar", Catalogue.KIT, "в трюм", Catalogue.KIT + " → трюм");
        Act("hangar", "Бурлак", "собрать корабль", "Бурлак собран — он в ангаре кораблей");
        Assert.Equal("ships", C.invNode);

        f.Server.World.UndockPilot(f.Pid);
        Fresh();
        Act("hold", Catalogue.KIT, "развернуть", "буровая вышка: раскрывается, готово через 30 с");
        Assert.False(World((h, _) => h.Cargo.ContainsKey(Catalogue.KIT)));
    }

    [Fact]
    public void RefusalsAPlayerMeets()
    {
        // The first pressing succeeds and leaves nothing to press, so the second one on the same
        // row is refused.
        Act("hold", "Медная руда", "сжать сырьё", "");
        Assert.Equal("нечего сжимать", Refused("hold", "Медная руда", "сжать сырьё"));
        lock (f.Server.World.Gate) f.Server.World.PurseOf(f.Pid).Kvd = 10;
        Assert.Equal("мало кредитов", Refused("hangar", "Бурлак", "собрать корабль"));
        // The client still shows the dock; the stand-in has the ship out in space.
        f.Server.World.UndockPilot(f.Pid);
        Assert.Equal("не в доке", Refused("hold", "Медная руда", "на склад"));
        f.Server.World.DockPilot(f.Pid);
        Assert.Equal("вы в доке — сначала вылетите", Refused("hold", "Медная руда", "выбросить"));
    }
}
