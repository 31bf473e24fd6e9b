namespace Orvantis.StandIn.World;

/// <summary>An assembled ship or vehicle of a pilot, kept at a station or flown.</summary>
public sealed class OwnedShip
{
    public required long Id { get; init; }
    public required string Hull { get; init; }
    public bool Vehicle { get; init; }
    public List<string> Modules { get; } = new();
    /// <summary>What its holds carry, item → amount.</summary>
    public Dictionary<string, double> Cargo { get; } = new(StringComparer.Ordinal);
    public double CargoKg => Cargo.Values.Sum();
}

/// <summary>An epoch blueprint on board, to be brought to the gate in time.</summary>
public sealed record EpochPrint(string Recipe, string Epoch, double Hours);

/// <summary>
/// Everything one pilot keeps: the store of each station or surface, the cargo hold, the special
/// bays, worn units by wear place, unpacked and broken modules, point copies, and assembled ships.
/// Ore mined by the ship lies in the ship's own <see cref="Ship.Ore"/> and counts as held too.
/// </summary>
public sealed class Holdings
{
    /// <summary>Station, planet or moon name → its store.</summary>
    public Dictionary<string, Dictionary<string, double>> Stores { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, double> Cargo { get; } = new(StringComparer.Ordinal);
    /// <summary>Bay key → its stock.</summary>
    public Dictionary<string, Dictionary<string, double>> Bays { get; } = new(StringComparer.Ordinal);
    /// <summary>Wear place ("склад", "трюм", a bay key, "drone_bay") → item → one wear per worn unit.</summary>
    public Dictionary<string, Dictionary<string, List<double>>> Wear { get; } = new(StringComparer.Ordinal);
    /// <summary>Module name → unpacked intact and broken ones lying in the store.</summary>
    public Dictionary<string, (int Whole, int Broken)> ModHangar { get; } = new(StringComparer.Ordinal);
    public List<(long Id, string Name, string System, double X, double Y)> PointCopies { get; } = new();
    /// <summary>Assembled ships and vehicles other than the one flown.</summary>
    public List<OwnedShip> Ships { get; } = new();
    /// <summary>The planet or moon the pilot is down on, or "".</summary>
    public string Surface { get; set; } = "";
    /// <summary>Whether the station already gave the free training hull.</summary>
    public bool FreeHullTaken { get; set; }
    /// <summary>The ship's tank, kg.</summary>
    public double Fuel { get; set; } = 800;
    public double FuelCapacity { get; set; } = 1000;
    public List<EpochPrint> Blueprints { get; } = new();
    /// <summary>Ore stacks of the hold squeezed to a tenth of their room.</summary>
    public HashSet<string> Compressed { get; } = new(StringComparer.Ordinal);
    /// <summary>The charge loaded into the guns, or "".</summary>
    public string Loaded { get; set; } = "";
    private long _lastShipId = ActiveShipId + 100;
    public long NewShipId() => ++_lastShipId;

    /// <summary>The id the ship flown goes by among the pilot's ships.</summary>
    public const long ActiveShipId = 5100;

    /// <summary>The wear place of the store's worn units.</summary>
    public const string StoreWear = "склад";

    public Dictionary<string, double> StoreAt(string place)
    {
        if (!Stores.TryGetValue(place, out var s)) Stores[place] = s = new(StringComparer.Ordinal);
        return s;
    }

    public void AddWorn(string place, string item, double wear)
    {
        if (!Wear.TryGetValue(place, out var items)) Wear[place] = items = new(StringComparer.Ordinal);
        if (!items.TryGetValue(item, out var list)) items[item] = list = new();
        list.Add(wear);
    }

    /// <summary>The ore bay's key: the HUD's ore bar, the top strip and the inventory all name it so.</summary>
    public const string OreBay = "ore";

    /// <summary>Every bay a hull of the sample system may have: (key, name, capacity kg).</summary>
    public static readonly IReadOnlyList<(string Key, string Name, double Kg)> ShipBays =
    [
        (OreBay, "рудный отсек", 8000),
        (FuelBay, "топливный отсек", 400),
    ];

    public const string FuelBay = "fuel";

    /// <summary>The bays of one hull: only the miner carries a fuel bay, the capsule none.</summary>
    public static IEnumerable<(string Key, string Name, double Kg)> BaysOf(Hull hull) =>
        hull == Hulls.Capsule ? [] : ShipBays.Where(b => b.Key != FuelBay || hull == Hulls.Burevestnik);

    /// <summary>The fragments of an epoch blueprint that make one, and how many that takes.</summary>
    public const string Fragment = "Фрагмент чертежа эпохи";
    public const int FragmentsPerPrint = 3;

    /// <summary>Two stations of other systems where the pilot left things.</summary>
    public const string FarStation1 = "Сельмар IV — Торговый пост", FarStation2 = "Вельта I — Рудный двор";

    /// <summary>What a new pilot of the sample world starts with.</summary>
    public static Holdings Demo(Ship ship)
    {
        var h = new Holdings();
        ship.Ore["Железная руда"] = 1250;
        ship.Ore["Медная руда"] = 430.5;
        h.Cargo["Рельсовый снаряд: железо"] = 200;
        h.Cargo["Линза лазера: кварц"] = 2;
        h.Cargo[Catalogue.FUEL] = 100;
        h.Cargo[Catalogue.STORE_BALE] = 2;
        h.Cargo[Catalogue.DOCK_BALE] = 1;
        h.Cargo["Варп-глушитель I"] = 1;
        ship.CargoKg += 1250 + 430.5 + 200 * 0.01 + 2 * 0.5 + 100 + 2 + 1 + 1;
        h.Blueprints.Add(new EpochPrint("Буровая вышка II", "эпоха пара", 53.5));
        h.Blueprints.Add(new EpochPrint("Рудный пресс", "эпоха пара", 4));
        h.Bays[OreBay] = new(StringComparer.Ordinal) { ["Кобальтовая руда"] = 2200, ["Титановая руда"] = 640 };
        h.Bays["fuel"] = new(StringComparer.Ordinal) { [Catalogue.FUEL] = 150 };
        h.AddWorn("трюм", "Линза лазера: корунд", 0.4);
        ship.Drones.AddRange(["Пчела I", "Пчела I", "Шмель I"]);
        h.AddWorn("drone_bay", "Пчела I", 0.35);

        var store = h.StoreAt(SampleSystem.StationName);
        store["Импульсный лазер I"] = 2;
        store["Малая бронеплита"] = 1;
        store["Железо"] = 3400;
        store["Кварцевое стекло"] = 0.6;
        store["Бурлак"] = 1;
        store["Вездеход «Тур»"] = 1;
        store[Catalogue.KIT] = 1;
        store[Catalogue.BALE] = 1200;
        store[Fragment] = FragmentsPerPrint;
        h.AddWorn(StoreWear, "Пчела II", 0.125);
        h.ModHangar["Форсажная камера"] = (1, 1);
        h.PointCopies.Add((9001, "Тихая заводь", "Ардена", 1520.4, -310.5));
        h.PointCopies.Add((9002, "Пояс Ардены II", "Ардена", -842.5, 77.5));
        var sokol = new OwnedShip { Id = 5101, Hull = "Сокол" };
        sokol.Modules.AddRange(["Малая рельсовая пушка I", "Малый щитовой ускоритель"]);
        h.Ships.Add(sokol);
        var tour = new OwnedShip { Id = 5102, Hull = "Вездеход «Тур»", Vehicle = true };
        tour.Cargo["Силикатная порода"] = 120;
        h.Ships.Add(tour);

        h.StoreAt(FarStation1)["Медь"] = 900;
        h.StoreAt(FarStation1)["Микросхема"] = 12;
        h.StoreAt(FarStation2)["Кобальтовая руда"] = 15000;
        return h;
    }

    public static double Sum(Dictionary<string, double> stock) => stock.Values.Sum();
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, Holdings> _holdings = new(StringComparer.Ordinal);

    /// <summary>What a pilot keeps, the demo's things at the first ask; call under the gate.</summary>
    public Holdings HoldingsOf(Ship ship)
    {
        // The traffic keeps nothing until a game master gives it something.
        if (!_holdings.TryGetValue(ship.Key, out var h)) _holdings[ship.Key] = h = ship.Player ? Holdings.Demo(ship) : new Holdings();
        return h;
    }

    // Test controls: each takes the gate itself.

    /// <summary>Puts the pilot's ship in the sample station's dock, off any surface.</summary>
    public void DockPilot(string pid)
    {
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            HoldingsOf(me).Surface = "";
            me.Landed = false;
            me.Docked = SampleSystem.StationName;
            me.Goal = Goal.None;
            me.Speed = 0;
        }
    }

