namespace Orvantis.StandIn.World;

/// <summary>The hulls that fly in the sample system and the modules fitted to them.</summary>
public static class Hulls
{
    public static readonly Hull Burevestnik = new("Буревестник", "добытчик", "art/ships/буревестник.png", 320, 1.4, 5000, 420);
    public static readonly Hull Sokol = new("Сокол", "перехватчик", "art/ships/сокол.png", 520, 2.2, 300, 300);
    public static readonly Hull Burlak = new("Бурлак", "грузовоз", "art/ships/бурлак.png", 180, 0.6, 60000, 900);
    public static readonly Hull Kondor = new("Кондор", "крейсер", "art/ships/кондор.png", 260, 0.9, 900, 1400);
    public static readonly Hull Skat = new("Скат", "дроновоз", "art/ships/скат.png", 220, 0.8, 12000, 1100);

    /// <summary>What a pilot sits in without a ship; no hull of the catalogue.</summary>
    public static readonly Hull Capsule = new("Капсула", "капсула", "art/ships/сокол.png", 300, 3, 0, 50);

    public static readonly IReadOnlyList<Hull> All = [Burevestnik, Sokol, Burlak, Kondor, Skat];

    public static Hull? Named(string name) => All.FirstOrDefault(h => h.Name == name);

    public const string MinerName = "Добытчик руды I";

    /// <summary>Two mining lasers, a shield booster and an afterburner: what a new pilot starts with.</summary>
    public static void FitMiner(Ship s)
    {
        s.Slots.Clear();
        s.Slots.Add(new Slot("в1", "внешние", MinerName, "добыча", 10, 6, "mining_laser"));
        s.Slots.Add(new Slot("в2", "внешние", MinerName, "добыча", 10, 6, "mining_laser"));
        s.Slots.Add(new Slot("с1", "активные", "Малый щитовой ускоритель", "щит", 0, 4, "shield_booster"));
        s.Slots.Add(new Slot("с2", "двигатель", "Форсажная камера", "форсаж", 0, 10, "afterburner"));
    }

    /// <summary>A new pilot's fit: the miner's, two guns grouped, and an armour plate that works by itself.</summary>
    public static void FitPilot(Ship s)
    {
        FitMiner(s);
        s.Slots.Insert(2, new Slot("в3", "внешние", "Малая рельсовая пушка I", "орудие", 12, 3, "railgun"));
        s.Slots.Insert(3, new Slot("в4", "внешние", "Малая рельсовая пушка I", "орудие", 12, 3, "railgun"));
        s.Slots.Add(new Slot("н1", "внутренние", "Малая бронеплита", "", 0, 0, ""));
        s.Groups.Clear();
        s.Groups.Add(["в3", "в4"]);
        GameWorld.GearUp(s);
    }

    /// <summary>Places of each slot kind on the pilot's hull.</summary>
    public static readonly (string Kind, int Places)[] PilotHullSlots =
        [("внешние", 5), ("активные", 2), ("внутренние", 2), ("двигатель", 1)];
}