    /// <summary>Takes the pilot's ship out of the dock (or up from a surface) beside the station.</summary>
    public void UndockPilot(string pid)
    {
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            HoldingsOf(me).Surface = "";
            me.Landed = false;
            if (me.Docked == "") return;
            var st = PlaceNamed(me.Docked) ?? Places.First(p => p.Category == "станция");
            me.Docked = "";
            (me.X, me.Y, me.Speed, me.Goal) = (st.X + 3, st.Y - 2, 0, Goal.None);
        }
    }

    /// <summary>Sets the pilot down on a planet or moon of the system, out of any dock.</summary>
    public void LandPilot(string pid, string body)
    {
        lock (Gate)
        {
            var place = Places.First(p => p.Name == body && p.Category is "планета" or "луна");
            Descend(Ships.First(s => s.Key == pid), place.Name);
        }
    }

    /// <summary>Changes the pilot's ship as tests need (what holds it, the autopilot's route).</summary>
    public void ChangeShip(string pid, Action<Ship> change)
    {
        lock (Gate) change(Ships.First(s => s.Key == pid));
    }

    /// <summary>Changes what a pilot keeps; the ship's mined ore and hold mass are the caller's to keep in step.</summary>
    public void SetHoldings(string pid, Action<Holdings, Ship> change)
    {
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            change(HoldingsOf(me), me);
        }
    }

    /// <summary>
    /// Fills the store of the station the pilot is docked at (or the sample station) with that many
    /// more names, crates of the sample world in a mixed order, for long lists.
    /// </summary>
    public void FillStore(string pid, int count)
    {
        string[] kinds = ["Ящик", "Контейнер", "Бочка", "Связка", "Коробка", "Тюк", "Капсула", "Кейс", "Свёрток", "Пакет", "Рулон", "Блок"];
        string[] what = ["запчастей", "провизии", "кабеля", "инструмента", "реагентов", "образцов", "фильтров", "пломб", "датчиков", "крепежа"];
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            var store = HoldingsOf(me).StoreAt(me.Docked != "" ? me.Docked : SampleSystem.StationName);
            for (int i = 0; i < count; i++)
            {
                // A stride through the pairs, so that neither the first nor the second word runs in order.
                int k = i * 7 % (kinds.Length * what.Length);
                store[$"{kinds[k % kinds.Length]} {what[k / kinds.Length % what.Length]} №{i / (kinds.Length * what.Length) + 1}"] = 5 + i * 37 % 400;
            }
        }
    }

    /// <summary>Gives a wreck of the scene other goods, or hides it from the containers.</summary>
    public void SetWreckGoods(int index, IEnumerable<(string What, double Kg)> goods, bool hidden = false)
    {
        lock (Gate)
        {
            var wreck = Wrecks[index];
            wreck.Goods.Clear();
            wreck.Goods.AddRange(goods);
            wreck.Hidden = hidden;
        }
    }
}
